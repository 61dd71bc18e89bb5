using System.Runtime.InteropServices;
using HarfBuzzSharp;
using StbTrueTypeSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Kelvaro.Engine.Text;

/// <summary>
/// One face of a font file, ready to shape (HarfBuzz) and to rasterise by glyph id (stb_truetype). Faces of a
/// collection (.ttc) are opened by index. Metrics are in font units; multiply by <c>size / UnitsPerEm</c>.
/// </summary>
public sealed class FontFace : IDisposable
{
    private static int _nextId;
    private readonly GCHandle _pin;
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly Dictionary<int, bool> _coverage = [];
    private bool _disposed;

    private FontFace(byte[] data, int index, string name)
    {
        _pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        _blob = new Blob(_pin.AddrOfPinnedObject(), data.Length, MemoryMode.ReadOnly);
        _face = new Face(_blob, index);
        HbFont = new HbFont(_face);
        UnitsPerEm = _face.UnitsPerEm;
        HbFont.SetScale(UnitsPerEm, UnitsPerEm);
        if (HbFont.TryGetHorizontalFontExtents(out FontExtents extents))
        {
            Ascender = extents.Ascender;
            Descender = extents.Descender;
            LineGap = extents.LineGap;
        }
        _info = new StbTrueType.stbtt_fontinfo();
        unsafe
        {
            byte* p = (byte*)_pin.AddrOfPinnedObject();
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, index);
            if (offset < 0 || StbTrueType.stbtt_InitFont(_info, p, offset) == 0)
            {
                throw new InvalidDataException($"'{name}' has no readable face {index}.");
            }
        }
        if (Ascender == 0 && Descender == 0)
        {
            Ascender = UnitsPerEm * 0.8f;
            Descender = -UnitsPerEm * 0.2f;
        }
        Name = name;
        Index = index;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-wide number, used to key glyphs in atlases.</summary>
    public int Id { get; }

    /// <summary>The file name (and face index for a collection) it came from.</summary>
    public string Name { get; }

    public int Index { get; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units.</summary>
    public float Ascender { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    internal HbFont HbFont { get; }

    internal StbTrueType.stbtt_fontinfo Info => _info;

    /// <summary>Opens face <paramref name="index"/> of a font file (a collection or a single font).</summary>
    public static FontFace Load(string path, int index = 0)
    {
        byte[] data = File.ReadAllBytes(path);
        string name = Path.GetFileName(path) + (index > 0 ? $"#{index}" : string.Empty);
        return new FontFace(data, index, name);
    }

    /// <summary>Opens a face from bytes in memory.</summary>
    public static FontFace Load(byte[] data, string name, int index = 0) => new(data, index, name);

    /// <summary>True when the face maps the code point to a real glyph.</summary>
    public bool HasGlyph(int codepoint)
    {
        // Faces are shared by every world of the process (see FontLibrary), so the coverage cache takes a lock.
        lock (_coverage)
        {
            if (_coverage.TryGetValue(codepoint, out bool has))
            {
                return has;
            }
            has = HbFont.TryGetGlyph(codepoint, out uint glyph) && glyph != 0;
            _coverage[codepoint] = has;
            return has;
        }
    }

    /// <summary>Shapes <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/>, the
    /// whole string serving as context. Glyphs come back in visual order; clusters are indices into the string.</summary>
    internal void Shape(HbBuffer buffer, string text, int start, int length, bool rightToLeft)
    {
        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        HbFont.Shape(buffer);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        HbFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
        _pin.Free();
    }

    public override string ToString() => Name;
}
