using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Text;

/// <summary>The scripts the game's languages are written in; each has its own font family.</summary>
public enum FontScript
{
    Latin = 0,
    Arabic = 1,
    Japanese = 2,
    Korean = 3,
    SimplifiedChinese = 4,
    TraditionalChinese = 5,
}

/// <summary>
/// Finds the system's fonts and makes one family per script, with fallback chains, so every language the game speaks
/// can be drawn. Files are looked up by name in the font folders; a missing file gives the next candidate (or the
/// fallback) and one log line naming what was missing and what is used instead, never an exception. Faces are opened
/// once and shared; glyphs are rasterised only when first drawn, so the large CJK faces cost little until used.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string LogTag = "Text";

    /// <summary>Where Debian keeps its fonts.</summary>
    public static readonly string[] DefaultFolders = ["/usr/share/fonts/truetype/noto", "/usr/share/fonts/opentype/noto", "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype", "/usr/share/fonts/opentype", "/usr/share/fonts"];

    // Face indices in Noto's CJK collection.
    private const int CjkJapanese = 0;
    private const int CjkKorean = 1;
    private const int CjkSimplified = 2;
    private const int CjkTraditional = 3;

    private readonly IReadOnlyList<string> _folders;
    private readonly Dictionary<string, FontFace?> _opened = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, FontFace> SharedFaces = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, byte[]> SharedFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<FontScript, FontFamily> _families = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public FontLibrary(IReadOnlyList<string>? folders = null)
    {
        _folders = folders ?? DefaultFolders;
    }

    /// <summary>The family for a script, made on first request.</summary>
    public FontFamily Family(FontScript script)
    {
        if (!_families.TryGetValue(script, out FontFamily? family))
        {
            family = Build(script);
            _families[script] = family;
        }
        return family;
    }

    /// <summary>Opens the first of the candidate files that exists (with its face index); null when none does. A miss
    /// of the first choice is logged once.</summary>
    public FontFace? Open(params (string File, int Index)[] candidates)
    {
        for (int i = 0; i < candidates.Length; i++)
        {
            (string file, int index) = candidates[i];
            FontFace? face = OpenOne(file, index);
            if (face is not null)
            {
                if (i > 0)
                {
                    ReportOnce(candidates[0].File, $"Font '{candidates[0].File}' is missing; using '{face.Name}' instead.");
                }
                return face;
            }
        }
        if (candidates.Length > 0)
        {
            ReportOnce(candidates[0].File, $"Font '{candidates[0].File}' is missing and has no substitute; its text falls back to other faces (install fonts-noto-core and fonts-noto-cjk).");
        }
        return null;
    }

    /// <summary>Forgets this library's families; the faces are shared by the process and stay open.</summary>
    public void Dispose()
    {
        _opened.Clear();
        _families.Clear();
    }

    private FontFamily Build(FontScript script)
    {
        // Only the faces of the family's own script open now; the fallbacks of other scripts open when a character
        // first needs them (the library is used from the main thread; the family guards its own chain).
        FontFace? Latin() => Open(("NotoSans-Regular.ttf", 0), ("DejaVuSans.ttf", 0));
        FontFace? LatinBold() => Open(("NotoSans-Bold.ttf", 0), ("DejaVuSans-Bold.ttf", 0));
        FontFace? Arabic() => Open(("NotoSansArabic-Regular.ttf", 0), ("NotoNaskhArabic-Regular.ttf", 0), ("DejaVuSans.ttf", 0));
        FontFace? ArabicBold() => Open(("NotoSansArabic-Bold.ttf", 0), ("NotoNaskhArabic-Bold.ttf", 0), ("DejaVuSans-Bold.ttf", 0));
        FontFace? Cjk(int index) => Open(("NotoSansCJK-Regular.ttc", index), ("DroidSansFallbackFull.ttf", 0));
        FontFace? CjkBold(int index) => Open(("NotoSansCJK-Bold.ttc", index), ("NotoSansCJK-Regular.ttc", index), ("DroidSansFallbackFull.ttf", 0));
        FontFamily Asian(string name, int index) => new FontFamily(name, Cjk(index) ?? Latin(), CjkBold(index)).AddFallback(Latin);

        FontFamily family = script switch
        {
            FontScript.Arabic => new FontFamily("Arabic", Arabic() ?? Latin(), ArabicBold()).AddFallback(Latin),
            FontScript.Japanese => Asian("Japanese", CjkJapanese),
            FontScript.Korean => Asian("Korean", CjkKorean),
            FontScript.SimplifiedChinese => Asian("SimplifiedChinese", CjkSimplified),
            FontScript.TraditionalChinese => Asian("TraditionalChinese", CjkTraditional),
            _ => new FontFamily("Latin", Latin(), LatinBold()).AddFallback(Arabic),
        };
        if (script == FontScript.Latin || script == FontScript.Arabic)
        {
            family.AddFallback(() => Cjk(CjkJapanese));
        }
        // A last resort for anything else (symbols the main faces lack).
        family.AddFallback(() => Open(("DejaVuSans.ttf", 0)));
        return family;
    }

    private FontFace? OpenOne(string file, int index)
    {
        string key = $"{file}#{index}";
        if (_opened.TryGetValue(key, out FontFace? cached))
        {
            return cached;
        }
        FontFace? face = null;
        string? path = Find(file);
        if (path is not null)
        {
            try
            {
                face = Shared(path, index);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                ReportOnce(key, $"Font '{path}' (face {index}) could not be read: {e.Message}");
            }
        }
        _opened[key] = face;
        return face;
    }

    /// <summary>
    /// One face per font file and index for the whole process. A face pins its file's bytes for the shaper (the CJK
    /// collection is 20 MB), so opening it again for every world (each test makes one) would pin another copy each
    /// time; the faces are read-only once made, and live until the process ends.
    /// </summary>
    private static FontFace Shared(string path, int index)
    {
        string key = $"{path}#{index}";
        lock (SharedFaces)
        {
            if (!SharedFaces.TryGetValue(key, out FontFace? face))
            {
                if (!SharedFiles.TryGetValue(path, out byte[]? bytes))
                {
                    bytes = File.ReadAllBytes(path);
                    SharedFiles[path] = bytes;
                }
                face = FontFace.Load(bytes, Path.GetFileName(path) + (index > 0 ? $"#{index}" : string.Empty), index);
                SharedFaces[key] = face;
            }
            return face;
        }
    }

    private string? Find(string file)
    {
        foreach (string folder in _folders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key))
        {
            Log.Warning(LogTag, message);
        }
    }
}
