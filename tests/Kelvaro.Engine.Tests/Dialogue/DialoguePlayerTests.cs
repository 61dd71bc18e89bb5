/*
 * Runs DialoguePlayer as a routine in a world with a stepped clock and records the calls it makes
 * on a view. The View lists them in Seen and keeps the option set in Waiting, so the test can
 * answer it frames later. The tests then compare the list with the frames run so far.
 */
using System.Collections;
using Kelvaro.Engine.Dialogue;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Dialogue;

public sealed class DialoguePlayerTests
{
    /// <summary>Shows each line for a second of unscaled time and chooses options only when told.</summary>
    private sealed class View : IDialogueView
    {
        public readonly List<string> Seen = [];

        public DialogueOptionSet? Waiting;

        public IEnumerator? DialogueStarted()
        {
            Seen.Add("started");
            return null;
        }

        public IEnumerator? RunLine(DialogueLine line)
        {
            Seen.Add(line.Text);
            // Show is a separate iterator because an iterator's body starts only when it is first
            // advanced; this way the line is recorded as soon as RunLine is called.
            return Show();

            static IEnumerator Show()
            {
                yield return Wait.UnscaledSeconds(1);
            }
        }

        public IEnumerator? RunOptions(DialogueOptionSet options)
        {
            Seen.Add(options.ToString());
            Waiting = options;
            // Null gives the player nothing to wait for, yet it must not go on until Choose is
            // called on the stored set.
            return null;
        }

        public IEnumerator? RunCommand(DialogueCommand command)
        {
            Seen.Add(command.ToString());
            return null;
        }

        public IEnumerator? NodeComplete(string node, string? nextNode)
        {
            Seen.Add("end of " + node);
            return null;
        }

        public IEnumerator? DialogueComplete(DialogueComplete end)
        {
            Seen.Add(end.Error ?? "complete");
            return null;
        }
    }

    [Fact]
    public void The_player_waits_for_each_line_and_for_a_choice_made_later_while_time_is_frozen()
    {
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        // Scaled time stands still, so the one-second waits can end only through unscaled time.
        world.Time.TimeScale = 0;
        var runtime = new DialogueRuntime();
        runtime.Load("p.dravel", "== Start\nOne.\n-> A\n    Chose A.\n-> B\n<<wave hello>>\n");
        var view = new View();
        RoutineHandle h = world.Routines.Start(DialoguePlayer.Play(runtime, "Start", view), RoutineSegment.LateUpdate);

        Assert.Equal(["started", "One."], view.Seen);
        // Nine frames of 0.1 seconds make 0.9, so the line is still showing; two more make 1.1 and
        // the options appear.
        world.RunFrames(9);
        Assert.Equal(2, view.Seen.Count);
        world.RunFrames(2);
        Assert.Equal("[A | B]", view.Seen[^1]);
        // Three seconds without a choice must change nothing.
        world.RunFrames(30);
        Assert.Equal(3, view.Seen.Count);

        view.Waiting!.Choose(0);
        world.RunFrames(2);
        Assert.Equal("Chose A.", view.Seen[^1]);
        Assert.True(world.RunUntil(() => !world.Routines.IsRunning(h), 30));
        Assert.Equal(["started", "One.", "[A | B]", "Chose A.", "<<wave hello>>", "end of Start", "complete"], view.Seen);
    }

    [Fact]
    public void An_unknown_start_node_ends_with_the_error()
    {
        var world = new World();
        var view = new View();
        // No frame is run: as the view never asks to wait, the routine reaches its end within
        // Start.
        world.Routines.Start(DialoguePlayer.Play(new DialogueRuntime { LogError = _ => { } }, "Nope", view));
        Assert.Equal(["started", "There is no dialogue node 'Nope'."], view.Seen);
    }
}
