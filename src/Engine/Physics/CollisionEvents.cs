// Collision begin/end tracking per collider pair, built from Jitter2's arbiters (and the overlap
// pass for kinematic bodies), and delivery of the calls to the behaviours of both sides.
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>One contact of a pair: a point on each collider and the normal from A toward B.</summary>
internal readonly record struct ContactSample(JVector PointA, JVector PointB, JVector Normal);

internal sealed class ContactPair
{
    public const int MaxSamples = 8;
    public Collider A = null!, B = null!;
    public Rigidbody? BodyA, BodyB;
    public long Key;
    public int LiveArbiters;
    public bool Was, Now, Transient;
    // Steps in which Now and Samples were taken afresh, and in which a sleeping arbiter kept them as they were.
    public long Sampled, Kept;
    public int Count;
    public readonly ContactSample[] Samples = new ContactSample[MaxSamples];
    // Contacts seen during the step (at detection, or as an arbiter ended), used when none is left after it.
    public int TransientCount;
    public readonly ContactSample[] TransientSamples = new ContactSample[MaxSamples];

    public void Add(in ContactSample s)
    {
        if (Count < MaxSamples) Samples[Count++] = s;
    }

    public void AddTransient(in ContactSample s)
    {
        Transient = true;
        if (TransientCount < MaxSamples) TransientSamples[TransientCount++] = s;
    }
}

internal sealed class ContactTracker
{
    /// <summary>Contacts closer than this still count as touching (Jitter keeps resting bodies a hair apart).</summary>
    private const float TouchTolerance = 0.01f;

    private struct LiveArbiter
    {
        public Arbiter Arbiter;
        public ArbiterKey Key;
        public ContactPair Pair;
        public bool Swapped; // the arbiter's first body carries the pair's B side
    }

