/*
 * Checks how RichText.Parse turns markup into plain text with a style and a source position for
 * each character, and how Escape keeps outside text from acting as markup. Most tests parse a
 * string and read the result through Plain and StyleAt, while StyleIndex and SourceIndex run
 * parallel to Plain. The callbacks given to Parse decide whether a sprite name is known and
 * whether an unknown tag is taken out of the text. Parse and Escape are static and the tests share
 * no fields, so they need no set-up or order.
 */
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Tests.Text;

public sealed class RichTextTests
{
    /// <summary>
    /// Text with no tag and no carriage return skips the parser: it must read as the parser reads it. A lone "&lt;" at
    /// the end sends the same text through the parser (a "&lt;" with no "&gt;" after it is a plain character), so each row
    /// holds the quick reading to the parser's for every character but that last one.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("00:59", false, false)]
    [InlineData("00:59", true, false)]
    [InlineData("3/10", false, true)]
    [InlineData("line one\nline two", true, true)]
    [InlineData("\uFFFC sprite character and é", false, false)]
    public void Text_without_tags_reads_as_the_parser_reads_it(string text, bool bold, bool italic)
    {
        ParsedText quick = RichText.Parse(text, bold: bold, italic: italic);
        ParsedText parsed = RichText.Parse(text + "<", bold: bold, italic: italic);
        Assert.Equal(text, quick.Plain);
        Assert.Equal(parsed.Plain[..^1], quick.Plain);
        Assert.Equal(parsed.StyleIndex[..^1], quick.StyleIndex);
        Assert.Equal(parsed.SourceIndex[..^1], quick.SourceIndex);
        // The parser's lone "&lt;" takes the text's own style, so its styles are the quick reading's, one more for an empty text.
        Assert.Equal(text.Length == 0 ? parsed.Styles.Take(1) : parsed.Styles, quick.Styles);
    }

    [Theory]
    // earlier text, its bold, the next text, its bold: whether the earlier reading serves again
    [InlineData("00:59", false, "00:58", false, true)]
    [InlineData("00:59", true, "00:58", true, true)]
    [InlineData("00:59", false, "00:58", true, false)]
    [InlineData("10:00", false, "9:59", false, false)]
    [InlineData("00:59", false, "<b>0</b>:58", false, false)]
    [InlineData("<b>0</b>:59", false, "00:58", false, false)]
    public void A_reading_of_plain_text_serves_again_only_for_plain_text_as_long_in_the_same_style(string before, bool boldBefore, string after, bool boldAfter, bool reused)
    {
        ParsedText first = RichText.Parse(before, bold: boldBefore);
        // When the earlier reading serves again, it is the same object with new content: after
        // "00:59" and then "00:58", first also reads "00:58". A caller that passes reuse must
        // therefore be done with the old reading. "10:00" and "9:59" differ in length (5 and 4),
        // so a new object is made.
        ParsedText next = RichText.Parse(after, bold: boldAfter, reuse: first);
        // Parsed without reuse as the yardstick: the result must be the same whether or not the
        // object was recycled.
        ParsedText fresh = RichText.Parse(after, bold: boldAfter);
        Assert.Equal(reused, ReferenceEquals(first, next));
        Assert.Equal(fresh.Plain, next.Plain);
        Assert.Equal(fresh.StyleIndex, next.StyleIndex);
        Assert.Equal(fresh.SourceIndex, next.SourceIndex);
        Assert.Equal(fresh.Styles, next.Styles);
        if (!reused)
        {
            // A reading that did not serve is left as it was.
            Assert.Equal(RichText.Parse(before, bold: boldBefore).Plain, first.Plain);
        }
    }

    [Fact]
    public void A_carriage_return_still_goes_through_the_parser_and_leaves_the_line_feed_alone()
        => Assert.Equal("a\nb\nc", RichText.Parse("a\r\nb\rc").Plain);

