using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: sheep leave the field without a power-down (-1 all of them).</summary>
[ContentType("ButcherPowerUp_RemoveSheepsData")]
public sealed class ButcherPowerUp_RemoveSheepsData : ButcherPowerUpData
{
    public int amountOfSheepsToRemove = -1;

    protected override IEnumerator _execute()
    {
        butcher?.sheepsManager?.RemoveSheeps(amountOfSheepsToRemove);
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        onFinish();
    }
}
