using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kelvaro.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Room made ahead in the physics library's own bookkeeping of each body: its set of contacts, its list of connected
/// bodies, the sets of bodies of the islands it moves between, and the world's contacts (the records of touching
/// pairs and the table that finds them). The library makes these empty and grows them as contacts come, so a crowd
/// pressing together and apart keeps growing them, a little every step, long after it settled into its numbers.
/// Room changes no order: a set or table walks its entries in the order they came, whatever its size, and one
/// contact record is as good as another. The library keeps them internal; they are reached by name, and a library
/// that names them otherwise gets no room (said once in the log) and steps exactly as before.
/// </summary>
internal static class LibraryRoom
{
    /// <summary>
    /// Contacts (and connections) of one body before its collections grow: a minion in the thick of a pressed crowd
    /// of fifty touches up to about thirty shapes.
    /// </summary>
    public const int ContactsPerBody = 32;

    /// <summary>Shapes one moving body holds before its list grows: an enemy's body, its hitbox and attack area.</summary>
    public const int ShapesPerBody = 4;

    /// <summary>Contacts of a static collider's body before its set grows: a stretch of floor under a small crowd.</summary>
    public const int StaticContacts = 16;

    /// <summary>Bodies an island holds before its set grows: a pressed crowd of a room.</summary>
    public const int BodiesPerIsland = 64;

    /// <summary>Contact records the world keeps ready for each body: a pressed crowd has about two a body.</summary>
    public const int ArbitersPerBody = 4;

    private static bool _unavailable;

    /// <summary>
    /// Room for a body just made: its contacts and connections, its first island, and, while the world has fewer
    /// islands (in use and spare) than moving bodies, one more spare island, so islands split off later come from
    /// the pool with room of their own instead of being made empty.
    /// <para>
    /// Only moving bodies make islands (a fixed body joins none), so the world never has more islands in use than
    /// <paramref name="movingBodies"/>, and one split off always finds a spare. Counted by all bodies instead, the
    /// pool was never full in a level of many fixed colliders, and every pooled coin or enemy half that came back
    /// made one more island; counted by the spare islands alone, each body beyond the most the world ever held made
    /// one. The spare contact records are counted by the moving bodies too (every contact has one); the table of
    /// contacts grows with all bodies. So contacts that begin later take a record and a place made before.
    /// </para>
    /// </summary>
    public static void MakeFor(JWorld world, JRigidBody body, int movingBodies)
    {
        if (_unavailable)
        {
            return;
        }
        try
        {
            MakeForOwn(body);
            BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
            Stack<Island> pool = IslandPoolOf(world);
            int bodies = world.RigidBodies.Count;
            // The pools' own arrays take back everything given out (contact records made beyond the room too)
            // without growing in a step.
            pool.EnsureCapacity(2 * bodies);
            if (pool.Count + world.Islands.Count < movingBodies)
            {
                var spare = new Island();
                BodiesOf(spare).EnsureCapacity(BodiesPerIsland);
                pool.Push(spare);
            }
            Stack<Arbiter> arbiters = ArbiterPoolOf(world);
            arbiters.EnsureCapacity(2 * ArbitersPerBody * bodies);
            if (arbiters.Count < ArbitersPerBody * movingBodies)
            {
                for (int i = 0; i < ArbitersPerBody; i++)
                {
                    arbiters.Push(new Arbiter());
                }
            }
            WorldRoom room = RoomIn(world);
            if (room.Bodies < bodies)
            {
                // In steps, to twice the bodies it had room for: the table's shards and the solver's list are made
                // anew at the size asked, so made for each body beyond the most the world ever held, the solver's
                // list (tens of kilobytes for a crowd) was copied whole at each one.
                room.Bodies = bodies = Math.Max(bodies, 2 * room.Bodies);
                // The table is split in shards by the pairs' hash; a shard gets twice its share, for an uneven split.
                int perShard = 2 * ArbitersPerBody * bodies / Math.Max(room.Shards.Length, 1);
                foreach (Dictionary<ArbiterKey, Arbiter> shard in room.Shards)
                {
                    shard.EnsureCapacity(perShard);
                }
                // The list the solver sorts the step's contacts in, through the list's own capacity (its entries
                // are of a type the library keeps to itself).
                int contacts = 2 * ArbitersPerBody * bodies;
                if ((int)room.Capacity.GetValue(room.SortedContacts)! < contacts)
                {
                    room.Capacity.SetValue(room.SortedContacts, contacts);
                }
            }
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's body collections are not where they were ({e.Message}); they grow as they go.");
        }
    }

