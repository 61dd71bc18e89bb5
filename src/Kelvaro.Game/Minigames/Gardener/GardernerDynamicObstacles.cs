using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The obstacles that rise on the gardener's field before each wave: one to four, their types from a deck, their
/// spots from two zones of the field, each announced by a marker for <see cref="antecipationTime"/>. The obstacles
/// are a fixed stock of scene objects, reused: they grow out of the ground and sink back after the wave. A despawn
/// stops the appearances still pending, so none of them turns up in the next wave or the next run.
/// </summary>
[ContentType("GardernerDynamicObstacles")]
public sealed class GardernerDynamicObstacles : BaseBehavior
{
    public const string logTag = "Minigames";

    /// <summary>How long an obstacle takes to grow out of the ground and to sink back.</summary>
    public const float riseTime = 0.35f;

    public const float sinkTime = 0.4f;

    /// <summary>Spike damage waits this long after the group appears.</summary>
    public const float spikeArmTime = 0.35f;

    /// <summary>The rumble of an obstacle growing out of the ground.</summary>
    public const string riseSound = "GardenerObstacleRise";

    /// <summary>The floor spots: 0 to 3 the first zone, 4 on the second.</summary>
    public Transform[] obstaclePositions = [];

    public GardernerObstacleDeck? obstacleDeck;

    /// <summary>The rocks (objects carrying a <see cref="Rock"/>).</summary>
    public SceneObject[] obstacleRocks = [];

    public GardernerSpikeGroup[] spikeGroups = [];

    /// <summary>The poison plants (objects carrying a <see cref="PoisonPlant"/>).</summary>
    public SceneObject[] obstaclePoisonPlants = [];

    public float antecipationTime = 1f;

    /// <summary>The marker over a spot before its obstacle rises, from the level pool.</summary>
    public Transform? antecipationParticlesPrefab;

    /// <summary>The obstacles of the current wave.</summary>
    public List<ObstacleLayout> obstacleLayoutList = [];

    /// <summary>A rock has appeared in this scene.</summary>
    public bool hasRockObstacle { get; private set; }

    /// <summary>A spike group has appeared in this scene (the power-up spawner lights its fireplace only then).</summary>
    public bool hasSpikeObstacle { get; private set; }

    /// <summary>Obstacles that rose in this run (read by tests).</summary>
    public int placedCount { get; private set; }

    private readonly Dictionary<SceneObject, Vector3> _scales = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _markers = [];

    /// <summary>One obstacle of a wave: where and what.</summary>
    public sealed class ObstacleLayout
    {
        public int positionIndex;
        public GardenerObstacleType type;
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (SceneObject o in allObstacles())
        {
            _scales[o] = o.Transform.LocalScale;
        }
    }

    protected override void OnEnable() => obstacleLayoutList.Clear();

    private IEnumerable<SceneObject> allObstacles()
    {
        foreach (SceneObject o in obstacleRocks ?? [])
        {
            if (o is not null)
            {
                yield return o;
            }
        }
        foreach (GardernerSpikeGroup g in spikeGroups ?? [])
        {
            if (g is not null)
            {
                yield return g.SceneObject;
            }
        }
        foreach (SceneObject o in obstaclePoisonPlants ?? [])
        {
            if (o is not null)
            {
                yield return o;
            }
        }
    }

    /// <summary>Draws and raises the obstacles before wave <paramref name="wave"/> (from 1); they rise together.</summary>
    public void spawnObstacles(int wave)
    {
        obstacleLayoutList.Clear();
        foreach (SceneObject o in obstacleRocks ?? [])
        {
            if (o?.GetComponent<Rock>() is Rock rock)
            {
                rock.reset();
                World.Tweens().Kill(o);
                o.SetActiveCustom(false);
            }
        }
        foreach (GardernerSpikeGroup group in spikeGroups ?? [])
        {
            group?.resetSpikes();
        }
        int count = GardenerRules.obstacleCount(wave);
        int positions = obstaclePositions?.Length ?? 0;
        for (int index = 0; index < count; index++)
        {
            var layout = new ObstacleLayout { type = obstacleDeck?.get() ?? GardenerObstacleType.Rock };
            int spot = GardenerRules.freeObstacleSpot(index, count, positions, checkIfPositionIsBeingUsed, static (a, b) => BetterRandom.between(a, b) ?? a);
            if (spot < 0)
            {
                Log.Warning(logTag, "No free spot left for obstacle " + index);
                continue;
            }
            layout.positionIndex = spot;
            obstacleLayoutList.Add(layout);
            startRoutine(_spawnObstacle(layout), RoutineSegment.Update);
        }
    }

