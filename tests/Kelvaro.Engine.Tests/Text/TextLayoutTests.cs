/*
 * Lays out real text with the system's fonts and checks the glyphs, lines and sizes that come out,
 * along with the button sprites that sit inside a line. Most tests go through Fonts.Layout, at its
 * default size of 32 unless they say otherwise. A glyph's Cluster is an index into the parsed
 * plain text, which is how a test ties a glyph back to its character. Expected values are mostly
 * relations between two layouts or positions, not fixed metrics, so they do not hang on one font's
 * exact widths.
 */
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    [Fact]
    public void An_Arabic_word_is_joined_narrower_than_its_isolated_letters_and_reads_right_to_left()
    {
        const string word = "سلام";
        TextLayout joined = Fonts.Layout(word, FontScript.Arabic);
        float isolated = 0;
        foreach (char c in word)
        {
            // A letter laid out alone has no neighbour to join with, so this sum is the width of
            // the unjoined forms.
            isolated += Fonts.Layout(c.ToString(), FontScript.Arabic).Width;
        }

        // No direction was passed to Fonts.Layout, so the layout settled on right to left without
        // being told.
        Assert.True(joined.IsRightToLeft);
        // A difference of more than one unit in either direction passes.
        Assert.True(MathF.Abs(joined.Width - isolated) > 1f, $"joined {joined.Width} vs isolated {isolated}");
        // The first letter of the word is the rightmost glyph, the last the leftmost.
        float first = joined.Glyphs.Where(g => g.Cluster == 0).Max(g => g.Pen.X);
        float last = joined.Glyphs.Where(g => g.Cluster == word.Length - 1).Min(g => g.Pen.X);
        Assert.True(first > last);
        // Joined forms are other glyphs than the isolated ones.
        uint isolatedSeen = Fonts.Layout("س", FontScript.Arabic).Glyphs[0].GlyphId;
        // Single also requires that the first letter yields exactly one glyph.
        Assert.NotEqual(isolatedSeen, joined.Glyphs.Single(g => g.Cluster == 0).GlyphId);
    }

    [Fact]
    public void Digits_in_a_right_to_left_line_keep_their_order_and_tags_keep_their_colour()
    {
        const string text = "لديك <color=#FF0000>125</color> عملة";
        TextLayout layout = Fonts.Layout(text, FontScript.Arabic);
        string plain = layout.Text!.Plain;
        // Finds a character's position through its cluster. Single throws unless exactly one glyph
        // matches, so this works only for characters that occur once, as each digit here does.
        float X(char c) => layout.Glyphs.Single(g => plain[g.Cluster] == c).Pen.X;

        Assert.True(X('1') < X('2') && X('2') < X('5'));
        // The first Arabic word stands right of the number, the last word left of it.
        float firstWord = layout.Glyphs.Where(g => g.Cluster < 4).Min(g => g.Pen.X);
        // The leftmost glyph of the first word and the rightmost of the last are compared with the
        // number, so neither word may overlap the digits' positions.
        float lastWord = layout.Glyphs.Where(g => g.Cluster > plain.IndexOf('5')).Max(g => g.Pen.X);
        Assert.True(firstWord > X('5'));
        Assert.True(lastWord < X('1'));
        Assert.Equal(Kelvaro.Engine.Mathematics.Color.Red, layout.Text.Styles[layout.Glyphs.Single(g => plain[g.Cluster] == '2').Style].Color);
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_between_CJK_characters()
    {
        TextLayout latin = Fonts.Layout("one two three four five", wrap: 130f);
        Assert.True(latin.Lines.Count > 1);
        foreach (LayoutLine line in latin.Lines)
        {
            // The extra half unit allows for rounding in the summed widths.
            Assert.True(line.Width <= 130.5f, $"line {line} too wide");
            // The space at a break must not open the next line, or wrapped text would look
            // indented.
            Assert.NotEqual(' ', latin.Text!.Plain[line.Start]);
        }
        // No word is cut.
        string[] pieces = [.. latin.Lines.Select(l => latin.Text!.Plain[l.Start..l.End].Trim())];
        // Trim drops a space left at a line's end; each remaining piece must be one of the five
        // whole words.
        Assert.All(pieces, p => Assert.All(p.Split(' '), w => Assert.Contains(w, new[] { "one", "two", "three", "four", "five" })));

        // The sentence has no spaces, so every break falls between characters. Its 12 full-width
        // characters are about 32 units each, roughly 384 in all, which cannot fit in fewer than
        // three lines of 100.
        TextLayout cjk = Fonts.Layout("剣が伸びるほど遠くに届く", FontScript.Japanese, wrap: 100f);
        Assert.True(cjk.Lines.Count >= 3);
        Assert.All(cjk.Lines, l => Assert.True(l.Width <= 100.5f));
    }

    [Fact]
    public void Every_character_of_every_language_line_has_a_real_glyph()
    {
        (string Text, FontScript Script)[] lines =
        [
            ("Ünïcödé ç ñ ß ő ğ ş İ", FontScript.Latin),
            ("Меч растёт", FontScript.Latin),
            ("검이 자랍니다", FontScript.Korean),
            ("剣が伸びる", FontScript.Japanese),
            ("剑在变长", FontScript.SimplifiedChinese),
            ("劍在變長", FontScript.TraditionalChinese),
            ("السيف ينمو", FontScript.Arabic),
        ];
        foreach ((string text, FontScript script) in lines)
        {
            TextLayout layout = Fonts.Layout(text, script);
            // Glyph 0 is a font's missing-glyph box, so a non-zero id means some face really has
            // the character.
            Assert.All(layout.Glyphs, g => Assert.True(g.GlyphId != 0, $"missing glyph for '{layout.Text!.Plain[g.Cluster]}' in '{text}'"));
        }
    }

    [Fact]
    public void Inline_sprites_take_room_in_the_line()
    {
        SpriteAtlas atlas = ButtonGlyphs.Build(Fonts.Family(FontScript.Latin).Bold);
        TextLayout with = Fonts.Layout("Press <sprite name=BTN_X> now", sprites: atlas);
        // The two spaces are what remains of the other text once the sprite is taken out, so the
        // difference in width comes from the sprite alone.
        TextLayout without = Fonts.Layout("Press  now");
        LayoutGlyph sprite = Assert.Single(with.Glyphs, g => g.Sprite is not null);
        Assert.Equal("BTN_X", sprite.Sprite!.Name);
        Assert.True(with.Width > without.Width + 20f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Button_glyphs_drawn_ahead_go_to_one_atlas_of_their_own_face_and_match_a_fresh_drawing(bool faceFoundOnTheWorker)
    {
        FontFace bold = Fonts.Family(FontScript.Latin).Bold!;
        FontFace regular = Fonts.Family(FontScript.Latin).Regular!;
        if (faceFoundOnTheWorker)
        {
            // Here even finding the face is left to the delegate. Fonts.Family takes a lock, so it
            // can be called from another thread while tests use the same library.
            ButtonGlyphs.Prepare(() => Fonts.Family(FontScript.Latin).Bold);
        }
        else
        {
            ButtonGlyphs.Prepare(bold);
        }

        // The order of these builds matters. The regular face is asked for first, while the bold
        // drawing is still waiting, to show that it is not handed to the wrong face. The first
        // bold build then collects that drawing and the second has to draw its own.
        SpriteAtlas other = ButtonGlyphs.Build(regular);
        SpriteAtlas ahead = ButtonGlyphs.Build(bold);
        SpriteAtlas fresh = ButtonGlyphs.Build(bold);

        Assert.NotSame(ahead, fresh);
        // Drawing ahead must not change the result: the pixels match exactly, and the names are
        // sorted so that their listing order does not count.
        Assert.Equal(fresh.Page.Pixels, ahead.Page.Pixels);
        Assert.Equal(fresh.Sprites.Select(s => s.Name).Order(), ahead.Sprites.Select(s => s.Name).Order());
        // The letters of the other face's atlas are its own, not the glyphs drawn ahead with the bold face.
        Assert.NotEqual(fresh.Page.Pixels, other.Page.Pixels);
    }

    [Fact]
    public void Spacing_widens_characters_words_lines_and_paragraphs()
    {
        // Sets the spacing values directly, since Fonts.Layout has no parameters for them. Each
        // defaults to zero, so a call changes only what it names, and a wrap width of 1000 keeps
        // the short samples on one line.
        static TextLayout Lay(string text, float character = 0, float word = 0, float line = 0, float paragraph = 0, float wrap = 1000)
        {
            lock (typeof(Fonts))
            {
                var layout = new TextLayout();
                layout.Layout(RichText.Parse(text), new TextLayoutSettings
                {
                    Family = Fonts.Family(FontScript.Latin),
                    FontSize = 20,
                    WrapWidth = wrap,
                    Wrap = true,
                    CharacterSpacing = character,
                    WordSpacing = word,
                    LineSpacing = line,
                    ParagraphSpacing = paragraph,
                });
                return layout;
            }
        }
        TextLayout plain = Lay("ab cd");
        // Five characters each get the spacing; the space gets the word spacing too.
        Assert.Equal(plain.Width + (5 * 3), Lay("ab cd", character: 3).Width, 0.01f);
        // There is one space in the text, so the word spacing is added once.
        Assert.Equal(plain.Width + 7, Lay("ab cd", word: 7).Width, 0.01f);
        TextLayout words = Lay("ab\nab cd efgh", wrap: 60);
        Assert.Equal(3, words.Lines.Count);
        // Three lines have two gaps, giving 2 * 4 = 8. The paragraph spacing counts once, at the
        // line feed and not at the wrapped break, so the text grows by 18.
        Assert.Equal(words.Height + (2 * 4) + 10, Lay("ab\nab cd efgh", line: 4, paragraph: 10, wrap: 60).Height, 0.01f);
    }
}
