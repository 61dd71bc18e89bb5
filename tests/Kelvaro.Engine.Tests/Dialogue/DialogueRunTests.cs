/*
 * Drives a DialogueRuntime through short scripts held in strings and checks what it hands back,
 * step by step. A test loads a script under a made-up file name, starts a node and pulls results
 * with Advance until it returns null; at an option set a choice must be made before the next pull.
 * Run wraps that loop and turns each result into a string, so whole conversations compare as
 * lists, while tests about single steps call Advance themselves. Variables live in the runtime and
 * outlast a run, so tests that replay a script clear or set them first.
 */
using Kelvaro.Engine.Dialogue;

namespace Kelvaro.Engine.Tests.Dialogue;

public sealed class DialogueRunTests
{
    private const string TwoNodes = """
        // The shepherd asks for help.
        == Start
        <<set $sheep = 3>>
        Shepherd: My {$sheep} sheep ran off! #SHEP_01
        Swordie: We'll find them. #SWORD_01
        -> I'll help. #OPT_HELP
            <<set_save_option help>>
            <<set $helping = true>>
        -> Not now. #OPT_NO
            Shepherd: Oh... #SHEP_02
        <<jump After>>

        == After
        <<if $helping>>
            Shepherd: Thank you! #SHEP_03
        <<else>>
            Shepherd: Come back soon. #SHEP_04
        <<endif>>
        """;

    /// <summary>Runs to the end, choosing options from <paramref name="choices"/>; each result as one readable string.</summary>
    private static List<string> Run(DialogueRuntime d, string node, params int[] choices)
    {
        var seen = new List<string>();
        var next = new Queue<int>(choices);
        Assert.True(d.Start(node));
        // A script that jumps in a circle would never return null, so 200 results is the limit;
        // past it the helper throws and the test fails instead of hanging.
        for (int guard = 0; guard < 200; guard++)
        {
            DialogueResult? r = d.Advance();
            switch (r)
            {
                case null:
                    return seen;
                case DialogueLine line:
                    // A line without a speaker comes out with a bare colon, as in ": Always.",
                    // which is why expected strings elsewhere start that way.
                    seen.Add($"{line.Speaker}: {line.Text}");
                    break;
                case DialogueOptionSet set:
                    seen.Add(set.ToString());
                    // Choices are used up in the order the sets appear. A script that offers more
                    // sets than the caller gave choices fails here, because Dequeue throws on an
                    // empty queue.
                    Assert.True(set.Choose(next.Dequeue()));
                    break;
                case DialogueCommand c:
                    seen.Add($"<<{c.Name}|{string.Join("|", c.Arguments)}>>");
                    break;
                default:
                    // Node ends and the end of the dialogue land here, and their own ToString
                    // supplies texts such as "(end of Start -> After)" and "(end)". Changing those
                    // texts breaks the expected lists.
                    seen.Add(r.ToString()!);
                    break;
            }
        }
        throw new InvalidOperationException("The dialogue did not end.");
    }

    [Fact]
    public void Two_nodes_with_speakers_a_choice_a_command_and_a_variable_run_in_script_order()
    {
        var d = new DialogueRuntime();
        d.Load("shepherd.dravel", TwoNodes);

        List<string> help = Run(d, "Start", 0);
        // Set and jump statements leave no entry of their own: the first shows only as the 3 in
        // the text, the second only as the arrow in the node's end.
        Assert.Equal(
            [
                "Shepherd: My 3 sheep ran off!",
                "Swordie: We'll find them.",
                "[I'll help. | Not now.]",
                "<<set_save_option|help>>",
                "(end of Start -> After)",
                "Shepherd: Thank you!",
                "(end of After)",
                "(end)",
            ],
            help);
        Assert.False(d.IsRunning);
        Assert.Equal(DialogueValue.FromBool(true), d.Variables.GetValue("$helping"));

        // $helping is still true from the first run, and refusing never sets it to false, so
        // without this the second run would also end in "Thank you!".
        d.Variables.Clear();
        List<string> refuse = Run(d, "Start", 1);
        Assert.Equal(
            [
                "Shepherd: My 3 sheep ran off!",
                "Swordie: We'll find them.",
                "[I'll help. | Not now.]",
                "Shepherd: Oh...",
                "(end of Start -> After)",
                "Shepherd: Come back soon.",
                "(end of After)",
                "(end)",
            ],
            refuse);
        // Clearing the variables does not reset the visit counts: both runs of Start are still
        // counted.
        Assert.Equal(2, d.VisitCount("Start"));
    }

