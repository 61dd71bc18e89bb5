using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: seconds off the clock; also what a sheep costs while another effect runs.</summary>
[ContentType("ButcherPowerUp_RemoveTimeData")]
public sealed class ButcherPowerUp_RemoveTimeData : ButcherPowerUpData
{
    public float timeToRemove = 5f;

    protected override bool begin()
    {
        if (PlayerSpawner.Instance?.player is null)
        {
            stop();
            return false;
        }
        butcher?.AddGlobalTime(-timeToRemove);
        return true;
    }

    protected override void end() => stop();
}
