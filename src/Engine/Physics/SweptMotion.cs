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

    private readonly List<SweepHit> _sweepHits = new();
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private RigidBody? _sweepSelf;
    private int _sweepLayer;

    private void SweepFastBody(Rigidbody rb, RigidBody jb, float dt)
    {
        JVector v = jb.Velocity;
        if (v.LengthSquared() == 0f) return;
        _sweepPre ??= SweepAccepts;
        _sweepPost ??= static r => r.Lambda > 0f; // already touching: the contact solver has it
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
                bool swept = Jitter.DynamicTree.SweepCast(s, jb.Orientation, jb.Position, v, best, _sweepPre, _sweepPost,
                    out var proxy, out var pa, out var pb, out var n, out float lambda);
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