    [Fact]
    public void Nothing_runs_until_the_game_asks_and_an_option_set_waits_for_its_choice()
    {
        var d = new DialogueRuntime();
        d.Load("shepherd.dravel", TwoNodes);
        d.Start("Start");
        // Start only picks the node. The set statement at its top runs on the first Advance, on
        // the way to the first line, so the variable is still null here and 3 afterwards.
        Assert.True(d.Variables.GetValue("$sheep").IsNull);
        Assert.IsType<DialogueLine>(d.Advance());
        Assert.Equal(DialogueValue.FromNumber(3), d.Variables.GetValue("$sheep"));
        Assert.IsType<DialogueLine>(d.Advance());
        var set = Assert.IsType<DialogueOptionSet>(d.Advance());
        Assert.True(d.IsWaitingForOption);
        Assert.Throws<InvalidOperationException>(() => d.Advance());

        var errors = new List<string>();
        d.LogError = errors.Add;
        // With two options the valid indexes are 0 and 1. Each bad index returns false and logs
        // one error but leaves the set open, so a proper choice can still follow.
        Assert.False(set.Choose(2));
        Assert.False(set.Choose(-1));
        Assert.True(d.IsWaitingForOption);
        Assert.Equal(2, errors.Count);
        Assert.Contains("shepherd.dravel:6:1", errors[0]);

        Assert.True(d.SelectOption(1));
        // The set was answered through the runtime with option 1, so a late choice on the old set
        // object is refused; "Oh..." next proves that the first answer stood.
        Assert.False(set.Choose(0));
        Assert.Equal("Oh...", Assert.IsType<DialogueLine>(d.Advance()).Text);
    }

    [Fact]
    public void The_dialogue_table_replaces_the_text_of_lines_and_options_with_ids()
    {
        var d = new DialogueRuntime();
        d.Load("shepherd.dravel", TwoNodes);
        // Doubled quotes inside a quoted field stand for one quote, and {$sheep} is filled in
        // after the text is replaced. SWORD_01 and OPT_NO have no row, so they keep the script's
        // text.
        d.AddStringTable(StringTable.Parse("""
            id,text
            SHEP_01,"Mes {$sheep} moutons, ""partis""!"
            OPT_HELP,Je vais aider.
            """));
        d.Start("Start");
        DialogueLine first = Assert.IsType<DialogueLine>(d.Advance());
        Assert.Equal(("SHEP_01", "Mes 3 moutons, \"partis\"!"), (first.Id, first.Text));
        Assert.Equal("We'll find them.", Assert.IsType<DialogueLine>(d.Advance()).Text);
        var set = Assert.IsType<DialogueOptionSet>(d.Advance());
        Assert.Equal(["Je vais aider.", "Not now."], set.Options.Select(o => o.Text));
    }

    [Fact]
    public void Conditions_on_lines_options_and_blocks_hide_what_does_not_hold()
    {
        var d = new DialogueRuntime();
        d.Load("cond.dravel", """
            == Start
            Always.
            Only rich. <<if $coins >= 10>>
            -> Buy #BUY <<if $coins >= 10 and not $banned>>
                Bought.
            -> Leave
            <<if $coins > 100>>
                Very rich.
            <<elseif $coins is 0>>
                Broke.
            <<else>>
                Middling.
            <<endif>>
            """);

        // Plays the script once with fresh variables and drops the end markers, which start with a
        // bracket. Choice 0 means the first option still visible: Buy when it is offered,
        // otherwise Leave.
        string Script(double coins, bool banned)
        {
            d.Variables.Clear();
            d.Variables.SetValue("$coins", coins);
            d.Variables.SetValue("$banned", banned);
            return string.Join(" / ", Run(d, "Start", 0).Where(s => !s.StartsWith('(')));
        }

        Assert.Equal(": Always. / [Leave] / : Broke.", Script(0, false));
        Assert.Equal(": Always. / : Only rich. / [Buy | Leave] / : Bought. / : Middling.", Script(10, false));
        // 50 coins pass the >= 10 test, so the rich line shows, but the ban hides Buy and index 0
        // falls to Leave. 50 is neither above 100 nor 0, which leaves the else branch.
        Assert.Equal(": Always. / : Only rich. / [Leave] / : Middling.", Script(50, true));
        Assert.Equal(": Always. / : Only rich. / [Buy | Leave] / : Bought. / : Very rich.", Script(500, false));
    }

