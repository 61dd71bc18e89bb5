using Kelvaro.Engine.Content;

namespace Kelvaro.ContentCheck;

/// <summary>
/// <c>Kelvaro.ContentCheck [--content DIR]</c>: checks every file of the content folder (found above the program when
/// not given), including that each is written in the canonical form. Exit 0 when clean, 1 with the list of problems,
/// 2 on bad usage. <c>Kelvaro.ContentCheck fmt [--content DIR]</c> rewrites every content file in the canonical form
/// (<see cref="ContentFormatter"/>) and lists the files it changed.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Kelvaro.ContentCheck [fmt] [--content DIR]";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? root = null;
        bool format = args.Length > 0 && args[0] == "fmt";
        for (int i = format ? 1 : 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    error.WriteLine($"content check: unknown argument \"{args[i]}\"");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        root ??= ContentManager.FindContentRoot() ?? ContentManager.FindContentRoot(Directory.GetCurrentDirectory());
        if (root is null || !Directory.Exists(root))
        {
            error.WriteLine(root is null ? "content check: no content folder found; pass --content DIR" : $"content check: no folder {root}");
            return 2;
        }
        if (format)
        {
            return Format(root, output, error);
        }
        var checker = new ContentChecker(root);
        List<string> problems = checker.Run();
        foreach (string problem in problems)
        {
            output.WriteLine(problem);
        }
        output.WriteLine(problems.Count == 0
            ? $"content check: {checker.FilesChecked} files in {root}, no problems"
            : $"content check: {problems.Count} problem(s) in {checker.FilesChecked} files in {root}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Rewrites the files that are not in the canonical form; a file that cannot be (a comment, bad JSON) is reported and left.</summary>
    private static int Format(string root, TextWriter output, TextWriter error)
    {
        // Names of types and layers come from the game, as the checker sees them.
        _ = new ContentChecker(root).Checks;
        _ = new ContentManager(new Engine.World(new Engine.Timing.SteppedClock()), root);
        int changed = 0;
        int failed = 0;
        foreach (string file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            string text = File.ReadAllText(file);
            string? canonical = ContentFormatter.Format(text, relative, out string? problem);
            if (canonical is null)
            {
                error.WriteLine(problem);
                failed++;
            }
            else if (canonical != text)
            {
                File.WriteAllText(file, canonical);
                output.WriteLine($"formatted {relative}");
                changed++;
            }
        }
        output.WriteLine($"content fmt: {changed} file(s) rewritten in {root}" + (failed > 0 ? $", {failed} left as they are" : string.Empty));
        return failed == 0 ? 0 : 1;
    }
}
