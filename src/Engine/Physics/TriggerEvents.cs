// Trigger enter/exit: a trigger has no contact response, so its overlaps are found by testing its
// shapes against the shapes around them after each step. As with collisions, one side must carry a
// rigid body.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>
/// Turns the overlaps of triggers with solid colliders into one enter call when a pair starts
/// touching and one exit call when it stops. AfterStep compares this step's overlaps with those
/// remembered from the last and queues the differences; Dispatch then hands them to the behaviours
/// on both sides. Dispatch must run before the next AfterStep, which empties the queue first. Ended
/// pairs go back to a pool for reuse.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    private sealed class Overlap
    {
        public Collider Trigger = null!, Other = null!;
        public long Key;
        public bool Was, Now;
    }

    /// <summary>
    /// Holds its own collider references, because an ended Overlap is emptied and pooled before
    /// Dispatch runs.
    /// </summary>
    private struct PendingCall
    {
        public Collider Trigger, Other;
        public bool Enter;
    }

    // Made when a scene with triggers is prepared (or at its first step with one), with room for a few dozen overlaps, so that the first
    // pickups and zones entered make nothing; past that the lists double, once per new high.
    private const int InitialOverlaps = 32;
    private readonly Dictionary<long, Overlap> _overlaps = new(InitialOverlaps);
    private readonly List<Overlap> _list = new(InitialOverlaps);
    private readonly Stack<Overlap> _pool = Waiting(InitialOverlaps);
    private readonly List<PendingCall> _calls = new(InitialOverlaps);
    private readonly List<IDynamicTreeProxy> _candidates = new(InitialOverlaps);

    private static Stack<Overlap> Waiting(int count)
    {
        var pool = new Stack<Overlap>(count);
        for (int i = 0; i < count; i++) pool.Push(new Overlap());
        return pool;
    }

    public void AfterStep(List<Collider> triggers)
    {
        // A pair not found again below keeps false here, which is what ends it. This includes
        // pairs whose trigger has lost its body or left the list.
        foreach (var o in _list) o.Now = false;
        var tree = world.Jitter.DynamicTree;
        foreach (var t in triggers)
        {
            if (t.Body is not { } tb) continue;
            int layer = t.GameObject.Layer;
            foreach (var s in t.Shapes)
            {
                _candidates.Clear();
                tree.Query(_candidates, s.WorldBoundingBox);
                foreach (var proxy in _candidates)
                {
                    if (ShapeOwners.Of(proxy) is not { } other || other == t || other.IsTrigger) continue;
                    var field = proxy as TerrainField; // a static ground without a body of shapes
                    var ob = (proxy as RigidBodyShape)?.RigidBody;
                    // Only terrain may come without a body. Shapes on the trigger's own body are
                    // skipped.
                    if (field is null && (ob is null || ob == tb)) continue;
                    if (t.Owner is null && other.Owner is null) continue; // static against static
                    if (!world.LayersCollideFast(layer, other.GameObject.Layer)) continue;
                    // Trigger id in the high half, other id in the low: 2 and 7 give
                    // 0x0000000200000007. The uint cast stops a negative low id from
                    // sign-extending over the high half.
                    long key = ((long)t.InstanceId << 32) | (uint)other.InstanceId;
                    // Colliders can have several shapes, so a pair already confirmed this step
                    // skips the costly test.
                    if (_overlaps.TryGetValue(key, out var known) && known.Now) continue;
                    bool overlaps = field?.Overlaps(s, tb.Orientation, tb.Position)
                        ?? NarrowPhase.Overlap(s, (RigidBodyShape)proxy, tb.Orientation, ob!.Orientation, tb.Position, ob.Position);
                    if (!overlaps) continue;
                    if (known is null)
                    {
                        known = _pool.Count > 0 ? _pool.Pop() : new Overlap();
                        known.Trigger = t; known.Other = other; known.Key = key; known.Was = false;
                        _overlaps.Add(key, known);
                        _list.Add(known);
                    }
                    known.Now = true;
                }
            }
        }
        _candidates.Clear();

        _calls.Clear();
        // Backwards, because removal moves the last entry into the gap. With A, B, C, removing B
        // at 1 puts C there, already handled at 2.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var o = _list[i];
            // A pair also ends when either collider leaves this world or the trigger stops being
            // one.
            bool now = o.Now && o.Trigger.World == world && o.Other.World == world && o.Trigger.IsTrigger;
            if (now != o.Was) _calls.Add(new PendingCall { Trigger = o.Trigger, Other = o.Other, Enter = now });
            o.Was = now;
            if (now) continue;
            _overlaps.Remove(o.Key);
            _list[i] = _list[^1];
            _list.RemoveAt(_list.Count - 1);
            // Pooled entries must not keep colliders alive.
            o.Trigger = o.Other = null!;
            _pool.Push(o);
        }
    }

    public void Dispatch()
    {
        // Oldest first, as the pairs were found.
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            Deliver(c.Trigger, c.Other, c.Enter);
            Deliver(c.Other, c.Trigger, c.Enter);
        }
        _calls.Clear();
    }

    private void Deliver(Collider self, Collider other, bool enter)
    {
        // Checked at delivery, since an earlier handler may have removed the object.
        if (self.World != world || self.GameObjectOrNull is not { Removed: false } go) return;
        CallAll(go, other, enter);
        // A collider on a child object also notifies the object that holds its body.
        if (self.Owner?.GameObjectOrNull is { Removed: false } bodyObject && bodyObject != go) CallAll(bodyObject, other, enter);
    }

    private void CallAll(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        int n = comps.Count;
        // Components added by a handler wait for the next event; the second bound keeps the index
        // valid if a handler removes some.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.Destroyed) continue;
            try
            {
                if (enter) b.CallOnTriggerEnter(other);
                else b.CallOnTriggerExit(other);
            }
            catch (Exception ex)
            {
                // One failing handler is reported and the remaining ones still run.
                world.Game.ReportError(ex, b, enter ? "OnTriggerEnter" : "OnTriggerExit");
            }
        }
    }
}
