using System.Numerics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The long-legged bird that never walks: every move is a jump along a navigation path, of a length, duration and
/// cooldown that depend on what it is doing, and every landing is a stomp that hurts the hero within a radius. At
/// 100 health or less it is enraged: longer, faster attack jumps and a wider stomp pushed forward. Birds in the air
/// keep their landing spots apart. Any hit that reaches a living bird stops its jump where it is.
/// </summary>
[ContentType("EnemyTall")]
public class EnemyTall : EnemyBase
{
    private static readonly WaitSeconds turnTimeWait = Wait.Seconds(turnTime);
    private static readonly WaitSeconds takeOffDelayWait = Wait.Seconds(takeOffDelay);

    /// <summary>How far apart two birds' landing spots must be.</summary>
    public const float minDistance = 2f;

    /// <summary>Attempts at a free landing spot before the jump is given up.</summary>
    public const int spotAttempts = 100;

    /// <summary>At this health or less the bird is enraged.</summary>
    public const int enrageHealth = 100;

    /// <summary>Seconds between the visual jump trigger and the take-off of the body.</summary>
    public const float takeOffDelay = 0.083f;

    /// <summary>Seconds the bird takes to turn towards its landing spot.</summary>
    public const float turnTime = 0.1f;

    public TallStats? tallStats;

    /// <summary>Layers the stomp searches.</summary>
    public LayerMask collisionLayer = new(1 << 11);

    /// <summary>The solid body; off while a jump is prepared and flown.</summary>
    public SceneObject? bodyCollider;

    private readonly Collider?[] _result = new Collider?[5];
    private int _size;

    /// <summary>True from take-off until the jump ends or is called off.</summary>
    public bool processingAttack { get; private set; }

    /// <summary>The landing point of the current jump.</summary>
    public Vector3 target { get; private set; }

    /// <summary>The path of the last jump search; made once and reused.</summary>
    public NavMeshPath? path { get; private set; }

    /// <summary>The number of colliders the last stomp found.</summary>
    public int stompCount => _size;

    public bool isEnraged => health <= enrageHealth;

    public override bool canAttack
    {
        get => !isAttacking && attackTimer <= 0f && hitTimer <= 0f && !(movement?.isStunned ?? false);
        set => base.canAttack = value;
    }

    protected override void Start()
    {
        base.Start();
        path ??= new NavMeshPath();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public override void activate()
    {
        World.Tweens().Kill(transform);
        base.activate();
        processingAttack = false;
        setAirborne(false);
        bodyCollider.SetActiveCustom(true);
    }

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (isAlive && !isAttacking && state == EnemyState.Attack && hero is Player p && !p.isAlive)
        {
            moveBack();
        }
    }

