/*
 * Turns parsed rich text into positioned glyphs, lines and character boxes, in stages that must
 * run in order. Layout maps characters to graphemes, then directions and faces are found per
 * character, and these cut the text into runs of one shape. Shaping fills each run's glyphs and
 * adds their widths to a shared advance array; line breaking measures with that array alone, and
 * placement then walks the runs again, clipped to each line. Spacing is counted once when
 * measuring and once when placing, so the two sums must stay alike. Buffers, runs and result lists
 * belong to the layout object and are overwritten by its next pass.
 */
using System.Globalization;
using System.Numerics;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Kelvaro.Engine.Text;

/// <summary>How lines sit across the width of a text's rectangle.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>What a layout is made from.</summary>
public sealed class TextLayoutSettings
{
    /// <summary>
    /// Null leaves the text without faces, so letters give no glyphs and no width; sprites are
    /// still placed.
    /// </summary>
    public FontFamily? Family { get; set; }

    /// <summary>
    /// The size that percentages and relative tags work from: at 24, a 50% tag gives 12 and a +6
    /// tag gives 30.
    /// </summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>
    /// When this is null or lacks a name, the sprite still takes up a square of the run's size, and
    /// its glyph carries a null Sprite.
    /// </summary>
    public SpriteAtlas? Sprites { get; set; }

    /// <summary>The width lines are aligned in, and broken at when <see cref="Wrap"/> is on; infinity for neither.</summary>
    public float WrapWidth { get; set; } = float.PositiveInfinity;

    /// <summary>Break lines that are wider than <see cref="WrapWidth"/>.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Works against WrapWidth even when Wrap is off. With an infinite width there is nothing to
    /// align in, so lines start at 0.
    /// </summary>
    public TextAlignment Alignment { get; set; }

    /// <summary>Added after every character, in the text's units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>Added after every space, on top of the character spacing.</summary>
    public float WordSpacing { get; set; }

    /// <summary>Added between lines.</summary>
    public float LineSpacing { get; set; }

    /// <summary>Added after a line that ends its paragraph (a line break in the text), on top of the line spacing.</summary>
    public float ParagraphSpacing { get; set; }

    /// <summary>The paragraph reads right to left (Arabic); null decides from the first strong letter.</summary>
    public bool? RightToLeft { get; set; }
}

/// <summary>One placed glyph: where its pen sits (x from the left of the text block, y down from its top, on the baseline).</summary>
public struct LayoutGlyph
{
    /// <summary>
    /// Null for a sprite's glyph, which also has glyph id 0.
    /// </summary>
    public FontFace? Face;
    public uint GlyphId;
    public Sprite? Sprite;
    /// <summary>
    /// Includes the shaper's own offset (a mark over its letter), so pens are not simply the
    /// running sum of the advances.
    /// </summary>
    public Vector2 Pen;
    public float Size;
    /// <summary>
    /// The glyph's own width, without character or word spacing and without the gap after a sprite.
    /// </summary>
    public float Advance;
    /// <summary>
    /// Index in the plain text of the first character this glyph stands for; several glyphs may
    /// share it, and one glyph may cover several characters.
    /// </summary>
    public int Cluster;
    /// <summary>
    /// Index into the layout's Characters, not into the plain text.
    /// </summary>
    public int Character;
    /// <summary>
    /// Index into the parsed text's Styles. Colour must be read through this, since runs are not
    /// cut where only the colour changes.
    /// </summary>
    public int Style;
    public int Line;
    public bool FakeBold;
    public bool Italic;
}

/// <summary>One line of a layout, in logical order of the text (<see cref="Start"/> to <see cref="End"/>).</summary>
public readonly record struct LayoutLine(int Start, int End, float X, float Width, float Top, float Baseline, float Height);

/// <summary>One character as the player counts it (a grapheme cluster), and the box it was given.</summary>
public readonly record struct LayoutCharacter(int Start, int Length, int Line, float MinX, float MaxX, float Top, float Bottom, bool IsWhiteSpace)
{
    public Vector2 Center => new((MinX + MaxX) / 2f, (Top + Bottom) / 2f);
}

