using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI;

/// <summary>
/// The level's interface root as gameplay reaches it: the game-over window and the restart after a death. Until
/// the window itself exists, "game over" waits for the player to press any of the hero's three inputs (or for
/// <see cref="autoContinueSeconds"/>, when set) and then plays again from the last checkpoint.
/// </summary>
[ContentType("GameplayUI")]
public sealed class GameplayUI : Singleton<GameplayUI>
{
    /// <summary>Seconds after which game over plays again by itself; 0 waits for the player.</summary>
    public float autoContinueSeconds;

    public bool isGameOverOpen { get; private set; }

    public bool isResetting { get; private set; }

    public int damageFeedbackCount { get; private set; }

    /// <summary>True while a blocking window shows.</summary>
    public bool isWindowOpen => isGameOverOpen || isLevelCompleteOpen || isTitleFeedbackOpen;

    /// <summary>The level-complete window shows (its confirmation goes back to the hub).</summary>
    public bool isLevelCompleteOpen { get; private set; }

    /// <summary>The level's (or the quest's) title shows.</summary>
    public bool isTitleFeedbackOpen { get; private set; }

    /// <summary>Set while the quest panel's start sequence holds the hero itself.</summary>
    public bool isQuestStartLocked { get; set; }

    /// <summary>Pick-up feedbacks asked for (coins, rewards), for tests until the HUD draws them.</summary>
    public int pickupFeedbackCount { get; private set; }

    /// <summary>Opens the level-complete window unless it is open.</summary>
    public void showLevelCompleteWindow() => isLevelCompleteOpen = true;

    /// <summary>Shows the level's title once, unless it shows already.</summary>
    public void showTitleFeedbackWindow() => isTitleFeedbackOpen = true;

    /// <summary>The title has been read; the window closes.</summary>
    public void closeTitleFeedbackWindow() => isTitleFeedbackOpen = false;

    public void showCoinsFeedbacks(bool hasEventCoins)
    {
        _ = hasEventCoins;
        pickupFeedbackCount++;
    }

    // The reward windows for what a pick-up granted; each does nothing while the interface is locked or a window shows.
    public void showCollectableFeedback(CollectableType type) => showRewardFeedback(type);

    public void showSkinMaterialFeedback(SkinType type) => showRewardFeedback(type);

    public void showItemFeedback(CharmData? charm) => showRewardFeedback(charm);

    public void showFlaskFeedback() => showRewardFeedback(null);

    public void showHealthUpgradeFeedback() => showRewardFeedback(null);

    private void showRewardFeedback(object? what)
    {
        _ = what;
        if (!lockInterface && !isWindowOpen)
        {
            pickupFeedbackCount++;
        }
    }

    public void showDamageFeedback() => damageFeedbackCount++;

    /// <summary>How many times the sword-hit flash was asked for (the HUD that shows it comes later).</summary>
    public int swordHitFeedbackCount { get; private set; }

    public void showSwordHitFeedback() => swordHitFeedbackCount++;

    /// <summary>The intro's skip button: ends the hero's intro.</summary>
    public void skipIntro() => PlayerSpawner.Instance?.player?.animator?.finishIntro();

    public void showGameOverWindow()
    {
        if (isGameOverOpen)
        {
            return;
        }
        isGameOverOpen = true;
        startRoutine(gameOverRoutine(), RoutineSegment.LateUpdate);
    }

    private IEnumerator gameOverRoutine()
    {
        InputData? input = MainManager.Instance?.inputData;
        // Wait for the inputs to be let go first, so the key held at the moment of death does not skip the screen.
        while (anyHeroInput(input))
        {
            yield return null;
        }
        double waited = 0;
        while (!anyHeroInput(input) && (autoContinueSeconds <= 0f || waited < autoContinueSeconds))
        {
            waited += World.Time.UnscaledDeltaTime;
            yield return null;
        }
        playAgain();
    }

    /// <summary>The game-over window's play-again.</summary>
    public void playAgain()
    {
        isGameOverOpen = false;
        resetGame(false);
    }

    /// <summary>The restart after a death: black screen, respawn at the checkpoint, unfreeze, gameplay back.</summary>
    public void resetGame(bool fullReset)
    {
        if (isResetting)
        {
            return;
        }
        isResetting = true;
        startRoutine(resetRoutine(fullReset), RoutineSegment.LateUpdate);
    }

    private IEnumerator resetRoutine(bool fullReset)
    {
        lockInterface = true;
        Player.lockGameplay = true;
        Player.invulnerable = true;
        MainManager.Instance?.fadeManager?.gameFadeIn();
        yield return Wait.UnscaledSeconds(1.4);
        PlayerSpawner? spawner = PlayerSpawner.Instance;
        if (spawner is not null)
        {
            if (fullReset)
            {
                spawner.resetSaveData();
            }
            spawner.spawn();
        }
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        if (Save.Quests.QuestManager.Instance is { hasQuestActive: true } quests)
        {
            quests.reset();
        }
        MainManager.Instance?.fadeManager?.gameFadeOut();
        yield return Wait.UnscaledSeconds(0.5);
        TimeManager.Instance?.enableTimeScale(0f);
        yield return Wait.UnscaledSeconds(0.5);
        lockInterface = false;
        while (PlayerSpawner.Instance?.player?.animator is PlayerAnimator a && !a.isReady)
        {
            yield return null;
        }
        if (!(PlayerSpawner.Instance?.isNavigationPlaying ?? false))
        {
            Player.lockGameplay = false;
        }
        Player.invulnerable = false;
        isResetting = false;
    }

    // ---- quest results: the banner and the result window join with the interface; until then they only record ----

    /// <summary>The finish banner's text key while it shows; null when hidden.</summary>
    public string? bannerFinishKey { get; private set; }

    /// <summary>Seconds (unscaled) the finish banner plays.</summary>
    public float bannerFinishSeconds = 1.5f;

    private double _bannerFinishEnd;

    /// <summary>The finish banner plays (it holds the quest result back meanwhile).</summary>
    public bool isBannerFinishShowing => bannerFinishKey is not null && World.Time.UnscaledTime < _bannerFinishEnd;

    /// <summary>The result of the quest result window while it shows; null when closed.</summary>
    public bool? questCompleteResult { get; private set; }

    /// <summary>How many times the hero's charm effects were refreshed.</summary>
    public int swordCharmRefreshCount { get; private set; }

    public void showBannerFinish(string key)
    {
        bannerFinishKey = key;
        _bannerFinishEnd = World.Time.UnscaledTime + bannerFinishSeconds;
    }

    public void hideBannerFinish() => bannerFinishKey = null;

    public void showQuestCompleteWindow(bool success) => questCompleteResult = success;

    /// <summary>The result window's retry: the level restarts and the quest is armed again.</summary>
    public void retryQuest()
    {
        questCompleteResult = null;
        resetGame(false);
    }

    public void refreshSwordCharms() => swordCharmRefreshCount++;

    private static bool anyHeroInput(InputData? input)
        => input is not null && (input.getForward() || input.getLeft() || input.getRight());
}
