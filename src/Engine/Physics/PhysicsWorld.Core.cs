// The Jitter2 world behind PhysicsWorld: creation, layer matrix and the queue of pending rebuilds.
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    private World? _jitter;
    private readonly uint[] _layerMasks = InitLayers();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _attachQueue = new();
    private readonly List<Rigidbody> _rebuildQueue = new();
    private readonly List<Collider> _staticRebuildQueue = new();
    private readonly List<FixedJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    // What one overlap or sweep query finds; a query that finds more than ever before doubles it.
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<TerrainField> _fields = new();
    private ContactTracker? _contacts;
    private TriggerTracker? _triggerEvents;
    private readonly List<Collider> _triggers = new();
    private bool _pending;
    private bool _jointsDirty;
    private int _queryStamp;

    /// <summary>Whether ray casts and overlap queries report trigger colliders (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Awake bodies from which a step spreads over several threads (collision calls may then come in another order).</summary>
    public int MultithreadBodies { get; set; } = 1000;

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders whose physics shapes have been built so far (benchmarks tell first-use costs by it).</summary>
    public long ShapesBuilt { get; private set; }

    internal World Jitter => _jitter ??= _disposed ? throw new ObjectDisposedException(nameof(PhysicsWorld)) : CreateWorld();
    internal ContactTracker Contacts => _contacts ??= new ContactTracker(this);
    internal GameInstance Game => _game;

    private World CreateWorld()
    {
        NarrowPhaseWarmup.InThisProcess();
        var w = new World
        {
            ThreadModel = World.ThreadModelType.Regular,
            // The regular solver's order follows hash codes that differ from process to process.
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            BroadPhaseFilter = new PairFilter(this),
        };
        w.NarrowPhaseFilter = new ContactWatch(this, w.NarrowPhaseFilter);
        w.Gravity = Gravity.ToJitter();
        ListenForProbes(w);
        MakeQueryFilters();
        _room = new JitterRoom(w);
        Contacts.Reserve(JitterReserve.TopUp(w, _room, ref _highs));
        return w;
    }

    private bool _disposed;

    /// <summary>Gives back the Jitter world's unmanaged buffers; the world steps no more afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Components outlive the world: cut their links so that no later write reaches freed memory.
        foreach (var rb in _bodies)
        {
            foreach (var c in rb.Colliders) { c.World = null; c.Owner = null; c.Shapes.Clear(); }
            rb.Colliders.Clear();
            rb.Body = null;
            rb.World = null;
            rb.Index = -1;
        }
        foreach (var c in _statics) { c.World = null; c.StaticBody = null; c.Shapes.Clear(); c.Field = null; c.StaticIndex = -1; }
        foreach (var c in _attachQueue) c.World = null;
        _bodies.Clear(); _statics.Clear(); _attachQueue.Clear(); _rebuildQueue.Clear(); _staticRebuildQueue.Clear();
        foreach (var j in _joints) { j.World = null; j.Joint = null; }
        _joints.Clear(); _shapeOwners.Clear(); _triggers.Clear(); _fields.Clear();
        _jitter?.Dispose();
        _jitter = null;
        GC.SuppressFinalize(this);
    }

    // Last resort for a world nobody disposed.
    ~PhysicsWorld() => _jitter?.Dispose();

    private static uint[] InitLayers()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    private void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { _layerMasks[a] |= 1u << b; _layerMasks[b] |= 1u << a; }
        else { _layerMasks[a] &= ~(1u << b); _layerMasks[b] &= ~(1u << a); }
        // Pairs that already touch keep their contact until Jitter re-tests them; drop them now.
        if (!collide) _contacts?.DropLayerPairs(a, b);
    }

    private bool LayersCollide(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    internal bool LayersCollideFast(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
    }

    internal Collider? OwnerOfShape(ulong shapeId)
    {
        if (_shapeOwners.TryGetValue(shapeId, out var c)) return c;
        foreach (var f in _fields)
            if (f.OwnsId(shapeId)) return f.Owner;
        return null;
    }

    internal void RegisterShapes(Collider c)
    {
        ShapesBuilt++;
        foreach (var s in c.Shapes) _shapeOwners[s.ShapeId] = c;
        if (c.Field is { InTree: false } f)
        {
            Jitter.DynamicTree.AddProxy(f, false);
            f.InTree = true;
            _fields.Add(f);
        }
        bool listed = c.TriggerIndex >= 0;
        if (c.IsTrigger && !listed) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); }
        else if (!c.IsTrigger && listed) Unlist(c);
    }

    internal void UnregisterShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.Field is { } f)
        {
            RemoveField(f);
            c.Field = null;
        }
        if (c.TriggerIndex >= 0) Unlist(c);
    }

    /// <summary>A static terrain becomes one height-field entry (built here, entered by <see cref="RegisterShapes"/>); false for other colliders.</summary>
    private bool BuildField(Collider c)
    {
        if (c is not TerrainCollider terrain) return false;
        if (c.Field is { InTree: true } old)
        {
            DropArbiters(c.StaticBody!); // contacts with the old ground
            RemoveField(old);
        }
        var f = c.Field ??= new TerrainField(terrain);
        var t = c.Transform;
        if (!f.Build(terrain.Heights, terrain.CellSize, t.Position, t.Rotation)) c.Field = null; // no cell: no ground
        return true;
    }

    private void RemoveField(TerrainField f)
    {
        if (f.InTree) Jitter.DynamicTree.RemoveProxy(f);
        f.InTree = false;
        _fields.Remove(f);
    }

    /// <summary>Limit handed to the terrains during a sweep cast (in units of the sweep vector).</summary>
    internal float FieldSweepLimit = float.PositiveInfinity;

    private void Unlist(Collider c)
    {
        int i = c.TriggerIndex, last = _triggers.Count - 1;
        _triggers[i] = _triggers[last];
        _triggers[i].TriggerIndex = i;
        _triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    /// <summary>Rejects pairs that must not touch: triggers, layers the matrix keeps apart.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A terrain makes its contacts here; Jitter's own test has nothing to do for the pair.
            if (proxyA is TerrainField fa) { world.CollideField(fa, proxyB); return false; }
            if (proxyB is TerrainField fb) { world.CollideField(fb, proxyA); return false; }
            var a = ShapeOwners.Of(proxyA);
            var b = ShapeOwners.Of(proxyB);
            if (a is null || b is null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return world.LayersCollideFast(a.GameObject.Layer, b.GameObject.Layer);
        }
    }

    /// <summary>Contacts of an awake dynamic body's shape with a terrain (Jitter may call this from several threads).</summary>
    private void CollideField(TerrainField field, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape s || s.RigidBody is not { } body || ShapeOwners.Of(s) is not { } c) return;
        if (body.MotionType != MotionType.Dynamic || !body.IsActive || c.IsTrigger) return;
        if (field.Owner.StaticBody is not { } ground || !LayersCollideFast(c.GameObject.Layer, field.Owner.GameObject.Layer)) return;
        field.Collide(this, Jitter, s, body, ground, c);
    }

    /// <summary>
    /// Sees every contact Jitter detects (after its own edge filter), so a touch that is over by the
    /// end of the step is still reported.
    /// </summary>
    private sealed class ContactWatch(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref Jitter2.LinearMath.JVector pointA,
            ref Jitter2.LinearMath.JVector pointB, ref Jitter2.LinearMath.JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (ShapeOwners.Of(shapeA) is { } a && ShapeOwners.Of(shapeB) is { } b)
                world.Contacts.Detected(a, b, pointA, pointB, normal, penetration);
            return true;
        }
    }

    /// <summary>Builds the shapes of every collider added so far (a scene load calls it, so its first frame does not).</summary>
    public void Prepare()
    {
        Flush();
        if (_jitter is not null)
        {
            Contacts.Reserve(JitterReserve.TopUp(_jitter, _room!, ref _highs));
            ReserveSwept();
            CountShapesAtLoad();
            ReserveShapeOwners();
            // Room for every body in Jitter's world, the parked ones of pooled copies too: all may be live at
            // once, and all may be queued for a rebuild in one frame; attaches are queued per collider (a wreck
            // shedding its parts), so that queue has room for every shape.
            int bodies = _jitter.RigidBodies.Count + 16;
            _bodies.EnsureCapacity(bodies);
            _rebuildQueue.EnsureCapacity(bodies);
            _attachQueue.EnsureCapacity(Math.Max(bodies, _shapesAtLoad + 16));
            _staticRebuildQueue.EnsureCapacity(_statics.Count + 16);
        }
        if (_triggers.Count > 0) _triggerEvents ??= new TriggerTracker(this);
    }

    /// <summary>Applies every pending attach, rebuild and joint change.</summary>
    internal void Flush()
    {
        if (!_pending) return;
        _pending = false;
        for (int i = 0; i < _attachQueue.Count; i++) ResolveAttachment(_attachQueue[i]);
        _attachQueue.Clear();
        for (int i = 0; i < _rebuildQueue.Count; i++)
        {
            var rb = _rebuildQueue[i];
            rb.RebuildQueued = false;
            BuildIfDirty(rb);
        }
        _rebuildQueue.Clear();
        for (int i = 0; i < _staticRebuildQueue.Count; i++)
        {
            var c = _staticRebuildQueue[i];
            if (c.World == this && c.Owner is null && c.StaticBody is not null) RebuildStatic(c);
        }
        _staticRebuildQueue.Clear();
        if (_jointsDirty) UpdateJoints();
    }

    private void QueueAttach(Collider c)
    {
        if (c.AttachPending) return;
        c.AttachPending = true;
        _attachQueue.Add(c);
        _pending = true;
    }

    private void QueueRebuild(Rigidbody rb)
    {
        rb.ShapesDirty = true;
        Enqueue(rb);
    }

    /// <summary>Queues a body's rebuild once however many of its colliders change before the next flush.</summary>
    private void Enqueue(Rigidbody rb)
    {
        if (!rb.RebuildQueued)
        {
            rb.RebuildQueued = true;
            _rebuildQueue.Add(rb);
        }
        _pending = true;
    }

    private void QueueStaticRebuild(Collider c)
    {
        _staticRebuildQueue.Add(c);
        _pending = true;
    }

    internal static bool IsShapeOf(RigidBodyShape s, Collider c) => ShapeOwners.Of(s) == c;
}