/// <summary>
/// Lays out parsed rich text: picks a face per character along the family's fallback chain, resolves directions,
/// shapes each run with HarfBuzz (so Arabic joins and every script gets its real advances), breaks lines at spaces and
/// between CJK characters, orders each line's runs visually (right-to-left lines, digits kept left to right) and places
/// the glyphs. The result is reused until the next <see cref="Layout"/> call.
/// </summary>
public sealed class TextLayout
{
    // One shaping buffer per thread, shared by every layout (texts are laid out on the main thread).
    [ThreadStatic]
    private static HbBuffer? _sharedBuffer;
    private readonly List<LayoutGlyph> _glyphs = [];
    private readonly List<LayoutLine> _lines = [];
    private readonly List<LayoutCharacter> _characters = [];
    /// <summary>
    /// In logical order, with line breaks left out; they stay here after a layout and become spares
    /// at the next.
    /// </summary>
    private readonly List<Run> _runs = [];

    // Runs and the line pass's fragments are kept from layout to layout: a text that changes often (a clock, a
    // counter) is laid out again without making them anew.
    private readonly List<Run> _spareRuns = [];
    private readonly List<(Run Run, int Start, int End)> _fragments = [];
    /// <summary>
    /// Grapheme index by plain-text index. This array and the three below grow together and may be
    /// longer than the text, so entries past its length are stale.
    /// </summary>
    private int[] _graphemeOf = [];
    /// <summary>
    /// Width by plain-text index: a cluster's glyphs count at its first character, spacing at the
    /// last unit of each grapheme. The later characters of a ligature therefore hold no glyph width
    /// of their own.
    /// </summary>
    private float[] _advance = [];
    /// <summary>
    /// Bidi embedding levels: odd reads right to left, even left to right.
    /// </summary>
    private byte[] _levels = [];
    private FontFace?[] _faces = [];

    /// <summary>
    /// Line by line, and from left to right within a line, so clusters fall rather than rise in
    /// right-to-left text.
    /// </summary>
    public IReadOnlyList<LayoutGlyph> Glyphs => _glyphs;

    public IReadOnlyList<LayoutLine> Lines => _lines;

    /// <summary>The characters (grapheme clusters) in logical order.</summary>
    public IReadOnlyList<LayoutCharacter> Characters => _characters;

    /// <summary>The widest line, without trailing spaces.</summary>
    public float Width { get; private set; }

    /// <summary>
    /// The lines' heights plus the spacing between them; nothing is added after the last line.
    /// </summary>
    public float Height { get; private set; }

    public bool IsRightToLeft { get; private set; }

    public ParsedText? Text { get; private set; }

    /// <summary>The grapheme index of a character of the plain text.</summary>
    public int CharacterOf(int plainIndex) => _graphemeOf[plainIndex];

    /// <summary>
    /// Replaces the whole result. Empty text still gives one line, of no width, with the default
    /// height.
    /// </summary>
    public void Layout(ParsedText text, TextLayoutSettings settings)
    {
        Text = text;
        string s = text.Plain;
        int n = s.Length;
        _glyphs.Clear();
        _lines.Clear();
        _characters.Clear();
        // The old runs must move to the spares before the list is cleared, or BuildRuns would have
        // none to take again.
        _spareRuns.AddRange(_runs);
        _runs.Clear();
        Width = 0;
        Height = 0;
        // Grows to at least double, so 100 entries become 200 for a text of 101. Nothing is
        // copied, because the contents are worked out again for each text.
        if (_advance.Length < n)
        {
            int cap = Math.Max(n, _advance.Length * 2);
            _advance = new float[cap];
            _levels = new byte[cap];
            _faces = new FontFace?[cap];
            _graphemeOf = new int[cap];
        }
        // ShapeRun adds to these entries rather than setting them, so widths from the last text
        // would otherwise be counted in.
        Array.Clear(_advance, 0, n);
        FontFamily? family = settings.Family;
        float baseSize = settings.FontSize;
        IsRightToLeft = settings.RightToLeft ?? Bidi.StartsRightToLeft(s);

        // Characters as the player counts them.
        for (int i = 0; i < n;)
        {
            // An e followed by a combining accent is one element of length 2. The minimum of 1
            // keeps the loop moving forward.
            int len = Math.Max(1, StringInfo.GetNextTextElementLength(s, i));
            int g = _characters.Count;
            for (int k = i; k < i + len && k < n; k++)
            {
                _graphemeOf[k] = g;
            }
            _characters.Add(new LayoutCharacter(i, len, 0, 0, 0, 0, 0, char.IsWhiteSpace(s[i])));
            i += len;
        }

        // Levels and faces both come before BuildRuns, which cuts the text wherever either
        // changes; shaping needs the finished runs.
        Bidi.ResolveLevels(s, IsRightToLeft, _levels);
        ChooseFaces(text, family);
        BuildRuns(text, baseSize);
        foreach (Run run in _runs)
        {
            ShapeRun(text, run, settings);
        }
        BreakLines(s, settings);
        PlaceLines(text, settings, family, baseSize);
    }

