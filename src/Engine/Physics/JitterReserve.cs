// Jitter2 grows its bookkeeping as contacts form: a new body's contact and connection sets, the
// sets of islands that merge, new arbiters and islands when its pools run dry. Room is reserved
// here when a body is made, and the world's pools are kept topped up with headroom over the most it
// has needed, so that a crowd touching down allocates nothing once the world has seen one of its size.
// The fields are Jitter's own (pinned version); should one be renamed, every physics test fails at once.
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

internal static class JitterReserve
{
    /// <summary>Contacts a body is given room for: a few ground cells per shape, a few neighbours.</summary>
    public const int Contacts = 16;

    /// <summary>Other dynamic bodies a body is given room to be connected to, and bodies an island has room for.</summary>
    public const int Connections = 8;

    /// <summary>Fewest arbiters and islands kept waiting in the world's pools.</summary>
    private const int MinSpare = 16;

    public static void Reserve(RigidBody body)
    {
        ContactSet(body).EnsureCapacity(Contacts);
        var connections = ConnectionList(body);
        if (connections.Capacity < Connections) connections.Capacity = Connections;
        IslandBodies(body.Island).EnsureCapacity(Connections);
    }

    /// <summary>
    /// Keeps as many arbiters and islands (in use and waiting) as a quarter more than the most ever in
    /// use at once: a crowd forming a few more pairs than ever before takes waiting ones, and only a
    /// new high of more than that makes any, in a batch.
    /// </summary>
    public static void TopUp(World world, ref int mostArbiters, ref int mostIslands)
    {
        var arbiters = ArbiterPool(world);
        int inUse = world.RawData.Contacts.Length;
        mostArbiters = Math.Max(mostArbiters, inUse);
        int wanted = MinSpare + mostArbiters + mostArbiters / 4;
        if (inUse + arbiters.Count < wanted - MinSpare)
        {
            for (int i = inUse + arbiters.Count; i < wanted; i++) arbiters.Push(new Arbiter());
            JitterRoom.Reserve(world, wanted);
        }
        var islands = IslandPool(world);
        inUse = world.Islands.Count;
        mostIslands = Math.Max(mostIslands, inUse);
        wanted = MinSpare + mostIslands + mostIslands / 4;
        if (inUse + islands.Count < wanted - MinSpare)
            for (int i = inUse + islands.Count; i < wanted; i++)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(Connections);
                islands.Push(island);
            }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);
}
