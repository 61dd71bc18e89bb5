using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kelvaro.Engine.Physics;

/// <summary>When the simulation spreads a step over several threads.</summary>
public enum PhysicsThreading
{
    /// <summary>Several threads once enough bodies are awake (<see cref="PhysicsWorld.MultithreadedFromActiveBodies"/>).</summary>
    Auto = 0,
    SingleThreaded = 1,
    Multithreaded = 2,
}

/// <summary>
/// The world's physics: bodies, colliders, joints, queries and the contact and trigger callbacks. One physics step
/// runs in the fixed segment of each frame at the fixed delta (<see cref="FramePhase.PhysicsStep"/>):
/// <list type="number">
/// <item>gameplay's changes go in: transforms set by hand teleport their bodies, kinematic moves become velocities,
/// colliders moved with their objects follow;</item>
/// <item>the simulation steps (on several threads when it pays);</item>
/// <item>dynamic bodies write their poses to their transforms;</item>
/// <item>contact callbacks, then trigger callbacks, on the main thread, ordered by the colliders' registration
/// order, so the same run gives the same calls.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld : IWorldModule<PhysicsWorld>, IBroadPhaseFilter, ITransformWatcher
{
    public const string StepSystemName = "Physics";

    /// <summary>How far a kinematic body set by its transform may move in one step and still be swept, not teleported.</summary>
    private const float KinematicSweepLimit = 2f;

    private const uint AnyContact = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Joint> _joints = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly Dictionary<long, PairState> _touching = new(256);
    private readonly Dictionary<long, PairState> _overlapping = new(64);
    private readonly PairOrder _touchingOrder = new(triggers: false);
    private readonly PairOrder _overlappingOrder = new(triggers: true);
    private int _orderPass;
    private readonly List<PairState> _ending = [];
    private readonly List<PairState> _endingNow = [];
    // Touching and trigger pairs are pooled apart: a touching pair's records keep their collision records (and their
    // contact lists) for the next touching pair, which a trigger pair would never use.
    private readonly Stack<PairState> _pairPool = new();
    private readonly Stack<PairState> _triggerPairPool = new();
    private int _pairsMade;
    private int _roomForBodies;
    private int _triggerPairsMade;
    private readonly PairSpares _spares = new();
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _rebind = [];
    private readonly List<Arbiter> _droppedArbiters = [];

    // What a step looks at: only what moved or changed, so idle geometry costs nothing. Colliders and bodies join the
    // queues when their transforms or layers change or their settings do; a step adds the bodies the simulation has
    // awake, and those that stopped in the step before (so their previous pose catches up with their last one).
    private readonly List<Collider> _queuedColliders = [];
    private readonly List<Collider> _syncing = [];
    private readonly List<Rigidbody> _queuedBodies = [];
    private readonly List<Rigidbody> _pushBodies = [];
    private readonly List<Rigidbody> _pullBodies = [];
    private readonly List<Rigidbody> _settling = [];
    private readonly List<Rigidbody> _settled = [];
    private readonly List<Collider> _moved = [];
    private readonly List<Collider> _triggers = [];
    /// <summary>
    /// The listeners each call walks, copied from its collider's, one list a depth of calls made inside calls: a
    /// callback that adds or removes components fills its collider's list again, and the walk goes on undisturbed.
    /// </summary>
    private readonly List<List<(Component Component, ListenerCalls Calls)>> _listenerWalks = [[], [], [], []];
    private bool _triggersChanged = true;
    private int _listPass;
    private int _movedStep;
    private int _layersVersion = -1;
    private int _dispatchDepth;
    private bool _flushingExits;
    private readonly List<(PairState Pair, Collider By)> _deferredExits = [];
    private int _nextColliderId;
    private int _nextBodyId;
    private int _stamp;
    private readonly ContactOrder _contactOrder;

    private PhysicsWorld(World world)
    {
        _world = world;
        Jitter = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
            BroadPhaseFilter = this,
            // The library's regular solver takes contacts in the order its threads reached them, so a busy level
            // stepped on several threads came out differently in every run and a recorded crowd did not replay.
            SolveMode = SolveMode.Deterministic,
        };
        SeedBroadPhase(Jitter.DynamicTree, world.Seed);
        _contactOrder = new ContactOrder(Jitter);
        _rayPre = RayPre;
        _sweepPre = SweepPre;
        world.AddSystem(FramePhase.PhysicsStep, StepSystemName, Step);
    }

    /// <summary>
    /// The library's broad phase widens each moving box by a random share of its velocity, from an unseeded
    /// generator; the boxes shape its tree, and the tree's node numbers decide in which order new contacts are found.
    /// That order changes what the solver answers for a body that meets two others in the same step. The generator is
    /// replaced by one seeded from the world's seed; a library without that field is logged and left. (The library
    /// also files its candidate pairs by the process's randomised hash: <see cref="ContactOrder"/> takes them in the
    /// order of their shapes' ids instead.)
    /// </summary>
    internal static bool SeedBroadPhase(DynamicTree tree, int seed)
    {
        System.Reflection.FieldInfo? field = typeof(DynamicTree).GetField("random", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field is null || field.FieldType != typeof(Random))
        {
            Diagnostics.Log.Warning("Physics", "The physics library's broad phase has no random generator to seed: runs may not replay exactly.");
            return false;
        }
        field.SetValue(tree, new Random(seed));
        return true;
    }

    public PhysicsLayers Layers { get; } = new();

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToNumerics();
        set => Jitter.Gravity = value.ToJitter();
    }

    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Auto;

    /// <summary>Whether bodies made from now on get room ahead in the library's own collections (see <see cref="LibraryRoom"/>); off only to check that the room changes nothing.</summary>
    internal bool MakesLibraryRoom { get; set; } = true;

    /// <summary>Whether switched-off objects keep their library bodies for their return (see <see cref="KeptBodies"/>);
    /// off only to check that a kept body steps like a new one.</summary>
    internal bool KeepsBodies { get; set; } = true;

    /// <summary>Whether a step finds its contacts in the order of their shapes' ids (see <see cref="ContactOrder"/>);
    /// off only to show the library's own order.</summary>
    internal bool FindsContactsInOrder { get => _contactOrder.Enabled; set => _contactOrder.Enabled = value; }

    /// <summary>With <see cref="PhysicsThreading.Auto"/>, a step runs on several threads from this many awake bodies on.</summary>
    public int MultithreadedFromActiveBodies { get; set; } = 200;

    /// <summary>Whether the last step ran on several threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    /// <summary>
    /// How far the frame has got past the last physics step, as a fraction of the fixed delta: the renderer draws an
    /// interpolated body at <see cref="Rigidbody.GetInterpolatedPose"/> with this value.
    /// </summary>
    public float InterpolationAlpha => Math.Clamp((float)(_world.Time.FixedAccumulator / Math.Max(_world.Time.FixedDeltaTime, 1e-6f)), 0f, 1f);

    /// <summary>How close two colliders' shapes may be and still count as touching when the library reports no contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Colliders in the simulation, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Pairs touching after the last step (for the debug overlay and tests).</summary>
    public int TouchingPairCount => _touching.Count;

    public int OverlappingPairCount => _overlapping.Count;

    internal JWorld Jitter { get; }

    public static PhysicsWorld Create(World world) => new(world);

    /// <summary>The frame system: one step at the world's fixed delta.</summary>
    public void Step() => Simulate(_world.Time.FixedDeltaTime);

    /// <summary>Runs one step of <paramref name="dt"/> seconds with its callbacks.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        PushChanges(dt);
        bool multi = Threading switch
        {
            PhysicsThreading.Multithreaded => true,
            PhysicsThreading.SingleThreaded => false,
            _ => Jitter.RigidBodies.ActiveCount >= MultithreadedFromActiveBodies,
        };
        LastStepMultithreaded = multi;
        _contactOrder.Multithreaded = multi;
        try
        {
            Jitter.Step(dt, multi);
        }
        finally
        {
            _contactOrder.StepSearched();
        }
        StepCount++;
        PullPoses();
        CollectContacts();
        Dispatch(_touching);
        CollectOverlaps();
        Dispatch(_overlapping);
    }

    /// <summary>Whether the two colliders are touching (contacts) after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => a.Physics == this && b.Physics == this && _touching.ContainsKey(Key(a, b));

    /// <summary>Whether a trigger and a collider overlap after the last step.</summary>
    public bool AreOverlapping(Collider a, Collider b) => a.Physics == this && b.Physics == this && _overlapping.ContainsKey(Key(a, b));

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Runs on worker threads during a multithreaded step: reads only, nothing changes during a step.
        if (_contactOrder.Refuses || proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return false;
        }
        // Pairs the library would skip right after this answer (nothing awake, or nothing dynamic) are refused before
        // the two look-ups: idle geometry then costs the broad phase next to nothing.
        ref RigidBodyData da = ref sa.RigidBody.Data;
        ref RigidBodyData db = ref sb.RigidBody.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
        {
            return false;
        }
        if (ColliderOf(sa) is not Collider a || ColliderOf(sb) is not Collider b)
        {
            return false;
        }
        return !a.IsTrigger && !b.IsTrigger && Layers.Collides(a.Layer, b.Layer);
    }

    /// <summary>
    /// The collider a shape in the simulation belongs to, or null for none of ours. Found through the shape's body,
    /// which names its own collider (a static one) or its few colliders (a body's), so the hot passes look nothing
    /// up in a table; the table answers what the body cannot.
    /// </summary>
    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        switch (shape.RigidBody?.Tag)
        {
            case Collider single when single.Physics == this:
                return single;
            case Rigidbody rb when rb.Physics == this:
                List<Collider> colliders = rb.Colliders;
                for (int i = 0; i < colliders.Count; i++)
                {
                    List<RigidBodyShape> shapes = colliders[i].Shapes;
                    for (int k = 0; k < shapes.Count; k++)
                    {
                        if (ReferenceEquals(shapes[k], shape))
                        {
                            return colliders[i];
                        }
                    }
                }
                break;
        }
        return _byShape.TryGetValue(shape.ShapeId, out Collider? c) ? c : null;
    }

    internal void Register(Collider c)
    {
        c.Physics = this;
        c.Id = ++_nextColliderId;
        _colliders.Add(c);
        // The lists a step fills with colliders grow with the world, here, not in the middle of a step.
        int colliders = _colliders.Count;
        _queuedColliders.EnsureCapacity(colliders);
        _syncing.EnsureCapacity(colliders);
        _moved.EnsureCapacity(colliders);
        _triggers.EnsureCapacity(colliders);
        c.ListeningComponents.EnsureCapacity(ListenersPerCollider);
        _triggersChanged |= c.IsTrigger;
        c.Transform.Watcher = this;
        Bind(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Physics != this)
        {
            return;
        }
        EndPairsOf(c);
        Unbind(c);
        _colliders.Remove(c);
        _triggersChanged |= c.IsTrigger;
        c.Physics = null;
    }

    internal void ColliderChanged(Collider c, bool rebuild)
    {
        if (c.Physics != this)
        {
            return;
        }
        if (rebuild && Reshape(c, c.PlacedRelative, c.PlacedScale))
        {
            QueueCollider(c);
        }
        else if (rebuild)
        {
            Unbind(c);
            Bind(c);
        }
        else
        {
            NoteColliderHere(c, arriving: false);
            c.JitterBody?.ClearContactCache();
            QueueCollider(c);
            _triggersChanged = true;
        }
    }

    /// <summary>
    /// Resizes a collider's shapes in place when they keep their kind (a growing blade resizes every frame: new
    /// shapes each time would be garbage every frame), with what a rebuild does besides: the shapes' contacts go
    /// (and are found afresh), the broad phase takes the new bounds now, the body its new mass. False when the
    /// shapes must be built anew.
    /// </summary>
    private bool Reshape(Collider c, Matrix4x4 relative, Vector3 scale)
    {
        if (c.JitterBody is not { } jb || !c.TryReshape(relative, scale))
        {
            return false;
        }
        _droppedArbiters.Clear();
        foreach (Arbiter arbiter in jb.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            foreach (RigidBodyShape s in c.Shapes)
            {
                if (cd.Key.Key1 == s.ShapeId || cd.Key.Key2 == s.ShapeId)
                {
                    _droppedArbiters.Add(arbiter);
                    break;
                }
            }
        }
        foreach (Arbiter arbiter in _droppedArbiters)
        {
            Jitter.Remove(arbiter);
        }
        _droppedArbiters.Clear();
        foreach (RigidBodyShape s in c.Shapes)
        {
            Jitter.DynamicTree.Update(s);
        }
        c.Body?.UpdateMass();
        c.PlacedRelative = relative;
        c.PlacedScale = scale;
        NoteColliderMoved(c);
        return true;
    }

    /// <summary>Puts a collider on the list of changes the next step takes in.</summary>
    internal void QueueCollider(Collider c)
    {
        if (!c.Queued && c.Physics == this)
        {
            c.Queued = true;
            _queuedColliders.Add(c);
        }
    }

    /// <summary>Puts a body on the list of bodies the next step looks at, awake or not.</summary>
    internal void QueueBody(Rigidbody rb)
    {
        if (!rb.Queued && rb.Physics == this)
        {
            rb.Queued = true;
            _queuedBodies.Add(rb);
        }
    }

    void ITransformWatcher.TransformChanged(Transform transform) => QueuePhysicsOf(transform);

    void ITransformWatcher.LayerChanged(Transform transform)
    {
        // Queries read the layer as it is: they see the change at once, not at the next step.
        IReadOnlyList<Component> components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Physics == this)
            {
                NoteColliderHere(c, arriving: false);
            }
        }
        QueuePhysicsOf(transform);
    }

    private void QueuePhysicsOf(Transform transform)
    {
        IReadOnlyList<Component> components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider c:
                    QueueCollider(c);
                    break;
                case Rigidbody rb:
                    QueueBody(rb);
                    break;
            }
        }
    }

    internal void RegisterBody(Rigidbody rb)
    {
        rb.Physics = this;
        rb.Id = ++_nextBodyId;
        MakeRoomForBodies(_bodies.Count + 1);
        JRigidBody jb = KeptBodies.Take(Jitter, rb.KeptBody);
        rb.KeptBody = null;
        if (MakesLibraryRoom)
        {
            LibraryRoom.MakeFor(Jitter, jb, _bodies.Count + 1);
        }
        jb.Tag = rb;
        rb.Jitter = jb;
        Transform t = rb.Transform;
        Quaternion rot = t.Rotation;
        jb.Orientation = rot.ToJitter();
        jb.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, rot)).ToJitter();
        rb.ApplySettings();
        rb.SyncedVersion = t.Version;
        rb.PreviousPosition = t.Position;
        rb.PreviousRotation = rot;
        _bodies.Add(rb);
        t.Watcher = this;
        QueueBody(rb);
        RebindBelow(rb);
        rb.UpdateMass();
    }

    /// <summary>
    /// Makes ahead the library body of a body whose object is made switched off (a pooled copy's death halves, made
    /// with the copy and first thrown when it dies), so its first switch-on takes a kept body back like every later
    /// one instead of making a body and its room in the middle of play.
    /// </summary>
    internal void MakeAhead(Rigidbody rb)
    {
        if (!KeepsBodies || rb.KeptBody is not null || rb.Physics is not null)
        {
            return;
        }
        rb.KeptBody = KeptBodies.MakeAhead(Jitter);
        rb.Colliders.EnsureCapacity(4);
        if (rb.KeptBody is not null && MakesLibraryRoom)
        {
            LibraryRoom.MakeAhead(Jitter, rb.KeptBody);
        }
    }

    /// <summary>
    /// Makes ahead the shapes of a collider whose object is made switched off, in both the forms a return takes
    /// (bare at its body's centre and placed off it, as on a parent's body), and the body it has while no body holds
    /// it. They stand in for new shapes at the first switch-on and take new shapes' numbers then. Only colliders
    /// whose shapes are taken back in place (boxes, spheres, capsules).
    /// </summary>
    internal void MakeAhead(Collider c)
    {
        if (!KeepsBodies || c.Physics is not null || c.KeptShapes.Count > 0 || c is not (BoxCollider or SphereCollider or CapsuleCollider))
        {
            return;
        }
        c.KeptStaticBody ??= KeptBodies.MakeAhead(Jitter);
        if (c.KeptStaticBody is not null && MakesLibraryRoom)
        {
            LibraryRoom.MakeForStatic(c.KeptStaticBody);
        }
        Vector3 scale = c.Transform.LossyScale;
        c.BuildShapes(c.KeptShapes, Matrix4x4.Identity, scale);
        c.KeptFromBody = false;
        c.Shapes.EnsureCapacity(c.KeptShapes.Count);
        c.ListeningComponents.EnsureCapacity(ListenersPerCollider);
        if (c.KeptShapes.Count == 1 && c.SpareShapes.Count == 0)
        {
            c.BuildShapes(c.SpareShapes, Matrix4x4.CreateTranslation(Vector3.One), scale);
        }
    }

    /// <summary>
    /// The lists a step fills with bodies, and the pair records, collision records and point lists pairs take, grow
    /// with the world's bodies, here, not in the middle of a step when a crowd presses closer than it did before.
    /// The room grows in steps, to twice the bodies it had room for: the pair tables are made anew at the size
    /// asked (they do not double as lists do), and made for every body beyond the most the world ever held, they
    /// were copied whole at each one while a spawner brought more enemies than before.
    /// </summary>
    private void MakeRoomForBodies(int bodies)
    {
        if (bodies <= _roomForBodies)
        {
            return;
        }
        bodies = Math.Max(bodies, 2 * _roomForBodies);
        _roomForBodies = bodies;
        _queuedBodies.EnsureCapacity(bodies);
        _pushBodies.EnsureCapacity(bodies);
        _pullBodies.EnsureCapacity(bodies);
        _settling.EnsureCapacity(bodies);
        _settled.EnsureCapacity(bodies);
        // The pools take back every record given out (those made beyond the room too) without growing in a step.
        _pairPool.EnsureCapacity(2 * PairsPerBody * bodies);
        _triggerPairPool.EnsureCapacity(2 * TriggerPairsPerBody * bodies);
        _touching.EnsureCapacity(2 * PairsPerBody * bodies);
        _overlapping.EnsureCapacity(2 * TriggerPairsPerBody * bodies);
        for (; _pairsMade < PairsPerBody * bodies; _pairsMade++)
        {
            _pairPool.Push(new PairState(0, null!, null!, trigger: false, _spares));
        }
        for (; _triggerPairsMade < TriggerPairsPerBody * bodies; _triggerPairsMade++)
        {
            _triggerPairPool.Push(new PairState(0, null!, null!, trigger: true, _spares));
        }
        _spares.MakeRoom(CollisionRecordsPerBody * bodies, PointListsPerBody * bodies);
    }

    /// <summary>
    /// Pair records made ahead for each body: a crowd of fifty pressed on the hero touches about four pairs a body,
    /// and overlaps about two trigger pairs a body (hitboxes, attack areas, zones); a touching pair heard by both
    /// sides takes two collision records and a point list, and a crowd pressed hard hears up to four pairs a body.
    /// </summary>
    internal const int PairsPerBody = 4;

    /// <summary>Components heard by one collider before its list grows: an enemy's hitbox hears its enemy's few.</summary>
    internal const int ListenersPerCollider = 4;

    internal const int TriggerPairsPerBody = 2;

    internal const int CollisionRecordsPerBody = 8;

    internal const int PointListsPerBody = 4;

    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb.Physics != this)
        {
            return;
        }
        foreach (Joint j in _joints)
        {
            if (j.Owner == rb || j.ConnectedBody == rb)
            {
                j.RemoveFromSimulation(freeBodies: false);
            }
        }
        _rebind.Clear();
        _rebind.AddRange(rb.Colliders);
        SortById(_rebind);
        foreach (Collider c in _rebind)
        {
            Unbind(c);
        }
        Jitter.Remove(rb.Jitter!);
        // Switched off, not destroyed: the emptied body waits for the object to come back.
        rb.KeptBody = KeepsBodies && !rb.IsDestroyed ? rb.Jitter : null;
        rb.Jitter = null;
        rb.Physics = null;
        _bodies.Remove(rb);
        foreach (Collider c in _rebind)
        {
            if (c.Physics == this)
            {
                Bind(c);
            }
        }
        _rebind.Clear();
    }

    /// <summary>Makes the body's library body anew, keeping its pose, motion and joints.</summary>
    internal void RemakeBody(Rigidbody rb)
    {
        if (rb.Physics != this || rb.Jitter is null)
        {
            return;
        }
        Vector3 v = rb.Velocity;
        Vector3 w = rb.AngularVelocity;
        PushTransform(rb);
        UnregisterBody(rb);
        RegisterBody(rb);
        rb.Velocity = v;
        rb.AngularVelocity = w;
        rb.WakeUp();
    }

    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.Physics == this)
        {
            RebindBelow(rb);
            rb.UpdateMass();
        }
    }

    /// <summary>Takes a body's transform as its new pose at once (a teleport).</summary>
    internal void PushTransform(Rigidbody rb)
    {
        if (rb.Jitter is null)
        {
            return;
        }
        Transform t = rb.Transform;
        Quaternion rot = t.Rotation;
        rb.Jitter.Orientation = rot.ToJitter();
        rb.Jitter.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, rot)).ToJitter();
        rb.SyncedVersion = t.Version;
        if (!rb.IsKinematic)
        {
            rb.Jitter.SetActivationState(true);
        }
        NoteBodyMoved(rb);
    }

    internal void RegisterJoint(Joint j)
    {
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
        }
    }

    internal void UnregisterJoint(Joint j)
    {
        j.RemoveFromSimulation();
        _joints.Remove(j);
    }

    private static Rigidbody? FindBody(Collider c, PhysicsWorld physics)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.Physics == physics && rb.Jitter is not null)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private static Matrix4x4 Pose(Transform t)
        => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    private static Matrix4x4 RelativeTo(Collider c, Rigidbody rb)
    {
        Matrix4x4.Invert(Pose(rb.Transform), out Matrix4x4 inv);
        return Pose(c.Transform) * inv * Matrix4x4.CreateTranslation(-rb.CenterOfMass);
    }

    private void Bind(Collider c)
    {
        Rigidbody? rb = FindBody(c, this);
        JRigidBody jb;
        Matrix4x4 relative;
        if (rb is not null)
        {
            c.Body = rb;
            rb.Colliders.Add(c);
            jb = rb.Jitter!;
            relative = RelativeTo(c, rb);
        }
        else
        {
            jb = KeptBodies.Take(Jitter, c.KeptStaticBody);
            c.KeptStaticBody = null;
            jb.MotionType = MotionType.Static;
            if (MakesLibraryRoom)
            {
                LibraryRoom.MakeForStatic(jb);
            }
            jb.Position = c.Transform.Position.ToJitter();
            jb.Orientation = c.Transform.Rotation.ToJitter();
            // A static collider has a body of its own: the body names it (see ColliderOf).
            jb.Tag = c;
            c.StaticBody = jb;
            relative = Matrix4x4.Identity;
        }
        c.Shapes.Clear();
        Vector3 scale = c.Transform.LossyScale;
        if (!TakeKeptShapes(c, onBody: rb is not null, relative, scale))
        {
            c.BuildShapes(c.Shapes, relative, scale);
        }
        c.KeptShapes.Clear();
        foreach (RigidBodyShape s in c.Shapes)
        {
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            _byShape[s.ShapeId] = c;
        }
        if (rb is not null && !rb.IsKinematic && c is MeshCollider)
        {
            Diagnostics.Log.Warning("Physics", $"Mesh collider on '{c.Name}' is on a dynamic body; mesh colliders are for static and kinematic bodies.");
        }
        rb?.UpdateMass();
        c.PlacedVersion = c.Transform.Version;
        c.PlacedLayer = c.Layer;
        c.PlacedRelative = relative;
        c.PlacedScale = c.Transform.LossyScale;
        NoteColliderHere(c, arriving: true);
        // New or rebuilt: the next trigger pass judges its overlaps afresh.
        QueueCollider(c);
    }

    /// <summary>
    /// Puts the collider's kept shapes back in its shapes, at its size and place as they are now; false when there are
    /// none or they no longer fit (then new ones are built). A pooled enemy coming back takes its old shapes instead
    /// of making new ones, so a crowd that dies and respawns makes no garbage for them.
    /// </summary>
    private bool TakeKeptShapes(Collider c, bool onBody, in Matrix4x4 relative, Vector3 scale)
    {
        if (c.KeptShapes.Count == 0)
        {
            return false;
        }
        c.Shapes.AddRange(c.KeptShapes);
        // A box taken off a body and put back on one (an attack area switched on for every swing) has always gone
        // back as it was, with its old numbers.
        if (onBody && c.KeptFromBody && c.TryReshape(relative, scale))
        {
            return true;
        }
        // Every other return used to build new shapes, and each new shape takes the next number of the library's one
        // counter for shapes, bodies and joints; shape numbers order the contact pairs. A kept shape stands in for a
        // new one by taking the number the new one would have had, so everything made later is numbered as before.
        if (KeepsBodies && c.TryTakeBack(relative, scale) && KeptBodies.Renumber(c.Shapes))
        {
            return true;
        }
        c.Shapes.Clear();
        if (!KeepsBodies || c.KeptShapes.Count != 1)
        {
            return false;
        }
        // A collider that goes back and forth between a place where its shape sits bare and one where it is placed
        // off its body's centre (an enemy's attack area, static while the enemy's body is off, on the body again when
        // it comes back) keeps the shape of the other form too.
        if (c.SpareShapes.Count == 1)
        {
            c.Shapes.Add(c.SpareShapes[0]);
            if (c.TryTakeBack(relative, scale) && KeptBodies.Renumber(c.Shapes))
            {
                c.SpareShapes[0] = c.KeptShapes[0];
                return true;
            }
            c.Shapes.Clear();
        }
        c.SpareShapes.Clear();
        c.SpareShapes.Add(c.KeptShapes[0]);
        return false;
    }

    private void Unbind(Collider c)
    {
        NoteColliderHere(c, arriving: false);
        JRigidBody? jb = c.JitterBody;
        if (jb is not null)
        {
            foreach (RigidBodyShape s in c.Shapes)
            {
                _byShape.Remove(s.ShapeId);
                if (c.StaticBody is null)
                {
                    jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }
            c.KeptShapes.Clear();
            c.KeptFromBody = c.StaticBody is null;
            if (c.StaticBody is not null)
            {
                Jitter.Remove(c.StaticBody);
                bool keep = KeepsBodies && !c.IsDestroyed;
                c.KeptStaticBody = keep ? c.StaticBody : null;
                if (keep)
                {
                    c.KeptShapes.AddRange(c.Shapes);
                }
            }
            else
            {
                c.KeptShapes.AddRange(c.Shapes);
            }
        }
        c.Shapes.Clear();
        Rigidbody? rb = c.Body;
        rb?.Colliders.Remove(c);
        c.Body = null;
        c.StaticBody = null;
        rb?.UpdateMass();
    }

    private void RebindBelow(Rigidbody rb)
    {
        _rebind.Clear();
        foreach (Collider c in _colliders)
        {
            if (c.Body != rb && FindBody(c, this) == rb)
            {
                _rebind.Add(c);
            }
            else if (c.Body == rb)
            {
                _rebind.Add(c);
            }
        }
        foreach (Collider c in _rebind)
        {
            Unbind(c);
            Bind(c);
        }
        _rebind.Clear();
    }

    /// <summary>
    /// Takes every transform change made since the last step into the simulation now (it happens by itself at the start
    /// of each step). Call it before querying geometry that was moved in code this frame.
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _queuedBodies.Count; i++)
        {
            Rigidbody rb = _queuedBodies[i];
            if (rb.Physics == this && rb.Transform.Version != rb.SyncedVersion)
            {
                PushTransform(rb);
            }
        }
        SyncColliders();
    }

    /// <summary>
    /// The bodies a step looks at: those the simulation has awake, those gameplay changed since the last step (when
    /// <paramref name="takeQueue"/>), and those of <paramref name="also"/>. Every other body is asleep, untouched and
    /// at rest since before the last step, so looking at it would change nothing.
    /// </summary>
    private void ListBodies(List<Rigidbody> into, List<Rigidbody> also, bool takeQueue)
    {
        _listPass++;
        into.Clear();
        ReadOnlySpan<JRigidBody> awake = Jitter.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is Rigidbody rb)
            {
                ListBody(into, rb);
            }
        }
        if (takeQueue)
        {
            for (int i = 0; i < _queuedBodies.Count; i++)
            {
                Rigidbody rb = _queuedBodies[i];
                rb.Queued = false;
                ListBody(into, rb);
            }
            _queuedBodies.Clear();
        }
        for (int i = 0; i < also.Count; i++)
        {
            ListBody(into, also[i]);
        }
    }

    private void ListBody(List<Rigidbody> into, Rigidbody rb)
    {
        if (rb.ListedStep != _listPass && rb.Physics == this && rb.Jitter is not null)
        {
            rb.ListedStep = _listPass;
            into.Add(rb);
        }
    }

    private void PushChanges(float dt)
    {
        _settled.Clear();
        _settled.AddRange(_settling);
        _settling.Clear();
        ListBodies(_pushBodies, _settled, takeQueue: true);
        foreach (Rigidbody rb in _pushBodies)
        {
            Transform t = rb.Transform;
            JRigidBody jb = rb.Jitter!;
            rb.PreviousPosition = rb.Position;
            rb.PreviousRotation = rb.Rotation;
            if (t.Version != rb.SyncedVersion)
            {
                if (rb.IsKinematic && !rb.HasMoveTarget && !rb.HasRotationTarget
                    && Vector3.DistanceSquared(t.Position, rb.Position) < KinematicSweepLimit * KinematicSweepLimit)
                {
                    // A kinematic body set by its transform (an agent walking it, a tween) is swept there over the
                    // step like a kinematic move, so it pushes what it meets and keeps its contacts; a long jump is
                    // a teleport.
                    rb.MoveTarget = t.Position;
                    rb.HasMoveTarget = true;
                    rb.RotationTarget = t.Rotation;
                    rb.HasRotationTarget = true;
                    rb.SyncedVersion = t.Version;
                }
                else
                {
                    PushTransform(rb);
                }
            }
            if (rb.IsKinematic || rb.HasMoveTarget || rb.HasRotationTarget)
            {
                JVector v = rb.IsKinematic ? JVector.Zero : jb.Velocity;
                JVector w = rb.IsKinematic ? JVector.Zero : jb.AngularVelocity;
                if (!rb.IsKinematic)
                {
                    rb.SavedMotion = (jb.Velocity, jb.AngularVelocity, jb.AffectedByGravity);
                    rb.Sweeping = true;
                }
                if (rb.HasMoveTarget)
                {
                    v = ((rb.MoveTarget - rb.Position) / dt).ToJitter();
                    // The sweep alone carries the body this step; gravity would pull it off its mark.
                    if (!rb.IsKinematic)
                    {
                        jb.AffectedByGravity = false;
                    }
                }
                if (rb.HasRotationTarget)
                {
                    w = TurnRate(rb.Rotation, rb.RotationTarget, dt).ToJitter();
                }
                jb.Velocity = v;
                jb.AngularVelocity = w;
                if (v.LengthSquared() > 0f || w.LengthSquared() > 0f)
                {
                    jb.SetActivationState(true);
                }
            }
        }
        SyncColliders();
        foreach (Joint j in _joints)
        {
            j.EnsureInSimulation(this);
        }
    }

    private void SyncColliders()
    {
        // A snapshot: rebinding a collider queues it again, for the step after.
        _syncing.Clear();
        _syncing.AddRange(_queuedColliders);
        _queuedColliders.Clear();
        SortById(_syncing);
        for (int i = 0; i < _syncing.Count; i++)
        {
            Collider c = _syncing[i];
            c.Queued = false;
            if (c.Physics != this)
            {
                continue;
            }
            MarkMoved(c);
            if (c.Layer != c.PlacedLayer)
            {
                // The library keeps pairs it has already accepted; a new layer must be judged afresh.
                c.PlacedLayer = c.Layer;
                JRigidBody? jb = c.JitterBody;
                if (jb is not null)
                {
                    jb.ClearContactCache();
                    if (jb.MotionType != MotionType.Static)
                    {
                        jb.SetActivationState(true);
                    }
                }
            }
            Transform t = c.Transform;
            if (t.Version == c.PlacedVersion)
            {
                continue;
            }
            c.PlacedVersion = t.Version;
            Vector3 scale = t.LossyScale;
            // Moved under another body (or out from under one): bind to the body it now belongs to.
            bool rebody = FindBody(c, this) != c.Body;
            bool rebuild = rebody || Vector3.DistanceSquared(scale, c.PlacedScale) > 1e-10f;
            if (!rebuild && c.StaticBody is not null)
            {
                c.StaticBody.Position = t.Position.ToJitter();
                c.StaticBody.Orientation = t.Rotation.ToJitter();
                NoteStaticMoved(c);
            }
            else if (!rebuild && c.Body is not null && !ReferenceEquals(c.SceneObject, c.Body.SceneObject))
            {
                rebuild = !Near(RelativeTo(c, c.Body), c.PlacedRelative);
            }
            if (rebuild && !rebody && Reshape(c, c.Body is null ? Matrix4x4.Identity : RelativeTo(c, c.Body), scale))
            {
                if (c.StaticBody is not null)
                {
                    c.StaticBody.Position = t.Position.ToJitter();
                    c.StaticBody.Orientation = t.Rotation.ToJitter();
                    NoteStaticMoved(c);
                }
            }
            else if (rebuild)
            {
                Unbind(c);
                Bind(c);
            }
        }
        _syncing.Clear();
    }

    /// <summary>The trigger colliders in registration order (made again after a trigger comes, goes or changes).</summary>
    private List<Collider> Triggers()
    {
        if (_triggersChanged)
        {
            _triggersChanged = false;
            _triggers.Clear();
            foreach (Collider c in _colliders)
            {
                if (c.IsTrigger)
                {
                    _triggers.Add(c);
                }
            }
        }
        return _triggers;
    }

    /// <summary>Marks a collider for the next trigger pass to judge afresh.</summary>
    private void MarkMoved(Collider c)
    {
        if (c.MovedStep != _movedStep)
        {
            c.MovedStep = _movedStep;
            _moved.Add(c);
        }
    }

    /// <summary>Registration order, the order every pass works in (an insertion sort: the lists are short and nearly sorted).</summary>
    private static void SortById(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Collider x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > x.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>The spin that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        return angle > 1e-6f && axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    private void PullPoses()
    {
        // Bodies woken during the step are awake now; bodies that fell asleep in it were listed before it.
        ListBodies(_pullBodies, _pushBodies, takeQueue: false);
        // In registration order, not the library's awake order, which follows what slept and woke before: a body
        // whose pose moves another's transform (a parent's moves its children) then always writes first or after.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pullBodies).Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (Rigidbody rb in _pullBodies)
        {
            PullPose(rb);
            NoteBodyMoved(rb);
            if (!rb.Jitter!.IsActive && (rb.PreviousPosition != rb.Position || rb.PreviousRotation != rb.Rotation))
            {
                // Stopped in this step: the next one still looks at it, so its previous pose catches up.
                _settling.Add(rb);
            }
            List<Collider> colliders = rb.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                MarkMoved(colliders[i]);
            }
        }
    }

    private void PullPose(Rigidbody rb)
    {
        JRigidBody jb = rb.Jitter!;
        Transform t = rb.Transform;
        if (rb.IsKinematic)
        {
            if (rb.HasMoveTarget || rb.HasRotationTarget)
            {
                Quaternion rot = rb.HasRotationTarget ? rb.RotationTarget : rb.Rotation;
                Vector3 pos = rb.HasMoveTarget ? rb.MoveTarget : rb.Position;
                // The step's velocity brought the body there; placing it again by hand would drop its contacts
                // (the library clears them on a set pose), so only a drift worth the name is corrected.
                if (MathF.Abs(Quaternion.Dot(rot, jb.Orientation.ToNumerics())) < 0.9999999f)
                {
                    jb.Orientation = rot.ToJitter();
                }
                JVector want = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJitter();
                if ((want - jb.Position).LengthSquared() > 1e-8f)
                {
                    jb.Position = want;
                }
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
                t.Position = pos;
                t.Rotation = rot;
                rb.SyncedVersion = t.Version;
            }
            return;
        }
        if (rb.Sweeping)
        {
            (JVector linear, JVector angular, _) = rb.SavedMotion;
            jb.Velocity = rb.HasMoveTarget ? linear : jb.Velocity;
            jb.AngularVelocity = rb.HasRotationTarget ? angular : jb.AngularVelocity;
            jb.AffectedByGravity = rb.UseGravity;
            rb.Sweeping = false;
            rb.HasMoveTarget = false;
            rb.HasRotationTarget = false;
        }
        if (!jb.IsActive)
        {
            return;
        }
        JVector w = jb.AngularVelocity;
        if (w.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity)
        {
            jb.AngularVelocity = rb.ClampSpin(w.ToNumerics()).ToJitter();
        }
        t.Position = rb.Position;
        t.Rotation = jb.Orientation.ToNumerics();
        rb.SyncedVersion = t.Version;
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private PairState GetPair(Dictionary<long, PairState> map, Collider a, Collider b, bool trigger)
    {
        long key = Key(a, b);
        if (!map.TryGetValue(key, out PairState? p))
        {
            Collider lo = a.Id < b.Id ? a : b;
            Collider hi = a.Id < b.Id ? b : a;
            Stack<PairState> pool = trigger ? _triggerPairPool : _pairPool;
            if (pool.Count > 0)
            {
                p = pool.Pop();
                p.Reset(key, lo, hi, trigger);
            }
            else
            {
                p = new PairState(key, lo, hi, trigger, _spares);
                _ = trigger ? _triggerPairsMade++ : _pairsMade++;
            }
            map.Add(key, p);
            (trigger ? _overlappingOrder : _touchingOrder).Added.Add(p);
        }
        return p;
    }

    private void CollectContacts()
    {
        _stamp++;
        foreach (Rigidbody rb in _bodies)
        {
            JRigidBody own = rb.Jitter!;
            foreach (Arbiter arbiter in own.Contacts)
            {
                // Two bodies of ours both list their contact: it is taken from the one registered first, which the
                // walk (in registration order) reaches first.
                JRigidBody otherBody = ReferenceEquals(arbiter.Body1, own) ? arbiter.Body2 : arbiter.Body1;
                if (otherBody.Tag is Rigidbody earlier && earlier.Physics == this && earlier.Id < rb.Id)
                {
                    continue;
                }
                ref ContactData cd = ref arbiter.Handle.Data;
                // The low four bits mark the slots touching this step, the next four the slots held in the manifold
                // (a resting contact can sit in the second set alone for a step); either counts as touching.
                if ((cd.UsageMask & AnyContact) == 0)
                {
                    continue;
                }
                if (!_byShape.TryGetValue(cd.Key.Key1, out Collider? c1) || !_byShape.TryGetValue(cd.Key.Key2, out Collider? c2))
                {
                    continue;
                }
                if (c1.IsTrigger || c2.IsTrigger || ReferenceEquals(c1, c2))
                {
                    continue;
                }
                PairState p = GetPair(_touching, c1, c2, trigger: false);
                if (p.Stamp != _stamp)
                {
                    p.Stamp = _stamp;
                    p.ClearPoints();
                    // Only a pair with a side that hears collisions keeps its points; the rest never need them.
                    p.PointsKept = ((Listeners(p.Lo) | Listeners(p.Hi)) & ListenerCalls.AnyCollision) != 0;
                }
                if (p.PointsKept)
                {
                    AddContacts(p, arbiter);
                }
                Vector3 vLo = p.Lo.Body?.Velocity ?? Vector3.Zero;
                Vector3 vHi = p.Hi.Body?.Velocity ?? Vector3.Zero;
                p.LoRelativeVelocity = vHi - vLo;
            }
        }
        // The library drops a pair's contacts when a body is placed by hand and may take a step to find them again;
        // a pair whose shapes are still within the contact offset is still touching (with its last points).
        foreach (PairState p in _touching.Values)
        {
            if (p.Stamp != _stamp && p.Started && !p.Removed && StillTouching(p.Lo, p.Hi))
            {
                p.Stamp = _stamp;
            }
        }
    }

    private bool StillTouching(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger || a.Shapes.Count == 0 || b.Shapes.Count == 0 || !Layers.Collides(a.Layer, b.Layer)
            || (a.AttachedRigidbody is null && b.AttachedRigidbody is null))
        {
            return false;
        }
        // Check the collider with fewer shapes against the other's shapes near it: those whose boxes reach the
        // small one's box grown by the offset (a shape whose box does not is farther than the offset).
        Collider small = a.Shapes.Count <= b.Shapes.Count ? a : b;
        Collider large = ReferenceEquals(small, a) ? b : a;
        JRigidBody sb = small.JitterBody!;
        JRigidBody ob = large.JitterBody!;
        Bounds bounds = small.Bounds;
        var offset = new Vector3(ContactOffset);
        var box = new JBoundingBox((bounds.Min - offset).ToJitter(), (bounds.Max + offset).ToJitter());
        JQuaternion qa = sb.Orientation;
        JQuaternion qb = ob.Orientation;
        JVector pa = sb.Position;
        JVector pb = ob.Position;
        foreach (RigidBodyShape other in large.Shapes)
        {
            JBoundingBox near = other.WorldBoundingBox;
            if (near.Max.X < box.Min.X || near.Min.X > box.Max.X || near.Max.Y < box.Min.Y || near.Min.Y > box.Max.Y
                || near.Max.Z < box.Min.Z || near.Min.Z > box.Max.Z)
            {
                continue;
            }
            foreach (RigidBodyShape own in small.Shapes)
            {
                if (!NarrowPhase.Distance(own, other, qa, qb, pa, pb, out _, out _, out _, out float distance) || distance <= ContactOffset)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The points of one of the pair's manifolds, as the pair's low side sees them.</summary>
    private static void AddContacts(PairState p, Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        // The library's normal points from the first body to the second.
        bool loIsFirst = ReferenceEquals(p.Lo.JitterBody, arbiter.Body1);
        JRigidBody b1 = arbiter.Body1;
        uint used = cd.UsageMask | (cd.UsageMask >> 4);
        AddContact(p, cd.Contact0, used & ContactData.MaskContact0, b1, loIsFirst);
        AddContact(p, cd.Contact1, used & ContactData.MaskContact1, b1, loIsFirst);
        AddContact(p, cd.Contact2, used & ContactData.MaskContact2, b1, loIsFirst);
        AddContact(p, cd.Contact3, used & ContactData.MaskContact3, b1, loIsFirst);
    }

    /// <summary>
    /// A pair whose points were not kept in the last contact pass (no side heard collisions then, and a listener
    /// came since): its points read now from the library's manifolds, in the order that pass would have taken them
    /// (the earlier-registered body's contact list).
    /// </summary>
    private void TakePointsNow(PairState p)
    {
        p.ClearPoints();
        p.PointsKept = true;
        Rigidbody? lo = p.Lo.Body;
        Rigidbody? hi = p.Hi.Body;
        Rigidbody? first = lo is null ? hi : hi is null ? lo : (lo.Id <= hi.Id ? lo : hi);
        if (first?.Jitter is not { } jb)
        {
            return;
        }
        foreach (Arbiter arbiter in jb.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            if ((cd.UsageMask & AnyContact) == 0 || !_byShape.TryGetValue(cd.Key.Key1, out Collider? c1)
                || !_byShape.TryGetValue(cd.Key.Key2, out Collider? c2))
            {
                continue;
            }
            if ((ReferenceEquals(c1, p.Lo) && ReferenceEquals(c2, p.Hi)) || (ReferenceEquals(c1, p.Hi) && ReferenceEquals(c2, p.Lo)))
            {
                AddContacts(p, arbiter);
            }
        }
    }

    private static void AddContact(PairState p, in ContactData.Contact contact, uint used, JRigidBody body1, bool loIsFirst)
    {
        if (used == 0)
        {
            return;
        }
        Vector3 point = (body1.Position + contact.RelativePosition1).ToNumerics();
        Vector3 n = contact.Normal.ToNumerics();
        p.AddPoint(point, loIsFirst ? -n : n);
    }

    /// <summary>
    /// Finds the trigger pairs overlapping after the step, from the side that moves: a pair whose two colliders both
    /// stayed put (static, asleep, unchanged) keeps its answer, and only the colliders that moved or changed look
    /// around them. So idle triggers and geometry cost nothing, however many a level has.
    /// </summary>
    private void CollectOverlaps()
    {
        _stamp++;
        // Changes made since the last sync (by this step's contact callbacks) count as moves too.
        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            if (_queuedColliders[i].Physics == this)
            {
                MarkMoved(_queuedColliders[i]);
            }
        }
        List<Collider> lookers = _moved;
        List<Collider> triggers = Triggers();
        bool everyTrigger = false;
        if (_layersVersion != Layers.Version || _moved.Count > triggers.Count)
        {
            // Every pair has a trigger in it, so looking around every trigger finds them all. That is the cheaper way
            // when more moved than there are triggers (a heap of falling bodies), and a new collision matrix can
            // change any pair.
            _layersVersion = Layers.Version;
            lookers = triggers;
            everyTrigger = true;
        }
        else
        {
            // Pairs whose two colliders both stayed put keep their answer.
            foreach (PairState p in _overlapping.Values)
            {
                if (p.Lo.MovedStep != _movedStep && p.Hi.MovedStep != _movedStep)
                {
                    p.Stamp = _stamp;
                }
            }
        }
        for (int i = 0; i < lookers.Count; i++)
        {
            Collider mover = lookers[i];
            if (mover.Physics != this || mover.Shapes.Count == 0)
            {
                continue;
            }
            JRigidBody mb = mover.JitterBody!;
            Bounds bounds = mover.Bounds;
            var box = new JBoundingBox(bounds.Min.ToJitter(), bounds.Max.ToJitter());
            _candidates.Clear();
            Jitter.DynamicTree.Query(_candidates, box);
            bool moverIsTrigger = mover.IsTrigger;
            // A mover made of one sphere, capsule or box is tested against those by its segment, found once.
            var round = default(RoundPiece);
            round.Valid = mover.Shapes.Count == 1 && RoundShapes.TryGet(mover.Shapes[0], mb.Orientation, mb.Position, out round.A, out round.B, out round.Radius, out round.Exact);
            foreach (IDynamicTreeProxy proxy in _candidates)
            {
                // The mover's own body (its own shapes, its siblings on the body) first: no look-up needed.
                if (proxy is not RigidBodyShape shape || ReferenceEquals(shape.RigidBody, mb) || ColliderOf(shape) is not Collider other)
                {
                    continue;
                }
                if (!moverIsTrigger && !other.IsTrigger)
                {
                    continue;
                }
                if ((everyTrigger ? other.IsTrigger : other.MovedStep == _movedStep) && other.Id < mover.Id)
                {
                    // Both look around this pass (both moved, or both are triggers when every trigger looks): the
                    // pair is the earlier one's to judge. Shapes that overlap lie inside each other's boxes, so its
                    // own look around finds this one.
                    continue;
                }
                if (mover.AttachedRigidbody is null && other.AttachedRigidbody is null)
                {
                    continue;
                }
                if (!Layers.Collides(mover.Layer, other.Layer))
                {
                    continue;
                }
                long key = Key(mover, other);
                if (_overlapping.TryGetValue(key, out PairState? known) && known.Stamp == _stamp)
                {
                    continue;
                }
                if (!ShapesOverlap(mover, mb, shape, round))
                {
                    continue;
                }
                GetPair(_overlapping, mover, other, trigger: true).Stamp = _stamp;
            }
        }
        _candidates.Clear();
        _moved.Clear();
        _movedStep++;
    }

    private static bool ShapesOverlap(Collider collider, JRigidBody body, RigidBodyShape shape, in RoundPiece round)
    {
        JRigidBody ob = shape.RigidBody;
        JQuaternion qa = body.Orientation;
        JQuaternion qb = ob.Orientation;
        JVector pa = body.Position;
        JVector pb = ob.Position;
        if (round.Valid && RoundShapes.TryGet(shape, qb, pb, out Vector3 b0, out Vector3 b1, out float rb, out bool exact))
        {
            bool near = RoundShapes.Overlap(round.A, round.B, round.Radius, b0, b1, rb);
            if (!near || (exact && round.Exact))
            {
                // Two round shapes have their answer; a box farther than the sphere round it cannot overlap.
                return near;
            }
        }
        foreach (RigidBodyShape own in collider.Shapes)
        {
            if (NarrowPhase.Overlap(own, shape, qa, qb, pa, pb))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A mover's one shape as a world segment and radius, exact for a round one, bounding for a box.</summary>
    private struct RoundPiece
    {
        public bool Valid;
        public Vector3 A;
        public Vector3 B;
        public float Radius;
        public bool Exact;
    }

    private void Dispatch(Dictionary<long, PairState> map)
    {
        // A snapshot in the order of the colliders' registration (a pair's key is its two ids), so callbacks that
        // end pairs do not disturb the walk: the last step's order with the pairs found since merged in.
        PairOrder order = ReferenceEquals(map, _touching) ? _touchingOrder : _overlappingOrder;
        order.Update(map, ++_orderPass);
        PairState[] pairs = order.Pairs;
        int count = order.Count;
        for (int i = 0; i < count; i++)
        {
            PairState p = pairs[i];
            if (p.Removed)
            {
                continue;
            }
            if (p.Stamp != _stamp)
            {
                map.Remove(p.Key);
                p.Removed = true;
                Send(p, PairEvent.Exit, forced: null);
                _ending.Add(p);
            }
            else if (!p.Started)
            {
                p.Started = true;
                Send(p, PairEvent.Enter, forced: null);
            }
            else
            {
                Send(p, PairEvent.Stay, forced: null);
            }
        }
        Recycle();
    }

    /// <summary>
    /// One map's pairs sorted by key, kept from step to step: each update drops the pairs that left the map and
    /// merges in those added since (sorted among themselves), which gives the order a full sort of the map would,
    /// without sorting a crowd's thousand pairs every step.
    /// </summary>
    private sealed class PairOrder(bool triggers)
    {
        private long[] _keys = new long[512];
        private PairState[] _pairs = new PairState[512];
        private long[] _addedKeys = new long[256];
        private PairState[] _addedPairs = new PairState[256];

        /// <summary>Pairs put in the map since the last update (a record may be listed more than once).</summary>
        public readonly List<PairState> Added = new(256);

        public PairState[] Pairs => _pairs;

        public int Count { get; private set; }

        public void Update(Dictionary<long, PairState> map, int pass)
        {
            // The last order's pairs still in this map under their key, in place (a record that left is marked
            // removed, or was taken again for another pair).
            int kept = 0;
            for (int i = 0; i < Count; i++)
            {
                PairState p = _pairs[i];
                if (Holds(p, _keys[i], pass))
                {
                    _keys[kept] = _keys[i];
                    _pairs[kept] = p;
                    kept++;
                }
            }
            Array.Clear(_pairs, kept, Count - kept);
            // The new ones, each once (a pair that left and came back in one step is listed twice), sorted.
            if (_addedKeys.Length < Added.Count)
            {
                _addedKeys = new long[Math.Max(Added.Count, _addedKeys.Length * 2)];
                _addedPairs = new PairState[_addedKeys.Length];
            }
            int added = 0;
            foreach (PairState p in Added)
            {
                if (Holds(p, p.Key, pass))
                {
                    _addedKeys[added] = p.Key;
                    _addedPairs[added] = p;
                    added++;
                }
            }
            Added.Clear();
            _addedKeys.AsSpan(0, added).Sort(_addedPairs.AsSpan(0, added));
            int total = kept + added;
            if (_keys.Length < total)
            {
                long[] keys = new long[Math.Max(total, _keys.Length * 2)];
                PairState[] pairs = new PairState[keys.Length];
                _keys.AsSpan(0, kept).CopyTo(keys);
                _pairs.AsSpan(0, kept).CopyTo(pairs);
                _keys = keys;
                _pairs = pairs;
            }
            // Merged from the back, in place.
            int i0 = kept - 1;
            int j = added - 1;
            for (int k = total - 1; k >= 0; k--)
            {
                if (j < 0 || (i0 >= 0 && _keys[i0] > _addedKeys[j]))
                {
                    _keys[k] = _keys[i0];
                    _pairs[k] = _pairs[i0];
                    i0--;
                }
                else
                {
                    _keys[k] = _addedKeys[j];
                    _pairs[k] = _addedPairs[j];
                    j--;
                }
            }
            Array.Clear(_addedPairs, 0, added);
            Count = total;
            if (total != map.Count)
            {
                // Cannot happen while every way into and out of the map is seen here; should one be missed, the
                // map itself gives the order, as it always did.
                Rebuild(map);
            }
        }

        /// <summary>Whether the record is in this map under <paramref name="key"/> and not yet in this update's order; marks it in.</summary>
        private bool Holds(PairState p, long key, int pass)
        {
            if (p.Removed || p.Key != key || p.IsTrigger != triggers || p.OrderPass == pass)
            {
                return false;
            }
            p.OrderPass = pass;
            return true;
        }

        private void Rebuild(Dictionary<long, PairState> map)
        {
            Array.Clear(_pairs, 0, Count);
            if (_keys.Length < map.Count)
            {
                _keys = new long[Math.Max(map.Count, _keys.Length * 2)];
                _pairs = new PairState[_keys.Length];
            }
            int n = 0;
            foreach (PairState p in map.Values)
            {
                _keys[n] = p.Key;
                _pairs[n] = p;
                n++;
            }
            _keys.AsSpan(0, n).Sort(_pairs.AsSpan(0, n));
            Count = n;
        }
    }

    /// <summary>Ended pairs go back to the pool once no callback is running that could still hold them.</summary>
    private void Recycle()
    {
        if (_dispatchDepth > 0)
        {
            return;
        }
        foreach (PairState p in _ending)
        {
            p.Release();
            (p.IsTrigger ? _triggerPairPool : _pairPool).Push(p);
        }
        _ending.Clear();
    }

    private void EndPairsOf(Collider c)
    {
        List<PairState> ending = _endingNow.Count == 0 ? _endingNow : [];
        foreach (PairState p in _touching.Values)
        {
            if (ReferenceEquals(p.Lo, c) || ReferenceEquals(p.Hi, c))
            {
                ending.Add(p);
            }
        }
        foreach (PairState p in _overlapping.Values)
        {
            if (ReferenceEquals(p.Lo, c) || ReferenceEquals(p.Hi, c))
            {
                ending.Add(p);
            }
        }
        if (ending.Count == 0)
        {
            return;
        }
        ending.Sort(static (x, y) => x.IsTrigger != y.IsTrigger ? x.IsTrigger.CompareTo(y.IsTrigger) : x.Key.CompareTo(y.Key));
        foreach (PairState p in ending)
        {
            (p.IsTrigger ? _overlapping : _touching).Remove(p.Key);
            p.Removed = true;
        }
        foreach (PairState p in ending)
        {
            if (_dispatchDepth > 0)
            {
                // Ended from inside a callback: the exits follow once the callbacks under way have all run.
                _deferredExits.Add((p, c));
            }
            else
            {
                Send(p, PairEvent.Exit, forced: c);
            }
            _ending.Add(p);
        }
        ending.Clear();
        Recycle();
    }

    private void Send(PairState p, PairEvent e, Collider? forced)
    {
        // A callback of the first side may end the pair (switching a collider off): the second side then gets no
        // enter or stay, and an exit goes only to a side that had the enter, so every side sees enter before exit.
        switch (e)
        {
            case PairEvent.Exit:
                if (p.LoEntered)
                {
                    SendSide(p, p.Lo, p.Hi, e, ReferenceEquals(forced, p.Lo));
                }
                if (p.HiEntered)
                {
                    SendSide(p, p.Hi, p.Lo, e, ReferenceEquals(forced, p.Hi));
                }
                break;
            default:
                if (!p.Removed)
                {
                    p.LoEntered = true;
                    SendSide(p, p.Lo, p.Hi, e, false);
                }
                if (!p.Removed)
                {
                    p.HiEntered = true;
                    SendSide(p, p.Hi, p.Lo, e, false);
                }
                break;
        }
    }

    private void SendSide(PairState p, Collider self, Collider other, PairEvent e, bool forced)
    {
        if ((Listeners(self) & Needed(p.IsTrigger, e)) == 0)
        {
            // No component on this side writes this callback: the interfaces' empty bodies are all it would reach.
            return;
        }
        if (!self.IsAttached || self.SceneObject.IsDestroyed && !forced)
        {
            return;
        }
        // The side's listeners as they are now, copied, so a callback that adds or removes components does not
        // disturb this walk.
        if (_listenerWalks.Count == _dispatchDepth)
        {
            _listenerWalks.Add([]);
        }
        List<(Component Component, ListenerCalls Calls)> listeners = _listenerWalks[_dispatchDepth];
        listeners.Clear();
        listeners.AddRange(self.ListeningComponents);
        ListenerCalls needed = Needed(p.IsTrigger, e);
        Collision? collision = null;
        _dispatchDepth++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                (Component c, ListenerCalls calls) = listeners[i];
                if (c.IsDestroyed || (calls & needed) == 0)
                {
                    continue;
                }
                if (c is Behaviour b && !b.IsActiveAndEnabled && !forced)
                {
                    continue;
                }
                if (p.IsTrigger && c is ITriggerListener tl)
                {
                    Call(c, e, tl, other);
                }
                else if (!p.IsTrigger && c is ICollisionListener cl)
                {
                    // The side's record is filled only when someone listens on that side.
                    if (collision is null && !p.PointsKept)
                    {
                        TakePointsNow(p);
                    }
                    collision ??= p.Side(ReferenceEquals(self, p.Lo));
                    Call(c, e, cl, collision);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
            listeners.Clear();
        }
        if (_dispatchDepth == 0 && _deferredExits.Count > 0 && !_flushingExits)
        {
            _flushingExits = true;
            try
            {
                // Exits sent here may end more pairs; those join the list and go out in the same pass.
                for (int i = 0; i < _deferredExits.Count; i++)
                {
                    (PairState ended, Collider by) = _deferredExits[i];
                    Send(ended, PairEvent.Exit, by);
                }
            }
            finally
            {
                _deferredExits.Clear();
                _flushingExits = false;
            }
        }
    }

    private static ListenerCalls Needed(bool trigger, PairEvent e) => (trigger, e) switch
    {
        (true, PairEvent.Enter) => ListenerCalls.TriggerEnter,
        (true, PairEvent.Stay) => ListenerCalls.TriggerStay,
        (true, _) => ListenerCalls.TriggerExit,
        (false, PairEvent.Enter) => ListenerCalls.CollisionEnter,
        (false, PairEvent.Stay) => ListenerCalls.CollisionStay,
        _ => ListenerCalls.CollisionExit,
    };

    /// <summary>
    /// The callbacks written by the components a side's events reach (its own object's and its body's), found again
    /// only when either object's components or the collider's body change.
    /// </summary>
    private ListenerCalls Listeners(Collider self)
    {
        if (!self.IsAttached)
        {
            return ListenerCalls.None;
        }
        SceneObject own = self.SceneObject;
        SceneObject? body = self.Body?.SceneObject;
        if (ReferenceEquals(body, own))
        {
            body = null;
        }
        if (self.ListeningVersion != own.ComponentsVersion || !ReferenceEquals(self.ListeningBody, body)
            || (body is not null && self.ListeningBodyVersion != body.ComponentsVersion))
        {
            // Filled again in place: a collider made ahead has room made for its listeners, and the others grow
            // theirs once, so a collider going back and forth between sets (an enemy's attack area, static while
            // its body is off as the enemy dies, on its body again when it returns) makes nothing.
            List<(Component Component, ListenerCalls Calls)> listeners = self.ListeningComponents;
            listeners.Clear();
            ListenerCalls calls = CallsOf(own, listeners);
            if (body is not null)
            {
                calls |= CallsOf(body, listeners);
            }
            self.Listening = calls;
            self.ListeningVersion = own.ComponentsVersion;
            self.ListeningBody = body;
            self.ListeningBodyVersion = body?.ComponentsVersion ?? 0;
        }
        return self.Listening;
    }

    /// <summary>The callbacks the object's components write, each such component added to <paramref name="into"/> in order.</summary>
    private static ListenerCalls CallsOf(SceneObject o, List<(Component, ListenerCalls)> into)
    {
        ListenerCalls calls = ListenerCalls.None;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            ListenerCalls own = ListenerCallsOf.Type(components[i].GetType());
            if (own != ListenerCalls.None)
            {
                into.Add((components[i], own));
                calls |= own;
            }
        }
        return calls;
    }

    private void Call(Component c, PairEvent e, ITriggerListener l, Collider other)
    {
        try
        {
            switch (e)
            {
                case PairEvent.Enter:
                    l.OnTriggerEnter(other);
                    break;
                case PairEvent.Stay:
                    l.OnTriggerStay(other);
                    break;
                default:
                    l.OnTriggerExit(other);
                    break;
            }
        }
        catch (CallbackException)
        {
            throw;
        }
        catch (Exception ex)
        {
            _world.Lifecycle.ReportError(c, "OnTrigger" + e, ex);
        }
    }

    private void Call(Component c, PairEvent e, ICollisionListener l, Collision collision)
    {
        try
        {
            switch (e)
            {
                case PairEvent.Enter:
                    l.OnCollisionEnter(collision);
                    break;
                case PairEvent.Stay:
                    l.OnCollisionStay(collision);
                    break;
                default:
                    l.OnCollisionExit(collision);
                    break;
            }
        }
        catch (CallbackException)
        {
            throw;
        }
        catch (Exception ex)
        {
            _world.Lifecycle.ReportError(c, "OnCollision" + e, ex);
        }
    }

    private enum PairEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Two colliders touching or overlapping. Ended pairs go back to a pool of their kind, so steady play allocates
    /// none. A touching pair keeps its contact points only while a side hears collisions, and each side's collision
    /// record is filled only when that side has a listener; both are taken from the spares of ended pairs when first
    /// needed and given back when the pair ends.
    /// </summary>
    private sealed class PairState(long key, Collider lo, Collider hi, bool trigger, PairSpares spares)
    {
        // Taken from the spares when a side first needs them, and given back when the pair ends: a record used by
        // pairs nobody hears holds none, and every heard pair finds one made before once the spares have grown.
        private Collision? _forLo;
        private Collision? _forHi;
        private PairPoints? _points;

        public long Key = key;
        public Collider Lo = lo;
        public Collider Hi = hi;
        public bool IsTrigger = trigger;
        /// <summary>Velocity of the high side relative to the low side at the last step.</summary>
        public Vector3 LoRelativeVelocity;

        public int Stamp;
        public bool Started;
        public bool Removed;
        public bool LoEntered;
        public bool HiEntered;
        /// <summary>Whether the last contact pass kept the pair's points (a side heard collisions then).</summary>
        public bool PointsKept;
        /// <summary>The last dispatch order this record was put in (each order update has a number of its own).</summary>
        public int OrderPass;

        public void Reset(long key, Collider lo, Collider hi, bool trigger)
        {
            Key = key;
            Lo = lo;
            Hi = hi;
            IsTrigger = trigger;
            _forLo?.Reset(lo, hi);
            _forHi?.Reset(hi, lo);
            ClearPoints();
            PointsKept = false;
            LoRelativeVelocity = Vector3.Zero;
            Stamp = 0;
            Started = false;
            Removed = false;
            LoEntered = false;
            HiEntered = false;
        }

        public void ClearPoints() => _points?.Clear();

        public void AddPoint(Vector3 point, Vector3 towardsLo)
            => (_points ??= spares.TakePoints()).Add(new PairPoint(point, towardsLo));

        /// <summary>One side's collision record, filled with the pair's points as that side sees them.</summary>
        public Collision Side(bool lo)
        {
            Collider self = lo ? Lo : Hi;
            Collider other = lo ? Hi : Lo;
            ref Collision? slot = ref lo ? ref _forLo : ref _forHi;
            slot ??= spares.TakeRecord(self, other);
            Collision side = slot;
            side.ContactList.Clear();
            int count = _points?.Count ?? 0;
            for (int i = 0; i < count; i++)
            {
                PairPoint p = _points![i];
                side.ContactList.Add(new ContactPoint { Point = p.Point, Normal = lo ? p.TowardsLo : -p.TowardsLo, ThisCollider = self, OtherCollider = other });
            }
            side.RelativeVelocity = lo ? LoRelativeVelocity : -LoRelativeVelocity;
            return side;
        }

        /// <summary>The pair has ended: its sides and points go back to the spares.</summary>
        public void Release()
        {
            if (_forLo is not null)
            {
                spares.Collisions.Push(_forLo);
                _forLo = null;
            }
            if (_forHi is not null)
            {
                spares.Collisions.Push(_forHi);
                _forHi = null;
            }
            if (_points is not null)
            {
                _points.Clear();
                spares.Points.Push(_points);
                _points = null;
            }
        }

    }

    private readonly record struct PairPoint(Vector3 Point, Vector3 TowardsLo);

    /// <summary>Collision records and point lists of ended pairs, for the next pairs that need them.</summary>
    private sealed class PairSpares
    {
        public readonly Stack<Collision> Collisions = new();
        public readonly Stack<PairPoints> Points = new();

        /// <summary>Collision records made so far, spare or in use.</summary>
        public int RecordsMade { get; private set; }

        /// <summary>Point lists made so far, spare or in use.</summary>
        public int PointListsMade { get; private set; }

        /// <summary>A point list for a pair: a spare one, or one made now.</summary>
        public PairPoints TakePoints()
        {
            if (Points.TryPop(out PairPoints? kept))
            {
                return kept;
            }
            PointListsMade++;
            return new PairPoints();
        }

        /// <summary>A collision record for a side: a spare one, or one made now.</summary>
        public Collision TakeRecord(Collider self, Collider other)
        {
            if (Collisions.TryPop(out Collision? kept))
            {
                kept.Reset(self, other);
                return kept;
            }
            RecordsMade++;
            return new Collision(self, other);
        }

        /// <summary>
        /// Makes spares until <paramref name="records"/> collision records and <paramref name="pointLists"/> point
        /// lists have been made (a spare record names no colliders until it is taken).
        /// </summary>
        public void MakeRoom(int records, int pointLists)
        {
            Collisions.EnsureCapacity(2 * records);
            Points.EnsureCapacity(2 * pointLists);
            for (; RecordsMade < records; RecordsMade++)
            {
                Collisions.Push(new Collision(null!, null!));
            }
            for (; PointListsMade < pointLists; PointListsMade++)
            {
                Points.Push(new PairPoints());
            }
        }
    }

    /// <summary>A touching pair's contact points: four in place (a manifold's most), more in a list made when needed.</summary>
    private sealed class PairPoints
    {
        private FourPoints _first;
        private List<PairPoint>? _more;

        public int Count { get; private set; }

        public PairPoint this[int i] => i < FourPoints.Length ? _first[i] : _more![i - FourPoints.Length];

        public void Clear()
        {
            Count = 0;
            _more?.Clear();
        }

        public void Add(PairPoint point)
        {
            if (Count < FourPoints.Length)
            {
                _first[Count] = point;
            }
            else
            {
                (_more ??= []).Add(point);
            }
            Count++;
        }
    }

    /// <summary>A manifold's four contact points, kept in the pair itself.</summary>
    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct FourPoints
    {
        public const int Length = 4;

        private PairPoint _first;
    }
}
