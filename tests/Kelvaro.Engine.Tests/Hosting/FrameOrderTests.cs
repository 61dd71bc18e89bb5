/*
 * Pins down what World.RunFrame does and in which order, using a SteppedClock so that every frame
 * has a known length. One test writes component callbacks, systems and routines into a shared log
 * and compares it with the full expected sequence. The others count physics steps through a system
 * to check how frame time, clamping and time scale turn into fixed steps.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Hosting;

public sealed class FrameOrderTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;

        protected internal override void Start() => Log.Add("Start");

        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");

        protected internal override void Update() => Log.Add("Update");

        protected internal override void LateUpdate() => Log.Add("LateUpdate");

        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var log = new List<string>();
        var world = new World(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            FramePhase p = phase;
            world.AddSystem(p, p.ToString(), () => log.Add("system:" + p));
        }
        SceneObject o = world.CreateObject("probe");
        // The log is set only after AddComponent returns, which works because Start waits for the
        // first frame and Probe overrides nothing that runs earlier.
        o.AddComponent<Probe>().Log = log;
        world.Routines.Start(Segment(log, "routine:Update"), RoutineSegment.Update);
        world.Routines.Start(Segment(log, "routine:Fixed"), RoutineSegment.FixedUpdate);
        world.Routines.Start(Segment(log, "routine:Late"), RoutineSegment.LateUpdate);
        world.Routines.Start(Segment(log, "routine:EndOfFrame"), RoutineSegment.EndOfFrame);
        log.Clear();
        // Destruction is put off to the end of the frame: the object still gets Start and all its
        // updates, and OnDestroy comes just before the Destroy systems.
        o.Destroy();

        world.RunFrame();

        Assert.Equal(
        [
            "system:Input", "system:SceneLoading", "Start",
            "system:PhysicsStep", "FixedUpdate", "system:FixedUpdate", "routine:Fixed", "system:FixedRoutines",
            "Update", "system:Update", "routine:Update", "system:UpdateRoutines", "system:Tweens", "system:Animators",
            "LateUpdate", "system:LateUpdate", "routine:Late", "system:LateRoutines", "routine:EndOfFrame", "system:EndOfFrame",
            "OnDestroy", "system:Destroy", "system:Render",
        ], log);
    }

    /// <summary>
    /// The first three cases each cover one second, which makes 50 steps of 0.02 s however it is
    /// cut up; at 60 frames at least ten run no step. A single frame of one second gives only 16
    /// steps, 0.32 s worth, because its length is clamped.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(0.02, 50, 50)]
    [InlineData(0.05, 20, 50)]
    [InlineData(1.0, 1, 16)]
    public void Physics_steps_follow_scaled_time_and_long_frames_are_clamped(double frame, int frames, int expectedSteps)
    {
        var world = new World(new SteppedClock(frame));
        int steps = 0;
        world.AddSystem(FramePhase.PhysicsStep, "count", () => steps++);
        world.RunFrames(frames);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void At_time_scale_zero_no_physics_step_runs_and_scaled_time_stands_still()
    {
        var world = new World(new SteppedClock(1.0 / 60.0));
        int steps = 0;
        world.AddSystem(FramePhase.PhysicsStep, "count", () => steps++);
        world.Time.TimeScale = 0f;
        world.RunFrames(30);
        Assert.Equal(0, steps);
        Assert.Equal(0.0, world.Time.TimeSinceStart);
        // 30 frames of 1/60 s make 0.5 s of unscaled time, compared to six places because the sum
        // is rounded.
        Assert.Equal(0.5, world.Time.UnscaledTime, 6);
    }

    private static System.Collections.IEnumerator Segment(List<string> log, string name)
    {
        // The yield comes first so that the name is logged when the segment resumes the routine,
        // not when it is started.
        yield return null;
        log.Add(name);
    }
}
