using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: the clock and every card stand still for a while, shown in the freeze colour.</summary>
[ContentType("ButcherPowerUp_FreezeRequestTimeData")]
public sealed class ButcherPowerUp_FreezeRequestTimeData : ButcherPowerUpData
{
    protected override IEnumerator _execute()
    {
        butcher?.freezeClock(this, true);
        IEnumerator count = countDown();
        while (count.MoveNext())
        {
            yield return count.Current;
        }
        butcher?.freezeClock(this, false);
        onFinish();
    }
}
