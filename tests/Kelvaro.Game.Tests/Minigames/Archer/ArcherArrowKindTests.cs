/*
 * Plays single arrows and short waves against the real archer scene and checks health, counters,
 * power-ups, fog and the bomb flower. A test starts with quiet, which gives a running round with
 * its waves held, then usually calls shoot to send one arrow through its whole flight with the
 * blade toward it or turned away. Arrow and power-up effects arrive over several frames, so the
 * tests wait on conditions with a frame limit, at 60 frames to the second. The arena belongs to
 * the test, which must dispose it.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Archer;

namespace Kelvaro.Game.Tests.Minigames.Archer;

/// <summary>
/// The arrow kinds, power-ups, bomb flower and the wave's time-out on the real scene, one arrow at a time: the waves
/// are held, and the test hands its own arrow to a spawn point as the wave driver would.
/// </summary>
public sealed class ArcherArrowKindTests
{
    /// <summary>
    /// The round has to be running before it is paused, since untilPlaying waits for the start. The
    /// reset then clears what the waves had begun, and two frames let that settle. The caller owns
    /// the arena returned.
    /// </summary>
    private static ArcherArena quiet()
    {
        var a = new ArcherArena();
        a.untilPlaying();
        a.archer.pauseProcessMiniGame();
        a.arrows.reset();
        a.step(2);
        return a;
    }

    /// <summary>
    /// Only the pattern's first arrow is used. The asset comes through the current world, so an
    /// arena must already exist.
    /// </summary>
    private static ArcherArrowData arrowOf(string pattern)
        => Engine.World.Current!.Module<ContentManager>().LoadAsset<ArcherPatternSpawnable>("Data/Minigames/Archer/Patterns/" + pattern).arrowList[0];

    /// <summary>Fires one arrow of a pattern from a spawn point and plays until it is gone, the blade guarding or turned away.</summary>
    private static void shoot(ArcherArena a, string pattern, bool away, int post = 3)
    {
        ArcherArrowSpawner spawner = a.arrows.arrowSpawners[post];
        // A spawn point handles one arrow at a time here, so it must be free before it is given
        // another.
        Assert.True(a.until(() => spawner.isAvailable, 120));
        spawner.spawn(arrowOf(pattern));
        a.step(2);
        // Without this check the wait below could succeed at once, because a count of zero also
        // holds before the arrow has appeared.
        Assert.True(ArcherArrowProjectile.totalArrowsAlive > 0, "the arrow never left the pool");
        Assert.True(a.play(() => ArcherArrowProjectile.totalArrowsAlive == 0 && spawner.isAvailable, 60 * 8, away), $"the {pattern} arrow never ended");
    }

    /// <summary>
    /// Health moves in steps of 100. Heart, Coin and PowerUp arrows that reach the hero cost no
    /// health but still count as hits. Rock is the reverse of a plain arrow: meeting it with the
    /// bare blade is what hurts. Poison raises the fog only when it reaches the hero.
    /// </summary>
    [Theory]
    // pattern, blade turned away, health change, reflections, hits (combo drops), the fog shows
    [InlineData("Single", false, 0, 1, 0, false)]
    [InlineData("Single", true, -100, 0, 1, false)]
    [InlineData("Heart", true, 0, 0, 1, false)]
    [InlineData("Coin", true, 0, 0, 1, false)]
    [InlineData("Rock", false, -100, 0, 1, false)]
    [InlineData("Firework", false, 0, 1, 0, false)]
    [InlineData("Ghost", true, -100, 0, 1, false)]
    [InlineData("Poison", false, 0, 1, 0, false)]
    [InlineData("Poison", true, -100, 0, 1, true)]
    [InlineData("PowerUp", true, 0, 0, 1, false)]
    public void Each_kind_ends_on_the_blade_or_the_hero_by_its_rule(string pattern, bool away, int health, int reflections, int hits, bool fog)
    {
        using ArcherArena a = quiet();
        int before = a.hero.health;
        int flashes = a.hud.flashes;
        shoot(a, pattern, away);
        Assert.Equal(before + health, a.hero.health);
        // The counters are compared as totals, not differences, because the arena is new for each
        // row and this is its only arrow.
        Assert.Equal((reflections, hits), (a.archer.reflections, a.archer.hits));
        Assert.Equal(hits, a.hud.flashes - flashes);
        Assert.Equal(fog, a.archer.poisonFog!.isShown);
        if (fog)
        {
            // It clears by itself after its 2 to 4 s.
            Assert.True(a.until(() => !a.archer.poisonFog.isShown, 60 * 5));
        }
    }

    [Fact]
    public void A_heart_arrow_sent_back_gives_a_heart_and_a_coin_arrow_pays_seven_to_ten_coins()
    {
        using ArcherArena a = quiet();
        // The hero is hurt first, from 600 to 500, so that the heart gained afterwards can be
        // seen.
        shoot(a, "Single", away: true);
        Assert.Equal(500, a.hero.health);
        shoot(a, "Heart", away: false);
        Assert.Equal(600, a.hero.health);
        int coins = a.save.miniGameRunCoins;
        shoot(a, "Coin", away: false);
        Assert.True(a.until(() => a.save.miniGameRunCoins - coins >= 7, 60 * 5), $"{a.save.miniGameRunCoins - coins} coins");
        // The wait above stops at the seventh coin. These 180 extra frames let late coins land, so
        // a payout above 10 would be caught.
        a.step(60 * 3);
        Assert.InRange(a.save.miniGameRunCoins - coins, 7, 10);
    }

    [Fact]
    public void The_ghost_arrow_fades_a_second_after_its_shot_and_shows_again_near_the_hero()
    {
        using ArcherArena a = quiet();
        // The arrow is spawned directly because shoot returns only once it is gone, and this test
        // has to watch it in flight.
        a.arrows.arrowSpawners[3].spawn(arrowOf("Ghost"));
        Assert.True(a.until(() => a.flying().Count > 0, 60 * 3));
        var ghost = Assert.IsType<ArcherArrowGhost>(a.flying()[0]);
        Assert.False(ghost.isHidden);
        // 70 frames is a little over the one second after which the ghost fades.
        Assert.True(a.until(() => ghost.isHidden, 70));
        // The wait also ends if the arrow dies while hidden, so it can't run out its limit on an
        // arrow that is gone. The half unit added below allows for movement between frames.
        Assert.True(a.until(() => !ghost.isHidden || !ghost.isActive, 60 * 3));
        Assert.True(System.Numerics.Vector3.Distance(ghost.transform.Position, a.hero.transform.Position) <= ArcherArrowGhost.showDistance + 0.5f);
    }

    [Fact]
    public void The_shield_power_up_lets_arrows_through_harmlessly_for_ten_seconds_keeping_the_combo()
    {
        using ArcherArena a = quiet();
        // One reflection before the shield sets the combo to 1, the value that must survive both
        // arrows below.
        shoot(a, "Single", away: false);
        a.powerUps.getPowerUp(MiniGamePowerUp.ArcherShield);
        Assert.True(a.until(() => a.archer.currentPowerUp == MiniGamePowerUp.ArcherShield, 60 * 5), "the shield never came");
        Assert.True(a.powerUps.isShieldShown);
        // Either shot would cost 100 health without the shield: a plain arrow let through, and a
        // rock met with the bare blade.
        shoot(a, "Single", away: true);
        shoot(a, "Rock", away: false);
        Assert.Equal(600, a.hero.health);
        Assert.Equal((0, 1), (a.archer.hits, a.archer.comboConsectiveReflectedArrows));
        Assert.True(a.until(() => a.archer.currentPowerUp == MiniGamePowerUp.None, 60 * 11), "the shield never ended");
        Assert.False(a.powerUps.isShieldShown);
        // The same shot that was harmless under the shield costs 100 again, which shows the
        // protection has really ended.
        shoot(a, "Single", away: true);
        Assert.Equal(500, a.hero.health);
    }

    [Fact]
    public void No_power_up_arrow_is_due_while_one_runs_and_a_second_one_never_ends_the_first_s_protection()
    {
        using ArcherArena a = quiet();
        a.powerUps.getPowerUp(MiniGamePowerUp.ArcherShield);
        Assert.True(a.until(() => a.archer.currentPowerUp == MiniGamePowerUp.ArcherShield, 60 * 5));
        // A count of 0 would normally make a power-up arrow due, so the false result comes from
        // the shield that is running.
        a.powerUps.arrowsToSpawnPowerUp = 0;
        Assert.False(a.powerUps.PowerUpAvailable);
        // A frenzy started beside the shield (the debug cheat can), whose wave is short: its end leaves the shield on.
        a.powerUps.getPowerUp(MiniGamePowerUp.ArcherFrenzyWave);
        Assert.True(a.until(() => a.archer.currentPowerUp == MiniGamePowerUp.ArcherFrenzyWave, 60 * 5));
        Assert.True(a.play(() => !a.arrows.isProcessingPowerUpWave, 60 * 9), "the frenzy's wave never ended");
        a.step(2);
        // When the frenzy ends, the current power-up must go back to the shield and not to None,
        // with the damage block still on.
        Assert.Equal(MiniGamePowerUp.ArcherShield, a.archer.currentPowerUp);
        Assert.True(a.archer.blockPlayerDamage);
        Assert.True(a.powerUps.isShieldShown);
        Assert.True(a.until(() => a.archer.currentPowerUp == MiniGamePowerUp.None, 60 * 10));
        // The count was forced to 0 above, so a value of 15 or more shows that it was drawn anew
        // when the shield ended.
        Assert.True(a.powerUps.arrowsToSpawnPowerUp >= 15);
        Assert.True(a.powerUps.PowerUpAvailable == false);
    }

    [Fact]
    public void A_wave_with_an_arrow_that_never_flies_ends_on_its_time_out_with_the_straggler_put_away()
    {
        using ArcherArena a = quiet();
        // An arrow taken from the pool and never fired: a wave would wait for it for ever.
        PoolManager.Instance!.spawn(PoolType.Enemy, arrowOf("Single").arrow, new System.Numerics.Vector3(0f, 2f, 30f), System.Numerics.Quaternion.Identity);
        a.step(1);
        Assert.Equal(1, ArcherArrowProjectile.totalArrowsAlive);
        a.arrows.startWave();
        // The blade deals with the wave's own arrows, leaving only the unfired one to hold the
        // wave open. The limit is the wave's time-out plus 30 s, in frames.
        Assert.True(a.play(() => !a.arrows.isProcessingWave, 60 * (int)(a.arrows.waveTimeOut + 30)), "the wave never ended");
        Assert.Equal(1, a.arrows.timedOutWaves);
        Assert.Equal(0, ArcherArrowProjectile.totalArrowsAlive);
        Assert.Equal(2, a.archer.currentWave);
    }

    [Fact]
    public void A_carried_bomb_breaks_a_rock_arrow_and_touching_the_flower_puts_it_back_but_not_at_once()
    {
        using ArcherArena a = quiet();
        var flower = a.arrows.bombFlowerSpawner!.GetComponent<BombSpawner_MinigameArcher>()!;
        a.arrows.bombFlowerSpawner.SetActive(true);
        Assert.True(a.until(() => flower.target is not null, 60 * 5), "the flower never grew a bomb");
        var bomb = flower.target!.SceneObject.GetComponent<BombSword_MinigameArcher>()!;
        a.level.sword.debugAttachObject(bomb);
        // Attaching takes some frames, and the rock must not arrive before the bomb is fully on
        // the sword.
        Assert.True(a.until(() => bomb.isAttachedToSword() && !bomb.isAttaching, 60));
        shoot(a, "Rock", away: false);
        // A bare blade would lose 100 health to this arrow. With the bomb it counts as a
        // reflection, and the bomb is used up.
        Assert.Equal((600, 1), (a.hero.health, a.archer.reflections));
        Assert.False(bomb.isAttachedToSword());
        Assert.True(a.until(() => flower.target is not null && flower.target.SceneObject.ActiveInHierarchy, 60 * 5), "no new bomb after the blast");

        var again = flower.target!.SceneObject.GetComponent<BombSword_MinigameArcher>()!;
        a.level.sword.debugAttachObject(again);
        Assert.True(a.until(() => again.isAttachedToSword() && !again.isAttaching, 60));
        // Held over the flower: within its first 0.2 s it stays; then it goes back.
        a.level.teleport(a.hero.transform.Position, yawTo(a, flower.transform.Position));
        Assert.Equal(0, flower.returns);
        Assert.True(a.until(() => flower.returns == 1, 60 * 2), "the bomb never went back onto the flower");
        Assert.True(a.until(() => !again.isAttaching, 60));
        Assert.False(again.isAttachedToSword());
    }

    /// <summary>
    /// Gives the heading in degrees on the ground plane, ignoring height: 0 toward +z, 90 toward
    /// +x, -90 toward -x.
    /// </summary>
    private static float yawTo(ArcherArena a, System.Numerics.Vector3 at)
    {
        System.Numerics.Vector3 d = at - a.hero.transform.Position;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }
}
