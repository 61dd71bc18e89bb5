using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Quests;

/// <summary>
/// Puts a level into quest mode when the quest it names is the one running: the quest's objects come, the ones that
/// stand in their way go (at once, after a wait, or when a scene event says). Otherwise the level stays in normal
/// mode and this object switches itself off.
/// </summary>
[ContentType("QuestLevelComponent")]
public class QuestLevelComponent : BaseBehavior
{
    public enum ActivationType
    {
        Wait = 0,
        ActivateOnStart = 1,
        ActivateWithTime = 2,
    }

    public string questID = string.Empty;

    public SceneObject?[] objectsToActivate = [];

    public SceneObject?[] objectsToDeactivate = [];

    public ActivationType mode = ActivationType.ActivateOnStart;

    public float timeToActivate;

    public bool isQuestActive { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        startRoutine(_decide());
    }

    private IEnumerator _decide()
    {
        while (QuestManager.Instance is not QuestManager quests || !quests.isInitialized)
        {
            yield return null;
        }
        QuestData? active = QuestManager.Instance.activeQuest;
        isQuestActive = active is not null && !string.IsNullOrEmpty(questID) && string.Equals(questID, active.id, StringComparison.Ordinal);
        if (!isQuestActive)
        {
            setQuestMode(false);
            SceneObject.SetActiveCustom(false);
            yield break;
        }
        if (mode == ActivationType.ActivateWithTime)
        {
            yield return Wait.Seconds(timeToActivate);
        }
        if (mode != ActivationType.Wait)
        {
            setQuestMode(true);
        }
    }

    public void activateObjects() => setAll(objectsToActivate, true);

    public void deactivateObjects() => setAll(objectsToDeactivate, false);

    public void toggleShowQuestObjects()
    {
        Log.Info("Game", "Setting level for Quest mode");
        setQuestMode(true);
    }

    public void toggleHideQuestObjects()
    {
        Log.Info("Game", "Setting level for Normal mode");
        setQuestMode(false);
    }

    private void setQuestMode(bool quest)
    {
        setAll(objectsToActivate, quest);
        setAll(objectsToDeactivate, !quest);
    }

    private static void setAll(SceneObject?[]? objects, bool active)
    {
        foreach (SceneObject? o in objects ?? [])
        {
            o.SetActiveCustom(active);
        }
    }
}