    private void ChooseFaces(ParsedText text, FontFamily? family)
    {
        string s = text.Plain;
        for (int i = 0; i < s.Length; i++)
        {
            // The second half of a surrogate pair takes the first half's face, so that a run never
            // ends inside the pair.
            if (char.IsLowSurrogate(s[i]) && i > 0)
            {
                _faces[i] = _faces[i - 1];
                continue;
            }
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
            bool bold = text.StyleAt(i).Bold;
            // A sprite is measured from its picture, so it needs no face.
            if (family is null || s[i] == RichText.SpriteCharacter)
            {
                _faces[i] = null;
                continue;
            }
            UnicodeCategory cat = CharUnicodeInfo.GetUnicodeCategory(cp);
            bool follows = cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
                || char.IsWhiteSpace(s[i]) || char.IsPunctuation(s[i]);
            // Marks, spaces and punctuation stay in the face of the character before them when it has them, so a run is
            // not cut (Arabic joins across its own marks, a sentence keeps one face for its spaces).
            if (follows && i > 0 && _faces[i - 1] is FontFace previous && previous.HasGlyph(cp))
            {
                _faces[i] = previous;
                continue;
            }
            _faces[i] = family.FaceFor(cp, bold);
        }
    }

    /// <summary>
    /// Cuts the text into the longest stretches that can be shaped in one call: one face, level,
    /// weight, slant and size. Line breaks fall between runs.
    /// </summary>
    private void BuildRuns(ParsedText text, float baseSize)
    {
        string s = text.Plain;
        int start = 0;
        while (start < s.Length)
        {
            if (s[start] == '\n')
            {
                start++;
                continue;
            }
            RichStyle style = text.StyleAt(start);
            int end = start + 1;
            bool sprite = s[start] == RichText.SpriteCharacter;
            // Each sprite is a run of its own, even beside another, because a run holds one sprite
            // name.
            if (!sprite)
            {
                while (end < s.Length && s[end] != '\n' && s[end] != RichText.SpriteCharacter
                    && ReferenceEquals(_faces[end], _faces[start]) && _levels[end] == _levels[start] && SameShape(text.StyleAt(end), style))
                {
                    end++;
                }
            }
            Run run = _spareRuns.Count > 0 ? _spareRuns[^1] : new Run();
            if (_spareRuns.Count > 0)
            {
                _spareRuns.RemoveAt(_spareRuns.Count - 1);
            }
            run.Set(start, end, _levels[start], _faces[start], style.ResolveSize(baseSize), style.Bold, style.Italic, sprite ? style.Sprite : null);
            _runs.Add(run);
            start = end;
        }
    }

    /// <summary>
    /// Colour is left out on purpose of shaping: a word coloured halfway through still joins and
    /// kerns as one. Sizes are compared as written, so 24 and 100% of 24 make two runs.
    /// </summary>
    private static bool SameShape(RichStyle a, RichStyle b) => a.Bold == b.Bold && a.Italic == b.Italic && a.SizeMode == b.SizeMode && a.SizeValue == b.SizeValue;

