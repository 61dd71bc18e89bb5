/*
 * Runs small graphs built in code on an Animator and checks what comes out: the current state,
 * clip events, state behaviour calls, driven properties and log messages. Time comes from a
 * SteppedClock, so the number of frames times the step gives the clip time under test. Make builds
 * the world, the object, its event receiver and the animator, and TwoStates builds an Idle/Attack
 * graph that several tests vary through the transition they pass in. Values set between frames act
 * on the next RunFrame or Update. Make has callback errors rethrown, so a throwing event method
 * fails the test unless the test turns that off.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Receives clip events and records them with their arguments.</summary>
    private sealed class EventSink : Behaviour
    {
        public readonly List<string> Calls = [];

        public void Step() => Calls.Add("Step");

        public void Hit(int power) => Calls.Add($"Hit {power}");

        public void Say(string text) => Calls.Add($"Say {text}");

        /// <summary>
        /// Used to check that an exception in one event method does not stop later events.
        /// </summary>
        public void Throws() => throw new InvalidOperationException("boom");
    }

    private sealed class Recorder : StateBehaviour
    {
        /// <summary>
        /// Static because the recipes create the instances and the test never holds them; one
        /// shared list also keeps the order of calls between two states. A test that reads it must
        /// clear it first.
        /// </summary>
        public static readonly List<string> Log = [];
        public string Label = "";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label} enter");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label} update");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label} exit");
    }

    /// <summary>
    /// The sink shares the animator's object because clip events call methods on components there.
    /// No frame has run on return, so the caller's first RunFrame is the first to advance the clip.
    /// </summary>
    private static (World World, Animator Animator, EventSink Sink) Make(AnimatorGraph graph, double step = 0.1)
    {
        var world = new World(new SteppedClock(step)) { RethrowCallbackErrors = true };
        SceneObject o = world.CreateObject("Enemy");
        EventSink sink = o.AddComponent<EventSink>();
        Animator a = o.AddComponent<Animator>();
        a.Graph = graph;
        return (world, a, sink);
    }

    /// <summary>
    /// Idle is added first and no default is named, so it is the starting state. Attack lasts 0.5
    /// s, does not loop and returns to Idle at its end without a condition. Only the way from Idle
    /// to Attack, and Idle's clip, are left to the caller.
    /// </summary>
    private static AnimatorGraph TwoStates(AnimatorTransition idleToAttack, AnimationClip? idleClip = null)
    {
        var graph = new AnimatorGraph("Test")
            .AddParameter("attack", AnimatorParameterType.Trigger)
            .AddParameter("isMoving", AnimatorParameterType.Bool);
        graph.AddState(new AnimatorState("Idle") { Clip = idleClip, Transitions = [idleToAttack] });
        graph.AddState(new AnimatorState("Attack")
        {
            Clip = AnimationClip.StandIn("Attack", 0.5f, loop: false),
            Transitions = [new AnimatorTransition { Destination = "Idle", HasExitTime = true, ExitTime = 1f }],
        });
        return graph;
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_used_up()
    {
        AnimatorGraph graph = TwoStates(new AnimatorTransition
        {
            Destination = "Attack",
            Conditions = [new AnimatorCondition("attack", ConditionMode.If)],
        });
        (World world, Animator a, _) = Make(graph);
        world.RunFrame();
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("attack");
        Assert.True(a.IsTriggerSet(AnimatorHash.Of("attack")));
        // The transition has no duration, so a single frame both changes the state and uses up the
        // trigger.
        world.RunFrame();
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.False(a.IsTriggerSet(AnimatorHash.Of("attack")));

        // The 0.5 s attack ends by exit time and goes back to idle; the used trigger does not send it round again.
        world.RunFrames(6);
        Assert.Equal("Idle", a.CurrentStateName);
        world.RunFrames(10);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_set_where_no_transition_reads_it_waits_until_one_does_and_reset_clears_it()
    {
        AnimatorGraph graph = TwoStates(new AnimatorTransition
        {
            Destination = "Attack",
            Conditions = [new AnimatorCondition("attack", ConditionMode.If), new AnimatorCondition("isMoving", ConditionMode.IfNot)],
        });
        (World world, Animator a, _) = Make(graph);
        // Both conditions must hold. With isMoving true the transition is blocked, and a blocked
        // transition must not use up the trigger.
        a.SetBool("isMoving", true);
        a.SetTrigger("attack");
        world.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);
        // GetBool also reads a trigger, giving true while it is still set.
        Assert.True(a.GetBool("attack"));

        // The trigger is cleared before isMoving stops blocking, so if Idle now stays, only the
        // reset can be the reason.
        a.ResetTrigger("attack");
        a.SetBool("isMoving", false);
        world.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("attack");
        world.RunFrame();
        Assert.Equal("Attack", a.CurrentStateName);
    }

    /// <summary>
    /// The clip is 1 s long, so at 0.1 s a frame an exit time of 0.75 is passed in the 8th frame,
    /// at 0.8. In a looping clip the exit time counts whole passes too: 2.5 means halfway through
    /// the third pass, at frame 25.
    /// </summary>
    [Theory]
    // exit time (normalised), looping clip, frames of 0.1 s that pass before the change is seen
    [InlineData(0.75f, false, 8)]
    [InlineData(1f, false, 10)]
    [InlineData(2.5f, true, 25)]
    [InlineData(0.5f, true, 5)]
    public void A_transition_with_exit_time_waits_for_it(float exitTime, bool loop, int framesToChange)
    {
        AnimatorGraph graph = TwoStates(
            new AnimatorTransition { Destination = "Attack", HasExitTime = true, ExitTime = exitTime },
            AnimationClip.StandIn("Idle", 1f, loop));
        (World world, Animator a, _) = Make(graph);
        // Stopping one frame short and then running one more pins the change to an exact frame,
        // neither early nor late.
        world.RunFrames(framesToChange - 1);
        Assert.Equal("Idle", a.CurrentStateName);
        world.RunFrame();
        Assert.Equal("Attack", a.CurrentStateName);
    }

    [Fact]
    public void Exit_time_with_a_condition_below_one_in_a_loop_waits_for_the_next_pass_through_it()
    {
        AnimatorGraph graph = TwoStates(
            new AnimatorTransition { Destination = "Attack", HasExitTime = true, ExitTime = 0.5f, Conditions = [new AnimatorCondition("attack", ConditionMode.If)] },
            AnimationClip.StandIn("Idle", 1f, loop: true));
        (World world, Animator a, _) = Make(graph);
        // The trigger is set at 0.7 s, after the exit point of 0.5 has gone by. Seven more frames
        // reach 1.4 s with no change; the 15th reaches 1.5 s, the same point in the next pass, and
        // only then does the transition go.
        world.RunFrames(7);
        a.SetTrigger("attack");
        world.RunFrames(7);
        Assert.Equal("Idle", a.CurrentStateName);
        world.RunFrame();
        Assert.Equal("Attack", a.CurrentStateName);
    }

    /// <summary>
    /// Passes of the event lie at 0.3, 1.3 and 2.3 s. Three frames of 0.7 s end at 2.1 s and cross
    /// two of them; one frame of 2.5 s crosses all three and must fire three times.
    /// </summary>
    [Theory]
    // frame length in seconds, frames run; the clip is 1 s long and loops, with an event at 0.3 s
    [InlineData(0.1, 10, 1)]
    [InlineData(0.1, 25, 3)]
    [InlineData(0.25, 8, 2)]
    [InlineData(0.7, 3, 2)]
    [InlineData(2.5, 1, 3)]
    public void A_looping_clip_fires_its_event_once_per_pass_also_when_a_frame_steps_over_it(double frame, int frames, int expected)
    {
        var clip = AnimationClip.StandIn("Walk", 1f, loop: true, (0.3f, "Step"));
        var graph = new AnimatorGraph("Walker");
        graph.AddState(new AnimatorState("Walk") { Clip = clip });
        var world = new World(new SteppedClock(frame)) { RethrowCallbackErrors = true };
        // Raised so that the 2.5 s frame reaches the animator whole instead of being cut to the
        // world's largest allowed step.
        world.Time.MaximumDeltaTime = 10f;
        SceneObject o = world.CreateObject("o");
        EventSink sink = o.AddComponent<EventSink>();
        o.AddComponent<Animator>().Graph = graph;
        world.RunFrames(frames);
        Assert.Equal(expected, sink.Calls.Count(c => c == "Step"));
    }

    /// <summary>
    /// Argument selects which parameter the event passes; the last event leaves it unset and calls
    /// a method without parameters. Eight frames of 0.25 s run to 2 s, twice the clip's length, so
    /// an event that repeated after the end would show up as an extra call.
    /// </summary>
    [Fact]
    public void Events_at_the_start_fire_on_entry_and_arguments_reach_the_method()
    {
        var clip = new AnimationClip("Swing") { Length = 1f };
        clip.AddEvent(new AnimationEvent(0f, "Say") { Argument = AnimationEventArgument.String, StringParameter = "go" });
        clip.AddEvent(new AnimationEvent(0.5f, "Hit") { Argument = AnimationEventArgument.Int, IntParameter = 7 });
        clip.AddEvent(new AnimationEvent(1f, "Step"));
        var graph = new AnimatorGraph("Swing");
        graph.AddState(new AnimatorState("Swing") { Clip = clip });
        (World world, _, EventSink sink) = Make(graph, 0.25);
        world.RunFrames(8);
        // A clip that does not loop fires each event once, even long after its end.
        Assert.Equal(["Say go", "Hit 7", "Step"], sink.Calls);
    }

    /// <summary>
    /// Both animators share one graph object but keep their own time, and each calls only the sink
    /// on its own object.
    /// </summary>
    [Fact]
    public void An_unscaled_animator_runs_at_time_scale_zero_and_a_normal_one_holds()
    {
        var graph = new AnimatorGraph("Window");
        graph.AddState(new AnimatorState("Open") { Clip = AnimationClip.StandIn("Open", 0.5f, false, (0.4f, "Step")) });
        (World world, Animator unscaled, EventSink unscaledSink) = Make(graph);
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        SceneObject other = world.CreateObject("other");
        EventSink normalSink = other.AddComponent<EventSink>();
        Animator normal = other.AddComponent<Animator>();
        normal.Graph = graph;

        world.Time.TimeScale = 0f;
        // Five frames of 0.1 s of unscaled time cover the whole 0.5 s clip, passing the event at
        // 0.4 s and ending at normalised time 1. Scaled time adds nothing, so the other animator
        // stays at 0.
        world.RunFrames(5);
        Assert.Equal(["Step"], unscaledSink.Calls);
        Assert.Equal(1f, unscaled.CurrentNormalizedTime, 3);
        Assert.Empty(normalSink.Calls);
        Assert.Equal(0f, normal.CurrentNormalizedTime);
    }

    [Fact]
    public void State_behaviours_get_enter_update_and_exit_in_order_and_find_their_owner()
    {
        Recorder.Log.Clear();
        var graph = new AnimatorGraph("AI").AddParameter("next", AnimatorParameterType.Trigger);
        graph.AddState(new AnimatorState("Patrol")
        {
            Behaviours = [new StateBehaviourRecipe(() => new Recorder { Label = "patrol" }, "Recorder")],
            Transitions = [new AnimatorTransition { Destination = "Chase", Conditions = [new AnimatorCondition("next", ConditionMode.If)] }],
        });
        graph.AddState(new AnimatorState("Chase") { Behaviours = [new StateBehaviourRecipe(() => new Recorder { Label = "chase" }, "Recorder")] });
        (World world, Animator a, EventSink sink) = Make(graph);
        world.RunFrames(3);
        a.SetTrigger("next");
        world.RunFrames(2);

        // The frame that enters a state gives no update, so three frames log one enter and two
        // updates. On the change, the new state is entered before the old one exits, and the old
        // one gets no update in that frame.
        Assert.Equal(["patrol enter", "patrol update", "patrol update", "chase enter", "patrol exit", "chase update"], Recorder.Log);
        Recorder behaviour = a.GetBehaviour<Recorder>()!;
        Assert.Same(a, behaviour.Animator);
        Assert.Same(sink, behaviour.Animator!.GetComponent<EventSink>());
        // The list covers the behaviours of both states, not only of the current one.
        Assert.Equal(2, a.GetBehaviours<Recorder>().Count);
    }

    [Fact]
    public void Curves_drive_the_pose_and_a_cross_fade_blends_two_clips()
    {
        var up = new AnimationClip("Up") { Length = 1f, Loop = true };
        up.AddCurve("Model", "localPosition.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f)));
        // Constant yaw of 90 degrees, which turns the forward direction from +Z to +X; the check
        // on forward.X below relies on it.
        up.AddCurve("Model", "localEulerAngles.y", new AnimationCurve(new Keyframe(0f, 90f), new Keyframe(1f, 90f)));
        var flat = new AnimationClip("Flat") { Length = 1f, Loop = true };
        // A curve with a single key gives that value at all times, so Flat holds height 10.
        flat.AddCurve("Model", "localPosition.y", new AnimationCurve(new Keyframe(0f, 10f)));
        var graph = new AnimatorGraph("Pose");
        graph.AddState(new AnimatorState("Up") { Clip = up });
        graph.AddState(new AnimatorState("Flat") { Clip = flat });
        var world = new World(new SteppedClock(0.25)) { RethrowCallbackErrors = true };
        SceneObject o = world.CreateObject("o");
        SceneObject model = world.CreateObject("Model", o.Transform);
        Animator a = o.AddComponent<Animator>();
        a.Graph = graph;

        // One frame of 0.25 s takes the height a quarter of the way from 0 to 2, which is 0.5.
        world.RunFrame();
        Assert.Equal(0.5f, model.Transform.LocalPosition.Y, 4);
        Vector3 forward = model.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);

        a.CrossFadeInFixedTime("Flat", 1f);
        world.RunFrame(); // a quarter into the 1 s fade: Up at 0.5 s (height 1) weighs 0.75, Flat (10) 0.25
        Assert.Equal((1f * 0.75f) + (10f * 0.25f), model.Transform.LocalPosition.Y, 3);
        Assert.True(a.IsInTransition(0));
        // These bring the fade to its full 1 s, so Flat becomes the current state and the pose is
        // its height alone, with nothing left of Up.
        world.RunFrames(3);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Flat", a.CurrentStateName);
        Assert.Equal(10f, model.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Play_at_a_time_and_apply_now_write_the_pose_in_the_same_frame()
    {
        var fade = new AnimationClip("FadeIn") { Length = 1f };
        // An empty path means the animated object itself; "Probe.Level" in the next curve names a
        // component type and its field.
        fade.AddCurve("", "active", new AnimationCurve(new Keyframe(0f, 1f)));
        fade.AddCurve("", "Probe.Level", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)));
        var graph = new AnimatorGraph("Fade");
        graph.AddState(new AnimatorState("Hidden") { Tag = "Quiet" });
        graph.AddState(new AnimatorState("FadeIn") { Clip = fade, Tag = "ShowCursor" });
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        SceneObject o = world.CreateObject("Fader");
        Probe probe = o.AddComponent<Probe>();
        Animator a = o.AddComponent<Animator>();
        a.Graph = graph;

        // Play only records the request: layer 0, starting at normalised time 0.5. The state name
        // is still Hidden until the animator updates.
        a.Play("FadeIn", 0, 0.5f);
        Assert.Equal("Hidden", a.CurrentStateName);
        // Updating by zero seconds carries out the request and writes the pose without moving
        // time, so Level is exactly the curve's value at 0.5. No world frame runs in this test.
        a.Update(0f);
        Assert.Equal("FadeIn", a.CurrentStateName);
        Assert.True(a.GetCurrentStateInfo(0).IsTag("ShowCursor"));
        Assert.Equal(0.5f, probe.Level, 4);
        Assert.Equal(1f, a.CurrentStateLength);
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Starts outside the curve's range of 0 to 1, so a value the animator never wrote would be
        /// noticed.
        /// </summary>
        public float Level = -1f;
    }

    [Fact]
    public void Unknown_parameters_and_states_are_ignored_and_logged_once_per_graph()
    {
        // The log is shared by the whole process, so the sink has to be removed in the finally
        // block even when an assertion fails.
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            var graph = new AnimatorGraph("Quiet").AddParameter("speed", AnimatorParameterType.Float);
            graph.AddState(new AnimatorState("Idle"));
            (World world, Animator a, _) = Make(graph);
            SceneObject second = world.CreateObject("second");
            Animator b = second.AddComponent<Animator>();
            b.Graph = graph;
            // Three rounds on two animators make six calls with the unknown trigger, yet one
            // message is expected, because the record of what was already reported belongs to the
            // shared graph and not to the animator.
            for (int i = 0; i < 3; i++)
            {
                a.SetTrigger("noSuchTrigger");
                b.SetTrigger("noSuchTrigger");
                // The name exists but has the wrong type; the call must leave the value at 0 and
                // gives a message of its own.
                a.SetTrigger("speed");
                a.Play("NoSuchState");
                world.RunFrame();
            }
            Assert.Equal(0f, a.GetFloat("speed"));
            Assert.Equal("Idle", a.CurrentStateName);
            Assert.Equal(1, sink.Count(e => e.Message.Contains("Quiet has no parameter noSuchTrigger", StringComparison.Ordinal)));
            Assert.Equal(1, sink.Count(e => e.Message.Contains("is a Float, not a Trigger", StringComparison.Ordinal)));
            Assert.Equal(1, sink.Count(e => e.Message.Contains("no state NoSuchState", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Deactivating_the_object_resets_state_and_parameters_but_disabling_the_component_pauses()
    {
        AnimatorGraph graph = TwoStates(new AnimatorTransition { Destination = "Attack", Conditions = [new AnimatorCondition("attack", ConditionMode.If)] });
        (World world, Animator a, _) = Make(graph);
        a.SetBool("isMoving", true);
        a.SetTrigger("attack");
        world.RunFrame();
        Assert.Equal("Attack", a.CurrentStateName);

        a.Enabled = false;
        // Attack would end after about 5 running frames, so still being in it after 20 shows that
        // time stood still while the component was disabled.
        world.RunFrames(20);
        Assert.True(a.IsInitialized);
        a.Enabled = true;
        Assert.Equal("Attack", a.CurrentStateName);

        // Deactivating the object drops the running state at once, with no frame in between.
        // Activating it starts again from the first state with parameters at their defaults, so
        // isMoving is false again.
        a.SceneObject.SetActive(false);
        Assert.False(a.IsInitialized);
        a.SceneObject.SetActive(true);
        Assert.True(a.IsInitialized);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.False(a.GetBool("isMoving"));
    }

    [Fact]
    public void An_event_method_that_throws_is_reported_and_the_animator_goes_on()
    {
        var graph = new AnimatorGraph("Boom");
        graph.AddState(new AnimatorState("Loop") { Clip = AnimationClip.StandIn("Loop", 0.2f, true, (0.1f, "Throws"), (0.15f, "Step")) });
        (World world, Animator a, EventSink sink) = Make(graph);
        // Make turned rethrowing on; with it off, the world counts the exception and carries on.
        world.RethrowCallbackErrors = false;
        // Four frames of 0.1 s are two passes of the 0.2 s clip. Each pass throws once at 0.1 s
        // and still reaches Step at 0.15 s, hence two errors, two calls and a normalised time of
        // 2.
        world.RunFrames(4);
        Assert.Equal(2, world.CallbackErrors);
        Assert.Equal(["Step", "Step"], sink.Calls);
        Assert.Equal(2f, a.CurrentNormalizedTime, 3);
    }
    /// <summary>
    /// Sums of 1/60 s steps can land slightly before or after the clip's end, and the different
    /// lengths vary that rounding. The event and the exit time fall on the same instant, so leaving
    /// the state must neither skip the event nor fire it twice.
    /// </summary>
    [Theory]
    // clip length in seconds, with its event at the very end and an exit-time transition leaving at the end
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(0.7f)]
    public void An_event_at_the_clip_end_fires_once_when_an_exit_time_transition_leaves_in_the_same_frame(float length)
    {
        var clip = AnimationClip.StandIn("Death", length, loop: false, (length, "Step"));
        var graph = new AnimatorGraph("Ends");
        graph.AddState(new AnimatorState("Death") { Clip = clip, Transitions = [new AnimatorTransition { Destination = "Dead", HasExitTime = true, ExitTime = 1f }] });
        graph.AddState(new AnimatorState("Dead") { Clip = AnimationClip.StandIn("Dead", 0.5f, loop: true) });
        (World world, Animator a, EventSink sink) = Make(graph, 1.0 / 60.0);
        // The 30 extra frames, half a second, absorb rounding in the frame count and leave time
        // for a wrong second call to appear. For 0.3 s this makes 18 + 30 = 48 frames.
        world.RunFrames((int)(length * 60f) + 30);
        Assert.Equal("Dead", a.CurrentStateName);
        Assert.Equal(["Step"], sink.Calls);
    }
}
