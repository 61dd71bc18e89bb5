using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>A timed effect of the butcher run; a plain one (no kind) only marks a request as carrying a power-up.</summary>
[ContentType("ButcherPowerUpData")]
public class ButcherPowerUpData : DataAsset
{
}
