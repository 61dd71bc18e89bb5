using StbImageSharp;

namespace Kelvaro.Game.Tests.Gallery;

/// <summary>
/// The reference comparison itself, on copies of the effects gallery's reference with faults planted in them: the
/// lower fog's colour off on two thirds of its pixels (each within the loose tolerance), and the world sign drawn
/// over the pillar that stands in front of it. A whole-frame count passes both; the region statistics do not.
/// </summary>
public sealed class GoldenImageTests
{
    private static readonly (byte R, byte G, byte B) lowerFog = (0xB7, 0xA6, 0xD9);

    private static ImageResult reference() => GoldenImage.Read(GoldenSceneTests.goldenPath("Effects"));

    private static ImageResult copy(ImageResult image) => new()
    {
        Width = image.Width,
        Height = image.Height,
        SourceComp = image.SourceComp,
        Comp = image.Comp,
        Data = [.. image.Data],
    };

    /// <summary>The share of pixels off by more than 24 in a channel: the whole-frame rule the check used before.</summary>
    private static double wholeFrameShare(ImageResult a, ImageResult b)
    {
        int differing = 0;
        for (int i = 0; i < a.Data.Length; i += 3)
        {
            if (Math.Abs(a.Data[i] - b.Data[i]) > 24 || Math.Abs(a.Data[i + 1] - b.Data[i + 1]) > 24 || Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
            {
                differing++;
            }
        }
        return differing / (double)(a.Width * a.Height);
    }

    private static bool near((byte R, byte G, byte B) c, byte[] d, int i, int within)
        => Math.Abs(d[i] - c.R) <= within && Math.Abs(d[i + 1] - c.G) <= within && Math.Abs(d[i + 2] - c.B) <= within;

    [Fact]
    public void The_reference_matches_itself_and_a_copy_with_rounding_noise()
    {
        ImageResult golden = reference();
        Assert.Empty(GoldenImage.Compare(golden, golden));
        ImageResult noisy = copy(golden);
        var random = new Random(7);
        for (int i = 0; i < noisy.Data.Length; i++)
        {
            noisy.Data[i] = (byte)Math.Clamp(noisy.Data[i] + random.Next(-2, 3), 0, 255);
        }
        Assert.Empty(GoldenImage.Compare(golden, noisy));
    }

    [Fact]
    public void A_lower_fog_off_in_colour_on_two_thirds_of_its_pixels_fails()
    {
        ImageResult golden = reference();
        ImageResult planted = copy(golden);
        int fogPixels = 0;
        for (int i = 0; i < planted.Data.Length; i += 3)
        {
            if (near(lowerFog, golden.Data, i, 12))
            {
                fogPixels++;
                if (fogPixels % 3 != 0)
                {
                    planted.Data[i + 1] = (byte)Math.Min(255, planted.Data[i + 1] + 18);
                    planted.Data[i + 2] = (byte)Math.Max(0, planted.Data[i + 2] - 18);
                }
            }
        }
        Assert.True(fogPixels > 5000, $"only {fogPixels} pixels of the lower fog found in the reference");
        Assert.True(wholeFrameShare(golden, planted) <= 0.002, "the planted fault is not one a whole-frame count lets through");
        List<string> faults = GoldenImage.Compare(golden, planted);
        Assert.NotEmpty(faults);
    }

    [Fact]
    public void A_world_sign_drawn_through_the_pillar_in_front_of_it_fails()
    {
        ImageResult golden = reference();
        ImageResult planted = copy(golden);
        int w = golden.Width;
        // The sign's dark panel, read from the reference left of the pillar; the pillar's blue inside the panel's rectangle (to x 850).
        (int panelX, int panelY) = (610, 460);
        int p = ((panelY * w) + panelX) * 3;
        byte[] panel = [golden.Data[p], golden.Data[p + 1], golden.Data[p + 2]];
        int repainted = 0;
        for (int y = 345; y < 468; y++)
        {
            for (int x = 800; x < 850; x++)
            {
                int i = ((y * w) + x) * 3;
                byte r = golden.Data[i];
                byte b = golden.Data[i + 2];
                if (b > 150 && b > r + 80)
                {
                    planted.Data[i] = panel[0];
                    planted.Data[i + 1] = panel[1];
                    planted.Data[i + 2] = panel[2];
                    repainted++;
                }
            }
        }
        Assert.True(repainted > 300, $"only {repainted} pixels of the pillar found over the sign");
        Assert.True(wholeFrameShare(golden, planted) <= 0.002, $"the planted fault ({repainted} pixels) is not one a whole-frame count lets through");
        Assert.NotEmpty(GoldenImage.Compare(golden, planted));
    }
}
