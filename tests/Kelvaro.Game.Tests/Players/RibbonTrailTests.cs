/*
 * Checks the sword's ribbon at two levels. The first class builds a bare Ostrel in its own World
 * and drives it by hand: each test places the ribbon and its two ends, calls step with a time of
 * its choosing, then reads the raw points, the smoothedPoints and TrailMesh. No host runs there,
 * so ages depend only on the times passed in. It also checks the static rules of SwordAnimator as
 * plain functions. The second class starts a whole HeroLevel and checks which trail the animator
 * takes from DataManager.data and how that ribbon, its display mesh and the mirror loop follow the
 * blade.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The sword's ribbon: its ramps, its samples and its mesh, and the trail the hero's blade wears.</summary>
public sealed class RibbonTrailTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// and an empty ribbon.
    /// </summary>
    private readonly World _world = new();
    private readonly Ostrel _ribbon;
    private readonly Transform _base;
    private readonly Transform _tip;

    public RibbonTrailTests()
    {
        SceneObject o = _world.CreateObject("Ribbon");
        _ribbon = o.AddComponent<Ostrel>();
        _base = _world.CreateObject("Base").Transform;
        _tip = _world.CreateObject("Tip").Transform;
        _ribbon.setBase(_base);
        _ribbon.setTip(_tip);
    }

    /// <summary>Moves the ribbon object and both ends to <paramref name="p"/> (the tip one unit above) and runs a frame.</summary>
    private void at(Vector3 p, float now)
    {
        // The ends must be placed before step runs, since step samples where they are at that
        // moment. The frame length stays 1/60 whatever gap now makes, so tests can age samples by
        // jumping the clock.
        _ribbon.Transform.Position = p;
        _base.Position = p;
        _tip.Position = p + Vector3.UnitY;
        _ribbon.step(now, 1f / 60f);
    }

    /// <summary>
    /// Entries are spread evenly over 0 to 1. With [0, 1, 0] and t = 0.75 the place is 0.75 * 2 =
    /// 1.5, halfway from the second entry (1) to the third (0), which gives 0.5. The last two rows
    /// go outside the range and must get the end entries, not an extrapolation.
    /// </summary>
    public static TheoryData<float[], float, float> Ramps => new()
    {
        { [0.5f], 0f, 0.5f },
        { [0.5f], 1f, 0.5f },
        { [0f, 1f], 0.5f, 0.5f },
        { [0f, 1f], 0.25f, 0.25f },
        { [0f, 1f, 0f], 0.5f, 1f },
        { [0f, 1f, 0f], 0.75f, 0.5f },
        { [0f, 1f], 1.5f, 1f },
        { [0f, 1f], -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void A_ramp_reads_between_its_two_nearest_entries_and_holds_its_ends(float[] ramp, float t, float expected)
        => Assert.Equal(expected, Ostrel.ramp(ramp, t), 4);

    [Fact]
    public void Colour_ramps_blend_channel_by_channel()
    {
        // Alpha is blended like the other channels: halfway between 1 and 0 it is 0.5.
        Color c = Ostrel.ramp([new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 0f)], 0.5f);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), c);
    }

    [Fact]
    public void One_sample_builds_no_mesh_two_build_four_vertices_and_two_triangles()
    {
        // Two steps leave one raw sample, and a single sample spans no area, so the mesh must be
        // empty.
        at(Vector3.Zero, 0f);
        at(new Vector3(1f, 0f, 0f), 0.1f);
        Assert.Single(_ribbon.points);
        Assert.Equal(0, _ribbon.TrailMesh.VertexCount);

        at(new Vector3(2f, 0f, 0f), 0.2f);
        Assert.Equal(2, _ribbon.points.Count);
        // The smoothed line holds both raw samples plus the subdivisions put between them. Each
        // smoothed sample gives a base and a tip vertex, and each gap between neighbours gives two
        // triangles, or six indices. With c = 2 that is 4 vertices and 6 indices.
        Assert.Equal(1 + _ribbon.subdivisions + 1, _ribbon.smoothedPoints.Count);
        int c = _ribbon.smoothedPoints.Count;
        Assert.Equal(2 * c, _ribbon.TrailMesh.VertexCount);
        Assert.Equal(6 * (c - 1), _ribbon.TrailMesh.IndexCount);
    }

    [Fact]
    public void A_straight_path_adds_no_sample_until_it_has_gone_the_longest_step()
    {
        float now = 0f;
        for (int i = 0; i <= 3; i++)
        {
            at(new Vector3(i, 0f, 0f), now += 0.01f);
        }
        Assert.Equal(3, _ribbon.points.Count);
        // Going 9.9 units past x = 3 adds nothing; the newest sample just slides along to 12.9.
        // Going 10.1 units past it adds the fourth sample, so the longest step lies between the
        // two.
        at(new Vector3(3f + 9.9f, 0f, 0f), now += 0.01f);
        Assert.Equal(3, _ribbon.points.Count);
        Assert.Equal(12.9f, _ribbon.points[^1].basePosition.X, 3);
        at(new Vector3(3f + 10.1f, 0f, 0f), now += 0.01f);
        Assert.Equal(4, _ribbon.points.Count);

        // A turn: the newest sample follows it first, and the bend it makes then asks for a new one.
        at(new Vector3(13.1f, 0f, 2f), now += 0.01f);
        Assert.Equal(4, _ribbon.points.Count);
        // The position is the same as in the step before, so the fifth sample comes from the bend
        // alone and not from any distance covered.
        at(new Vector3(13.1f, 0f, 2f), now += 0.01f);
        Assert.Equal(5, _ribbon.points.Count);
    }

    [Fact]
    public void Samples_fade_out_after_their_life_and_a_cleared_ribbon_starts_afresh()
    {
        // With a life of 1, the sample made at time 0 is still there at age 1 and gone at 1.001,
        // so the limit itself counts as alive. The sample from 0.5 is the one left.
        _ribbon._lifeTime = 1f;
        at(Vector3.Zero, 0f);
        at(new Vector3(1f, 0f, 0f), 0f);
        at(new Vector3(2f, 0f, 0f), 0.5f);
        at(new Vector3(2f, 0f, 0f), 1f);
        Assert.Equal(2, _ribbon.points.Count);
        at(new Vector3(2f, 0f, 0f), 1.001f);
        Assert.Single(_ribbon.points);

        _ribbon.clear();
        Assert.Empty(_ribbon.points);
        Assert.Equal(0, _ribbon.TrailMesh.VertexCount);
        // Emit is set outright so that the next step may sample, whatever clear did to the flag.
        // The one sample at x = 5 shows that no stretch is drawn from the old place to the new.
        _ribbon.Emit = true;
        at(new Vector3(5f, 0f, 0f), 2f);
        Assert.Single(_ribbon.points);
        Assert.Equal(5f, _ribbon.points[0].basePosition.X, 3);
    }

    [Fact]
    public void Without_a_colour_ramp_a_sample_fades_from_white_to_clear_and_widths_widen_both_ends()
    {
        _ribbon._lifeTime = 1f;
        // One entry means the same width along the whole ribbon. The base is at Y = 0 and the tip
        // at Y = 1, and a width of 1 moves each end out by half of it, to -0.5 and 1.5.
        _ribbon._sizes = [1f];
        at(Vector3.Zero, 0f);
        at(new Vector3(1f, 0f, 0f), 0f);
        at(new Vector3(2f, 0f, 0f), 0.5f);
        // Colours run from the oldest sample to the newest. At time 0.5 the oldest is halfway
        // through its life of 1, so its alpha is 0.5, while the newest has age 0 and alpha 1.
        ReadOnlySpan<Color> colors = _ribbon.TrailMesh.Colors;
        Assert.Equal(0.5f, colors[0].A, 3);
        Assert.Equal(1f, colors[^1].A, 3);
        ReadOnlySpan<Vector3> v = _ribbon.TrailMesh.Positions;
        Assert.Equal(-0.5f, v[0].Y, 3);
        Assert.Equal(1.5f, v[1].Y, 3);
    }

    /// <summary>
    /// None takes slot 0, so the other trails are shifted up by one. Index 24 is the last slot of
    /// the 25 templates that HeroTrailTests counts.
    /// </summary>
    [Theory]
    [InlineData(CharmTrailType.None, 0)]
    [InlineData(CharmTrailType.Unicorn, 1)]
    [InlineData(CharmTrailType.Colors, 24)]
    public void A_trail_charm_takes_the_template_one_past_its_value(CharmTrailType trail, int index)
        => Assert.Equal(index, SwordAnimator.trailIndex(trail));

    /// <summary>
    /// Two thresholds keep the ribbon from flickering when the spin hovers around one speed. At 3,
    /// between hide 2 and show 4, the earlier state stands; a spin equal to the hide speed already
    /// switches it off.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f, 2f, false, true)]
    [InlineData(3f, 4f, 2f, true, true)]
    [InlineData(3f, 4f, 2f, false, false)]
    [InlineData(2f, 4f, 2f, true, false)]
    public void The_ribbon_shows_above_the_show_speed_hides_at_the_hide_speed_and_keeps_its_state_between(float spin, float show, float hide, bool before, bool after)
        => Assert.Equal(after, SwordAnimator.trailEmit(before, spin, show, hide));

    [Fact]
    public void The_face_and_the_blade_follow_the_length()
    {
        // The face shrinks as the blade grows: 0.85 at the shortest length, 1.2, and 0.75 at the
        // longest, 7.
        Assert.Equal(0.85f, SwordAnimator.faceScale(1.2f, 1.2f, 7f), 4);
        Assert.Equal(0.75f, SwordAnimator.faceScale(7f, 1.2f, 7f), 4);
        Assert.Equal(1f, SwordAnimator.blockFactor(1.35f), 4);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_swing_cut_short_fades_out_and_every_frame_shows_only_the_samples_left(float turnPerFrame)
    {
        const float dt = 1f / 60f;
        float now = 0f;
        var stale = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            // Forty frames of turning, then the blade stops dead and the ribbon stops emitting.
            float angle = MathF.Min(frame, 40) * turnPerFrame;
            // The base runs on a circle of radius 0.5 and the tip on one of radius 3. The rows
            // cover a total turn from 0.8 radians (40 * 0.02) to 10 radians (40 * 0.25), which is
            // more than a full circle.
            var along = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            _ribbon.Transform.Position = along * 0.5f;
            _base.Position = along * 0.5f;
            _tip.Position = along * 3f;
            _ribbon.Emit = frame < 40;
            _ribbon.step(now += dt, dt);
            int left = _ribbon.smoothedPoints.Count;
            int drawn = _ribbon.TrailMesh.VertexCount;
            // One sample or none must draw nothing, and more must draw two vertices each.
            // Mismatches are collected rather than asserted at once, so a failure lists every bad
            // frame.
            if (drawn != (left > 1 ? 2 * left : 0))
            {
                stale.Add($"frame {frame}: {drawn} vertices for {left} samples");
            }
        }
        // Before, the last stretch stayed on screen unchanged until the newest raw sample was old enough to go.
        Assert.Empty(stale);
        Assert.Equal(0, _ribbon.TrailMesh.VertexCount);
    }

    [Fact]
    public void A_ribbon_switched_off_or_taken_out_of_the_scene_leaves_nothing_drawn_and_starts_afresh()
    {
        at(Vector3.Zero, 0f);
        at(new Vector3(1f, 0f, 0f), 0.05f);
        at(new Vector3(2f, 0f, 1f), 0.1f);
        Assert.True(_ribbon.TrailMesh.VertexCount > 0);

        // Switching the object off must empty the mesh at once, as no step runs before the check.
        // The same holds for Use below.
        _ribbon.SceneObject.SetActive(false);
        Assert.Equal(0, _ribbon.TrailMesh.VertexCount);
        _ribbon.SceneObject.SetActive(true);
        // A single sample after switching on again proves that the old ones are gone; otherwise a
        // band would stretch from the old place to x = 5.
        at(new Vector3(5f, 0f, 0f), 0.15f);
        Assert.Single(_ribbon.points);

        at(new Vector3(6f, 0f, 0f), 0.2f);
        Assert.True(_ribbon.TrailMesh.VertexCount > 0);
        _ribbon.Use = false;
        Assert.Equal(0, _ribbon.TrailMesh.VertexCount);
        Assert.Empty(_ribbon.points);
    }
}

/// <summary>The trail the hero's blade wears, from the save.</summary>
public sealed class HeroTrailTests
{
    [Fact]
    public void The_blade_wears_the_saved_trail_and_an_unknown_one_wears_the_plain_trail_with_one_log_line()
    {
        using var level = new HeroLevel();
        SwordAnimator a = level.sword.animator!;
        Assert.Equal(25, a.swordTrailsTemplates.Length);
        Assert.Equal("TrailNone", a.currentTrail!.SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim());

        // Changing the save alone does not change the blade: reset is what reads the equipped
        // trail and builds its ribbon.
        DataManager.data!.unlockCharm(CharmTrailType.Ocean);
        DataManager.data.setCharm(CharmTrailType.Ocean);
        a.reset();
        Assert.Equal(CharmTrailType.Ocean, a.currentTrailType);
        Assert.StartsWith("TrailOcean", a.currentTrail!.SceneObject.Name, StringComparison.Ordinal);
        // The display must hold the very mesh of the new ribbon, because a mesh kept from the
        // earlier trail would no longer follow the blade.
        Assert.Same(a.currentTrail.TrailMesh, PlayerSpawner.Instance!.trailDisplay!.mesh);

        // The field is written directly to get a value with no template: 77 + 1 = 78 is past the
        // 25 slots. The log check covers the whole level, so the earlier resets must not have
        // logged under this tag either.
        DataManager.data.equippedTrail = (CharmTrailType)77;
        a.reset();
        Assert.Equal(CharmTrailType.None, a.currentTrailType);
        Assert.Single(level.log.Entries, e => e.Tag == "Trails");
    }

    [Fact]
    public void The_mirror_loop_stops_without_being_thrown_away_and_plays_again()
    {
        using var level = new HeroLevel();
        // The test host plays no sound content; this test needs the loop's item, made here and now (no background work).
        Engine.Audio.AudioContent.Load(System.IO.Path.Combine(level.world.Module<Engine.Content.ContentManager>().Root!, "Audio"), level.world.Module<Engine.Audio.AudioSystem>(), level.world.Module<Engine.Audio.AudioToolkit>());
        SaveState save = DataManager.data!;
        save.unlockCharm(CharmPassiveType.Mirror);
        save.setCharm(CharmPassiveType.Mirror, 0);
        save.refreshPassives();
        Assert.True(save.hasPassive(CharmPassiveType.Mirror), "no mirror");
        SwordAnimator a = level.sword.animator!;
        // The passive has to be in the save and refreshed before reset, which is when the animator
        // starts the loop for it.
        a.reset();
        Engine.Audio.SoundHandle loop = a.reflectSound!;
        Assert.False(loop.IsReleased);

        // Removing the effect must keep the handle alive, since setting it again resumes this same
        // handle instead of making another.
        a.removeReflectSwordEffect();
        Assert.Same(loop, a.reflectSound);
        Assert.False(loop.IsReleased);
        a.setReflectSwordEffect();
        Assert.Same(loop, a.reflectSound);
        Assert.False(loop.IsPaused);
    }

    [Fact]
    public void A_hidden_blade_draws_no_ribbon_however_fast_it_turns_and_the_ribbon_comes_back_with_the_blade()
    {
        using var level = new HeroLevel();
        SwordAnimator a = level.sword.animator!;
        Ostrel ribbon = a.currentTrail!;
        level.hold(Engine.Input.Key.Right);
        Assert.True(level.host.RunUntil(() => ribbon.Emit && ribbon.TrailMesh.VertexCount > 0, 120), "the turning blade drew no ribbon");

        a.hide();
        // The key stays held while the blade is hidden, so the level is still asked to turn it.
        // Keeping the largest count over 60 frames makes a ribbon that shows for just one frame
        // fail the test.
        int drawn = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            level.host.Step(1);
            drawn = Math.Max(drawn, ribbon.TrailMesh.VertexCount);
        }
        Assert.Equal(0, drawn);
        Assert.False(ribbon.Emit);

        a.show();
        Assert.True(level.host.RunUntil(() => ribbon.TrailMesh.VertexCount > 0, 120), "the ribbon did not come back with the blade");
        level.releaseAll();
    }
}

