using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Bosses.Grasslands;

/// <summary>
/// The grasslands boss, a giant plant. It sleeps until the arena's flower is cut, then attacks in waves (one stone
/// fall, the phase's meteors and cones, one summon) and can be hurt only in the tired moment after each summon. 300
/// health in three phases (above 200, above 100, the rest). Its death kills the enemies left, drops its reward once a
/// save and raises the bridge out of the arena.
/// </summary>
[ContentType("BossGrasslands")]
public sealed class BossGrasslands : Singleton<BossGrasslands>, IDamageTarget, IUpdatable, IReset
{
    public enum AttackType
    {
        Meteor = 0,
        Cone = 1,
    }

    public const int fullHealth = 300;

    /// <summary>Seconds from waking to the first attack: the waking show.</summary>
    public const float wakeTime = 12.558f;

    /// <summary>Seconds between one attack's end and the next one's start.</summary>
    public const float pauseBetweenAttacks = 0.6f;

    /// <summary>Seconds the landing markers of a stone fall take to fill.</summary>
    public const float obstacleMarkerFill = 2.53f;

    public GenericTargetType? _targetType;
    public string id = string.Empty;
    public Transform? dropPivot;
    public DropItem[] dropItemList = [];
    public VirtualCameraParameters? virtualCamera;
    public Animator? animator;

    public bool randomF1;
    public bool randomF2;
    public bool randomF3;
    public AttackType[] sequenceF1 = [];
    public AttackType[] sequenceF2 = [];
    public AttackType[] sequenceF3 = [];
    public BossMeteorAttack[] meteorAttackListF1 = [];
    public BossMeteorAttack[] meteorAttackListF2 = [];
    public BossMeteorAttack[] meteorAttackListF3 = [];
    public BossConeAttack[] coneAttackListF1 = [];
    public BossConeAttack[] coneAttackListF2 = [];
    public BossConeAttack[] coneAttackListF3 = [];
    public BossObstacleAttack[] obstacleAttackListF1 = [];
    public BossObstacleAttack[] obstacleAttackListF2 = [];
    public BossObstacleAttack[] obstacleAttackListF3 = [];
    public BossSummonAttack[] summonAttackListF1 = [];
    public BossSummonAttack[] summonAttackListF2 = [];
    public BossSummonAttack[] summonAttackListF3 = [];

    /// <summary>The colliders the sword can hit the boss through; the first only in the last phase.</summary>
    public SceneObject?[] hitbox = [];
    public SceneObject? hitParticlesPrefab;
    public SceneObject? meteorPrefab;
    public SceneObject? conePrefab;
    public SceneObject? obstaclePrefab;
    public SceneObject? targetObstacleAntecipationPrefab;
    public SceneObject? antecipationParticlesPrefab;
    public float antecipationTime = 2f;
    public Animator? bridgeAnimator;
    public SceneObject? block03;
    public BossGrasslandsController? animatorController;
    public bool debugManualAttack;

    private bool _skipFirstRun = true;

    /// <summary>The shared overlap buffer of the stone fall and the summon.</summary>
    internal readonly Collider?[] _result = new Collider?[5];

    public int health { get; private set; } = fullHealth;
    public bool isActive { get; private set; }
    public bool isTired { get; private set; }
    public bool isAttacking { get; private set; }
    public bool isProcessingAttacking { get; private set; }
    public float waitTimer { get; private set; }
    public int sequence { get; private set; }
    public AttackType[] wave { get; private set; } = [];
    public BossBehavior<BossGrasslands>? currentAttack { get; private set; }
    public List<BreakableObject> obstacleList { get; } = [];
    public List<Item> itemList { get; } = [];
    public SceneObject? targetObstacleAntecipation { get; private set; }

    /// <summary>The next reset is the first one since the boss was made (it makes no music call).</summary>
    public bool skipFirstRun => _skipFirstRun;

