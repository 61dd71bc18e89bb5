using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Kelvaro.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Room made ahead in the physics library's own bookkeeping of each body: its set of contacts, its list of connected
/// bodies, and the sets of bodies of the islands it moves between. The library makes these empty and grows them as
/// contacts come, so a crowd pressing together and apart keeps growing them, a little every step, long after it
/// settled into its numbers. Room changes no order: a set walks its entries in the order they came, whatever its size.
/// The library keeps them internal; they are reached by name, and a library that names them otherwise gets no room
/// (said once in the log) and steps exactly as before.
/// </summary>
internal static class LibraryRoom
{
    /// <summary>Contacts (and connections) of one body before its collections grow: a body on the ground in a crowd.</summary>
    public const int ContactsPerBody = 16;

    /// <summary>Bodies an island holds before its set grows: a pressed crowd of a room.</summary>
    public const int BodiesPerIsland = 64;

    private static bool _unavailable;

    /// <summary>
    /// Room for a body just made: its contacts and connections, its first island, and, while the world's pool of
    /// spare islands holds fewer than it has bodies, one more island there, so islands split off later come from the
    /// pool with room of their own instead of being made empty.
    /// </summary>
    public static void MakeFor(JWorld world, JRigidBody body)
    {
        if (_unavailable)
        {
            return;
        }
        try
        {
            ContactsOf(body).EnsureCapacity(ContactsPerBody);
            List<JRigidBody> connections = ConnectionsOf(body);
            if (connections.Capacity < ContactsPerBody)
            {
                connections.Capacity = ContactsPerBody;
            }
            BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
            Stack<Island> pool = IslandPoolOf(world);
            if (pool.Count < world.RigidBodies.Count)
            {
                var spare = new Island();
                BodiesOf(spare).EnsureCapacity(BodiesPerIsland);
                pool.Push(spare);
            }
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's body collections are not where they were ({e.Message}); they grow as they go.");
        }
    }

    /// <summary>What room a body and its world have now: for checking that the library's collections are still where
    /// they are looked for.</summary>
    internal static (int Contacts, int Connections, int IslandBodies, int SpareIslands) RoomOf(JWorld world, JRigidBody body)
        => (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity, BodiesOf(body.Island).EnsureCapacity(0), IslandPoolOf(world).Count);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<JRigidBody> ConnectionsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<JRigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPoolOf(JWorld world);
}
