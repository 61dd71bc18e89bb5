using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players.Attachables;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Level.Quests;

/// <summary>
/// Keeps a quest item available until one is delivered (then it is done, which objects waiting on it as a puzzle see
/// as solved), or for ever with <see cref="unstoppableSpawn"/>. Every respawn reset starts it over.
/// </summary>
[ContentType("QuestSwordItemSpawner")]
public class QuestSwordItemSpawner : AbstractAttachableSpawner, IReset, IPuzzle
{
    public bool unstoppableSpawn;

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
        isActive = true;
        respawnTimer = cooldown;
        isDone = false;
    }

    /// <summary>Marks the spawner done (a scene event may call it), unless it never stops.</summary>
    public void setComplete()
    {
        if (!isDone && !unstoppableSpawn)
        {
            isDone = true;
        }
    }

    protected override void OnSpawned(Transform spawnedObject)
    {
        if (spawnedObject.SceneObject.GetComponent<QuestSwordItem>() is QuestSwordItem item)
        {
            item.parent = this;
        }
    }
}
