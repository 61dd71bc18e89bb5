/*
 * Runs moving platforms on a HazardBench and compares where they stand, whether their fire burns
 * and which one was drawn with times worked out by hand. The tests build a bench of their own,
 * make platforms through the mover helper and advance the clock with bench.run. Within a test the
 * clock runs on from one check to the next, so a changed duration or rest shifts the later checks
 * as well. The controller test has several platforms under one parent and logs finished sequences
 * through sequenceCompleted.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The moving platforms, their random controller and the fire places they carry.</summary>
public sealed class MoverTests
{
    private static MoveVerticalPuzzle mover(HazardBench bench, string name, Vector3 at, Transform? parent = null, Action<MoveVerticalPuzzle>? set = null)
    {
        SceneObject o = bench.obj(name, at, parent);
        // The object stays off until set has run, so the component first goes live with its fields
        // filled in.
        o.SetActive(false);
        MoveVerticalPuzzle m = o.AddComponent<MoveVerticalPuzzle>();
        m.easeType = Ease.Linear;
        m.movementDuration = 1f;
        m.distanceToMove = 3f;
        set?.Invoke(m);
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// Flames and hitbox are children of the fire place, which is a child of the given parent, so
    /// the whole set travels with a moving platform.
    /// </summary>
    private static FirePlace firePlace(HazardBench bench, Transform parent)
    {
        SceneObject o = bench.obj("FirePlace", parent.Position, parent);
        o.SetActive(false);
        FirePlace f = o.AddComponent<FirePlace>();
        f.flames = bench.obj("Flames", parent.Position, o.Transform);
        f.hitbox = bench.obj("Hitbox", parent.Position, o.Transform);
        o.SetActive(true);
        return f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mover_goes_3_in_1_s_rests_goes_back_rests_and_its_flames_burn_from_its_first_rise(bool firstDown)
    {
        using var bench = new HazardBench();
        // Multiplying a height by sign makes the way out positive for both cases, so one range
        // serves a rising and a sinking first move.
        float sign = firstDown ? -1f : 1f;
        FirePlace? fire = null;
        // The callback runs inside mover, so fire is filled by the time the call returns; the
        // later checks rely on that.
        MoveVerticalPuzzle m = mover(bench, "Pillar", Vector3.Zero, set: p =>
        {
            p.isFirstMoveDown = firstDown;
            p.isLoop = true;
            p.cooldownAfterFirstMove = 0.5f;
            p.cooldownAfterSecondMove = 1f;
            fire = firePlace(bench, p.transform);
            p.firePlace = fire;
        });
        bench.run(1);

        // The first move: 3 away in 1 s, then a rest of 0.5 s there; lit only when that move is a rise.
        bench.run(HazardBench.frames(1.2f));
        Assert.Equal(3f * sign, m.transform.LocalPosition.Y, 2);
        Assert.Equal(!firstDown, fire!.isBurning);

        // The second move back to the start in 1 s, then a rest of 1 s; a sinking-first mover lit itself as it rose.
        bench.run(HazardBench.frames(1.5f));
        // This is 2.7 s in: the way back ran from 1.5 to 2.5 s and the rest lasts until 3.5 s.
        Assert.Equal(0f, m.transform.LocalPosition.Y, 2);
        Assert.True(fire.isBurning);
        bench.run(HazardBench.frames(1.5f));
        // At 4.2 s the next first move, begun at 3.5 s, is 0.7 s old and about 2.1 of its 3 units
        // out.
        Assert.InRange(m.transform.LocalPosition.Y * sign, 0.5f, 2.9f);

        // A reset that catches it burning: back at the start, the flames put out (a rising-first mover lights
        // them again as its first move starts at once), and the rhythm from the top.
        Assert.True(fire.isBurning);
        bench.manager.reset();
        Assert.Equal(Vector3.Zero, m.transform.Position);
        Assert.Equal(!firstDown, fire.isBurning);
        Assert.Equal(!firstDown, m.isRising);
        bench.run(HazardBench.frames(0.5f));
        // Half of a 1 s linear move over 3 units is 1.5, the middle of the range.
        Assert.InRange(m.transform.LocalPosition.Y * sign, 1f, 2f);
        Assert.Equal(!firstDown, fire.isBurning);
    }

    [Fact]
    public void A_path_of_a_3_4_5_triangle_at_speed_1_takes_3_4_and_5_s_per_leg_in_the_order_of_its_points()
    {
        using var bench = new HazardBench();
        Transform[] points =
        [
            bench.obj("P0", new Vector3(0, 0, 0)).Transform,
            bench.obj("P1", new Vector3(3, 0, 0)).Transform,
            bench.obj("P2", new Vector3(3, 0, 4)).Transform,
        ];
        // A time belongs to the leg that arrives at the point of the same index: 5 s from P2 back
        // to P0, 3 s to P1, 4 s to P2. A speed of 0 gives zeros.
        Assert.Equal([5f, 3f, 4f], MoveVerticalPuzzle.legTimes(points, 1f));
        Assert.Equal([0f, 0f, 0f], MoveVerticalPuzzle.legTimes(points, 0f));

        MoveVerticalPuzzle m = mover(bench, "Raft", Vector3.Zero, set: p =>
        {
            p.hasPath = true;
            p.isLoop = true;
            p.pathPoints = points;
            p.movementVelocity = 1f;
        });
        bench.run(1);
        // The raft already stands on P0, so the first wait is the leg to P1; the three waits of 3,
        // 4 and 5 s make one full lap.
        bench.run(HazardBench.frames(3f));
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), m.transform.Position) < 0.05f);
        bench.run(HazardBench.frames(4f));
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), m.transform.Position) < 0.05f);
        bench.run(HazardBench.frames(5f));
        Assert.True(Vector3.Distance(Vector3.Zero, m.transform.Position) < 0.05f);
    }

    [Fact]
    public void A_path_mover_with_no_speed_stands_still_and_the_content_check_names_it()
    {
        using var bench = new HazardBench();
        MoveVerticalPuzzle m = mover(bench, "Stuck", Vector3.Zero, set: p =>
        {
            p.hasPath = true;
            p.isLoop = true;
            // The points lie 1 unit apart, so the path has a length and the speed alone is
            // lacking.
            p.pathPoints = [bench.obj("A", Vector3.Zero).Transform, bench.obj("B", Vector3.UnitX).Transform];
        });
        bench.run(HazardBench.frames(2f));
        Assert.False(m.pathUsable);
        Assert.Equal(Vector3.Zero, m.transform.Position);

        var errors = new List<string>();
        new MoverTimingCheck().CheckLoaded("Scenes/Test/Room.scene.json", m, errors);
        string error = Assert.Single(errors);
        Assert.Contains("Scenes/Test/Room.scene.json", error);
        Assert.Contains("movementVelocity", error);
        m.movementVelocity = 2f;
        // CheckLoaded adds to the list it is given, so the old error must go before the second
        // call can be judged.
        errors.Clear();
        new MoverTimingCheck().CheckLoaded("Scenes/Test/Room.scene.json", m, errors);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_controller_moves_one_mover_at_a_time_never_the_same_twice_in_a_row_and_a_lone_one_again(int count)
    {
        using var bench = new HazardBench();
        SceneObject root = bench.obj("Controller", Vector3.Zero);
        root.SetActive(false);
        var movers = new List<MoveVerticalPuzzle>();
        for (int i = 0; i < count; i++)
        {
            // The parent is still off, so the movers wait for root.SetActive(true), by which time
            // the controller is in place.
            movers.Add(mover(bench, $"M{i}", new Vector3(i * 3, 0, 0), root.Transform, p => p.movementDuration = 0.2f));
        }
        MoveVerticalPuzzle_Controller c = root.AddComponent<MoveVerticalPuzzle_Controller>();
        root.SetActive(true);

        // Each finished sequence, in order; a respawn half way cuts one short and the controller draws again.
        var drawn = new List<MoveVerticalPuzzle>();
        foreach (MoveVerticalPuzzle m in movers)
        {
            m.sequenceCompleted += () => drawn.Add(m);
        }
        bench.run(HazardBench.frames(6f) + 5);
        // A sequence still under way has not reported itself, yet the reset is about to cut it
        // short. Logging it here lets the next draw be compared with it; the reference test keeps
        // a mover whose finished run is already last in the list from being logged twice.
        if (c.currentMoveVerticalPuzzleTaken is MoveVerticalPuzzle cut && !ReferenceEquals(drawn.LastOrDefault(), cut))
        {
            drawn.Add(cut);
        }
        bench.manager.reset();
        bench.run(HazardBench.frames(6f));
        if (count == 0)
        {
            Assert.Empty(drawn);
            return;
        }
        Assert.True(drawn.Count >= 4, $"only {drawn.Count} sequences in 12 s");
        // A lone mover has to follow itself, so repeats are ruled out only from two movers up.
        if (count > 1)
        {
            for (int i = 1; i < drawn.Count; i++)
            {
                Assert.NotSame(drawn[i - 1], drawn[i]);
            }
        }
        Assert.All(drawn, d => Assert.Contains(d, movers));
    }
}