    private void ShapeRun(ParsedText text, Run run, TextLayoutSettings settings)
    {
        string s = text.Plain;
        // A sprite bypasses the shaper and becomes a single glyph.
        if (run.SpriteName is not null)
        {
            Sprite? sprite = settings.Sprites?.Find(run.SpriteName);
            // Drawn 1.15 times the text size high, with the width following the picture's shape:
            // at size 20, a 32 by 16 sprite is 20 * 1.15 * 32 / 16 = 46 wide. The minimum of 1
            // avoids dividing by zero.
            float w = sprite is null ? run.Size : run.Size * 1.15f * sprite.Width / Math.Max(1, sprite.Height);
            run.Glyphs.Add(new ShapedGlyph(0, run.Start, w, Vector2.Zero));
            // The gap of 2 is added again in PlaceFragment; change both together, or measured and
            // drawn widths part.
            _advance[run.Start] += w + 2f;
            return;
        }
        // Reached without a family, or for a sprite character typed in the text itself, which has
        // no sprite name. The run keeps no glyphs and no width.
        if (run.Face is null)
        {
            return;
        }
        FontFace face = run.Face;
        // Font units to pixels: at size 24 with 1000 units to the em, an advance of 500 becomes
        // 12.
        float scale = run.Size / face.UnitsPerEm;
        HbBuffer buffer = _sharedBuffer ??= new HbBuffer();
        // The buffer is shared, so the results are copied into the run before another run is
        // shaped. Clusters are used below as indices into the whole text.
        face.Shape(buffer, s, run.Start, run.End - run.Start, (run.Level & 1) == 1);
        ReadOnlySpan<GlyphInfo> infos = buffer.GetGlyphInfoSpan();
        ReadOnlySpan<GlyphPosition> positions = buffer.GetGlyphPositionSpan();
        for (int g = 0; g < infos.Length; g++)
        {
            int cluster = (int)infos[g].Cluster;
            float adv = positions[g].XAdvance * scale;
            // HarfBuzz measures y upwards and the layout downwards, hence the minus sign.
            run.Glyphs.Add(new ShapedGlyph(infos[g].Codepoint, cluster, adv, new Vector2(positions[g].XOffset * scale, -positions[g].YOffset * scale)));
            if (cluster >= 0 && cluster < s.Length)
            {
                _advance[cluster] += adv;
            }
        }
        // Spacing goes on the last unit of each grapheme, so an accented letter or a surrogate
        // pair gets it once.
        for (int i = run.Start; i < run.End; i++)
        {
            bool lastOfCharacter = i + 1 >= s.Length || _graphemeOf[i + 1] != _graphemeOf[i];
            if (lastOfCharacter)
            {
                _advance[i] += settings.CharacterSpacing + (s[i] == ' ' ? settings.WordSpacing : 0f);
            }
        }
    }

    /// <summary>
    /// Hangul syllables lie outside these ranges, so two of them side by side offer no place to
    /// break.
    /// </summary>
    private static bool IsCjk(char c)
        => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3000' and <= '\u303F';

    /// <summary>
    /// Closing marks that should not begin a line. This holds back only the CJK and sprite breaks;
    /// after a space, or when a word must be cut, a line may still start with one.
    /// </summary>
    private static bool NoBreakBefore(char c) => c is '、' or '。' or '，' or '．' or '！' or '？' or '」' or '』' or '）' or '：' or '；' or '!' or '?' or '.' or ',' or ')' or 'ー';

