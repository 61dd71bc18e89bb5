using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// A point that brings one enemy at a time out of the enemy pool: after a first cooldown, again after each death
/// for a set quantity (or endlessly), with anticipation particles before each enemy, and with overrides of the
/// enemy's drops, sight radius, patrol path and shooting direction. Restored at every respawn of the hero, paused
/// with its visibility area, and a solved puzzle once its quantity is used up, so gates can wait for a cleared room.
/// </summary>
[ContentType("EnemySpawner")]
public class EnemySpawner : BaseBehavior, IPuzzle, IReset, IPausable
{
    /// <summary>The enemy template.</summary>
    public Transform? template;

    /// <summary>A spawn choice used when <see cref="template"/> is unset.</summary>
    public SpawnableBase? templateVariation;

    /// <summary>Parent of the spawned enemy and of the anticipation particles.</summary>
    public Transform? parent;

    /// <summary>Enemies to bring; -1 endless.</summary>
    public int quantity;

    /// <summary>Seconds before the first enemy after a reset; 0 or less at once.</summary>
    public float cooldown;

    /// <summary>Seconds before each further enemy.</summary>
    public float cooldownEnemies;

    public float spawnRadius;

    public bool shouldDropItems;

    public bool replaceDropItems;

    public bool replaceLineOfSight;

    public float lineOfSightRadius;

    public Transform[] patrolPath = [];

    public bool overrideDirection;

    /// <summary>Its owner resets it: it does not register for the respawn resets.</summary>
    public bool notOnBehaviorManager;

    public bool shouldSpawnInParentPosition;

    public Transform? antecipationParticlesTemplate;

    public float antecipationTime = 0.3f;

    public bool isDone { get; private set; }

    public bool isSpawning { get; private set; }

    /// <summary>The current enemy, until it is found dead.</summary>
    public EnemyBase? enemy { get; private set; }

    public bool isPaused { get; private set; }

    public int countEnemies { get; private set; }

    public float timerToActivate { get; private set; }

    public float delayBetweenEnemies { get; private set; }

    public bool spawnedOnce { get; private set; }

    /// <summary>How many enemies this spawner has brought out (read by tests and the state dump).</summary>
    public int spawnCount { get; private set; }

    public event Action<EnemyBase>? onEnemySpawn;

    public event Action<EnemyBase>? onEnemySpawnedKilled;

    public bool isAvailable => !isSpawning && timerToActivate <= 0f && delayBetweenEnemies <= 0f && (enemy is null || !enemy.isAlive);

    public bool isEnemyAlive => enemy is not null && enemy.isAlive;

    public bool hasParent => parent is not null;

    /// <summary>The template this spawner brings: its own, or the first of its choice.</summary>
    public Transform? templateOrVariation => template ?? templateVariation?.get()?.Transform;

    protected override void OnEnable()
    {
        if (!notOnBehaviorManager)
        {
            BehaviorManager.Instance?.registerReset(this);
        }
    }

    protected override void OnDisable()
    {
        if (!notOnBehaviorManager)
        {
            BehaviorManager.Instance?.unregisterReset(this);
        }
        killRoutines();
        isSpawning = false;
    }

    /// <summary>Restores the spawner and brings the first enemy (at once, or after <see cref="cooldown"/>).</summary>
    public void reset()
    {
        clear();
        if (cooldown <= 0f)
        {
            spawn();
        }
        else
        {
            timerToActivate = cooldown;
        }
    }

    /// <summary>Restores the spawner without bringing an enemy; a living enemy goes back to the pool.</summary>
    public void clear()
    {
        killRoutines();
        templateVariation?.reset();
        isDone = false;
        isSpawning = false;
        delayBetweenEnemies = 0f;
        countEnemies = quantity;
        if (enemy is not null)
        {
            enemy.eventEnemyKilled -= enemyKilledCall;
            enemy.deactivate();
            enemy = null;
        }
        timerToActivate = 0f;
    }

