/*
 * Tests the parts that decide what the gameplay camera shows. Pure calculations, the framing
 * weights for an aspect ratio and the capped picture size, are checked against tables. A running
 * HeroLevel then shows that the mixing camera uses those weights, that hero and sword stay in
 * view, and that a shake fades out. The last test drives ShakeTransform alone in a small world of
 * its own.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Visuals;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Core;

/// <summary>The gameplay view on screens of every shape, shakes felt at the hero, and the small camera helpers.</summary>
public sealed class CameraFramingTests
{
    /// <summary>
    /// The weights of a row add up to 1 and at most two neighbours share them; outside the range
    /// from 4:3 to 2 the end framing takes everything. For 1.9, between 16:9 and 2, the share of
    /// the last framing is (1.9 - 1.778) / (2 - 1.778) = 0.55, which leaves 0.45 for the one
    /// before.
    /// </summary>
    public static TheoryData<float, float[]> aspects => new()
    {
        { 1.25f, [1f, 0f, 0f, 0f, 0f, 0f] },          // narrower than 4:3
        { 4f / 3f, [1f, 0f, 0f, 0f, 0f, 0f] },
        { 1.4166667f, [0.5f, 0.5f, 0f, 0f, 0f, 0f] }, // half way from 4:3 to 3:2
        { 1.5f, [0f, 1f, 0f, 0f, 0f, 0f] },
        { 1.6f, [0f, 0f, 1f, 0f, 0f, 0f] },           // 16:10
        { 1.62f, [0f, 0f, 0.7f, 0.3f, 0f, 0f] },
        { 16f / 9f, [0f, 0f, 0f, 0f, 1f, 0f] },
        { 1.9f, [0f, 0f, 0f, 0f, 0.45f, 0.55f] },
        { 2f, [0f, 0f, 0f, 0f, 0f, 1f] },
        { 2.1f, [0f, 0f, 0f, 0f, 0f, 1f] },
        { 21f / 9f, [0f, 0f, 0f, 0f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(aspects))]
    public void The_screen_shape_mixes_the_two_neighbouring_framings_in_whole_percent(float aspect, float[] expected)
    {
        Span<float> weights = stackalloc float[6];
        AspectRatioMixing.weightsFor(aspect, weights);
        // The tolerance absorbs float rounding, while a weight that is off by a whole percent
        // still fails.
        Assert.Equal(expected, weights.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-6f);
    }

    /// <summary>
    /// The cap works only downwards. For 1920x1080 the width is 1920 * 768 / 1080 = 1365.33,
    /// rounded to 1365; a screen of 720 lines is below the cap and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 768, 1280, 720)]
    [InlineData(1024, 768, 768, 1024, 768)]    // exactly the cap: unchanged
    [InlineData(1920, 1080, 768, 1365, 768)]
    [InlineData(1001, 1536, 768, 500, 768)]    // 500.5 rounds to the even neighbour
    [InlineData(1003, 1536, 768, 502, 768)]    // 501.5 too
    public void The_gameplay_picture_is_capped_in_height_with_the_width_kept_in_proportion(int screenWidth, int screenHeight, int maxHeight, int width, int height)
        => Assert.Equal((width, height), CameraResolutionScaler.scaledSize(screenWidth, screenHeight, maxHeight));

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    public void On_a_screen_of_any_shape_the_first_level_shows_the_hero_and_the_tip_of_a_full_length_sword_all_round(int width, int height)
    {
        // The screen size is passed as a setup step of the level, so that the camera is tested
        // with the shape of this row and not a default one.
        using var level = new HeroLevel(host => host.World.Module<Screen>().SetSize(width, height));
        MixingCamera mixing = level.world.FindObjectsOfType<MixingCamera>().Single();
        Span<float> expected = stackalloc float[6];
        AspectRatioMixing.weightsFor((float)width / height, expected);
        for (int i = 0; i < 6; i++)
        {
            // The comparison is exact, so the camera must take its weights from the same
            // calculation and not from an approximation of it.
            Assert.Equal(expected[i], mixing.GetWeight(i));
        }

        level.sword.setSize(1f);
        Camera camera = MainManager.Instance!.mainCamera!;
        // Eight turns of 45 degrees make a full circle, so the tip is tested on all sides of the
        // hero.
        for (int turn = 0; turn < 8; turn++)
        {
            level.sword.transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            level.host.Step(2);
            foreach ((string what, Vector3 point) in new[] { ("hero", level.hero.transform.Position), ("tip", level.sword.swordTipPivot.Position) })
            {
                Vector3 v = camera.WorldToViewportPoint(point, (float)width / height);
                // Z above 0 means that the point is in front of the camera; without that test a
                // point behind it could still give X and Y within range. The limits keep a margin
                // of 2 percent at each edge.
                Assert.True(v.Z > 0f && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f, $"{what} at {v} on {width}x{height}, turn {turn}");
            }
        }
    }

    [Fact]
    public void A_camera_shake_moves_the_gameplay_view_and_the_view_settles_back()
    {
        using var level = new HeroLevel();
        Camera camera = MainManager.Instance!.mainCamera!;
        // The view has to come to rest first, or the movement at the start of the level would be
        // mistaken for the shake.
        level.host.Step(60);
        Vector3 still = camera.Transform.Position;

        level.spawner!.cameraManager!.shake();
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            level.host.Step(1);
            // The largest distance is kept because a shaking view keeps passing near its rest
            // position, where a single sample could show almost no movement.
            furthest = MathF.Max(furthest, Vector3.Distance(still, camera.Transform.Position));
        }
        Assert.True(furthest > 0.05f, $"the view moved only {furthest}");

        level.host.Step(180);
        Assert.True(Vector3.Distance(still, camera.Transform.Position) < 0.01f, "the view did not settle");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_real_time_jitter_keeps_going_while_the_game_is_frozen(bool realTime, bool moves)
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        try
        {
            SceneObject o = world.CreateObject("stunned");
            ShakeTransform jitter = o.AddComponent<ShakeTransform>();
            jitter.realTime = realTime;
            world.RunFrames(1);
            // A time scale of 0 stops scaled game time while the clock goes on, so only a jitter
            // that runs on real time can still move.
            world.Time.TimeScale = 0f;
            jitter.shake(0.5f, 0.1f, 1f);
            Vector3 before = o.Transform.LocalPosition;
            // Three frames of 1/60 are 0.05 in all, well inside the requested duration of 1, so
            // the shake can't have ended on its own.
            world.RunFrames(3);
            Assert.Equal(moves, Vector3.Distance(before, o.Transform.LocalPosition) > 1e-4f);

            // A shorter request does not cut the running shake short.
            float running = jitter.duration;
            jitter.shake(0.5f, 0.1f, 0.2f);
            // The request for 0.2 must leave the longer duration exactly as it was.
            Assert.Equal(running, jitter.duration);
        }
        finally
        {
            World.Current = null;
        }
    }
}
