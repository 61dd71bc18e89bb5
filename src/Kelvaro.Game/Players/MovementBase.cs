using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>
/// The locomotion shared by the hero and every enemy: push with a force, walk to a point on the navigation mesh,
/// steer around obstacles, take a knock-back impulse that blocks movement for a moment, stop, wait, be stunned or
/// slowed, teleport. Every physics step it keeps the body on the ground with a downward ray, snaps its height to the
/// ground, pulls it down hard when the ground is lost and carries it on moving platforms. Owners decide; this only moves.
/// </summary>
[ContentType("MovementBase")]
public class MovementBase : BaseBehavior, IUpdatable, ICollisionListener
{
    /// <summary>Downward acceleration while the ground is lost.</summary>
    public const float gravity = 200f;

    private const float GroundRayStart = 1.5f;
    private const float GroundRayLength = 1.8f;
    private const float SteeringRayLength = 2f;

    /// <summary>The layers of walkable ground.</summary>
    public LayerMask groundLayer = new(1 << 8);

    /// <summary>The layers of obstacles for steering.</summary>
    public LayerMask collisionLayer = new(1);

    /// <summary>The normal layer of the owner's colliders, by name, and the one they take during an impulse that ignores collisions.</summary>
    public string objectLayer = "Default";

    public string ignoreLayer = "Ignore Raycast";

    /// <summary>The owner's colliders whose layer is switched by impulses.</summary>
    public Collider[] colliders = [];

    /// <summary>Where the ground ray starts, when set.</summary>
    public Transform? bodyPivot;

    private readonly float[] _contextMap = new float[8];
    // Room for a crowd pressed round the walker, so touches coming and going in a fight never grow it.
    private readonly List<Collision> _touchingInfo = new(32);
    private Rigidbody? _body;
    private float _normalDrag = -1f;
    private float _slowDrag = -1f;
    private float _madeDrag = -1f;
    private int _impulseSerial;
    private KeptRoutine? _impulse;
    private Vector3 _impulseForce;
    private int _impulseForSerial;

    public NavMeshAgent? agent { get; private set; }

    public bool isGrounded { get; private set; } = true;

    public Vector3 normal { get; private set; }

    public float currentHeight { get; private set; }

    public Vector3 velocity { get; set; }

    public bool isStopped { get; private set; }

    public bool lockMovement { get; set; }

    public bool ignoreGravity { get; set; }

    public float impulseTimer { get; private set; }

    public bool blockMovement { get; private set; }

    public float stopVelocity { get; private set; }

    public float stunTimer { get; private set; }

    public float waitTimer { get; private set; }

    public float slowTimer { get; private set; }

    public bool requestOverlapSphere { get; private set; }

    public float sphereRadius { get; private set; }

    public int sphereLayer { get; private set; }

    /// <summary>Colliders found by the last requested sphere test.</summary>
    public Collider[] result { get; private set; } = [];

    public IReadOnlyList<float> contextMap => _contextMap;

    public bool isCollidingObstacle { get; private set; }

    public Vector3 obstacleNormal { get; private set; }

    public Transform? platform { get; private set; }

    public Transform? lastParent { get; private set; }

    public float normalDrag => _normalDrag;

    public float slowDrag => _slowDrag;

    public Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    public bool isStunned => stunTimer > 0f;

    public bool isSlowed => slowTimer > 0f;

    public bool canMove => !blockMovement && !lockMovement && stunTimer <= 0f && waitTimer <= 0f && isGrounded && World.Time.TimeScale >= 1f;

    private PhysicsWorld physics => World.Module<PhysicsWorld>();

    private bool agentActive => agent is not null && agent.IsActiveAndEnabled;

    private bool agentOnMesh => agent is not null && agent.IsOnNavMesh;

    /// <summary>The unit steering direction of index 0 to 7 (zero for any other index).</summary>
    public static Vector3 getDirection(int i) => i switch
    {
        0 => new Vector3(0f, 0f, -1f),
        1 => Vector3.Normalize(new Vector3(-1f, 0f, -1f)),
        2 => new Vector3(-1f, 0f, 0f),
        3 => Vector3.Normalize(new Vector3(-1f, 0f, 1f)),
        4 => new Vector3(0f, 0f, 1f),
        5 => Vector3.Normalize(new Vector3(1f, 0f, 1f)),
        6 => new Vector3(1f, 0f, 0f),
        7 => Vector3.Normalize(new Vector3(1f, 0f, -1f)),
        _ => Vector3.Zero,
    };