    private void BreakLines(string s, TextLayoutSettings settings)
    {
        float wrap = settings.Wrap ? settings.WrapWidth : float.PositiveInfinity;
        int n = s.Length;
        int lineStart = 0;
        float x = 0;
        // Where the next line could start, or -1 when the current line has offered no place yet.
        int lastBreak = -1;
        for (int i = 0; i < n; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                // The line ends before the break character, which belongs to no line; PlaceLines
                // looks at that position to see that a paragraph ended.
                AddLine(lineStart, i);
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            bool characterStart = i == 0 || _graphemeOf[i] != _graphemeOf[i - 1];
            // A break is offered before a visible character, never before a space, so spaces stay
            // at the end of the line they follow.
            if (i > lineStart && characterStart && !char.IsWhiteSpace(c))
            {
                char prev = s[i - 1];
                if (char.IsWhiteSpace(prev) || ((IsCjk(c) || IsCjk(prev) || c == RichText.SpriteCharacter || prev == RichText.SpriteCharacter) && !NoBreakBefore(c)))
                {
                    lastBreak = i;
                }
            }
            x += _advance[i];
            // Spaces may run past the edge without wrapping. The 0.01 absorbs rounding when the
            // width is exactly the text's own, and a line's first character is kept however wide
            // it is.
            if (x > wrap + 0.01f && !char.IsWhiteSpace(c) && i > lineStart)
            {
                // With a width of 100 and 20 per character, "aaa bbb" reaches 120 at the second b
                // and breaks before the first, at index 4. Without such a place the word is cut at
                // the current grapheme's start.
                int breakAt = lastBreak > lineStart ? lastBreak : (characterStart ? i : _characters[_graphemeOf[i]].Start);
                // One grapheme alone is wider than the line; cutting would leave an empty line, so
                // it overflows.
                if (breakAt <= lineStart)
                {
                    continue;
                }
                AddLine(lineStart, breakAt);
                lineStart = breakAt;
                lastBreak = -1;
                x = 0;
                // The characters carried over were already passed, so their widths are summed
                // again: 40 for the two b's above.
                for (int k = lineStart; k <= i; k++)
                {
                    x += _advance[k];
                }
            }
        }
        // Also gives text ending in a line break its last, empty line.
        AddLine(lineStart, n);

        void AddLine(int start, int end)
        {
            int visibleEnd = end;
            // Trailing spaces stay within the line's range but not in its width, so they do not
            // shift centred or right-aligned text.
            while (visibleEnd > start && char.IsWhiteSpace(s[visibleEnd - 1]))
            {
                visibleEnd--;
            }
            float w = 0;
            for (int k = start; k < visibleEnd; k++)
            {
                w += _advance[k];
            }
            _lines.Add(new LayoutLine(start, end, 0, w, 0, 0, 0));
        }
    }

    private void PlaceLines(ParsedText text, TextLayoutSettings settings, FontFamily? family, float baseSize)
    {
        FontFace? primary = family?.Regular;
        // Used for blank lines. Without a family, size 24 is split into 19.2 above the baseline
        // and 4.8 below.
        float defaultAscent = primary is null ? baseSize * 0.8f : primary.Ascender * baseSize / primary.UnitsPerEm;
        float defaultDescent = primary is null ? baseSize * 0.2f : -primary.Descender * baseSize / primary.UnitsPerEm;
        float top = 0;
        List<(Run Run, int Start, int End)> fragments = _fragments;
        for (int li = 0; li < _lines.Count; li++)
        {
            LayoutLine line = _lines[li];
            fragments.Clear();
            float ascent = 0;
            float descent = 0;
            foreach (Run run in _runs)
            {
                // A run may span several lines, so it is clipped to this one: a run of 0 to 10 on
                // a line of 4 to 8 gives 4 to 8.
                int a = Math.Max(run.Start, line.Start);
                int b = Math.Min(run.End, line.End);
                if (a < b)
                {
                    fragments.Add((run, a, b));
                    if (run.SpriteName is not null)
                    {
                        ascent = Math.Max(ascent, run.Size * 0.95f);
                        descent = Math.Max(descent, run.Size * 0.25f);
                    }
                    else if (run.Face is not null)
                    {
                        ascent = Math.Max(ascent, run.Face.Ascender * run.Size / run.Face.UnitsPerEm);
                        descent = Math.Max(descent, -run.Face.Descender * run.Size / run.Face.UnitsPerEm);
                    }
                }
            }
            // A blank line has no run to take its height from.
            if (fragments.Count == 0)
            {
                ascent = defaultAscent;
                descent = defaultDescent;
            }
            ReorderVisually(fragments);
            float x = settings.Alignment switch
            {
                TextAlignment.Center when !float.IsInfinity(settings.WrapWidth) => (settings.WrapWidth - line.Width) / 2f,
                TextAlignment.Right when !float.IsInfinity(settings.WrapWidth) => settings.WrapWidth - line.Width,
                _ => 0f,
            };
            if (IsRightToLeft && settings.Alignment == TextAlignment.Left && !float.IsInfinity(settings.WrapWidth))
            {
                // A right-to-left paragraph's trailing spaces stand at its visual left.
                x -= TrailingWidth(text.Plain, line);
            }
            float baseline = top + ascent;
            // Kept now, because placing the fragments moves x on.
            float lineX = x;
            foreach ((Run run, int start, int end) in fragments)
            {
                x = PlaceFragment(text, settings, run, start, end, x, baseline, li, top, ascent + descent);
            }
            float height = ascent + descent;
            _lines[li] = line with { X = lineX, Top = top, Baseline = baseline, Height = height };
            Width = Math.Max(Width, line.Width);
            bool endsParagraph = line.End < text.Plain.Length && text.Plain[line.End] == '\n';
            top += height + (li + 1 < _lines.Count ? settings.LineSpacing + (endsParagraph ? settings.ParagraphSpacing : 0f) : 0f);
        }
        Height = top;
        for (int c = 0; c < _characters.Count; c++)
        {
            LayoutCharacter ch = _characters[c];
            if (ch.MaxX < ch.MinX)
            {
                _characters[c] = ch with { MinX = 0, MaxX = 0 };
            }
        }
    }

