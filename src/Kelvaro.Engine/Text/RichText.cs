using System.Globalization;
using System.Text;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Text;

/// <summary>How a <c>&lt;size&gt;</c> tag sets the size: to a number, to a percentage of the text's size, or by adding.</summary>
public enum SizeMode
{
    Inherit = 0,
    Absolute = 1,
    Percent = 2,
    Relative = 3,
}

/// <summary>The style of a stretch of rich text.</summary>
public readonly record struct RichStyle(Color? Color, bool Bold, bool Italic, SizeMode SizeMode, float SizeValue, string? Sprite)
{
    public static readonly RichStyle Plain = new(null, false, false, SizeMode.Inherit, 0f, null);

    /// <summary>
    /// The size of this stretch for a text whose own size is <paramref name="baseSize"/>. A size set by markup stays
    /// within <see cref="RichText.MinSize"/> and <see cref="RichText.MaxSize"/>, whatever the tag asked for.
    /// </summary>
    public float ResolveSize(float baseSize) => SizeMode switch
    {
        SizeMode.Absolute => Math.Clamp(SizeValue, RichText.MinSize, RichText.MaxSize),
        SizeMode.Percent => Math.Clamp(baseSize * SizeValue / 100f, RichText.MinSize, RichText.MaxSize),
        SizeMode.Relative => Math.Clamp(baseSize + SizeValue, RichText.MinSize, RichText.MaxSize),
        _ => baseSize,
    };
}

/// <summary>A tag the rich-text parser does not know, handed to the text's tag handler (the game's effect tags).</summary>
public readonly record struct RichTextTag(string Name, string? Value, bool IsClosing, string Raw);

/// <summary>Rich text with its tags taken out: the characters to draw, and the style of each.</summary>
public sealed class ParsedText
{
    internal ParsedText(string plain, int[] styleIndex, int[] sourceIndex, List<RichStyle> styles)
    {
        Plain = plain;
        StyleIndex = styleIndex;
        SourceIndex = sourceIndex;
        Styles = styles;
    }

    /// <summary>The characters to draw; each inline sprite is one U+FFFC.</summary>
    public string Plain { get; private set; }

    /// <summary>Set on a reading of text without tags (<see cref="RichText.Parse"/>'s quick way), with the whole
    /// text's bold and italic: such a reading serves again for another text of the same length.</summary>
    internal (bool Bold, bool Italic)? PlainStyle { get; init; }

    /// <summary>
    /// This reading made over for <paramref name="source"/>, when it is a quick reading of a text as long, in the
    /// same bold and italic: its styles and indices are already <paramref name="source"/>'s. False, with nothing
    /// changed, otherwise.
    /// </summary>
    internal bool TryReadAgain(string source, bool bold, bool italic)
    {
        if (PlainStyle != (bold, italic) || Plain.Length != source.Length)
        {
            return false;
        }
        Plain = source;
        return true;
    }

    /// <summary>For each character of <see cref="Plain"/>, its index into <see cref="Styles"/>.</summary>
    public int[] StyleIndex { get; }

    /// <summary>For each character of <see cref="Plain"/>, where it stands in the source text.</summary>
    public int[] SourceIndex { get; }

    public IReadOnlyList<RichStyle> Styles { get; }

    public RichStyle StyleAt(int index) => Styles[StyleIndex[index]];
}

/// <summary>
/// Reads the tags of the interface's texts: <c>&lt;color=#RRGGBB&gt;</c> (or a colour name, or quoted),
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N | N% | +N | -N&gt;</c>, <c>&lt;sprite name=X&gt;</c> or
/// <c>&lt;sprite name="X"&gt;</c> and <c>&lt;br&gt;</c>, each nestable and closed by its own closing tag; between
/// <c>&lt;noparse&gt;</c> and <c>&lt;/noparse&gt;</c> nothing is a tag (<see cref="Escape"/> puts outside text there). A tag that does
/// not parse (no closing bracket, a bad value, a closing tag with nothing open, a sprite the atlas lacks) is shown as the
/// text it is. Any other tag goes to the caller's unknown-tag handler; when that returns true the tag is taken out,
/// otherwise it is shown as text. Never throws.
/// </summary>
public static class RichText
{
    public const char SpriteCharacter = '\uFFFC';

    /// <summary>The smallest and largest size a <c>&lt;size&gt;</c> tag can give, in pixels.</summary>
    public const float MinSize = 1f;

