/*
 * Checks what happens between the end of a minigame run and the next one, using the butcher's
 * scene on a test rig. A shared helper brings a run to play, sets its score and coins, ends it and
 * waits until the end screen has finished with the ranking. The tests then compare the save, the
 * analytics and the panel texts with values noted beforehand. The last test goes on through play
 * again and looks for state left over from the first run.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.Services;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The end screen of a run: the best score and its bonus, the coins into the wallet, the ranking, play again.</summary>
public sealed class MiniGameEndScreenTests
{
    /// <summary>Ends the butcher's run with a score and the coins collected, and waits for the end screen to finish its sequence.</summary>
    private static MiniGameOver endRun(MiniGameRig rig, int score, int runCoins, int runEventCoins = 0)
    {
        // Names the running scene as the butcher's before the run is ended, since the rig does not
        // travel there.
        MainManager.Instance!.currentSceneName = SceneName.MG01_Butcher;
        rig.untilPlaying();
        // Coins and score are set once the run is playing and before endGame, so that the end
        // screen finds them in place.
        rig.save.miniGameRunCoins = runCoins;
        rig.save.miniGameRunEventCoins = runEventCoins;
        rig.game.score = score;
        rig.game.endGame();
        rig.untilEndScreen();
        var screen = Assert.IsType<MiniGameOver>(rig.ui.gameOverWindow);
        // Signed out the ranking gives up at once: the whole sequence takes a few seconds, not the 20 s wait.
        Assert.True(rig.until(() => screen.isRankingDone, 60 * 10), "the end screen's sequence never ended");
        return screen;
    }

    /// <summary>
    /// The bonus is half the run's coins, rounded down, but at least 1: 9 coins give 4, 7 give 3,
    /// and 0 or 1 give 1. It is paid only for a new best score, which must be higher than the
    /// stored one: 50 against 50 is not, nor is 0 against 0.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 50, true, 4)]
    [InlineData(1, 0, 50, true, 1)]
    [InlineData(0, 0, 50, true, 1)]
    [InlineData(4, 0, 50, true, 2)]
    [InlineData(7, 0, 50, true, 3)]
    [InlineData(7, 50, 50, false, 0)]
    [InlineData(7, 60, 50, false, 0)]
    [InlineData(3, 0, 0, false, 0)]
    public void A_new_best_score_is_stored_offline_with_its_bonus_and_the_coins_reach_the_wallet(int runCoins, int storedBest, int score, bool isBest, int bonus)
    {
        using var rig = new MiniGameRig();
        // Without a connection the best score must still be stored and the coins paid, while the
        // ranking stays hidden.
        rig.level.world.Module<PlatformServices>().HasInternet = false;
        rig.save.miniGameZidezozezuvBestScore = storedBest;
        int wallet = rig.save.coins;

        MiniGameOver screen = endRun(rig, score, runCoins);

        Assert.Equal(isBest, screen.isBestScore);
        Assert.Equal(isBest ? score : storedBest, rig.save.miniGameZidezozezuvBestScore);
        // The wallet gains the run's coins in each case, with or without a best score; only the
        // bonus depends on it.
        Assert.Equal(wallet + runCoins + bonus, rig.save.coins);
        // The run's coins are emptied once paid, so they cannot be paid a second time.
        Assert.Equal(0, rig.save.miniGameRunCoins);
        Assert.Equal(isBest ? bonus.ToString("00", System.Globalization.CultureInfo.InvariantCulture) : "00", screen.rewardPanel!.coinsBonusText!.Text);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.scorePanel!.scoreText!.Text);
        Assert.Equal(runCoins.ToString("0000", System.Globalization.CultureInfo.InvariantCulture), screen.rewardPanel.coinsText!.Text);
        Assert.False(screen.rankingPanel!.isShowingRanking);
        Assert.Equal(MiniGameOverRankingPanel.emptyRow, screen.rankingPanel.userTextID!.Text);
    }

    [Fact]
    public void Event_coins_of_the_run_reach_their_wallet_and_the_analytics_count_the_attempt()
    {
        using var rig = new MiniGameRig();
        int events = rig.save.coinsEvent;
        // The analytics are static and may hold earlier attempts, so the test compares the
        // increase and reads only the last score in the list.
        int attempts = AnalyticsManager.minigameAttempts;

        endRun(rig, 12, 2, runEventCoins: 3);

        Assert.Equal(events + 3, rig.save.coinsEvent);
        Assert.Equal(0, rig.save.miniGameRunEventCoins);
        Assert.Equal(attempts + 1, AnalyticsManager.minigameAttempts);
        Assert.Equal(12, AnalyticsManager.minigameScoreList[^1]);
    }

    [Fact]
    public void Signed_in_the_score_is_posted_and_the_ranking_shows_the_board_with_the_players_row()
    {
        using var rig = new MiniGameRig();
        // Null means that no answer has come yet; the wait ends on either answer, and the response
        // type checked below shows whether the ranking succeeded.
        bool? ok = null;
        Authenticate(r => ok = r);
        Assert.True(rig.until(() => ok is not null, 300));

        MiniGameOver screen = endRun(rig, 250000, 5);

        Assert.True(screen.rankingPanel!.isShowingRanking);
        Assert.Equal(ResponseTypes.Success, screen.responseType);
        // The expected text is built with the panel's own playerRow, so this checks which user is
        // shown and not how the row is formatted.
        Assert.Equal(MiniGameOverRankingPanel.playerRow(screen.leaderboardUserScore!.userPosition, screen.leaderboardUserScore.userID), screen.rankingPanel.userTextID!.Text);
        Assert.Equal("250000", screen.rankingPanel.userTextScore!.Text);
        Assert.Equal(screen.leaderboardUserList![0].userID, screen.rankingPanel.leaderboardUserTextID[0].Text);
    }

    /// <summary>
    /// The panel has five rows: with three scores the last two show dashes, and with five none do.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "A", "B", "C", "--------------", "--------------" })]
    [InlineData(5, new[] { "A", "B", "C", "D", "E" })]
    public void Rows_the_board_lacks_show_dashes_and_a_player_without_a_place_shows_two(int rows, string[] shown)
    {
        using var rig = new MiniGameRig();
        // The normal sequence is finished first, so that it cannot overwrite the ranking filled in
        // by hand below.
        MiniGameOver screen = endRun(rig, 1, 0);
        var list = new List<LeaderboardUserScore>();
        for (int i = 0; i < rows; i++)
        {
            list.Add(new LeaderboardUserScore { userID = ((char)('A' + i)).ToString(), userScore = 100 - i, userPosition = i + 1 });
        }
        // A position of 0 stands for a player without a place, which is why the row reads \"-- -
        // Me\" instead of starting with a number.
        screen.leaderboardsCallback(new GetLeaderboardResult(ResponseTypes.Success, list, new LeaderboardUserScore { userID = "Me", userScore = 1, userPosition = 0 }));
        // Filling the panel is a routine, so the world has to step before the texts can be read.
        rig.level.world.Routines.Start(screen.rankingPanel!.fillRankingInformation(false));
        rig.step(2);

        Assert.Equal(shown, screen.rankingPanel.leaderboardUserTextID.Select(t => t.Text));
        Assert.Equal("-- - Me", screen.rankingPanel.userTextID!.Text);
    }

    [Fact]
    public void Play_again_starts_a_clean_run_with_nothing_carried_over()
    {
        using var rig = new MiniGameRig();
        MainManager.Instance!.currentSceneName = SceneName.MG01_Butcher;
        rig.untilPlaying();
        // The 30 second effect is long enough to be still running when the run ends, so stopping
        // it is really put to the test.
        var power = new TestShufflePowerUp { effectSeconds = 30f };
        power.execute();
        Assert.True(rig.until(() => power.effectStarted, 180), "the power-up never started");
        // This pause is not resumed here, and the combo is left standing too, so the new run has
        // to start without either.
        rig.game.pauseProcessMiniGame();
        rig.hud.setCombo(4, 2);
        rig.game.score = 40;
        rig.game.endGame();
        // The end of a run stops the shared power-up's effect.
        Assert.False(power.isPowerUpRunning);
        rig.untilEndScreen();
        var screen = Assert.IsType<MiniGameOver>(rig.ui.gameOverWindow);
        Assert.True(rig.until(() => screen.isRankingDone, 600));
        // Noted while the effect is stopped; the same value after the restart shows that the old
        // power-up did not go on running.
        float left = power.elapsedDuration;

        screen.playAgain();
        // No step is taken between playAgain and these checks, so the run, its score and the
        // power-up display must be cleared within the call itself.
        Assert.False(rig.game.started);
        Assert.Equal(0, rig.game.score);
        Assert.Null(rig.hud.powerUpHUD!.powerUpData);
        rig.untilPlaying();

        // One start for the first run and one for the second; a higher count would mean that the
        // restart began the game twice.
        Assert.Equal(2, rig.game.startGameCalls);
        Assert.False(screen.isOpen);
        Assert.False(rig.hud.isAnimating);
        Assert.False(Player.lockGameplay);
        Assert.False(BaseBehavior.lockInterface);
        Assert.Equal(0, rig.freezes);
        Assert.False(rig.game.isProcessPaused);
        Assert.False(power.isPowerUpRunning);
        Assert.Equal(left, power.elapsedDuration);
        Assert.Equal(0, rig.save.miniGameRunCoins);
        // Cleared flags alone do not prove that the game runs, so the score must also rise from
        // zero within 90 steps.
        rig.step(90);
        Assert.True(rig.game.score >= 1, "the new run does not play");
    }
}
