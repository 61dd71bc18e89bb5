using System.Collections;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: seconds off the clock; also what a sheep costs while another effect runs.</summary>
[ContentType("ButcherPowerUp_RemoveTimeData")]
public sealed class ButcherPowerUp_RemoveTimeData : ButcherPowerUpData
{
    public float timeToRemove = 5f;

    protected override IEnumerator _execute()
    {
        if (PlayerSpawner.Instance?.player is null)
        {
            stop();
            yield break;
        }
        butcher?.AddGlobalTime(-timeToRemove);
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        stop();
    }
}
