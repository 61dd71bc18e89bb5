/*
 * Checks when a turret fires and how far a laser reaches, with a DummyPuzzle as the lever that
 * switches either off. The turret and laser helpers fill the fields while the object is off and
 * then switch it on. The turret tests read the counters attacks and patternsFired after a set
 * number of frames, so a change to the cooldown or the wind-up moves their expected values. The
 * hum's position is tested directly through audioPoint, and once through getAudioPosition for the
 * case without a hero.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The turret's firing rhythm on its puzzle, and the laser's beam and hum.</summary>
public sealed class TurretTests
{
    private static Turret turret(HazardBench bench, DummyPuzzle? puzzle, float cooldown)
    {
        SceneObject o = bench.obj("Turret", Vector3.Zero);
        o.SetActive(false);
        Turret t = o.AddComponent<Turret>();
        t.cooldown = cooldown;
        t.puzzleObject = puzzle?.SceneObject;
        t.rangedBehavior = new RangedBehavior();
        // No wind-up by default, so an attack is counted in the first frame; the wind-up test sets
        // its own time later.
        t.windUpTime = 0f;
        o.SetActive(true);
        return t;
    }

    [Fact]
    public void A_turret_fires_every_cooldown_while_its_puzzle_is_undone_and_not_at_all_once_it_is_done()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        Turret t = turret(bench, lever, cooldown: 1f);
        bench.run(1);
        Assert.Equal(1, t.attacks);
        bench.run(HazardBench.frames(3f));
        // Further shots fall due at about 1, 2 and 3 s. The last lies on the edge of the wait, so
        // frame rounding decides between 3 and 4.
        Assert.InRange(t.attacks, 3, 4);

        lever.set(true);
        // The turret needs a frame to see the lever, so the count to compare with is taken only
        // after it.
        bench.run(1);
        Assert.False(t.isActive);
        int before = t.attacks;
        bench.run(HazardBench.frames(5f));
        Assert.Equal(before, t.attacks);

        // Undone: it fires again as soon as its cooldown is over.
        lever.set(false);
        // One cooldown and two frames of slack are the longest the turret may need to start again.
        bench.run(HazardBench.frames(1f) + 2);
        Assert.True(t.attacks > before);
    }

    [Fact]
    public void A_turret_waits_for_its_pattern_to_end_and_a_resumed_turret_starts_afresh()
    {
        using var bench = new HazardBench();
        Turret t = turret(bench, null, cooldown: 0.2f);
        // With no pattern set there is nothing to wait for, so the attack counts and is over
        // within the same frame.
        t.rangedBehavior = null;
        bench.run(1);
        Assert.Equal(1, t.attacks);
        Assert.False(t.isProcessingAttack);

        t.pause();
        Assert.False(t.SceneObject.ActiveSelf);
        t.resume();
        // Read before another frame runs: resume itself clears the count and the timer, which is
        // why the next frame fires at once.
        Assert.Equal(0, t.attacks);
        Assert.Equal(0f, t.waitTimer);
        bench.run(1);
        Assert.Equal(1, t.attacks);
    }

    [Fact]
    public void Without_an_animator_the_turret_shows_its_wind_up_before_each_pattern_and_a_puzzle_done_meanwhile_fires_nothing()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        Turret t = turret(bench, lever, cooldown: 1f);
        t.windUpTime = 0.6f;
        t.warning = bench.obj("WindUp", Vector3.Zero, t.transform);
        // The turret went live in the helper with a wind-up of 0, so it is reset to begin again
        // with the new time and warning object.
        t.reset();
        bench.run(1);
        Assert.True(t.warning.ActiveSelf);
        Assert.Equal(0, t.patternsFired);
        int fired = bench.framesUntil(() => t.patternsFired == 1, 100);
        // 0.6 s is 30 frames, of which one has already run.
        Assert.InRange(fired, HazardBench.frames(0.6f) - 1, HazardBench.frames(0.6f) + 1);
        Assert.False(t.warning.ActiveSelf);

        // The next wind-up comes after the cooldown; the puzzle is done while it shows: no pattern.
        Assert.True(bench.framesUntil(() => t.warning.ActiveSelf, 200) > 0);
        lever.set(true);
        // 2 s outlasts both the 0.6 s wind-up and the 1 s cooldown, so a pattern that was merely
        // late would be caught as well.
        bench.run(HazardBench.frames(2f));
        Assert.Equal(1, t.patternsFired);
        Assert.False(t.warning.ActiveSelf);
    }

    private static LaserTurret laser(HazardBench bench, DummyPuzzle? puzzle)
    {
        SceneObject o = bench.obj("Laser", Vector3.Zero);
        o.SetActive(false);
        LaserTurret l = o.AddComponent<LaserTurret>();
        // The beam model sits 0.5 ahead of the turret, and that offset is taken off its length in
        // the checks on LocalScale.Z.
        SceneObject beam = bench.obj("Beam", new Vector3(0, 1, 0.5f), o.Transform);
        l.laserModel = beam.Transform;
        l.audioTransform = bench.obj("Hum", Vector3.Zero, o.Transform).Transform;
        l.puzzleObject = puzzle?.SceneObject;
        l.maxDistance = 20f;
        l.collisionLayer = new LayerMask(1 << 0);
        l.playerLayer = new LayerMask(1 << 9);
        o.SetActive(true);
        return l;
    }

    [Fact]
    public void A_laser_beam_reaches_the_first_wall_less_its_models_offset_and_goes_out_while_its_puzzle_is_done()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        LaserTurret l = laser(bench, lever);
        bench.run(2);
        Assert.Equal(20f, l.beamLength, 3);
        // With nothing in the way the beam runs the full maxDistance, and the model starts 0.5
        // along it: 20 - 0.5 = 19.5.
        Assert.Equal(19.5f, l.laserModel!.LocalScale.Z, 3);

        // The wall is 1 deep around z = 3.5, so its near face is at 3 and the model is scaled to 3
        // - 0.5 = 2.5.
        bench.wall("Wall", new Vector3(0, 1, 3.5f), new Vector3(4, 4, 1));
        bench.run(2);
        Assert.Equal(3f, l.beamLength, 2);
        Assert.Equal(2.5f, l.laserModel.LocalScale.Z, 2);
        Assert.True(l.laserModel.SceneObject.ActiveSelf);
        Assert.Equal(DamageEffect.DestroyAttachable, l.effect);

        lever.set(true);
        bench.run(2);
        Assert.False(l.isActive);
        Assert.False(l.laserModel.SceneObject.ActiveSelf);
        Assert.False(l.loopSoundPlaying);
        lever.set(false);
        bench.run(2);
        Assert.True(l.laserModel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The share of the beam is found from x and z alone and held between its two ends, so z = 12
    /// gives the end and z = -3 the start. Height then follows that share: halfway along a beam
    /// rising from 1 to 3 it is 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3?> audioPoints => new()
    {
        // Beam from the origin 10 along +z at height 1; the hum sits at the point nearest the hero across the ground.
        { new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(3, 0, 4), new Vector3(0, 1, 4) },
        { new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(-2, 5, 12), new Vector3(0, 1, 10) },
        { new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(1, 0, -3), new Vector3(0, 1, 0) },
        { new Vector3(0, 1, 0), new Vector3(0, 3, 10), new Vector3(0, 0, 5), new Vector3(0, 2, 5) },
        // A beam with no length across the ground has no nearest point.
        { new Vector3(0, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 2), null },
        { new Vector3(0, 1, 0), new Vector3(0, 4, 0), new Vector3(2, 0, 2), null },
    };

    [Theory]
    [MemberData(nameof(audioPoints))]
    public void The_lasers_hum_sits_at_the_point_of_the_beam_nearest_the_hero(Vector3 a, Vector3 b, Vector3 hero, Vector3? expected)
    {
        Vector3? p = LaserTurret.audioPoint(a, b, hero);
        // Both must have a value or both lack one; rows that expect null are finished after this
        // check.
        Assert.Equal(expected.HasValue, p.HasValue);
        if (expected is Vector3 e)
        {
            Assert.True(Vector3.Distance(e, p!.Value) < 1e-4f, $"{p} is not {e}");
        }
    }

    [Fact]
    public void Without_a_living_hero_the_hum_sits_at_the_turret()
    {
        using var bench = new HazardBench();
        LaserTurret l = laser(bench, null);
        // The beam passed in lies at height 1 and the turret at the origin, so the answer cannot
        // be mistaken for a point on the beam.
        Assert.Equal(l.transform.Position, l.getAudioPosition(new Vector3(0, 1, 0), new Vector3(0, 1, 10)));
    }
}
