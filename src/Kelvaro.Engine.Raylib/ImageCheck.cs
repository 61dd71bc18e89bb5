using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib;

/// <summary>Reads a saved picture back, so a smoke run can tell a drawn frame from a blank one.</summary>
public static unsafe class ImageCheck
{
    /// <summary>How many different colours the picture has, counting up to <paramref name="stopAt"/>; null and a reason when it cannot be read.</summary>
    public static int? CountColours(string path, int stopAt, out string? error)
    {
        error = null;
        if (!File.Exists(path))
        {
            error = $"{path} does not exist";
            return null;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Image image = RL.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            error = $"{path} is not a picture raylib can read";
            return null;
        }
        try
        {
            Raylib_cs.Color* pixels = RL.LoadImageColors(image);
            var seen = new HashSet<int>();
            int n = image.Width * image.Height;
            for (int i = 0; i < n && seen.Count < stopAt; i++)
            {
                Raylib_cs.Color c = pixels[i];
                seen.Add(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
            }
            RL.UnloadImageColors(pixels);
            return seen.Count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
