/*
 * Scans the game's source text with regular expressions and compares the uses it finds between
 * folders with a hand-written graph. GameSources finds the source root, maps each declared type
 * name to its namespace and file, then walks the dotted names in every file to see which types of
 * other folders they reach. One test checks that the graph has a row for each folder, one that
 * each use follows an allowed arrow, and one feeds planted sources to the same scanner to prove
 * that it detects uses. Matching is by text, not by compiled symbols, so the patterns decide what
 * counts as a use.
 */
using System.Text.RegularExpressions;

namespace Kelvaro.Game.Tests;

/// <summary>
/// Which game folders may use which. The graph is written once, here: a new arrow between two folders is a design
/// decision, so it fails this test (naming the file that uses and the file it uses) until the graph says so.
/// Lower folders (the frame loop, the save, the services, the texts, the sound) stay free of the content built on
/// them (enemies, levels, puzzles, bosses, the hub, the minigames).
/// </summary>
public sealed partial class FolderArchitectureTests
{
    /// <summary>
    /// Spread into many of the rows below, so a name added here widens all of those at once. A row
    /// may end up listing its own folder, as UI does; that has no effect, because uses within one
    /// folder are never reported.
    /// </summary>
    private static readonly string[] Everywhere = ["Core", "Save", "UI", "Localization", "Dialogue", "Audio", "Services"];