    /// <summary>
    /// Up to 100 random draws among <paramref name="spawners"/>, stopping at the first available one; that spawner, or
    /// null when the last draw was not available (or there are none).
    /// </summary>
    public static EnemySpawner? drawAvailable(EnemySpawner[] spawners)
    {
        EnemySpawner? drawn = null;
        for (int i = 0; i < 100; i++)
        {
            int? index = BetterRandom.between(0, spawners.Length - 1);
            if (index is null)
            {
                break;
            }
            drawn = spawners[index.Value];
            if (drawn.isAvailable)
            {
                break;
            }
        }
        return drawn is not null && drawn.isAvailable ? drawn : null;
    }

    public void spawn() => spawn(template ?? templateVariation?.get()?.Transform);

    /// <summary>Starts the spawn sequence for <paramref name="enemyTemplate"/>; it also makes a done spawner not done.</summary>
    public void spawn(Transform? enemyTemplate)
    {
        if (enemyTemplate is null)
        {
            return;
        }
        isDone = false;
        if (!isSpawning)
        {
            isSpawning = true;
            Vector3 position = transform.Position;
            if (spawnRadius > 0f)
            {
                Vector3 offset = World.Random.insideUnitSphere() * spawnRadius;
                position += new Vector3(offset.X, 0f, offset.Z);
            }
            if (enemyTemplate.SceneObject.GetComponent<NavMeshAgent>() is NavMeshAgent agent
                && World.ExistingModule<NavigationWorld>() is NavigationWorld nav
                && nav.SamplePosition(position, out NavMeshHit hit, 5f, new NavQueryFilter(agent.AgentTypeId)))
            {
                position = hit.Position;
            }
            startSpawnSequence(enemyTemplate, position);
        }
        spawnedOnce = true;
    }

    public void pause()
    {
        isPaused = true;
        if (enemy is not null && enemy.SceneObject.ActiveInHierarchy)
        {
            enemy.pause();
        }
    }

    public void resume()
    {
        isPaused = false;
        if (enemy is not null && enemy.SceneObject.ActiveInHierarchy)
        {
            enemy.resume();
        }
    }

    protected override void Update()
    {
        // The count waits for a running spawn sequence: before its enemy is out there is nothing to count, and a further
        // enemy asked for before the sequence has ended would be refused, so it would never come.
        if (!isDone && !isSpawning && (enemy is null || !enemy.isAlive))
        {
            countDown(World.Time.DeltaTime);
        }
        if (enemy is not null && !enemy.isAlive)
        {
            enemy.eventEnemyKilled -= enemyKilledCall;
            enemy = null;
        }
    }

    private void countDown(float dt)
    {
        if (timerToActivate > 0f)
        {
            timerToActivate -= dt;
            if (timerToActivate <= 0f)
            {
                spawn();
            }
            return;
        }
        if (delayBetweenEnemies <= 0f)
        {
            if (countEnemies == -1)
            {
                nextAfter();
                return;
            }
            if (countEnemies > 0)
            {
                countEnemies--;
                if (countEnemies == 0)
                {
                    delayBetweenEnemies = 0f;
                    return;
                }
                nextAfter();
                return;
            }
            // Done only once something was brought: a spawner nobody has reset yet is not a cleared room.
            if (spawnedOnce && !isSpawning)
            {
                isDone = true;
                delayBetweenEnemies = 0f;
                OneLinerManager.Instance?.playDialog(this, []);
            }
            return;
        }
        delayBetweenEnemies -= dt;
        if (delayBetweenEnemies <= 0f)
        {
            spawn();
        }
    }

    /// <summary>Waits <see cref="cooldownEnemies"/> before the next enemy; with no wait the next one comes at once.</summary>
    private void nextAfter()
    {
        delayBetweenEnemies = cooldownEnemies;
        if (delayBetweenEnemies <= 0f)
        {
            spawn();
        }
    }

