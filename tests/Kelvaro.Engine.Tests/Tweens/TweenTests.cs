/*
 * Drives tweens frame by frame through small worlds and checks where values stand at known times.
 * Each test except the pure easing one builds its own world, starts tweens through transform
 * methods or the world's tween manager, runs frames and then reads the moved value. A frame is 0.1
 * s, so expected numbers follow from frame count, delay and duration. The later transform tests
 * share a child under a moved and turned parent, which makes a mix-up of world and local values
 * show. No state passes from one test to another.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.Tweens;

namespace Kelvaro.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// The clock steps 0.1 s a frame, so RunFrames(10) is one second. Callback errors are rethrown
    /// so that an assertion failing inside an OnComplete or OnUpdate lambda can fail the test
    /// rather than only be counted.
    /// </summary>
    private static World NewWorld() => new(new SteppedClock(0.1)) { RethrowCallbackErrors = true };

    [Fact]
    public void A_linear_tween_reaches_its_end_and_completes_once()
    {
        World world = NewWorld();
        Transform t = world.CreateObject("o").Transform;
        int completed = 0;
        t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Five frames are 0.5 s of a 1 s linear move from 0 to 10, hence 5.
        world.RunFrames(5);
        Assert.Equal(5f, t.Position.X, 3);
        // Fifteen frames in all run well past the end, so a second completion or a tween left in
        // the manager would show up here.
        world.RunFrames(10);
        Assert.Equal(10f, t.Position.X, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, world.Tweens().Count);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_and_unscaled_ones_run_on()
    {
        World world = NewWorld();
        Transform scaled = world.CreateObject("scaled").Transform;
        Transform unscaled = world.CreateObject("unscaled").Transform;
        scaled.TweenLocalPosition(Vector3.One, 0.5f).SetEase(Ease.Linear);
        unscaled.TweenLocalPosition(Vector3.One, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Set before any frame runs, so the scaled tween never gets past its start, while ten
        // unscaled frames (1 s) outlast the other's 0.5 s.
        world.Time.TimeScale = 0f;
        world.RunFrames(10);
        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(Vector3.One, unscaled.LocalPosition);
    }

    [Fact]
    public void Delay_yoyo_loops_and_the_start_value_read_after_the_delay()
    {
        World world = NewWorld();
        var box = new float[] { 0f };
        // Timeline: 0.3 s of delay, 0.5 s up to 1, then 0.5 s back to the start value, as a yoyo
        // plays every second loop in reverse.
        world.Tweens().TweenFloat(box, () => box[0], v => box[0] = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.3f).SetLoops(2, LoopType.Yoyo);
        world.RunFrames(2);
        box[0] = 0.5f; // moved by someone else before the tween starts: the tween starts from here
        // The third frame ends the delay at 0.3 s. The tween reads its start through the getter
        // only now, so it takes 0.5 and not the 0 that was there when it was made.
        world.RunFrames(1);
        Assert.Equal(0.5f, box[0], 3);
        world.RunFrames(5);
        Assert.Equal(1f, box[0], 3);
        // The second loop returns to the start that was read, 0.5, and not to the box's first
        // value.
        world.RunFrames(5);
        Assert.Equal(0.5f, box[0], 3);
    }

    [Fact]
    public void Kill_by_target_with_and_without_completing()
    {
        World world = NewWorld();
        Transform a = world.CreateObject("a").Transform;
        Transform b = world.CreateObject("b").Transform;
        a.TweenLocalPosition(new Vector3(4, 0, 0), 1f);
        b.TweenLocalPosition(new Vector3(4, 0, 0), 1f);
        world.RunFrame();
        // Kill returns how many tweens it ended. With complete set, the target jumps to the end
        // value; without it, the target stays where the last frame left it.
        Assert.Equal(1, world.Tweens().Kill(a, complete: true));
        Assert.Equal(1, world.Tweens().Kill(b));
        Assert.Equal(4f, a.LocalPosition.X, 4);
        // No ease is set here, so only a range is checked after one frame, not an exact value.
        Assert.True(b.LocalPosition.X is > 0f and < 4f);
        float held = b.LocalPosition.X;
        world.RunFrames(20);
        // Compared without tolerance: a killed tween must not write even once more over the next
        // 20 frames.
        Assert.Equal(held, b.LocalPosition.X);
    }

    [Fact]
    public void A_kill_takes_the_tweens_its_own_callbacks_start_on_the_target_and_lets_them_kill_others()
    {
        World world = NewWorld();
        Transform a = world.CreateObject("a").Transform;
        Transform b = world.CreateObject("b").Transform;
        b.TweenLocalPosition(new Vector3(4, 0, 0), 1f);
        // The callback runs inside Kill(a), so it changes the manager's tweens while the manager
        // is working through them: it removes one on another target and adds one on the same
        // target.
        a.TweenLocalPosition(new Vector3(4, 0, 0), 1f).OnComplete(() =>
        {
            Assert.Equal(1, world.Tweens().Kill(b));
            a.TweenScale(2f, 1f);
        });
        world.RunFrame();

        // Two are counted: a's position tween and the scale tween its completion started. The
        // tween on b was ended by the inner call, which reported its own 1.
        Assert.Equal(2, world.Tweens().Kill(a, complete: true));
        Assert.False(world.Tweens().IsTweening(a));
        Assert.False(world.Tweens().IsTweening(b));
        world.RunFrame();
        Assert.Equal(0, world.Tweens().Count);
        // The tween made by the completion was completed by the same kill.
        Assert.Equal(new Vector3(2f), a.LocalScale);
    }

    [Fact]
    public void A_transform_tween_plays_again_from_where_its_transform_is_with_its_settings_once_its_manager_lets_it_go()
    {
        World world = NewWorld();
        Transform t = world.CreateObject("o").Transform;
        int updates = 0;
        var tween = (TransformTween)t.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // Replay is refused while the manager still holds the tween; the caller must wait until it
        // has finished and been let go.
        Assert.False(tween.Replay(new Vector3(10f, 0f, 10f), 1f));
        world.RunFrames(10);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.True(tween.CanReplay);

        int played = updates;
        // Only the end and duration are given. The start is read afresh, (10, 0, 0), and the ease
        // and OnUpdate callback carry over. Ten frames are half of the 2 s, so z goes from 0 to 5
        // while x stays at 10.
        Assert.True(tween.Replay(new Vector3(10f, 0f, 10f), 2f));
        Assert.True(tween.IsActive);
        Assert.False(tween.Replay(Vector3.Zero, 1f));
        world.RunFrames(10);
        // Linear still, from where the first play left it, over the new duration, and still calling back.
        Assert.Equal(new Vector3(10f, 0f, 5f), t.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.True(updates > played);

        // Killed, it is held until the next tweens phase lets it go; a rotation end is refused by a position tween.
        world.Tweens().Kill(t);
        Assert.False(tween.Replay(Vector3.Zero, 1f));
        world.RunFrame();
        // Checked after the tween has been let go, so the refusal can only come from the kind of
        // end value, as the vector replay on the next line succeeds.
        Assert.False(tween.Replay(Quaternion.Identity, 1f));
        Assert.True(tween.Replay(Vector3.Zero, 1f));
        world.RunFrames(10);
        Assert.Equal(Vector3.Zero, t.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.Equal(0, world.Tweens().Count);
    }

    [Fact]
    public void A_scale_tween_played_again_while_playing_or_just_killed_moves_as_a_new_one_would_and_keeps_one_tween()
    {
        World world = NewWorld();
        Transform kept = world.CreateObject("kept").Transform;
        Transform fresh = world.CreateObject("fresh").Transform;
        // An elastic ease swings past its end and back, so a wrong start value, clock or ease in
        // the reused tween would quickly part it from the fresh one.
        var tween = (TransformTween)kept.TweenScale(Vector3.One * 2f, 1f).SetEase(Ease.OutElastic);
        fresh.TweenScale(Vector3.One * 2f, 1f).SetEase(Ease.OutElastic);
        world.RunFrames(3);
        // Mid-flight, and again right after a kill of its target's tweens (still held by the manager this frame).
        foreach (bool killFirst in new[] { false, true })
        {
            if (killFirst)
            {
                world.Tweens().Kill(kept);
                world.Tweens().Kill(fresh);
            }
            // Both objects get the same uneven scale, so the replayed and the newly made tween
            // start from equal values and can be compared frame by frame.
            kept.LocalScale = fresh.LocalScale = new Vector3(1.25f, 0.8f, 1.25f);
            Assert.True(tween.PlayAgain(Vector3.One, 0.5f));
            if (!killFirst)
            {
                // In the first pass the old tween on fresh is still running and has to go before
                // its replacement is made, or two tweens would write the same scale. PlayAgain
                // needs no such step, since it reuses the one tween.
                world.Tweens().Kill(fresh);
            }
            fresh.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutElastic);
            // Eight frames are 0.8 s against a 0.5 s tween, so the comparison covers the motion,
            // its end and a few frames of rest.
            for (int i = 0; i < 8; i++)
            {
                world.RunFrame();
                Assert.Equal(fresh.LocalScale, kept.LocalScale, new Vec3Comparer(1e-6f));
            }
        }
        Assert.False(world.Tweens().IsTweening(kept));
        // Over and let go, it plays again as a replay does; a rotation never takes a vector end.
        Assert.True(tween.PlayAgain(Vector3.Zero, 0.2f));
        // Five frames outlast the 0.2 s play, leaving the scale at its end. The tween has
        // finished, so PlayAgain is tried here from rest, not mid-flight.
        world.RunFrames(5);
        Assert.Equal(Vector3.Zero, kept.LocalScale, new Vec3Comparer(1e-3f));
        var turn = (TransformTween)kept.TweenRotation(Quaternion.Identity, 1f);
        Assert.False(turn.PlayAgain(Vector3.One, 1f));
    }

    [Fact]
    public void A_tween_held_by_another_worlds_manager_is_not_played_again_where_no_one_ticks_it()
    {
        World first = NewWorld();
        Transform t = first.CreateObject("o").Transform;
        var tween = (TransformTween)t.TweenScale(Vector3.One * 2f, 1f);
        // The transform's own world's manager holds it: refused only when that is not the case.
        Assert.True(tween.PlayAgain(Vector3.One, 1f));
        World second = NewWorld();
        Transform other = second.CreateObject("o").Transform;
        var held = (TransformTween)other.TweenScale(Vector3.One * 2f, 1f);
        // Moves the tween by hand to a manager of a world its transform does not belong to.
        // Detaching first keeps it from being held by two managers. PlayAgain must then return
        // false instead of restarting it.
        second.Tweens().Detach(held);
        first.Tweens().Add(held);
        Assert.False(held.PlayAgain(Vector3.One, 1f));
    }

    [Fact]
    public void A_sequence_appends_joins_and_inserts_on_one_timeline()
    {
        World world = NewWorld();
        Transform t = world.CreateObject("o").Transform;
        var calls = new List<string>();
        Sequence s = world.Tweens().Sequence();
        // Append places a step at the end of the timeline and Join starts one beside the step
        // before it: x and y run over 0 to 0.5 s, the callback fires at 0.5 s and z runs from 0.5
        // to 1 s, which makes the duration 1.
        s.Append(t.TweenLocalPositionAxis(0, 1f, 0.5f).SetEase(Ease.Linear))
         .Join(t.TweenLocalPositionAxis(1, 2f, 0.5f).SetEase(Ease.Linear))
         .AppendCallback(() => calls.Add("middle"))
         .Append(t.TweenLocalPositionAxis(2, 3f, 0.5f).SetEase(Ease.Linear))
         .OnComplete(() => calls.Add("done"));
        Assert.Equal(1f, s.Duration, 4);
        // At 0.6 s the z step is 0.1 s into its 0.5 s, a fifth of the way to 3, hence 0.6. The
        // callback has run once and the completion not yet.
        world.RunFrames(6);
        Assert.Equal(new Vector3(1f, 2f, 0.6f), t.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.Equal(["middle"], calls);
        world.RunFrames(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.Equal(["middle", "done"], calls);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly_and_a_shake_returns_home()
    {
        World world = NewWorld();
        SceneObject gone = world.CreateObject("gone");
        gone.Transform.TweenLocalPosition(Vector3.One, 1f);
        // Destroyed before any frame has run, so the manager meets a tween whose target is already
        // gone. It must drop it without counting a callback error.
        gone.Destroy();
        Transform shaken = world.CreateObject("shaken").Transform;
        shaken.LocalPosition = new Vector3(3, 0, 0);
        shaken.TweenShakePosition(0.5f, new Vector3(1f), vibrato: 8);
        world.RunFrames(3);
        Assert.NotEqual(new Vector3(3, 0, 0), shaken.LocalPosition);
        // Thirteen frames pass the 0.5 s shake. The comparison has no tolerance, so the shake must
        // put back the exact starting position and leave no small offset.
        world.RunFrames(10);
        Assert.Equal(new Vector3(3, 0, 0), shaken.LocalPosition);
        Assert.Equal(0, world.Tweens().Count);
        Assert.Equal(0, world.CallbackErrors);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Back and elastic eases leave the 0 to 1 range on the way, yet both ends must still hit 0
        // and 1, or a tween would miss its start or end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void A_designer_curve_shapes_the_progress()
    {
        World world = NewWorld();
        var box = new float[] { 0f };
        // With constant interpolation the curve holds each key's value until the next key, so
        // progress is 0 before half time and 1 from there on: 0 at 0.4 s, the full 10 at 0.6 s.
        var steps = new Kelvaro.Engine.Animation.AnimationCurve(new(0f, 0f), new(0.5f, 1f), new(1f, 1f))
        {
            Interpolation = Kelvaro.Engine.Animation.CurveInterpolation.Constant,
        };
        world.Tweens().TweenFloat(box, () => box[0], v => box[0] = v, 10f, 1f).SetEase(steps);
        world.RunFrames(4);
        Assert.Equal(0f, box[0]);
        world.RunFrames(2);
        Assert.Equal(10f, box[0]);
    }

    [Fact]
    public void A_rotation_beyond_360_spins_fully()
    {
        World world = NewWorld();
        Transform t = world.CreateObject("o").Transform;
        var angles = new List<float>();
        // A full two turns ends on the heading it began with, so a shortest-path rotation would
        // not move at all. The angles are recorded on each update to prove the turning in between.
        t.TweenLocalRotation(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => angles.Add(t.LocalEulerAngles.Y));
        world.RunFrames(12);
        // Quarter-second steps of 72 degrees: the heading passes every quadrant twice.
        Assert.Equal(10, angles.Count);
        // 720 degrees over ten 0.1 s frames is 72 a frame. The tenth update lands on 720, the same
        // heading as 0, which is why the last angle is compared by DeltaAngle. The two extra
        // frames bring no further update.
        Assert.Equal(72f, angles[0], 2);
        Assert.Equal(0f, Kelvaro.Engine.Mathematics.MathX.DeltaAngle(angles[^1], 0f), 2);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("local position")]
    [InlineData("move by")]
    [InlineData("scale")]
    [InlineData("rotation")]
    [InlineData("local rotation")]
    public void A_transform_tween_starts_where_the_transform_is_after_its_delay_and_moves_only_its_own_value(string which)
    {
        (World world, Transform parent, Transform t) = ChildOfAMovedAndTurnedParent();
        Vector3 local0 = new(0f, 0f, 2f);
        // The parent stands at (0, 5, 0) and its quarter turn carries local z onto world x, so
        // local (0, 0, 2) is (2, 5, 0) in the world. The halfway point of the position case is
        // then (7, 5, 0).
        Vector3 world0 = parent.Position + Vector3.Transform(local0, parent.Rotation);
        // The extra turn is put on top of the parent's, because the world rotation tween starts
        // from the parent's rotation and not from identity.
        Quaternion quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * parent.Rotation;
        Quaternion eighth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f) * parent.Rotation;
        // The tween, what it moves, and that value halfway and at the end.
        (Tween Tween, Func<Vector4> Read, Vector4 Half, Vector4 End) c = which switch
        {
            "position" => (t.TweenPosition(new Vector3(12f, 5f, 0f), 1f), () => Of(t.Position), Of((world0 + new Vector3(12f, 5f, 0f)) / 2f), Of(new Vector3(12f, 5f, 0f))),
            "local position" => (t.TweenLocalPosition(new Vector3(0f, 0f, 12f), 1f), () => Of(t.LocalPosition), Of(new Vector3(0f, 0f, 7f)), Of(new Vector3(0f, 0f, 12f))),
            "move by" => (t.TweenMoveBy(new Vector3(10f, 0f, 0f), 1f), () => Of(t.Position), Of(world0 + new Vector3(5f, 0f, 0f)), Of(world0 + new Vector3(10f, 0f, 0f))),
            "scale" => (t.TweenScale(new Vector3(3f, 3f, 3f), 1f), () => Of(t.LocalScale), Of(new Vector3(2f, 2f, 2f)), Of(new Vector3(3f, 3f, 3f))),
            "rotation" => (t.TweenRotation(quarter, 1f), () => Of(t.Rotation), Of(eighth), Of(quarter)),
            _ => (t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f), () => Of(t.LocalRotation),
                Of(Kelvaro.Engine.Mathematics.MathX.FromEuler(new Vector3(0f, 45f, 0f))), Of(Kelvaro.Engine.Mathematics.MathX.FromEuler(new Vector3(0f, 90f, 0f)))),
        };
        // Cases that do not move the position are also checked to leave it alone, and only
        // rotations may match with the opposite sign.
        bool movesPosition = which is "position" or "local position" or "move by";
        bool rotation = which is "rotation" or "local rotation";
        c.Tween.SetEase(Ease.Linear).SetDelay(0.2f);
        // Moved by someone else before the tween begins: it starts from here.
        t.LocalPosition = local0;
        // Seven frames are 0.7 s: 0.2 s of delay and half of the 1 s tween. Ten more run past the
        // end at 1.2 s.
        foreach ((int frames, Vector4 expected) in new[] { (7, c.Half), (10, c.End) })
        {
            world.RunFrames(frames);
            Vector4 value = c.Read();
            // A rotation and its negation are the same turn.
            Assert.True(MathF.Min(Vector4.Distance(expected, value), rotation ? Vector4.Distance(expected, -value) : float.MaxValue) < 1e-3f, $"{which}: {value}, not {expected}");
            if (!movesPosition)
            {
                Assert.Equal(local0, t.LocalPosition, new Vec3Comparer(1e-3f));
            }
        }
        Assert.False(c.Tween.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_axis_tween_moves_its_one_axis_and_leaves_the_others_to_whoever_else_moves_them(bool local)
    {
        (World world, _, Transform t) = ChildOfAMovedAndTurnedParent();
        // The parent's turn is about the vertical, so height is not mixed with the other axes: y
        // is 0 locally and 0 + 5 = 5 in the world, the two start values below.
        t.LocalPosition = new Vector3(0f, 0f, 2f);
        float start = local ? 0f : 5f;
        float end = local ? -3f : 15f;
        Tween tween = (local ? t.TweenLocalPositionAxis(1, end, 1f) : t.TweenPositionAxis(1, end, 1f)).SetEase(Ease.Linear).SetDelay(0.2f);
        Vector3 read() => local ? t.LocalPosition : t.Position;

        // Four frames are the 0.2 s delay plus 0.2 s of movement, so the slide happens while the
        // tween is already running.
        world.RunFrames(4);
        // Slid along the other two axes while it falls: the tween keeps to its own.
        Vector3 slid = read() with { X = 4f, Z = -1f };
        if (local)
        {
            t.LocalPosition = slid;
        }
        else
        {
            t.Position = slid;
        }
        // Three more frames make 0.7 s, half of the tween after its delay: world y is (5 + 15) / 2
        // = 10, local y is -1.5. X and z must still be the slid 4 and -1, so the tween may not
        // write back a whole stored vector.
        foreach ((int frames, float expected) in new[] { (3, (start + end) / 2f), (10, end) })
        {
            world.RunFrames(frames);
            Assert.Equal(new Vector3(4f, expected, -1f), read(), new Vec3Comparer(1e-3f));
        }
        Assert.False(tween.IsActive);
    }

    /// <summary>An object under a parent raised 5 and turned a quarter about the vertical, so world and local values differ.</summary>
    private static (World World, Transform Parent, Transform Child) ChildOfAMovedAndTurnedParent()
    {
        World world = NewWorld();
        Transform parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(0f, 5f, 0f);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Transform child = world.CreateObject("o").Transform;
        // The child keeps its local values and takes on the parent's place and turn, so it begins
        // at local zero with no local rotation. The expected values of the tests using it rest on
        // that.
        child.SetParent(parent, worldPositionStays: false);
        return (world, parent, child);
    }

    /// <summary>
    /// Positions and scales are padded with a zero w so that they and rotations can be compared by
    /// the same Vector4 distance.
    /// </summary>
    private static Vector4 Of(Vector3 v) => new(v, 0f);

    private static Vector4 Of(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Equality within a distance, for values that pick up rounding over many frames; a difference
    /// of exactly the tolerance still passes.
    /// </summary>
    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal may differ in their bits, so one constant hash is what keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
