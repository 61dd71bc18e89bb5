using System.Collections;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: the hero runs faster for a while.</summary>
[ContentType("ButcherPowerUp_PlayerSpeedUpData")]
public class ButcherPowerUp_PlayerSpeedUpData : ButcherPowerUpData
{
    public float speedMultiplier = 1.5f;

    protected override IEnumerator _execute()
    {
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            ending();
            yield break;
        }
        hero.charmActiveFastFeet(speedMultiplier, duration, 5f);
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        ending();
    }

    protected virtual void ending() => onFinish();
}
