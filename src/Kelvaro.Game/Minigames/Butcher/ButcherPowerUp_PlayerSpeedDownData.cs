using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Bad: the hero slows down for a while.</summary>
[ContentType("ButcherPowerUp_PlayerSpeedDownData")]
public sealed class ButcherPowerUp_PlayerSpeedDownData : ButcherPowerUp_PlayerSpeedUpData
{
    protected override void end() => stop();
}
