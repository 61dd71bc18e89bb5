using Kelvaro.Engine.Content;

namespace Kelvaro.ContentCheck;

/// <summary>
/// <c>Kelvaro.ContentCheck [--content DIR]</c>: checks every file of the content folder (found above the program when
/// not given). Exit 0 when clean, 1 with the list of problems, 2 on bad usage.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Kelvaro.ContentCheck [--content DIR]";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? root = null;
        for (int i = 0; i < args.Length; i++)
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
}
