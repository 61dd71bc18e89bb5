/*
 * Tests that the dialogue compiler and runtime stay bounded on bad or extreme scripts. Random
 * scripts go through LoadAndRun, which the mutation test in DialogueCompilerFuzzTests shares; the
 * rest aim at single limits: jumps that show nothing, expression length, nesting depth and text
 * length. Compile limits are expected as located errors from TryCompile, run-time limits as a
 * DialogueComplete with an Error that is also logged once. Where a test sets variables, it does so
 * before Start, and they keep their values when the dialogue starts.
 */
using System.Text;
using Kelvaro.Engine.Dialogue;

namespace Kelvaro.Engine.Tests.Dialogue;

public sealed class DialogueRobustnessTests
{
    private static readonly string[] Fragments =
    [
        "== Start", "== Other", "==", "Swordie: Hi", "Hello #ID", "#", "\\", "<<", ">>", "<<if $x>>", "<<elseif", "<<else>>",
        "<<endif>>", "<<set $x = 1>>", "<<set $x = \"a>>", "<<jump Other>>", "<<jump>>", "<<stop>>", "-> Yes", "-> ",
        "    ", "\t", "{$", "{$x}", "// c", "<<wave a  b>>", "(", ")", "\"", "$", "and", "== Start ==", "\r", "\uFEFF", "é漢",
    ];

    [Fact]
    public void Scrambled_scripts_either_compile_and_run_to_their_end_or_report_located_errors()
    {
        // The fixed seed makes a failure repeatable. Option choices draw from the same generator,
        // so they too shift the scripts of later rounds.
        var random = new Random(1234);
        for (int round = 0; round < 2000; round++)
        {
            var sb = new StringBuilder();
            // The upper bound is exclusive: one to eleven lines, each with one to three fragments.
            int lines = random.Next(1, 12);
            for (int l = 0; l < lines; l++)
            {
                int parts = random.Next(1, 4);
                for (int p = 0; p < parts; p++)
                {
                    sb.Append(Fragments[random.Next(Fragments.Length)]);
                    if (random.Next(3) == 0)
                    {
                        sb.Append(' ');
                    }
                }
                sb.Append('\n');
            }
            LoadAndRun(sb.ToString(), random.Next);
        }
    }

    /// <summary>
    /// Loads a script: one that does not compile gives errors placed in it; one that does is run from each of its nodes
    /// to the end, options chosen by <paramref name="pick"/> (given the count).
    /// </summary>
    internal static void LoadAndRun(string script, Func<int, int> pick)
    {
        // Run-time errors and warnings are dropped, because a scrambled script may end with one;
        // what fails the test is an exception or a broken check.
        var runtime = new DialogueRuntime { LogError = _ => { }, LogWarning = _ => { } };
        if (!runtime.TryLoad("fuzz.dravel", script, out IReadOnlyList<DialogueError> errors))
        {
            // A refused script has to say why, with a place counted from 1 in the file named at
            // the load. The script is passed as the failure message, so it can be replayed.
            Assert.NotEmpty(errors);
            Assert.All(errors, e => Assert.True(e.Location.Line >= 1 && e.Location.Column >= 1 && e.Location.File == "fuzz.dravel", script));
            return;
        }
        foreach (string node in runtime.NodeNames.ToList())
        {
            // Scripts may loop on purpose (with lines in the loop); a few thousand results are enough to look at.
            runtime.Start(node);
            int steps = 0;
            // Advance returns null once the dialogue is over. The step count is the second
            // condition, so it stops a script that loops through lines or options for ever.
            while (runtime.Advance() is { } r && steps++ < 2000)
            {
                if (r is DialogueOptionSet set)
                {
                    // The pick must lie between 0 and the count less one, and the set has to be
                    // answered before the next Advance.
                    Assert.True(set.Choose(pick(set.Options.Count)));
                }
            }
            // Ends a dialogue that was cut off by the step limit before the next node is started.
            runtime.Stop();
        }
    }

