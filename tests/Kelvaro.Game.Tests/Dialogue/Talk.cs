using Kelvaro.Engine.Content;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The first level with its dialogue manager, and the player's verbs in a conversation: read on, pick an answer.</summary>
internal sealed class Talk : IDisposable
{
    public Talk()
    {
        level = new HeroLevel();
    }

    public HeroLevel level { get; }

    public DialogManager manager => DialogManager.Instance!;

    public ConversationUI window => manager.conversationUI!;

    public bool isOpen => manager.isConversationOpen;

    public int freezes => TimeManager.Instance!.count;

    /// <summary>The lines shown so far in this conversation, as the player reads them.</summary>
    public List<string> lines { get; } = [];

    public static TextAsset script(string key) => LocalizationManager.Instance!.getDravelTextAsset(key)!;

    public void begin(string key, DialogManager.ConversationOcurrences ocurrence = DialogManager.ConversationOcurrences.AlwaysPlay)
        => manager.beginConversation(script(key), ocurrence);

    /// <summary>One tap of submit (held a frame, then let go).</summary>
    public void submit() => level.press(Key.Enter, 1);

    /// <summary>Runs until the newest balloon's text shows and the window waits for the player; false when the conversation ended first.</summary>
    public bool untilLineWaits()
    {
        bool ok = level.host.RunUntil(() => !isOpen || window.continuePrompt!.ActiveSelf || window.setSelectedOption is not null, 900);
        Assert.True(ok, "the conversation never waited for the player");
        if (window.continuePrompt!.ActiveSelf && window.balloonList.Count > 0)
        {
            lines.Add(window.balloonList[^1].textMesh!.Text);
        }
        return isOpen && window.continuePrompt.ActiveSelf;
    }

    /// <summary>Reads every line up to the next choice (or the end), pressing submit once each line is shown.</summary>
    public void readOn()
    {
        level.host.Step(1);
        while (isOpen && window.setSelectedOption is null)
        {
            if (untilLineWaits())
            {
                submit();
                level.host.Step(1);
            }
        }
    }

    /// <summary>Waits for the two answers, moves to the right one when asked, and confirms.</summary>
    public void choose(bool right)
    {
        Assert.True(level.host.RunUntil(() => window.setSelectedOption is not null && window.currentOption == 0, 600), "no choice was offered");
        level.host.Step(40);
        if (right)
        {
            level.press(Key.Right, 1);
            level.host.Step(2);
        }
        submit();
        level.host.Step(1);
    }

    public void untilClosed() => Assert.True(level.host.RunUntil(() => !isOpen, 900), "the conversation never closed");

    public void Dispose() => level.Dispose();
}