    // The spawn sequence is one kept run per spawner, and what it needs between its steps lives here: a spawn makes
    // nothing once the spawner has brought its first enemy.
    private KeptRoutine? _sequence;
    private Transform? _sequenceTemplate;
    private Vector3 _sequencePosition;
    private Transform? _anticipation;
    private WaitSeconds? _anticipationWait;
    private WaitSeconds? _markerFadeWait;
    private readonly List<ParticleSystem> _markerParticles = [];
    private Action? _onEnemyKilled;

    private Action enemyKilledCall => _onEnemyKilled ??= onEnemyKilled;

    private void startSpawnSequence(Transform enemyTemplate, Vector3 position)
    {
        _sequenceTemplate = enemyTemplate;
        _sequencePosition = position;
        (_sequence ??= new KeptRoutine(this, spawnSequenceStep)).start();
    }

    /// <summary>
    /// The marker (when the spawner has one) for its anticipation time, then the enemy out of the pool, woken, and
    /// the marker back a second later; or the enemy at once.
    /// </summary>
    private object? spawnSequenceStep(int step)
    {
        PoolManager? pools = PoolManager.Instance;
        if (step == 0)
        {
            isSpawning = true;
            _anticipation = null;
            if (antecipationParticlesTemplate is not null && pools is not null)
            {
                _anticipation = pools.spawn(PoolType.Enemy, antecipationParticlesTemplate, _sequencePosition, antecipationParticlesTemplate.LocalRotation, parent);
                if (_anticipation is not null)
                {
                    return KeptRoutine.wait(ref _anticipationWait, antecipationTime);
                }
            }
            return bringEnemy(pools);
        }
        if (step == 1 && _anticipation is not null)
        {
            // The marker's particles stop emitting as the enemy comes out; the last ones fade before it goes back.
            _markerParticles.Clear();
            _anticipation.SceneObject.GetComponentsInChildren(_markerParticles);
            foreach (ParticleSystem p in _markerParticles)
            {
                p.Stop(withChildren: false);
            }
            _markerParticles.Clear();
            return bringEnemy(pools);
        }
        if (_anticipation is not null)
        {
            pools?.despawn(PoolType.Enemy, _anticipation);
            _anticipation = null;
        }
        isSpawning = false;
        return KeptRoutine.end;
    }

    /// <summary>The enemy out of the pool and woken; then a second's wait for the marker, or the end of the sequence.</summary>
    private object? bringEnemy(PoolManager? pools)
    {
        Transform enemyTemplate = _sequenceTemplate!;
        Vector3 position = _sequencePosition;
        Vector3 at = parent is not null && shouldSpawnInParentPosition ? parent.Position : position;
        Transform? spawned = pools?.spawn(PoolType.Enemy, enemyTemplate, at, enemyTemplate.LocalRotation, parent);
        if (spawned is null)
        {
            Log.Warning("Game", "The Pool is out of this enemy - " + SceneObject.Name);
        }
        else if (spawned.SceneObject.GetComponent<EnemyBase>() is EnemyBase e)
        {
            enemy = e;
            e.startPosition = position;
            e.patrolPath = patrolPath;
            if (e is EnemyRanged ranged)
            {
                ranged.overrideDirection = overrideDirection ? transform.Forward : Vector3.Zero;
            }
            e.activate();
            if (replaceDropItems)
            {
                e.shouldDropCoins = shouldDropItems;
                e.shouldDropHearths = shouldDropItems;
            }
            if (replaceLineOfSight)
            {
                e.lineOfSight = lineOfSightRadius;
            }
            if (isPaused)
            {
                e.pause();
            }
            else
            {
                e.resume();
            }
            spawnCount++;
            onEnemySpawn?.Invoke(e);
            e.eventEnemyKilled -= enemyKilledCall;
            e.eventEnemyKilled += enemyKilledCall;
        }
        if (_anticipation is not null)
        {
            return KeptRoutine.wait(ref _markerFadeWait, 1);
        }
        isSpawning = false;
        return KeptRoutine.end;
    }

    private void onEnemyKilled()
    {
        if (enemy is EnemyBase e)
        {
            onEnemySpawnedKilled?.Invoke(e);
        }
    }

}
