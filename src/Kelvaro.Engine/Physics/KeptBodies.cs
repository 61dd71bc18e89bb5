using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Kelvaro.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Library bodies kept while their objects are switched off, so a pooled coin, hitbox or enemy half that comes back
/// takes its old body instead of a new one (each new body is an object with its own sets, so a crowd spawning and
/// despawning made garbage all the time). A switched-off object's body is removed from the world as before (out of the
/// simulation and the broad phase, its contacts and joints gone); only the emptied body object is kept. Taking it back
/// does what making a body does, step for step: a fresh slot in the library's body memory, the body appended to the
/// world's bodies, an island from the world's pool made active, and the settings a new body starts with. So the world
/// sees the same sequence as with a new body and steps the same. The library keeps these parts internal; they are
/// reached by name, and a library that names them otherwise makes new bodies again (said once in the log).
/// </summary>
internal static class KeptBodies
{
    private static bool _unavailable;
    private static bool _shapeNumbersUnavailable;

    /// <summary>
    /// A body for an object made switched off (a pooled copy's death halves), made ahead and emptied as a removed
    /// body is, so the object's first switch-on takes it back like any return instead of making one in the middle of
    /// play. Null when the library's body making is not where it was (then the first switch-on makes one).
    /// </summary>
    public static JRigidBody? MakeAhead(JWorld world)
    {
        if (_unavailable || world.IsDisposed)
        {
            return null;
        }
        try
        {
            // The library makes a body straight into its world's memory; made ahead, it is made on a slot of its own
            // that is never stepped, and then holds no memory, as a body taken out of its world.
            lock (Slot)
            {
                JRigidBody body = NewBody(Slot.Handle, world);
                SetHandle(body, JHandle<RigidBodyData>.Zero);
                return body;
            }
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's bodies are not made as they were ({e.Message}); switched-off objects get new bodies.");
            return null;
        }
    }

    /// <summary>The memory a body made ahead is made on; one for the process, never stepped.</summary>
    private sealed class MakingSlot
    {
        public readonly JHandle<RigidBodyData> Handle;

        public MakingSlot()
        {
            // A handle is the address of the place that holds the address of the body's data.
            nint block = Marshal.AllocHGlobal(16 + Unsafe.SizeOf<RigidBodyData>());
            Marshal.WriteIntPtr(block, block + 16);
            Handle = Unsafe.As<nint, JHandle<RigidBodyData>>(ref block);
        }
    }

    private static readonly MakingSlot Slot = new();

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern JRigidBody NewBody(JHandle<RigidBodyData> handle, JWorld world);

    /// <summary>Whether a kept body can go back into this world.</summary>
    public static bool CanReturn(JWorld world, JRigidBody? kept)
        => kept is not null && !_unavailable && ReferenceEquals(kept.World, world) && !world.IsDisposed && kept.Handle.IsZero;

    /// <summary>A body for the world: the kept one back when it can be, otherwise a new one.</summary>
    public static JRigidBody Take(JWorld world, JRigidBody? kept)
    {
        if (!CanReturn(world, kept) || !Check(world, kept!))
        {
            return world.CreateRigidBody();
        }
        JRigidBody body = kept!;
        // Removing a body leaves its shape list as it was; the shapes were taken out of the broad phase.
        ShapesOf(body).Clear();
        // Emptied one by one, the sets would hand out their freed slots in the order of the last life, and the
        // library walks them (removing a body's contacts in that order orders its contact memory): cleared, they
        // fill in order as a new body's do.
        LibraryRoom.ContactsOf(body).Clear();
        ConstraintsOf(body).Clear();
        LibraryRoom.ConnectionsOf(body).Clear();
        // As the library's own body making: memory, the world's set, then a first island of its own.
        SetHandle(body, MemoryOf(world).Allocate(active: true, clear: true));
        ref RigidBodyData data = ref body.Data;
        data.IsActive = true;
        data.Orientation = JQuaternion.Identity;
        ResetToNew(body);
        // A new body takes a number from the library's one counter for bodies, shapes and joints; the shapes and
        // joints made after it are numbered on from there, and those numbers order the library's contact pairs.
        // The kept body keeps its number, but takes one all the same so everything made later is numbered as before.
        _ = JWorld.RequestId();
        BodySetOf(world).Add(body, active: true);
        Island island = LibraryRoom.IslandPoolOf(world).TryPop(out Island? spare) ? spare : new Island();
        MarkedAsActive(island) = true;
        NeedsUpdate(island) = false;
        IslandsOf(world).Add(island, active: true);
        IslandOf(body) = island;
        LibraryRoom.BodiesOf(island).Add(body);
        AddToActiveList(world, island);
        return body;
    }

