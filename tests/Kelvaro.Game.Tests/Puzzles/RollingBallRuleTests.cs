/*
 * Checks the rolling ball's rules one at a time: which way a push sends it, which bounces count,
 * when its fuse goes off, which hits it takes, and when it stops or ends. Most tests build a
 * Bench, change the ball through takeDamage, registerBounce, registerReflection or setTarget, step
 * frames where time matters, and then read the ball's counters and flags. The Bench runs one frame
 * in its constructor, so a fuse lit from the start has already burned for one frame when the test
 * takes over. The snapping and splash rules are static functions and are tested without a world.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Tests.Core;
using Kind = Kelvaro.Game.Puzzles.RollingBallData.CollidableOjects;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The ball's rules given as numbers, on a bare ball in an empty world (no ground, no gravity).</summary>
public sealed class RollingBallRuleTests
{
    /// <summary>A ball on the managed loop with its own data, floating where it is put.</summary>
    private sealed class Bench : IDisposable
    {
        /// <summary>
        /// The BehaviorManager is made before the ball, which runs on its loop. The data is set
        /// before the only RunFrame here, so a fuse that starts lit already burns during that
        /// frame; moving either step changes the frame counts the fuse tests expect.
        /// </summary>
        public Bench(RollingBallData data, double frameStep = 1.0 / 60.0)
        {
            game = new GameWorld(frameStep, withMainScene: false);
            game.world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
            SceneObject o = game.world.CreateObject("Ball");
            o.Tag = StringHelper.obstacle;
            // Without this the ball would fall while frames run and, in a long enough test, reach
            // the height at which it ends.
            o.AddComponent<Rigidbody>().UseGravity = false;
            o.AddComponent<SphereCollider>();
            ball = o.AddComponent<RollingBall>();
            ball.setData(data, null);
            hitter = game.world.CreateObject("Hitter");
            game.world.RunFrame();
        }

        public GameWorld game { get; }

        public RollingBall ball { get; }

        /// <summary>Something that is neither the sword nor a ball, to push with.</summary>
        public SceneObject hitter { get; }

        /// <summary>
        /// Hits the ball at a point 5 units to its +z side. That is the far side from where a
        /// hitter facing +z would strike, so the rule for hits from behind stays out of it and the
        /// ball takes the direction passed in. The result is takeDamage's own: whether the hit was
        /// taken.
        /// </summary>
        public bool push(Vector3 direction, DamageEffect effect = DamageEffect.Sword, SceneObject? owner = null, Type? ownerType = null)
            => ball.takeDamage(owner ?? hitter, ownerType, ball.transform.Position + new Vector3(0f, 0f, 5f), direction, 0, effect, out _);

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// Atan2 with x first gives 0 on +z and grows toward +x. Adding 360 before the remainder brings
    /// negative angles into 0 to 360: (-1, 0, 0) gives -90 and so 270.
    /// </summary>
    private static float degrees(Vector3 d) => ((MathF.Atan2(d.X, d.Z) * 180f / MathF.PI) + 360f) % 360f;

    // Angles from +z toward +x. An odd fan keeps its own directions (3 gives 0, 120, 240), the nearest wins and the
    // first of two equally near ones wins.
    [Theory]
    [InlineData(4, 0f, 10f, 0f)]
    [InlineData(4, 0f, 80f, 90f)]
    [InlineData(4, 0f, 200f, 180f)]
    [InlineData(4, 0f, 300f, 270f)]
    [InlineData(4, 0f, 45f, 0f)]
    [InlineData(4, 45f, 10f, 45f)]
    [InlineData(4, 45f, 0f, 45f)]
    [InlineData(3, 0f, 50f, 0f)]
    [InlineData(3, 0f, 70f, 120f)]
    [InlineData(3, 0f, 175f, 120f)]
    [InlineData(3, 0f, 200f, 240f)]
    [InlineData(3, 0f, 330f, 0f)]
    [InlineData(3, 60f, 0f, 60f)]
    [InlineData(2, 90f, 190f, 270f)]
    [InlineData(2, 90f, 170f, 90f)]
    [InlineData(1, 0f, 179f, 0f)]
    [InlineData(-1, 0f, 33f, 33f)]
    public void A_push_snaps_to_the_nearest_allowed_direction(int count, float baseDegrees, float pushDegrees, float expected)
    {
        // The push is 3 long on the ground plane and 2 high, so the checks below also prove that
        // snap drops the height and returns a unit vector. For a tie, take 3 directions from 60:
        // they are 60, 180 and 300, a push at 0 is 60 away from both 60 and 300, and the first one
        // wins. A count of -1 keeps the push's own angle.
        float t = pushDegrees * MathF.PI / 180f;
        Vector3 snapped = RollingBall.snap(new Vector3(MathF.Sin(t) * 3f, 2f, MathF.Cos(t) * 3f), count, baseDegrees);
        Assert.Equal(0f, snapped.Y);
        Assert.Equal(1f, snapped.Length(), 4);
        // Compares around the circle: a result of 359.999 against an expected 0 is off by 359.999
        // one way but only 0.001 the other, and the smaller one counts.
        float off = MathF.Abs(degrees(snapped) - expected) % 360f;
        Assert.True(MathF.Min(off, 360f - off) < 0.01f, $"{count} directions from {baseDegrees}: a push at {pushDegrees} rolls at {degrees(snapped)}, not {expected}");
    }

    /// <summary>
    /// A count of 0 or -2 allows no direction; only -1 among the tested negatives means free
    /// rolling. With -1 and a push straight up nothing is left once the height is dropped, and a
    /// push of 1e-6 is too short to have a direction, so these give zero too instead of a
    /// normalized near-nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(-2, 1f, 0f)]
    [InlineData(4, 0f, 0f)]
    [InlineData(-1, 0f, 1f)]
    [InlineData(4, 1e-6f, 0f)]
    public void No_direction_or_no_allowed_direction_leaves_the_ball_none(int count, float x, float y)
        => Assert.Equal(Vector3.Zero, RollingBall.snap(new Vector3(x, y, 0f), count, 0f));

    // Bits, not equality: 3 counts obstacles and the sword, 0 counts nothing, -1 everything.
    [Theory]
    [InlineData(Kind.All, Kind.DefaultObjects, true)]
    [InlineData(Kind.All, Kind.Sword, true)]
    [InlineData(Kind.All, Kind.RollingBall, true)]
    [InlineData(Kind.None, Kind.DefaultObjects, false)]
    [InlineData(Kind.None, Kind.Sword, false)]
    [InlineData(Kind.DefaultObjects | Kind.Sword, Kind.DefaultObjects, true)]
    [InlineData(Kind.DefaultObjects | Kind.Sword, Kind.Sword, true)]
    [InlineData(Kind.DefaultObjects | Kind.Sword, Kind.RollingBall, false)]
    [InlineData(Kind.RollingBall, Kind.RollingBall, true)]
    [InlineData(Kind.RollingBall, Kind.Sword, false)]
    [InlineData(Kind.Sword, Kind.DefaultObjects, false)]
    public void A_lit_ball_counts_a_bounce_only_of_a_kind_its_data_names(Kind mask, Kind kind, bool counts)
    {
        // A limit of 2 separates counting from exploding: the first counted bounce only raises the
        // counter to 1, the second reaches the limit and sets off the blast. A kind outside the
        // mask leaves both numbers at 0.
        using var bench = new Bench(new RollingBallData { objectsThatRegisterBounce = mask, bouncesUntilExplode = 2, startWithLitFuse = true });
        bench.ball.registerBounce(kind);
        Assert.Equal(counts ? 1 : 0, bench.ball.bouncesCounter);
        bench.ball.registerBounce(kind);
        Assert.Equal(counts ? 1 : 0, bench.ball.explosionCount);
    }

    [Fact]
    public void Bounces_count_only_with_a_lit_fuse_and_a_limit()
    {
        // With a limit of 1 a single counted bounce would explode the ball, so an explosion count
        // of 0 can only come from the unlit fuse.
        using (var unlit = new Bench(new RollingBallData { objectsThatRegisterBounce = Kind.All, bouncesUntilExplode = 1 }))
        {
            unlit.ball.registerBounce(Kind.DefaultObjects);
            Assert.Equal(0, unlit.ball.explosionCount);
        }
        // Here the fuse is lit and the kind matches, so the limit of -1 alone keeps the bounce
        // from counting; the counter itself stays at 0, not just the explosion.
        using var noLimit = new Bench(new RollingBallData { objectsThatRegisterBounce = Kind.All, bouncesUntilExplode = -1, startWithLitFuse = true });
        noLimit.ball.registerBounce(Kind.DefaultObjects);
        Assert.Equal(0, noLimit.ball.bouncesCounter);
    }

    // The fuse burns on frame time, at rest too, and the blast comes on the frame its time is reached.
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.99f, 60)]
    [InlineData(1.01f, 61)]
    [InlineData(0f, -1)]
    [InlineData(-1f, -1)]
    public void A_lit_fuse_goes_off_after_its_time(float fuseTime, int frames)
    {
        // At 60 frames a second 0.99 s is 59.4 frames, so the blast falls on frame 60, and 1.01 s
        // is 60.6 frames, so it falls on 61. A time of 0 or below never goes off, even with the
        // fuse lit.
        using var bench = new Bench(new RollingBallData { explosionFuseTime = fuseTime, startWithLitFuse = true });
        int exploded = -1;
        // Ninety frames are 1.5 s, well past the longest fuse tested, so a value still at -1 after
        // the loop means the ball never exploded.
        for (int frame = 1; frame <= 90 && exploded < 0; frame++)
        {
            bench.game.world.RunFrame();
            if (bench.ball.explosionCount > 0)
            {
                exploded = frame;
            }
        }
        // The fuse was lit before the bench's own first frame, which burns too; a frame late or early is a changed rule.
        Assert.Equal(frames, exploded < 0 ? -1 : exploded + 1);
        Assert.False(bench.ball.isActive);
    }

    /// <summary>
    /// A sixtieth of a second has no exact binary form, while 0.25 and 0.5 do. With these numbers
    /// the sum equals the fuse time exactly, so a test for "greater than" in place of "reached"
    /// would show up as a blast one frame late.
    /// </summary>
    [Fact]
    public void A_fuse_goes_off_on_the_frame_its_time_is_reached_not_after()
    {
        // Quarter-second frames add up exactly: the bench's own frame and one more make the half second.
        using var bench = new Bench(new RollingBallData { explosionFuseTime = 0.5f, startWithLitFuse = true }, frameStep: 0.25);
        Assert.Equal(0, bench.ball.explosionCount);
        bench.game.world.RunFrame();
        Assert.Equal(1, bench.ball.explosionCount);
    }

    [Fact]
    public void A_goal_made_after_the_level_start_holds_no_ball_until_one_comes()
    {
        using var game = new GameWorld(withMainScene: false);
        SceneObject o = game.world.CreateObject("Late goal");
        o.AddComponent<BoxCollider>().IsTrigger = true;
        RollingBallGoal goal = o.AddComponent<RollingBallGoal>();
        // Gives the new goal a frame of its own with no ball in the world; its counter must still
        // be 0 and the goal not done.
        game.world.RunFrame();
        Assert.Equal(0, goal.ballCounter);
        Assert.False(goal.isDone);
    }

    // A hit from behind within the angle sends the ball along the hitter's forward, whatever the hit's own direction.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(34f, true)]
    [InlineData(36f, false)]
    [InlineData(90f, false)]
    public void A_hit_from_nearly_behind_rolls_along_the_hitters_forward(float offDegrees, bool forward)
    {
        // The hit's own direction is +x and the hitter faces +z, so the resulting direction tells
        // which of the two was used. The 34 and 36 degree cases enclose the limit between them.
        // Past it the hit is still taken and the ball still rolls, only along +x.
        using var bench = new Bench(new RollingBallData());
        bench.hitter.Transform.Forward = Vector3.UnitZ;
        float t = offDegrees * MathF.PI / 180f;
        // The hit lands on the hitter's side of the ball (behind it, seen along +z), turned by the angle.
        Vector3 hitPoint = bench.ball.transform.Position + new Vector3(MathF.Sin(t), 0f, -MathF.Cos(t));
        Assert.True(bench.ball.takeDamage(bench.hitter, null, hitPoint, Vector3.UnitX, 0, DamageEffect.Sword, out _));
        Assert.Equal(forward ? Vector3.UnitZ : Vector3.UnitX, bench.ball.direction);
        Assert.True(bench.ball.isActive);
    }

    /// <summary>
    /// Refused hits return false and leave the ball at rest and unlit. Of the hits that are taken,
    /// only the two burning kinds light the fuse; an explosion pushes the ball but does not.
    /// </summary>
    [Theory]
    [InlineData(DamageEffect.Enemy, false, false)]
    [InlineData(DamageEffect.Projectil, false, false)]
    [InlineData(DamageEffect.LavaBallLiquid, false, false)]
    [InlineData(DamageEffect.Sword, true, false)]
    [InlineData(DamageEffect.Explosion, true, false)]
    [InlineData(DamageEffect.Fire, true, true)]
    [InlineData(DamageEffect.RollingBallOnFire, true, true)]
    public void Enemy_projectile_and_lava_hits_are_refused_and_fire_lights_the_fuse(DamageEffect effect, bool taken, bool lit)
    {
        using var bench = new Bench(new RollingBallData());
        Assert.Equal(taken, bench.push(Vector3.UnitX, effect));
        Assert.Equal(taken, bench.ball.isActive);
        Assert.Equal(lit, bench.ball.isFuseActive);
        // The ball's own effect follows its fuse, so a lit ball passes on a burning hit and an
        // unlit one a plain rolling hit.
        Assert.Equal(lit ? DamageEffect.RollingBallOnFire : DamageEffect.RollingBall, bench.ball.effect);
    }

    [Fact]
    public void A_fire_barrier_only_lights_the_ball()
    {
        using var bench = new Bench(new RollingBallData());
        // The tag makes the difference: the same fire hit from an untagged hitter also sets the
        // ball rolling. The hit still counts as taken, so a true result does not prove that the
        // ball moved.
        bench.hitter.Tag = StringHelper.fireBarrier;
        Assert.True(bench.push(Vector3.UnitX, DamageEffect.Fire));
        Assert.True(bench.ball.isFuseActive);
        Assert.False(bench.ball.isActive);
    }

    [Fact]
    public void A_second_push_by_the_same_ball_within_the_cooldown_neither_moves_nor_lights_it()
    {
        using var bench = new Bench(new RollingBallData());
        SceneObject other = bench.game.world.CreateObject("Other ball");
        Assert.True(bench.push(Vector3.UnitX, DamageEffect.RollingBall, other, typeof(RollingBall)));
        Assert.Equal(Vector3.UnitX, bench.ball.direction);
        // Six frames are 0.1 s, half the cooldown. The second push comes from another direction
        // and on fire, so either effect would be seen if it got through; takeDamage returns true
        // all the same.
        bench.game.world.RunFrames(6);
        Assert.True(bench.push(-Vector3.UnitZ, DamageEffect.RollingBallOnFire, other, typeof(RollingBall)));
        Assert.Equal(Vector3.UnitX, bench.ball.direction);
        Assert.False(bench.ball.isFuseActive);
        // Past the cooldown (0.2 s) the same ball pushes again.
        bench.game.world.RunFrames(12);
        // By now 18 frames, 0.3 s, have passed since the first push, and the same call both turns
        // the ball and lights it.
        Assert.True(bench.push(-Vector3.UnitZ, DamageEffect.RollingBallOnFire, other, typeof(RollingBall)));
        Assert.Equal(-Vector3.UnitZ, bench.ball.direction);
        Assert.True(bench.ball.isFuseActive);
    }

    [Theory]
    [InlineData(0.5f, -1, 0f, 30)]
    [InlineData(-1f, 2, 0f, -1)]
    [InlineData(0.25f, -1, 0.5f, 45)]
    public void A_ball_stops_on_its_countdown_over_its_slow_down(float countdown, int bouncesToStop, float slowDown, int stoppedAfter)
    {
        // The expected frames are countdown plus slow-down: 0.25 s and 0.5 s make 0.75 s, or 45
        // frames. In the case with a countdown of -1 the ball has only its bounce limit, and
        // nothing in this empty world can bounce it, so it must still roll after all 80 frames.
        using var bench = new Bench(new RollingBallData { countdownToStop = countdown, bouncesToStop = bouncesToStop, stopMovementDuration = slowDown });
        // The countdown starts with this push, not with the data, so the bench's own frame is not
        // added as it is for the fuse.
        bench.push(Vector3.UnitX);
        int stopped = -1;
        for (int frame = 1; frame <= 80 && stopped < 0; frame++)
        {
            bench.game.world.RunFrame();
            if (!bench.ball.isActive)
            {
                stopped = frame;
            }
        }
        // The slow-down runs on physics steps of 0.02 s, so its end falls within a frame of countdown plus duration.
        Assert.InRange(stopped, stoppedAfter < 0 ? -1 : stoppedAfter - 1, stoppedAfter < 0 ? -1 : stoppedAfter + 1);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    [InlineData(-1, -1)]
    public void A_ball_stops_after_its_number_of_reflections(int bouncesToStop, int stopsAt)
    {
        using var bench = new Bench(new RollingBallData { bouncesToStop = bouncesToStop });
        bench.push(Vector3.UnitX);
        int stopped = -1;
        for (int reflection = 1; reflection <= 3 && stopped < 0; reflection++)
        {
            // Reported by hand, as there is no wall to reflect from, and isActive is read at once
            // with no frame between. A limit of 2 stops the ball on the second reflection, 0
            // already on the first, and -1 on none of the three.
            bench.ball.registerReflection(bench.ball.transform.Position);
            if (!bench.ball.isActive)
            {
                stopped = reflection;
            }
        }
        Assert.Equal(stopsAt, stopped);
    }

    /// <summary>
    /// The area decides, not the sort of level: normal, boss, challenge and DLC scenes of A1 share
    /// one splash and those of A3 another. The A2 level, the hub and the value for no game scene
    /// give None.
    /// </summary>
    [Theory]
    [InlineData(SceneName.A1_L1, RollingBall.FallSplash.Grassland)]
    [InlineData(SceneName.A1_L4_Boss, RollingBall.FallSplash.Grassland)]
    [InlineData(SceneName.Challenges_Progression_A1, RollingBall.FallSplash.Grassland)]
    [InlineData(SceneName.DLC_One_A1, RollingBall.FallSplash.Grassland)]
    [InlineData(SceneName.A3_L2, RollingBall.FallSplash.Cavern)]
    [InlineData(SceneName.Challenges_A3, RollingBall.FallSplash.Cavern)]
    [InlineData(SceneName.DLC_One_A3, RollingBall.FallSplash.Cavern)]
    [InlineData(SceneName.A2_L1, RollingBall.FallSplash.None)]
    [InlineData(SceneName.HUB, RollingBall.FallSplash.None)]
    [InlineData(SceneData.noGameScene, RollingBall.FallSplash.None)]
    public void A_lost_ball_splashes_by_its_scenes_area(SceneName scene, RollingBall.FallSplash splash)
        => Assert.Equal(splash, RollingBall.splashOf(scene));

    [Fact]
    public void A_ball_that_falls_below_the_height_ends_and_a_goal_held_ball_ignores_pushes()
    {
        using var bench = new Bench(new RollingBallData());
        // The two heights used, -9.9 here and -10.1 below, enclose the limit. With gravity off the
        // ball stays where it is put, so the frames only give the height check time to run.
        bench.ball.transform.Position = new Vector3(0f, -9.9f, 0f);
        bench.game.world.RunFrames(2);
        Assert.True(bench.ball.SceneObject.ActiveSelf);
        SceneObject goalObject = bench.game.world.CreateObject("Goal");
        goalObject.AddComponent<BoxCollider>();
        RollingBallGoal goal = goalObject.AddComponent<RollingBallGoal>();
        bench.ball.setTarget(goal, goalObject.Transform);
        // A fire hit would both roll and light a free ball, so one refused push covers both
        // effects once the goal holds it.
        Assert.False(bench.push(Vector3.UnitX, DamageEffect.Fire));
        Assert.False(bench.ball.isFuseActive);
        // Being held by a goal does not exempt the ball from the height rule: it is still switched
        // off below the limit.
        bench.ball.transform.Position = new Vector3(0f, -10.1f, 0f);
        bench.game.world.RunFrames(2);
        Assert.False(bench.ball.SceneObject.ActiveSelf);
    }
}
