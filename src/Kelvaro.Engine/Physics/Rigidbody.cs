using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on the object and below it (down to another body) move with it.
/// A dynamic body is moved by the simulation and writes its pose to the transform after every physics step; a
/// kinematic body is moved by gameplay, with <see cref="MovePosition"/> / <see cref="MoveRotation"/> (pushing what it
/// meets) or by setting the transform (a teleport).
/// </summary>
[ContentType("Rigidbody")]
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _centerOfMass;
    private RigidbodyConstraints _constraints;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    [Serialized]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            UpdateMass();
        }
    }

    /// <summary>Linear drag: the velocity loses drag x dt of itself every second.</summary>
    [Serialized]
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            UpdateDamping();
        }
    }

    [Serialized]
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            UpdateDamping();
        }
    }

    [Serialized]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jitter is not null)
            {
                Jitter.AffectedByGravity = value;
            }
        }
    }

    [Serialized]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            HasMoveTarget = false;
            HasRotationTarget = false;
            Physics?.QueueBody(this);
            if (Jitter is not null)
            {
                Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Jitter.Velocity = JVector.Zero;
                    Jitter.AngularVelocity = JVector.Zero;
                }
                UpdateMass();
                Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Largest spin, in radians per second.</summary>
    [Serialized]
    public float MaxAngularVelocity { get; set; } = 7f;

    [Serialized]
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Axes the simulation may not move or turn this body along.</summary>
    [Serialized]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Jitter is not null)
            {
                Jitter.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Centre of mass in the object's local space (the object's origin unless set).</summary>
    [Serialized]
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            Vector3 pos = Position;
            Quaternion rot = Rotation;
            _centerOfMass = value;
            Physics?.RebuildBody(this);
            if (Jitter is not null)
            {
                Jitter.Position = (pos + Vector3.Transform(_centerOfMass, rot)).ToJitter();
                Physics?.NoteBodyMoved(this);
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Jitter is null ? Transform.Position : Jitter.Position.ToNumerics();

    public Vector3 Velocity
    {
        get => Jitter is null ? _pendingVelocity : Jitter.Velocity.ToNumerics();
        set
        {
            if (Jitter is null)
            {
                _pendingVelocity = value;
                return;
            }
            if (!_isKinematic)
            {
                Jitter.Velocity = value.ToJitter();
                if (value != Vector3.Zero)
                {
                    Jitter.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Spin in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is null ? _pendingAngularVelocity : Jitter.AngularVelocity.ToNumerics();
        set
        {
            if (Jitter is null)
            {
                _pendingAngularVelocity = value;
                return;
            }
            if (!_isKinematic)
            {
                Jitter.AngularVelocity = ClampSpin(value).ToJitter();
                if (value != Vector3.Zero)
                {
                    Jitter.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body's position (its object's origin) as the simulation sees it.</summary>
    public Vector3 Position
    {
        get
        {
            if (Jitter is null)
            {
                return IsAttached ? Transform.Position : Vector3.Zero;
            }
            Quaternion q = Jitter.Orientation.ToNumerics();
            return Jitter.Position.ToNumerics() - Vector3.Transform(_centerOfMass, q);
        }
        set
        {
            Transform.Position = value;
            Physics?.PushTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Jitter is null ? (IsAttached ? Transform.Rotation : Quaternion.Identity) : Jitter.Orientation.ToNumerics();
        set
        {
            Transform.Rotation = value;
            Physics?.PushTransform(this);
        }
    }

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => Jitter is not null && !Jitter.IsActive;

    /// <summary>Pose before the last physics step, for drawing between steps.</summary>
    public Vector3 PreviousPosition { get; internal set; }

    public Quaternion PreviousRotation { get; internal set; } = Quaternion.Identity;

    internal JRigidBody? Jitter { get; set; }

    /// <summary>The library body of a switched-off body, emptied and out of the world, kept for its return.</summary>
    internal JRigidBody? KeptBody { get; set; }

    internal PhysicsWorld? Physics { get; set; }

    internal int Id { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector3 MoveTarget { get; set; }

    internal bool HasRotationTarget { get; set; }

    internal Quaternion RotationTarget { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    /// <summary>The colliders moving with this body.</summary>
    internal List<Collider> Colliders { get; } = [];

    /// <summary>The box round the body's shapes as the query change log last saw it.</summary>
    internal (Vector3 Min, Vector3 Max)? LoggedBox { get; set; }

    /// <summary>True while the body waits in the physics world's list of changes for the next step.</summary>
    internal bool Queued { get; set; }

    /// <summary>The last step (and pass) that took this body into its list of bodies to look at.</summary>
    internal int ListedStep { get; set; } = -1;

    /// <summary>A dynamic body swept by a move this step: its own motion, put back after the step.</summary>
    internal bool Sweeping { get; set; }

    internal (JVector Linear, JVector Angular, bool Gravity) SavedMotion { get; set; }

    /// <summary>The pose to draw at, <paramref name="alpha"/> of the way from the previous step to the last one.</summary>
    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (Interpolation == RigidbodyInterpolation.None || Jitter is null)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(PreviousPosition, Position, alpha);
        rotation = Quaternion.Slerp(PreviousRotation, Rotation, alpha);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step, sweeping it there so it pushes what it
    /// meets and keeps its contacts. A kinematic body arrives exactly; a dynamic one stops where something blocks it and
    /// keeps its own velocity afterwards.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Jitter is not null)
        {
            MoveTarget = position;
            HasMoveTarget = true;
            Physics?.QueueBody(this);
            return;
        }
        Position = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next physics step, the same way as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Jitter is not null)
        {
            RotationTarget = Quaternion.Normalize(rotation);
            HasRotationTarget = true;
            Physics?.QueueBody(this);
            return;
        }
        Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Jitter is null || _isKinematic)
        {
            return;
        }
        JVector f = force.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                Jitter.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                f *= _mass;
                Jitter.AddForce(f, true);
                break;
            case ForceMode.Impulse:
                Jitter.Velocity += f * (1f / _mass);
                Jitter.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                Jitter.Velocity += f;
                Jitter.SetActivationState(true);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Jitter is null || _isKinematic)
        {
            return;
        }
        AddForce(force, mode);
        Vector3 arm = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Jitter is null || _isKinematic)
        {
            return;
        }
        JVector t = torque.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                Jitter.Torque += t;
                break;
            case ForceMode.Acceleration:
                Jitter.Torque += JVector.Transform(t, InertiaWorld());
                break;
            case ForceMode.Impulse:
                Jitter.AngularVelocity = ClampSpin((Jitter.AngularVelocity + JVector.Transform(t, Jitter.Data.InverseInertiaWorld)).ToNumerics()).ToJitter();
                break;
            case ForceMode.VelocityChange:
                Jitter.AngularVelocity = ClampSpin((Jitter.AngularVelocity + t).ToNumerics()).ToJitter();
                break;
        }
        Jitter.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>The velocity of the body at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 point)
        => Velocity + Vector3.Cross(AngularVelocity, point - WorldCenterOfMass);

    /// <summary>Wakes the body so the simulation moves it again.</summary>
    public void WakeUp()
    {
        if (Jitter is null)
        {
            return;
        }
        Jitter.SetActivationState(true);
    }

    public void Sleep() => Jitter?.SetActivationState(false);

    protected internal override void OnAttached() => RefreshRegistration();

    protected internal override void OnActiveInHierarchyChanged(bool active) => RefreshRegistration();

    protected internal override void OnComponentDestroyed()
    {
        Physics?.UnregisterBody(this);
    }

    internal void RefreshRegistration()
    {
        if (!IsAttached)
        {
            return;
        }
        bool want = !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;
        if (want && Physics is null)
        {
            World.Module<PhysicsWorld>().RegisterBody(this);
        }
        else if (!want && Physics is not null)
        {
            Physics.UnregisterBody(this);
        }
        else if (!want && KeptBody is null && !IsDestroyed && !SceneObject.IsDestroyed)
        {
            World.Module<PhysicsWorld>().MakeAhead(this);
        }
    }

    /// <summary>Applies the stored settings to a freshly made library body.</summary>
    internal void ApplySettings()
    {
        JRigidBody jb = Jitter!;
        jb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = _useGravity;
        jb.AllowedMotion = ToMotionAxes(_constraints);
        UpdateDamping();
        UpdateMass();
        if (!_isKinematic)
        {
            jb.Velocity = _pendingVelocity.ToJitter();
            jb.AngularVelocity = _pendingAngularVelocity.ToJitter();
        }
    }

    internal void UpdateMass()
    {
        if (Jitter is null || _isKinematic)
        {
            return;
        }
        if (Jitter.Shapes.Count > 0)
        {
            Jitter.SetMassInertia(_mass);
        }
        else
        {
            Jitter.SetMassInertia(JSymmetricMatrix.CreateScale(_mass * 0.1f, _mass * 0.1f, _mass * 0.1f), _mass, false);
        }
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        float max = MathF.Max(MaxAngularVelocity, 0f);
        float len = w.Length();
        return len > max && len > 0f ? w * (max / len) : w;
    }

    private JSymmetricMatrix InertiaWorld()
    {
        JSymmetricMatrix inv = Jitter!.Data.InverseInertiaWorld;
        JSymmetricMatrix.Inverse(inv, out JSymmetricMatrix r);
        return r;
    }

    private void UpdateDamping()
    {
        if (Jitter is null)
        {
            return;
        }
        float dt = World.Time.FixedDeltaTime;
        float lin = 1f - (1f / (1f + (_drag * dt)));
        float ang = 1f - (1f / (1f + (_angularDrag * dt)));
        Jitter.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }
        return m;
    }
}
