/*
 * Checks when routines advance, wait, pause and end, driving a world whose clock adds a fixed step
 * per frame so that results can be counted in frames. The private iterators at the foot of the
 * class are the routines under test: they write to a list, or call back, so that a test can see
 * which steps have run. A start runs the first step at once, and later steps come from running
 * frames, so expected counts include that first step. The last test reuses one enumerator to look
 * at handle reuse and at memory taken per start.
 */
using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Routines;

public sealed class RoutineSchedulerTests
{
    /// <summary>
    /// A frame is 0.1 s here, so a wait of 1.0 s takes about ten frames.
    /// </summary>
    private static World NewWorld() => new(new SteppedClock(0.1));

    [Fact]
    public void The_first_step_runs_inside_start_and_a_routine_that_ends_there_returns_no_handle()
    {
        World world = NewWorld();
        var steps = new List<int>();
        // Start already adds 0. The next two frames add 1 and 2, and the third runs past the loop
        // and ends the routine, so five frames are more than enough.
        RoutineHandle h = world.Routines.Start(Count(steps, 3));
        Assert.Equal([0], steps);
        Assert.True(world.Routines.IsRunning(h));
        world.RunFrames(5);
        Assert.Equal([0, 1, 2], steps);
        Assert.False(world.Routines.IsRunning(h));

        // An iterator that breaks at once has ended before Start returns, so there is nothing left
        // for a handle to refer to.
        RoutineHandle immediate = world.Routines.Start(Empty());
        Assert.False(immediate.IsValid);
    }

    [Fact]
    public void Update_waits_freeze_at_time_scale_zero_while_late_waits_run_on()
    {
        World world = NewWorld();
        bool update = false;
        bool late = false;
        world.Routines.Start(After(1.0, () => update = true), RoutineSegment.Update);
        world.Routines.Start(After(1.0, () => late = true), RoutineSegment.LateUpdate);
        // The scale is set after both starts and before any frame, so the Update wait gets no
        // scaled time at all. Twenty frames are 2.0 s of clock time, twice what the late wait
        // needs.
        world.Time.TimeScale = 0f;
        world.RunFrames(20);
        Assert.False(update);
        Assert.True(late);

        world.Time.TimeScale = 1f;
        // Eleven frames give 1.1 s of scaled time, one frame more than the wait, so rounding in
        // the sum of 0.1 steps can't decide the result.
        world.RunFrames(11);
        Assert.True(update);
    }

    [Fact]
    public void Fixed_waits_count_physics_time()
    {
        World world = new(new SteppedClock(0.02));
        int fixedFrame = -1;
        // A wait of 0.1 s at 0.02 s per frame is due after five steps, so the callback should see
        // frame 5. The start value -1 shows a callback that never ran.
        world.Routines.Start(After(0.1, () => fixedFrame = (int)world.Time.FrameCount), RoutineSegment.FixedUpdate);
        world.RunFrames(10);
        Assert.Equal(5, fixedFrame);
    }

    [Fact]
    public void Kill_by_tag_pause_and_resume()
    {
        World world = NewWorld();
        var a = new List<int>();
        var b = new List<int>();
        world.Routines.Start(Count(a, 100), tag: "enemy");
        RoutineHandle hb = world.Routines.Start(Count(b, 100), tag: "hero");
        // Both lists hold 3 entries after this: one from Start and one from each of the two
        // frames.
        world.RunFrames(2);
        Assert.Equal(1, world.Routines.KillByTag("enemy"));
        world.Routines.Pause(hb);
        // Neither list may grow here, one routine being killed and the other paused. After the
        // resume, two frames take b from 3 to 5, so the paused frames are not made up for.
        world.RunFrames(3);
        Assert.Equal(3, a.Count);
        Assert.Equal(3, b.Count);
        world.Routines.Resume(hb);
        world.RunFrames(2);
        Assert.Equal(5, b.Count);
    }

