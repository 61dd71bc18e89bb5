using Kelvaro.Desktop.Scenes;
using Kelvaro.Game.Level;
using StbImageSharp;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Tests.Gallery;

/// <summary>
/// Depth and fog as the real renderer draws them (<c>--scene DepthFog</c> under a virtual screen): a near square hides
/// the far one behind it whichever was made first, and the fog's share of a square's colour grows with its distance
/// as the fog settings say: none up to the fog's start, all of it from its end, in a straight line between.
/// </summary>
public sealed class DrawnDepthFogTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>How far (0 to 255) a channel may be from the colour the rule gives.</summary>
    private const int ChannelTolerance = 4;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-depthfog-" + Guid.NewGuid().ToString("N"));

    private static ImageResult? _picture;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private async Task<ImageResult> picture()
        => _picture ??= GoldenImage.Read(await GoldenSceneTests.draw(_folder, DepthFogScene.Name, 10));

    private static (int X, int Y) pixel(float screenX, float screenY)
        => ((int)MathF.Round((screenX + 1f) * 0.5f * Width), (int)MathF.Round((1f - screenY) * 0.5f * Height));

    /// <summary>The mean colour of the 5 x 5 pixels around a point of the screen.</summary>
    private static (double R, double G, double B) read(ImageResult image, float screenX, float screenY)
    {
        (int cx, int cy) = pixel(screenX, screenY);
        double r = 0, g = 0, b = 0;
        for (int y = cy - 2; y <= cy + 2; y++)
        {
            for (int x = cx - 2; x <= cx + 2; x++)
            {
                int i = ((y * image.Width) + x) * 3;
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
            }
        }
        return (r / 25, g / 25, b / 25);
    }

    private static void assertColour(Color expected, (double R, double G, double B) seen, string what)
    {
        (double R, double G, double B) e = (expected.R * 255, expected.G * 255, expected.B * 255);
        Assert.True(Math.Abs(e.R - seen.R) <= ChannelTolerance && Math.Abs(e.G - seen.G) <= ChannelTolerance && Math.Abs(e.B - seen.B) <= ChannelTolerance,
            $"{what}: drawn ({seen.R:F0}, {seen.G:F0}, {seen.B:F0}), the rule gives ({e.R:F0}, {e.G:F0}, {e.B:F0})");
    }

    private static Color mix(Color fog, Color surface, float clear)
        => new(fog.R + ((surface.R - fog.R) * clear), fog.G + ((surface.G - fog.G) * clear), fog.B + ((surface.B - fog.B) * clear));

    [Fact]
    public async Task A_near_square_hides_the_far_one_behind_it_whichever_was_made_first()
    {
        ImageResult image = await picture();
        foreach ((DepthFogScene.Square near, DepthFogScene.Square far) in new[] { DepthFogScene.NearFirst, DepthFogScene.FarFirst })
        {
            assertColour(DepthFogScene.Near, read(image, near.ScreenX, near.ScreenY), near.Name + " at its centre");
            // Beside the near square, inside the far one.
            float beside = (near.ScreenSize + far.ScreenSize) * 0.5f * Height / Width;
            assertColour(DepthFogScene.Far, read(image, far.ScreenX + beside, far.ScreenY), far.Name + " beside the near square");
        }
    }

    [Fact]
    public async Task The_scene_fog_grows_in_a_straight_line_from_its_start_to_its_end()
    {
        ImageResult image = await picture();
        float aspect = (float)Width / Height;
        foreach (DepthFogScene.Square s in DepthFogScene.SceneFogRow)
        {
            float d = DepthFogScene.WorldCentre(s, aspect).Length();
            float clear = Math.Clamp((DepthFogScene.SceneFogEnd - d) / (DepthFogScene.SceneFogEnd - DepthFogScene.SceneFogStart), 0f, 1f);
            assertColour(mix(DepthFogScene.SceneFogColor, Color.White, clear), read(image, s.ScreenX, s.ScreenY), $"{s.Name} at {d:F1}");
        }
        assertColour(DepthFogScene.Background, read(image, 0f, -0.95f), "the background");
    }

    [Fact]
    public async Task The_level_fog_takes_its_top_colour_more_with_every_step_away()
    {
        ImageResult image = await picture();
        var content = new Engine.Content.ContentManager(new Engine.World(), Engine.Content.ContentManager.FindContentRoot());
        LevelFogData fog = content.LoadAsset<LevelFogData>(DepthFogScene.LevelFog);
        // The share of the top colour in each square, along the row from near to far.
        var shares = new List<double>();
        foreach (DepthFogScene.Square s in DepthFogScene.LevelFogRow)
        {
            (double r, double g, double b) = read(image, s.ScreenX, s.ScreenY);
            // White towards the top colour: the red channel falls the most.
            shares.Add((255 - r) / (255 - (fog.topColor.R * 255)));
        }
        Assert.InRange(shares[0], -0.02, 0.05);
        Assert.InRange(shares[^1], 0.85, 1.02);
        for (int i = 1; i < shares.Count; i++)
        {
            Assert.True(shares[i] >= shares[i - 1] - 0.01, $"the fog thinned from {shares[i - 1]:F2} to {shares[i]:F2} farther away");
        }
        // Fogged towards the top colour, not another: the far square's colour lies on the line from white to it.
        (double R, double G, double B) farthest = read(image, DepthFogScene.LevelFogRow[^1].ScreenX, DepthFogScene.LevelFogRow[^1].ScreenY);
        assertColour(mix(fog.topColor, Color.White, (float)(1 - shares[^1])), farthest, "the farthest square");
    }
}
