using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// A main level's marker on the travel map. The next level to play and every completed one are open; the rest are
/// locked with their button off.
/// </summary>
[ContentType("HubMapLevel")]
public sealed class HubMapLevel : HubLevelMarker, IUpdatable
{
    public enum HubMapState
    {
        Available = 0,
        Locked = 1,
        Completed = 2,
    }

    public BaseHubTravelWindow? parent;

    protected override LevelRewardsData? rewards => parent?.levelRewardData;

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

    public void initialize(BaseHubTravelWindow owner, int index, bool waitForCompleteAnimation)
    {
        parent = owner;
        levelIndex = index;
        setChestText(waitForCompleteAnimation);
        setLevelName();
        if (sceneName == owner.getNextLevel() || owner.forceAllLevelsAvaible)
        {
            isLevelLocked = false;
            setButtonEnabled(true);
        }
        else
        {
            isLevelLocked = !isLevelCompleted;
            setButtonEnabled(isLevelCompleted);
        }
        setStage(stageFor(waitForCompleteAnimation));
    }

    /// <summary>The marker's click: a locked level starts nothing.</summary>
    public void startLevel()
    {
        if (isLevelLocked)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        parent?.startLevel(sceneName);
    }

    public override void OnSelect(BaseEventData eventData) => parent?.setItemSelected(levelIndex);

}
