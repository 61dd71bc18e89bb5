using System.Collections;
using Kelvaro.Engine.Dialogue;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// The window a dialogue runner shows its results in. Each routine is awaited by the runner before it goes on; an
/// option set is awaited until the window has called the chooser with the index the player picked.
/// </summary>
public abstract class DialogueUIBehaviour : BaseWindow
{
    public virtual IEnumerator DialogueStarted()
    {
        yield break;
    }

    public abstract IEnumerator RunLine(DialogueLine line);

    public abstract IEnumerator RunOptions(DialogueOptionSet optionsCollection, Action<int> optionChooser);

    public abstract IEnumerator RunCommand(DialogueCommand command);

    public virtual IEnumerator NodeComplete(string? nextNode)
    {
        yield break;
    }

    public virtual IEnumerator DialogueComplete()
    {
        yield break;
    }
}
