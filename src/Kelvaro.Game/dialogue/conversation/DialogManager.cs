using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// Conversations and one-liners. So far what gameplay calls and waits on: a conversation is checked against how
/// often it may play and recorded in the save; the conversation window and its script runner are not there yet, so
/// no conversation stays open. The tutorial's one-liners wait for the player's input through <see cref="waitingForInput"/>.
/// </summary>
[ContentType("DialogManager")]
public sealed class DialogManager : Singleton<DialogManager>
{
    /// <summary>How often a conversation may play: always, once a run, once a save.</summary>
    public enum ConversationOcurrences
    {
        AlwaysPlay = 0,
        PlayOncePerPlay = 1,
        PlayOncePerSave = 2,
    }

    /// <summary>A one-liner sequence is running.</summary>
    public static bool isOneLinerPlaying { get; set; }

    /// <summary>The conversation window is open.</summary>
    public bool isConversationOpen { get; private set; }

    /// <summary>A tutorial one-liner waits for the input it teaches.</summary>
    public bool waitingForInput { get; set; }

    /// <summary>How many conversations have started in this run (they are recorded before they play).</summary>
    public int conversationsStarted { get; private set; }

    public void beginConversation(TextAsset? conversation) => beginConversation(conversation, ConversationOcurrences.AlwaysPlay);

    /// <summary>
    /// Starts a conversation unless its occurrence forbids it: once a save, its name is looked up in and then
    /// recorded in the save's played conversations; once a run, in the played dialogues.
    /// </summary>
    public void beginConversation(TextAsset? conversation, ConversationOcurrences ocurrence)
    {
        if (conversation is null)
        {
            return;
        }
        string name = conversationName(conversation);
        SaveState? save = DataManager.data;
        switch (ocurrence)
        {
            case ConversationOcurrences.PlayOncePerSave when save is not null:
                if (save.conversationPlayed.Contains(name))
                {
                    return;
                }
                save.playConversation(name);
                break;
            case ConversationOcurrences.PlayOncePerPlay when save is not null:
                if (save.dialogPlayed.Contains(name))
                {
                    return;
                }
                save.playDialog(name);
                break;
        }
        conversationsStarted++;
        Log.Info("Dialog", "Conversation " + name + " started.");
    }

    /// <summary>The tutorial one-liner stops waiting: its input came.</summary>
    public void stopTutorialOneLiner() => waitingForInput = false;

    /// <summary>A conversation's name is the last part of its resource path ("Conversations/English/Intro" is "Intro").</summary>
    public static string conversationName(TextAsset conversation)
    {
        string path = conversation.Path;
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
