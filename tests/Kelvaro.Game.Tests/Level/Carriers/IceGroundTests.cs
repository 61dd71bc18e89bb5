using System.Numerics;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using static Kelvaro.Game.Level.Gadgets.IceGround.MovementType;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>The ice floors of the gadget level: the snapped directions, the walls, leaving, and a reset mid-slide.</summary>
public sealed class IceGroundTests
{
    private const float d = 0.70710677f;

    public static TheoryData<IceGround.MovementType, float, float, float, float> entries => new()
    {
        // mode, entry normal yaw (the edge's outward side), walking yaw, expected slide x and z
        { Fixed4, 180f, 0f, 0f, 1f },        // straight in from the south: due north
        { Fixed4, 180f, 30f, 0f, 1f },       // 150 from the normal: kept, still north
        { Fixed4, 180f, 60f, 0f, 1f },       // 120 from the normal: turned to 40 off the inward normal, still north
        { Fixed4, 180f, -60f, 0f, 1f },
        { Fixed4, 90f, -30f, -1f, 0f },      // in from the east at 120: 50 off north, so west
        { Fixed4, 90f, -90f, -1f, 0f },      // in from the east, walking west
        { Fixed4, 190f, 70f, 1f, 0f },       // a slanted edge: 140 from its outward normal is 50 off north, so east
        { Fixed4, 183f, 46f, 1f, 0f },       // 137 from the normal: kept as walked, 46 off north, so east
        { Fixed8, 180f, 0f, 0f, 1f },
        { Fixed8, 180f, 45f, d, d },         // 135 from the normal: kept, snapped north-east
        { Fixed8, 180f, 70f, d, d },         // 110: turned to 45 off the inward normal
        { Fixed8, 180f, -70f, -d, d },
        { Fixed8, 0f, 180f, 0f, -1f },
        { Fixed8, 170f, 60f, d, d },         // a slanted edge: 135 from its outward normal is 35 off north, still diagonal
        { Free, 180f, 30f, 0.5f, 0.8660254f },
    };

    [Theory]
    [MemberData(nameof(entries))]
    public void The_slide_takes_the_entry_snapped_to_the_floors_directions(IceGround.MovementType mode, float normalYaw, float walkYaw, float x, float z)
    {
        Vector3 slide = IceGround.slideDirection(mode, HeroCarry.turn(Vector3.UnitZ, normalYaw), HeroCarry.turn(Vector3.UnitZ, walkYaw));
        Assert.Equal(x, slide.X, 4);
        Assert.Equal(z, slide.Z, 4);
    }

    [Theory]
    // a direction's cosine with north (on the east side), and the snapped direction's x and z
    [InlineData(0.7072f, 0f, 1f)]
    [InlineData(0.7071f, 1f, 0f)]
    [InlineData(-0.707f, 1f, 0f)]
    [InlineData(-0.7071f, 0f, -1f)]
    public void Four_directions_split_at_45_degrees(float g, float x, float z)
    {
        Vector3 snapped = IceGround.snap4(new Vector3(MathF.Sqrt(1f - (g * g)), 0f, g));
        Assert.Equal((x, z), (snapped.X, snapped.Z));
    }

    [Theory]
    // a direction's cosine with north (on the east side), and the snapped direction's x and z
    [InlineData(0.867f, 0f, 1f)]
    [InlineData(0.866f, d, d)]
    [InlineData(0.501f, d, d)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(-0.5f, d, -d)]
    [InlineData(-0.865f, d, -d)]
    [InlineData(-0.866f, 0f, -1f)]
    public void Eight_directions_split_at_30_and_60_degrees(float g, float x, float z)
    {
        Vector3 snapped = IceGround.snap8(new Vector3(MathF.Sqrt(1f - (g * g)), 0f, g));
        Assert.Equal(x, snapped.X, 5);
        Assert.Equal(z, snapped.Z, 5);
    }

