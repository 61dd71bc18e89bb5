/*
 * Checks the two counters that cut cones feed, one lighting a combo group and one placing a
 * power-up box in the block ahead, and what cutting those brings. Each test builds its own
 * BobbyRace, gets through the tutorial with untilPlaying, then hits chosen targets directly
 * through cut. Points are checked as a difference from a score read just before, so earlier cuts
 * don't matter.
 */
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>Combos lit ahead after enough cones, power-up boxes placed ahead, and the boost they grant.</summary>
public sealed class BobbyComboAndBoostTests
{
    /// <summary>Cuts cones of the hero's block, then of the next, until <paramref name="count"/> are cut.</summary>
    private static void cutCones(BobbyRace r, int count)
    {
        // With the hero in Quadrant_I only these two blocks stand, and r.block throws for one that
        // doesn't. r.cones skips combo cones and cones already cut, so a later call carries on
        // with what is left.
        Quadrants[] order = [Quadrants.Quadrant_I, Quadrants.Quadrant_II];
        int cut = 0;
        foreach (Quadrants q in order)
        {
            foreach (CuttableTrafficCones cone in r.cones(q))
            {
                // Tested before the cut, so a count reached on the very last cone falls through to
                // the assert below, which fails only when the cones run out early.
                if (cut == count)
                {
                    return;
                }
                r.cut(cone);
                cut++;
            }
        }
        Assert.Equal(count, cut);
    }

    [Fact]
    public void Enough_cones_light_a_combo_ahead_and_cutting_it_in_order_scores_the_bonus_and_the_success_message()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        cutCones(r, r.data.NumberTrafficConesToStartCombo - 1);
        CuttableComboGroup[] groups = [.. r.block(Quadrants.Quadrant_II).CurrentDifficultyBlock!.CuttableComboGroup];
        Assert.DoesNotContain(groups, g => g.mStarted);
        cutCones(r, 1);
        Assert.Equal(0, r.race.mCurrentTrafficConesCuttedToStartCombo);
        CuttableComboGroup lit = Assert.Single(groups, g => g.mStarted);
        Assert.All(lit.mTrafficCones, c => Assert.True(c.comboLook));
        Assert.True(lit.mTrafficCones[0].glowing);
        Assert.Equal("PropComboCut-01", lit.mTrafficCones[0].cutSound);
        Assert.Equal("PropComboCut-02", lit.mTrafficCones[1].cutSound);

        int before = r.race.score;
        int n = lit.mTrafficCones.Count;
        foreach (CuttableTrafficCones cone in lit.mTrafficCones)
        {
            r.cut(cone);
        }
        // The bonus comes on top of the plain points and grows with the group: at 10 points a
        // cone, a group of 3 gives 30 plus 3 times PointsPerTrafficConeInCombo.
        int plain = n * (int)r.data.PointsPerTrafficConeCutted;
        Assert.Equal(before + plain + (n * r.data.PointsPerTrafficConeInCombo), r.race.score);
        Assert.True(r.hud.comboMessageShown);
        Assert.Equal("Completed!", r.hud._comboText!.Text);
        Assert.All(lit.mTrafficCones, c => Assert.False(c.glowing || c.comboLook));
    }

    [Fact]
    public void A_cone_out_of_order_or_a_pause_too_long_loses_the_combo_and_gives_back_the_plain_cut_sound()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        CuttableComboGroup group = r.block(Quadrants.Quadrant_I).CurrentDifficultyBlock!.CuttableComboGroup[0];
        group.StartSequenceCombo();
        int before = r.race.score;
        // Index 1 before index 0 breaks the order, which ends the combo at once, yet the cone
        // still pays its plain points.
        r.cut(group.mTrafficCones[1]);
        Assert.False(group.mStarted);
        Assert.Equal("Combo missed!", r.hud._comboText!.Text);
        Assert.All(group.mTrafficCones, c => Assert.Equal(CuttableTrafficCones.DEFAULT_CUT_SOUND, c.cutSound));
        Assert.Equal(before + (int)r.data.PointsPerTrafficConeCutted, r.race.score);

        // Lit again, one good cut, then a second and a half without the next: the miss is shown at the hero.
        group.StartSequenceCombo();
        r.cut(group.mTrafficCones[0]);
        // At 60 frames a second, with the one frame cut has already run, this is about 1.35 s
        // after the good cut; the 20 frames below make it about 1.68 s. The time limit has to fall
        // between the two.
        r.step(80);
        Assert.True(group.mStarted);
        r.step(20);
        Assert.False(group.mStarted);
        Assert.False(group.mTrafficCones[1].glowing);
    }

    [Fact]
    public void A_box_appears_ahead_after_enough_cones_and_cutting_it_doubles_cone_points_while_its_power_up_runs()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        cutCones(r, r.data.NumberTrafficConesToShowBoost);
        BobbyStageBlock ahead = r.block(Quadrants.Quadrant_II);
        AbstractCuttablePowerUp box = Assert.IsAssignableFrom<AbstractCuttablePowerUp>(ahead.PowerUpSpawned);
        Assert.Equal(0, r.race.mCurrentTrafficConesCuttedToShowBoost);
        // A second box is not placed while the first stands.
        Assert.False(r.stages.TrySpawnPowerUp(Quadrants.Quadrant_II, r.race._bobbyPowerUpManager!.spawnPowerUp));

        // Starts from a size other than 2, so the check below proves that cutting the box changed
        // it.
        r.level.sword.setSizeDirectly(6f, 0f);
        r.cut(box);
        r.step(45);
        Assert.Equal(2f, r.level.sword.size, 1);
        PowerUpManager powerUps = r.race._bobbyPowerUpManager!;
        Assert.NotNull(powerUps.mLastPowerUpDataPicked);
        Assert.True(r.until(() => r.race.mIsBoostActive, 600), "the boost never started");
        Assert.True(r.hud.comboRoot!.ActiveSelf);

        int before = r.race.score;
        // A cone outside any combo, so no bonus mixes in: at 10 plain points the score must rise
        // by exactly 20.
        r.cut(r.cones(Quadrants.Quadrant_II)[0]);
        Assert.Equal(before + (2 * (int)r.data.PointsPerTrafficConeCutted), r.race.score);
        Assert.True(r.until(() => !r.race.mIsBoostActive, 60 * 20), "the boost never ended");
        Assert.False(r.hud.comboRoot.ActiveSelf);
    }
}