    /// <summary>A bird that stands off the navigation mesh is put back on its nearest edge (not while in the air).</summary>
    public override void managedLateUpdate()
    {
        if (!isAlive || processingAttack || movement is null || movement.isAgentOnNavMesh(SceneObject, 0.3f))
        {
            return;
        }
        if (World.ExistingModule<NavigationWorld>() is NavigationWorld nav && nav.IsBuilt && nav.FindClosestEdge(transform.Position, out NavMeshHit edge))
        {
            placeAt(edge.Position);
            movement.stop();
        }
    }

    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive)
        {
            return false;
        }
        overDamage = 0;
        // Even a refused hit stops the jump where it is.
        cancelAttack();
        if (hitTimer > 0f)
        {
            return false;
        }
        return base.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public override bool enableSwordGrowth() => isAlive && hitTimer <= 0f;

    /// <summary>The attack is a jump at the hero.</summary>
    public override void attack(Vector3 direction)
    {
        if (hero is Player p)
        {
            jumpTo(p.transform.Position);
        }
    }

    /// <summary>Starts a jump towards <paramref name="position"/> along the navigation path, when a jump may start.</summary>
    public void jumpTo(Vector3 position)
    {
        path ??= new NavMeshPath();
        if (!canAttack || World.ExistingModule<NavigationWorld>() is not NavigationWorld nav
            || !nav.CalculatePath(transform.Position, position, NavigationWorld.AllAreas, path))
        {
            return;
        }
        isAttacking = true;
        processingAttack = false;
        (float distance, float duration) = jumpRow();
        target = findPointAlongPath(path.Corners, distance);
        bodyCollider.SetActiveCustom(false);
        attackDirection = AIMath.normalizedOrZero(target - transform.Position);
        _jumpDuration = duration;
        (_jump ??= new KeptRoutine(this, jumpStep, RoutineSegment.FixedUpdate)).start();
    }

    /// <summary>The point <paramref name="distance"/> along the path from its first corner; its end when it is shorter.</summary>
    public Vector3 findPointAlongPath(IReadOnlyList<Vector3> corners, float distance)
    {
        if (corners.Count == 0)
        {
            return transform.Position;
        }
        if (distance < 0f)
        {
            return corners[0];
        }
        float remaining = distance;
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            Vector3 segment = corners[i + 1] - corners[i];
            float length = segment.Length();
            if (remaining <= length)
            {
                return length <= 0f ? corners[i] : corners[i] + (segment / length * remaining);
            }
            remaining -= length;
        }
        return corners[^1];
    }

    /// <summary>The landing stomp, from the jump clip: the hero inside its sphere takes the jump damage once.</summary>
    public override void processAttack()
    {
        Vector3 centre = transform.Position;
        float radius = tallStats?.damageRadius ?? 1f;
        if (state == EnemyState.Attack && isEnraged)
        {
            radius = tallStats?.enrageDamageRadius ?? radius;
            centre += attackDirection * (tallStats?.enrageDamageOffset ?? 0f);
        }
        _size = World.Module<PhysicsWorld>().OverlapSphere(centre, radius, _result, collisionLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _size; i++)
        {
            if (_result[i] is not Collider c || !c.CompareTag(StringHelper.player) || hero is not Player p)
            {
                continue;
            }
            Vector3 d = AIMath.flatDirection(transform.Position, p.transform.Position);
            if (AIMath.isZero(d))
            {
                d = attackDirection;
            }
            p.takeDamage(SceneObject, GetType(), transform.Position, d, tallStats?.jumpDamage ?? 0, DamageEffect.Enemy, out _);
            break;
        }
    }

    /// <summary>Calls the jump off where it is.</summary>
    public override void cancelAttack()
    {
        killRoutines();
        World.Tweens().Kill(transform);
        isWalkingBack = false;
        walkedBack = false;
        animator?.reset();
        finishAttack();
    }

    public override void finishAttack()
    {
        isAttacking = false;
        processingAttack = false;
        setAirborne(false);
        bodyCollider.SetActiveCustom(true);
        base.finishAttack();
        attackTimer = state switch
        {
            EnemyState.MoveBack => tallStats?.attackJumpCooldown ?? 0f,
            EnemyState.Attack => isEnraged ? tallStats?.enrageJumpCooldown ?? 0f : tallStats?.attackJumpCooldown ?? 0f,
            _ => tallStats?.wanderJumpCooldown ?? 0f,
        };
    }

    /// <summary>Whether another bird in the air lands (or stands) within <see cref="minDistance"/> of <paramref name="spot"/>.</summary>
    public bool isSpotTaken(Vector3 spot)
    {
        IReadOnlyList<EnemyBase> all = enemies;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is EnemyTall other && other != this && other.isAttacking && other.processingAttack
                && (Vector3.DistanceSquared(other.target, spot) < minDistance * minDistance
                    || Vector3.DistanceSquared(other.transform.Position, spot) < minDistance * minDistance))
            {
                return true;
            }
        }
        return false;
    }

    private (float distance, float duration) jumpRow()
    {
        TallStats? s = tallStats;
        return state switch
        {
            EnemyState.MoveBack => (s?.attackJumpDistance ?? 0f, s?.attackJumpDuration ?? 0f),
            EnemyState.Attack when !isEnraged => (s?.attackJumpDistance ?? 0f, s?.attackJumpDuration ?? 0f),
            EnemyState.Attack => (s?.enrageJumpDistance ?? 0f, s?.enrageJumpDuration ?? 0f),
            _ => (s?.wanderJumpDistance ?? 0f, s?.wanderJumpDuration ?? 0f),
        };
    }

    private KeptRoutine? _jump;

    /// <summary>The kept run is made with the copy, so not even its first play makes anything.</summary>
    protected override void Awake()
    {
        base.Awake();
        _jump = new KeptRoutine(this, jumpStep, RoutineSegment.FixedUpdate);
    }

    private float _jumpDuration;
    private bool _jumpSpotFree;

    /// <summary>
    /// The jump, step by step: a free landing spot found and the model turned towards it; the take-off (called off
    /// when no spot was free or the target is where the bird stands); the clip; the flight, one tween to the target.
    /// </summary>
    private object? jumpStep(int step)
    {
        switch (step)
        {
            case 0:
                _jumpSpotFree = !isSpotTaken(target);
                NavigationWorld? nav = World.ExistingModule<NavigationWorld>();
                for (int i = 0; i < spotAttempts && !_jumpSpotFree && nav is not null && path is not null; i++)
                {
                    Vector3 r = AIMath.normalizedOrZero(AIMath.insideUnitCircle());
                    if (nav.CalculatePath(transform.Position, target + (r * minDistance), NavigationWorld.AllAreas, path))
                    {
                        target = findPointAlongPath(path.Corners, tallStats?.attackJumpDistance ?? 0f);
                    }
                    _jumpSpotFree = !isSpotTaken(target);
                }
                Vector3 flat = attackDirection with { Y = 0f };
                attackDirection = AIMath.normalizedOrZero(flat);
                if (animator?.model is SceneObject model && !AIMath.isZero(attackDirection))
                {
                    Quaternion facing = Engine.Mathematics.MathX.LookRotation(attackDirection, Vector3.UnitY);
                    if (_turn is null || !ReferenceEquals(_turn.Target, model.Transform) || !_turn.Replay(facing, turnTime))
                    {
                        _turn = model.Transform.TweenRotation(facing, turnTime) as TransformTween;
                    }
                }
                return turnTimeWait;
            case 1:
                if (!_jumpSpotFree || Vector3.DistanceSquared(target, transform.Position) < 0.01f * 0.01f)
                {
                    cancelAttack();
                    return KeptRoutine.end;
                }
                processingAttack = true;
                setAirborne(true);
                return Wait.PhysicsStep;
            case 2:
                animator?.attack();
                return takeOffDelayWait;
            default:
                float flight = MathF.Max(_jumpDuration - takeOffDelay, 0.01f);
                if (_flight is null || !_flight.Replay(target, flight))
                {
                    _flight = transform.TweenPosition(target, flight).SetEase(Ease.Linear).OnUpdate(bodyFollowsJump) as TransformTween;
                }
                return KeptRoutine.end;
        }
    }

    /// <summary>The model's turn and the flight of the last jump, played again by the next (a new one when still held).</summary>
    private TransformTween? _turn;
    private TransformTween? _flight;

    private void bodyFollowsJump()
    {
        if (movement?.body is Rigidbody body)
        {
            body.Position = transform.Position;
        }
    }

    /// <summary>In the air the bird follows its jump alone: no gravity, no ground snap, a kinematic body.</summary>
    private void setAirborne(bool airborne)
    {
        if (movement is null)
        {
            return;
        }
        movement.ignoreGravity = airborne;
        if (airborne && movement.body is Rigidbody body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (!airborne)
        {
            movement.resetHeight();
        }
    }

    private void placeAt(Vector3 position)
    {
        if (movement?.body is Rigidbody body)
        {
            body.Position = position;
        }
        transform.Position = position;
    }
}
