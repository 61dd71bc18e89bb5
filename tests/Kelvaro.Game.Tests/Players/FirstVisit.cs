using Kelvaro.Engine.Input;
using Kelvaro.Game.Dialogue.Conversation;

namespace Kelvaro.Game.Tests.Players;

/// <summary>A new player's first minutes in the first level: the intro and the sword's conversation, then the first lesson.</summary>
internal static class FirstVisit
{
    /// <summary>Steps through the intro, reading the conversation on, until the lesson begins; each frame is shown to <paramref name="eachFrame"/>.</summary>
    public static void untilLesson(HeroLevel level, Action? eachFrame = null)
    {
        for (int i = 0; i < 900 && !level.hero.isPlayingTutorial; i++)
        {
            level.host.Step(1);
            eachFrame?.Invoke();
            if (DialogManager.Instance?.isConversationOpen ?? false)
            {
                level.host.Step(30);
                level.press(Key.Enter, 2);
            }
        }
        Assert.True(level.hero.isPlayingTutorial, "the first lesson never began");
    }

    /// <summary>
    /// Plays the lesson one frame at a time: the key each step teaches is held for the frames of every
    /// <paramref name="cycle"/> from <paramref name="holdFrom"/> to <paramref name="holdUntil"/>; each frame is shown to
    /// <paramref name="eachFrame"/> with its number.
    /// </summary>
    public static void playLesson(HeroLevel level, int cycle, int holdFrom, int holdUntil, Action<int> eachFrame)
    {
        for (int i = 0; i < 1500 && level.hero.isPlayingTutorial; i++)
        {
            Key? taught = level.hero.tutorialStep switch
            {
                1 => Key.A,
                2 => Key.D,
                3 => Key.W,
                _ => null,
            };
            level.input.ReleaseAll();
            if (taught is Key k && i % cycle >= holdFrom && i % cycle < holdUntil)
            {
                level.hold(k);
            }
            level.host.Step(1);
            eachFrame(i);
        }
        level.input.ReleaseAll();
        Assert.False(level.hero.isPlayingTutorial, "the lesson never ended");
    }
}
