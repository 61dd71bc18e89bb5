namespace Kelvaro.Engine.Text;

/// <summary>
/// The faces a text is drawn with: a regular face, an optional bold face, and a fallback chain tried in order for any
/// character the main face lacks (a Latin family falls back to Arabic and CJK faces, a Japanese one to Latin).
/// </summary>
public sealed class FontFamily(string name, FontFace? regular, FontFace? bold = null)
{
    private readonly List<FontFace> _fallbacks = [];

    public string Name { get; } = name;

    /// <summary>The main face; null only for a family whose every file was missing (it then draws nothing).</summary>
    public FontFace? Regular { get; } = regular;

    /// <summary>The bold face, when there is one; without it bold text is thickened by drawing it twice.</summary>
    public FontFace? Bold { get; } = bold;

    public IReadOnlyList<FontFace> Fallbacks => _fallbacks;

    public FontFamily AddFallback(FontFace? face)
    {
        if (face is not null && !ReferenceEquals(face, Regular) && !_fallbacks.Contains(face))
        {
            _fallbacks.Add(face);
        }
        return this;
    }

    /// <summary>The face that draws <paramref name="codepoint"/>: the main (or bold) face, else the first fallback that
    /// has it, else the main face (which draws its missing-glyph box).</summary>
    public FontFace? FaceFor(int codepoint, bool bold)
    {
        FontFace? main = bold && Bold is not null ? Bold : Regular;
        if (main is null || main.HasGlyph(codepoint))
        {
            return main;
        }
        if (bold && Regular is not null && Regular.HasGlyph(codepoint))
        {
            return Regular;
        }
        foreach (FontFace f in _fallbacks)
        {
            if (f.HasGlyph(codepoint))
            {
                return f;
            }
        }
        return main ?? (_fallbacks.Count > 0 ? _fallbacks[0] : null);
    }

    /// <summary>True when bold text of this family needs thickening because no bold face carries it.</summary>
    public bool FakesBold(FontFace face) => Bold is null || !ReferenceEquals(face, Bold);
}
