using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// An extra level on the deliveryman's board: open once its condition holds, and open for good once completed.
/// Selecting it lights its highlight panel and puts out the previous one.
/// </summary>
[ContentType("HubDeliverymanMapLevel")]
public sealed class HubDeliverymanMapLevel : HubLevelMarker
{
    public ProgressionCondition? unlockCondition;

    public Animator? highlightPannelAnimator;

    public HubDeliverymanWindow? parent;

    protected override LevelRewardsData? rewards => parent?.levelRewardData;

    /// <summary>Sets the entry up from the save; returns its highlight panel.</summary>
    public Animator? initialize(HubDeliverymanWindow owner, int index, bool waitForCompleteAnimation, bool activateHightlight)
    {
        parent = owner;
        levelIndex = index;
        setChestText(waitForCompleteAnimation);
        setLevelName();
        if (unlockCondition?.validate() ?? false)
        {
            isLevelLocked = false;
            setButtonEnabled(true);
        }
        else
        {
            // A forced entry takes the selection but stays locked: its click still starts nothing.
            isLevelLocked = !isLevelCompleted;
            setButtonEnabled(isLevelCompleted || owner.forceAllLevelsAvaible);
        }
        setStage(stageFor(waitForCompleteAnimation));
        if (activateHightlight)
        {
            setBool(highlightPannelAnimator, StringHelper.disabled, false);
        }
        return highlightPannelAnimator;
    }

    public override void setButtonSelected()
    {
        if (!isLevelLocked)
        {
            base.setButtonSelected();
        }
    }

    public void startLevel()
    {
        if (!isLevelLocked)
        {
            parent?.startLevel(sceneName);
        }
    }

    public override void OnSelect(BaseEventData eventData)
    {
        setBool(highlightPannelAnimator, StringHelper.disabled, false);
        if (parent is not null)
        {
            parent.disableActiveHighlightPannel(highlightPannelAnimator);
            parent.setItemSelected(levelIndex);
        }
    }
}
