using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>The extra tuning of the flying bird.</summary>
[ContentType("BirdStats")]
public sealed class BirdStats : DataAsset
{
    /// <summary>The height above the hero at which the bird hovers and from which it dives.</summary>
    public float safeHeight;

    /// <summary>Seconds after an attack during which the bird neither climbs nor turns.</summary>
    public float delayAfterAttack;
}
