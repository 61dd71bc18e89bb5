/*
 * Pins down what the dialogue compiler accepts, what it rejects and where it places its errors.
 * Small scripts are compiled directly, or loaded into a DialogueRuntime and stepped with Advance
 * when the text or the order of results matters. Lines and columns count from 1, and the expected
 * numbers are tied to the exact script strings, so a changed character in a script can move them.
 * The remaining tests cover what translation tools read from a program: line ids, variables,
 * commands and the string table.
 */
using Kelvaro.Engine.Dialogue;

namespace Kelvaro.Engine.Tests.Dialogue;

public sealed class DialogueCompileTests
{
    /// <summary>
    /// Each row is a script, the line and column of its first error, and a part of the message.
    /// Columns point at the offending piece: in "  &lt;&lt;jump Nowhere&gt;&gt;" two spaces,
    /// "&lt;&lt;jump" and a space fill columns 1 to 9, so the name is at 10. Where something is
    /// missing the column lies just past the end, as with "Swordie:", eight characters and an error
    /// at 9. A block left open is reported at its &lt;&lt;if&gt;&gt;, not at the end of the script.
    /// </summary>
    public static TheoryData<string, int, int, string> Errors => new()
    {
        { "Hello.\n== Start\nHi.", 1, 1, "outside a node" },
        { "== Start\n  <<jump Nowhere>>", 2, 10, "unknown node 'Nowhere'" },
        { "== Start\nHi.\n== Start\nHo.", 3, 1, "already defined at a.dravel:1:1" },
        { "== Start\n<<if $x>>\nHi.", 2, 1, "no <<endif>>" },
        { "== Start\nHi.\n    <<endif>>", 3, 5, "without an <<if>>" },
        { "== Start\n<<set $x == 3>>", 2, 10, "Expected '=' or 'to'" },
        { "== Start\n<<set $x = (1 + >>", 2, 16, "ends too early" },
        { "== Start\n<<set $x = 1 = 2>>", 2, 14, "'=='" },
        { "== Start\n<<if $x < \"a>>\nA\n<<endif>>", 2, 11, "not closed" },
        { "== Start\nHi #A\nHo #A", 3, 1, "line id 'A' is already used at a.dravel:2:1" },
        { "== Start\nHi #A #B", 2, 4, "one id" },
        { "== Start\nHi #bad!", 2, 8, "cannot be part of a line id" },
        { "== Start\nHi <<wave>> there", 2, 4, "own line" },
        { "== Start\n<<wave>> there", 2, 9, "Only a comment" },
        { "== Start\nGo {$} now", 2, 4, "{$name}" },
        { "== Start\n<<>>", 2, 1, "empty command" },
        { "== Sta rt", 1, 7, "node name" },
        { "== Start\n<<wave", 2, 1, "not closed with '>>'" },
        { "== Start\nSwordie:", 2, 9, "needs text" },
        { "== Start\n<<if frobnicate>>\nA\n<<endif>>", 2, 6, "Unknown word 'frobnicate'" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void An_error_names_its_file_line_and_column(string script, int line, int column, string message)
    {
        var e = Assert.Throws<DialogueCompileException>(() => DialogueCompiler.Compile("a.dravel", script));
        // Only the first error is compared, so a script may cause further ones.
        DialogueError first = e.Errors[0];
        Assert.Equal(new SourceLocation("a.dravel", line, column), first.Location);
        Assert.Contains(message, first.Message);
        Assert.Contains($"a.dravel:{line}:{column}: {first.Message}", e.Message);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_in_one_pass()
    {
        var e = Assert.Throws<DialogueCompileException>(() => DialogueCompiler.Compile("many.dravel", "== Start\n<<>>\nok\n<<jump X>>\n<<endif>>\n<<if $a ==>>\nA\n<<endif>>\n"));
        Assert.Equal([2, 4, 5, 6], e.Errors.Select(x => x.Location.Line));
    }

    [Fact]
    public void Comments_escapes_tabs_and_byte_order_marks_are_read_as_written()
    {
        // Mixes a byte order mark, CRLF line ends, a leading tab and escapes. The // inside the
        // address stays text, while a // after a space starts a comment; one backslash before <<
        // is enough to keep the whole <<no>> as text.
        const string Script = "\uFEFF== Start ==  // the first node\r\n\tSee https://example.org // not this\r\n\\#1 at 50\\% \\<<no>> \\{$x} // note\r\nNote\\: not a speaker.\r\n";
        var run = new DialogueRuntime();
        DialogueProgram p = run.Load("c.dravel", Script);
        Assert.Equal("Start", p.Nodes.Single().Name);
        run.Start("Start");
        Assert.Equal("See https://example.org", ((DialogueLine)run.Advance()!).Text);
        Assert.Equal("#1 at 50% <<no>> {$x}", ((DialogueLine)run.Advance()!).Text);
        DialogueLine last = (DialogueLine)run.Advance()!;
        // Without the backslash before the colon, "Note" would be read as the speaker.
        Assert.Equal((null, "Note: not a speaker."), (last.Speaker, last.Text));
    }

    [Fact]
    public void Options_nest_by_indentation_and_an_if_inside_an_option_stays_inside_it()
    {
        var d = new DialogueRuntime();
        // Choosing A runs the <<if>> body, then offers the deeper pair. B stands at the outer
        // indentation, so it ends A's body and belongs to the first option set; after D the flow
        // leaves both sets and reaches End.
        d.Load("n.dravel", """
            == Start
            -> A
                <<if true>>
                    A1
                <<endif>>
                -> Deep
                    D
                -> Deeper
            -> B
            End
            """);
        d.Start("Start");
        Assert.True(((DialogueOptionSet)d.Advance()!).Choose(0));
        Assert.Equal("A1", ((DialogueLine)d.Advance()!).Text);
        var inner = (DialogueOptionSet)d.Advance()!;
        Assert.Equal(["Deep", "Deeper"], inner.Options.Select(o => o.Text));
        inner.Choose(0);
        Assert.Equal("D", ((DialogueLine)d.Advance()!).Text);
        Assert.Equal("End", ((DialogueLine)d.Advance()!).Text);
    }

    [Fact]
    public void Line_ids_are_listed_for_the_localization_checker()
    {
        DialogueProgram p = DialogueCompiler.Compile("ids.dravel", "== Start\nA: Hi {$name}. #L1\nNo id.\n-> Yes #O1\n-> No\n== Two\nBye #L2 <<if true>>\n");
        // Lines and options without an id are left out. The text is listed without its speaker, id
        // and trailing condition, but with its variables unfilled, which is the form a translator
        // has to keep.
        Assert.Equal(
            [("L1", "Hi {$name}.", 2), ("O1", "Yes", 4), ("L2", "Bye", 7)],
            p.Lines.Select(l => (l.Id, l.Text, l.Location.Line)));
    }

    [Fact]
    public void A_dialogue_table_is_checked_for_missing_ids_and_variables()
    {
        DialogueProgram p = DialogueCompiler.Compile("ids.dravel", "== Start\nHi {$name}, {$coins} coins. #L1\n-> Yes #O1\n");
        var table = new Dictionary<string, string> { ["L1"] = "Salut {$name}, {$coin} pièces." };
        Assert.Equal(["O1"], p.MissingFrom(table).Select(l => l.Id));
        // Names found on only one side are returned: "coins" is missing from the translation and
        // "coin" is unknown to the script, while "name" is in both. The order of variables within
        // a text does not matter, as the next check shows.
        Assert.Equal(["coin", "coins"], DialogueProgram.VariableMismatch(p.Lines[0].Text, table["L1"]));
        Assert.Empty(DialogueProgram.VariableMismatch("{$a} and {$b}", "{$b} et {$a}"));
    }

    [Fact]
    public void Loading_a_node_name_twice_across_files_is_refused_and_loads_nothing()
    {
        var d = new DialogueRuntime();
        d.Load("one.dravel", "== Start\nA\n");
        // Extra is valid by itself and comes before the clash, so its absence afterwards shows
        // that a refused file adds none of its nodes.
        var e = Assert.Throws<DialogueCompileException>(() => d.Load("two.dravel", "== Extra\nB\n== Start\nC\n"));
        Assert.Equal(new SourceLocation("two.dravel", 3, 1), e.Errors.Single().Location);
        Assert.False(d.NodeExists("Extra"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("// only a note\n")]
    [InlineData("\n   \n\t\n")]
    public void A_script_with_no_node_compiles_but_loading_it_warns_naming_the_file(string script)
    {
        DialogueProgram program = DialogueCompiler.Compile("Empty.dravel", script);
        Assert.Empty(program.Nodes);
        // A script without nodes is a warning and not an error, placed at 1:1 because there is
        // nothing else to point at.
        Assert.Equal(new SourceLocation("Empty.dravel", 1, 1), Assert.Single(program.Warnings).Location);

        var warned = new List<string>();
        var d = new DialogueRuntime { LogWarning = warned.Add };
        d.Load("Empty.dravel", script);
        Assert.StartsWith("Empty.dravel:1:1: The script holds no node", Assert.Single(warned), StringComparison.Ordinal);

        d.Load("One.dravel", "== Start\nHi\n");
        // The count is still one, so a script that has a node adds no warning.
        Assert.Single(warned);
    }

    [Fact]
    public void Commands_are_listed_in_file_order_from_every_branch_and_option_with_their_node()
    {
        DialogueProgram p = DialogueCompiler.Compile("c.dravel",
            "== Start\n<<a>>\n<<if $x>>\n    <<b>>\n<<else>>\n    <<c {$who}>>\n<<endif>>\n-> Yes\n    <<d>>\n-> No\n    <<e>>\n== Other\n<<f>>\n");
        // Both branches of the <<if>> and both options are listed, since nothing is run; <<if>>,
        // <<else>> and <<endif>> are not counted as commands, and {$who} stays unfilled.
        Assert.Equal(["Start a 2", "Start b 4", "Start c {$who} 6", "Start d 9", "Start e 11", "Other f 13"],
            p.Commands().Select(c => $"{c.Node} {c.Text} {c.Location.Line}"));
    }

    [Fact]
    public void A_table_with_an_open_quote_is_refused_with_its_line()
    {
        // The error is placed at the start of the row that opens the quote, not at the quote
        // itself.
        var e = Assert.Throws<DialogueCompileException>(() => StringTable.Parse("A,ok\nB,\"open\n", "fr.csv"));
        Assert.Equal(new SourceLocation("fr.csv", 2, 1), e.Errors.Single().Location);
        // Commas and line breaks inside quotes belong to the value and a third column is ignored.
        // Rows with an empty key or without a second column are left out, so C does not appear.
        Assert.Equal(new Dictionary<string, string> { ["A"] = "x,y", ["B"] = "two\nlines" }, StringTable.Parse("A,\"x,y\"\r\nB,\"two\nlines\",extra\n,skipped\nC\n"));
    }
}
