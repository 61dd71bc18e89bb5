using System.Text.RegularExpressions;

namespace Kelvaro.Game.Tests;

/// <summary>
/// A file's namespace spells its folder exactly, case included. The build's own rule matches folders without regard
/// to case, so `players/` could hold `Kelvaro.Game.Players`; on a case-sensitive disk that is a second spelling of
/// one place, and a search by namespace would miss it.
/// </summary>
public sealed partial class NamespaceFolderTests
{
    /// <summary>Each project folder and the namespace its top holds.</summary>
    public static TheoryData<string, string> Projects => new()
    {
        { "src/Kelvaro.Engine", "Kelvaro.Engine" },
        { "src/Kelvaro.Engine.Raylib", "Kelvaro.Engine.Raylib" },
        { "src/Kelvaro.Game", "Kelvaro.Game" },
        { "src/Kelvaro.Desktop", "Kelvaro.Desktop" },
        { "tests/Kelvaro.Engine.Tests", "Kelvaro.Engine.Tests" },
        { "tests/Kelvaro.Game.Tests", "Kelvaro.Game.Tests" },
        { "tools/Kelvaro.ContentCheck", "Kelvaro.ContentCheck" },
        { "bench/Kelvaro.Bench", "Kelvaro.Bench" },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_file_namespace_spells_its_folder_with_the_same_case(string project, string rootNamespace)
    {
        string root = Path.Combine(RepositoryRoot(), project);
        var problems = new List<string>();
        foreach (string path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }
            problems.AddRange(Mismatch(relative, File.ReadAllText(path), rootNamespace) is { } problem ? [problem] : []);
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Take(20)));
    }

    [Theory]
    [InlineData("Players/Hero.cs", "namespace Kelvaro.Game.Players;", true)]
    [InlineData("players/Hero.cs", "namespace Kelvaro.Game.Players;", false)]
    [InlineData("UI/Hud/Bar.cs", "namespace Kelvaro.Game.UI.Hud;", true)]
    [InlineData("UI/hud/Bar.cs", "namespace Kelvaro.Game.UI.Hud;", false)]
    [InlineData("Top.cs", "namespace Kelvaro.Game;", true)]
    [InlineData("Loose.cs", "public static class Loose { }", true)]
    [InlineData("Content/WorldPart.cs", "namespace Kelvaro.Game;\npublic sealed partial class World { }", true)]
    [InlineData("Content/WorldPart.cs", "namespace Kelvaro.game;\npublic sealed partial class World { }", false)]
    [InlineData("Content/Whole.cs", "namespace Kelvaro.Game;\npublic sealed class Whole { }", false)]
    public void A_folder_spelled_in_another_case_is_named(string file, string text, bool fits)
        => Assert.Equal(fits, Mismatch(file, text, "Kelvaro.Game") is null);

    /// <summary>What is wrong with a file's namespace, or null when it spells the folder (files with no namespace pass).</summary>
    private static string? Mismatch(string relative, string text, string rootNamespace)
    {
        Match m = NamespacePattern().Match(text);
        if (!m.Success)
        {
            return null;
        }
        string folder = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? string.Empty;
        string expected = folder.Length == 0 ? rootNamespace : rootNamespace + "." + folder.Replace('/', '.');
        string actual = m.Groups[1].Value;
        // A part of a partial type may live beside what it is about (World's instantiation under Content/) and keeps
        // its type's namespace, an outer one of its folder's.
        bool partOfOuterType = PartialPattern().IsMatch(text) && expected.StartsWith(actual + ".", StringComparison.Ordinal);
        return string.Equals(actual, expected, StringComparison.Ordinal) || partOfOuterType
            ? null
            : $"{relative}: namespace {actual}, but its folder spells {expected}";
    }

    private static string RepositoryRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Kelvaro.sln")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new InvalidOperationException("the repository root (Kelvaro.sln) was not found");
    }

    [GeneratedRegex(@"\bpartial\s+(class|struct|record|interface)\b")]
    private static partial Regex PartialPattern();

    [GeneratedRegex(@"^namespace\s+([A-Za-z0-9_.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();
}
