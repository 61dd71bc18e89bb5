using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Text;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>The butcher's colour language: one colour per vegetable (field and cards alike), and the clock's gradient.</summary>
public static class ButcherPalette
{
    public const string picturesFolder = "Pictures/Minigames/Butcher/";

    public static Color of(VegetableType kind) => kind switch
    {
        VegetableType.Beet => new Color(0.66f, 0.13f, 0.42f, 1f),
        VegetableType.Carrot => new Color(0.96f, 0.52f, 0.12f, 1f),
        VegetableType.Renkon => new Color(0.72f, 0.52f, 0.34f, 1f),
        VegetableType.Fruit => new Color(0.96f, 0.8f, 0.1f, 1f),
        _ => new Color(0.93f, 0.9f, 0.97f, 1f),
    };

    /// <summary>The kind's picture for the cards (the plain disc in its colour when it is missing).</summary>
    public static Sprite? picture(VegetableType kind) => UIPictures.load(picturesFolder + kind, 96);

    /// <summary>Green while there is time, through yellow, to red as it runs out (<paramref name="fraction"/> left, 0 to 1).</summary>
    public static Color gradient(float fraction)
    {
        float t = Math.Clamp(fraction, 0f, 1f);
        Color red = new(0.9f, 0.2f, 0.16f, 1f), yellow = new(0.98f, 0.8f, 0.15f, 1f), green = new(0.3f, 0.82f, 0.33f, 1f);
        return t < 0.5f ? Color.Lerp(red, yellow, t * 2f) : Color.Lerp(yellow, green, (t - 0.5f) * 2f);
    }
}
