/*
 * Maps benchmark names to entry points and hands the chosen one the arguments after its name. Main
 * tests for help first, then for no arguments, then for the words save-kill-child and all, and
 * only then looks in the table. A benchmark named on its own decides the exit code; help, the
 * default set and the run of all return 0, and an unknown name returns 2.
 */
namespace Kelvaro.Bench;

/// <summary>Runs the named benchmark programs; each prints its figures. They never fail on a time.</summary>
public static class Program
{
    /// <summary>
    /// Names match exactly, case included. The kill test's child is kept out of this table because
    /// it loops until it is killed: listed here, it would stall a run of all and show up in the
    /// usage text.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benches = new(StringComparer.Ordinal)
    {
        ["frame-loop"] = FrameLoopBench.Run,
        ["hero"] = HeroBench.Run,
        ["enemies"] = EnemyBench.Run,
        ["enemies-mixed"] = MixedEnemyBench.Run,
        ["render-collect"] = RenderCollectBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["dialogue"] = DialogueBench.Run,
        ["dispatcher"] = DispatcherBench.Run,
        ["managed-loop"] = ManagedLoopBench.Run,
        ["game-core"] = GameCoreBench.Run,
        ["animation-cameras-input"] = AnimationCamerasInputBench.Run,
        ["ui"] = UiBench.Run,
        ["hud"] = GameHudBench.Run,
        ["bobby"] = BobbyBench.Run,
        ["gardener"] = GardenerBench.Run,
        ["hub-windows"] = HubWindowsBench.Run,
        ["content"] = ContentBench.Run,
        ["audio"] = AudioBench.Run,
        ["music"] = MusicBench.Run,
        ["save-write"] = SaveBench.Write,
        ["save-kill"] = SaveBench.Kill,
        ["startup"] = StartupBench.Run,
        ["frame-compare"] = FrameCompareBench.Run,
        ["busy-level"] = BusyLevelBench.Run,
        ["boss"] = BossBench.Run,
        ["minigame"] = MinigameBench.Run,
        ["butcher"] = ButcherBench.Run,
        ["archer"] = ArcherBench.Run,
    };

    /// <summary>What <c>kelvaro bench</c> alone runs: the headless figures that matter most, in about a minute.</summary>
    private static readonly string[] DefaultSet = ["frame-loop", "hero", "render-collect", "physics", "audio"];

    /// <summary>
    /// Each branch returns, so their order decides what a word means: a table entry called all, for
    /// one, could not be reached.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "-h" or "--help")
        {
            PrintUsage();
            return 0;
        }
        if (args.Length == 0)
        {
            PrintUsage();
            Console.WriteLine($"running the default set: {string.Join(", ", DefaultSet)}");
            foreach (string name in DefaultSet)
            {
                Console.WriteLine($"== {name}");
                // An empty argument list makes a benchmark use its own defaults. The indexer
                // throws on a missing key, so names in the default set must also be in the table.
                Benches[name]([]);
            }
            return 0;
        }
        // Started by SaveBench.Kill, which passes the folder and the last coin count as the two
        // remaining arguments.
        if (args[0] == "save-kill-child")
        {
            return SaveBench.KillChild(args[1..]);
        }
        if (args[0] == "all")
        {
            foreach ((string name, Func<string[], int> run) in Benches)
            {
                Console.WriteLine($"== {name}");
                run([]);
            }
            return 0;
        }
        if (!Benches.TryGetValue(args[0], out Func<string[], int>? bench))
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", Benches.Keys)}");
            return 2;
        }
        return bench(args[1..]);
    }

    private static void PrintUsage()
    {
        Console.WriteLine("usage: kelvaro bench [NAME [args] | all]   (alone: a default set)");
        Console.WriteLine("benchmarks: " + string.Join(", ", Benches.Keys));
    }
}