    [Fact]
    public void Nested_tags_stack_and_close_in_their_own_order()
    {
        // Every letter occurs once, so a letter is enough to find its place in Plain. Closing a
        // tag restores what was in force before it: "d" has lost the italics but keeps bold and
        // green, and "e" has lost the colour but is still bold.
        ParsedText p = RichText.Parse("<b>a<color=#00FF00>b<i>c</i><size=150%>d</size></color>e</b>f<color=\"red\"><size=+4>g</size></color>");
        Assert.Equal("abcdefg", p.Plain);
        RichStyle S(char c) => p.StyleAt(p.Plain.IndexOf(c));
        // Compares the whole style at once, so a colour, size or sprite leaking back from later
        // tags would fail here.
        Assert.Equal(new RichStyle(null, true, false, SizeMode.Inherit, 0, null), S('a'));
        Assert.Equal(Color.Green, S('b').Color);
        Assert.True(S('c').Italic && S('c').Bold);
        Assert.False(S('d').Italic);
        // 150% of the base size 24 is 36.
        Assert.Equal(36f, S('d').ResolveSize(24f));
        Assert.Null(S('e').Color);
        Assert.True(S('e').Bold);
        Assert.False(S('f').Bold);
        Assert.Equal(Color.Red, S('g').Color);
        // A signed size is added to the base: 24 + 4 = 28.
        Assert.Equal(28f, S('g').ResolveSize(24f));
        Assert.Equal(p.Plain.Length, p.SourceIndex.Length);
    }

