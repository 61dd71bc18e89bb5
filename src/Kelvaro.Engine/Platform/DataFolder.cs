using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Platform;

/// <summary>
/// The persistent data folder (saves, the games-service stand-in's state): plain files by name, written atomically.
/// Names are single file names; anything that could reach outside the folder is refused.
/// </summary>
public sealed class DataFolder : IWorldModule<DataFolder>
{
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public static DataFolder Create(World world) => new(PlatformPaths.DataFolder());

    /// <summary>The full path of a file in the folder.</summary>
    public string PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"\"{name}\" is not a file name in the data folder.", nameof(name));
        }
        return Path.Combine(Root, name);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Writes the whole file atomically (temporary file, flush to disk, rename).</summary>
    public void Write(string name, ReadOnlySpan<byte> bytes) => AtomicFile.Write(PathOf(name), bytes);

    public void WriteText(string name, string text) => AtomicFile.WriteText(PathOf(name), text);

    /// <summary>The file's bytes, or null when it is missing or cannot be read (logged).</summary>
    public byte[]? TryRead(string name)
    {
        string path = PathOf(name);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Data", $"Cannot read {path}: {e.Message}");
            return null;
        }
    }

    public string? TryReadText(string name) => TryRead(name) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    /// <summary>Deletes the file; false when it was not there.</summary>
    public bool Delete(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path))
        {
            return false;
        }
        File.Delete(path);
        return true;
    }

    /// <summary>File names in the folder matching a pattern ("Kelvaro_Slot01_*"), sorted ordinally; temporary files left by a crash are not listed.</summary>
    public IReadOnlyList<string> List(string pattern = "*")
    {
        if (!Directory.Exists(Root))
        {
            return [];
        }
        return [.. Directory.EnumerateFiles(Root, pattern, SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileName)
            .Where(n => n is not null && !n.Contains(AtomicFile.TempMarker, StringComparison.Ordinal))
            .Select(n => n!)
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>Moves a damaged file aside as <c>name.corrupt-N</c>; returns the new name (or null when it was not there).</summary>
    public string? KeepAside(string name) => AtomicFile.KeepAside(PathOf(name)) is { } aside ? Path.GetFileName(aside) : null;
}