    [Fact]
    public void A_loop_of_jumps_that_shows_nothing_ends_with_an_error_instead_of_hanging()
    {
        var errors = new List<string>();
        var runtime = new DialogueRuntime { LogError = errors.Add };
        // $x is not set at first, so the <<if>> is skipped and A and B jump to each other without
        // showing a line.
        runtime.Load("loop.dravel", "== A\n<<jump B>>\n== B\n<<if $x>>\n  Shown.\n<<endif>>\n<<jump A>>\n");
        runtime.Start("A");
        int results = 0;
        DialogueResult? last = null;
        while (runtime.Advance() is { } r)
        {
            last = r;
            results++;
        }
        Assert.Equal(DialogueRuntime.MaxSilentJumps + 2, results); // every node end, then the error
        Assert.Contains("loops without end", Assert.IsType<DialogueComplete>(last).Error);
        Assert.Single(errors);

        // Now B shows a line in each round. A round gives three results (end of A, the line, end
        // of B) for two jumps, so the loop below passes about twice the limit in jumps; it can go
        // on only if a shown line starts the silent count again.
        runtime.Variables.SetValue("$x", true);
        runtime.Start("A");
        for (int i = 0; i < 3 * DialogueRuntime.MaxSilentJumps; i++)
        {
            Assert.IsNotType<DialogueComplete>(runtime.Advance());
        }
    }

    private static string Repeat(string part, int times) => string.Concat(Enumerable.Repeat(part, times));

    public static TheoryData<string, string, string> DeepScripts => new()
    {
        // case, script, the first error
        { "10,000 nested brackets", "== Start\n<<set $x = " + Repeat("(", 10_000) + "1" + Repeat(")", 10_000) + ">>\n", "deep.dravel:2:1036: The expression is longer than 1024 words and signs: split it over several <<set>> lines." },
        { "60,000 nots", "== Start\n<<if " + Repeat("not ", 60_000) + "$x>>\nHi.\n<<endif>>\n", "deep.dravel:2:4102: The expression is longer than 1024 words and signs: split it over several <<set>> lines." },
        { "a 50,000-term sum", "== Start\n<<set $x = 1" + Repeat(" + 1", 49_999) + ">>\n", "deep.dravel:2:2060: The expression is longer than 1024 words and signs: split it over several <<set>> lines." },
        { "a 50,000-term and", "== Start\n<<if $a" + Repeat(" and $a", 49_999) + ">>\nHi.\n<<endif>>\n", "deep.dravel:2:3590: The expression is longer than 1024 words and signs: split it over several <<set>> lines." },
        { "65 nested brackets", "== Start\n<<set $x = " + Repeat("(", 65) + "1" + Repeat(")", 65) + ">>\n", "deep.dravel:2:76: The expression nests deeper than 64 levels (brackets, calls, 'not' and signs)." },
        { "65 signs", "== Start\n<<set $x = " + Repeat("-", 65) + "1>>\n", "deep.dravel:2:76: The expression nests deeper than 64 levels (brackets, calls, 'not' and signs)." },
        { "30,000 nested ifs", "== Start\n" + Repeat("<<if true>>\n", 30_000) + "Deep.\n" + Repeat("<<endif>>\n", 30_000) + "== Next\nStill read. <<if 1 +>>\n", "deep.dravel:66:1: Blocks nest deeper than 64 levels (<<if>> blocks and options inside one another)." },
        { "65 nested options", "== Start\n" + string.Concat(Enumerable.Range(0, 65).Select(i => new string(' ', i) + "-> Go\n")), "deep.dravel:66:65: Blocks nest deeper than 64 levels (<<if>> blocks and options inside one another)." },
    };

    [Theory]
    [MemberData(nameof(DeepScripts))]
    public void Input_too_deep_or_too_long_is_a_located_compile_error_not_a_crash(string name, string script, string error)
    {
        DialogueProgram? program = DialogueCompiler.TryCompile("deep.dravel", script, out IReadOnlyList<DialogueError> errors);

        Assert.Null(program);
        Assert.True(error == errors[0].ToString(), $"{name}: {errors[0]}");
        // The rest of a file is still read after a node that nests too deep (its own blocks are given up).
        Assert.True(errors.Count <= 2, $"{name}: {string.Join("\n", errors)}");
    }

