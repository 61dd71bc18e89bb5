using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The end screen's wallets: what the player holds and what the run brought. Its feedback moves the run's coins and
/// event coins into the wallets, in code, so the coins never depend on an animation reaching its event.
/// </summary>
[ContentType("MiniGameOverCoins")]
public class MiniGameOverCoins : BaseBehavior
{
    public Animator? animator;

    public UIText? coinsText;

    public UIText? coinsRewardText;

    public SceneObject? coinsEventContainer;

    public UIText? coinsEventText;

    public UIText? coinsEventRewardText;

    public void showPanel()
    {
        coinsEventContainer?.SetActiveCustom((DataManager.data?.miniGameRunEventCoins ?? 0) > 0);
        updateCoins();
        updateEventCoins();
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
    }

    public void updateCoins()
    {
        SaveState? save = DataManager.data;
        coinsText.setText((save?.coins ?? 0).ToString(CultureInfo.InvariantCulture));
        coinsRewardText.setText("+" + (save?.miniGameRunCoins ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void updateEventCoins()
    {
        SaveState? save = DataManager.data;
        coinsEventText.setText((save?.coinsEvent ?? 0).ToString(CultureInfo.InvariantCulture));
        coinsEventRewardText.setText("+" + (save?.miniGameRunEventCoins ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The run's coins into the coin wallet.</summary>
    public void applyMiniGameCoins()
    {
        DataManager.data?.spendCoinsMiniGameRun();
        updateCoins();
    }

    /// <summary>The run's event coins into the event-coin wallet.</summary>
    public void applyMiniGameEventCoins()
    {
        DataManager.data?.spendCoinsEventMiniGameRun();
        updateEventCoins();
    }

    /// <summary>The coins fly into the wallets: the animation's "hit", and the transfer itself at once.</summary>
    public void showFeedback()
    {
        setTrigger(animator, StringHelper.hit);
        applyMiniGameCoins();
        applyMiniGameEventCoins();
    }

    public void hidePanel() => MiniGameOver.hide(this, animator);
}
