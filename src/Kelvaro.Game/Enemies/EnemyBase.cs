using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// What every enemy carries: health, state and timers, the damage contract towards the sword and everything else
/// that hurts, the link to its AI graph (an animator on the same object whose states carry the AI behaviours), the
/// navigation speed per state, the kill with its effects on the save, the quests and the one-liners, the fall out of
/// the level, the pause of visibility areas, and the static list of living enemies. Enemies come from the enemy
/// pool: a spawner places one, sets its home and patrol path and calls <see cref="activate"/>; the death sequence
/// ends with <see cref="deactivate"/>, which returns it.
/// </summary>
[ContentType("EnemyBase")]
public class EnemyBase : BaseBehavior, IDamageTarget, IDamageTarget_SwordResult, IUpdatable, IPausable, IAttachableObjectReceiver, ITriggerListener
{
    /// <summary>Below this height an airborne enemy has fallen out of the level.</summary>
    public const float fallOutHeight = -3f;

    /// <summary>A paused enemy farther than this from home walks back before it stops.</summary>
    public const float pauseHomeDistance = 5f;

    /// <summary>What EnemyBase keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public readonly List<EnemyBase> enemies = [];
        public int total;
    }

    private static List<EnemyBase> _enemies => RunState.part<RunFields>().enemies;

    private readonly TriggerOccupancy _triggers = new();
    private readonly List<Collider> _bodyColliders = [];
    private Animator? _stateMachine;
    private bool _canAttack = true;
    private bool _isAttacking;

    /// <summary>The kind, for the death sound.</summary>
    public EnemyType type;

    /// <summary>The stats asset; also the enemy's target type.</summary>
    public EnemyTargetType? stats;

    /// <summary>The object holding the hit colliders; active while alive.</summary>
    public SceneObject? colliders;

    /// <summary>The damage area of the enemy's attack, switched by the kinds.</summary>
    public SceneObject? attackArea;

    /// <summary>The living enemies.</summary>
    public static IReadOnlyList<EnemyBase> enemies => _enemies;

    /// <summary>How many enemy components are enabled now.</summary>
    public static int total
    {
        get => RunState.part<RunFields>().total;
        private set => RunState.part<RunFields>().total = value;
    }

    public MovementBase? movement { get; private set; }

    public EnemyAnimator? animator { get; private set; }

    /// <summary>The AI state graph.</summary>
    public Animator? stateMachine => _stateMachine;

    public int health { get; set; }

    public EnemyState state { get; private set; } = EnemyState.Wander;

    public virtual bool canAttack
    {
        get => _canAttack;
        set => _canAttack = value;
    }

    public virtual bool isAttacking
    {
        get => _isAttacking;
        set => _isAttacking = value;
    }

    /// <summary>Sight radius given by a spawner; -1 means the stats' radius applies.</summary>
    public float lineOfSight { get; set; } = -1f;

    public Transform[] patrolPath { get; set; } = [];

    /// <summary>Home.</summary>
    public Vector3 startPosition { get; set; }

    /// <summary>While set, the attack direction follows the hero every frame.</summary>
    public bool isGettingDirection { get; set; }

    /// <summary>While set, the enemy backs away from its attack direction every physics step.</summary>
    public bool isWalkingBack { get; set; }

    public bool shouldDropCoins { get; set; }

    public bool shouldDropHearths { get; set; }

    /// <summary>The horizontal unit vector towards the hero, set by <see cref="updateAttackDirection"/>.</summary>
    public Vector3 attackDirection { get; set; }

    public float attackTimer { get; protected set; }

    public float hitTimer { get; set; }

    public float fleeTimer { get; protected set; }

    public bool isPaused { get; protected set; }

    /// <summary>The trigger volumes the enemy is inside, in entry order.</summary>
    public int triggerCount => _triggers.count;

    public TriggerAction triggerAt(int index) => _triggers.at(index);

    public event Action? eventEnemyKilled;

    public event ObjectBreakHandler? eventObjectBreak;

    public bool isAlive => health > 0 && IsAttached && SceneObject.ActiveInHierarchy;

    public bool isAttackCooldown => attackTimer > 0f;

    public bool canFlee => fleeTimer <= 0f;

    public GenericTargetType? targetType => stats;

    public SceneObject? targetObject => SceneObject;

    /// <summary>Whether the walk-back of the last physics step is still to be undone.</summary>
    protected bool walkedBack { get; set; }

    /// <summary>The hero, when one is spawned.</summary>
    protected static Player? hero => PlayerSpawner.Instance?.player;

    /// <summary>
    /// A hash of the living enemies in list order (position in millimetres, health, state) and of their number: two
    /// runs of the same input must give the same sequence of these.
    /// </summary>
    public static ulong stateHash()
    {
        ulong h = 14695981039346656037UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        mix(_enemies.Count);
        foreach (EnemyBase e in _enemies)
        {
            Vector3 p = e.transform.Position;
            mix((long)MathF.Round(p.X * 1000f));
            mix((long)MathF.Round(p.Y * 1000f));
            mix((long)MathF.Round(p.Z * 1000f));
            mix(e.health);
            mix((int)e.state);
        }
        return h;
    }

    /// <summary>Empties the list of living enemies and the count (a scene change does this).</summary>
    public static void clearStatics()
    {
        _enemies.Clear();
        total = 0;
        _heroMesh = default;
    }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<EnemyAnimator>();
        movement = GetComponent<MovementBase>();
        _stateMachine = GetComponent<Animator>();
        SceneObject.GetComponents(_bodyColliders);
        _bodyColliders.RemoveAll(c => c.IsTrigger);
        if (_stateMachine is not null)
        {
            foreach (BaseStateBehavior<EnemyBase> behaviour in _stateMachine.GetBehaviours<BaseStateBehavior<EnemyBase>>())
            {
                behaviour.parent = this;
            }
        }
    }

    protected override void OnEnable()
    {
        if (!_enemies.Contains(this))
        {
            _enemies.Add(this);
        }
        total++;
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerUpdate(this);
            manager.registerFixedUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        _enemies.Remove(this);
        if (total > 0)
        {
            total--;
        }
        if (total == 0)
        {
            // With no enemy left nothing asks, and the last answer must not keep an ended world's navigation alive.
            _heroMesh = default;
        }
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterUpdate(this);
            manager.unregisterFixedUpdate(this);
        }
    }

    public override void activate()
    {
        killRoutines();
        _triggers.clear();
        isGettingDirection = false;
        attackDirection = Vector3.Zero;
        isWalkingBack = false;
        walkedBack = false;
        isPaused = false;
        canAttack = true;
        isAttacking = false;
        attackTimer = 0f;
        hitTimer = 0f;
        fleeTimer = 0f;
        lineOfSight = -1f;
        health = stats?.maxHealth ?? 0;
        shouldDropCoins = stats?.shouldDropCoins ?? false;
        shouldDropHearths = stats?.shouldDropHearths ?? true;
        colliders.SetActiveCustom(true);
        setBodySolid(true);
        attackArea.SetActiveCustom(false);
        if (isAttacking)
        {
            cancelAttack();
        }
        setState(EnemyState.Wander);
        movement?.reset();
        animator?.activate();
        QuestManager.Instance?.updateQuestProgress<TaskData_StopEnemyBirth>(true);
    }

    /// <summary>Stops the enemy's routines and returns it to the enemy pool.</summary>
    public override void deactivate()
    {
        killRoutines();
        if (Core.Pools.PoolManager.Instance is Core.Pools.PoolManager pools && pools.enemyPool is not null && pools.enemyPool.IsSpawned(SceneObject))
        {
            pools.despawn(Core.Pools.PoolType.Enemy, transform);
        }
        else
        {
            base.deactivate();
        }
    }

    public virtual void managedUpdate()
    {
        if (!isAlive)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        if (attackTimer > 0f)
        {
            attackTimer -= dt;
        }
        if (hitTimer > 0f)
        {
            hitTimer -= dt;
            if (hitTimer <= 0f && attackArea is not null)
            {
                attackArea.SetActiveCustom(true);
            }
        }
        if (fleeTimer > 0f)
        {
            fleeTimer -= dt;
        }
        if (isGettingDirection && movement is not null && !movement.isStunned)
        {
            updateAttackDirection();
        }
        if (state == EnemyState.Attack && movement?.agent is not null && hero is Player p && !heroNearMesh(p))
        {
            moveBack();
        }
    }

    public virtual void managedFixedUpdate()
    {
        if (!isAlive)
        {
            return;
        }
        if (isWalkingBack)
        {
            walkedBack = true;
            if (movement?.agent is NavMeshAgent agent)
            {
                agent.Speed = stats?.backwardVelocity ?? agent.Speed;
            }
            movement?.moveDirection(-attackDirection);
        }
        else if (walkedBack)
        {
            walkedBack = false;
            setState(state);
            movement?.stop();
        }

        if (movement is not null && !movement.isGrounded && transform.Position.Y < fallOutHeight)
        {
            if ((stats?.shouldGrowSword ?? false) && hero is Player p && p.isAlive)
            {
                p.sword?.grow(health / 100);
            }
            kill(Vector3.Zero, DamageEffect.None);
            return;
        }

        _triggers.prune();
        _triggers.stayAll(SceneObject);
    }

    /// <summary>Empty here: a hook for the subclasses that need this pass.</summary>
    public virtual void managedLateUpdate()
    {
    }

    public virtual void pause()
    {
        isPaused = true;
        if (state == EnemyState.MoveBack)
        {
            return;
        }
        if (Vector3.DistanceSquared(transform.Position, startPosition) > pauseHomeDistance * pauseHomeDistance)
        {
            moveBack();
            return;
        }
        completePause();
    }

    public virtual void resume()
    {
        isPaused = false;
        if (state == EnemyState.MoveBack)
        {
            return;
        }
        Enabled = true;
        if (_stateMachine is not null)
        {
            _stateMachine.Enabled = true;
        }
        animator?.resume();
    }

    /// <summary>
    /// Sends the enemy home. An attacking enemy first drops its attack: the return is what a pause, a hero off the
    /// navigation mesh or a dead hero ask for, and an attack left running would keep the enemy out.
    /// </summary>
    public virtual void moveBack()
    {
        if (state == EnemyState.MoveBack)
        {
            return;
        }
        if (state == EnemyState.Attack)
        {
            cancelAttack();
        }
        if (canAnimate(_stateMachine))
        {
            _stateMachine!.ResetTrigger(StringHelper.next);
        }
        setTrigger(_stateMachine, StringHelper.moveBack);
    }

    public virtual void flee()
    {
        if (state != EnemyState.Flee)
        {
            setTrigger(_stateMachine, StringHelper.flee);
        }
    }

    /// <summary>Called by the return-home behaviours on arrival: a pending pause completes there.</summary>
    public virtual void moveBackFinished()
    {
        if (isPaused)
        {
            completePause();
            setState(EnemyState.Wander);
        }
    }

    public virtual void setState(EnemyState newState)
    {
        state = newState;
        if (movement?.agent is NavMeshAgent agent && stats is not null)
        {
            agent.Speed = newState switch
            {
                EnemyState.Flee or EnemyState.MoveBack => stats.fleeVelocity,
                EnemyState.Wander => stats.wanderVelocity,
                _ => stats.attackVelocity,
            };
        }
    }

    public void setFleeCooldown(float cooldown) => fleeTimer = cooldown;

    public virtual bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive || hitTimer > 0f)
        {
            return isAlive;
        }
        hitTimer = stats?.hitDelay ?? 0f;
        health -= effect == DamageEffect.Stomper ? 1000 : damage;
        if (health > 0)
        {
            movement?.resetStun();
            overDamage = 0;
            knockback(direction);
        }
        else
        {
            overDamage = Math.Abs(health);
            health = 0;
            if (effect is DamageEffect.Fire or DamageEffect.RollingBallOnFire)
            {
                QuestManager.Instance?.updateQuestProgress<TaskData_KillEnemyWithFire>(true);
                animator?.setColor(stats?.burnColor ?? EnemyAnimator.white);
            }
            if (damageOwnerType == typeof(Puzzles.RollingBall))
            {
                QuestManager.Instance?.updateQuestProgress<TaskData_KillEnemyWithBall>(true);
            }
            kill(direction, effect);
        }
        eventObjectBreak?.Invoke(this, !isAlive, effect);
        return true;
    }

    public void knockback(Vector3 direction) => knockback(stats?.knockbackForce ?? 0f, direction);

    /// <summary>Raises <see cref="eventObjectBreak"/> for a hit a kind took in its own way.</summary>
    protected void raiseObjectBreak(DamageEffect effect) => eventObjectBreak?.Invoke(this, !isAlive, effect);

    public virtual void knockback(float force, Vector3 direction)
    {
        if (!isAlive)
        {
            return;
        }
        hitTimer = stats?.hitDelay ?? 0f;
        animator?.hit();
        movement?.applyImpulse(direction * force);
    }

    public virtual void stun(float duration)
    {
        if (movement is null || movement.isStunned)
        {
            return;
        }
        movement.stun(duration);
        cancelAttack();
    }

    /// <summary>The death; the caller has checked that the enemy is alive.</summary>
    public virtual void kill(Vector3 direction, DamageEffect effect)
    {
        killRoutines();
        _enemies.Remove(this);
        health = 0;
        movement?.resetStun();
        colliders.SetActiveCustom(false);
        // The body goes with the hit colliders: the death halves start inside it, and a corpse nobody sees must
        // not stop the hero. (A sphere pressed onto a capsule's axis also has no one way out, and the solver then
        // chooses differently from run to run, which broke replays.)
        setBodySolid(false);
        attackArea.SetActiveCustom(false);
        setTrigger(_stateMachine, StringHelper.stop);
        animator?.kill(direction, effect);
        DataManager.data?.addKills(1);
        QuestManager.Instance?.updateQuestProgress(this, true);
        QuestManager.Instance?.updateQuestProgress<TaskData_StopEnemyBirth>(false);
        OneLinerManager.Instance?.playDialog(this, []);
        eventEnemyKilled?.Invoke();
    }

    /// <summary>Switches the enemy's own solid colliders (on its root object): on while alive, off once dead.</summary>
    protected void setBodySolid(bool solid)
    {
        foreach (Collider c in _bodyColliders)
        {
            c.Enabled = solid;
        }
    }

    public virtual void attack(Vector3 direction)
    {
    }

    public virtual void processAttack()
    {
    }

    public virtual void cancelAttack()
    {
        isWalkingBack = false;
        walkedBack = false;
        animator?.reset();
    }

    public virtual void finishAttack()
    {
        attackArea.SetActiveCustom(false);
        attackTimer = stats?.attackCooldown ?? 0f;
    }

    public virtual bool enableSwordGrowth() => stats?.shouldGrowSword ?? false;

    public virtual bool enableSwordShrink() => false;

    /// <summary>A carried object that touches an enemy is destroyed.</summary>
    public virtual void attachableObjectColliderEnter(IAttachableObject attachableObject) => attachableObject.detachFromSword(true);

    public virtual void updateAttackDirection()
    {
        Vector3 d = Vector3.Zero;
        if (hero is Player p)
        {
            d = p.transform.Position - transform.Position;
            d.Y = 0f;
            float length = d.Length();
            d = length <= 1e-5f ? Vector3.Zero : d / length;
        }
        attackDirection = d;
        animator?.setDirection(attackDirection, false);
    }

    void ITriggerListener.OnTriggerEnter(Collider other) => _triggers.enter(other, SceneObject);

    void ITriggerListener.OnTriggerExit(Collider other) => _triggers.exit(other, SceneObject);

    /// <summary>Completes a pause: the attack dropped, the enemy and its graph switched off, the model hidden.</summary>
    protected void completePause()
    {
        cancelAttack();
        Enabled = false;
        if (_stateMachine is not null)
        {
            _stateMachine.Enabled = false;
        }
        animator?.pause();
        movement?.stop();
    }

    /// <summary>
    /// Whether the hero stands within 1.5 of the navigation mesh. Every attacking enemy asks each frame about the same
    /// point, so the answer is kept for the rest of the frame while the hero, the mesh and its build stay the same.
    /// </summary>
    private static bool heroNearMesh(Player p)
    {
        if (Engine.World.Current is not Engine.World world || world.ExistingModule<NavigationWorld>() is not NavigationWorld nav || !nav.IsBuilt)
        {
            return true;
        }
        Vector3 at = p.transform.Position;
        HeroMeshAnswer last = _heroMesh;
        if (!ReferenceEquals(last.nav, nav) || last.buildVersion != nav.BuildVersion || last.frame != world.Time.FrameCount || last.at != at)
        {
            last = new HeroMeshAnswer(nav, nav.BuildVersion, world.Time.FrameCount, at, nav.SamplePosition(at, out _, 1.5f));
            _heroMesh = last;
        }
        return last.near;
    }

    /// <summary>The last answer of <see cref="heroNearMesh"/>, per thread: each world runs on its own.</summary>
    [ThreadStatic]
    private static HeroMeshAnswer _heroMesh;

    private readonly record struct HeroMeshAnswer(NavigationWorld? nav, int buildVersion, long frame, Vector3 at, bool near);
}