    /// <summary>Every obstacle standing sinks back; the appearances still pending are called off.</summary>
    public void despawnObstacles()
    {
        obstacleLayoutList.Clear();
        killRoutines();
        foreach (Transform marker in _markers)
        {
            PoolManager.Instance?.despawn(PoolType.Level, marker);
        }
        _markers.Clear();
        foreach (SceneObject o in allObstacles())
        {
            if (o.ActiveSelf)
            {
                sink(o);
            }
        }
    }

    /// <summary>Called when a run starts again.</summary>
    public void resetRun() => placedCount = 0;

    public bool checkIfPositionIsBeingUsed(int index)
    {
        foreach (ObstacleLayout layout in obstacleLayoutList)
        {
            if (layout.positionIndex == index)
            {
                return true;
            }
        }
        return false;
    }

    public Vector3 getPosition(int index)
    {
        Transform[] spots = obstaclePositions ?? [];
        if (spots.Length == 0)
        {
            return transform.Position;
        }
        return (index >= 0 && index < spots.Length ? spots[index] : spots[0]).Position;
    }

    private IEnumerator _spawnObstacle(ObstacleLayout? obstacle)
    {
        yield return null;
        if (obstacle is null)
        {
            yield break;
        }
        Vector3 position = getPosition(obstacle.positionIndex);
        if (antecipationParticlesPrefab is not null
            && PoolManager.Instance?.spawn(PoolType.Level, antecipationParticlesPrefab, position, antecipationParticlesPrefab.LocalRotation) is Transform marker)
        {
            _markers.Add(marker);
            yield return Wait.Seconds(antecipationTime);
            marker.GetComponent<ParticleSystem>()?.Stop();
            _markers.Remove(marker);
            PoolManager.Instance?.despawn(PoolType.Level, marker);
        }
        switch (obstacle.type)
        {
            case GardenerObstacleType.Rock:
                hasRockObstacle = true;
                if (firstInactive(obstacleRocks) is SceneObject rockObject)
                {
                    rockObject.Transform.Position = position;
                    rockObject.GetComponent<Rock>()?.reset();
                    rise(rockObject);
                }
                break;
            case GardenerObstacleType.Spikes:
                hasSpikeObstacle = true;
                if (firstInactiveGroup() is GardernerSpikeGroup group)
                {
                    group.transform.Position = position;
                    group.disableSpikeDamage();
                    rise(group.SceneObject);
                    yield return Wait.Seconds(spikeArmTime);
                    group.enableSpikeDamage();
                }
                break;
            case GardenerObstacleType.PoisonPlants:
                if (firstInactive(obstaclePoisonPlants) is SceneObject plantObject)
                {
                    plantObject.Transform.Position = position;
                    rise(plantObject);
                    yield return Wait.Seconds(BetterRandom.between(1, 3) ?? 1);
                    plantObject.GetComponent<PoisonPlant>()?.reset();
                }
                break;
        }
    }

    private static SceneObject? firstInactive(SceneObject[]? objects)
    {
        foreach (SceneObject o in objects ?? [])
        {
            if (o is not null && !o.ActiveSelf)
            {
                return o;
            }
        }
        return null;
    }

    private GardernerSpikeGroup? firstInactiveGroup()
    {
        foreach (GardernerSpikeGroup g in spikeGroups ?? [])
        {
            if (g is not null && !g.SceneObject.ActiveSelf)
            {
                return g;
            }
        }
        return null;
    }

    private Vector3 scaleOf(SceneObject o) => _scales.TryGetValue(o, out Vector3 s) ? s : Vector3.One;

    /// <summary>The obstacle grows out of the ground.</summary>
    private void rise(SceneObject o)
    {
        placedCount++;
        World.Tweens().Kill(o);
        o.Transform.LocalScale = scaleOf(o) * 0.05f;
        o.SetActiveCustom(true);
        o.Transform.TweenScale(scaleOf(o), riseTime).SetEase(Ease.OutBack).SetTarget(o);
        Audio.AudioManager.Instance?.playSoundFromID(o.Transform, riseSound, o.Transform.Position);
    }

    /// <summary>The obstacle sinks back and is put away, ready for another wave.</summary>
    private void sink(SceneObject o)
    {
        World.Tweens().Kill(o);
        Vector3 full = scaleOf(o);
        o.Transform.TweenScale(full * 0.05f, sinkTime).SetEase(Ease.InBack).SetTarget(o).OnComplete(() =>
        {
            o.SetActiveCustom(false);
            o.Transform.LocalScale = full;
        });
    }
}
