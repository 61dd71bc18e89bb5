using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// Runs the gardener's waves: the scripted ones in order, then random ones. A wave spawns its entries one after
/// another at the arena's spawners and ends once no enemy lives. An enemy that never dies (one the spawners did not
/// bring, one stuck outside the field) would hold the run for ever: after <see cref="waveTimeout"/> seconds of waiting
/// the stragglers go back to the pool and the wave ends.
/// </summary>
[ContentType("GardenerEnemyManager")]
public sealed class GardenerEnemyManager : BaseBehavior, IReset
{
    /// <summary>Frames a busy spawner is tried before its entry is skipped.</summary>
    public const int spawnerTries = 1000;

    public const string logTag = "Minigames";

    public List<GardernerWaveData> waveItems = [];

    public List<GardernerWaveData> waveRandomItems = [];

    /// <summary>The index into <see cref="waveItems"/> of a run's first wave.</summary>
    public int startingWaveIndex;

    public GardenerManager? miniGame;

    public EnemySpawner[] enemySpawners = [];

    /// <summary>Its instances in the enemy pool are cleared at the end of every wave.</summary>
    public Transform? enemyStoneHats;

    /// <summary>Seconds a wave waits for its last enemies once every entry is out; 0 waits for ever.</summary>
    public float waveTimeout = 60f;

    private Action<EnemyBase>? _onKilled;
    private bool _subscribed;

    public int currentIndex { get; private set; }

    public int currentWave { get; private set; } = 1;

    public bool isProcessingWave { get; private set; }

    public GardernerWaveData? activeWave { get; private set; }

    public WaveItem? waveItem { get; private set; }

    public WaveItem[] currentWaveItems { get; private set; } = [];

    /// <summary>Enemies sent back to the pool by a wave's time-out in this run (read by tests).</summary>
    public int stragglersDespawned { get; private set; }

    /// <summary>Enemies the waves have spawned in this run.</summary>
    public int spawnedThisRun { get; private set; }

