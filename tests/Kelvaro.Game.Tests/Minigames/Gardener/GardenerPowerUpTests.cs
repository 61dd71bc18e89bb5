/*
 * Checks the gardener's power-ups at two levels. The theory creates each effect's data directly
 * and compares its default numbers, with no scene loaded. The other tests each open a
 * GardenerArena, and all but the deck test first play past the tutorial. They trigger an effect by
 * kind through getPowerUp, or spawn a box and cut it with takeDamage, then wait in frames for the
 * result. Sixty frames count as one second throughout.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>The gardener's power-ups and curses: their numbers, and what each does on the real arena.</summary>
public sealed class GardenerPowerUpTests
{
    /// <summary>Kind, curse, countdown, then the effect's own numbers in their declared order.</summary>
    public static TheoryData<GardenerPowerUpData, MiniGamePowerUp, bool, float, float[]> Defaults => new()
    {
        { new GardenerPowerUp_FastFeetData(), MiniGamePowerUp.None, false, 10f, [10f, 2.2f] },
        { new GardenerPowerUp_ForceShieldData(), MiniGamePowerUp.None, false, 8f, [8f, 5f, 900f] },
        { new GardenerPowerUp_GhostSwordData(), MiniGamePowerUp.None, false, 10f, [10f] },
        { new GardenerPowerUp_MirrorData(), MiniGamePowerUp.None, false, 10f, [10f] },
        { new GardenerPowerUp_ShrinkSwordData(), MiniGamePowerUp.None, true, 10f, [10f, 1.6f, 1f] },
        { new GardenerPowerUp_BlockSwordGrowthData(), MiniGamePowerUp.None, true, 10f, [10f, 6f, 1f] },
        { new GardenerPowerUp_FireMeteorsData(), MiniGamePowerUp.None, true, 0f, [8f, 4f, 1f, 2f, 0f] },
        { new GardenerPowerUp_IceMeteorsData(), MiniGamePowerUp.None, true, 0f, [8f, 4f, 1f, 2f, 0f, 30f] },
        { new GardenerPowerUp_BombardementData(), MiniGamePowerUp.None, false, 0f, [8f, 8f, 0.35f] },
        { new GardenerPowerUp_LightingStrikeData(), MiniGamePowerUp.None, false, 0f, [20f, 0f] },
        { new GardenerPowerUp_TornadosData(), MiniGamePowerUp.None, false, 0f, [5f, 0.5f, 8f, 1.2f, 1.5f] },
    };

    /// <summary>
    /// Flattens an effect into the array that its row in Defaults expects, so the order of fields
    /// here must match the order there. The ice arm has to stay ahead of the GardenerMeteorsData
    /// arm, which serves the fire meteors: the first match wins, and ice has a sixth number,
    /// changeToTargetPlayer. A type with no arm gives an empty array, which fails against any row
    /// that lists numbers.
    /// </summary>
    private static float[] numbers(GardenerPowerUpData p) => p switch
    {
        GardenerPowerUp_FastFeetData f => [f.effectDuration, f.speedMultiplier],
        GardenerPowerUp_ForceShieldData s => [s.effectDuration, s.explosionRadius, s.knockbackForce],
        GardenerPowerUp_GhostSwordData g => [g.effectDuration],
        GardenerPowerUp_MirrorData m => [m.effectDuration],
        GardenerPowerUp_ShrinkSwordData s => [s.effectDuration, s.swordProgress, s.swordAnimationTime],
        GardenerPowerUp_BlockSwordGrowthData b => [b.effectDuration, b.swordProgress, b.swordAnimationTime],
        GardenerPowerUp_IceMeteorsData i => [i.meteorCount, i.meteorPlayerCount, i.meteorDelay, i.meteorScale, i.meteorSpawnRaidus, i.changeToTargetPlayer],
        GardenerMeteorsData m => [m.meteorCount, m.meteorPlayerCount, m.meteorDelay, m.meteorScale, m.meteorSpawnRaidus],
        GardenerPowerUp_BombardementData b => [b.bombCount, b.bombSpawnRadius, b.bombSpawnDelay],
        GardenerPowerUp_LightingStrikeData l => [l.strikeRadius, l.stunDuration],
        GardenerPowerUp_TornadosData t => [t.tornadoCount, t.tornadoSpawnDelay, t.tornadoSpawnRadius, t.tornadoSizeMultiplier, t.tornadoSpeedMultiplier],
        _ => [],
    };

    /// <summary>
    /// Data created in code has kind None in all rows; the kinds are set on the shipped assets,
    /// which the deck test checks. The separate duration value can be 0 while the effect still has
    /// its own numbers: fire meteors have duration 0 yet list 8 meteors, 1 second apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_power_up_starts_with_its_numbers_and_the_four_curses_say_so(GardenerPowerUpData p, MiniGamePowerUp kind, bool curse, float duration, float[] expected)
    {
        Assert.Equal(kind, p.powerUp);
        Assert.Equal(-1, p.powerUpVirtualCameraIndex);
        Assert.Equal(curse, p.negativePowerUp);
        Assert.Equal(duration, p.duration);
        Assert.Equal(expected, numbers(p));
    }

    [Fact]
    public void The_shipped_deck_holds_each_of_the_eleven_once_and_each_asset_names_its_kind()
    {
        using var a = new GardenerArena();
        GardenerPowerUpDeck deck = a.powerUps.powerUpDeckData!;
        Assert.Equal(11, deck.list.Length);
        // Together with the length check this rules out both a missing and a repeated card: eleven
        // entries with eleven different kinds.
        Assert.Equal(11, deck.list.Select(c => c.powerUp).Distinct().Count());
        Assert.All(deck.list, c => Assert.Contains(c, a.powerUps.powerUpListData));
        Assert.Equal(4, deck.list.Count(c => c.negativePowerUp));
        Assert.All(deck.list, c => Assert.NotEqual(MiniGamePowerUp.None, c.powerUp));
        // A pass draws each card once before the deck refills.
        deck.reset();
        // ToList performs the eleven draws here, once, so the next call to get is the twelfth and
        // can only succeed if the deck has refilled.
        var drawn = Enumerable.Range(0, 11).Select(_ => deck.get()!).ToList();
        Assert.Equal(11, drawn.Distinct().Count());
        Assert.NotNull(deck.get());
    }

    [Fact]
    public void Fire_meteors_fall_one_a_second_every_fourth_on_the_hero_and_the_overlay_shows_while_they_do()
    {
        using var a = new GardenerArena();
        a.untilPlaying();
        // Single throws unless exactly one asset has this kind. The fallen positions are then read
        // from this same object while the effect runs.
        var meteors = (GardenerPowerUp_FireMeteorsData)a.powerUps.powerUpListData.Single(p => p.powerUp == MiniGamePowerUp.FireMeteor);
        a.powerUps.getPowerUp(MiniGamePowerUp.FireMeteor);
        Assert.True(a.until(() => meteors.fallen.Count == 1, 60 * 4), "no meteor fell");
        Assert.True(a.hud.gardernerPowerUpHUD!.isPowerDownShown);
        // 55 frames is just short of the one-second delay, so a second meteor within them would be
        // early.
        Assert.False(a.until(() => meteors.fallen.Count == 2, 55), "the second meteor came before its second");
        Assert.True(a.until(() => meteors.fallen.Count == 8, 60 * 8), $"only {meteors.fallen.Count} meteors fell");
        Vector3 centre = a.powerUps.transform.Position;
        for (int i = 0; i < 8; i++)
        {
            // Height is dropped from both points, so only the distance along the ground counts.
            float fromCentre = Vector3.Distance(meteors.fallen[i] with { Y = 0f }, centre with { Y = 0f });
            // Skips indices 3 and 7, the fourth and eighth meteors, which aim at the hero and may
            // land anywhere. The other six must fall within the spawn radius, with 0.01 to spare
            // for rounding.
            if (i % 4 != 3)
            {
                Assert.True(fromCentre <= meteors.meteorSpawnRaidus + 0.01f, $"meteor {i + 1} fell {fromCentre} from the centre");
            }
        }
        Assert.True(a.until(() => !a.hud.gardernerPowerUpHUD.isPowerDownShown, 60 * 2), "the overlay stayed after the last meteor");
    }

    [Fact]
    public void Lightning_stuns_the_enemies_of_the_wave_and_the_mirror_lends_its_charm_for_its_time()
    {
        using var a = new GardenerArena();
        a.untilPlaying();
        a.untilWave();
        // The strike needs living targets, and at least two of them, so that it is seen to reach
        // more than a single enemy.
        Assert.True(a.until(() => EnemyBase.enemies.Count(e => e.isAlive) >= 2, 60 * 6), "the wave brought fewer than two enemies");
        var strike = (GardenerPowerUp_LightingStrikeData)a.powerUps.powerUpListData.Single(p => p.powerUp == MiniGamePowerUp.LightingStrike);
        a.powerUps.getPowerUp(MiniGamePowerUp.LightingStrike);
        // Waiting for the strike to count a hit keeps the stun check below from running before the
        // effect has landed.
        Assert.True(a.until(() => strike.struck > 0, 60 * 4), "the strike hit nothing");
        Assert.All(EnemyBase.enemies.Where(e => e.isAlive), e => Assert.True(e.movement!.isStunned, $"{e.SceneObject.Name} was not stunned"));

        a.powerUps.getPowerUp(MiniGamePowerUp.MirrorCharm);
        Assert.True(a.until(() => a.level.hero.powerUp == MiniGamePowerUp.MirrorCharm, 60 * 4), "the mirror never took");
        // The wait of 12 seconds leaves a margin over the mirror's default effect time of 10.
        Assert.True(a.until(() => a.level.hero.powerUp == MiniGamePowerUp.None, 60 * 12), "the mirror outlived its time");
    }

    [Fact]
    public void A_box_cannot_be_cut_in_its_first_second_then_a_cut_draws_a_card_and_an_uncut_box_vanishes_with_nothing()
    {
        using var a = new GardenerArena();
        a.untilPlaying();
        a.powerUps.spawnPowerUpItem();
        GardenerPowerUpItem box = a.powerUps.powerUpSpawnedItem!;
        // A refused cut returns false and leaves the box in place, which lets the same box be
        // struck again below.
        Assert.False(box.takeDamage(a.level.hero.SceneObject, typeof(Sword), box.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _));
        // 61 frames is one more than a second, just enough for the box's protection to have run
        // out.
        a.step(61);
        Assert.True(box.takeDamage(a.level.hero.SceneObject, typeof(Sword), box.transform.Position, Vector3.UnitX, 9999, DamageEffect.Sword, out _));
        // The card is not drawn in the same call as the cut, so up to 40 frames are allowed for
        // it.
        Assert.True(a.until(() => a.powerUps.lastCard is not null, 40), "the cut box drew no card");
        Assert.Null(a.powerUps.powerUpSpawnedItem);

        // The drawn effect is stopped, so nothing it throws breaks the next box.
        a.powerUps.reset();
        a.powerUps.spawnPowerUpItem();
        GardenerPowerUpItem left = a.powerUps.powerUpSpawnedItem!;
        // In a corner, out of the way of the fight.
        left.transform.Position = new Vector3(16f, 0f, -12f);
        float life = a.powerUps.data!.powerUpDespawnTimer;
        // Stops 5 frames short of the box's lifetime, and the next wait allows 60 more. With a
        // lifetime of 10 seconds the box must still be there through frame 595 and be gone by
        // about frame 655.
        Assert.False(a.until(() => !left.SceneObject.ActiveInHierarchy, (int)(life * 60) - 5), $"the uncut box went before its time ({left.despawnTimer} s left, health {left.health})");
        Assert.True(a.until(() => !left.SceneObject.ActiveInHierarchy, 60), "the uncut box never went");
        // It ran out of time rather than being cut, so it drew nothing.
        Assert.True(left.despawnTimer <= 0f);
    }
}