    /// <summary>
    /// Gives kept shapes, out of the simulation, the numbers new shapes built in their place would take: each the next
    /// of the library's counter, a placed shape's own shape before its placing (the order they are made in). False,
    /// with nothing changed, when the library's shapes keep their number otherwise; then new shapes are built.
    /// </summary>
    public static bool Renumber(List<RigidBodyShape> shapes)
    {
        if (_shapeNumbersUnavailable)
        {
            return false;
        }
        try
        {
            foreach (RigidBodyShape shape in shapes)
            {
                _ = ShapeIdOf(shape);
            }
        }
        catch (MissingMemberException e)
        {
            _shapeNumbersUnavailable = true;
            Log.Warning("Physics", $"The physics library's shapes keep their numbers elsewhere ({e.Message}); returning objects get new shapes.");
            return false;
        }
        foreach (RigidBodyShape shape in shapes)
        {
            if (shape is TransformedShape placed)
            {
                ShapeIdOf(placed.OriginalShape) = JWorld.RequestId();
            }
            ShapeIdOf(shape) = JWorld.RequestId();
        }
        return true;
    }

    /// <summary>Reaches every library part a return touches before changing anything, once.</summary>
    private static bool Check(JWorld world, JRigidBody body)
    {
        try
        {
            _ = MemoryOf(world);
            _ = BodySetOf(world);
            _ = IslandsOf(world);
            _ = LibraryRoom.IslandPoolOf(world);
            _ = IslandOf(body);
            _ = ShapesOf(body);
            _ = ConstraintsOf(body);
            _ = LibraryRoom.ContactsOf(body);
            _ = LibraryRoom.ConnectionsOf(body);
            _ = Restitution(body);
            _ = Friction(body);
            _ = SleepTime(body);
            _ = IslandMarker(body);
            _ = LinearThreshold(body);
            _ = AngularThreshold(body);
            _ = DeactivationTime(body);
            _ = LinearDamping(body);
            _ = AngularDamping(body);
            _ = ForceOf(body);
            _ = TorqueOf(body);
            _ = InverseInertia(body);
            _ = InverseMass(body);
            _ = Ccd(body);
            SetHandle(body, JHandle<RigidBodyData>.Zero);
            return true;
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's bodies are not built as they were ({e.Message}); switched-off objects get new bodies.");
            return false;
        }
    }

    /// <summary>The settings a new library body starts with (its tag stays: it names our side of the body).</summary>
    private static void ResetToNew(JRigidBody body)
    {
        Restitution(body) = 0f;
        Friction(body) = 0.2f;
        SleepTime(body) = 0f;
        IslandMarker(body) = 0;
        LinearThreshold(body) = 0.1f;
        AngularThreshold(body) = 0.1f;
        DeactivationTime(body) = 1f;
        LinearDamping(body) = 0.998f;
        AngularDamping(body) = 0.995f;
        ForceOf(body) = JVector.Zero;
        TorqueOf(body) = JVector.Zero;
        Ccd(body) = false;
        body.AffectedByGravity = true;
        InverseInertia(body) = JSymmetricMatrix.Identity;
        InverseMass(body) = 1f;
        // Also turns the unit inertia into the world inertia in the body's fresh memory, as a new body's does.
        SetDefaultMassInertia(body);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> MemoryOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JRigidBody> BodySetOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(JWorld world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool MarkedAsActive(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NeedsUpdate")]
    private static extern ref bool NeedsUpdate(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Handle")]
    private static extern void SetHandle(JRigidBody body, JHandle<RigidBodyData> handle);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetDefaultMassInertia")]
    private static extern void SetDefaultMassInertia(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "restitution")]
    private static extern ref float Restitution(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "friction")]
    private static extern ref float Friction(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int IslandMarker(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdLinearSq")]
    private static extern ref float LinearThreshold(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdAngularSq")]
    private static extern ref float AngularThreshold(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float DeactivationTime(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "linearDampingMultiplier")]
    private static extern ref float LinearDamping(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "angularDampingMultiplier")]
    private static extern ref float AngularDamping(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "force")]
    private static extern ref JVector ForceOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "torque")]
    private static extern ref JVector TorqueOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseInertia")]
    private static extern ref JSymmetricMatrix InverseInertia(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseMass")]
    private static extern ref float InverseMass(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enableCcd")]
    private static extern ref bool Ccd(JRigidBody body);
}
