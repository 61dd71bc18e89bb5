using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>The shared tuning of bending grass tufts: the simulated tip's height and reach, its damping and pull, and how long it runs on.</summary>
[ContentType("VegetationConfig")]
public sealed class VegetationConfig : DataAsset
{
    /// <summary>Height of the simulated tip above the root.</summary>
    public float height = 0.5f;

    /// <summary>Radius of the tuft's trigger sphere and the tip's largest displacement.</summary>
    public float radius = 0.3f;

    /// <summary>Damping per second.</summary>
    public float k = 2.5f;

    /// <summary>Strength of the pull back to upright.</summary>
    public float gravity = 50f;

    /// <summary>Seconds the simulation runs on after the body has left.</summary>
    public float timeLimit = 3f;
}