    [Fact]
    public void Nested_routines_and_handles_are_waited_for_and_a_throwing_routine_only_ends_itself()
    {
        World world = NewWorld();
        var log = new List<string>();
        // The child starts before the parent, so its entry comes first in each frame's pair in the
        // expected log.
        RoutineHandle child = world.Routines.Start(Named(log, "child", 2));
        world.Routines.Start(Parent(log, child));
        // This routine fails on the first frame while the other two are still under way. The full
        // log below shows that they went on, and the count of 0 that the failed one was removed
        // too.
        world.Routines.Start(Throws());
        world.RunFrames(6);
        Assert.Equal(["child0", "nested0", "child1", "nested1", "child-done", "nested-done", "parent-done"], log);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Invoke_repeating_calls_on_the_interval_until_killed()
    {
        World world = NewWorld();
        int calls = 0;
        // The first call is due at 0.5 s and the next ones 0.3 s apart: 5 frames reach 0.5 s for
        // one call, and 11 frames reach 1.1 s, adding those at 0.8 and 1.1.
        RoutineHandle h = world.Routines.InvokeRepeating(() => calls++, 0.5, 0.3);
        world.RunFrames(5);
        Assert.Equal(1, calls);
        world.RunFrames(6);
        Assert.Equal(3, calls);
        world.Routines.Kill(h);
        world.RunFrames(10);
        Assert.Equal(3, calls);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator Count(List<int> steps, int n)
    {
        for (int i = 0; i < n; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    private static IEnumerator After(double seconds, Action done)
    {
        // The callback runs in the step after the wait, so the moment it fires is the moment the
        // scheduler resumed the routine.
        yield return Wait.Seconds(seconds);
        done();
    }

    private static IEnumerator Named(List<string> log, string name, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(name + i);
            yield return null;
        }
        log.Add(name + "-done");
    }

    private static IEnumerator Parent(List<string> log, RoutineHandle child)
    {
        // Yielding an enumerator runs it as a nested routine, and the parent goes on only when it
        // has ended. Yielding a handle waits for a routine that was started on its own.
        yield return Named(log, "nested", 2);
        yield return child;
        log.Add("parent-done");
    }

    private static IEnumerator Throws()
    {
        // The yield moves the exception out of Start and into a later frame, where the scheduler
        // is the caller.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    /// <summary>A routine that waits one frame and ends, made once and wound back for every start.</summary>
    private sealed class OneFrame : IEnumerator
    {
        private int _step;

        public object? Current => null;

        /// <summary>
        /// True on the first call and false on the next, so the start uses up the one wait and the
        /// following frame ends the routine. It must be wound back before another start, or it
        /// would end inside Start.
        /// </summary>
        public bool MoveNext() => _step++ == 0;

        public void Reset() => _step = 0;
    }

    [Fact]
    public void Ended_routines_leave_their_entries_to_later_starts_and_their_old_handles_reach_nothing()
    {
        World world = NewWorld();
        var step = new OneFrame();
        RoutineHandle first = world.Routines.Start(step, tag: "dash");
        world.RunFrames(2);
        Assert.False(world.Routines.IsRunning(first));

        // The next start takes the ended routine's entry; the old handle and tag must not reach the new routine.
        step.Reset();
        RoutineHandle second = world.Routines.Start(step, tag: "bite");
        // The old handle is used while the new routine is running, since only then could a stale
        // handle hit the wrong one.
        world.Routines.Kill(first);
        world.Routines.Pause(first);
        Assert.Equal(0, world.Routines.KillByTag("dash"));
        Assert.True(world.Routines.IsRunning(second));
        Assert.False(world.Routines.IsPaused(second));
        Assert.Equal(1, world.Routines.CountByTag("bite"));
        world.RunFrames(2);
        Assert.False(world.Routines.IsRunning(second));

        // Starting and ending a routine every frame then costs only what its caller makes.
        long bytes = Allocations.Steady(() =>
        {
            // The enumerator and the tag are made outside the loop, so any bytes counted come from
            // starting, running and ending routines. Each pass runs two frames so that the routine
            // has ended before its enumerator is wound back.
            for (int i = 0; i < 50; i++)
            {
                step.Reset();
                world.Routines.Start(step, RoutineSegment.Update, "dash");
                world.RunFrame();
                world.RunFrame();
            }
        });
        Assert.Equal(0, bytes);
    }
}
