/*
 * Runs the hero's active charms in the booted first level: firing, cooldown, refusal, interruption
 * by death or revive, the shield's absorption and the tornado's charges. Each level test opens a
 * HeroLevel, and equip then puts a charm in the live save and readies the hero. Skills start
 * through specialAction, whose return value says whether the input was accepted, and the host is
 * stepped by hand so that timers move. The save and the gameplay lock are static state, so the
 * level must exist before equip and is disposed when the test ends.
 */
using System.Numerics;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The skill input with each active charm: what it does, its cooldown, and how it ends when the hero falls mid-skill.</summary>
public sealed class HeroCharmTests
{
    /// <summary>
    /// Needs a booted level, because the save it edits is the static one loaded at start. The charm
    /// is unlocked before it is set, and two frames run after activation so that callers meet a
    /// hero who has already been updated with it.
    /// </summary>
    private static Player equip(HeroLevel level, CharmActiveType charm)
    {
        SaveState save = DataManager.data!;
        save.unlockCharm(charm);
        save.setCharm(charm);
        Player hero = level.hero;
        hero.activate();
        level.host.Step(2);
        return hero;
    }

    [Theory]
    [InlineData(CharmActiveType.SwordSlash, true)]
    [InlineData(CharmActiveType.GhostSword, true)]
    [InlineData(CharmActiveType.ForceShield, true)]
    [InlineData(CharmActiveType.Fast, true)]
    [InlineData(CharmActiveType.LightningSpark, false)]
    [InlineData(CharmActiveType.Tornado, false)]
    public void Each_charm_fires_holds_its_cooldown_while_it_runs_and_is_ready_again_after_it(CharmActiveType charm, bool holdsBack)
    {
        using var level = new HeroLevel();
        Player hero = equip(level, charm);
        Assert.True(hero.canUseSkill);

        Assert.True(hero.specialAction(1f));
        level.host.Step(1);
        // Positive infinity in the timer marks a cooldown held back while the skill runs. The four
        // charms with a running state show it after one frame; the spark and the tornado already
        // have a finite timer. A second use is refused in both cases.
        Assert.Equal(holdsBack, float.IsPositiveInfinity(hero.specialCooldownTimer));
        Assert.False(hero.specialAction(1f));
        switch (charm)
        {
            case CharmActiveType.SwordSlash:
                Assert.True(Player.lockGameplay);
                Assert.True(hero.sword!.animator!.isHidden);
                break;
            case CharmActiveType.GhostSword:
                Assert.True(hero.ghostSword!.SceneObject.ActiveSelf);
                Assert.True(hero.sword!.animator!.isHidden);
                Assert.True(hero.hasSkillActive);
                break;
            case CharmActiveType.ForceShield:
                Assert.True(hero.forceShield!.isAlive);
                break;
            case CharmActiveType.Fast:
                Assert.True(hero.movementVelocityMultiplier > 1f);
                break;
            case CharmActiveType.Tornado:
                Assert.Single(level.world.FindObjectsOfType<Tornado>(), t => t.isActive);
                break;
        }

        // A finite timer alone is not enough: it must also have dropped below its full duration,
        // which shows that the countdown is really moving. The skill has 1800 frames to end by
        // itself.
        Assert.True(level.host.RunUntil(() => !float.IsPositiveInfinity(hero.specialCooldownTimer) && hero.specialCooldownTimer < hero.specialCooldownDuration, 1800), "the cooldown never started");
        Assert.False(Player.lockGameplay);
        Assert.False(hero.sword!.animator!.isHidden);
        // Only the ghost sword can fail this. Its object may still be active, but not together
        // with a loop that is still set.
        Assert.False(hero.ghostSword!.SceneObject.ActiveSelf && charm == CharmActiveType.GhostSword && hero.ghostSword.ghostSwordLoop is not null);
        Assert.True(hero.hasSkillCooldown);
        Assert.True(level.host.RunUntil(() => hero.canUseSkill, 3600), "never ready again");
        // The skill is used again for each charm, but the tornado's result is not enforced, since
        // its uses also depend on charges.
        Assert.True(hero.specialAction(1f) || charm == CharmActiveType.Tornado);
    }

    /// <summary>
    /// Each row pairs a charm with the way the hero falls: false kills him outright, true revives
    /// him through the phoenix.
    /// </summary>
    public static TheoryData<CharmActiveType, bool> MidSkill => new()
    {
        { CharmActiveType.SwordSlash, false },
        { CharmActiveType.SwordSlash, true },
        { CharmActiveType.GhostSword, false },
        { CharmActiveType.GhostSword, true },
        { CharmActiveType.ForceShield, true },
        { CharmActiveType.ForceShield, false },
        { CharmActiveType.Tornado, true },
    };