    private struct PendingEvent
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public bool Enter;
        public int Start, Count;
    }

    /// <summary>Touching pairs, live arbiters and calls of one step a world has room for from the start.</summary>
    private const int InitialPairs = 64;

    // Made with the world, with room for a few dozen pairs: a scene's first contacts make nothing.
    // Past that the lists double (rarely) and the pair pool grows by half (GrowPool).
    private readonly PhysicsWorld _world;
    private readonly List<LiveArbiter> _live = new(InitialPairs);
    private readonly Dictionary<Arbiter, int> _liveIndex = new(InitialPairs, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, ContactPair> _pairs = new(InitialPairs);
    private readonly List<ContactPair> _pairList = new(InitialPairs);
    private readonly Stack<ContactPair> _pool = new(InitialPairs);
    private readonly List<PendingEvent> _events = new(InitialPairs);
    private readonly List<ContactSample> _eventSamples = new(InitialPairs * 2);
    private readonly CollisionPool _collisions = new();

    public readonly Action<Arbiter> OnBegin;
    public readonly Action<Arbiter> OnEnd;

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
        OnBegin = Begin;
        OnEnd = End;
        for (int i = 0; i < InitialPairs; i++) _pool.Push(new ContactPair());
    }

    /// <summary>
    /// Room for as many live arbiters and pairs as the world has arbiters (called as its arbiter pool
    /// grows, between steps), so that a crowd's contacts do not grow these lists one doubling at a time.
    /// Pairs are made ahead for as many too: every pair but a kinematic touch has an arbiter of its own
    /// at least, so pairs made later would be a crowd beyond the arbiters' room or kinematic touches.
    /// </summary>
    public void Reserve(int arbiters)
    {
        _collisions.Reserve(arbiters);
        for (int i = _pairList.Count + _pool.Count; i < arbiters; i++) _pool.Push(new ContactPair());
        if (arbiters <= _live.Capacity) return;
        _live.Capacity = arbiters;
        _liveIndex.EnsureCapacity(arbiters);
        _pairs.EnsureCapacity(arbiters);
        // Pairs without an arbiter (kinematic touches) may have grown this list past the arbiters already.
        if (_pairList.Capacity < arbiters) _pairList.Capacity = arbiters;
    }

    // ---- arbiter bookkeeping (called by Jitter2 during the step) ----

    // A multithreaded step raises these from Jitter's worker threads.
    private readonly Lock _gate = new();

    private void Begin(Arbiter arb)
    {
        lock (_gate) BeginLocked(arb);
    }

    private void BeginLocked(Arbiter arb)
    {
        var key = arb.Handle.Data.Key;
        if (_liveIndex.TryGetValue(arb, out int i))
        {
            if (_live[i].Key.Key1 == key.Key1 && _live[i].Key.Key2 == key.Key2) return; // the other body's event
            RemoveLiveAt(i);
        }
        var c1 = _world.OwnerOfShape(key.Key1);
        var c2 = _world.OwnerOfShape(key.Key2);
        if (c1 is null || c2 is null || c1 == c2) return;
        if (c1.Body != arb.Body1) (c1, c2) = (c2, c1);
        var pair = GetOrCreatePair(c1, c2);
        pair.LiveArbiters++;
        _liveIndex[arb] = _live.Count;
        _live.Add(new LiveArbiter { Arbiter = arb, Key = key, Pair = pair, Swapped = pair.A != c1 });
    }

    private void End(Arbiter arb)
    {
        lock (_gate) EndLocked(arb);
    }

    private void EndLocked(Arbiter arb)
    {
        if (!_liveIndex.TryGetValue(arb, out int i)) return;
        var la = _live[i];
        // A contact that was solved in this step and ends in it still counts as a collision.
        Sample(la, transient: true);
        RemoveLiveAt(i);
    }

    private void RemoveLiveAt(int i)
    {
        var la = _live[i];
        la.Pair.LiveArbiters--;
        _liveIndex.Remove(la.Arbiter);
        int last = _live.Count - 1;
        if (i != last)
        {
            _live[i] = _live[last];
            _liveIndex[_live[i].Arbiter] = i;
        }
        _live.RemoveAt(last);
    }

    /// <summary>Forgets the arbiters of a body before Jitter drops them silently (body, shape or motion changes).</summary>
    public void PurgeBody(RigidBody body)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var a = _live[i].Arbiter;
            if (a.Body1 == body || a.Body2 == body) RemoveLiveAt(i);
        }
    }

    public void PurgeCollider(Collider c)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i].Pair;
            if (p.A == c || p.B == c) RemoveLiveAt(i);
        }
    }

    public void ColliderRemoved(Collider c) => PurgeCollider(c);

    /// <summary>Removes the contacts between two layers that were just set apart.</summary>
    public void DropLayerPairs(int layerA, int layerB)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var la = _live[i];
            int a = la.Pair.A.GameObject.Layer, b = la.Pair.B.GameObject.Layer;
            if ((a == layerA && b == layerB) || (a == layerB && b == layerA))
            {
                RemoveLiveAt(i);
                _world.Jitter.Remove(la.Arbiter);
            }
        }
    }

    private ContactPair GetOrCreatePair(Collider c1, Collider c2)
    {
        var (a, b) = c1.InstanceId < c2.InstanceId ? (c1, c2) : (c2, c1);
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (_pairs.TryGetValue(key, out var p)) return p;
        if (_pool.Count == 0) GrowPool();
        p = _pool.Pop();
        p.A = a; p.B = b; p.Key = key;
        p.BodyA = a.Owner; p.BodyB = b.Owner;
        p.LiveArbiters = 0; p.Count = 0;
        p.Was = p.Now = p.Transient = false;
        p.Sampled = p.Kept = 0;
        _pairList.Add(p);
        _pairs.Add(key, p);
        return p;
    }

    /// <summary>
    /// Makes pairs ahead, half as many again as are in use: a crowd that touches a little more than the
    /// last time then finds them waiting instead of making one in each of its next steps.
    /// </summary>
    private void GrowPool()
    {
        int more = Math.Max(16, _pairList.Count / 2);
        for (int i = 0; i < more; i++) _pool.Push(new ContactPair());
    }

    /// <summary>Records a contact found outside Jitter's arbiters (kinematic against static or kinematic).</summary>
    public void Touch(Collider a, Collider b, in ContactSample s)
    {
        var p = GetOrCreatePair(a, b);
        Fresh(p);
        p.Now = true;
        p.Add(p.A == a ? s : new ContactSample(s.PointB, s.PointA, -s.Normal));
    }

    /// <summary>Jitter found two shapes in contact at the start of the step (signed penetration).</summary>
    public void Detected(Collider a, Collider b, JVector pointA, JVector pointB, JVector normalAToB, float penetration)
    {
        if (penetration <= -TouchTolerance) return; // a predicted contact, not a touch (yet)
        // Any stepping thread takes the next slot without a lock; AfterStep files them under their pairs.
        var d = new Detection { A = a, B = b, Sample = new ContactSample(pointA, pointB, normalAToB) };
        int i = Interlocked.Increment(ref _detectionCount) - 1;
        if (i < _detections.Length) _detections[i] = d;
        else lock (_gate) _overflow.Add(d);
    }

    private struct Detection
    {
        public Collider A, B;
        public ContactSample Sample;
    }

    // The step's touches in one array shared by every stepping thread (so that how a threaded step
    // shares them out does not matter), and those beyond its end; it is made larger between steps.
    private Detection[] _detections = new Detection[256];
    private int _detectionCount;
    private readonly List<Detection> _overflow = new();

    /// <summary>Files the touches noted during the step under their pairs (in the order they were noted on one thread).</summary>
    private void FileDetections()
    {
        int count = Math.Min(_detectionCount, _detections.Length);
        for (int i = 0; i < count; i++) File(_detections[i]);
        for (int i = 0; i < _overflow.Count; i++) File(_overflow[i]);
        if (_overflow.Count > 0)
        {
            _detections = new Detection[_detectionCount + _detectionCount / 2];
            _overflow.Clear();
        }
        else Array.Clear(_detections, 0, count); // drop the collider references
        _detectionCount = 0;
    }

    private void File(in Detection d)
    {
        var p = GetOrCreatePair(d.A, d.B);
        var s = d.Sample;
        p.AddTransient(p.A == d.A ? s : new ContactSample(s.PointB, s.PointA, -s.Normal));
    }

    // ---- per step ----

    private long _step;

    public void BeforeStep()
    {
        _step++;
        foreach (var p in _pairList) { p.Transient = false; p.TransientCount = 0; }
    }

    /// <summary>Starts a pair's samples of this step (the first time it is seen in it).</summary>
    private void Fresh(ContactPair p)
    {
        if (p.Sampled == _step) return;
        p.Sampled = _step;
        p.Now = false;
        p.Count = 0;
    }

    public void AfterStep()
    {
        FileDetections();
        for (int i = 0; i < _live.Count; i++)
        {
            var la = _live[i];
            // Nothing moves in a sleeping island: its contacts stand as they were last sampled.
            if (!la.Arbiter.Body1.IsActive && !la.Arbiter.Body2.IsActive) { la.Pair.Kept = _step; continue; }
            var pair = la.Pair;
            Fresh(pair);
            // A pair that already touched needs no points (only a beginning carries them): one live contact settles it.
            if (pair.Was && pair.Now) continue;
            if (Sample(la, store: !pair.Was)) pair.Now = true;
        }
        _world.FindKinematicContacts(this);
        _world.ReportSweepHits(this);
        BuildEvents();
    }

    private bool Sample(in LiveArbiter la, bool transient = false, bool store = true)
    {
        ref var d = ref la.Arbiter.Handle.Data;
        JVector o1 = la.Arbiter.Body1.Position, o2 = la.Arbiter.Body2.Position;
        uint mask = d.UsageMask;
        bool any = false;
        for (int s = 0; s < 4; s++)
        {
            bool valid = (mask & (1u << s)) != 0, used = (mask & (1u << (s + 4))) != 0;
            if (!valid && !used) continue;
            ref var c = ref Slot(ref d, s);
            JVector n = c.Normal;
            JVector p1 = o1 + c.RelativePosition1, p2 = o2 + c.RelativePosition2;
            float penetration = JVector.Dot(p1 - p2, n);
            if (!((valid && penetration > -TouchTolerance) || (used && c.Impulse > 0f))) continue;
            any = true;
            if (!store) break;
            var sample = la.Swapped ? new ContactSample(p2, p1, -n) : new ContactSample(p1, p2, n);
            if (transient) la.Pair.AddTransient(sample);
            else la.Pair.Add(sample);
        }
        return any;
    }

    private static ref ContactData.Contact Slot(ref ContactData d, int i)
    {
        switch (i)
        {
            case 0: return ref d.Contact0;
            case 1: return ref d.Contact1;
            case 2: return ref d.Contact2;
            default: return ref d.Contact3;
        }
    }

    private void BuildEvents()
    {
        _events.Clear();
        _eventSamples.Clear();
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Sampled != _step && p.Kept != _step) { p.Now = false; p.Count = 0; } // not seen in this step: apart
            bool present = p.A.World == _world && p.B.World == _world;
            if (present) { p.BodyA = p.A.Owner; p.BodyB = p.B.Owner; }
            // A pair that touched at any time in the step still touches: contacts hand over from one
            // triangle to the next without a gap, and a real parting shows in the next step.
            bool after = p.Now && present, during = p.Transient && present;
            if (p.Was)
            {
                if (!after && !during) AddEvent(p, false);
                p.Was = after || during;
            }
            else if (after) { AddEvent(p, true); p.Was = true; }
            else if (during) { AddEvent(p, true); AddEvent(p, false); } // begun and over within the step
        }
        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (p.Was || p.LiveArbiters > 0) continue;
            _pairs.Remove(p.Key);
            _pairList[i] = _pairList[^1];
            _pairList.RemoveAt(_pairList.Count - 1);
            p.A = p.B = null!;
            p.BodyA = p.BodyB = null;
            _pool.Push(p);
        }
    }

    private void AddEvent(ContactPair p, bool enter)
    {
        int start = _eventSamples.Count, count = 0;
        if (enter)
        {
            var source = p.Count > 0 ? p.Samples : p.TransientSamples;
            count = p.Count > 0 ? p.Count : p.TransientCount;
            for (int k = 0; k < count; k++) _eventSamples.Add(source[k]);
        }
        _events.Add(new PendingEvent { A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB, Enter = enter, Start = start, Count = count });
    }

    // ---- delivery ----

    public void Dispatch()
    {
        if (_events.Count == 0) return;
        _collisions.Reset();
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e, sideA: true);
            Deliver(e, sideA: false);
        }
        _events.Clear();
    }

    private void Deliver(in PendingEvent e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var selfBody = sideA ? e.BodyA : e.BodyB;
        var otherBody = sideA ? e.BodyB : e.BodyA;
        var go = self.GameObjectOrNull;
        if (go is null || go.Removed || self.Destroyed) return;
        if (self.World != _world) return; // this side left the world (removed or switched off)

        var collision = _collisions.Take(e.Count);
        var contacts = collision.ContactBuffer;
        Vector3 first = Vector3.Zero;
        // Both sides get the same points: those on the surface of the slower side (a static target's
        // face for a shell); the normal points away from the other collider, toward this one.
        bool onA = Speed(e.BodyA) <= Speed(e.BodyB);
        for (int k = 0; k < e.Count; k++)
        {
            var s = _eventSamples[e.Start + k];
            var point = (onA ? s.PointA : s.PointB).ToNumerics();
            var normal = (sideA ? -s.Normal : s.Normal).ToNumerics();
            contacts[k] = new ContactPoint(point, normal, self, other);
            if (k == 0) first = point;
        }
        Vector3 relative = PointVelocity(otherBody, first, e.Enter) - PointVelocity(selfBody, first, e.Enter);
        var otherObject = otherBody?.GameObjectOrNull ?? other.GameObject;
        collision.Set(otherObject, other, otherBody, relative);

        CallAll(go, collision, e.Enter);
        if (selfBody?.GameObjectOrNull is { Removed: false } bodyObject && bodyObject != go) CallAll(bodyObject, collision, e.Enter);
    }

    private static float Speed(Rigidbody? rb) => rb?.Body is null ? 0f : rb.PreStepVelocity.LengthSquared();

    /// <summary>Velocity of a body at a point: before the step for a beginning collision, after it for an ending one.</summary>
    private static Vector3 PointVelocity(Rigidbody? rb, Vector3 point, bool beforeStep)
    {
        if (rb?.Body is not { } jb) return Vector3.Zero;
        Vector3 v = beforeStep ? rb.PreStepVelocity : jb.Velocity.ToNumerics();
        Vector3 w = beforeStep ? rb.PreStepAngularVelocity : jb.AngularVelocity.ToNumerics();
        return v + Vector3.Cross(w, point - jb.Position.ToNumerics());
    }

    private void CallAll(GameObject go, Collision collision, bool enter)
    {
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.Destroyed || !CollisionCallbacks.Overrides(b.GetType(), enter)) continue;
            try
            {
                if (enter) b.CallOnCollisionEnter(collision);
                else b.CallOnCollisionExit(collision);
            }
            catch (Exception ex)
            {
                _world.Game.ReportError(ex, b, enter ? "OnCollisionEnter" : "OnCollisionExit");
            }
        }
    }
}

