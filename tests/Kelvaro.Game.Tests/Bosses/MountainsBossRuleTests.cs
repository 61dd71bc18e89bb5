/*
 * Checks the mountain boss's static rules and tables by calling them directly, without loading a
 * level. The sector number ties them together: sectorIndex turns a ground position into 0, 1 or 2,
 * and that number picks the boss's stand and turn, the area attack's point, the four tail points
 * and the place of the weak part. The table tests feed the stored points back through sectorIndex,
 * so a change to the sector rule or to a table shows up as a mismatch between them.
 */
using System.Numerics;
using Kelvaro.Game.Bosses.Mountains;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The mountain boss's stated numbers as tables: its sectors, where its weak part shows, its phases, its strike points and its fans.</summary>
public sealed class MountainsBossRuleTests
{
    private static readonly Vector3 centre = BossMountains.arenaCentre;

    /// <summary>
    /// Worked from the reference at x 0, z 20: the point (8.62, 15) lies at (8.62, -5), which is
    /// 9.96 long, so its forward share is -5 / 9.96 = -0.502. That is past -0.5 and gives sector 1.
    /// For (8.70, 15) the share is -0.498, so the side of x decides and gives sector 2.
    /// </summary>
    [Theory]
    // Behind the boss (more than 60 degrees off the world's forward) is sector 1, whatever the side.
    [InlineData(0f, 6.65f, 1)]
    [InlineData(-5f, 10f, 1)]
    [InlineData(5f, 10f, 1)]
    // Just inside and just outside the 60-degree line (dot -0.5) on the positive side.
    [InlineData(8.62f, 15f, 1)]
    [InlineData(8.70f, 15f, 2)]
    // Elsewhere, the side of world x decides; x = 0 is sector 0.
    [InlineData(11.56f, 26.7f, 2)]
    [InlineData(0.01f, 30f, 2)]
    [InlineData(0f, 30f, 0)]
    [InlineData(-11.56f, 26.7f, 0)]
    // On the reference itself the direction is zero: not behind, so the side of x decides.
    [InlineData(0f, 20f, 0)]
    public void The_sector_is_behind_the_boss_or_the_side_of_world_x(float x, float z, int sector)
        => Assert.Equal(sector, BossMountains.sectorIndex(new Vector3(x, 3f, z), centre));