    /// <summary>The folders each folder may use, besides itself.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["Core"] = ["Save", "Players", "UI", "Localization", "Dialogue", "Audio", "Services"],
        ["Save"] = ["Core", "Players", "Enemies", "Level", "UI", "Localization", "Dialogue", "Audio", "Services"],
        ["Players"] = [.. Everywhere, "Enemies", "Level", "Puzzles", "Bosses", "Minigames"],
        ["Enemies"] = [.. Everywhere, "Players", "Level", "Puzzles"],
        ["Level"] = [.. Everywhere, "Players", "Enemies", "Puzzles"],
        ["Puzzles"] = [.. Everywhere, "Players", "Enemies", "Level"],
        ["Bosses"] = [.. Everywhere, "Players", "Enemies", "Level", "Puzzles"],
        ["UI"] = [.. Everywhere, "Players", "Enemies", "Level", "Puzzles", "Bosses", "Hub", "Minigames"],
        ["Localization"] = ["Core", "Save", "UI"],
        ["Dialogue"] = [.. Everywhere, "Players", "Level", "Enemies", "Puzzles"],
        ["Audio"] = ["Core", "Save", "Players", "Enemies", "Level", "Puzzles", "UI", "Localization", "Services"],
        ["Hub"] = [.. Everywhere, "Players", "Enemies", "Level", "Puzzles", "Minigames"],
        ["Minigames"] = [.. Everywhere, "Players", "Enemies", "Level", "Puzzles"],
        ["Services"] = ["Core", "Save", "Players", "UI", "Localization"],
    };

    [Fact]
    public void Every_game_folder_has_its_place_in_the_graph()
    {
        // The arrow test passes over folders that have no row, so without this check a new folder
        // could use anything unnoticed.
        string[] unknown = [.. GameSources.Folders().Where(f => !Allowed.ContainsKey(f))];
        Assert.True(unknown.Length == 0, $"game folders missing from the allowed graph in {nameof(FolderArchitectureTests)}: {string.Join(", ", unknown)}");
    }

    [Fact]
    public void Game_folders_use_only_the_folders_they_may()
    {
        var problems = new List<string>();
        foreach ((string file, string folder, string usedType, string usedFile, string usedFolder) in GameSources.Uses())
        {
            if (Allowed.TryGetValue(folder, out string[]? may) && !may.Contains(usedFolder, StringComparer.Ordinal))
            {
                problems.Add($"{file} uses {usedType} ({usedFile}): '{folder}' -> '{usedFolder}' is not an allowed arrow");
            }
        }
        // A file that names the same type several times yields identical messages, hence Distinct;
        // the cut at 20 keeps the failure readable.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Distinct().Take(20)));
    }

    [Fact]
    public void A_planted_forbidden_use_is_found_and_named()
    {
        // The planted files cover both ways of seeing a type: Core/Helper.cs reaches HubThing
        // through a using, while Save/Other.cs has no using and writes Core.Helper.
        var sources = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Core/Helper.cs"] = "using Kelvaro.Game.Hub;\nnamespace Kelvaro.Game.Core;\npublic static class Helper { static HubThing? x; }\n",
            ["Hub/HubThing.cs"] = "namespace Kelvaro.Game.Hub;\npublic sealed class HubThing { }\n",
            ["Save/Other.cs"] = "namespace Kelvaro.Game.Save;\npublic sealed class Other { Core.Helper? h; }\n",
        };
        var uses = GameSources.Uses(sources).ToList();
        Assert.Contains(("Core/Helper.cs", "Core", "HubThing", "Hub/HubThing.cs", "Hub"), uses);
        Assert.Contains(("Save/Other.cs", "Save", "Helper", "Core/Helper.cs", "Core"), uses);
        // Ties the planted use to the real graph: the arrow from Core to Hub found above is one
        // the graph forbids.
        Assert.DoesNotContain("Hub", Allowed["Core"]);
    }

    /// <summary>The game's source files by folder, the types they declare and the types of other folders they name.</summary>
    private static partial class GameSources
    {
        /// <summary>
        /// Climbs from the test's output folder until a folder holds Kelvaro.sln. GetDirectoryName
        /// gives null above the drive's root, which ends the loop and leads to the exception
        /// instead of a scan of the wrong place.
        /// </summary>
        private static string Root()
        {
            string? dir = AppContext.BaseDirectory;
            while (dir is not null && !File.Exists(Path.Combine(dir, "Kelvaro.sln")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            return Path.Combine(dir ?? throw new InvalidOperationException("the repository root (Kelvaro.sln) was not found"), "src", "Kelvaro.Game");
        }

        /// <summary>
        /// Takes only the direct subfolders of the game project, and only those with at least one
        /// C# file at some depth, so an empty folder needs no row in the graph.
        /// </summary>
        public static IEnumerable<string> Folders()
            => Directory.GetDirectories(Root())
                .Select(Path.GetFileName)
                .Where(n => n is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(Root(), n!), "*.cs", SearchOption.AllDirectories).Any())!;

        /// <summary>
        /// Reads the sources from disk and hands them to the overload, which works on text alone
        /// and can therefore be tested with planted files.
        /// </summary>
        public static IEnumerable<(string File, string Folder, string UsedType, string UsedFile, string UsedFolder)> Uses()
        {
            string root = Root();
            var sources = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                // Keys use forward slashes on every platform, because the folder name is later cut
                // at the first '/'.
                string relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (!relative.StartsWith("bin/", StringComparison.Ordinal) && !relative.StartsWith("obj/", StringComparison.Ordinal))
                {
                    sources[relative] = File.ReadAllText(path);
                }
            }
            return Uses(sources);
        }

        /// <summary>
        /// A file uses a type of another folder when it names the type and can see it: through a using of the type's
        /// namespace, or by writing the namespace (or its last part) before the name.
        /// </summary>
        public static IEnumerable<(string File, string Folder, string UsedType, string UsedFile, string UsedFolder)> Uses(IReadOnlyDictionary<string, string> sources)
        {
            // Filled completely before any use is looked up, since a file may name a type whose
            // file comes later. Each name keeps a list because several namespaces or files can
            // declare the same one.
            var declared = new Dictionary<string, List<(string Namespace, string File)>>(StringComparer.Ordinal);
            foreach ((string file, string text) in sources)
            {
                // Only the first file-scoped namespace counts. A file without one declares nothing
                // here, though the second pass still searches it for uses.
                string? ns = NamespacePattern().Match(text) is { Success: true } m ? m.Groups[1].Value : null;
                if (ns is null)
                {
                    continue;
                }
                foreach (Match t in TypePattern().Matches(text))
                {
                    string name = t.Groups[1].Value;
                    if (!declared.TryGetValue(name, out List<(string, string)>? places))
                    {
                        declared[name] = places = [];
                    }
                    places.Add((ns, file));
                }
            }
            foreach ((string file, string text) in sources)
            {
                // The top folder alone decides: "Core/Boot/X.cs" belongs to Core. The key must
                // contain a '/' for this cut to work.
                string folder = file[..file.IndexOf('/', StringComparison.Ordinal)];
                var usings = UsingPattern().Matches(text).Select(u => u.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
                // Comments and strings are blanked so that a type merely mentioned there is no
                // use; the space keeps the code on both sides from joining into one name.
                string code = CommentPattern().Replace(text, " ");
                foreach (Match chain in DottedNamePattern().Matches(code))
                {
                    // Each part of a dotted name may be the type, with the parts before it as its qualifier
                    // (Save.DataManager.data, PlayerSpawner.Instance, Kelvaro.Game.Core.Boot.SceneName).
                    string[] parts = chain.Value.Split('.');
                    for (int i = 0; i < parts.Length; i++)
                    {
                        if (!declared.TryGetValue(parts[i], out List<(string Namespace, string File)>? places))
                        {
                            continue;
                        }
                        // For Core.Helper, "Core" is not a declared type and is passed over; at i
                        // = 1 the name is "Helper" and the qualifier "Core".
                        string qualifier = string.Join('.', parts, 0, i);
                        foreach ((string ns, string usedFile) in places)
                        {
                            string usedFolder = usedFile[..usedFile.IndexOf('/', StringComparison.Ordinal)];
                            if (usedFolder == folder)
                            {
                                continue;
                            }
                            // A bare name needs a using of exactly the type's namespace. A
                            // qualified one needs the full namespace or its trailing parts: "Core"
                            // fits "Kelvaro.Game.Core", and the added dot stops it from fitting a
                            // namespace whose last part only ends in those letters.
                            bool visible = qualifier.Length == 0
                                ? usings.Contains(ns)
                                : ns == qualifier || ns.EndsWith("." + qualifier, StringComparison.Ordinal);
                            if (visible)
                            {
                                // Yielded once per mention and place, so repeats are possible. The
                                // method is an iterator: the scan runs only when the result is
                                // enumerated, and again on each enumeration.
                                yield return (file, folder, parts[i], usedFile, usedFolder);
                            }
                        }
                    }
                }
            }
        }

        [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
        private static partial Regex NamespacePattern();

        /// <summary>
        /// The name must start with a capital, so for "record struct Foo" the match begins at
        /// "struct" and still captures Foo.
        /// </summary>
        [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)")]
        private static partial Regex TypePattern();

        [GeneratedRegex(@"^using\s+(Kelvaro\.Game[\w.]*)\s*;", RegexOptions.Multiline)]
        private static partial Regex UsingPattern();

        /// <summary>
        /// Singleline lets a block comment span lines, which is why the other two branches exclude
        /// the newline themselves. The leftmost match wins, so a "//" inside a string is consumed
        /// with that string and does not start a comment.
        /// </summary>
        [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|""(?:[^""\\\n]|\\.)*""", RegexOptions.Singleline)]
        private static partial Regex CommentPattern();

        /// <summary>A name with the dotted parts written before and after it.</summary>
        [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)*")]
        private static partial Regex DottedNamePattern();
    }
}