    /// <summary>
    /// Room for a moving body made ahead for an object made switched off: its own contacts and connections, and in
    /// the world one more spare island and the body's spare contact records, as though it were in the world already.
    /// So when it comes in, at a moment the world holds more moving bodies than it ever did, the pools it draws on
    /// have room for it made before.
    /// </summary>
    public static void MakeAhead(JWorld world, JRigidBody body)
    {
        if (_unavailable)
        {
            return;
        }
        try
        {
            MakeForOwn(body);
            int bodies = world.RigidBodies.Count;
            Stack<Island> pool = IslandPoolOf(world);
            pool.EnsureCapacity(2 * (bodies + pool.Count + 1));
            var spare = new Island();
            BodiesOf(spare).EnsureCapacity(BodiesPerIsland);
            pool.Push(spare);
            Stack<Arbiter> arbiters = ArbiterPoolOf(world);
            arbiters.EnsureCapacity(2 * ((ArbitersPerBody * bodies) + arbiters.Count + ArbitersPerBody));
            for (int i = 0; i < ArbitersPerBody; i++)
            {
                arbiters.Push(new Arbiter());
            }
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's body collections are not where they were ({e.Message}); they grow as they go.");
        }
    }

    private static void MakeForOwn(JRigidBody body)
    {
        // The shapes of the colliders below it too (an enemy's body holds its death half's shape while the half
        // comes on and goes off).
        ShapesOf(body).EnsureCapacity(ShapesPerBody);
        ContactsOf(body).EnsureCapacity(ContactsPerBody);
        List<JRigidBody> connections = ConnectionsOf(body);
        if (connections.Capacity < ContactsPerBody)
        {
            connections.Capacity = ContactsPerBody;
        }
    }

    /// <summary>
    /// Room for the contacts of a static collider's own body (a floor or wall a crowd presses on). A static body
    /// joins no island and connects to nothing, so it needs no more.
    /// </summary>
    public static void MakeForStatic(JRigidBody body)
    {
        if (_unavailable)
        {
            return;
        }
        try
        {
            ContactsOf(body).EnsureCapacity(StaticContacts);
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's body collections are not where they were ({e.Message}); they grow as they go.");
        }
    }

    /// <summary>What room a body and its world have now: for checking that the library's collections are still where
    /// they are looked for.</summary>
    internal static (int Contacts, int Connections, int IslandBodies, int SpareIslands, int SpareArbiters, int SmallestShard) RoomOf(JWorld world, JRigidBody body)
        => (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity, BodiesOf(body.Island).EnsureCapacity(0), IslandPoolOf(world).Count,
            ArbiterPoolOf(world).Count, RoomIn(world).Shards.Min(shard => shard.EnsureCapacity(0)));

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<JRigidBody> ConnectionsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<JRigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(JWorld world);

    private static readonly ConditionalWeakTable<JWorld, WorldRoom> Rooms = new();

    /// <summary>
    /// The world's collections that are classes or entries the library keeps internal, found once per world by
    /// reflection (they are made with the world and never replaced), and how many bodies they have room for.
    /// </summary>
    private sealed class WorldRoom(Dictionary<ArbiterKey, Arbiter>[] shards, object sortedContacts, PropertyInfo capacity)
    {
        public readonly Dictionary<ArbiterKey, Arbiter>[] Shards = shards;
        public readonly object SortedContacts = sortedContacts;
        public readonly PropertyInfo Capacity = capacity;
        public int Bodies;
    }

    private static WorldRoom RoomIn(JWorld world)
    {
        if (!Rooms.TryGetValue(world, out WorldRoom? room))
        {
            const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
            object table = typeof(JWorld).GetField("arbiters", Inside)?.GetValue(world) ?? throw new MissingFieldException(nameof(JWorld), "arbiters");
            var shards = table.GetType().GetField("dictionaries", Inside)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[]
                ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
            object sorted = typeof(JWorld).GetField("sortedContacts", Inside)?.GetValue(world) ?? throw new MissingFieldException(nameof(JWorld), "sortedContacts");
            PropertyInfo capacity = sorted.GetType().GetProperty("Capacity") is { PropertyType.Name: nameof(Int32) } found
                ? found : throw new MissingMemberException(sorted.GetType().Name, "Capacity");
            room = new WorldRoom(shards, sorted, capacity);
            Rooms.Add(world, room);
        }
        return room;
    }
}
