using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Good: the clock and every card stand still for a while, shown in the freeze colour.</summary>
[ContentType("ButcherPowerUp_FreezeRequestTimeData")]
public sealed class ButcherPowerUp_FreezeRequestTimeData : ButcherPowerUpData
{
    protected override bool begin()
    {
        butcher?.freezeClock(this, true);
        return true;
    }

    protected override void end()
    {
        butcher?.freezeClock(this, false);
        onFinish();
    }
}