    /// <summary>
    /// A sign makes a size relative, so "&lt;size=-3&gt;" is a valid tag and disappears, while the
    /// absolute "&lt;size=0&gt;" is refused and stays visible. In "&lt;&lt;b&gt;x&lt;/b&gt;" the
    /// first "&lt;" is plain text and the tag starts at the second.
    /// </summary>
    [Theory]
    [InlineData("a<b", "a<b")]
    [InlineData("a <color=zzz>x</color> b", "a <color=zzz>x</color> b")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<size=-3>x</size>", "x")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<>x", "<>x")]
    [InlineData("< b>x", "< b>x")]
    [InlineData("<<b>x</b>", "<x")]
    [InlineData("<b>never closed", "never closed")]
    [InlineData("<sprite>", "<sprite>")]
    [InlineData("<sprite name=>", "<sprite name=>")]
    [InlineData("<sprite name=NOPE> ok", "<sprite name=NOPE> ok")]
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>")]
    [InlineData("x<br>y", "x\ny")]
    [InlineData("x\r\ny\rz", "x\ny\nz")]
    [InlineData("<color=#FF000>x", "<color=#FF000>x")]
    public void Malformed_or_unknown_tags_show_as_text(string source, string plain)
    {
        // Only BTN_X counts as an existing sprite, which is why the NOPE row keeps its tag as
        // text. No tag handler is given, so "<wave>" stays as well.
        ParsedText p = RichText.Parse(source, spriteExists: n => n == "BTN_X");
        Assert.Equal(plain, p.Plain);
    }

    [Fact]
    public void Sprites_are_one_character_and_unknown_tags_go_to_the_handler()
    {
        var seen = new List<(string Name, bool Closing, int At)>();
        ParsedText p = RichText.Parse("Press <sprite name=\"BTN_X\"> to <wave>jump</wave><sprite name=KB_Q>",
            (tag, at) =>
            {
                seen.Add((tag.Name, tag.IsClosing, at));
                // Returning true removes the tag from the text; the handler sees the opening and
                // the closing tag separately.
                return tag.Name == "wave";
            },
            n => n is "BTN_X" or "KB_Q");

        Assert.Equal("Press \uFFFC to jump\uFFFC", p.Plain);
        // "Press " takes indexes 0 to 5, so the sprite's single character sits at 6.
        Assert.Equal("BTN_X", p.StyleAt(6).Sprite);
        Assert.Equal("KB_Q", p.StyleAt(p.Plain.Length - 1).Sprite);
        Assert.Null(p.StyleAt(0).Sprite);
        // Positions count in the plain text, not the source: "Press ", the sprite and " to " make
        // 6 + 1 + 4 = 11, and "jump" ends at 15. The sprite tags never reach the handler.
        Assert.Equal([("wave", false, 11), ("wave", true, 15)], seen);
    }

    [Fact]
    public void Random_markup_never_throws_and_plain_text_passes_through()
    {
        // The fixed seed makes every run parse the same strings, so a failure can be repeated.
        var random = new Random(1234);
        const string alphabet = "<>/=#\"' bicolrsizeptnam%+-0123456789FAxy";
        for (int n = 0; n < 2000; n++)
        {
            // The upper bound is exclusive: lengths run from 0 to 39, which includes the empty
            // string.
            char[] chars = new char[random.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = alphabet[random.Next(alphabet.Length)];
            }
            string source = new(chars);
            // The handler accepts tags at random and every sprite name exists, so both outcomes
            // for an unknown tag are exercised.
            ParsedText p = RichText.Parse(source, (_, _) => random.Next(2) == 0, _ => true);
            Assert.Equal(p.Plain.Length, p.StyleIndex.Length);
            // Each index must point at a real source character; Math.Max keeps the range valid
            // when the source is empty.
            Assert.All(p.SourceIndex, i => Assert.InRange(i, 0, Math.Max(0, source.Length - 1)));
        }
        Assert.Equal("no tags at all", RichText.Parse("no tags at all").Plain);
        // Bold passed as the base style is not an open tag, so "</b>" has nothing to close: it
        // shows as text and the bold carries on past it.
        ParsedText bold = RichText.Parse("all </b>bold", bold: true);
        Assert.Equal("all </b>bold", bold.Plain);
        Assert.All(Enumerable.Range(0, bold.Plain.Length), i => Assert.True(bold.StyleAt(i).Bold));
        Assert.Equal("<b>kept</b>", RichText.Parse("<b>kept</b>", richText: false).Plain);
    }

    [Theory]
    [InlineData("<color=red>Winner</color>")]
    [InlineData("<sprite name=BTN_A> me")]
    [InlineData("<size=1e30>huge")]
    [InlineData("</noparse><b>out</b>")]
    [InlineData("<noparse>x</NOPARSE><i>y")]
    [InlineData("a < b > c\r\nnext")]
    [InlineData("<wave>unknown tag</wave>")]
    [InlineData("")]
    public void Outside_text_escaped_shows_as_it_is_with_no_tag_applied(string name)
    {
        var seen = new List<RichTextTag>();
        // The handler accepts everything, so a tag that slipped through the escaping would both
        // vanish from Plain and land in seen.
        ParsedText p = RichText.Parse("<b>" + RichText.Escape(name) + "</b> scored", (t, _) =>
        {
            seen.Add(t);
            return true;
        }, _ => true);

        // Line endings are still normalised inside escaped text; nothing else may change.
        string expected = name.Replace("\r\n", "\n", StringComparison.Ordinal) + " scored";
        Assert.Equal(expected, p.Plain);
        Assert.Empty(seen);
        // Only the name's own characters are checked, since " scored" lies outside the bold tag.
        // They must carry that outer bold and nothing more, even when the name itself holds
        // "</noparse>".
        Assert.All(Enumerable.Range(0, expected.Length - " scored".Length), i => Assert.Equal(RichStyle.Plain with { Bold = true }, p.StyleAt(i)));
    }

    /// <summary>
    /// The limits apply to the resolved size, whichever form set it: 0.001% of 24 is far below
    /// MinSize and is raised to it, while -4 gives 24 - 4 = 20 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("<size=1e30>x", 24f, RichText.MaxSize)]
    [InlineData("<size=1e30%>x", 24f, RichText.MaxSize)]
    [InlineData("<size=+1e30>x", 24f, RichText.MaxSize)]
    [InlineData("<size=-1e30>x", 24f, RichText.MinSize)]
    [InlineData("<size=0.001%>x", 24f, RichText.MinSize)]
    [InlineData("<size=512>x", 24f, 512f)]
    [InlineData("<size=200%>x", 24f, 48f)]
    [InlineData("<size=-4>x", 24f, 20f)]
    public void Sizes_set_by_markup_stay_within_the_limits(string source, float baseSize, float size)
        => Assert.Equal(size, RichText.Parse(source).StyleAt(0).ResolveSize(baseSize));
}
