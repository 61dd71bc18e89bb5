/*
 * Applies one sprite, colour or alpha to a whole array of images in place; a null array does
 * nothing and null slots are skipped, so callers can pass partly filled arrays.
 */
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Extensions;

/// <summary>Helpers on arrays of interface images.</summary>
public static class ImageUIExtension
{
    public static void setSprite(this Image?[]? images, Sprite? sprite)
    {
        if (images is null)
        {
            return;
        }
        foreach (Image? image in images)
        {
            if (image is not null)
            {
                image.Sprite = sprite;
            }
        }
    }

    /// <summary>
    /// Alpha is overwritten along with the colour, so a value set earlier by setAlpha is lost
    /// unless setAlpha runs afterwards.
    /// </summary>
    public static void setColor(this Image?[]? images, Color color)
    {
        if (images is null)
        {
            return;
        }
        foreach (Image? image in images)
        {
            if (image is not null)
            {
                image.Color = color;
            }
        }
    }

    /// <summary>Every image keeps its colour with the alpha replaced.</summary>
    public static void setAlpha(this Image?[]? images, float alpha)
    {
        if (images is null)
        {
            return;
        }
        foreach (Image? image in images)
        {
            if (image is not null)
            {
                Color c = image.Color;
                // Built from this image's own channels, so differently tinted images stay
                // different; alpha is passed on without clamping.
                image.Color = new Color(c.R, c.G, c.B, alpha);
            }
        }
    }
}
