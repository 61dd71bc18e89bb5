/*
 * Generates one script text, compiles it repeatedly for the compile time, then loads the same text
 * into a runtime and plays it through for the running figures. Generate and RunAll depend on each
 * other: nodes are named N0, N1 and so on, and each but the last ends with a jump to the next, so
 * a run started at N0 follows the chain to its end. Both phases do their work once untimed before
 * the clock starts.
 */
using System.Diagnostics;
using System.Text;
using Kelvaro.Engine.Dialogue;

namespace Kelvaro.Bench;

/// <summary>
/// Dialogue scripts: compiling a large generated script (the size of every conversation of the game together) and
/// running it result by result. Prints compile time, results per millisecond and bytes allocated per result.
/// </summary>
public static class DialogueBench
{
    public static int Run(string[] args)
    {
        int nodes = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 400;
        string script = Generate(nodes);
        DialogueCompiler.Compile("warm.dravel", script);

        const int compiles = 20;
        long start = Stopwatch.GetTimestamp();
        DialogueProgram program = null!;
        for (int i = 0; i < compiles; i++)
        {
            program = DialogueCompiler.Compile("bench.dravel", script);
        }
        double compileMs = Elapsed(start) / compiles;

        var dialogue = new DialogueRuntime();
        dialogue.Load("bench.dravel", script);
        RunAll(dialogue);
        // Garbage left by the compiles is collected here, so it is less likely to set off a
        // collection inside the timed runs.
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        long results = 0;
        const int runs = 20;
        for (int i = 0; i < runs; i++)
        {
            results += RunAll(dialogue);
        }
        double runMs = Elapsed(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"dialogue: {nodes} nodes, {script.Length / 1024} KiB of script, {program.Lines.Count} line ids");
        Console.WriteLine($"  compile:             {compileMs:F2} ms");
        Console.WriteLine($"  results per ms:      {results / runMs:F0}");
        Console.WriteLine($"  bytes per result:    {(double)bytes / results:F0}");
        return 0;
    }

    private static long RunAll(DialogueRuntime dialogue)
    {
        long count = 0;
        dialogue.Start("N0");
        while (dialogue.Advance() is { } r)
        {
            count++;
            if (r is DialogueOptionSet set)
            {
                // The running count picks the option, so choices vary along the script, and the
                // remainder keeps the index in range: with two options, a count of 13 gives index
                // 1.
                set.Choose((int)(count % set.Options.Count));
            }
        }
        return count;
    }

    private static string Generate(int nodes)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < nodes; i++)
        {
            sb.Append("== N").Append(i).Append('\n');
            sb.Append("<<set_speaker Shepherd>>\n");
            // A node carries 14 ids, 12 on these lines and two on its options, so 400 nodes write
            // 5,600.
            for (int l = 0; l < 12; l++)
            {
                sb.Append(l % 2 == 0 ? "Shepherd" : "Swordie").Append(": Line ").Append(l).Append(" of node ").Append(i)
                    .Append(" with {$coins} coins. #N").Append(i).Append("_L").Append(l).Append('\n');
            }
            sb.Append("<<set $coins = $coins + 1>>\n");
            sb.Append("-> Yes #N").Append(i).Append("_O1\n    <<set $yes = true>>\n    Shepherd: Good. <<if $coins > 3>>\n");
            sb.Append("-> No #N").Append(i).Append("_O2 <<if not $yes>>\n    Shepherd: Oh.\n");
            if (i + 1 < nodes)
            {
                sb.Append("<<jump N").Append(i + 1).Append(">>\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Multiplying by 1000.0 first makes the arithmetic floating-point, so fractions of a
    /// millisecond survive.
    /// </summary>
    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
}
