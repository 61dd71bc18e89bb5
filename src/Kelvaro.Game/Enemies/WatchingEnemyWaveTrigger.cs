using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// A wave trigger that, once the hero has entered, keeps watching its gauge and runs each wave once as the gauge
/// reaches the wave's threshold: one wave run at a time, in list order. A gauge that falls again takes nothing back.
/// </summary>
public abstract class WatchingEnemyWaveTrigger : EnemyWaveTrigger, IUpdatable
{
    public bool isActive { get; private set; }

    /// <summary>Indices of the waves already started.</summary>
    public List<int> spawnedWave { get; } = [];

    /// <summary>The gauge now; false when there is none (no quest running, no save).</summary>
    protected abstract bool tryGetGauge(out int value);

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BehaviorManager.Instance?.unregisterUpdate(this);
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (isHero(target) && !isActive)
        {
            setColliderEnabled(false);
            isActive = true;
        }
    }

    public override void reset()
    {
        base.reset();
        isActive = false;
        spawnedWave.Clear();
    }

    public void managedUpdate()
    {
        if (!isActive || isWaveSpawning || spawnDataList.Length == 0 || spawnedWave.Count >= spawnDataList.Length || !tryGetGauge(out int gauge))
        {
            return;
        }
        for (int i = 0; i < spawnDataList.Length; i++)
        {
            if (spawnedWave.Contains(i) || spawnDataList[i] is not SpawnData data || data.value > gauge)
            {
                continue;
            }
            Log.Info("Game", $"Spawn Wave: {i}");
            spawnedWave.Add(i);
            // The run marks itself spawning at once, so no second wave starts this frame.
            startRoutine(_processWaves(data.wave));
            return;
        }
    }

}