/// <summary>
/// Which behaviour types override the collision calls (asked once per type: the answer comes from
/// reflection, which allocates). Colliders and pooled bodies ask for their objects' behaviours when
/// they join a world, at load for most, so that a first collision asks nothing new.
/// </summary>
internal static class CollisionCallbacks
{
    private static readonly ConditionalWeakTable<Type, StrongBox<byte>> s_cache = new();

    public static bool Overrides(Type t, bool enter)
    {
        var flags = s_cache.GetValue(t, static type => new StrongBox<byte>(Compute(type))).Value;
        return (flags & (enter ? 1 : 2)) != 0;
    }

    /// <summary>Answers ahead for every behaviour of <paramref name="go"/>.</summary>
    public static void Learn(GameObject? go)
    {
        if (go is null) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Overrides(b.GetType(), true);
    }

    private static byte Compute(Type t)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        byte f = 0;
        if (t.GetMethod("OnCollisionEnter", all, [typeof(Collision)])?.DeclaringType != typeof(Behaviour)) f |= 1;
        if (t.GetMethod("OnCollisionExit", all, [typeof(Collision)])?.DeclaringType != typeof(Behaviour)) f |= 2;
        return f;
    }
}

/// <summary>
/// Collision objects handed to the calls of one step, and their contact arrays (one of each length
/// per call that carries that many), reused from step to step. Both grow by half again when a step
/// needs more than any before, so that a step with a few more calls than the last takes nothing new.
/// </summary>
internal sealed class CollisionPool
{
    /// <summary>Calls, and arrays of each length, a world has waiting from the start.</summary>
    private const int Initial = 8;

