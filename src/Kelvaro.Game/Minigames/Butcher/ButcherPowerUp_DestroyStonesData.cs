using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: stones blow up (-1 all of them).</summary>
[ContentType("ButcherPowerUp_DestroyStonesData")]
public sealed class ButcherPowerUp_DestroyStonesData : ButcherPowerUpData
{
    public int amountOfStonesToDestroy = -1;

    protected override IEnumerator _execute()
    {
        if (amountOfStonesToDestroy != 0)
        {
            butcher?.stonesManager?.DestroyStones(amountOfStonesToDestroy);
        }
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        onFinish();
    }
}
