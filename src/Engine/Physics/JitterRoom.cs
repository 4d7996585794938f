// Room in Jitter2's own bookkeeping that fills only as far as a world has ever needed it. Left to
// itself, each part is made on the world's first contact and grows on each new high: the arbiters'
// dictionary (split into shards that each start empty and grow on their own), the continuous
// collision pass's lists of fast bodies, shapes and their contacts and its queries (one made for
// each fast shape beyond the most ever swept in one step), the per-step lists of new and broken
// arbiters, the solver's contact order and island ranges, the bodies' island lookup and the broad
// phase's moved boxes and freed nodes. All get room when a world is made; those that hold every
// arbiter or body grow by half again whenever the arbiter pool is topped up.
//
// The members are Jitter's own (pinned version). Those of types it keeps to itself (its sharded
// dictionary, its private entry structs) cannot be named by an unsafe accessor, and reading them
// by reflection allocates on every read; so they are looked up once, when the world is made, and
// the collections themselves (made once with the world) are kept. JitterMembersTests names each.
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

internal sealed class JitterRoom
{
    /// <summary>Fast shapes swept in one step that need no new query.</summary>
    public const int CcdShapes = 32;

    /// <summary>Islands a step orders its contacts into without growing the list of their ranges.</summary>
    public const int IslandRanges = 64;

    /// <summary>Arbiters a step makes, retires or breaks without growing its lists of them.</summary>
    public const int NewPerStep = 128;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly World _world;
    private readonly Dictionary<ArbiterKey, Arbiter>[] _shards;
    private readonly IList _ccdQueries;
    private readonly Func<int> _contactOrderCapacity, _islandRangeCapacity;
    private readonly Action<int> _setContactOrderCapacity, _setIslandRangeCapacity, _deferredRoom, _brokenRoom, _movedRoom;

    /// <summary>Finds the collections of <paramref name="world"/> (allocates: call it when the world is made).</summary>
    public JitterRoom(World world)
    {
        _world = world;
        var sharded = Field(typeof(World), "arbiters").GetValue(world)!;
        _shards = (Dictionary<ArbiterKey, Arbiter>[])Field(sharded.GetType(), "dictionaries").GetValue(sharded)!;
        _ccdQueries = (IList)Field(typeof(World), "ccdQueries").GetValue(world)!;
        var order = Field(typeof(World), "sortedContacts").GetValue(world)!;
        (_contactOrderCapacity, _setContactOrderCapacity) = Capacity(order);
        var ranges = Field(typeof(World), "islandRanges").GetValue(world)!;
        (_islandRangeCapacity, _setIslandRangeCapacity) = Capacity(ranges);
        var deferred = Field(typeof(World), "deferredArbiters").GetValue(world)!;
        _deferredRoom = Method<Action<int>>(deferred, "EnsureCapacity");
        var broken = Field(typeof(World), "brokenArbiters").GetValue(world)!;
        _brokenRoom = Method<Action<int>>(broken, "EnsureCapacity");
        var moved = Field(typeof(DynamicTree), "movedProxies").GetValue(world.DynamicTree)!;
        _movedRoom = Method<Action<int>>(moved, "EnsureCapacity");
        ReservePerStep();
    }

    /// <summary>
    /// Room in the lists a step fills with what it meets anew (new, retired and broken arbiters,
    /// fast bodies and their queries, island ranges): sized for a busy step once, when the world is
    /// made; a step that needs more doubles one (rarely: a few times in a world's life).
    /// </summary>
    private void ReservePerStep()
    {
        ReserveSwept(CcdShapes);
        if (_islandRangeCapacity() < IslandRanges) _setIslandRangeCapacity(IslandRanges);
        _deferredRoom(NewPerStep);
        _brokenRoom(NewPerStep);
        Room(DispatchArbiters(_world), NewPerStep);
        Room(RetiredArbiters(_world), NewPerStep);
    }

    /// <summary>Bodies (one shape each) the continuous pass has room to sweep in one step.</summary>
    public int SweptRoom { get; private set; }

    /// <summary>
    /// Room in the continuous pass for <paramref name="shapes"/> swept shapes in one step: its bodies,
    /// their shapes, queries and contacts. Half as many again when it grows past the first room.
    /// </summary>
    public void ReserveSwept(int shapes)
    {
        if (shapes <= SweptRoom) return;
        if (SweptRoom > 0) shapes += shapes / 2;
        SweptRoom = shapes;
        while (_ccdQueries.Count < shapes) _ccdQueries.Add(NewCcdQuery(_world));
        Room(CcdBodies(_world), shapes);
        CcdBodySet(_world).EnsureCapacity(shapes);
        Room(CcdShapeList(_world), shapes);
        Room(CcdContacts(_world), shapes);
        CcdPairs(_world).EnsureCapacity(shapes);
    }

    /// <summary>
    /// Room for <paramref name="arbiters"/> arbiters where a step keeps all of them (each shard twice
    /// its share, and a few; the solver's contact order) and for <paramref name="bodies"/> bodies in
    /// the step's island lookup and the broad phase's moved and freed lists. What is short grows by
    /// half again, so that a world creeping up on its high makes nothing at each new arbiter.
    /// </summary>
    public void Reserve(int arbiters, int bodies)
    {
        int each = 8 + 2 * arbiters / Math.Max(1, _shards.Length);
        foreach (var shard in _shards)
            if (shard.Capacity < each) shard.EnsureCapacity(each + each / 2);
        if (_contactOrderCapacity() < arbiters) _setContactOrderCapacity(arbiters + arbiters / 2);
        var lookup = HandleToIsland(_world);
        if (lookup.Capacity < bodies) lookup.EnsureCapacity(bodies);
        _movedRoom(bodies);
        FreeNodes(_world.DynamicTree).EnsureCapacity(bodies);
    }

    private static void Room<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
    }

    private static FieldInfo Field(Type type, string name) =>
        type.GetField(name, Private) ?? throw new MissingFieldException(type.FullName, name);

    private static T Method<T>(object target, string name) where T : Delegate =>
        (target.GetType().GetMethod(name, Private | BindingFlags.Public) ?? throw new MissingMethodException(target.GetType().FullName, name))
        .CreateDelegate<T>(target);

    /// <summary>The capacity of a list of one of Jitter's private entry types, as two bound calls.</summary>
    private static (Func<int> Get, Action<int> Set) Capacity(object list)
    {
        var property = list.GetType().GetProperty("Capacity") ?? throw new MissingMemberException(list.GetType().FullName, "Capacity");
        return (property.GetMethod!.CreateDelegate<Func<int>>(list), property.SetMethod!.CreateDelegate<Action<int>>(list));
    }

    // ---- members an unsafe accessor can name (Jitter2 2.13) ----

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    [return: UnsafeAccessorType("Jitter2.World+CcdQuery, Jitter2")]
    internal static extern object NewCcdQuery(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    internal static extern ref List<RigidBody> CcdBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    internal static extern ref HashSet<RigidBody> CcdBodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    internal static extern ref List<RigidBodyShape> CcdShapeList(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    internal static extern ref List<Arbiter> CcdContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    internal static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    internal static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    internal static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    internal static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    internal static extern ref Dictionary<int, int> HandleToIsland(World world);
}