    /// <summary>
    /// With $a = 1 and $b = 3, the third case tells grouping apart: (1 - 3) - 1 is -3, while 1 - (3
    /// - 1) would be -1. The last shows that 1 / 2 is not cut to a whole number.
    /// </summary>
    [Theory]
    [InlineData("$a + $b * 2", 7.0)]
    [InlineData("($a + $b) * 2", 8.0)]
    [InlineData("$a - $b - 1", -3.0)]
    [InlineData("10 % 4 + -$a", 1.0)]
    [InlineData("$a / 2", 0.5)]
    public void Arithmetic_keeps_precedence_and_left_to_right_order(string expression, double expected)
    {
        var d = new DialogueRuntime();
        d.Variables.SetValue("$a", 1);
        d.Variables.SetValue("$b", 3);
        d.Load("math.dravel", $"== Start\n<<set $r = {expression}>>\n");
        Run(d, "Start");
        Assert.Equal(DialogueValue.FromNumber(expected), d.Variables.GetValue("$r"));
    }

    [Fact]
    public void Commands_split_on_runs_of_white_space_and_fill_in_variables()
    {
        var d = new DialogueRuntime();
        d.Variables.SetValue("$who", "Shepherd");
        // Spaces and tabs in any number form one gap, so no empty arguments appear, and {$who}
        // becomes its value.
        d.Load("cmd.dravel", "== Start\n<<set_conv_participants   Swordie \t x   {$who}>>\n<<add_txtfx yelling 3>>\n");
        d.Start("Start");
        var c = Assert.IsType<DialogueCommand>(d.Advance());
        Assert.Equal("set_conv_participants", c.Name);
        Assert.Equal(["Swordie", "x", "Shepherd"], c.Arguments);
        var single = Assert.IsType<DialogueCommand>(d.Advance());
        Assert.Equal(("add_txtfx", 2), (single.Name, single.Arguments.Count));
    }

    [Fact]
    public void A_runtime_type_error_is_logged_with_its_place_and_ends_the_dialogue()
    {
        var d = new DialogueRuntime();
        var errors = new List<string>();
        d.LogError = errors.Add;
        d.Load("bad.dravel", "== Start\nHello.\n<<if $name < 3>>\n  Never.\n<<endif>>\nNot reached.\n");
        d.Variables.SetValue("$name", "Bo");
        d.Start("Start");
        Assert.IsType<DialogueLine>(d.Advance());
        // The error arrives as the final result, with no end-of-node result before it. After that
        // the runtime is idle and Advance gives null.
        var end = Assert.IsType<DialogueComplete>(d.Advance());
        Assert.NotNull(end.Error);
        Assert.Contains("bad.dravel:3:", errors.Single());
        Assert.False(d.IsRunning);
        Assert.Null(d.Advance());
    }

    [Fact]
    public void Stop_and_start_of_an_unknown_node_leave_the_dialogue_idle()
    {
        var d = new DialogueRuntime();
        var errors = new List<string>();
        d.LogError = errors.Add;
        d.Load("s.dravel", "== Start\nOne.\nTwo.\n<<stop>>\nThree.\n");
        Assert.False(d.Start("Nope"));
        Assert.Single(errors);
        Assert.False(d.IsRunning);

        d.Start("Start");
        Assert.Equal("One.", ((DialogueLine)d.Advance()!).Text);
        Assert.Equal("Start", d.CurrentNode);
        // Stopping by hand gives no closing results, only null. The full run below then begins
        // again at "One." instead of resuming, and the script's own stop does report both ends.
        d.Stop();
        Assert.Null(d.Advance());
        Assert.Equal(["One.", "Two.", "(end of Start)", "(end)"], Run(d, "Start").Select(s => s.TrimStart(':', ' ')));
    }

    [Fact]
    public void Visited_reads_how_often_a_node_ran()
    {
        var d = new DialogueRuntime();
        d.Load("v.dravel", """
            == Start
            <<if visited("Start")>>
                Again.
            <<else>>
                First time.
            <<endif>>
            Count {$n}. <<if visit_count("Start") > 0>>
            """);
        // The first run reads a count of zero although Start is already running, so a visit is not
        // yet counted when the node's opening condition is checked.
        Assert.Contains(": First time.", Run(d, "Start"));
        Assert.Contains(": Again.", Run(d, "Start"));
        d.UnloadAll();
        Assert.False(d.NodeExists("Start"));
    }
}