    [Theory]
    [MemberData(nameof(MidSkill))]
    public void A_death_or_a_phoenix_revive_mid_skill_gives_back_the_lock_and_starts_the_cooldown(CharmActiveType charm, bool revive)
    {
        using var level = new HeroLevel();
        Player hero = equip(level, charm);
        if (revive)
        {
            DataManager.data!.unlockCharm(CharmPassiveType.PhoenixBlessing);
            DataManager.data.setCharm(CharmPassiveType.PhoenixBlessing, 0);
        }
        Assert.True(hero.specialAction(1f));
        // One frame lets the skill get under way, so the fall really interrupts it.
        level.host.Step(1);

        if (revive)
        {
            hero.revive();
        }
        else
        {
            hero.kill();
        }
        level.host.Step(1);

        // These checks run for every row, whatever the charm, so an interrupted skill may leave
        // behind no lock, infinite timer, ghost sword, shield or active flag.
        Assert.False(Player.lockGameplay);
        Assert.False(float.IsPositiveInfinity(hero.specialCooldownTimer));
        Assert.False(hero.ghostSword!.SceneObject.ActiveSelf);
        Assert.False(hero.forceShield!.isAlive);
        Assert.False(hero.hasSkillActive);
        if (revive)
        {
            Assert.True(level.host.RunUntil(() => hero.isAlive, 300), "the hero never came back");
            Assert.False(hero.sword!.animator!.isHidden);
            Assert.True(level.host.RunUntil(() => hero.canUseSkill, 3600), "the skill never came back after the revive");
        }
    }

    [Fact]
    public void The_skill_is_refused_in_the_tutorial_with_time_stopped_with_charms_off_and_without_a_charm()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        // The new save has no active charm equipped yet, so this covers the case without a charm.
        Assert.False(hero.specialAction(1f));

        hero = equip(level, CharmActiveType.LightningSpark);
        // Each cause of refusal is undone before the next is set, so only one is in force at a
        // time. The accepted use at the end also proves that the refused ones spent nothing.
        hero.playTutorial();
        Assert.False(hero.specialAction(1f));
        hero.activate();

        hero.setCharms(false);
        Assert.False(hero.specialAction(1f));
        hero.setCharms(true);

        level.world.Time.TimeScale = 0f;
        Assert.False(hero.specialAction(1f));
        level.world.Time.TimeScale = 1f;
        Assert.True(hero.specialAction(1f));
    }

    [Fact]
    public void The_raised_shield_takes_a_hit_for_the_hero_and_bursts()
    {
        using var level = new HeroLevel();
        Player hero = equip(level, CharmActiveType.ForceShield);
        int health = hero.health;
        Assert.True(hero.specialAction(1f));
        level.host.Step(1);

        // The shield takes 100 of the 150 and hands back 50 through the out value. The call still
        // returns true although the shield breaks, while the next hit finds no shield and returns
        // false.
        Assert.True(hero.forceShield!.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 150, DamageEffect.Enemy, out int over));
        Assert.Equal(50, over);
        Assert.False(hero.forceShield.isAlive);
        Assert.False(hero.forceShield.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 60, DamageEffect.Enemy, out over));

        Assert.True(hero.specialAction(1f) is false);
        level.host.Step(1);
        Assert.False(float.IsPositiveInfinity(hero.specialCooldownTimer));

        level.host.RunUntil(() => hero.canUseSkill, 3600);
        Assert.True(hero.specialAction(1f));
        level.host.Step(1);
        // This hit goes through the hero, not straight to the shield. At 60 it is under the 100
        // the shield can take, so nothing is left over and health stays put, yet the shield bursts
        // all the same: one burst from each raising makes two.
        hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 60, DamageEffect.Enemy, out over);
        Assert.Equal(0, over);
        Assert.Equal(health, hero.health);
        Assert.Equal(2, hero.forceShield.burstCount);
    }

    [Fact]
    public void Tornado_charges_are_spent_one_a_use_and_come_back_one_a_charge_cooldown()
    {
        using var level = new HeroLevel();
        Player hero = equip(level, CharmActiveType.Tornado);
        CharmActive_Tornado tornado = DataManager.Instance!.charmManager!.getCharm<CharmActive_Tornado>(CharmActiveType.Tornado)!;
        // The full count is read from the charm's first level, so the test follows the data when
        // the number of charges is changed.
        int full = tornado._level01.charges;
        Assert.Equal(full, hero.skillCharges);
        for (int i = 0; i < full; i++)
        {
            level.host.RunUntil(() => hero.canUseSkill, 600);
            Assert.True(hero.specialAction(1f));
        }
        Assert.Equal(0, hero.skillCharges);
        level.host.RunUntil(() => hero.canUseSkill, 600);
        int before = level.world.FindObjectsOfType<Tornado>().Count(t => t.isActive);
        // With no charges the input is still accepted, but no tornado appears. The active ones are
        // counted just before and just after, with no frame between, so an older tornado running
        // out cannot blur the result.
        Assert.True(hero.specialAction(1f));
        Assert.Equal(before, level.world.FindObjectsOfType<Tornado>().Count(t => t.isActive));

        // The limit turns seconds into frames at 60 a second and adds 30 to spare: a cooldown of 5
        // seconds would allow 330 frames.
        Assert.True(level.host.RunUntil(() => hero.skillCharges == 1, (int)(tornado._level01.chargeCooldown * 60f) + 30), "no charge came back");
    }

    [Fact]
    public void A_tornado_turns_after_eight_tenths_to_two_and_four_tenths_of_a_second()
    {
        var seen = new HashSet<float>();
        for (int i = 0; i < 400; i++)
        {
            // Rounding to two decimals removes float noise but keeps a wrong step visible: 1.25
            // would give 12.5 against 12 in the last check and fail, while 1.2 gives 12 on both
            // sides.
            seen.Add(MathF.Round(Tornado.nextTurn(), 2));
        }
        Assert.Equal(0.8f, seen.Min(), 3);
        Assert.Equal(2.4f, seen.Max(), 3);
        Assert.All(seen, s => Assert.Equal(s * 10f, MathF.Round(s * 10f), 3));
    }
}
