using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// Drives the spawners below it: it keeps bringing enemies from random free spawners while the hero's sword, with
/// the growth the enemies alive or on their way could still give, stays below <see cref="swordSize"/>; optionally
/// only while a puzzle is in a given state, and optionally in whole waves.
/// </summary>
[ContentType("EnemySpawnerGroup")]
public class EnemySpawnerGroup : BaseBehavior, IReset
{
    /// <summary>A busy spawner of a tall enemy outside the group stands for this many growth steps.</summary>
    public const int tallEnemyLoad = 4;

    public float cooldownEnemies;

    /// <summary>Target size of the hero's sword.</summary>
    public float swordSize;

    /// <summary>Holds spawners outside the group whose enemies count towards the target.</summary>
    public SceneObject? externalEnemies;

    /// <summary>Spawn in whole waves.</summary>
    public bool waitTillAllDead;

    public SceneObject? puzzleObject;

    /// <summary>The group spawns only while the puzzle's answer equals this.</summary>
    public bool puzzleState;

    /// <summary>A reset leaves the child spawners as they are.</summary>
    public bool startEmpty;

    public IPuzzle? puzzle { get; private set; }

    public EnemySpawner[] spawnerList { get; private set; } = [];

    public EnemySpawner[] externalSpawnerList { get; private set; } = [];

    public float enemyTimer { get; private set; }

    public bool initialized { get; private set; }

    public int spawnSlots { get; private set; }

    /// <summary>Available spawners counted in the last frame.</summary>
    public int total { get; private set; }

    public float _swordSize { get; private set; }

    public float _swordPotentialSize { get; private set; }

    /// <summary>How many spawns the group started (read by tests).</summary>
    public int groupSpawns { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        initialized = false;
        spawnerList = [.. SceneObject.GetComponentsInChildren<EnemySpawner>(includeInactive: true)];
        externalSpawnerList = externalEnemies is null ? [] : [.. externalEnemies.GetComponentsInChildren<EnemySpawner>(includeInactive: true)];
    }

    protected override void Start() => puzzle = puzzleObject?.GetComponent<IPuzzle>();

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    public void reset()
    {
        puzzle = puzzleObject?.GetComponent<IPuzzle>();
        enemyTimer = cooldownEnemies;
        if (!startEmpty)
        {
            spawnSlots = 0;
            foreach (EnemySpawner spawner in spawnerList)
            {
                spawner.reset();
            }
        }
        initialized = true;
    }

    protected override void Update()
    {
        if (!initialized || PlayerSpawner.Instance?.player?.sword is not Sword sword)
        {
            return;
        }
        if (sword.size >= swordSize)
        {
            return;
        }
        if (puzzle is not null && puzzle.isDone != puzzleState)
        {
            return;
        }
        int available = 0;
        foreach (EnemySpawner s in spawnerList)
        {
            if (s.isAvailable)
            {
                available++;
            }
        }
        total = available;
        if (waitTillAllDead && available == spawnerList.Length)
        {
            spawnSlots = available;
        }
        if (total < 1 || (waitTillAllDead && spawnSlots < 1))
        {
            return;
        }
        int externalLoad = 0;
        foreach (EnemySpawner s in externalSpawnerList)
        {
            if (!s.isAvailable)
            {
                externalLoad += s.templateOrVariation?.SceneObject.GetComponent<EnemyBase>()?.type == EnemyType.Tall ? tallEnemyLoad : 1;
            }
        }
        int busy = spawnerList.Length - available;
        float potential = sword.progressToSize(sword.progress + ((sword.stats?.growthStep ?? 0f) * (externalLoad + busy)));
        _swordSize = sword.size;
        _swordPotentialSize = potential;
        if (potential >= swordSize)
        {
            return;
        }
        if (enemyTimer > 0f && total < spawnerList.Length)
        {
            enemyTimer -= World.Time.DeltaTime;
            return;
        }
        groupSpawn();
    }

    private void groupSpawn()
    {
        if (EnemySpawner.drawAvailable(spawnerList) is EnemySpawner drawn)
        {
            if (spawnSlots > 0)
            {
                spawnSlots--;
            }
            groupSpawns++;
            drawn.spawn();
        }
        enemyTimer = cooldownEnemies;
    }
}
