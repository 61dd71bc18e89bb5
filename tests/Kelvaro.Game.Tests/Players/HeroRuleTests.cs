/*
 * Pins the hero's numeric rules: damage, cooldowns, charms, flasks, turning, ricochets, bridge
 * detection and the death report. Rows are chosen just inside and just outside each limit, with
 * times turned into frames at 60 a second. Most tests build a HeroLevel, change the static save or
 * the hero directly, perform one action and compare the state before and after. Static counters
 * and switches, such as those of AnalyticsManager, are set at the start of a test that reads them,
 * because they are not tied to one level.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The hero's stated numbers and boundaries, one row per rule, on the real hero of the first level.</summary>
public sealed class HeroRuleTests
{
    /// <summary>
    /// Replaces the whole passive list, and the position in slots becomes the slot. None is kept as
    /// a placeholder but not unlocked, so equip(None, PhoenixBlessing) leaves the first slot empty
    /// and puts the phoenix in the second. The list is edited directly, so refreshPassives must
    /// come last for the change to take effect.
    /// </summary>
    private static void equip(params CharmPassiveType[] slots)
    {
        SaveState save = DataManager.data!;
        foreach (CharmPassiveType t in slots)
        {
            if (t != CharmPassiveType.None)
            {
                save.unlockCharm(t);
            }
        }
        save.equippedCharmPassiveList.Clear();
        save.equippedCharmPassiveList.AddRange(slots);
        save.refreshPassives();
    }

    [Theory]
    [InlineData(0, false, 0)]     // a hit of nothing stays nothing, even for the challenger
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 51)]     // the challenger's first level adds 50 to every real hit
    [InlineData(100, true, 150)]
    public void The_challenger_adds_its_bonus_only_to_hits_that_do_damage(int damage, bool challenger, int lost)
    {
        using var level = new HeroLevel();
        if (challenger)
        {
            equip(CharmPassiveType.Challenger);
        }
        // Read after the charm is equipped, so only the hit itself can account for the difference.
        int full = level.hero.health;

        level.hero.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, damage, DamageEffect.Spike, out int over);

        Assert.Equal(full - lost, level.hero.health);
        Assert.Equal(0, over);
    }

    [Theory]
    [InlineData(DamageEffect.EnemySpear, 1.2f, false)]  // a spear opens a window of 1.5 x the cooldown
    [InlineData(DamageEffect.EnemySpear, 1.6f, true)]
    [InlineData(DamageEffect.Enemy, 0.9f, false)]
    [InlineData(DamageEffect.Enemy, 1.2f, true)]        // any other hit only the cooldown itself
    public void After_a_hit_the_next_one_costs_health_only_once_the_window_has_passed(DamageEffect first, float secondsLater, bool costs)
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        // The times in the rows make sense only for a cooldown of 1 s: the spear's window is then
        // 1.5 s, with 1.2 inside it and 1.6 outside.
        Assert.Equal(1f, hero.stats!.damageCooldown);
        level.teleport(new Vector3(0f, 0f, 4f));
        hero.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 10, first, out _);
        int after = hero.health;

        // Rounded rather than cut, because a float product just below a whole number would
        // otherwise lose a frame; 1.2 s becomes 72 frames.
        level.host.Step((int)MathF.Round(secondsLater * 60f));
        // The second hit has the same effect in each row, so the difference comes from the window
        // the first one opened.
        hero.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 10, DamageEffect.Enemy, out _);

        Assert.Equal(costs ? after - 10 : after, hero.health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_phoenix_in_the_second_slot_revives_on_that_slot_s_own_timer(bool secondaryRunning)
    {
        using var level = new HeroLevel();
        equip(CharmPassiveType.None, CharmPassiveType.PhoenixBlessing);
        Player hero = level.hero;
        if (secondaryRunning)
        {
            // False selects the secondary timer. While it runs the phoenix cannot answer, and the
            // hit below is a real death.
            level.spawner!.setPassiveTimer(false, 60f);
        }

        hero.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 1000, DamageEffect.Spike, out _);

        // Holds in both rows: the empty first slot must not be charged for a revive made by the
        // second.
        Assert.Equal(0f, level.spawner!.primaryPassiveTimer);
        if (secondaryRunning)
        {
            Assert.True(hero.animator!.isDead);
        }
        else
        {
            // Not being dead is true at once, while isAlive returns only after the revive has
            // played out.
            Assert.False(hero.animator!.isDead);
            Assert.True(level.spawner.secondaryPassiveTimer > 0f);
            Assert.True(level.host.RunUntil(() => hero.isAlive, 300), "the hero never came back");
        }
    }

    [Theory]
    [InlineData(0, false)]     // at full health a flask is refused and kept
    [InlineData(1, true)]
    [InlineData(250, true)]
    public void A_flask_is_drunk_only_below_full_health(int missing, bool used)
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        DataManager.data!.addHealthFlaskUpgrade(1);
        // Leaves exactly one flask in hand, which the refused row expects to find still there.
        hero.pickupHealthFlask();
        int max = hero.stats!.getMaxHealth();
        hero.setHealth(max - missing);
        // The counter is static, so uses from other tests would otherwise add to the expected 0 or
        // 1.
        AnalyticsManager.healthItemUsed = 0;

        bool drunk = hero.useHealthItem();

        Assert.Equal(used, drunk);
        Assert.Equal(used ? 0 : 1, hero.healthFlasks);
        Assert.Equal(used ? 1 : 0, AnalyticsManager.healthItemUsed);
        // The gain is capped: with 1 missing the hero ends at the maximum, however much the flask
        // could restore.
        Assert.Equal(used ? Math.Min(max, max - missing + hero.stats.healthItemRestore) : max - missing, hero.health);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1.99f, true)]     // the slow-speed torque holds below a speed of 2
    [InlineData(0f, 2f, false)]
    [InlineData(0.5f, 5f, false)]
    public void The_turn_fades_with_the_square_of_the_blade_s_growth_from_a_base_set_by_speed(float t, float speed, bool slow)
    {
        using var level = new HeroLevel();
        SwordStats s = level.sword.stats!;
        PlayerStats p = level.hero.stats!;
        // If both torques were equal, the rows around the speed of 2 could not tell which one was
        // used.
        Assert.NotEqual(p.torqueMax, p.torqueMin);
        // Maps t from 0 to 1 onto the range from the smallest to the largest blade.
        level.sword.setSizeDirectly(s.minSize + (t * (s.maxSize - s.minSize)), 0f);
        // No step runs between this and calcTorque, so drag cannot pull 2 below the limit before
        // it is read.
        level.hero.movement!.body!.Velocity = new Vector3(speed, 0f, 0f);

        float torque = level.hero.calcTorque();

        // Half grown keeps a quarter of the fading share.
        float baseTorque = slow ? p.torqueMax : p.torqueMin;
        // At t = 0 the factor is 1 and the full base torque remains; at t = 1 it is 0, leaving
        // only the share that does not fade, base x (1 - torqueDecayPercent).
        float expected = (baseTorque * (1f - p.torqueDecayPercent)) + (baseTorque * p.torqueDecayPercent * (1f - t) * (1f - t));
        Assert.Equal(expected, torque, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]     // a heavier blade turns just as fast: the turn is an acceleration
    public void A_held_turn_speeds_the_blade_up_by_its_torque_whatever_its_mass_and_never_past_40_rad_s(float mass)
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        Rigidbody blade = sword.body!;
        // Lets the level settle, so that the spin measured later comes from the key alone.
        level.host.Step(30);
        blade.Mass = mass;
        blade.AngularVelocity = Vector3.Zero;
        float drag = blade.AngularDrag;
        float step = level.world.Time.FixedDeltaTime;

        // The key is read in a frame's update and turns the blade in the next frame's physics steps.
        level.hold(Key.D);
        level.host.Step(1);
        // Released before the second frame, so only one frame's input turns the blade.
        level.releaseAll();
        Assert.Equal(0f, blade.AngularVelocity.Y);
        level.host.Step(1);

        // However many physics steps the frame held, each one's spin lost its drag and gained torque x step.
        float torque = level.hero.calcTorque();
        // The number of physics steps in a frame is not fixed, so the spin is worked out for one,
        // two and three. One step gives torque x step; two give that value divided by (1 + drag x
        // step), plus torque x step again. Mass does not appear, which is the rule under test.
        float[] candidates = [.. Enumerable.Range(1, 3).Select(n =>
        {
            float spin = 0f;
            for (int i = 0; i < n; i++)
            {
                spin = (spin / (1f + (drag * step))) + (torque * step);
            }
            return spin;
        })];
        float w = blade.AngularVelocity.Y;
        // The tolerance is 2 percent of each candidate, so it grows with the spin.
        Assert.True(candidates.Any(c => MathF.Abs(c - w) < 0.02f * c), $"a spin of {w} after one held frame, not one of {string.Join(", ", candidates)}");

        // Starts far above the limit. The result must be at most 40, and the lower bound of 1
        // rules out a blade that was simply stopped.
        blade.AngularVelocity = new Vector3(0f, 100f, 0f);
        level.host.Step(1);
        Assert.InRange(MathF.Abs(blade.AngularVelocity.Y), 1f, 40f);
    }

    [Fact]
    public void A_ricochet_within_0_2_s_of_the_last_one_is_ignored()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 4f));

        hero.reflect(Vector3.Zero, Vector3.UnitX, 6f, 4f);
        Assert.Equal(0.2f, hero.stunnedTimer, 4);
        // Nine frames are 0.15 s, still inside the 0.2 s window, so the next ricochet must leave
        // the timer exactly as it was.
        level.host.Step(9);
        float left = hero.stunnedTimer;
        hero.reflect(Vector3.Zero, -Vector3.UnitX, 6f, 4f);
        Assert.Equal(left, hero.stunnedTimer);

        // Thirteen frames in all are about 0.217 s, just past the window, so the next ricochet
        // sets the full stun again.
        level.host.Step(4);
        hero.reflect(Vector3.Zero, -Vector3.UnitX, 6f, 4f);
        Assert.Equal(0.2f, hero.stunnedTimer, 4);
    }

    [Fact]
    public void At_the_second_lesson_forward_still_does_nothing()
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 4f));
        hero.playTutorial();
        Assert.True(level.host.RunUntil(() => hero.tutorialStep == 1, 60));
        // The turn to the left completes the lesson at step 1; forward is tried only once step 2
        // has been reached.
        level.press(Key.A, 5);
        Assert.True(level.host.RunUntil(() => hero.tutorialStep == 2, 400), $"the tutorial is at step {hero.tutorialStep}");
        Vector3 start = hero.transform.Position;

        level.press(Key.W, 30);

        // Allows a little drift, while 30 frames of real walking would go further.
        Assert.True(Vector3.Distance(start, hero.transform.Position) < 0.2f);
        Assert.Equal(2, hero.tutorialStep);
    }

    [Theory]
    [InlineData(-0.25f, "Bridge", true)]    // the rays reach 0.8 down from half a unit above the feet
    [InlineData(-0.35f, "Bridge", false)]
    [InlineData(-0.25f, "Untagged", false)]
    public void A_bridge_counts_under_the_hero_only_within_the_rays_reach(float top, string tag, bool onBridge)
    {
        using var level = new HeroLevel();
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 4f));
        SceneObject plank = level.world.CreateObject("Plank", null, hero.SceneObject.Scene);
        plank.Layer = 11;
        plank.Tag = tag;
        // The box is 0.1 high, so its centre lies 0.05 below the wanted top. The rays end 0.3
        // below the feet (0.5 - 0.8), which puts a top at -0.25 within reach and one at -0.35 out
        // of it.
        plank.Transform.Position = new Vector3(0f, top - 0.05f, 4f);
        plank.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);

        level.host.Step(2);

        Assert.Equal(onBridge, hero.isOnBridge);
    }

    /// <summary>
    /// Rows with a type are recognised by the component on the hazard, rows without one by the
    /// owner's name alone, with or without "(Clone)". The reported name need not match either:
    /// AcidSpot gives "LavaBallAcidSpot", and "BossMeteor(Clone)" gives
    /// "BossGrasslands-PoisonPlant".
    /// </summary>
    public static TheoryData<string, Type?, string?> DamageSources => new()
    {
        { "Spikes(Clone)", typeof(Spike), "Spike" },
        { "Plant", typeof(PoisonPlant), "PoisonPlant" },
        { "Stomper", typeof(StomperObstacle), "StomperObstacle" },
        { "Fire", typeof(FireBarrier), "FireBarrier" },
        { "Acid", typeof(AcidSpot), "LavaBallAcidSpot" },
        { "Laser", typeof(LaserTurret), "LaserTurret" },
        { "Tail", typeof(BossMountainsTailMark), "BossMountainsTail" },
        { "Area", typeof(BossMountainsAreaAttackMark), "BossMountainsAreaAttack" },
        { "Orb", typeof(BossEnergyOrb), "BossQueenEnergyOrb" },
        { "BossMeteor(Clone)", null, "BossGrasslands-PoisonPlant" },
        { "BossConeAttack", null, "BossGrasslands-Spikes" },
        { "BossProjectil(Clone)", null, "BossMountains-Shoot" },
        { "BombGround(Clone)", null, "BossCaverns-Bomb" },
        { "Boulder(Clone)", null, "Boulder" },
    };

    [Theory]
    [MemberData(nameof(DamageSources))]
    public void The_death_report_names_the_hazard_behind_a_hit(string ownerName, Type? marker, string? expected)
    {
        using var level = new HeroLevel();
        // The marker sits on the hazard; the hit comes from a part below it.
        SceneObject hazard = level.world.CreateObject("Hazard");
        if (marker is not null)
        {
            hazard.AddComponent(marker);
        }
        // As a child of the hazard, the owner carries no marker itself, so the lookup has to climb
        // to its parent.
        SceneObject owner = level.world.CreateObject(ownerName, hazard.Transform);

        Assert.Equal(expected, Player.getDamageOwnerName(owner));
        Assert.Null(Player.getDamageOwnerName(null));
    }

    [Fact]
    public void A_hit_from_an_enemy_names_the_enemy_without_its_clone_and_kind_marks()
    {
        using var level = new HeroLevel();
        SceneObject minion = level.world.CreateObject("Enemy_Minion(Clone)");
        // Switched off before the component is added, so the lookup must also find an enemy on an
        // inactive object.
        minion.SetActive(false);
        minion.AddComponent<Kelvaro.Game.Enemies.EnemyBase>();
        SceneObject bite = level.world.CreateObject("Bite", minion.Transform);

        // Both marks go: "Enemy_Minion(Clone)" loses its "Enemy_" prefix and its "(Clone)" suffix.
        Assert.Equal("Minion", Player.getDamageOwnerName(bite));
    }

    [Fact]
    public void Dying_on_the_spikes_is_reported_with_the_scene_checkpoint_play_time_and_source()
    {
        using var level = new HeroLevel();
        // The report is read back from the log, so analytics must be on before the hero dies.
        MainManager.Instance!.isAnalyticsOn = true;
        AnalyticsManager.deathCounts = 0;
        DataManager.data!.levelPlayTime = 12.5;
        DataManager.data.setCheckpoint("A1-L1-CHECKPOINT01");
        // Close enough to the spikes that walking forward reaches them within the 120 frames
        // allowed below.
        level.teleport(new Vector3(0f, 0f, 28.6f));

        level.hold(Key.W);
        Assert.True(level.host.RunUntil(() => !level.hero.isAlive, 120), "the spikes never killed the hero");
        level.releaseAll();

        Assert.Equal(1, AnalyticsManager.deathCounts);
        string[] analytics = [.. level.log.Entries.Where(e => e.Tag == "Analytics").Select(e => e.Message)];
        string death = Assert.Single(analytics, m => m.Contains(" onDeath ", StringComparison.Ordinal));
        // The pattern is anchored at both ends, so each line of the report must match exactly;
        // only the play time may vary, and it has to be whole digits.
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(death, "^<color=red>-=-=-=-=-=-=-=- onDeath -=-=-=-=-=-=-=-\\nSceneName: A1_L1\\nCheckpointId: A1-L1-CHECKPOINT01\\nPlayTime: (\\d+)\\nDamageSource: Spike</color>$");
        Assert.True(m.Success, death);
        // Play time starts at 12.5 s and the walk takes at most 120 frames, or 2 s, so the whole
        // seconds lie between 12 and 14.
        Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 12, 14);
    }

    [Fact]
    public void In_a_minigame_that_has_not_started_the_hero_stays_put_and_the_gardener_loses_its_combo_on_a_hit()
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        SceneObject ui = level.world.CreateObject("MiniGameUI", null, level.hero.SceneObject.Scene);
        GardenerHUD hud = ui.AddComponent<GardenerHUD>();
        GardenerManager game = ui.AddComponent<GardenerManager>();
        hud.miniGame = game;
        // The run stays in its waiting state: its countdown would freeze the game, and a frozen hero takes no hits.
        game.killRoutines();
        // The interface builds its combo display at the scene's next start pass.
        level.host.Step();
        hud.setCombo(2, 2);
        SceneObject combo = hud.comboRoot!;
        // The combo must be visible first, or finding it hidden after the hit would prove nothing.
        Assert.True(combo.ActiveSelf);
        Vector3 start = level.hero.transform.Position;

        level.press(Key.W, 30);
        Assert.True(Vector3.Distance(start, level.hero.transform.Position) < 0.05f);

        // Changed only after the movement check, so that the hit is taken with the gardener's
        // scene as the current one.
        MainManager.Instance!.currentSceneName = SceneName.MG03_Gardener;
        level.hero.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 10, DamageEffect.Enemy, out _);
        Assert.False(combo.ActiveSelf);
    }
}
