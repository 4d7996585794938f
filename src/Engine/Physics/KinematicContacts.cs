// Jitter2 makes no contacts between bodies that are both non-dynamic, yet a kinematic body (the
// player's helicopter, written by position) must report touching static barriers. After each step
// its shapes are tested against the static and kinematic shapes around them.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Penetration beyond which the overlap test refines its answer (EPA after MPR).</summary>
    private const float EpaThreshold = 0.02f;

    internal void FindKinematicContacts(ContactTracker tracker)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) continue;
            var jb = rb.Body!;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                int layer = c.GameObject.Layer;
                foreach (var s in c.Shapes)
                {
                    _candidates.Clear();
                    Jitter.DynamicTree.Query(_candidates, s.WorldBoundingBox);
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        if (_candidates[k] is TerrainField field)
                        {
                            if (LayersCollideFast(layer, field.Owner.GameObject.Layer)) TouchField(tracker, c, s, jb, field);
                            continue;
                        }
                        if (_candidates[k] is not RigidBodyShape os || ShapeOwners.Of(os) is not { } oc) continue;
                        var ob = os.RigidBody;
                        if (ob is null || ob == jb || ob.MotionType == MotionType.Dynamic) continue;
                        if (ob.Tag is Rigidbody other && other.Index < rb.Index) continue; // that body's turn covers the pair
                        if (oc.IsTrigger || !LayersCollideFast(layer, oc.GameObject.Layer)) continue;
                        if (NarrowPhase.MprEpa(s, os, jb.Orientation, ob.Orientation, jb.Position, ob.Position,
                                out var pa, out var pb, out var n, out _, EpaThreshold))
                            tracker.Touch(c, oc, new ContactSample(pa, pb, n));
                    }
                }
            }
        }
        _candidates.Clear();
    }

    private static void TouchField(ContactTracker tracker, Collider c, RigidBodyShape s, RigidBody jb, TerrainField field)
    {
        Span<FieldContact> found = stackalloc FieldContact[TerrainField.MaxContacts];
        int n = field.FindContacts(s, jb.Orientation, jb.Position, found);
        for (int i = 0; i < n; i++) tracker.Touch(c, field.Owner, new ContactSample(found[i].PointA, found[i].PointB, found[i].Normal));
    }
}
