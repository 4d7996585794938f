// Fast bodies (shells pushed to hundreds of metres per second) can cross a thin target within one
// step. Jitter2's continuous detection catches most of these but not all at the highest speeds, so
// each fast body also sweeps its shapes along its velocity before the step: when the sweep meets a
// surface, the body is slowed to arrive exactly there, and the collision is reported in this step.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    private struct SweepHit
    {
        public Collider Self, Other;
        public ContactSample Sample;
    }

    // Room for the fast bodies of a busy fight; a step that stops more doubles the list, once per new high.
    private readonly List<SweepHit> _sweepHits = new(32);
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private RigidBody? _sweepSelf;
    private int _sweepLayer;

    private void SweepFastBody(Rigidbody rb, RigidBody jb, float dt)
    {
        JVector v = jb.Velocity;
        if (v.LengthSquared() == 0f) return;
        _sweepSelf = jb;
        float best = dt;
        bool found = false;
        SweepHit hit = default;
        foreach (var c in rb.Colliders)
        {
            if (!c.IsConvex || c.IsTrigger) continue;
            _sweepLayer = c.GameObject.Layer;
            foreach (var s in c.Shapes)
            {
                FieldSweepLimit = best;
                bool swept = SweepOnlyGround(s, jb, v, best, out var proxy, out var pa, out var pb, out var n, out float lambda, out bool alone)
                    || (!alone && Jitter.DynamicTree.SweepCast(s, jb.Orientation, jb.Position, v, best, _sweepPre, _sweepPost,
                        out proxy, out pa, out pb, out n, out lambda));
                FieldSweepLimit = float.PositiveInfinity;
                if (!swept) continue;
                if (!(lambda < best) || ShapeOwners.Of(proxy) is not { } other) continue;
                best = lambda;
                found = true;
                if (JVector.Dot(n, v) < 0f) n = -n; // from the moving shape toward what it meets
                hit = new SweepHit { Self = c, Other = other, Sample = new ContactSample(pa + v * lambda, pb, n) };
            }
        }
        _sweepSelf = null;
        if (!found) return;
        jb.Velocity = v * (best / dt);
        _sweepHits.Add(hit);
    }

    /// <summary>
    /// A falling body usually has nothing but the ground within its reach: then the terrains are swept
    /// straight away, without a search of the whole tree (<paramref name="alone"/> tells whether that was the case).
    /// </summary>
    private bool SweepOnlyGround(RigidBodyShape s, RigidBody jb, in JVector v, float limit,
        out IDynamicTreeProxy? proxy, out JVector pointA, out JVector pointB, out JVector normal, out float lambda, out bool alone)
    {
        proxy = null;
        pointA = pointB = normal = JVector.Zero;
        lambda = 0f;
        s.CalculateBoundingBox(jb.Orientation, jb.Position, out var box);
        var reach = v * limit;
        var swept = new JBoundingBox(JVector.Min(box.Min, box.Min + reach), JVector.Max(box.Max, box.Max + reach));
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, swept);
        alone = true;
        foreach (var c in _candidates)
            if (c is not TerrainField && SweepAccepts(c)) { alone = false; break; }
        if (!alone) { _candidates.Clear(); return false; }
        float best = limit;
        foreach (var c in _candidates)
        {
            if (c is not TerrainField field || !SweepAccepts(field)) continue;
            if (!field.Sweep(s, jb.Orientation, jb.Position, v, out var pa, out var pb, out var n, out float t) || !(t > 0f) || !(t < best)) continue;
            best = t;
            proxy = field;
            (pointA, pointB, normal, lambda) = (pa, pb, n, t);
        }
        _candidates.Clear();
        return proxy is not null;
    }

    private bool SweepAccepts(IDynamicTreeProxy proxy) =>
        (proxy is TerrainField || proxy is RigidBodyShape s && s.RigidBody != _sweepSelf) &&
        ShapeOwners.Of(proxy) is { } c && !c.IsTrigger && LayersCollideFast(_sweepLayer, c.GameObject.Layer);

    /// <summary>Reports the surfaces that fast bodies were stopped at in this step.</summary>
    internal void ReportSweepHits(ContactTracker tracker)
    {
        foreach (var h in _sweepHits)
            if (h.Self.World == this && h.Other.World == this) tracker.Touch(h.Self, h.Other, h.Sample);
        _sweepHits.Clear();
    }
}