    [Fact]
    public void Each_sector_table_point_lies_in_its_own_sector_and_its_turn_faces_the_centre()
    {
        for (int s = 0; s < 3; s++)
        {
            Vector3 p = BossMountains.posList[s];
            Assert.Equal(s, BossMountains.sectorIndex(p, centre));
            // The three stands lie on one circle round the centre, compared to two decimals.
            Assert.Equal(13.35f, Vector3.Distance(p, centre), 2);
            Assert.Equal(BossMountains.sectorYaw(s), BossMountains.rotList[s]);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, BossMountains.sectorRotation(s));
            // A dot product above 0.999 allows a turn of about 2.5 degrees off. For sector 0 the
            // yaw of 120 degrees points along (0.866, -0.5) in x and z, which leads from its stand
            // back to the centre.
            Assert.True(Vector3.Dot(forward, Vector3.Normalize(centre - p)) > 0.999f, $"sector {s} does not face the centre");

            // The area attack has its own points on a smaller circle, but shares sectors and turns
            // with the boss's stands, entry by entry.
            Vector3 a = BossAreaAttack.posList[s];
            Assert.Equal(s, BossMountains.sectorIndex(a, centre));
            Assert.Equal(7.11f, Vector3.Distance(a, centre), 2);
            Assert.Equal(BossMountains.rotList[s], BossAreaAttack.rotList[s]);
        }
        Assert.Equal([120f, 0f, -120f], BossMountains.rotList);
    }

    /// <summary>
    /// The weak part is one sector up from the hero when near and right are equal, and one down
    /// when they differ. Hero 2, near and right gives 3, which wraps to 0; hero 0, far and right
    /// gives -1, which wraps to 2.
    /// </summary>
    [Theory]
    // hero sector, near, vaults turned right -> the weak part's sector (-1 wraps to 2, 3 to 0)
    [InlineData(0, true, true, 1)]
    [InlineData(0, false, true, 2)]
    [InlineData(0, true, false, 2)]
    [InlineData(0, false, false, 1)]
    [InlineData(1, true, true, 2)]
    [InlineData(1, false, true, 0)]
    [InlineData(2, true, true, 0)]
    [InlineData(2, false, true, 1)]
    [InlineData(2, true, false, 1)]
    [InlineData(1, true, false, 0)]
    public void The_weak_part_shows_one_sector_on_the_way_the_vaults_carry_for_near_and_the_other_for_far(int hero, bool near, bool right, int expected)
        => Assert.Equal(expected, BossMountains.vulnerableSector(hero, near, right));

    /// <summary>
    /// The marks are 400, 200 and 100, and a health equal to a mark counts as the later phase. The
    /// last phase is thus one hit of 100 long.
    /// </summary>
    [Theory]
    [InlineData(700, 1)]
    [InlineData(401, 1)]
    [InlineData(400, 2)]
    [InlineData(201, 2)]
    [InlineData(200, 3)]
    [InlineData(101, 3)]
    [InlineData(100, 4)]
    [InlineData(1, 4)]
    public void The_phase_follows_the_health_at_its_three_marks(int health, int phase)
        => Assert.Equal(phase, BossMountains.phaseOf(health));

    /// <summary>
    /// The index is four times the sector plus the place of the entry, counted from 0: sector 2
    /// with P03 gives 2 * 4 + 2 = 10. The order of the position and turn tables therefore carries
    /// meaning.
    /// </summary>
    [Theory]
    [InlineData(0, BossTailAttack.AttackIndex.P01, 0, -2.561361f, 30.02359f, -150f)]
    [InlineData(0, BossTailAttack.AttackIndex.P04, 3, -12.02628f, 21.16988f, 75f)]
    [InlineData(1, BossTailAttack.AttackIndex.P01, 4, -7.4f, 12.77f, 90f)]
    [InlineData(1, BossTailAttack.AttackIndex.P02, 5, 7.4f, 12.77f, -90f)]
    [InlineData(1, BossTailAttack.AttackIndex.P03, 6, -5f, 9f, 45f)]
    [InlineData(1, BossTailAttack.AttackIndex.P04, 7, 5f, 9f, -45f)]
    [InlineData(2, BossTailAttack.AttackIndex.P01, 8, 9.961364f, 17.20641f, -30f)]
    [InlineData(2, BossTailAttack.AttackIndex.P03, 10, 12.02628f, 21.16988f, -75f)]
    [InlineData(2, BossTailAttack.AttackIndex.P04, 11, 7.026278f, 29.83013f, -165f)]
    public void A_tail_strike_takes_its_point_from_the_hero_sector_and_its_entry(int sector, BossTailAttack.AttackIndex point, int index, float x, float z, float yaw)
    {
        Assert.Equal(index, BossTailAttack.pointIndex(sector, point));
        Assert.Equal(new Vector3(x, 0f, z), BossTailAttack.posList[index]);
        Assert.Equal(yaw, BossTailAttack.rotList[index]);
    }

    [Fact]
    public void Every_tail_point_lies_in_the_sector_it_serves()
    {
        for (int i = 0; i < BossTailAttack.posList.Length; i++)
        {
            // Whole-number division undoes that index: points 4 to 7 give 1, the sector they must
            // lie in.
            Assert.Equal(i / 4, BossMountains.sectorIndex(BossTailAttack.posList[i], centre));
        }
    }

    /// <summary>
    /// The step between shots is twice the angle divided by one less than the count: five shots at
    /// 30 degrees give 60 / 4 = 15, from -30 to 30. The offset moves the whole fan, so 10 makes it
    /// run from -20 to 40, and invert fires it in the opposite order. A single shot has no step; it
    /// goes straight at 0 even with an offset of 15.
    /// </summary>
    [Theory]
    [InlineData(5, 30f, 0f, false, new[] { -30f, -15f, 0f, 15f, 30f })]
    [InlineData(5, 30f, 0f, true, new[] { 30f, 15f, 0f, -15f, -30f })]
    [InlineData(5, 30f, 10f, false, new[] { -20f, -5f, 10f, 25f, 40f })]
    [InlineData(3, 0f, 0f, false, new[] { 0f, 0f, 0f })]
    [InlineData(1, 30f, 15f, false, new[] { 0f })]
    [InlineData(2, 45f, 0f, false, new[] { -45f, 45f })]
    public void A_fan_spreads_its_shots_over_twice_its_angle_about_its_offset_and_a_line_fires_straight(int count, float angle, float offset, bool invert, float[] angles)
    {
        var part = new BossProjectilAttackPart { projectilCount = count, angle = angle, angleOffset = offset, invert = invert };
        // Rounding to three decimals keeps tiny float errors out of the comparison, while the
        // order of the shots still counts.
        Assert.Equal(angles, Enumerable.Range(0, count).Select(part.shotAngle).Select(a => MathF.Round(a, 3)));
    }
}
