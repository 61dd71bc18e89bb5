using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The size and pixel density of what the game draws to. The host sets it (the desktop window every frame it
/// changes; the headless host keeps the default 1280 x 720); interface scaling and camera projections read it.
/// </summary>
public sealed class Screen : IWorldModule<Screen>
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Dots per inch of an ordinary desktop monitor, reported when the system gives nothing better.</summary>
    public const float DefaultDpi = 96f;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Dpi { get; private set; } = DefaultDpi;

    /// <summary>How many pixels stand for one layout unit: 1 on an ordinary monitor, 2 on a doubled one.</summary>
    public float Density => Dpi / DefaultDpi;

    public float Aspect => (float)Width / Height;

    /// <summary>Raised after <see cref="SetSize"/> changes the size.</summary>
    public event Action<Screen>? Resized;

    public static Screen Create(World world) => new();

    /// <summary>Sets the size in pixels; sizes below one pixel (a minimised window) are kept at one.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke(this);
    }

    /// <summary>Sets the density; a value that is not a positive number is logged and ignored.</summary>
    public void SetDpi(float dpi)
    {
        if (!float.IsFinite(dpi) || dpi <= 0f)
        {
            Log.Warning("Screen", $"Ignored a screen density of {dpi} dpi.");
            return;
        }
        Dpi = dpi;
    }
}
