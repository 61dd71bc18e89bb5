/*
 * Pins down the layout that ContentFormatter gives to JSON content, and the checker's demand for
 * it. Format takes the text and the file's relative path and returns the formatted text, or null
 * with a problem that names the file. The tests compare exact output, format the result again to
 * show that it is stable, and finally do the same over the repository's files. Only the checker
 * test writes to disk, under _root, which Dispose removes.
 */
using Kelvaro.ContentCheck;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests;

/// <summary>The one written form of content files: what <c>./kelvaro fmt</c> writes and <c>./kelvaro check</c> demands.</summary>
public sealed class ContentFormatTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-fmt-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// The rows fix several rules. Vectors and colours stay on one line, even inside a list, while
    /// an object such as { "k": 1 } is spread out. Numbers lose spare digits: 2.50 becomes 2.5,
    /// -0.0 becomes 0, and 0.10000000149011612, the single-precision value nearest 0.1, becomes
    /// 0.1, while pi keeps its digits because single precision cannot hold them. Control characters
    /// stay escaped, but accented and Japanese letters are written out.
    /// </summary>
    public static TheoryData<string, string, string> Forms => new()
    {
        // file, as written, canonical
        { "Data/a.json", "{\"position\":{\"x\":1,\"y\":2.50,\"z\":-0.0}}", "{\n  \"position\": { \"x\": 1, \"y\": 2.5, \"z\": 0 }\n}\n" },
        { "Data/b.json", "{ \"tint\": {\"r\": 1.0, \"g\": 0.5, \"b\": 0.25, \"a\": 1} }", "{\n  \"tint\": { \"r\": 1, \"g\": 0.5, \"b\": 0.25, \"a\": 1 }\n}\n" },
        { "Data/c.json", "{\"speed\": 0.10000000149011612, \"tiny\": 1e-7, \"pi\": 3.141592653589793}", "{\n  \"speed\": 0.1,\n  \"tiny\": 1e-07,\n  \"pi\": 3.141592653589793\n}\n" },
        { "Data/d.json", "{\"ids\":[\"a\",\"b\"],\"none\":[],\"empty\":{}}", "{\n  \"ids\": [\"a\", \"b\"],\n  \"none\": [],\n  \"empty\": {}\n}\n" },
        { "Data/e.json", "{\"rows\":[{\"k\":1}]}", "{\n  \"rows\": [\n    {\n      \"k\": 1\n    }\n  ]\n}\n" },
        { "Data/f.json", "{\"text\":\"say \\\"hi\\\"\\u0001 \\u00e9t\\u00e9 \\u65e5\"}", "{\n  \"text\": \"say \\\"hi\\\"\\u0001 été 日\"\n}\n" },
        { "Data/g.json", "{\"points\":[{\"x\":0,\"y\":1},{\"x\":2,\"y\":3}]}", "{\n  \"points\": [{ \"x\": 0, \"y\": 1 }, { \"x\": 2, \"y\": 3 }]\n}\n" },
        // Enums and layers by name, where the game's types say the number is one.
        { "Data/Charms/c.asset.json", "{\"$type\":\"CharmActive_GhostSword\",\"charmType\":1}", "{\n  \"$type\": \"CharmActive_GhostSword\",\n  \"charmType\": \"GhostSword\"\n}\n" },
        { "Scenes/S/S.scene.json", "{\"objects\":[{\"name\":\"G\",\"layer\":8,\"components\":[{\"$type\":\"MeshRenderer\",\"primitive\":1}]}]}",
            "{\n  \"objects\": [\n    {\n      \"name\": \"G\",\n      \"layer\": \"Ground\",\n      \"components\": [\n        {\n          \"$type\": \"MeshRenderer\",\n          \"primitive\": \"Box\"\n        }\n      ]\n    }\n  ]\n}\n" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Files_are_written_in_the_one_form_and_stay_in_it(string file, string written, string canonical)
    {
        using var game = new GameWorld();
        Assert.Equal(canonical, ContentFormatter.Format(written, file, out string? problem));
        Assert.Null(problem);
        // Formatting the canonical text must give it back unchanged, or repeated runs would keep
        // rewriting files.
        Assert.Equal(canonical, ContentFormatter.Format(canonical, file, out _));
    }

    [Fact]
    public void A_long_list_of_plain_values_takes_one_line_per_value()
    {
        string names = string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"name{i:00}\""));
        string formatted = ContentFormatter.Format("{\"names\": [" + names + "]}", "Data/n.json", out _)!;
        // The braces take two lines, the opening and closing of the list two more, and the 30
        // names one each: 34 lines, less the 1 subtracted here, gives 33.
        Assert.Equal(33, formatted.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length - 1);
    }

    /// <summary>
    /// Null is returned in place of text, so a caller has nothing to write back and a comment is
    /// not silently lost.
    /// </summary>
    [Theory]
    [InlineData("{ // a note\n \"a\": 1 }", "holds a comment")]
    [InlineData("{ \"a\": 1 /* why */ }", "holds a comment")]
    [InlineData("{ \"a\": ", "Not valid JSON")]
    public void A_file_with_a_comment_or_broken_text_is_left_alone_and_named(string written, string words)
    {
        Assert.Null(ContentFormatter.Format(written, "Data/x.json", out string? problem));
        Assert.Contains("Data/x.json", problem, StringComparison.Ordinal);
        Assert.Contains(words, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The two slashes stand inside a string, so looking for them in the raw text would wrongly
    /// refuse the file.
    /// </summary>
    [Fact]
    public void A_url_in_a_string_is_not_a_comment()
        => Assert.NotNull(ContentFormatter.Format("{ \"link\": \"https://example.org/a\" }", "Data/u.json", out _));

    [Fact]
    public void The_checker_names_a_file_out_of_form_and_its_first_differing_line()
    {
        string file = Path.Combine(_root, "Data", "Loose.asset.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Only the third line is out of form, indented by four spaces instead of two, which is why
        // the report points at (3,1).
        File.WriteAllText(file, "{\n  \"$type\": \"CharmActive_GhostSword\",\n    \"charmType\": \"GhostSword\"\n}\n");
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));

        List<string> problems = new ContentChecker(_root) { RequireCanonicalForm = true }.Run();

        // The report opens with the place and closes with the text of the differing line, so both
        // ends are matched and the wording between is left free.
        Assert.Contains(problems, p => p.StartsWith("Data/Loose.asset.json(3,1): $: not in the canonical form (run ./kelvaro fmt)", StringComparison.Ordinal)
            && p.EndsWith("\"charmType\": \"GhostSword\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Formatting_the_repository_content_twice_changes_nothing_the_second_time()
    {
        using var game = new GameWorld();
        string root = ContentManager.FindContentRoot()!;
        foreach (string path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // Forward slashes give the formatter the same style of path on each platform, matching
            // the paths used in the rows above.
            string relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            string once = ContentFormatter.Format(File.ReadAllText(path), relative, out string? problem)!;
            // The problem serves as the failure message; a refused file would have left once null,
            // so this must come before the second pass.
            Assert.True(problem is null, problem);
            // The comparison is between the first and second pass, not with the file on disk, so a
            // file that is merely out of form does not fail here.
            Assert.Equal(once, ContentFormatter.Format(once, relative, out _));
        }
    }
}
