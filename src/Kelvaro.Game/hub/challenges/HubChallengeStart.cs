using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>
/// Starting a challenge from either challenge window: the question "start this challenge?" first, and the challenge
/// only on yes. Without a question window nothing starts; while the window is still busy (closing after an earlier
/// answer) the question waits for it, so an earlier answer is never read as this one's.
/// </summary>
public static class HubChallengeStart
{
    public const string warningTitle = "WARNING";

    /// <summary>The last question's outcome: whether the player said yes, and whether the quest manager took the challenge on.</summary>
    public sealed class Answer
    {
        public bool confirmed;

        public bool started;
    }

    public static IEnumerator askAndStart(BaseConfirmWindow? confirmWindow, QuestChallengeData challenge, Answer answer)
    {
        answer.confirmed = false;
        answer.started = false;
        if (confirmWindow is null)
        {
            Log.Warning(HubUI.logTag, $"The challenge {challenge.id} was not started: there is no question window to ask the player.");
            yield return null;
            yield break;
        }
        while (confirmWindow.isOpen)
        {
            yield return null;
        }
        confirmWindow.open(warningTitle, Core.StringHelper.challengeStartQuestion);
        while (confirmWindow.isOpen)
        {
            yield return null;
        }
        if (confirmWindow.result == true)
        {
            answer.confirmed = true;
            answer.started = QuestManager.Instance?.startQuest(challenge) ?? false;
            yield return null;
            yield break;
        }
        yield return Wait.UnscaledSeconds(0.3);
        yield return null;
    }
}
