using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Hub.Windows;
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

    /// <summary>
    /// The play button's press in either challenge window: an unlocked challenge is asked about, with the button's
    /// sound, and the window stays busy until the answer is in; <paramref name="then"/> runs once it is. Nothing
    /// happens while the window is busy, without a challenge, or for a locked one.
    /// </summary>
    public static void press(HubCharacterWindow window, BaseConfirmWindow? confirmWindow, QuestChallengeData? challenge, Answer answer, Action? then = null)
    {
        if (window.isAnimating || challenge is null || !(challenge.unlockCondition?.validate() ?? false))
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Log.Debug(HubUI.logTag, "Starting Challenge - " + challenge.id);
        window.startRoutine(_press(window, confirmWindow, challenge, answer, then), RoutineSegment.LateUpdate);
    }

    private static IEnumerator _press(HubCharacterWindow window, BaseConfirmWindow? confirmWindow, QuestChallengeData challenge, Answer answer, Action? then)
    {
        window.isAnimating = true;
        yield return askAndStart(confirmWindow, challenge, answer);
        then?.Invoke();
        window.isAnimating = false;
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