    protected override void OnEnable()
    {
        _onKilled ??= onEnemySpawnedKilled;
        if (_subscribed)
        {
            return;
        }
        foreach (EnemySpawner spawner in enemySpawners ?? [])
        {
            if (spawner is not null)
            {
                spawner.onEnemySpawnedKilled += _onKilled;
            }
        }
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }
        foreach (EnemySpawner spawner in enemySpawners ?? [])
        {
            if (spawner is not null)
            {
                spawner.onEnemySpawnedKilled -= _onKilled;
            }
        }
        _subscribed = false;
    }

    private void onEnemySpawnedKilled(EnemyBase enemy) => miniGame?.enemyKilled();

    /// <summary>Back to the first wave: the running wave stops, every enemy goes back to the pool, the spawners and the scripted waves start again.</summary>
    public void reset()
    {
        currentIndex = startingWaveIndex;
        currentWave = 1;
        waveItem = null;
        activeWave = null;
        currentWaveItems = [];
        isProcessingWave = false;
        stragglersDespawned = 0;
        spawnedThisRun = 0;
        killRoutines();
        PoolManager.Instance?.poolOf(PoolType.Enemy)?.DespawnAll();
        foreach (EnemySpawner spawner in enemySpawners ?? [])
        {
            spawner?.clear();
        }
        foreach (GardernerWaveData wave in waveItems ?? [])
        {
            wave?.reset();
        }
        BetterRandom.forget(this);
    }

    public void startWave()
    {
        if (isProcessingWave)
        {
            return;
        }
        startRoutine(processWaves(), RoutineSegment.Update);
    }

    public void startWave(int waveIndex)
    {
        if (waveIndex < 0 || isProcessingWave)
        {
            return;
        }
        currentIndex = waveIndex;
        startWave();
    }

    public void despawnEnemyStoneHats()
    {
        if (enemyStoneHats is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, enemyStoneHats);
        }
    }

    /// <summary>The wave at <see cref="currentIndex"/>, as the rules pick it.</summary>
    public GardernerWaveData? pickWave()
    {
        int randomCount = waveRandomItems?.Count ?? 0;
        (GardenerRules.WaveSource source, int index) = GardenerRules.pickWave(currentIndex, waveItems?.Count ?? 0, randomCount,
            n => BetterRandom.betweenNotTheSameTwice(this, 0, n - 1) ?? 0);
        return source switch
        {
            GardenerRules.WaveSource.Scripted => waveItems![index],
            GardenerRules.WaveSource.Random => waveRandomItems![index],
            _ => null,
        };
    }

    public IEnumerator processWaves()
    {
        isProcessingWave = true;
        yield return null;
        waveItem = null;
        activeWave = pickWave();
        Log.Info(logTag, "Current Wave - " + (activeWave?.ToString() ?? "none"));
        currentWaveItems = activeWave?.getList() ?? [];
        for (int i = 0; i < currentWaveItems.Length; i++)
        {
            WaveItem entry = currentWaveItems[i];
            if (entry?.item is null)
            {
                continue;
            }
            waveItem = entry;
            if (entry.waitDuration > 0f)
            {
                yield return Wait.Seconds(entry.waitDuration);
            }
            int count = enemySpawners?.Length ?? 0;
            int index = entry.positionIndex;
            bool available = false;
            for (int tries = 0; tries < spawnerTries; tries++)
            {
                index = entry.positionIndex == -1 ? BetterRandom.betweenNotTheSameTwice(enemySpawners!, 0, count - 1) ?? -1 : entry.positionIndex;
                if (index < 0 || index >= count)
                {
                    break;
                }
                available = enemySpawners![index]?.isAvailable ?? false;
                yield return null;
                if (available)
                {
                    break;
                }
            }
            spawnEntry(entry, index, count);
        }
        float waited = 0f;
        while (!GardenerRules.waveOver(EnemyBase.total, waited, waveTimeout))
        {
            waited += World.Time.DeltaTime;
            yield return null;
        }
        if (EnemyBase.total > 0)
        {
            despawnStragglers();
        }
        isProcessingWave = false;
        currentIndex++;
        currentWave++;
    }

    private void spawnEntry(WaveItem entry, int index, int count)
    {
        if (index < 0 || index >= count)
        {
            Log.Warning(logTag, "Enemy Spawn index is invalid - " + index);
            return;
        }
        EnemySpawner? spawner = enemySpawners[index];
        try
        {
            if (spawner is null || !spawner.isAvailable)
            {
                Log.Warning(logTag, "Skiped spawn on enemy spawner - " + (spawner?.SceneObject.Name ?? "none"));
                return;
            }
            if (entry.item!.get() is not SceneObject template)
            {
                Log.Warning(logTag, "Enemy Spawn empty spawnable prefab - " + entry.item);
                return;
            }
            spawner.spawn(template.Transform);
            spawnedThisRun++;
            miniGame?.powerUpManager?.onEnemySpawned();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(logTag, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Exception on - {0}, Index {1}, Stack {2}", e.Message, index, e.StackTrace));
        }
    }

    /// <summary>The wave has waited long enough: whatever still lives goes back to the pool.</summary>
    private void despawnStragglers()
    {
        int left = EnemyBase.total;
        Log.Warning(logTag, "Wave time-out: despawning " + left + " enemies");
        stragglersDespawned += left;
        for (int i = EnemyBase.enemies.Count - 1; i >= 0; i--)
        {
            EnemyBase enemy = EnemyBase.enemies[i];
            if (PoolManager.Instance?.poolOf(PoolType.Enemy) is { } pool && pool.IsSpawned(enemy.SceneObject))
            {
                pool.Despawn(enemy.SceneObject);
            }
            else
            {
                enemy.deactivate();
            }
        }
    }
}