    private float TrailingWidth(string s, LayoutLine line)
    {
        float w = 0;
        for (int k = line.End - 1; k >= line.Start && char.IsWhiteSpace(s[k]); k--)
        {
            w += _advance[k];
        }
        return w;
    }

    /// <summary>
    /// Places the run's glyphs that belong to this line, widens the boxes of their characters, and
    /// returns the x where the next fragment begins.
    /// </summary>
    private float PlaceFragment(ParsedText text, TextLayoutSettings settings, Run run, int start, int end, float x, float baseline, int line, float top, float height)
    {
        string s = text.Plain;
        List<ShapedGlyph> glyphs = run.Glyphs;
        for (int g = 0; g < glyphs.Count; g++)
        {
            ShapedGlyph sg = glyphs[g];
            // Runs are shaped once, before breaking, so each line picks out its own glyphs by
            // cluster.
            if (sg.Cluster < start || sg.Cluster >= end)
            {
                continue;
            }
            int character = _graphemeOf[sg.Cluster];
            var placed = new LayoutGlyph
            {
                Face = run.Face,
                GlyphId = sg.Glyph,
                Sprite = run.SpriteName is null ? null : settings.Sprites?.Find(run.SpriteName),
                Pen = new Vector2(x + sg.Offset.X, baseline + sg.Offset.Y),
                Size = run.Size,
                Advance = sg.Advance,
                Cluster = sg.Cluster,
                Character = character,
                Style = text.StyleIndex[sg.Cluster],
                Line = line,
                FakeBold = run.Bold && (settings.Family?.FakesBold(run.Face!) ?? false) && run.Face is not null,
                Italic = run.Italic,
            };
            _glyphs.Add(placed);
            float extra = 0;
            // Spacing waits for the cluster's last glyph, so a letter and its marks are not pushed
            // apart.
            bool lastOfCluster = g + 1 >= glyphs.Count || glyphs[g + 1].Cluster != sg.Cluster;
            if (lastOfCluster)
            {
                // A ligature over two letters gets the spacing of both (6 when it is 3), just as
                // _advance counted it.
                int clusterEnd = NextClusterStart(glyphs, sg.Cluster, run.End);
                for (int k = sg.Cluster; k < clusterEnd && k < s.Length; k++)
                {
                    bool lastOfCharacter = k + 1 >= s.Length || _graphemeOf[k + 1] != _graphemeOf[k];
                    if (lastOfCharacter && run.SpriteName is null)
                    {
                        extra += settings.CharacterSpacing + (s[k] == ' ' ? settings.WordSpacing : 0f);
                    }
                }
                if (run.SpriteName is not null)
                {
                    extra += 2f;
                }
            }
            float advance = sg.Advance + extra;
            LayoutCharacter ch = _characters[character];
            // Differing Top and Bottom show that an earlier glyph already set this box; then it is
            // widened, otherwise it starts at x. Spacing is left out of the box.
            float minX = ch.MaxX > ch.MinX || ch.Top != ch.Bottom ? Math.Min(ch.MinX, x) : x;
            float maxX = Math.Max(ch.Top != ch.Bottom ? ch.MaxX : x, x + sg.Advance);
            _characters[character] = ch with { Line = line, MinX = minX, MaxX = maxX, Top = top, Bottom = top + height };
            x += advance;
        }
        return x;
    }

