using System.Collections;

namespace Kelvaro.Engine.Dialogue;

/// <summary>
/// What shows a dialogue. Each call may return a routine that the player waits for before it goes on (null goes on
/// at once). <see cref="RunOptions"/> chooses through <see cref="DialogueOptionSet.Choose"/>, in its routine or
/// later: the player waits frame by frame until a choice is made.
/// </summary>
public interface IDialogueView
{
    IEnumerator? DialogueStarted();

    IEnumerator? RunLine(DialogueLine line);

    IEnumerator? RunOptions(DialogueOptionSet options);

    IEnumerator? RunCommand(DialogueCommand command);

    IEnumerator? NodeComplete(string node, string? nextNode);

    IEnumerator? DialogueComplete(DialogueComplete end);
}

/// <summary>
/// Plays a dialogue as a routine: start it in the scheduler (the late-update segment keeps it going while the game
/// is frozen) and it hands each result to the view, waiting for the view's routine each time.
/// </summary>
public static class DialoguePlayer
{
    /// <summary>
    /// The routine of a whole run from <paramref name="startNode"/>. An unknown node runs only
    /// <see cref="IDialogueView.DialogueStarted"/> and <see cref="IDialogueView.DialogueComplete"/> (with the error).
    /// Stopping the runtime from outside ends the routine after the view's current step, without the completion call.
    /// </summary>
    public static IEnumerator Play(DialogueRuntime runtime, string startNode, IDialogueView view)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(view);
        IEnumerator? started = view.DialogueStarted();
        if (started is not null)
        {
            yield return started;
        }
        if (!runtime.Start(startNode))
        {
            IEnumerator? failed = view.DialogueComplete(new DialogueComplete(startNode, new SourceLocation(string.Empty, 0, 0), $"There is no dialogue node '{startNode}'."));
            if (failed is not null)
            {
                yield return failed;
            }
            yield break;
        }
        while (runtime.Advance() is { } result)
        {
            IEnumerator? step = result switch
            {
                DialogueLine line => view.RunLine(line),
                DialogueOptionSet options => view.RunOptions(options),
                DialogueCommand command => view.RunCommand(command),
                DialogueNodeComplete node => view.NodeComplete(node.Node, node.NextNode),
                DialogueComplete end => view.DialogueComplete(end),
                _ => null,
            };
            if (step is not null)
            {
                yield return step;
            }
            while (runtime.IsWaitingForOption)
            {
                yield return null;
            }
        }
    }
}
