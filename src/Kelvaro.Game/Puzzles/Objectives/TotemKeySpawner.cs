using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players.Attachables;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// Keeps a totem key lying ready until one has been delivered (saved by <see cref="id"/>); from then on it spawns no
/// more, across respawns and reloads. As a source it is done once its key is delivered.
/// </summary>
[ContentType("TotemKeySpawner")]
public sealed class TotemKeySpawner : AbstractAttachableSpawner, IPuzzle, IReset
{
    /// <summary>Seconds before the first key after each reset.</summary>
    public const float firstKeyWait = 0.5f;

    public string id = string.Empty;

    private bool _runOnce = true;

    public bool isDone { get; private set; }

    public bool isActive { get; private set; }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerReset(this);
        if (_runOnce)
        {
            _runOnce = false;
            reset();
        }
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    protected override void Update()
    {
        if (!isDone && isActive)
        {
            spawnerUpdate();
        }
    }

    public void reset()
    {
        despawnAttachable();
        respawnTimer = firstKeyWait;
        isActive = true;
        isDone = DataManager.data?.puzzlesDone.Contains(id) ?? false;
    }

    /// <summary>Its key was delivered: done, and saved.</summary>
    public void setComplete()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        DataManager.data?.finishPuzzleObjective(id);
    }

    protected override void OnSpawned(Transform spawnedObject)
    {
        if (spawnedObject.SceneObject.GetComponent<TotemKey>() is TotemKey key)
        {
            key.parent = this;
        }
    }
}
