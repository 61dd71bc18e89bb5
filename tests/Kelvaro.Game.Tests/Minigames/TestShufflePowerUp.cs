using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>A shared power-up whose effect counts its duration down on scaled time, as every minigame's do.</summary>
internal sealed class TestShufflePowerUp : BaseShufllePowerUpData
{
    public float effectSeconds = 2f;

    public bool effectStarted;

    public bool effectEnded;

    public override float duration => effectSeconds;

    public override IEnumerator executeShuffledPowerUp()
    {
        effectStarted = true;
        elapsedDuration = duration;
        while (elapsedDuration > 0f)
        {
            yield return null;
            elapsedDuration -= World.Current!.Time.DeltaTime;
        }
        effectEnded = true;
    }
}