    private readonly List<Collision> _items = new();
    private int _used;
    private readonly List<ContactPoint[]>[] _arrays = new List<ContactPoint[]>[ContactPair.MaxSamples + 1];
    private readonly int[] _arraysUsed = new int[ContactPair.MaxSamples + 1];

    public CollisionPool()
    {
        for (int i = 0; i < Initial * 2; i++) _items.Add(new Collision(pooled: true));
        for (int length = 1; length <= ContactPair.MaxSamples; length++)
        {
            var list = _arrays[length] = new List<ContactPoint[]>(Initial * 2);
            for (int i = 0; i < Initial; i++) list.Add(new ContactPoint[length]);
        }
    }

    /// <summary>
    /// Room for the calls of a step in which as many pairs as half of <paramref name="arbiters"/> begin or
    /// end (two calls each), and for their contact arrays: most touches have one or two points, so
    /// fewer arrays of each greater length.
    /// </summary>
    public void Reserve(int arbiters)
    {
        _items.EnsureCapacity(arbiters);
        while (_items.Count < arbiters) _items.Add(new Collision(pooled: true));
        for (int length = 1; length <= ContactPair.MaxSamples; length++)
        {
            var list = _arrays[length];
            int room = Math.Max(Initial, arbiters / length);
            list.EnsureCapacity(room);
            while (list.Count < room) list.Add(new ContactPoint[length]);
        }
    }

    public void Reset()
    {
        _used = 0;
        Array.Clear(_arraysUsed);
    }

    public Collision Take(int contactCount)
    {
        if (_used == _items.Count)
            for (int i = Math.Max(8, _items.Count / 2); i > 0; i--) _items.Add(new Collision(pooled: true));
        var c = _items[_used++];
        c.UseContacts(ArrayOf(contactCount));
        return c;
    }

    private ContactPoint[] ArrayOf(int length)
    {
        if (length == 0) return [];
        var list = _arrays[length] ??= new List<ContactPoint[]>();
        if (_arraysUsed[length] == list.Count)
            for (int i = Math.Max(8, list.Count / 2); i > 0; i--) list.Add(new ContactPoint[length]);
        return list[_arraysUsed[length]++];
    }
}
