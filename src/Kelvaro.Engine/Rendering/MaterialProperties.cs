namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The named material properties the renderer reads. Level materials carry a two-colour height fog: below
/// <see cref="FogOffset"/> the fog takes the bottom colour, above it the top colour, blended over
/// <see cref="FogFadeSize"/>; it thickens with distance from the camera up to <see cref="FogDistance"/>.
/// </summary>
public static class MaterialProperties
{
    /// <summary>Colour: the fog's colour high up.</summary>
    public const string FogColorTop = "_FogColorTop";

    /// <summary>Colour: the fog's colour low down.</summary>
    public const string FogColorBottom = "_FogColorBottom";

    /// <summary>Float: the height where the fog turns from the bottom colour to the top one.</summary>
    public const string FogOffset = "_Offset";

    /// <summary>Float: the distance from the camera at which the fog is full.</summary>
    public const string FogDistance = "_Distance";

    /// <summary>Float: how tall the blend between the two fog colours is.</summary>
    public const string FogFadeSize = "_FadeSize";

    /// <summary>Colour: the colour of a level's path material (the main colour of that material).</summary>
    public const string PathColor = "_Color";

    /// <summary>Float: the height of the reveal target (the hero); surfaces below it show fully, above it fade into the fog.</summary>
    public const string TargetPosition = "_TargetPosition";

    /// <summary>Colour: multiplied into the surface colour.</summary>
    public const string Tint = "_Tint";

    /// <summary>Colour: light the surface gives off, added after lighting.</summary>
    public const string Emission = "_EmissionColor";
}