    /// <summary>
    /// Finds the smallest cluster above the given one, whatever the glyph order, since
    /// right-to-left runs list them falling: with clusters 4, 2, 0 and a run end of 6, cluster 2
    /// ends at 4 and cluster 4 at 6.
    /// </summary>
    private static int NextClusterStart(List<ShapedGlyph> glyphs, int cluster, int runEnd)
    {
        int next = runEnd;
        foreach (ShapedGlyph g in glyphs)
        {
            if (g.Cluster > cluster && g.Cluster < next)
            {
                next = g.Cluster;
            }
        }
        return next;
    }

    /// <summary>Reverses every stretch of fragments at or above each odd level, highest first (the bidi rule L2).</summary>
    private static void ReorderVisually(List<(Run Run, int Start, int End)> fragments)
    {
        if (fragments.Count < 2)
        {
            return;
        }
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        foreach ((Run run, _, _) in fragments)
        {
            highest = Math.Max(highest, run.Level);
            if ((run.Level & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, run.Level);
            }
        }
        if (lowestOdd == byte.MaxValue)
        {
            // With even levels alone this lies above the highest, so the loop below does not run
            // and the order stands.
            lowestOdd = highest % 2 == 1 ? highest : (byte)(highest + 1);
        }
        // Fragments A, B, C at levels 1, 2, 2 become A, C, B at level 2, then B, C, A at level 1:
        // the embedded part reads left to right, and stands left of A. Glyphs inside a fragment
        // already come from the shaper in visual order.
        for (int level = highest; level >= lowestOdd; level--)
        {
            int i = 0;
            while (i < fragments.Count)
            {
                if (fragments[i].Run.Level < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < fragments.Count && fragments[j].Run.Level >= level)
                {
                    j++;
                }
                fragments.Reverse(i, j - i);
                i = j;
            }
        }
    }

    /// <summary>
    /// Sizes are in pixels and the offset is relative to the pen, so a glyph can be placed on
    /// whichever line it lands.
    /// </summary>
    private readonly record struct ShapedGlyph(uint Glyph, int Cluster, float Advance, Vector2 Offset);

    /// <summary>
    /// Reused between layouts, so Set must give every property a new value before the run is
    /// shaped.
    /// </summary>
    private sealed class Run
    {
        public int Start { get; private set; }

        public int End { get; private set; }

        public byte Level { get; private set; }

        public FontFace? Face { get; private set; }

        public float Size { get; private set; }

        public bool Bold { get; private set; }

        public bool Italic { get; private set; }

        public string? SpriteName { get; private set; }

        public List<ShapedGlyph> Glyphs { get; } = [];

        /// <summary>Made anew or taken from the spares: its span and shape, its glyphs cleared.</summary>
        public void Set(int start, int end, byte level, FontFace? face, float size, bool bold, bool italic, string? spriteName)
        {
            Start = start;
            End = end;
            Level = level;
            Face = face;
            Size = size;
            Bold = bold;
            Italic = italic;
            SpriteName = spriteName;
            // ShapeRun appends, so glyphs left from an earlier text would be placed again.
            // Clearing keeps the list's capacity for the next use.
            Glyphs.Clear();
        }
    }
}
