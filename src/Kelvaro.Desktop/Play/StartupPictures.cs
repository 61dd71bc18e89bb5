using System.Globalization;
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Rendering.Pictures;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// The pictures a start drew before its scene first showed, kept in the player's cache folder per opening scene and
/// drawn on other cores at the next start while the scene is read and built (drawing the SVG pictures is about a
/// third of a level's load). The list only hints: each line is a content path and a size, checked like any content
/// path; a line that does not read is skipped, a missing or unreadable file only means no head start.
/// </summary>
internal static class StartupPictures
{
    /// <summary>The list's file for a start that opens <paramref name="scene"/> (the boot road when none).</summary>
    public static string FileFor(string folder, string? scene)
    {
        string name = string.IsNullOrEmpty(scene) ? "boot" : string.Concat(scene.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').Take(64));
        return Path.Combine(folder, $"start.{name}.pictures");
    }

    /// <summary>Starts drawing what the last such start drew; nothing when there is no list.</summary>
    public static void Begin(PictureLibrary library, string? scene, string? folder = null)
    {
        string file = FileFor(folder ?? PlatformPaths.CacheFolder(), scene);
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                return;
            }
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Platform", $"No start-up picture list ({e.Message}); the scene draws its pictures as it loads.");
            return;
        }
        _ = library.Prefetch(Parse(lines));
    }

    /// <summary>Keeps the pictures loaded so far as the list for the next start (and lets go of any drawn ahead and
    /// not used); failures only lose the head start.</summary>
    public static void Keep(PictureLibrary library, string? scene, string? folder = null)
    {
        library.DropPrefetched();
        string file = FileFor(folder ?? PlatformPaths.CacheFolder(), scene);
        var text = new StringBuilder();
        foreach ((string path, int width, int height) in library.LoadOrder)
        {
            text.Append(CultureInfo.InvariantCulture, $"{path}\t{width}\t{height}\n");
        }
        string temporary = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(temporary, text.ToString());
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Platform", $"The start-up picture list was not kept ({e.Message}).");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to overwrite.
            }
        }
    }

    /// <summary>The lines that read as "path, width, height" separated by tabs, sizes 0 to 4096.</summary>
    public static List<(string Path, int Width, int Height)> Parse(IEnumerable<string> lines)
    {
        var pictures = new List<(string, int, int)>();
        foreach (string line in lines)
        {
            string[] parts = line.Split('\t');
            if (parts.Length == 3 && parts[0].Length > 0
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int width) && width <= 4096
                && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int height) && height <= 4096)
            {
                pictures.Add((parts[0], width, height));
            }
        }
        return pictures;
    }
}
