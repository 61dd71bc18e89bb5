namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The renderer settings one quality level stands for: how many particles may live at once, whether the light casts
/// real shadows (the blob shadows stay at every level), the share of the window's resolution the world is drawn at,
/// and whether fog is drawn.
/// </summary>
public sealed record RenderQuality
{
    public int ParticleBudget { get; init; } = 20000;

    public bool DirectionalShadows { get; init; }

    /// <summary>How far ahead of the camera the light's shadows reach (the side of the square the shadow map covers).</summary>
    public float ShadowDistance { get; init; } = 36f;

    /// <summary>Texels along each side of the shadow map.</summary>
    public int ShadowMapSize { get; init; } = 2048;

    public bool BlobShadows { get; init; } = true;

    /// <summary>0.25 to 1: the world is drawn at this share of the screen's size and scaled up.</summary>
    public float RenderScale { get; init; } = 1f;

    public bool Fog { get; init; } = true;
}
