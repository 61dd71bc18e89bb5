/*
 * Runs the butcher minigame inside its scene and checks one full run, a pause and a replay. Each
 * test builds its own ButcherArena, brings it to the playing state with untilPlaying, then
 * advances it by frames: step moves a fixed number, while until waits for a condition up to a
 * frame limit, mostly written as 60 times a number of seconds. Requests, combo and clock are read
 * from a.run, the display from a.hud and the coins from a.save. Long waits are shortened by
 * writing run.globalTime, and blows are dealt by calling takeDamage directly.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>The butcher played on its real scene.</summary>
public sealed class ButcherSceneTests
{
    /// <summary>
    /// The phases build on each other and cannot be reordered: the power-up started midway must
    /// still be active when the sheep dies, and the coins dropped along the way are the ones paid
    /// out at the end.
    /// </summary>
    [Fact]
    public void A_scripted_run_completes_and_fails_requests_takes_a_power_up_and_a_power_down_and_ends_on_its_clock()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        a.step(2);
        Assert.Equal(15, a.standing().Count());
        Assert.Single(a.run.requests);
        Assert.Equal(2, a.butcher.sheepsManager!.sheepGameObjects.Count);
        Assert.Equal(2, a.butcher.stonesManager!.stoneAmounts);
        Assert.Equal("02:00", a.hud.timeText!.Text);

        // Completing a request scores, breaks the card away and brings coins; its vegetable grows back later.
        RequestBehaviour firstCard = a.run.requests[0].card!;
        // The card is fetched before this call because requests[0] may afterwards be another
        // request, or the list may be empty.
        a.completeFirstRequest();
        Assert.True(a.butcher.score > 0, "a completed request scored nothing");
        Assert.Equal(1, a.run.completedRequestsAmount);
        Assert.True(firstCard.hasComplete);
        Assert.Contains(a.hud.feedbackTexts, t => t.textMesh!.Text.StartsWith('+'));

        // One request is left to run out: the combo breaks and its card turns red and drops.
        Assert.True(a.until(() => a.run.requests.Count > 0, 60 * 12));
        RequestBehaviour late = a.run.requests[0].card!;
        // The combo is set by hand first, so the multiplier of 1 checked below can only come from
        // the expired request breaking it.
        a.run.setCombo(0, 3);
        Assert.True(a.until(() => late.hasComplete, 60 * 25), "the request never ran out");
        Assert.Equal(RequestBehaviour.REQUEST_FAILED_COLOR, late.background!.Color);
        Assert.Equal(1, a.run.comboMultiplier);
        Assert.True(late.requestData!.hasResetTime);

        // Requests are completed until one carries a power-up: its item comes out, is cut, and the power-up runs.
        for (int i = 0; i < 10; i++)
        {
            // Completing a request can leave the list empty, so each pass waits up to 12 seconds
            // of frames for the next one before reading index 0.
            Assert.True(a.until(() => a.run.requests.Count > 0, 60 * 12));
            if (a.run.requests[0].data.powerUp is not null)
            {
                break;
            }
            a.completeFirstRequest();
        }
        // The loop breaks without completing the request that carries the power-up, so it is still
        // first in the list here.
        Assert.NotNull(a.run.requests[0].data.powerUp);
        Assert.False(a.run.requests[0].data.giveMorePoints);
        a.completeFirstRequest();
        ButcherPowerUpManager powerUps = a.butcher.powerUpManager!;
        // Already true before the item has appeared: the flag also covers an activation that is
        // still on its way.
        Assert.True(powerUps.hasPowerUpActiveOrBeingActivated);
        Assert.True(a.until(() => powerUps.powerUpSpawnedItem is not null, 120), "no power-up item came out");
        ButcherPowerUpItem item = powerUps.powerUpSpawnedItem!;
        a.step(60 * 3);
        item.takeDamage(a.level.hero.SceneObject, typeof(Sword), item.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        Assert.True(a.until(() => powerUps.activePowerUps.Count > 0, 60 * 3), "the item's power-up never started");
        // Same compares references, so the HUD has to show the very object that is active and not
        // merely an equal one.
        Assert.Same(powerUps.activePowerUps[0], MiniGameUI.Instance!.powerUpHUD!.powerUpData);

        // A dead sheep brings a power-down and its banner.
        EnemyBase sheep = a.butcher.sheepsManager.sheepGameObjects[0];
        // Raises the combo again, so that the multiplier of 1 below proves the sheep's death reset
        // it.
        a.run.setCombo(0, 2);
        sheep.takeDamage(a.level.hero.SceneObject, typeof(Sword), sheep.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        a.step();
        Assert.True(a.hud.isPowerDownFeedbackActive);
        // While a good power-up runs a sheep always costs time.
        Assert.IsType<ButcherPowerUp_RemoveTimeData>(a.hud.shownCurse);
        Assert.Equal(1, a.run.comboMultiplier);
        Assert.DoesNotContain(sheep, a.butcher.sheepsManager.sheepGameObjects);

        // The clock runs out: the run ends, the finish banner then the end screen, which stores the best score
        // (no network needed) and puts the run's coins, picked up in the field, in the wallet.
        Assert.True(a.until(() => a.save.miniGameRunCoins > 0, 60 * 10), "no coin of the run reached the hero");
        // Read only once the run holds at least one coin, so the wallet sum at the end tests a
        // real transfer and not an addition of zero.
        int wallet = a.save.coins;
        // Cuts the two-minute clock down to its last second instead of stepping through the whole
        // run.
        a.run.globalTime = 1f;
        // A freeze drawn above may hold the clock a few seconds more.
        Assert.True(a.until(() => a.butcher.hasEnded, 60 * 12), "the run did not end on its clock");
        Assert.Equal("00:00", a.hud.timeText.Text);
        // Score and run coins are saved between the end of the run and the end screen, because the
        // run's coin count is back at 0 once the buttons are offered.
        int score = a.butcher.score;
        int runCoins = a.save.miniGameRunCoins;
        MiniGameOver end = a.untilEndButtons();
        Assert.Equal(score, end.runScore);
        Assert.Equal(score, a.save.miniGameZidezozezuvBestScore);
        Assert.True(end.isBestScore);
        Assert.Equal(0, a.save.miniGameRunCoins);
        // The payout is the old wallet, the run's coins and a bonus computed from those coins.
        // With 10 in the wallet and 5 from the run, the expected total is 15 plus
        // bestScoreBonus(5).
        Assert.Equal(wallet + runCoins + MiniGameOverRewardPanel.bestScoreBonus(runCoins), a.save.coins);
    }

    [Fact]
    public void Pausing_mid_run_holds_the_clock_and_the_cards_until_the_resume_countdown_has_run()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        a.step(60 * 2);
        float clock = a.run.globalTime;
        float waited = a.run.requests[0].data.pastTime;
        a.ui.openPause();
        a.step(60 * 3);
        // Compared without tolerance: three seconds of frames under the open pause window must not
        // move the clock at all.
        Assert.Equal(clock, a.run.globalTime);
        a.ui.pauseNewWindow!.close();
        Assert.True(a.until(() => !a.ui.pauseNewWindow.isOpen, 120));
        Assert.True(a.hud.isPlayingUnpauseCountdown);
        Assert.True(a.until(() => !a.hud.isPlayingUnpauseCountdown, 60 * 6), "the resume countdown never ended");
        // The end of the countdown is noticed by polling frames, so a small drift is allowed: 0.26
        // seconds is about 15 frames at 60 a second, and the card below gets 0.05, or 3 frames.
        Assert.Equal(clock, a.run.globalTime, 0.26f);
        Assert.Equal(waited, a.run.requests[0].data.pastTime, 0.05f);
        a.step(60);
        // Sixty frames should take about a second off the clock; asking for more than half a
        // second clearly exceeds the drift allowed above.
        Assert.True(a.run.globalTime < clock - 0.5f, "the clock did not run again");
    }

    [Fact]
    public void Play_again_after_the_end_starts_a_clean_run()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        // A completed request and a dead sheep give the first run a score, a finished request and
        // a power-down, so the checks after the replay have something to find cleared.
        a.completeFirstRequest();
        EnemyBase sheep = a.butcher.sheepsManager!.sheepGameObjects[0];
        sheep.takeDamage(a.level.hero.SceneObject, typeof(Sword), sheep.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        a.run.globalTime = 0.5f;

        a.playAgain();
        Assert.Equal(0, a.butcher.score);
        Assert.False(a.butcher.started);
        Assert.True(a.until(() => TutorialManager.Instance?.isTutorialPlaying == true, 60 * 5), $"no tutorial on the second run (freezes {a.freezes})");
        a.untilPlaying();
        a.step(2);
        Assert.Equal(15, a.standing().Count());
        // Counts the active vegetables across the whole world, so one left over from the first run
        // would push the total above 15.
        Assert.Equal(15, a.level.world.FindObjectsOfType<MinigameVegetable>().Count(v => v.SceneObject.ActiveInHierarchy));
        Assert.Single(a.run.requests);
        Assert.Single(a.hud.cards);
        Assert.Equal(0, a.run.completedRequestsAmount);
        Assert.Equal(1, a.run.comboMultiplier);
        // The first run's clock had been forced down to half a second, so a full value here shows
        // that the replay restored it.
        Assert.Equal(a.run.data.minimumGameplayTime, a.run.globalTime);
        Assert.False(a.butcher.hasEnded);
        ButcherPowerUpManager powerUps = a.butcher.powerUpManager!;
        Assert.Empty(powerUps.activePowerUps);
        Assert.False(powerUps.hasNegativePowerUpActive);
        Assert.False(powerUps.hasPowerUpActiveOrBeingActivated);
        Assert.Equal(2, a.butcher.stonesManager!.stoneAmounts);
        Assert.Equal(2, a.butcher.sheepsManager.sheepGameObjects.Count);
        Assert.False(a.hud.isPowerDownFeedbackActive);
    }
}
