using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: every vegetable of the field moves to a new place.</summary>
[ContentType("ButcherPowerUp_ChangeVegetablesPlaceData")]
public sealed class ButcherPowerUp_ChangeVegetablesPlaceData : ButcherPowerUpData
{
    protected override IEnumerator _execute()
    {
        butcher?.vegetablesManager?.ChangeVegetablesPlace();
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        stop();
    }
}