    protected override void Awake()
    {
        base.Awake();
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.UpdateRotation = false;
        }
        currentHeight = transform.Position.Y;
        // The drag the body was made with: a dash or a slow changes it, and a reset gives it back.
        _madeDrag = body?.Drag ?? -1f;
        // Made with the copy, so not even a pooled enemy's first knock-back makes anything.
        _impulse = new KeptRoutine(this, impulseStep, RoutineSegment.FixedUpdate);
    }

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        // A switched-off walker hears no exits, and the physics world reuses the records of ended pairs: forget them
        // now, so a walker woken again (a pooled enemy, say) reads only what it touches then.
        _touchingInfo.Clear();
        isCollidingObstacle = false;
    }

    public void move(Vector3 force)
    {
        if (!canMove || body is null)
        {
            return;
        }
        disableAgent();
        body.IsKinematic = false;
        body.AddForce(force, ForceMode.Force);
    }

    public void moveTo(Vector3 position)
    {
        if (!canMove || agent is null)
        {
            return;
        }
        if (body is not null)
        {
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            body.IsKinematic = true;
        }
        agent.Enabled = true;
        agent.IsStopped = false;
        agent.SetDestination(position);
    }

    public void moveDirection(Vector3 direction) => moveTo(transform.Position + (convertDirection(direction) * 0.5f));

    /// <summary>The steering choice for <paramref name="direction"/>: the best of the eight directions not blocked within 2.</summary>
    public Vector3 convertDirection(Vector3 direction)
    {
        Array.Clear(_contextMap);
        Vector3 origin = transform.Position;
        int best = -1;
        for (int i = 0; i < 8; i++)
        {
            Vector3 d = getDirection(i);
            _contextMap[i] = physics.Raycast(origin, d, SteeringRayLength, collisionLayer, QueryTriggerInteraction.Ignore)
                ? -1f
                : Vector3.Dot(direction, d);
            if (_contextMap[i] > -1f && (best < 0 || _contextMap[i] > _contextMap[best]))
            {
                best = i;
            }
        }
        return best < 0 ? Vector3.Zero : getDirection(best);
    }

    public bool testCollision(Vector3 direction)
        => physics.Raycast(transform.Position, direction, SteeringRayLength, collisionLayer, QueryTriggerInteraction.Ignore);

    public void applyImpulse(Vector3 force) => applyImpulse(force, false, 0.1f, true, true);

    public void applyImpulse(Vector3 force, bool ignoreCollision) => applyImpulse(force, ignoreCollision, 0.1f, false, true);

    public void applyImpulse(Vector3 force, bool ignoreCollision, float stopVelocity) => applyImpulse(force, ignoreCollision, stopVelocity, false, true);

    public void applyImpulse(Vector3 force, bool ignoreCollision, float stopVelocity, bool additive) => applyImpulse(force, ignoreCollision, stopVelocity, additive, true);

    /// <summary>
    /// A knock-back: the body is held for one physics step, then pushed with <paramref name="force"/> as an
    /// instantaneous impulse for 0.2 s; movement stays blocked (when asked) until the body has slowed below
    /// <paramref name="stopVelocity"/>. A non-additive impulse is refused while another runs.
    /// </summary>
    public void applyImpulse(Vector3 force, bool ignoreCollision, float stopVelocity, bool additive, bool shouldBlock)
    {
        if (!additive && (impulseTimer > 0f || blockMovement))
        {
            return;
        }
        disableAgent();
        impulseTimer = float.MaxValue;
        Rigidbody? b = body;
        if (b is not null)
        {
            if (!b.IsKinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            b.IsKinematic = true;
        }
        this.stopVelocity = stopVelocity;
        if (shouldBlock)
        {
            blockMovement = true;
        }
        Vector3 p = transform.Position;
        if (b is not null)
        {
            b.Position = new Vector3(p.X, currentHeight, p.Z);
        }
        if (ignoreCollision)
        {
            setColliderLayer(ignoreLayer);
        }
        killRoutines();
        _impulseSerial++;
        _impulseForce = force;
        _impulseForSerial = _impulseSerial;
        // A kept routine: enemies dash and are knocked back several times a second between them.
        (_impulse ??= new KeptRoutine(this, impulseStep, RoutineSegment.FixedUpdate)).start();
    }

    /// <summary>The impulse's steps: held for one physics step, then pushed; a later impulse or a reset cancels the push.</summary>
    private object? impulseStep(int step)
    {
        if (step == 0)
        {
            return Wait.PhysicsStep;
        }
        if (_impulseForSerial != _impulseSerial)
        {
            return KeptRoutine.end;
        }
        impulseTimer = 0.2f;
        Rigidbody? b = body;
        if (b is not null)
        {
            b.IsKinematic = false;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.AddForce(_impulseForce, ForceMode.Impulse);
        }
        return KeptRoutine.end;
    }

    public void stop()
    {
        velocity = Vector3.Zero;
        Rigidbody? b = body;
        if (b is not null)
        {
            if (canMove && !b.IsKinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            b.IsKinematic = true;
        }
        if (agentActive && agentOnMesh)
        {
            Vector3 p = transform.Position;
            agent!.Warp(p);
            agent.SetDestination(p);
            agent.IsStopped = true;
            agent.Enabled = false;
        }
    }

    public void wait(float time)
    {
        stop();
        waitTimer = time;
    }

    public void stun(float duration)
    {
        stop();
        currentHeight = transform.Position.Y;
        stunTimer = duration;
    }

    public void resetStun() => stunTimer = 0f;

    public void setDrag(float normal, float slow)
    {
        _normalDrag = normal;
        _slowDrag = slow;
    }

    public void setSlow(float duration)
    {
        slowTimer = duration;
        if (_slowDrag > 0f && body is not null)
        {
            body.Drag = _slowDrag;
        }
    }

    public void overlapSphere(float radius, int layer)
    {
        requestOverlapSphere = true;
        sphereRadius = radius;
        sphereLayer = layer;
    }

    public void teleport(Vector3 position)
    {
        disableAgent();
        if (!isOnNavMesh(position, 5f) && World.ExistingModule<NavigationWorld>() is NavigationWorld nav
            && nav.SamplePosition(position, out NavMeshHit hit, 5f))
        {
            position = hit.Position;
        }
        if (body is not null)
        {
            body.IsKinematic = true;
            body.Position = position;
            body.Velocity = Vector3.Zero;
        }
        else
        {
            transform.Position = position;
        }
    }

    /// <summary>Whether the nearest mesh point within <paramref name="distance"/> has the position's x and z, with the position at most 0.1 below it.</summary>
    public bool isOnNavMesh(Vector3 position, float distance)
    {
        if (World.ExistingModule<NavigationWorld>() is not NavigationWorld nav || !nav.SamplePosition(position, out NavMeshHit hit, distance))
        {
            return false;
        }
        return sameCoordinate(hit.Position.X, position.X) && sameCoordinate(hit.Position.Z, position.Z) && hit.Position.Y - position.Y <= 0.1f;
    }

    public bool isAgentOnNavMesh(SceneObject target, float distance) => isOnNavMesh(target.Transform.Position, distance);

    public void resetHeight()
    {
        currentHeight = transform.Position.Y;
        isGrounded = false;
        normal = Vector3.Zero;
    }

    public virtual void reset()
    {
        _touchingInfo.Clear();
        isCollidingObstacle = false;
        velocity = Vector3.Zero;
        if (agent is not null && !agent.Enabled)
        {
            // A walker that left its last life with the agent switched off (a pooled enemy) is placed on the mesh
            // here, as a new copy's agent places it when it wakes.
            agent.Enabled = true;
        }
        if (agentActive && agentOnMesh)
        {
            agent!.SetDestination(transform.Position);
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        Rigidbody? b = body;
        if (b is not null)
        {
            b.IsKinematic = false;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            if (_normalDrag > 0f)
            {
                b.Drag = _normalDrag;
            }
            else if (_madeDrag >= 0f)
            {
                b.Drag = _madeDrag;
            }
        }
        killRoutines();
        _impulseSerial++;
        impulseTimer = 0f;
        stopVelocity = 0f;
        blockMovement = false;
        isStopped = false;
        ignoreGravity = false;
        lockMovement = false;
        stunTimer = 0f;
        waitTimer = 0f;
        slowTimer = 0f;
        requestOverlapSphere = false;
        isGrounded = true;
        normal = Vector3.Zero;
        obstacleNormal = Vector3.Zero;
        currentHeight = transform.Position.Y;
        setColliderLayer(objectLayer);
    }

    public virtual void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (waitTimer > 0f && !blockMovement)
        {
            waitTimer -= dt;
        }
        if (slowTimer > 0f)
        {
            slowTimer -= dt;
            if (slowTimer <= 0f && _normalDrag > 0f && body is not null)
            {
                body.Drag = _normalDrag;
            }
        }
        if (stunTimer > 0f)
        {
            stunTimer -= dt;
        }
    }

    public virtual void managedFixedUpdate()
    {
        Rigidbody? b = body;
        if (!canMove)
        {
            velocity = Vector3.Zero;
        }
        else if (agentActive && agentOnMesh)
        {
            velocity = agent!.Velocity;
        }
        else if (b is not null)
        {
            Vector3 v = b.Velocity;
            velocity = new Vector3(v.X, 0f, v.Z);
        }

        if (!ignoreGravity)
        {
            groundStep(b);
        }

        if (impulseTimer > 0f)
        {
            impulseTimer -= World.Time.FixedDeltaTime;
        }
        else if (blockMovement && velocity.Length() < stopVelocity)
        {
            if (b is not null && !b.IsKinematic)
            {
                b.Velocity = Vector3.Zero;
            }
            blockMovement = false;
            setColliderLayer(objectLayer);
        }

        if (agentActive && agentOnMesh && SceneObject.ActiveInHierarchy && !agent!.IsStopped
            && !physics.Raycast(agent.PathEndPosition + Vector3.UnitY, -Vector3.UnitY, 1.5f, groundLayer, QueryTriggerInteraction.Ignore))
        {
            stop();
        }

        if (requestOverlapSphere)
        {
            result = physics.OverlapSphere(transform.Position, sphereRadius, sphereLayer);
            requestOverlapSphere = false;
        }

        if (!ignoreGravity && isGrounded && !agentActive && b is not null)
        {
            Vector3 p = b.Position;
            bool hasAgent = agent is not null;
            if (!hasAgent || MathF.Abs(p.Y - currentHeight) > 0.2f)
            {
                if (p.Y != currentHeight)
                {
                    b.Position = new Vector3(p.X, currentHeight, p.Z);
                }
            }
        }

        if (_touchingInfo.Count > 0)
        {
            Collision first = _touchingInfo[0];
            isCollidingObstacle = first.ContactCount > 0;
            if (isCollidingObstacle)
            {
                obstacleNormal = first.GetContact(0).Normal;
            }
        }
        else
        {
            isCollidingObstacle = false;
        }
    }

    public virtual void managedLateUpdate()
    {
        if (agentActive && agentOnMesh)
        {
            isStopped = agent!.IsStopped || Vector3.Distance(transform.Position, agent.Destination) <= 0.1f;
        }
        else
        {
            isStopped = velocity.Length() <= 0.1f;
        }
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount > 0 && !_touchingInfo.Contains(collision))
        {
            _touchingInfo.Add(collision);
        }
    }

    void ICollisionListener.OnCollisionExit(Collision collision) => _touchingInfo.Remove(collision);

    private void groundStep(Rigidbody? b)
    {
        if (agentActive)
        {
            isGrounded = true;
            normal = Vector3.Zero;
            return;
        }
        RaycastHit hit = default;
        bool grounded = false;
        if (bodyPivot is not null)
        {
            grounded = physics.Raycast(bodyPivot.Position + (Vector3.UnitY * GroundRayStart), -Vector3.UnitY, out hit, GroundRayLength, groundLayer, QueryTriggerInteraction.Ignore);
        }
        if (!grounded)
        {
            grounded = physics.Raycast(transform.Position + (Vector3.UnitY * GroundRayStart), -Vector3.UnitY, out hit, GroundRayLength, groundLayer, QueryTriggerInteraction.Ignore);
        }
        isGrounded = grounded;
        if (grounded)
        {
            normal = hit.Normal;
            currentHeight = hit.Point.Y;
            Collider ground = hit.Collider!;
            if (ground.CompareTag(StringHelper.platform))
            {
                if (!ReferenceEquals(platform, ground.Transform))
                {
                    lastParent ??= transform.Parent;
                    platform = ground.Transform;
                    transform.SetParent(platform, worldPositionStays: true);
                    if (b is not null)
                    {
                        b.Interpolation = RigidbodyInterpolation.None;
                    }
                }
            }
            else
            {
                leavePlatform(b);
            }
        }
        else
        {
            normal = Vector3.Zero;
            b?.AddForce(-Vector3.UnitY * gravity, ForceMode.Acceleration);
            leavePlatform(b);
        }
    }

    private void leavePlatform(Rigidbody? b)
    {
        if (platform is null)
        {
            return;
        }
        transform.SetParent(lastParent, worldPositionStays: true);
        platform = null;
        lastParent = null;
        if (b is not null)
        {
            b.Interpolation = RigidbodyInterpolation.None;
        }
    }

    private void disableAgent()
    {
        if (agentActive && agentOnMesh)
        {
            agent!.IsStopped = true;
            agent.Enabled = false;
        }
    }

    private void setColliderLayer(string name)
    {
        if (!LayerNames.TryGetLayer(name, out int layer))
        {
            return;
        }
        foreach (Collider c in colliders)
        {
            if (c is not null && !c.IsDestroyed)
            {
                c.SceneObject.Layer = layer;
            }
        }
    }

    private static bool sameCoordinate(float a, float b)
        => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
