// Room in a Jitter body's own contact bookkeeping, made ahead for bodies made at load.
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

/// <summary>
/// A body Jitter makes starts with empty sets of contacts and connections, which grow on its
/// first touches — in the fight, for a body made at load. Its first few get room now. The sets
/// are the library's own: should a version of it name them otherwise, nothing is made ahead.
/// </summary>
internal static class JitterRoom
{
    private const int FirstContacts = 4;
    private static bool s_unavailable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    public static void ForFirstContacts(RigidBody body)
    {
        if (s_unavailable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(FirstContacts);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < FirstContacts) connections.Capacity = FirstContacts;
        }
        catch (Exception ex) when (ex is MissingFieldException or MissingMemberException)
        {
            s_unavailable = true;
        }
    }
}
