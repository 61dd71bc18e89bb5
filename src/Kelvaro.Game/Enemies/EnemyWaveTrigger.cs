using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// What the enemy wave triggers share: their waves and spawners, the respawn reset, and the wave run that brings a
/// wave's enemies through the spawners one item after another.
/// </summary>
public abstract class EnemyWaveTrigger : TriggerAction
{
    /// <summary>How many spawner choices a whole wave run may make while waiting for free spawners.</summary>
    public const int attemptBudget = 1000;

    public SpawnData[] spawnDataList = [];

    public EnemySpawner?[] enemySpawners = [];

    public bool isWaveSpawning { get; protected set; }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    protected void setColliderEnabled(bool enabled)
    {
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = enabled;
        }
    }

    /// <summary>Stops the wave run, re-arms the volume, and resets the spawners and the waves.</summary>
    public override void reset()
    {
        killRoutines();
        setColliderEnabled(true);
        isWaveSpawning = false;
        foreach (EnemySpawner? spawner in enemySpawners)
        {
            spawner?.reset();
        }
        foreach (SpawnData data in spawnDataList)
        {
            data?.wave?.reset();
        }
    }

    /// <summary>The run of one wave: each item after its wait, on the spawner it names or a free one drawn at random.</summary>
    protected IEnumerator _processWaves(Wave? wave)
    {
        isWaveSpawning = true;
        int attempts = 0;
        foreach (WaveItem item in wave?.getList() ?? [])
        {
            if (item is null)
            {
                continue;
            }
            if (item.waitDuration > 0f)
            {
                yield return Engine.Routines.Wait.Seconds(item.waitDuration);
            }
            EnemySpawner? spawner;
            bool available;
            do
            {
                attempts++;
                spawner = pickSpawner(item.positionIndex);
                available = spawner?.isAvailable ?? false;
                yield return null;
            }
            while (!available && attempts < attemptBudget);
            if (spawner is not null && spawner.isAvailable)
            {
                try
                {
                    spawner.spawn(item.item?.get()?.Transform);
                }
                catch (Exception e)
                {
                    Log.Error("Game", "Error on - " + e.Message);
                }
            }
            else
            {
                Log.Warning("Game", "Skiped spawn on enemy spawner - " + (spawner?.SceneObject.Name ?? "none"));
            }
        }
        isWaveSpawning = false;
    }

    private EnemySpawner? pickSpawner(int positionIndex)
    {
        int index = positionIndex;
        if (index == -1)
        {
            index = BetterRandom.betweenNotTheSameTwice(this, 0, enemySpawners.Length - 1) ?? -1;
        }
        return index >= 0 && index < enemySpawners.Length ? enemySpawners[index] : null;
    }

    protected static bool isHero(SceneObject target) => target.CompareTag(StringHelper.player);
}