    public const float MaxSize = 512f;

    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
    };

    /// <summary>Parses <paramref name="source"/>. <paramref name="unknownTag"/> gets each unknown tag with the index in the
    /// plain text where it stood; <paramref name="spriteExists"/> says whether a sprite name can be drawn.</summary>
    /// <param name="bold">The whole text is bold (a closing tag cannot end it).</param>
    /// <param name="italic">The whole text is italic.</param>
    /// <param name="reuse">A reading to make over when <paramref name="source"/> has no tag and the reading fits it
    /// (see <see cref="ParsedText.TryReadAgain"/>); its holder gives it up by passing it.</param>
    public static ParsedText Parse(string? source, Func<RichTextTag, int, bool>? unknownTag = null, Func<string, bool>? spriteExists = null, bool richText = true, bool bold = false, bool italic = false, ParsedText? reuse = null)
    {
        bool baseBold = bold;
        bool baseItalic = italic;
        source ??= string.Empty;
        if (source.AsSpan().IndexOfAny('<', '\r') < 0)
        {
            return reuse is not null && reuse.TryReadAgain(source, bold, italic) ? reuse : PlainText(source, bold, italic);
        }
        var plain = new StringBuilder(source.Length);
        var styleIndex = new List<int>(source.Length);
        var sourceIndex = new List<int>(source.Length);
        var styles = new List<RichStyle> { RichStyle.Plain };
        var styleLookup = new Dictionary<RichStyle, int> { [RichStyle.Plain] = 0 };
        var colors = new Stack<Color>();
        var sizes = new Stack<(SizeMode Mode, float Value)>();
        int boldDepth = 0;
        int italicDepth = 0;

        int Current(string? sprite)
        {
            (SizeMode mode, float value) = sizes.Count > 0 ? sizes.Peek() : (SizeMode.Inherit, 0f);
            var style = new RichStyle(colors.Count > 0 ? colors.Peek() : null, baseBold || boldDepth > 0, baseItalic || italicDepth > 0, mode, value, sprite);
            if (!styleLookup.TryGetValue(style, out int index))
            {
                index = styles.Count;
                styles.Add(style);
                styleLookup[style] = index;
            }
            return index;
        }

        void Emit(char c, int at, string? sprite = null)
        {
            plain.Append(c);
            styleIndex.Add(Current(sprite));
            sourceIndex.Add(at);
        }

        bool noParse = false;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (noParse && c == '<' && string.Compare(source, i, NoParseClose, 0, NoParseClose.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                noParse = false;
                i += NoParseClose.Length;
                continue;
            }
            if (c == '\r')
            {
                // Windows line ends: the line feed alone breaks the line.
                if (i + 1 >= source.Length || source[i + 1] != '\n')
                {
                    Emit('\n', i);
                }
                i++;
                continue;
            }
            if (c != '<' || !richText || noParse)
            {
                Emit(c, i);
                i++;
                continue;
            }
            int close = source.IndexOf('>', i + 1);
            int nextOpen = source.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                Emit(c, i);
                i++;
                continue;
            }
            string body = source.Substring(i + 1, close - i - 1);
            bool handled = TryApply(body, source.Substring(i, close - i + 1));
            if (!handled)
            {
                for (int k = i; k <= close; k++)
                {
                    Emit(source[k], k);
                }
            }
            i = close + 1;

            bool TryApply(string tagBody, string raw)
            {
                if (tagBody.Length == 0 || char.IsWhiteSpace(tagBody[0]))
                {
                    return false;
                }
                bool closing = tagBody[0] == '/';
                string rest = closing ? tagBody[1..] : tagBody;
                int nameEnd = 0;
                while (nameEnd < rest.Length && rest[nameEnd] != '=' && rest[nameEnd] != ' ')
                {
                    nameEnd++;
                }
                if (nameEnd == 0)
                {
                    return false;
                }
                string name = rest[..nameEnd].ToLowerInvariant();
                string? value = nameEnd < rest.Length && rest[nameEnd] == '=' ? Unquote(rest[(nameEnd + 1)..].Trim()) : null;
                switch (name)
                {
                    case "b" when value is null && nameEnd == rest.Length:
                        return Toggle(ref boldDepth, closing);
                    case "i" when value is null && nameEnd == rest.Length:
                        return Toggle(ref italicDepth, closing);
                    case "br" when !closing && nameEnd == rest.Length:
                        Emit('\n', i);
                        return true;
                    case "noparse" when !closing && nameEnd == rest.Length:
                        noParse = true;
                        return true;
                    case "color":
                        if (closing)
                        {
                            return value is null && colors.TryPop(out _);
                        }
                        if (value is null || !TryColor(value, out Color color))
                        {
                            return false;
                        }
                        colors.Push(color);
                        return true;
                    case "size":
                        if (closing)
                        {
                            return value is null && sizes.TryPop(out _);
                        }
                        if (value is null || !TrySize(value, out (SizeMode, float) size))
                        {
                            return false;
                        }
                        sizes.Push(size);
                        return true;
                    case "sprite":
                        if (closing)
                        {
                            return false;
                        }
                        string? sprite = SpriteName(rest[nameEnd..]);
                        if (sprite is null || (spriteExists is not null && !spriteExists(sprite)))
                        {
                            return false;
                        }
                        Emit(SpriteCharacter, i, sprite);
                        return true;
                    default:
                        return unknownTag is not null && unknownTag(new RichTextTag(name, value, closing, raw), plain.Length);
                }
            }
        }
        return new ParsedText(plain.ToString(), [.. styleIndex], [.. sourceIndex], styles);
    }

    /// <summary>
    /// Text with no tag and no carriage return, as <see cref="Parse"/> reads it, without its parser: every character
    /// as it stands in one style (plain, or the whole text's bold and italic), so a clock or a counter whose text
    /// changes often makes only what the result holds.
    /// </summary>
    private static ParsedText PlainText(string source, bool bold, bool italic)
    {
        var styles = new List<RichStyle>(2) { RichStyle.Plain };
        int style = 0;
        if (source.Length > 0 && (bold || italic))
        {
            var whole = new RichStyle(null, bold, italic, SizeMode.Inherit, 0f, null);
            if (!whole.Equals(RichStyle.Plain))
            {
                styles.Add(whole);
                style = 1;
            }
        }
        int[] styleIndex = new int[source.Length];
        int[] sourceIndex = new int[source.Length];
        for (int i = 0; i < sourceIndex.Length; i++)
        {
            styleIndex[i] = style;
            sourceIndex[i] = i;
        }
        return new ParsedText(source, styleIndex, sourceIndex, styles) { PlainStyle = (bold, italic) };
    }

    /// <summary>
    /// Text from outside the game (a player name from the games service, a profile, anything not written by us) made
    /// safe to put into rich text: it shows exactly as it is, with no tag in it applied.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        // Inside the region only its own closing tag counts; one inside the text is split so that it shows: its '<'
        // in one region, the rest (as written) in the next.
        var sb = new StringBuilder(text.Length + 32).Append(NoParseOpen);
        int from = 0;
        for (int at = text.IndexOf(NoParseClose, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(NoParseClose, from, StringComparison.OrdinalIgnoreCase))
        {
            sb.Append(text, from, at - from).Append('<').Append(NoParseClose).Append(NoParseOpen);
            from = at + 1;
        }
        return sb.Append(text, from, text.Length - from).Append(NoParseClose).ToString();
    }

    /// <summary>The text with every tag the parser would take out removed (what a player reads).</summary>
    public static string StripTags(string? source) => Parse(source).Plain.Replace(SpriteCharacter.ToString(), string.Empty, StringComparison.Ordinal);

    private static bool Toggle(ref int depth, bool closing)
    {
        if (!closing)
        {
            depth++;
            return true;
        }
        if (depth == 0)
        {
            return false;
        }
        depth--;
        return true;
    }

    private static string Unquote(string v)
        => v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\'')) ? v[1..^1] : v;

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out color);
        }
        return NamedColors.TryGetValue(value, out color);
    }

    private static bool TrySize(string value, out (SizeMode, float) size)
    {
        size = default;
        SizeMode mode = SizeMode.Absolute;
        string number = value;
        if (value.EndsWith('%'))
        {
            mode = SizeMode.Percent;
            number = value[..^1];
        }
        else if (value.StartsWith('+') || value.StartsWith('-'))
        {
            mode = SizeMode.Relative;
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            number = value[..^2];
        }
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            return false;
        }
        if (mode != SizeMode.Relative && v <= 0f)
        {
            return false;
        }
        size = (mode, v);
        return true;
    }

    /// <summary>Reads <c> name=X</c> or <c> name="X"</c> (or <c>="X"</c> straight after the tag name).</summary>
    private static string? SpriteName(string attributes)
    {
        string a = attributes.Trim();
        if (a.StartsWith('='))
        {
            string direct = Unquote(a[1..].Trim());
            return direct.Length > 0 && !direct.Contains(' ', StringComparison.Ordinal) ? direct : null;
        }
        const string key = "name=";
        int at = a.IndexOf(key, StringComparison.OrdinalIgnoreCase);
        if (at < 0 || (at > 0 && a[at - 1] != ' '))
        {
            return null;
        }
        string v = a[(at + key.Length)..].Trim();
        if (v.StartsWith('"'))
        {
            int end = v.IndexOf('"', 1);
            return end > 1 ? v[1..end] : null;
        }
        int space = v.IndexOf(' ', StringComparison.Ordinal);
        string name = space < 0 ? v : v[..space];
        return name.Length > 0 ? name : null;
    }
}
