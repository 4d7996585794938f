// Jitter2 grows its bookkeeping as contacts form: a new body's contact and connection sets, the
// sets of islands that merge, new arbiters and islands when its pools run dry. Room is reserved
// here when a body is made, and the world's pools are kept topped up with some headroom after each
// step, so that a crowd touching down allocates nothing once the world has seen one of its size.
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

    /// <summary>Keeps a quarter of what is in use waiting in the pools (refilled to a half, so this seldom runs).</summary>
    public static void TopUp(World world)
    {
        var arbiters = ArbiterPool(world);
        int contacts = world.RawData.Contacts.Length;
        if (arbiters.Count < MinSpare + contacts / 4)
            for (int i = arbiters.Count; i < MinSpare + contacts / 2; i++) arbiters.Push(new Arbiter());
        var islands = IslandPool(world);
        int inUse = world.Islands.Count;
        if (islands.Count < MinSpare + inUse / 4)
            for (int i = islands.Count; i < MinSpare + inUse / 2; i++)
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
