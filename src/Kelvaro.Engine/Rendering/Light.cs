using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>The directional light: it shines along its object's forward (+Z).</summary>
public sealed class Light : Behaviour
{
    public Color Color = new(1f, 0.96f, 0.9f);

    public float Intensity = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().AddLight(this);
    }

    // A light that never woke gets no OnDestroy; the registry drops destroyed lights itself.
    protected internal override void OnDestroy() => World.Module<RenderRegistry>().RemoveLight(this);
}

/// <summary>The world's look: ambient light and fog. One per world; the level scenes set it when they load.</summary>
public sealed class RenderSettings : IWorldModule<RenderSettings>
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    public bool Fog { get; set; }

    /// <summary>The fog's colour (above <see cref="FogHeight"/> when the fog has two colours).</summary>
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    /// <summary>The fog's colour low down; null for one colour everywhere.</summary>
    public Color? FogColorBottom { get; set; }

    /// <summary>The height where the fog turns from the bottom colour to the top one.</summary>
    public float FogHeight { get; set; }

    /// <summary>How tall the blend between the two fog colours is.</summary>
    public float FogFadeSize { get; set; } = 4f;

    /// <summary>Distance from the camera where linear fog starts.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance from the camera where linear fog is full.</summary>
    public float FogEnd { get; set; } = 90f;

    public static RenderSettings Create(World world) => new();
}
