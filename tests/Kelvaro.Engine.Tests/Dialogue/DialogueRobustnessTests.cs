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
        var random = new Random(1234);
        for (int round = 0; round < 2000; round++)
        {
            var sb = new StringBuilder();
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
            string script = sb.ToString();
            var runtime = new DialogueRuntime { LogError = _ => { } };
            if (!runtime.TryLoad("fuzz.dravel", script, out IReadOnlyList<DialogueError> errors))
            {
                Assert.NotEmpty(errors);
                Assert.All(errors, e => Assert.True(e.Location.Line >= 1 && e.Location.Column >= 1 && e.Location.File == "fuzz.dravel", script));
                continue;
            }
            foreach (string node in runtime.NodeNames.ToList())
            {
                // Scripts may loop on purpose (with lines in the loop); a few thousand results are enough to look at.
                runtime.Start(node);
                int steps = 0;
                while (runtime.Advance() is { } r && steps++ < 2000)
                {
                    if (r is DialogueOptionSet set)
                    {
                        Assert.True(set.Choose(random.Next(set.Options.Count)));
                    }
                }
            }
        }
    }

    [Fact]
    public void A_loop_of_jumps_that_shows_nothing_ends_with_an_error_instead_of_hanging()
    {
        var errors = new List<string>();
        var runtime = new DialogueRuntime { LogError = errors.Add };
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

        runtime.Variables.SetValue("$x", true);
        runtime.Start("A");
        for (int i = 0; i < 3 * DialogueRuntime.MaxSilentJumps; i++)
        {
            Assert.IsNotType<DialogueComplete>(runtime.Advance());
        }
    }
}
