/*
 * Checks that a KeptRoutine, a routine object built once and started many times, behaves like the
 * same steps written as an iterator. Stepper supplies both forms from one step method and records
 * each step with its frame, so the tests compare logs instead of timing anything. A test starts
 * the routine, advances the world by whole frames and then reads that log. The cases cover a full
 * run, a stop from outside, a restart during a run or from inside a step, and the memory used by a
 * repeated start.
 */
using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Tests.Core;

public sealed class KeptRoutineTests
{
    /// <summary>Three steps: a two-frame wait after the first, a frame after the second, then the end.</summary>
    private sealed class Stepper : BaseBehavior
    {
        public readonly List<(int Step, long Frame)> steps = [];
        public KeptRoutine? routine;
        public Action<int>? during;
        private static readonly WaitFrames twoFrames = new(2);

        /// <summary>
        /// The routine is made on the first call and reused after that, so a call during a run
        /// restarts the same object instead of adding a second one.
        /// </summary>
        public void play() => (routine ??= new KeptRoutine(this, step)).start();

        /// <summary>The same three steps as a routine written the usual way.</summary>
        public IEnumerator asIterator()
        {
            for (int i = 0; ; i++)
            {
                object? wait = step(i);
                // The end marker is compared by reference and must not be yielded: only this check
                // ends the otherwise endless loop.
                if (ReferenceEquals(wait, KeptRoutine.end))
                {
                    yield break;
                }
                yield return wait;
            }
        }

        private object? step(int index)
        {
            steps.Add((index, World.Time.FrameCount));
            // Runs before the step returns its wait, so a hook that calls play replaces the run
            // while its step is still on the stack.
            during?.Invoke(index);
            return index switch
            {
                0 => twoFrames,
                1 => null,
                _ => KeptRoutine.end,
            };
        }
    }

    private static (GameWorld Game, Stepper Stepper) setUp()
    {
        var game = new GameWorld();
        SceneObject o = game.world.CreateObject("Stepper");
        return (game, o.AddComponent<Stepper>());
    }

    [Fact]
    public void A_run_plays_its_steps_after_their_waits_and_plays_again_from_the_first_after_it_ends_or_is_stopped()
    {
        (GameWorld game, Stepper s) = setUp();
        using (game)
        {
            game.world.RunFrames(1);
            long start = game.world.Time.FrameCount;
            // The iterator run sets the expected frames. Both logs are taken relative to their own
            // start frame, because the absolute counts differ.
            s.startRoutine(s.asIterator());
            game.world.RunFrames(5);
            (int, long)[] asIterator = [.. s.steps.Select(x => (x.Step, x.Frame - start))];
            Assert.Equal([0, 1, 2], asIterator.Select(x => x.Item1));

            s.steps.Clear();
            start = game.world.Time.FrameCount;
            s.play();
            Assert.True(s.routine!.isPlaying);
            game.world.RunFrames(5);
            Assert.Equal(asIterator, s.steps.Select(x => (x.Step, x.Frame - start)));
            Assert.False(s.routine.isPlaying);

            s.steps.Clear();
            s.play();
            game.world.RunFrames(1);
            s.killRoutines();
            Assert.False(s.routine.isPlaying);
            game.world.RunFrames(5);
            Assert.Equal([0], s.steps.Select(x => x.Step));

            s.steps.Clear();
            s.play();
            game.world.RunFrames(5);
            Assert.Equal([0, 1, 2], s.steps.Select(x => x.Step));
        }
    }

    [Fact]
    public void Started_again_while_it_plays_or_from_its_own_step_the_old_run_takes_no_more_steps()
    {
        (GameWorld game, Stepper s) = setUp();
        using (game)
        {
            s.play();
            game.world.RunFrames(1);
            s.play();
            game.world.RunFrames(5);
            // The first 0 is from the abandoned run; had that run survived, a further 1 and 2
            // would appear.
            Assert.Equal([0, 0, 1, 2], s.steps.Select(x => x.Step));

            // The second step starts it again (once): the new run takes over from its first step.
            s.steps.Clear();
            bool restarted = false;
            s.during = i =>
            {
                // Without the flag each new run would restart at step 1 and step 2 would never be
                // reached.
                if (i == 1 && !restarted)
                {
                    restarted = true;
                    s.play();
                }
            };
            s.play();
            game.world.RunFrames(8);
            Assert.Equal([0, 1, 0, 1, 2], s.steps.Select(x => x.Step));
            Assert.False(s.routine!.isPlaying);
            Assert.Equal(0, game.world.Routines.CountByTag(s.guid));
        }
    }

    [Fact]
    public void Once_played_starting_it_again_makes_nothing()
    {
        (GameWorld game, Stepper s) = setUp();
        using (game)
        {
            s.play();
            game.world.RunFrames(5);
            // The smallest of up to three rounds counts, so a stray one-time allocation does not
            // fail the test. Each reading is taken before the frames run, so it covers the start
            // alone.
            long fewest = long.MaxValue;
            for (int round = 0; round < 3 && fewest > 0; round++)
            {
                s.steps.Clear();
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.play();
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
                game.world.RunFrames(5);
            }
            Assert.Equal(0, fewest);
        }
    }
}
