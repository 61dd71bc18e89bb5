using System.Numerics;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>The wall slider of the gadget level: the catch, the pull-in, the slide and a reset halfway.</summary>
public sealed class WallSliderTests
{
    // The slider's start end is at (326, 0, 0), its end 16 west; the hero hangs south of the wall.
    private static readonly Vector3 belowStart = new(326f, 0f, -4f);

    [Fact]
    public void The_tip_catches_at_the_start_the_hero_is_pulled_in_slides_along_the_wall_and_is_thrown_free_at_the_end()
    {
        using var rooms = new CarrierRooms();
        WallSlider slider = rooms.slider;
        rooms.stand(belowStart, 0f, 4f);
        Assert.True(rooms.walkUntil(() => slider.isAnimating), "the tip never caught");
        Assert.True(rooms.level.host.RunUntil(() => slider.spawnedWallSliderParticle is not null, 120), "the slide never started");
        // Pulled in at 5 a second until the hanging distance is the slider's 1.6: the sword ends between 1.6 and 1.9.
        Assert.InRange(rooms.level.sword.size, 1.6f, 1.9f);
        Assert.True(slider.isLoopPlaying);
        float westmost = float.MaxValue;
        Assert.True(rooms.level.host.RunUntil(() =>
        {
            westmost = MathF.Min(westmost, rooms.hero.transform.Position.X);
            Assert.True(rooms.hero.transform.Position.Z < 0f, "the hero went through the wall");
            return !Player.lockGameplay;
        }, 300), "the slide never ended");
        Assert.Equal(310f, westmost, 2);
        Assert.False(slider.isLoopPlaying);
        Assert.Null(slider.spawnedWallSliderParticle);
        Assert.InRange(rooms.level.sword.size, 1.6f, 1.9f);
        rooms.level.host.Step(40);
        Assert.Empty(rooms.stillHeld());
    }

    [Fact]
    public void A_reset_during_a_slide_stops_its_loop_and_takes_the_sparks_off_the_sword()
    {
        using var rooms = new CarrierRooms();
        WallSlider slider = rooms.slider;
        rooms.stand(belowStart, 0f, 3f);
        Assert.True(rooms.walkUntil(() => slider.isAnimating));
        Assert.True(rooms.level.host.RunUntil(() => slider.spawnedWallSliderParticle is not null, 120));
        Engine.Scenes.SceneObject sparks = slider.spawnedWallSliderParticle!;
        slider.reset();
        Assert.False(slider.isLoopPlaying);
        Assert.Null(slider.spawnedWallSliderParticle);
        Assert.False(sparks.ActiveSelf && ReferenceEquals(sparks.Transform.Parent, rooms.level.sword.swordTipPivot));
        Assert.False(slider.isAnimating);
    }

    [Theory]
    // the tip's offset from the start pivot (x, height, z) and the end it catches (1 start, -1 end, 0 none)
    [InlineData(0f, 0f, 0f, 1)]
    [InlineData(0f, 1.99f, -1f, 1)]
    [InlineData(0f, 2f, 0f, 0)]
    [InlineData(0f, -2f, 0f, 0)]
    [InlineData(0f, 0.8f, -1.01f, 0)]
    [InlineData(-16f, 0.8f, -1f, -1)]
    [InlineData(-8f, 0.8f, 0f, 0)]
    public void The_tip_catches_within_the_snap_radius_of_an_end_and_two_units_of_height(float x, float y, float z, int end)
    {
        using var rooms = new CarrierRooms();
        Assert.Equal(1f, rooms.slider.snapRadius);
        Assert.Equal(end, rooms.slider.catchAt(new Vector3(326f + x, y, z)));
    }

    [Theory]
    // hanging distance, the slider's size, the frame's time, the distance after the frame
    [InlineData(3.7f, 1.6f, 0.1f, 3.2f)]
    [InlineData(1.5f, 1.6f, 0.1f, 1.3f)]
    [InlineData(1.35f, 1.6f, 0.1f, 1.3f)]
    public void The_pull_in_runs_at_five_a_second_down_to_the_size_less_the_tips_gap(float d, float size, float dt, float after)
        => Assert.Equal(after, WallSlider.pullIn(d, size, dt), 4);
}
