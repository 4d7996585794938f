// Ray casts, line casts and sphere overlaps against the colliders in the world.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Set by RaycastCore just before each cast and read back by RayAccepts, which lets one stored
    /// delegate serve every mask without a capture. Two ray casts on the same world must therefore
    /// not overlap.
    /// </summary>
    private int _rayMask;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;

    /// <summary>The filters of rays and fast bodies' sweeps, made with the world (a delegate made at the first use allocates).</summary>
    private void MakeQueryFilters()
    {
        _rayPre = RayAccepts;
        // Both conditions must hold to drop a hit: one at distance zero that still has a surface
        // normal is kept.
        _rayPost = static r => !(r.Lambda <= 0f && r.Normal.LengthSquared() == 0f); // starts inside: not a hit
        _sweepPre = SweepAccepts;
        _sweepPost = static r => r.Lambda > 0f; // already touching: the contact solver has it
    }

    private bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        Flush();
        // Written as a negated comparison so that a NaN distance is turned away along with zero
        // and negative ones.
        if (_jitter is null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 4) becomes
        // (0, 0, 1), and lambda 7 puts the hit point 7 units from the origin.
        Vector3 dir = direction / len;
        _rayMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _jitter.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _jitter.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || ShapeOwners.Of(proxy) is not { } collider) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToNumerics(), lambda, collider);
        return true;
    }

    /// <summary>
    /// Masking with 1 after the shift leaves just the layer's own bit, so sign bits shifted in from
    /// a negative mask do no harm. With mask 5 (binary 101), layer 2 gives 1 and passes, while
    /// layer 1 gives 2 &amp; 1 = 0 and is refused.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        ShapeOwners.Of(proxy) is { } c && ((_rayMask >> c.GameObject.Layer) & 1) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider that overlaps the sphere, without allocating.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        results.Clear();
        Flush();
        if (_jitter is null || !(radius >= 0f) || !float.IsFinite(radius)) return;
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, box);
        // A radius of zero is allowed, so the shape gets a tiny minimum size, while the box query
        // above keeps the radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        int stamp = ++_queryStamp;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (ShapeOwners.Of(_candidates[i]) is not { } owner) continue;
            if (owner.QueryStamp == stamp || ((layerMask >> owner.GameObject.Layer) & 1) == 0) continue;
            if (!QueriesHitTriggers && owner.IsTrigger) continue;
            bool overlaps;
            if (_candidates[i] is TerrainField field) overlaps = field.Overlaps(sphere, identity, c);
            else if (_candidates[i] is RigidBodyShape { RigidBody: { } body } shape)
                overlaps = NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position);
            else continue;
            if (overlaps)
            {
                // Stamped only on a real overlap: a collider with several shapes is listed once,
                // yet a miss on one shape leaves its others to be tested. A new stamp per query
                // saves resetting the old ones.
                owner.QueryStamp = stamp;
                results.Add(owner);
            }
        }
        _candidates.Clear();
    }
}
