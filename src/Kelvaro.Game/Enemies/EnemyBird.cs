using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The flying minion: it hovers a safe height above the hero (or above higher ground under it), keeps apart from the
/// other birds, and attacks by diving to the hero's height while speeding up, then slides on as a solid body until
/// the attack ends. Meeting a wall head-on during the attack stops it for a moment.
/// </summary>
[ContentType("EnemyBird")]
public class EnemyBird : EnemyBase, ICollisionListener
{
    /// <summary>No attack this long after the bird comes out.</summary>
    public const float firstAttackDelay = 2f;

    /// <summary>Hits are refused this long after the bird comes out.</summary>
    public const float firstHitDelay = 1f;

    /// <summary>How long a sharp turn holds the heading, and how long a wall stops a dive.</summary>
    public const float holdTime = 0.3f;

    /// <summary>What EnemyBird keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public readonly List<EnemyBird> birds = [];
    }

    private static List<EnemyBird> _birds => RunState.part<RunFields>().birds;

    public BirdStats? birdStats;

    /// <summary>The solid body: on from the end of the dive until the attack ends.</summary>
    public SceneObject? bodyCollider;

    public EnemyBirdAnimator? birdAnimator { get; private set; }

    public float verticalVelocity { get; private set; }

    public float stunTimer { get; private set; }

    public float directionTimer { get; private set; }

    public float targetY { get; private set; }

    /// <summary>Every enabled bird.</summary>
    public static IReadOnlyList<EnemyBird> birdList => _birds;

    public bool isAtMaxHeight => MathX.Approximately(transform.Position.Y, targetY);

    public bool isStunned => stunTimer > 0f;

    private float safeHeight => birdStats?.safeHeight ?? 2f;

    /// <summary>Away from the birds within <paramref name="distance"/> (flat), the one standing exactly here left out.</summary>
    public static Vector3 spreadSteering(Vector3 position, float distance)
    {
        Vector3 sum = Vector3.Zero;
        foreach (EnemyBird b in _birds)
        {
            if (!b.SceneObject.ActiveInHierarchy || !b.isAlive)
            {
                continue;
            }
            Vector3 away = position - b.transform.Position;
            if (away == Vector3.Zero || away.Length() > distance)
            {
                continue;
            }
            sum += away with { Y = 0f };
        }
        return sum;
    }

    protected override void Awake()
    {
        base.Awake();
        birdAnimator = GetComponent<EnemyBirdAnimator>();
        // Made with the copy, so not even its first dive makes anything.
        _dive = new KeptRoutine(this, diveStep, RoutineSegment.FixedUpdate);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _birds.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _birds.Remove(this);
    }

    public override void activate()
    {
        base.activate();
        attackTimer = firstAttackDelay;
        bodyCollider.SetActiveCustom(false);
        verticalVelocity = 0f;
        if (movement is not null)
        {
            movement.ignoreGravity = true;
        }
        stunTimer = 0f;
        hitTimer = firstHitDelay;
        targetY = transform.Position.Y;
    }

    public override bool enableSwordGrowth() => hitTimer <= 0f && (stats?.shouldGrowSword ?? false);

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (!isAlive)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        stunTimer -= dt;
        directionTimer -= dt;
        if (!isAttacking)
        {
            attackArea.SetActiveCustom(false);
        }
    }

    public override void managedFixedUpdate()
    {
        base.managedFixedUpdate();
        if (!isAlive || movement is null || movement.isStunned)
        {
            return;
        }
        movement.ignoreGravity = true;
        if (stunTimer <= 0f && state != EnemyState.Attack && hero is Player p)
        {
            targetY = p.transform.Position.Y + safeHeight;
            Vector3 at = transform.Position;
            if (World.Module<PhysicsWorld>().Raycast(at + (Vector3.UnitY * 1.5f), -Vector3.UnitY, out RaycastHit ground, 4f, movement.groundLayer, QueryTriggerInteraction.Ignore)
                && ground.Point.Y > targetY)
            {
                targetY = ground.Point.Y;
            }
            if (!isAtMaxHeight && movement.body is Rigidbody body)
            {
                float v = verticalVelocity;
                float y = MathX.SmoothDamp(at.Y, targetY, ref v, 0.3f, World.Time.FixedDeltaTime);
                verticalVelocity = v;
                body.Position = at with { Y = y };
                transform.Position = at with { Y = y };
            }
            Vector3 flat = movement.body?.Velocity ?? Vector3.Zero;
            flat.Y = 0f;
            Vector3 h = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Enemies.AI.AIMath.flatDirection(at, p.transform.Position);
            if (directionTimer <= 0f)
            {
                if (Vector3.Dot(h, attackDirection) < 0.866f)
                {
                    directionTimer = holdTime;
                }
                attackDirection = h;
            }
        }
        birdAnimator?.setDirection(attackDirection, false);
    }

    public override void stun(float duration)
    {
        base.stun(duration);
        stunTimer = 0f;
        if (movement is not null)
        {
            movement.ignoreGravity = false;
        }
        if (movement?.body is Rigidbody body)
        {
            body.IsKinematic = false;
        }
    }

    public override void attack(Vector3 direction)
    {
        if (!canAttack || attackTimer > 0f)
        {
            return;
        }
        isAttacking = true;
        canAttack = false;
        if (movement is not null)
        {
            movement.lockMovement = true;
        }
        attackDirection = direction;
        animator?.attack();
    }

    /// <summary>The dive, from the clip: only from the hover height, else the attack is called off.</summary>
    public override void processAttack()
    {
        if (hero is Player p && MathF.Abs(transform.Position.Y - safeHeight - p.transform.Position.Y) < 0.1f)
        {
            startDive(p.transform.Position);
            return;
        }
        cancelAttack();
    }

    public override void cancelAttack()
    {
        isWalkingBack = false;
        walkedBack = false;
        animator?.reset();
        finishAttack();
    }

    public override void finishAttack()
    {
        killRoutines();
        bodyCollider.SetActiveCustom(false);
        isAttacking = false;
        canAttack = true;
        if (movement is not null)
        {
            movement.lockMovement = false;
        }
        if (movement?.body is Rigidbody body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        verticalVelocity = 0f;
        setState(EnemyState.Wander);
        stunTimer = birdStats?.delayAfterAttack ?? 0f;
        base.finishAttack();
    }

    // The dive is one kept run per bird, on the physics clock; what it needs between its steps lives here.
    private KeptRoutine? _dive;
    private Rigidbody? _diveBody;
    private Vector3 _divePosition;
    private float _diveVelocity;
    private float _diveSpeed;
    private float _diveStep;
    private float _diveTargetY;

    private void startDive(Vector3 target)
    {
        _diveTargetY = target.Y;
        (_dive ??= new KeptRoutine(this, diveStep, RoutineSegment.FixedUpdate)).start();
    }

    /// <summary>
    /// Down to the hero's height on a smoothed fall, gathering speed along the attack, one physics step at a time;
    /// at the bottom the body turns solid and dynamic and flies on with the speed it gathered.
    /// </summary>
    private object? diveStep(int step)
    {
        Rigidbody? body;
        if (step == 0)
        {
            body = _diveBody = movement?.body;
            if (body is null)
            {
                return KeptRoutine.end;
            }
            body.IsKinematic = true;
            attackArea.SetActiveCustom(true);
            _divePosition = body.Position;
            _diveVelocity = 0f;
            _diveSpeed = 0f;
            targetY = _diveTargetY;
            AudioManager.Instance?.playFlyingMinionDive(transform, transform.Position);
            _diveStep = World.Time.FixedDeltaTime;
        }
        else
        {
            body = _diveBody!;
            _divePosition = body.Position;
            if (_divePosition.Y < targetY + 0.01f)
            {
                _divePosition.Y = targetY;
                body.Position = _divePosition;
            }
        }
        if (_divePosition.Y > targetY)
        {
            float dt = _diveStep;
            _diveSpeed += dt * 40f;
            _divePosition = body.Position;
            _divePosition.Y = MathX.SmoothDamp(_divePosition.Y, targetY, ref _diveVelocity, 0.1f, dt);
            body.MovePosition(_divePosition + (attackDirection * (_diveSpeed * dt)));
            return Wait.PhysicsStep;
        }
        bodyCollider.SetActiveCustom(true);
        body.IsKinematic = false;
        body.Velocity = attackDirection * _diveSpeed;
        return KeptRoutine.end;
    }

    /// <summary>Meeting a wall head-on during the attack stops the bird for a moment.</summary>
    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (!isAttacking || movement?.body is not Rigidbody body || body.IsKinematic || movement.isStunned || collision.ContactCount == 0)
        {
            return;
        }
        Vector3 n = collision.GetContact(0).Normal;
        if (Vector3.Dot(Vector3.UnitY, n) < 0.6f && Vector3.Dot(attackDirection, n) < -0.7f)
        {
            stunTimer = holdTime;
            killRoutines();
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            animator?.hit();
        }
    }
}
