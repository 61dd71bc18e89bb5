/*
 * Plays the gardener in its real arena and checks what a run leaves behind when it ends, restarts
 * or pauses. The arena steps the game until a condition holds or a frame limit is reached, and the
 * assertions then read the gardener, the waves, the HUD and the save. One test lets a bot fight to
 * the hero's death, the other two act on the hero, the enemies and the windows directly.
 */
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Xunit.Abstractions;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>Whole runs on the real scene: waves beaten by fighting, the end on the hero's death, play again, pause.</summary>
public sealed class GardenerRunTests
{
    private readonly ITestOutputHelper _out;

    public GardenerRunTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Fighting_beats_scripted_and_random_waves_and_the_hero_s_death_ends_the_run_on_the_end_screen()
    {
        using var a = new GardenerArena();
        // The run starts at the last scripted wave, so the next ones are random.
        a.waves.startingWaveIndex = a.waves.waveItems.Count - 1;
        // The reset must follow the new starting index, so that the run begins from it.
        a.waves.reset();
        // Read before any fighting, so that the run's coins can be seen as a rise in the wallet at
        // the end.
        int wallet = a.save.coins;
        GardenerBot.Outcome run = GardenerBot.play(a, fightWaves: 3, maxFrames: 60 * 400, _out.WriteLine);
        _out.WriteLine($"waves {run.Waves} kills {run.Kills} score {run.Score} coins {a.gardener.coinsPaid} hearts {a.gardener.heartsPaid}");
        Assert.True(run.Ended, $"the run never ended (waves {run.Waves}, kills {run.Kills})");
        Assert.True(run.Waves >= 3, $"only {run.Waves} waves beaten");
        // Past the scripted list the waves come from the random one.
        Assert.Contains(a.waves.activeWave!, a.waves.waveRandomItems);
        Assert.True(run.Kills >= 8 && run.Score >= run.Kills, $"{run.Kills} kills scored {run.Score}");
        // Asks for at least three coins from each of three waves, nine in all.
        Assert.True(a.gardener.coinsPaid >= 3 * 3, $"three waves paid {a.gardener.coinsPaid} coins");
        Assert.False(a.level.hero.isAlive);
        // The best score and the wallet are checked only once the end screen's buttons are there,
        // not at the moment of death.
        MiniGameOver end = a.untilEndButtons();
        _out.WriteLine($"wallet {wallet} -> {a.save.coins}");
        Assert.Equal(run.Score, end.runScore);
        Assert.True(end.isBestScore);
        Assert.Equal(run.Score, a.save.miniGameGardenerBestScore);
        Assert.Equal(run.Score, a.gardener.bestScore);
        Assert.True(a.save.coins > wallet, "the run's coins never reached the wallet");
    }

    [Fact]
    public void Play_again_after_a_death_during_a_curse_starts_a_clean_run_from_wave_one()
    {
        using var a = new GardenerArena();
        a.untilPlaying();
        a.untilWave();
        Assert.True(a.until(() => EnemyBase.total > 0, 60 * 4), "the first wave brought no enemy");
        EnemyBase first = EnemyBase.enemies[0];
        // Damage of 9999 is meant to kill in one blow, with the hero's object and the sword given
        // as its source; the wait below confirms that the kill scored.
        first.takeDamage(a.level.hero.SceneObject, typeof(Sword), first.transform.Position, System.Numerics.Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        Assert.True(a.until(() => a.gardener.score > 0, 60), "a kill of the wave scored nothing");
        a.powerUps.getPowerUp(MiniGamePowerUp.ShrinkSword);
        // Waits for the overlay so that the hero dies with the curse both active and on display,
        // which gives the restart something to clear.
        Assert.True(a.until(() => a.hud.gardernerPowerUpHUD!.isPowerDownShown, 60 * 4), "the curse never showed its overlay");
        Assert.Equal(MiniGamePowerUp.ShrinkSword, a.level.hero.powerUp);

        a.level.hero.takeDamage(null, null, a.level.hero.transform.Position, System.Numerics.Vector3.UnitX, 100000, DamageEffect.Enemy, out _);
        MiniGameOver end = a.untilEndButtons();
        // playAgain is called again on each check until the run is no longer started, so the test
        // does not depend on the first call being taken.
        Assert.True(a.until(() =>
        {
            end.playAgain();
            return !a.gardener.started;
        }, 60 * 20), "play again was never taken");
        // These values are read as soon as the old run is gone and before the new one plays, so
        // they show what the restart itself clears.
        Assert.Equal(0, a.gardener.score);
        Assert.Equal(1, a.gardener.currentWave);
        Assert.Equal(0, a.gardener.enemiesKilledSession);
        Assert.Equal(1, a.hud.shownWave);
        Assert.False(a.hud.gardernerPowerUpHUD!.isPowerDownShown);
        Assert.Equal(MiniGamePowerUp.None, a.level.hero.powerUp);
        a.untilPlaying();
        // Checked before a wave is picked, so an enemy found here could only be left over from the
        // old run.
        Assert.Equal(0, EnemyBase.total);
        Assert.Null(a.powerUps.powerUpSpawnedItem);
        a.untilWavePicked();
        Assert.Same(a.waves.waveItems[0], a.waves.activeWave);
        Assert.True(a.level.hero.isAlive);
    }

    [Fact]
    public void A_pause_mid_wave_holds_the_wave_and_it_goes_on_after_the_resume_countdown()
    {
        using var a = new GardenerArena();
        a.untilPlaying();
        a.untilWave();
        a.step(30);
        // The count is taken with the wave already under way, then compared after the pause and
        // again after the resume.
        int spawned = a.waves.spawnedThisRun;
        a.ui.openPause();
        Assert.True(a.until(() => a.ui.pauseNewWindow!.isOpen, 60));
        // Over these 300 frames a wave that was not held would have time to bring more enemies.
        a.step(60 * 5);
        Assert.Equal(spawned, a.waves.spawnedThisRun);
        a.ui.pauseNewWindow!.close();
        Assert.True(a.until(() => a.hud.isPlayingUnpauseCountdown, 120), "no resume countdown");
        Assert.True(a.until(() => !a.hud.isPlayingUnpauseCountdown, 600), "the resume countdown never ended");
        // The count must rise above its value from before the pause; an unchanged count would mean
        // that the wave stayed held.
        Assert.True(a.until(() => a.waves.spawnedThisRun > spawned, 60 * 4), "the wave did not go on after the pause");
        Assert.True(a.waves.isProcessingWave);
    }
}
