namespace Kelvaro.Engine.Text;

/// <summary>
/// The faces a text is drawn with: a regular face, an optional bold face, and a fallback chain tried in order for any
/// character the main face lacks (a Latin family falls back to Arabic and CJK faces, a Japanese one to Latin).
/// A fallback may be given as a way to open it: it is opened the first time a character needs it, so a menu in
/// English never reads the 20 MB CJK collection.
/// </summary>
public sealed class FontFamily(string name, FontFace? regular, FontFace? bold = null)
{
    private readonly List<FontFace> _fallbacks = [];
    private readonly List<Func<FontFace?>> _pending = [];

    public string Name { get; } = name;

    /// <summary>The main face; null only for a family whose every file was missing (it then draws nothing).</summary>
    public FontFace? Regular { get; } = regular;

    /// <summary>The bold face, when there is one; without it bold text is thickened by drawing it twice.</summary>
    public FontFace? Bold { get; } = bold;

    /// <summary>The fallback chain, every deferred face opened.</summary>
    public IReadOnlyList<FontFace> Fallbacks
    {
        get
        {
            OpenPending(int.MaxValue);
            return _fallbacks;
        }
    }

    public FontFamily AddFallback(FontFace? face)
    {
        if (face is not null && !ReferenceEquals(face, Regular) && !_fallbacks.Contains(face))
        {
            _fallbacks.Add(face);
        }
        return this;
    }

    /// <summary>A fallback opened only when a character first needs it; its place in the chain is where it was added.</summary>
    public FontFamily AddFallback(Func<FontFace?> open)
    {
        lock (_pending)
        {
            _pending.Add(open);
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
        for (int i = 0; ; i++)
        {
            if (i == _fallbacks.Count && !OpenPending(1))
            {
                break;
            }
            if (i < _fallbacks.Count && _fallbacks[i].HasGlyph(codepoint))
            {
                return _fallbacks[i];
            }
        }
        return main ?? (_fallbacks.Count > 0 ? _fallbacks[0] : null);
    }

    /// <summary>Opens up to <paramref name="count"/> deferred fallbacks that give a face; false when none was left.</summary>
    private bool OpenPending(int count)
    {
        lock (_pending)
        {
            bool added = false;
            while (count > 0 && _pending.Count > 0)
            {
                Func<FontFace?> open = _pending[0];
                _pending.RemoveAt(0);
                int before = _fallbacks.Count;
                AddFallback(open());
                if (_fallbacks.Count > before)
                {
                    added = true;
                    count--;
                }
            }
            return added;
        }
    }

    /// <summary>True when bold text of this family needs thickening because no bold face carries it.</summary>
    public bool FakesBold(FontFace face) => Bold is null || !ReferenceEquals(face, Bold);
}
