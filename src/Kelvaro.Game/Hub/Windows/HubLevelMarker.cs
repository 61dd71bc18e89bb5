using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// A level's entry on a hub board (the travel map, the deliveryman's board): its name, its chests found out of all,
/// and its state (open, locked, completed) shown through the status animator's "stage". Newly completed levels
/// show as open until their completion animation plays.
/// </summary>
public abstract class HubLevelMarker : BaseSelectableItem
{
    public SceneName sceneName = SceneName.A1_L1;

    public Animator? levelStatusAnimator;

    public UIText? levelNameText;

    public UIText? treasuresText;

    public Animator? treasuresAnimator;

    public int levelIndex;

    public bool isLevelLocked { get; protected set; }

    /// <summary>The save holds this level among its completed ones.</summary>
    public bool isLevelCompleted => DataManager.data?.completedLevels?.Contains(sceneName) ?? false;

    /// <summary>The stage shown: locked, completed (unless its completion is still to be animated) or open.</summary>
    public HubMapLevel.HubMapState stageFor(bool waitForCompleteAnimation)
        => isLevelLocked ? HubMapLevel.HubMapState.Locked
        : isLevelCompleted && !waitForCompleteAnimation ? HubMapLevel.HubMapState.Completed
        : HubMapLevel.HubMapState.Available;

    /// <summary>The chest rewards the board reads; the count is left as it is without them.</summary>
    protected abstract LevelRewardsData? rewards { get; }

    /// <summary>
    /// "found/total"; all found lights the chest, unless the completion animation is still to play. A level with no
    /// chests to find (a boss fight) shows no count at all: an empty "0/0" would read as every chest found.
    /// </summary>
    public void setChestText(bool waitForCompleteAnimation)
    {
        if (rewards is not { } data || treasuresText is null)
        {
            return;
        }
        int total = data.getTotalChestByLevel(sceneName);
        int found = data.getCurrentChestFromLevel(sceneName);
        chestBadge.SetActiveCustom(total > 0);
        treasuresText.Text = string.Format(CultureInfo.InvariantCulture, StringHelper.doubleSimple, found, total);
        if (!waitForCompleteAnimation)
        {
            setBool(treasuresAnimator, StringHelper.isActive, found == total);
        }
    }

    /// <summary>The chest count's badge: the row that holds the count (the count itself when it stands alone).</summary>
    public SceneObject chestBadge => treasuresAnimator?.SceneObject ?? treasuresText!.SceneObject;

    public void animateLevelComplete()
    {
        AudioManager.Instance?.playMapLevelComplete();
        setChestText(false);
        setTrigger(levelStatusAnimator, StringHelper.hit);
        setStage(HubMapLevel.HubMapState.Completed);
    }

    public void setStage(HubMapLevel.HubMapState stage) => setInt(levelStatusAnimator, StringHelper.stage, (int)stage);

    /// <summary>The level's name in the language's font.</summary>
    protected void setLevelName() => LocalizationManager.Instance?.setTextAndFont(StringHelper.getCurrentLevelName(sceneName), levelNameText, false);

    protected void setButtonEnabled(bool enabled)
    {
        if (button is not null)
        {
            button.Enabled = enabled;
        }
    }

    /// <summary>Gives the button the selection and its selected look.</summary>
    public virtual void setButtonSelected() => UISelection.select(button);
}
