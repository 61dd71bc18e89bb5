using System.Collections;
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames;

/// <summary>The end screen's reward: the run's coins counting up, and the best-score bonus when the run set a new best.</summary>
[ContentType("MiniGameOverRewardPanel")]
public class MiniGameOverRewardPanel : BaseBehavior
{
    public float textAnimationTime = 1f;

    public Animator? animator;

    public Animator? coinAnimator;

    public UIText? coinsText;

    public UIText? coinsBonusText;

    public UIText? coinsEventText;

    public SceneObject? coinsPlusSign;

    public SceneObject? coinsBestScoreMessage;

    public SceneObject? coinsEventPanel;

    public ParticleSystem? particlesBestScore;

    public bool isAnimating;

    /// <summary>The bonus of the last best-score animation.</summary>
    public int lastBonus { get; private set; }

    /// <summary>A new best score's bonus: half the run's coins, cut to a whole number, and never less than one.</summary>
    public static int bestScoreBonus(int runCoins) => Math.Max(1, (int)(runCoins * 0.5f));

    public void showPanel()
    {
        setCoinTextValue(0f);
        setCoinBonusTextValue(0f);
        setCoinEventTextValue(0f);
        coinsPlusSign?.SetActiveCustom(false);
        coinsBestScoreMessage?.SetActiveCustom(false);
        // The bonus shows with its plus sign, on a new best score only.
        coinsBonusText?.SceneObject.SetActiveCustom(false);
        bool events = (DataManager.data?.miniGameRunEventCoins ?? 0) > 0 || (DataManager.Instance?.specialEventData?.hasAnyEventRunning() ?? false);
        coinsEventPanel?.SetActiveCustom(events);
        if (events)
        {
            setBool(coinAnimator, StringHelper.isActive, true);
        }
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
    }

    public void hidePanel()
    {
        if (!isAnimating)
        {
            MiniGameOver.hide(this, animator);
        }
    }

    public virtual void setCoinTextValue(float value) => coinsText.setText(((int)value).ToString("0000", CultureInfo.InvariantCulture));

    public virtual void setCoinBonusTextValue(float value) => coinsBonusText.setText(((int)value).ToString("00", CultureInfo.InvariantCulture));

    public virtual void setCoinEventTextValue(float value) => coinsEventText.setText(((int)value).ToString("000", CultureInfo.InvariantCulture));

    public virtual IEnumerator rewardPanelAnimation()
    {
        isAnimating = true;
        yield return Wait.UnscaledSeconds(0.35);
        SaveState? save = DataManager.data;
        if (coinsText is { SceneObject.ActiveInHierarchy: true })
        {
            yield return CountUp.run(0f, save?.miniGameRunCoins ?? 0, textAnimationTime, setCoinTextValue);
        }
        if (coinsEventText is { SceneObject.ActiveInHierarchy: true })
        {
            yield return CountUp.run(0f, save?.miniGameRunEventCoins ?? 0, textAnimationTime, setCoinEventTextValue);
        }
        yield return null;
        isAnimating = false;
    }

    /// <summary>The bonus of a new best score joins the run's coins (and so reaches the wallet with them).</summary>
    public virtual IEnumerator rewardPanelBestScoreAnimation()
    {
        isAnimating = true;
        SaveState? save = DataManager.data;
        lastBonus = bestScoreBonus(save?.miniGameRunCoins ?? 0);
        coinsPlusSign?.SetActiveCustom(true);
        coinsBestScoreMessage?.SetActiveCustom(true);
        coinsBonusText?.SceneObject.SetActiveCustom(true);
        yield return null;
        particlesBestScore?.Play();
        if (coinsBonusText is { SceneObject.ActiveInHierarchy: true })
        {
            yield return CountUp.run(0f, lastBonus, textAnimationTime, setCoinBonusTextValue);
        }
        save?.addCoinsMiniGameRun(lastBonus);
        yield return null;
        isAnimating = false;
    }
}
