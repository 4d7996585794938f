// Jitter2 grows its bookkeeping as contacts form: a new body's contact and connection sets, the
// sets of islands that merge, new arbiters and islands when its pools run dry. Room is reserved
// here when a body is made, and the world's pools are kept topped up with headroom over the most it
// has needed, so that a crowd touching down allocates nothing once the world has seen one of its size.
// A new world starts with room for a few dozen contacts, so that its first ones make nothing either.
// The fields are Jitter's own (pinned version); JitterMembersTests names each one.
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

internal static class JitterReserve
{
    /// <summary>Contacts a body is given room for: a few ground cells per shape, a few neighbours.</summary>
    public const int Contacts = 16;

    /// <summary>Other dynamic bodies a body is given room to be connected to (a fighter in a tight pack touches a dozen).</summary>
    public const int Connections = 16;

    /// <summary>
    /// Bodies an island has room for. Islands are pooled and merged: a merge moves the smaller island's
    /// bodies into the larger one's set, so a pack of a few dozen bodies meeting in one step needs room
    /// in whichever island survives, and a split fills an island taken from the pool.
    /// </summary>
    public const int IslandBodies = 32;

    /// <summary>Fewest arbiters and islands kept waiting in the world's pools.</summary>
    private const int MinSpare = 16;

    /// <summary>Arbiters (in use and waiting) a world has room for from the start.</summary>
    public const int InitialArbiters = 64;

    /// <summary>Most arbiters and islands in use at once so far, and the bodies the step's lists have room for.</summary>
    public struct Highs
    {
        public int Arbiters, Islands, Bodies;
    }

    /// <summary>Contacts a terrain's body is given room for: every cell under every body resting on it.</summary>
    public const int GroundContacts = 128;

    /// <summary>A static body has no island of its own; it only keeps the contacts touching it.</summary>
    public static void ReserveStatic(RigidBody body, int contacts) => ContactSet(body).EnsureCapacity(contacts);

    public static void Reserve(RigidBody body)
    {
        ContactSet(body).EnsureCapacity(Contacts);
        var connections = ConnectionList(body);
        if (connections.Capacity < Connections) connections.Capacity = Connections;
        IslandSet(body.Island).EnsureCapacity(IslandBodies);
    }

    /// <summary>
    /// Keeps at least as many arbiters and islands (in use and waiting) as a quarter more than the most
    /// ever in use at once: a crowd forming a few more pairs than ever before takes waiting ones, and
    /// only a new high past that makes any, in a batch up to half again the most in use (so that a
    /// world creeping up on its high tops up a few times in its life, not at every few new pairs).
    /// </summary>
    /// <returns>The arbiters (in use and waiting) the world now has room for, when this call made more; else 0.</returns>
    public static int TopUp(World world, JitterRoom room, ref Highs highs)
    {
        int grown = 0;
        var arbiters = ArbiterPool(world);
        int inUse = world.RawData.Contacts.Length;
        highs.Arbiters = Math.Max(highs.Arbiters, inUse);
        int least = highs.Arbiters + highs.Arbiters / 4, wanted = Math.Max(InitialArbiters, MinSpare + highs.Arbiters + highs.Arbiters / 2);
        // Bodies (parked ones too) grow the step's island lookup only when awake at once; room for half as many again.
        int bodies = world.RigidBodies.Count;
        bool moreBodies = bodies > highs.Bodies;
        if (moreBodies) highs.Bodies = MinSpare + bodies + bodies / 2;
        if (inUse + arbiters.Count < Math.Max(least, InitialArbiters - MinSpare))
        {
            for (int i = inUse + arbiters.Count; i < wanted; i++) arbiters.Push(new Arbiter());
            room.Reserve(wanted, highs.Bodies);
            grown = wanted;
        }
        else if (moreBodies) room.Reserve(inUse + arbiters.Count, highs.Bodies);
        var islands = IslandPool(world);
        inUse = world.Islands.Count;
        highs.Islands = Math.Max(highs.Islands, inUse);
        wanted = MinSpare + highs.Islands + highs.Islands / 2;
        if (inUse + islands.Count < highs.Islands + highs.Islands / 4)
            for (int i = inUse + islands.Count; i < wanted; i++)
            {
                var island = new Island();
                IslandSet(island).EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
        // Merges and removals hand islands and arbiters back mid-step: each pool's stack has room for
        // all of them at once. Both grow only here, so this is a single check a step.
        RoomForAll(islands, inUse + islands.Count);
        RoomForAll(arbiters, world.RawData.Contacts.Length + arbiters.Count);
        return grown;
    }

    private static void RoomForAll<T>(Stack<T> pool, int all)
    {
        if (pool.EnsureCapacity(0) < all) pool.EnsureCapacity(all + all / 2);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<RigidBody> IslandSet(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    internal static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPool(World world);
}