    [Fact]
    public void Expressions_at_the_limits_compile_and_evaluate_without_deep_recursion()
    {
        var runtime = new DialogueRuntime();
        // Stays just inside the limits: 512 ones and 511 plus signs make 1023 words and signs of
        // the 1024 allowed, and brackets and nots go exactly 64 levels deep. An even number of
        // nots leaves true unchanged.
        runtime.Load("long.dravel", "== Start\n<<set $sum = 1" + Repeat(" + 1", 511) + ">>\n<<set $all = $t" + Repeat(" and $t", 500) + ">>\n"
            + "<<set $deep = " + Repeat("(", 64) + "2" + Repeat(")", 64) + ">>\n<<set $signs = " + Repeat("not ", 64) + "true>>\n");
        runtime.Variables.SetValue("$t", true);
        runtime.Start("Start");
        while (runtime.Advance() is { } r)
        {
            // Results other than the final one give null here, so only an error at the end of the
            // dialogue can fail this.
            Assert.Null((r as DialogueComplete)?.Error);
        }

        Assert.Equal(512.0, runtime.Variables.GetValue("$sum").AsNumber);
        Assert.True(runtime.Variables.GetValue("$all").IsTruthy);
        Assert.Equal(2.0, runtime.Variables.GetValue("$deep").AsNumber);
        Assert.True(runtime.Variables.GetValue("$signs").IsTruthy);
    }

    /// <summary>
    /// Column 15 in the first two is the plus sign. "ab" doubles to exactly 65536 characters after
    /// 15 rounds, which is still allowed, and the 16th fails. In the third, "x" reaches 32768 when
    /// $n is 15 and the loop is left; the joins all fit, but three copies in one line make 98304,
    /// so the error is placed at that line.
    /// </summary>
    public static TheoryData<string, string, string> GrowingScripts => new()
    {
        // case, script, the run-time error that ends it
        { "text doubled in a loop", "== Start\n<<set $s = \"ab\">>\n<<jump Loop>>\n== Loop\n<<set $s = $s + $s>>\n<<jump Loop>>\n", "grow.dravel:5:15: Joining text past 65536 characters." },
        { "text doubled in a loop with lines", "== Start\n<<set $s = \"ab\">>\n<<jump Loop>>\n== Loop\n<<set $s = $s + $s>>\nAgain.\n<<jump Loop>>\n", "grow.dravel:5:15: Joining text past 65536 characters." },
        { "a line that fills in huge text", "== Start\n<<set $s = \"x\">>\n<<set $n = 0>>\n<<jump Loop>>\n== Loop\n<<set $s = $s + $s>>\n<<set $n = $n + 1>>\n<<if $n < 15>>\n<<jump Loop>>\n<<endif>>\n{$s}{$s}{$s}\n", "grow.dravel:11:1: The text grows past 65536 characters." },
    };

    [Theory]
    [MemberData(nameof(GrowingScripts))]
    public void Text_that_grows_without_end_ends_the_dialogue_with_a_logged_error(string name, string script, string error)
    {
        var logged = new List<string>();
        var runtime = new DialogueRuntime { LogError = logged.Add };
        runtime.Load("grow.dravel", script);
        runtime.Start("Start");
        DialogueResult? last = null;
        int results = 0;
        // The bound keeps a missing limit from hanging the test: the last result would then not be
        // a DialogueComplete, and the type check below would fail.
        while (runtime.Advance() is { } r && results++ < 10_000)
        {
            last = r;
        }

        Assert.True(error == Assert.IsType<DialogueComplete>(last).Error, $"{name}: {(last as DialogueComplete)?.Error}");
        Assert.Equal([error], logged);
        Assert.False(runtime.IsRunning);
    }

    [Fact]
    public void Text_may_grow_to_the_limit_and_not_one_character_past_it()
    {
        var logged = new List<string>();
        var runtime = new DialogueRuntime { LogError = logged.Add };
        runtime.Load("edge.dravel", "== Start\n<<set $full = $half + $half>>\n{$full}\n<<set $over = $full + \"x\">>\n");
        runtime.Variables.SetValue("$half", new string('a', DialogueRuntime.MaxTextLength / 2));
        runtime.Start("Start");

        DialogueLine line = Assert.IsType<DialogueLine>(runtime.Advance());
        Assert.Equal(DialogueRuntime.MaxTextLength, line.Text.Length);
        Assert.Equal("edge.dravel:4:21: Joining text past 65536 characters.", Assert.IsType<DialogueComplete>(runtime.Advance()).Error);
        Assert.Single(logged);
    }
}
