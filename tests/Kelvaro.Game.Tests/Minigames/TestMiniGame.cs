using System.Collections;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>
/// The smallest minigame: its tutorial shows nothing, its main routine scores a point every scaled second and ends
/// the run after <see cref="runSeconds"/>. It records what the base cycle asked of it, and when.
/// </summary>
internal sealed class TestMiniGame : MiniGameBase
{
    public float runSeconds = 3f;

    public int initializeCalls;

    public int tutorialCalls;

    public int startGameCalls;

    public int endGameCalls;

    /// <summary>Whether the game was frozen when the tutorial was asked for.</summary>
    public bool frozenAtTutorial;

    /// <summary>Ticks of the main routine (one a frame that game time ran), of every run so far.</summary>
    public int mainTicks;

    public override void initialize() => initializeCalls++;

    public override void playTutorial()
    {
        tutorialCalls++;
        frozenAtTutorial = TimeManager.Instance?.isLocked ?? false;
    }

    public override void startGame()
    {
        startGameCalls++;
        base.startGame();
    }

    public override void endGame()
    {
        endGameCalls++;
        base.endGame();
    }

    public override IEnumerator _processMiniGame()
    {
        float left = runSeconds;
        float nextPoint = 1f;
        while (left > 0f)
        {
            yield return null;
            if (World.Time.DeltaTime > 0f)
            {
                mainTicks++;
            }
            left -= World.Time.DeltaTime;
            if (runSeconds - left >= nextPoint)
            {
                score++;
                nextPoint += 1f;
            }
        }
        endGame();
    }
}
