using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level;

/// <summary>The fog of a level: the colours above and below the reference height, the paths' colour, and where it starts.</summary>
[ContentType("LevelFogData")]
public sealed class LevelFogData : DataAsset
{
    /// <summary>Fog colour of objects higher than the reference height.</summary>
    public Color topColor;

    /// <summary>Fog colour of objects lower than the reference height.</summary>
    public Color bottomColor;

    /// <summary>Colour of the level's paths.</summary>
    public Color pathColor;

    /// <summary>Shift of the fog centre from the reference.</summary>
    public float offset;

    /// <summary>Distance from the shifted centre at which the fog starts.</summary>
    public float distance;

    /// <summary>Distance over which the fog reaches its full colour.</summary>
    public float fadeSize;
}
