/*
 * Checks the castle boss's decision tables by calling static members of BossCastle and
 * BossCastleAnimator with plain values. No level is loaded and no frame is stepped, so the tests
 * need no set-up or order among themselves. The health rows sit on both sides of 400, 300 and 200,
 * because a band includes its lower limit.
 */
using Kelvaro.Game.Bosses.Castle;
using static Kelvaro.Game.Bosses.Castle.BossCastle.AttackType;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The queen's numbers as rules: her sequences by health band, what each item fires and waits, and the band-driven counts.</summary>
public sealed class CastleBossRuleTests
{
    [Theory]
    [InlineData(400, 1)]
    [InlineData(500, 1)]
    [InlineData(399, 2)]
    [InlineData(300, 2)]
    [InlineData(299, 3)]
    [InlineData(200, 3)]
    [InlineData(199, 4)]
    [InlineData(100, 4)]
    [InlineData(1, 4)]
    public void The_sequence_follows_the_health_band(int health, int band)
    {
        BossCastle.AttackType[][] bands = [BossCastle.attackSequence01, BossCastle.attackSequence02, BossCastle.attackSequence03, BossCastle.attackSequence04];
        // Bands are numbered from 1, the array from 0: health 299 gives band 3 and so bands[2],
        // attackSequence03. The very same array has to come back, not an equal copy.
        Assert.Same(bands[band - 1], BossCastle.sequenceFor(health));
    }

    [Fact]
    public void The_four_sequences_hold_their_items_in_order_and_never_the_super_charge()
    {
        Assert.Equal([Charge, RangedThree, Charge, IceWall, PlayOneLiner, Charge, IceWall, RangedThree, Charge, RangedFireBall], BossCastle.attackSequence01);
        Assert.Equal([Charge, Punching, IceWall, RangedFive, Punching, PlayOneLiner, Charge, IceWall, RangedFive, Punching, RangedFireBall], BossCastle.attackSequence02);
        Assert.Equal(
            [Jump, Punching, Charge, IceWall, RangedSurround, Jump, Punching, Charge, PlayOneLiner, RangedLine, Jump, Punching, Charge, IceWall, RangedFive, Jump, RangedFireBall],
            BossCastle.attackSequence03);
        // The third sequence with an IceWall put in front and RangedCross in place of
        // RangedSurround, so 18 items against 17.
        Assert.Equal(
            [IceWall, Jump, Punching, Charge, IceWall, RangedCross, Jump, Punching, Charge, PlayOneLiner, RangedLine, Jump, Punching, Charge, IceWall, RangedFive, Jump, RangedFireBall],
            BossCastle.attackSequence04);
    }

    /// <summary>
    /// The ranged items and IceWall share the trigger attack04, so the second value has to tell
    /// them apart; the melee items leave it at None. PlayOneLiner fires nothing yet still waits
    /// 0.2, while SuperCharge and None have no wait at all.
    /// </summary>
    [Theory]
    [InlineData(Charge, "attack", None, 0.8f)]
    [InlineData(Jump, "attack02", None, 0.8f)]
    [InlineData(Punching, "attack03", None, 1.2f)]
    [InlineData(RangedSurround, "attack04", RangedSurround, 1.6f)]
    [InlineData(RangedThree, "attack04", RangedThree, 1.6f)]
    [InlineData(RangedFive, "attack04", RangedFive, 1.6f)]
    [InlineData(RangedCross, "attack04", RangedCross, 1.6f)]
    [InlineData(RangedLine, "attack04", RangedLine, 0.8f)]
    [InlineData(RangedFireBall, "attack04", RangedFireBall, 0.8f)]
    [InlineData(IceWall, "attack04", IceWall, 1.2f)]
    [InlineData(PlayOneLiner, null, None, 0.2f)]
    [InlineData(SuperCharge, null, None, null)]
    [InlineData(None, null, None, null)]
    public void Each_item_fires_its_trigger_names_its_pattern_and_waits(BossCastle.AttackType item, string? trigger, BossCastle.AttackType over, float? wait)
        => Assert.Equal((trigger, over, wait), BossCastle.itemRule(item));

    /// <summary>
    /// Three more walls for each band down. The 12 of the last band are what the attack asks for;
    /// no more than ten can stand at a time.
    /// </summary>
    [Theory]
    [InlineData(400, 3)]
    [InlineData(399, 6)]
    [InlineData(300, 6)]
    [InlineData(299, 9)]
    [InlineData(200, 9)]
    [InlineData(199, 12)]
    public void An_ice_wall_attack_raises_more_walls_in_each_lower_band(int health, int walls)
        => Assert.Equal(walls, BossCastle.iceWallCount(health));

    /// <summary>
    /// The radius itself still counts as inside: 2 gives 100, 2.01 gives 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(2f, 100)]
    [InlineData(2.01f, 50)]
    [InlineData(3.9f, 50)]
    public void The_stomp_strikes_fully_up_to_its_full_damage_radius_and_by_half_beyond(float distance, int damage)
        => Assert.Equal(damage, BossCastle.stompDamage(distance, 2f));

    [Fact]
    public void The_super_charge_probes_the_middle_ray_first_then_outwards_left_before_right()
        => Assert.Equal([0f, 0.75f, -0.75f, 1.5f, -1.5f], BossCastle.superChargeRays);

    [Fact]
    public void A_hit_or_reset_leaves_a_pending_throw_in_place()
    {
        // The exact list below would catch this too; the line singles out the trigger that must
        // survive. Adding attack07 to the list would drop a throw already asked for.
        Assert.DoesNotContain("attack07", BossCastleAnimator.clearedTriggers);
        Assert.Equal(["stop", "next", "attack", "attack02", "attack03", "attack04", "attack05", "attack06"], BossCastleAnimator.clearedTriggers);
    }
}
