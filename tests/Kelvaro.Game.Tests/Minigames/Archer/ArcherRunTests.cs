using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Archer;

namespace Kelvaro.Game.Tests.Minigames.Archer;

/// <summary>The archer's round on its real scene: waves survived by turning the blade, the power-up arrow, the hero's death into the end screen, play again, a pause.</summary>
public sealed class ArcherRunTests
{
    [Fact]
    public void A_round_survives_waves_takes_the_power_up_arrow_dies_into_the_end_screen_and_play_again_starts_clean()
    {
        using var a = new ArcherArena();
        a.untilPlaying();
        Assert.False(a.arrows.bombFlowerSpawner!.ActiveSelf);

        // Two waves held off with the blade: each cleared wave pays coins, the second grows the difficulty.
        Assert.True(a.play(() => a.archer.wavesCleared >= 2, 60 * 60), $"wave {a.archer.currentWave} after a minute");
        Assert.Equal(3, a.archer.currentWave);
        Assert.True(a.archer.reflections >= 8, $"{a.archer.reflections} reflections");
        Assert.True(a.hero.isAlive);
        Assert.Equal(2, a.archer.wavesCleared);
        Assert.InRange(a.archer.coinsPaid, 6, 10);
        Assert.True(a.archer.difficulty.scale > 0f);
        Assert.True(a.play(() => a.save.miniGameRunCoins > 0, 60 * 5), "no coin of a cleared wave reached the hero");
        int scoreBefore = a.archer.score;
        Assert.True(scoreBefore >= a.archer.reflections);

        // The power-up arrow comes at the end of the wave once the count is done; sent back, it grants a power-up.
        a.powerUps.arrowsToSpawnPowerUp = 0;
        Assert.True(a.play(() => a.archer.currentPowerUp != MiniGamePowerUp.None, 60 * 60), "no power-up was granted");
        Assert.True(a.archer.blockPlayerDamage);
        Assert.False(a.powerUps.PowerUpAvailable);
        Assert.True(a.play(() => a.archer.currentPowerUp == MiniGamePowerUp.None, 60 * 60), "the power-up never ended");
        Assert.True(a.powerUps.arrowsToSpawnPowerUp >= 15, "the count did not start again");

        // Then the blade turned away: every arrow gets through until the last heart, and the death opens the end screen.
        int wallet = a.save.coins;
        Assert.True(a.play(() => !a.hero.isAlive, 60 * 120, away: true), $"the hero outlived {a.archer.hits} hits");
        int score = a.archer.score;
        int runCoins = a.save.miniGameRunCoins;
        MiniGameOver end = a.untilEndButtons();
        Assert.Equal(score, end.runScore);
        Assert.True(end.isBestScore);
        Assert.Equal(score, a.save.miniGameBreakoutBestScore);
        Assert.Equal(score, a.archer.bestScore);
        Assert.Equal(wallet + runCoins + MiniGameOverRewardPanel.bestScoreBonus(runCoins), a.save.coins);

        // Play again: wave 1, no difficulty, no combo, no arrows, and the tutorial first.
        end.playAgain();
        Assert.True(a.until(() => !a.archer.started, 60 * 5), "play again was never taken");
        Assert.Equal((0, 1, 0f, 0, 0), (a.archer.score, a.archer.currentWave, a.archer.difficulty.scale, a.archer.comboStreak, a.archer.comboConsectiveReflectedArrows));
        Assert.Equal(MiniGamePowerUp.None, a.archer.currentPowerUp);
        a.untilPlaying();
        Assert.Equal(0, ArcherArrowProjectile.totalArrowsAlive);
        Assert.Equal(600, a.hero.health);
        Assert.False(a.arrows.bombFlowerSpawner.ActiveSelf);
        Assert.False(a.ui.isGameOverOpen);
        Assert.True(a.play(() => a.archer.reflections > 0, 60 * 20), "the new round never played");
    }

    [Fact]
    public void A_pause_mid_wave_freezes_the_arrows_and_the_round_goes_on_after_the_resume_countdown()
    {
        using var a = new ArcherArena();
        a.untilPlaying();
        Assert.True(a.play(() => a.flying().Count > 0, 60 * 20), "no arrow flew");
        ArcherArrowProjectile arrow = a.flying()[0];
        a.ui.openPause();
        Assert.True(a.until(() => a.ui.pauseNewWindow!.isOpen, 60));
        var at = arrow.transform.Position;
        a.step(120);
        Assert.Equal(at, arrow.transform.Position);
        a.ui.pauseNewWindow!.close();
        Assert.True(a.until(() => a.hud.isPlayingUnpauseCountdown, 120), "no resume countdown");
        Assert.True(a.until(() => !a.hud.isPlayingUnpauseCountdown, 600), "the resume countdown never ended");
        int wave = a.archer.currentWave;
        Assert.True(a.play(() => a.archer.currentWave > wave, 60 * 40), "the wave never ended after the pause");
    }
}
