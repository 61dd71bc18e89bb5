using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: the vegetables go dark for a while, so the kinds are hard to tell apart.</summary>
[ContentType("ButcherPowerUp_PaintVegetablesData")]
public sealed class ButcherPowerUp_PaintVegetablesData : ButcherPowerUpData
{
    protected override IEnumerator _execute()
    {
        butcher?.vegetablesManager?.DarkenVegetables();
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        butcher?.vegetablesManager?.LightensVegetables();
        stop();
    }
}