    [Theory]
    // the wall's outward normal yaw, the slide's yaw at speed 7, and the velocity after the contact
    [InlineData(180f, 45f, 7f, 0f)]             // a glancing hit on a north wall runs east along it at the same speed
    [InlineData(180f, 19f, 7f, 0f)]             // cosine -0.946: still glancing
    [InlineData(180f, 17f, -2.0466f, -6.6941f)] // cosine -0.956: head-on, straight back
    [InlineData(180f, -17f, 2.0466f, -6.6941f)]
    [InlineData(0f, 45f, 4.9497f, 4.9497f)]     // a wall behind changes nothing
    public void A_wall_turns_a_glancing_slide_along_it_and_sends_a_head_on_one_back(float wallYaw, float slideYaw, float x, float z)
    {
        Vector3 after = IceGround.deflect(HeroCarry.turn(Vector3.UnitZ, slideYaw) * 7f, HeroCarry.turn(Vector3.UnitZ, wallYaw));
        Assert.Equal(x, after.X, 3);
        Assert.Equal(z, after.Z, 3);
    }

    [Fact]
    public void Walking_north_onto_the_four_way_floor_slides_north_off_the_wall_back_south_and_out_with_a_push()
    {
        using var rooms = new CarrierRooms();
        IceGround ice = rooms.ice(Fixed4);
        rooms.stand(new Vector3(240f, 0f, -10f), 0f, 1.2f);
        Assert.True(rooms.walkUntil(() => ice.isAnimating), "the hero never slid");
        Assert.Equal(new Vector3(0f, 0f, 7f), ice.velocity);
        Assert.True(Player.lockGameplay && rooms.hero.isOnIceGround);
        Assert.True(rooms.level.host.RunUntil(() => ice.velocity.Z < 0f, 200), "the north wall never sent the hero back");
        Assert.Equal(new Vector3(0f, 0f, -7f), ice.velocity);
        Assert.True(rooms.level.host.RunUntil(() => !ice.isAnimating, 300), "the hero never left the ice");
        Assert.True(rooms.hero.transform.Position.Z < -8f);
        rooms.level.host.Step(30);
        Assert.True(rooms.hero.transform.Position.Z < -9f, "no push on leaving");
        Assert.Empty(rooms.stillHeld());
    }

    [Fact]
    public void A_diagonal_entry_onto_the_eight_way_floor_slides_north_east_and_glances_off_the_wall_eastwards()
    {
        using var rooms = new CarrierRooms();
        IceGround ice = rooms.ice(Fixed8);
        rooms.stand(new Vector3(249f, 0f, 1.5f), 45f, 1.2f);
        Assert.True(rooms.walkUntil(() => ice.isAnimating), "the hero never slid");
        Assert.Equal(d * 7f, ice.velocity.X, 3);
        Assert.Equal(d * 7f, ice.velocity.Z, 3);
        Assert.True(rooms.level.host.RunUntil(() => ice.velocity.Z == 0f || !ice.isAnimating, 300));
        Assert.Equal(new Vector3(7f, 0f, 0f), new Vector3(MathF.Round(ice.velocity.X, 3), 0f, MathF.Round(ice.velocity.Z, 3)));
    }

    [Fact]
    public void A_reset_or_a_culled_floor_during_a_slide_gives_the_hero_his_feet_back()
    {
        foreach (bool culled in new[] { false, true })
        {
            using var rooms = new CarrierRooms();
            IceGround ice = rooms.ice(Fixed4);
            rooms.stand(new Vector3(240f, 0f, -10f), 0f, 1.2f);
            Assert.True(rooms.walkUntil(() => ice.isAnimating));
            rooms.level.host.Step(10);
            if (culled)
            {
                ice.SceneObject.SetActive(false);
            }
            else
            {
                ice.reset();
            }
            rooms.level.host.Step(2);
            Assert.False(Player.lockGameplay, culled ? "culled" : "reset");
            Assert.False(rooms.hero.isOnIceGround);
            Assert.Null(rooms.hero.animator!.slidingIceGroundLoop);
            Assert.False(ice.isAnimating);
        }
    }
}