    /// <summary>How many overlap results the last stone or summon check filled.</summary>
    internal int _size;

    private RoutineHandle _flowerLoopRoutine;
    private SoundHandle? _audioFlowerLoop;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    /// <summary>1 above 200 health, 2 above 100, 3 below.</summary>
    public int phase => health > 200 ? 1 : health > 100 ? 2 : 3;

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        stopFlowerLoop();
        base.OnDestroy();
    }

    /// <summary>Back to sleep at full health: every routine, attack, obstacle and reward run dropped.</summary>
    public void reset()
    {
        BossFrame.resetMusic(ref _skipFirstRun);
        killRoutines();
        setHitboxes(active: false);
        setTrigger(animator, StringHelper.reset);
        setBool(animator, StringHelper.isTired, false);
        isActive = false;
        isTired = false;
        isAttacking = false;
        isProcessingAttacking = false;
        waitTimer = 0f;
        health = fullHealth;
        currentAttack = null;
        resetWave();
        itemList.Clear();
        obstacleList.Clear();
        // The bridge is held up or down by a flag rather than told by triggers, so no reset or show can be lost between them.
        setBool(bridgeAnimator, StringHelper.isActive, false);
        block03.SetActiveCustom(false);
        virtualCamera?.camera.SetActiveCustom(false);
        stopFlowerLoop();
        _flowerLoopRoutine = startRoutine(flowerLoop());
    }

    /// <summary>Woken by its flower: the waking show, then the first attack <see cref="wakeTime"/> seconds later.</summary>
    public override void activate()
    {
        setTrigger(animator, StringHelper.show);
        waitTimer = wakeTime;
        isActive = true;
        World.Routines.Kill(_flowerLoopRoutine);
        stopFlowerLoop();
        AudioManager.Instance?.playGrassBossSpawn(transform);
    }

    public void managedUpdate()
    {
        if (!isActive || health <= 0 || isAttacking || (currentAttack is not null && isProcessingAttacking))
        {
            return;
        }
        if (waitTimer > 0f)
        {
            waitTimer -= World.Time.DeltaTime;
            return;
        }
        if (debugManualAttack)
        {
            debugKeypad();
            return;
        }
        if (sequence == 0)
        {
            startObstacleAttack();
        }
        else if (sequence <= wave.Length)
        {
            if (wave[sequence - 1] == AttackType.Meteor)
            {
                startMeteorAttack();
            }
            else
            {
                startConeAttack();
            }
        }
        else
        {
            startSummonAttack();
        }
        sequence++;
        if (sequence > wave.Length + 1)
        {
            resetWave();
        }
    }

    /// <summary>
    /// Developer only (cheats on): with <see cref="debugManualAttack"/> the boss chooses nothing and the keypad starts
    /// its attacks: 1 the stone fall, 2 meteors, 3 cones, 4 the summon.
    /// </summary>
    private void debugKeypad()
    {
        if (!(Core.Boot.MainManager.Instance?.cheatsEnabled ?? false) || World.ExistingModule<Engine.Input.InputSystem>() is not Engine.Input.InputSystem keys)
        {
            return;
        }
        if (keys.GetKeyDown(Engine.Input.Key.Keypad1))
        {
            startObstacleAttack();
        }
        else if (keys.GetKeyDown(Engine.Input.Key.Keypad2))
        {
            startMeteorAttack();
        }
        else if (keys.GetKeyDown(Engine.Input.Key.Keypad3))
        {
            startConeAttack();
        }
        else if (keys.GetKeyDown(Engine.Input.Key.Keypad4))
        {
            startSummonAttack();
        }
    }

    /// <summary>A fresh wave of the current phase: its sequence, shuffled when the phase asks.</summary>
    public void resetWave()
    {
        sequence = 0;
        (AttackType[] source, bool shuffle) = phase switch
        {
            1 => (sequenceF1, randomF1),
            2 => (sequenceF2, randomF2),
            _ => (sequenceF3, randomF3),
        };
        var copy = (AttackType[])(source ?? []).Clone();
        if (shuffle && copy.Length > 1)
        {
            var keys = new int[copy.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = BetterRandom.between(0, 100) ?? 0;
            }
            // A stable sort by the drawn keys: equal keys keep their order.
            copy = [.. copy.Select((a, i) => (a, key: keys[i], i)).OrderBy(t => t.key).ThenBy(t => t.i).Select(t => t.a)];
        }
        wave = copy;
    }

    private static TAttack? pick<TAttack>(TAttack[]? list)
        where TAttack : class
        => list is { Length: > 0 } ? list[BetterRandom.between(0, list.Length - 1) ?? 0] : null;

    private T[] forPhase<T>(T[] f1, T[] f2, T[] f3) => phase switch { 1 => f1, 2 => f2, _ => f3 };

    public void startObstacleAttack() => startAnimated(pick(forPhase(obstacleAttackListF1, obstacleAttackListF2, obstacleAttackListF3)));

    public void startMeteorAttack() => startAnimated(pick(forPhase(meteorAttackListF1, meteorAttackListF2, meteorAttackListF3)));

    public void startConeAttack()
    {
        BossConeAttack? cone = pick(forPhase(coneAttackListF1, coneAttackListF2, coneAttackListF3));
        isAttacking = true;
        setTrigger(animator, StringHelper.attack);
        AudioManager.Instance?.playGrassBossConePreAttack(transform);
        currentAttack = cone ?? currentAttack;
    }

    public void startSummonAttack()
    {
        isAttacking = true;
        AudioManager.Instance?.playGrassBossMeleeSummon(transform);
        if (pick(forPhase(summonAttackListF1, summonAttackListF2, summonAttackListF3)) is not BossSummonAttack summon)
        {
            // A phase with no summon (the content check names it) ends the attack rather than waiting on it forever.
            Engine.Diagnostics.Log.Error("Bosses", $"{SceneObject.Name}: phase {phase} has no summon attack; the boss cannot tire.");
            finishAttack();
            return;
        }
        currentAttack = summon;
        isProcessingAttacking = true;
        summon.attack(this, guid);
    }

    private void startAnimated(BossBehavior<BossGrasslands>? attack)
    {
        isAttacking = true;
        setTrigger(animator, StringHelper.attack);
        currentAttack = attack ?? currentAttack;
    }

    /// <summary>The attack animation's moment: the current attack's routine starts (or the attack ends, when there is none).</summary>
    public void processAttack()
    {
        isProcessingAttacking = true;
        if (currentAttack is null)
        {
            finishAttack();
            return;
        }
        currentAttack.attack(this, guid);
    }

    /// <summary>The attack animation began: a stone fall shows its landing markers.</summary>
    public void attackStateStarted()
    {
        if (currentAttack is not BossObstacleAttack obstacles || targetObstacleAntecipationPrefab is null)
        {
            return;
        }
        foreach (Vector3 p in obstacles.positionList)
        {
            if (PoolManager.Instance?.spawn(PoolType.Enemy, targetObstacleAntecipationPrefab.Transform, p, Quaternion.Identity) is Transform marker)
            {
                marker.SceneObject.GetComponent<BombTargetAntecipation>()?.activateFill(obstacleMarkerFill);
                targetObstacleAntecipation = marker.SceneObject;
            }
        }
    }

    /// <summary>The tired animation began: the hitboxes come on, the first only in the last phase.</summary>
    public void setHitbox()
    {
        for (int i = 0; i < hitbox.Length; i++)
        {
            hitbox[i].SetActiveCustom(i != 0 || health <= 100);
        }
    }

    /// <summary>The moment the sword can hurt the boss, after a summon.</summary>
    public void setTired()
    {
        if (isTired)
        {
            return;
        }
        setBool(animator, StringHelper.isTired, true);
        isTired = true;
    }

    /// <summary>Every attack's end: a pause before the next, and the tired moment over.</summary>
    public void finishAttack()
    {
        isAttacking = false;
        isProcessingAttacking = false;
        if (waitTimer <= 0f)
        {
            waitTimer = pauseBetweenAttacks;
        }
        if (isTired)
        {
            setHitboxes(active: false);
            setBool(animator, StringHelper.isTired, false);
            isTired = false;
        }
    }

    /// <summary>Taken only while tired and alive: the hitboxes go, a new wave of the new phase starts.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (health <= 0 || !isTired)
        {
            return false;
        }
        setHitboxes(active: false);
        isTired = false;
        health -= damage;
        AudioManager.Instance?.playGrassBossPartCut(transform);
        resetWave();
        startRoutine(hitFeedback(hitPoint));
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    private IEnumerator hitFeedback(Vector3 hitPoint)
    {
        // The last hit plays the death: the graph has no way to read the health, so the hit names it.
        setTrigger(animator, health <= 0 ? StringHelper.kill
            : Vector3.Dot(hitPoint - transform.Position, -Vector3.UnitX) > 0f ? StringHelper.hitLeft : StringHelper.hitRight);
        if (hitParticlesPrefab is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Enemy, hitParticlesPrefab.Transform, hitPoint, hitParticlesPrefab.Transform.LocalRotation);
        }
        yield return Wait.Seconds(1.0);
        setBool(animator, StringHelper.isTired, false);
        if (health is >= 1 and <= 100)
        {
            BossFrame.music?.startLastPhase();
        }
    }

    /// <summary>The death animation's first moment: the death sound, every routine and marker gone, every enemy left killed.</summary>
    public void kill()
    {
        AudioManager.Instance?.playGrassBossDeath(transform);
        killRoutines();
        if (antecipationParticlesPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, antecipationParticlesPrefab.Transform);
        }
        foreach (EnemyBase enemy in EnemyBase.enemies.ToArray())
        {
            if (enemy.isAlive)
            {
                enemy.kill(Vector3.Zero, DamageEffect.None);
            }
        }
    }

    /// <summary>The death animation's end: the sting, the reward, the bridge, the camera cut and the boss's line.</summary>
    public void finishKill() => startRoutine(deathRoutine());

    private IEnumerator deathRoutine()
    {
        AudioManager.Instance?.playBossSting(transform);
        yield return BossFrame.rewardDrop(this, id, dropPivot, dropItemList, itemList);
        yield return Wait.Seconds(0.8);
        AudioManager.Instance?.playGrassBossBridgeReveal(transform);
        setBool(bridgeAnimator, StringHelper.isActive, true);
        block03.SetActiveCustom(true);
        if (virtualCamera?.camera is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.playCameraTransition(virtualCamera, freezeTimeScale: true, lockInterface: true, releaseEarly: false);
        }
        OneLinerManager.Instance?.playDialog(this, []);
    }

    // ---- The helpers the attacks spawn through ----

    /// <summary>A meteor at <paramref name="position"/>, moved onto the navigation mesh when a point of it lies within 10 units.</summary>
    public void spawnMeteor(Vector3 position)
    {
        if (World.ExistingModule<NavigationWorld>() is NavigationWorld nav && nav.SamplePosition(position, out NavMeshHit hit, 10f))
        {
            position = hit.Position;
        }
        if (meteorPrefab is not null && PoolManager.Instance?.spawn(PoolType.Enemy, meteorPrefab.Transform, position, meteorPrefab.Transform.LocalRotation) is Transform meteor)
        {
            AudioManager.Instance?.playGrassBossCircularAttack(meteor);
        }
    }

    /// <summary>A cone strike from the boss, turned <paramref name="angle"/> degrees about the vertical.</summary>
    public void spawnConeAttack(float angle)
    {
        if (conePrefab is not null && PoolManager.Instance?.spawn(PoolType.Enemy, conePrefab.Transform, transform.Position, conePrefab.Transform.LocalRotation) is Transform cone)
        {
            cone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        }
    }

    /// <summary>A stone left where it fell, a breakable obstacle that drops no coin.</summary>
    public void spawnObstacle(Vector3 position)
    {
        if (obstaclePrefab is null)
        {
            return;
        }
        float yaw = (float)((World.Random.NextDouble() * 140.0) - 70.0) * MathF.PI / 180f;
        if (PoolManager.Instance?.spawn(PoolType.Enemy, obstaclePrefab.Transform, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) is Transform stone
            && stone.SceneObject.GetComponent<BreakableObject>() is BreakableObject breakable)
        {
            breakable.shouldDropCoin = false;
            breakable.reset();
            obstacleList.Add(breakable);
        }
    }

    /// <summary>Breaks every stone left from earlier waves.</summary>
    public void clearObstacles()
    {
        foreach (BreakableObject stone in obstacleList.ToArray())
        {
            stone.takeDamage(SceneObject, typeof(BossGrasslands), stone.transform.Position, Vector3.Zero, int.MaxValue, DamageEffect.Explosion, out _);
        }
        obstacleList.Clear();
    }

    public void clearObstaclesAntecipation()
    {
        if (targetObstacleAntecipationPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, targetObstacleAntecipationPrefab.Transform);
        }
    }

    /// <summary>An enemy at <paramref name="position"/>, after the warning particles have shown there for <see cref="antecipationTime"/>.</summary>
    public void spawn(SceneObject? template, Vector3 position) => startRoutine(spawnRoutine(template, position));

    private IEnumerator spawnRoutine(SceneObject? template, Vector3 position)
    {
        Transform? particles = antecipationParticlesPrefab is null ? null
            : PoolManager.Instance?.spawn(PoolType.Enemy, antecipationParticlesPrefab.Transform, position, antecipationParticlesPrefab.Transform.LocalRotation);
        if (particles is not null)
        {
            yield return Wait.Seconds(antecipationTime);
            particles.SceneObject.GetComponent<Engine.Rendering.Particles.ParticleSystem>()?.Stop(withChildren: true);
        }
        if (template is not null && PoolManager.Instance?.spawn(PoolType.Enemy, template.Transform, position, template.Transform.LocalRotation) is Transform spawned
            && spawned.SceneObject.GetComponent<EnemyBase>() is EnemyBase enemy)
        {
            enemy.activate();
            enemy.resume();
            enemy.lineOfSight = 30f;
        }
        if (particles is not null)
        {
            yield return Wait.Seconds(1.0);
            PoolManager.Instance?.despawn(PoolType.Enemy, particles);
        }
    }

    /// <summary>A summoned enemy's spot is free when no enemy stands within 0.8 of it.</summary>
    internal bool isFree(Vector3 position, LayerMask enemyLayer)
    {
        Array.Clear(_result);
        _size = World.Module<PhysicsWorld>().OverlapSphere(position, 0.8f, _result, enemyLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _size; i++)
        {
            if (_result[i]?.SceneObject.CompareTag(StringHelper.enemy) ?? false)
            {
                return false;
            }
        }
        return true;
    }

    private void setHitboxes(bool active)
    {
        foreach (SceneObject? box in hitbox)
        {
            box.SetActiveCustom(active);
        }
    }

    private IEnumerator flowerLoop()
    {
        yield return Wait.Seconds(0.5);
        if (_audioFlowerLoop is not { IsPlaying: true })
        {
            _audioFlowerLoop = AudioManager.Instance?.playGrassBossFlowerLoop(transform);
        }
    }

    private void stopFlowerLoop()
    {
        _audioFlowerLoop?.Stop();
        _audioFlowerLoop = null;
    }
}
