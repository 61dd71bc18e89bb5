/*
 * Runs ContentChecker over the repository's content and over small folders written to a temporary
 * root, then compares the problems it reports. Most tests call Add to lay out files, run the
 * checker on _root and match the text of the messages; one goes through Program.Run and checks
 * exit codes instead. CheckFixturePart gives the fixtures a loadable asset type with a string and
 * a cross-scene reference, and FixtureVocabularyCheck shows how an extra check is plugged in.
 * Dispose removes the folder after each test.
 */
using Kelvaro.ContentCheck;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Tests;

/// <summary>
/// The name in the attribute is what the fixtures write as "$type", so changing it means changing
/// their JSON too.
/// </summary>
[ContentType("CheckFixturePart")]
public sealed class CheckFixturePart : DataAsset
{
    public string sceneName = "";
    /// <summary>
    /// Written in JSON as an object's id, such as "homeRoot"; an id that no scene holds is reported
    /// as a broken reference.
    /// </summary>
    public SceneReference scene;
}

/// <summary>The content checker on the repository's content, and on small broken folders it must catch.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each gets its own folder and
    /// cases cannot see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-check-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder exists only if Add was called, and the repository test never calls it, hence the
    /// check before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which lets a test replace a
    /// good file with a broken one at the same path.
    /// </summary>
    private void Add(string relative, string text)
    {
        string file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void The_repository_content_is_clean()
    {
        string? root = ContentManager.FindContentRoot();
        Assert.NotNull(root);
        var checker = new ContentChecker(root);
        List<string> problems = checker.Run();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // An empty problem list would also come from a run that looked at nothing, so this makes
        // sure files were read.
        Assert.True(checker.FilesChecked > 0);
    }

    /// <summary>
    /// Positions in the expected words are line and column, both counted from 1, and for a bad key
    /// they point at its value: in the "colour" row the key starts at column 16 but the 1 stands at
    /// column 26. Text that breaks off is reported one past its last character, as in the row
    /// ending at (1,16).
    /// </summary>
    public static TheoryData<string, string, string> BrokenFolders => new()
    {
        // file, text, words the report must hold
        { "Scenes/A/A.scene.json", "{ \"objects\": [ { \"components\": [ { \"$type\": \"Teleporter\" } ] } ] }", "$.objects[0].components[0].$type: Unknown component type \"Teleporter\"" },
        { "Scenes/A/A.scene.json", "{ \"objects\": [ { \"components\": [ { \"$type\": \"MeshRenderer\", \"material\": \"Materials/Nope\" } ] } ] }", "$.objects[0].components[0].material" },
        { "Templates/T.template.json", "{ \"name\": \"T\", \"colour\": 1 }", "T.template.json(1,26): $.colour: Unknown key \"colour\"" },
        { "Data/Part.asset.json", "{ \"$type\": \"CheckFixturePart\", \"sceneName\": \"A\", \"scene\": \"nobody\" }", "Data/Part.asset.json: $: The cross-scene reference \"nobody\" names no object" },
        { "Data/Odd.asset.json", "{ \"$type\": \"CheckFixturePart\", \"sceneName\": 3 }", "Odd.asset.json(1,45): $.sceneName: Expected a string" },
        { "Animators/Hero.graph.json", "{}", "Animators/Hero.graph.json: $: Not a known kind of content file" },
        { "Scenes/B/A.scene.json", "{ \"objects\": [] }", "two scene files are named \"A\"" },
        { "Resources/Languages/UI/English.json", "{ \"HELLO\": \"Hello\",\n  \"BYE\" \"Bye\" }", "Resources/Languages/UI/English.json(2,9): $: Not valid JSON" },
        // A broken scene is one error: references into it from other files are not reported a second time.
        { "Scenes/Home/Home.scene.json", "{ \"objects\": [ { \"id\": \"homeRoot\", \"bogus\": 1 } ] }", "Scenes/Home/Home.scene.json(1,45): $.objects[0].bogus: Unknown key \"bogus\"" },
        { "Scenes/Home/Home.scene.json", "{ \"objects\": [ ", "Scenes/Home/Home.scene.json(1,16): $: Not valid JSON" },
        { "Templates/T.template.json", "{ \"name\": \"T\", \"position\": { \"x\": 1e999, \"y\": 0, \"z\": 0 } }", "Templates/T.template.json(1,35): $.position.x: 1e999 is not a finite number" },
        { "Templates/T.template.json", "{ \"name\": \"T\", \"position\": { \"x\": \"NaN\", \"y\": 0, \"z\": 0 } }", "Templates/T.template.json(1,35): $.position.x: \"NaN\" is not a finite number" },
        { "Animators/Bad.animator.json", "{ \"states\": [ { \"name\": \"A\", \"colour\": 1 } ] }", "Animators/Bad.animator.json(1,40): $.states[0].colour: unknown key" },
        { "Audio/Items/bad.items.json", "{ \"items\": [ { \"id\": \"X\" } ] }", "Audio/Items/bad.items.json(1,14): $.items[0]: The item \"X\" has no category." },
        { "Audio/Items/loud.items.json", "{ \"items\": [ { \"id\": \"X\", \"category\": \"Props\", \"volume\": 1e999 } ] }", "Audio/Items/loud.items.json(1,58): $.items[0].volume: 1e999 is not a finite number." },
    };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public void The_checker_reports_what_would_not_load(string file, string text, string words)
    {
        // These three files are valid together. A row either adds a fourth file or replaces one of
        // them; replacing Home also leaves Good.asset.json pointing into a scene that cannot load,
        // which must not raise a second problem.
        Add("Scenes/A/A.scene.json", "{ \"objects\": [] }");
        Add("Scenes/Home/Home.scene.json", "{ \"objects\": [ { \"id\": \"homeRoot\" } ] }");
        Add("Data/Good.asset.json", "{ \"$type\": \"CheckFixturePart\", \"sceneName\": \"Home\", \"scene\": \"homeRoot\" }");
        Add(file, text);

        List<string> problems = new ContentChecker(_root) { RequireCanonicalForm = false }.Run();

        Assert.Contains(problems, p => p.Contains(words, StringComparison.Ordinal));
        // Exactly one problem proves both that the valid files raise none and that one fault is
        // not reported twice.
        Assert.Single(problems);
    }

    [Fact]
    public void A_scene_missing_one_of_its_four_edits_is_named_with_the_edit_it_lacks()
    {
        // The menu is whole; the hub has its asset but no line in the list; the first level's part names a scene
        // file nobody wrote; "Attic" is an asset with no SceneName member; the intro has no asset at all.
        Add("Scenes/MainMenu/MainMenu.scene.json", "{ \"objects\": [] }");
        Add("Scenes/SceneData/MainMenu.asset.json", "{ \"$type\": \"SceneData\", \"sceneName\": \"MainMenu\", \"scenes\": [{ \"sceneName\": \"MainMenu\" }] }");
        Add("Scenes/SceneData/HUB.asset.json", "{ \"$type\": \"SceneData\", \"sceneName\": \"HUB\" }");
        Add("Scenes/SceneData/A1_L1.asset.json", "{ \"$type\": \"SceneData\", \"sceneName\": \"A1_L1\", \"scenes\": [{ \"sceneName\": \"A1_L1_Rooms\" }] }");
        // The file name and the sceneName inside disagree here, though both are real members; the
        // report goes by the file name.
        Add("Scenes/SceneData/A1_L2.asset.json", "{ \"$type\": \"SceneData\", \"sceneName\": \"A1_L3\" }");
        // The sceneName inside is valid, so only the file's own name can give this one away.
        Add("Scenes/SceneData/Attic.asset.json", "{ \"$type\": \"SceneData\", \"sceneName\": \"MainMenu\" }");
        Add("Scenes/SceneData/SceneList.asset.json", "{ \"$type\": \"SceneList\", \"scenes\": [\"Scenes/SceneData/MainMenu\", \"Scenes/SceneData/A1_L1\", \"Scenes/SceneData/A1_L2\"] }");

        List<string> problems = new ContentChecker(_root) { RequireCanonicalForm = false }.Run();

        string[] expected =
        [
            "Scenes/SceneData/SceneList.asset.json: the scene list does not name \"Scenes/SceneData/HUB\"",
            "Scenes/SceneData/GameIntro.asset.json: SceneName.GameIntro has no SceneData asset",
            "Scenes/SceneData/A1_L1.asset.json: the part \"A1_L1_Rooms\" names a scene file that does not exist; add Scenes/A1_L1_Rooms/A1_L1_Rooms.scene.json",
            "Scenes/SceneData/Attic.asset.json: there is no SceneName.Attic",
            "Scenes/SceneData/A1_L2.asset.json: its sceneName is A1_L3, but the file is named for SceneName.A1_L2",
        ];
        // Each expected line is looked for by its beginning and other problems are allowed, so the
        // test does not depend on the full set of SceneName members.
        Assert.All(expected, e => Assert.Contains(problems, p => p.StartsWith(e, StringComparison.Ordinal)));
        // MainMenu has its scene file, asset, member and list entry, so neither its member name
        // nor its quoted path may appear in a report.
        Assert.DoesNotContain(problems, p => p.Contains("SceneName.MainMenu", StringComparison.Ordinal) || p.Contains("\"Scenes/SceneData/MainMenu\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Extra_checks_read_their_own_files_and_see_what_was_loaded()
    {
        Add("Scenes/Home/Home.scene.json", "{ \"objects\": [ { \"id\": \"homeRoot\" } ] }");
        // The reference resolves and the text loads; only the lower-case "home" is wrong, and only
        // the fixture check objects to it.
        Add("Data/Part.asset.json", "{ \"$type\": \"CheckFixturePart\", \"sceneName\": \"home\", \"scene\": \"homeRoot\" }");
        Add("Animators/Hero.animator.json", "{\n  \"states\": []\n}");
        var vocabulary = new FixtureVocabularyCheck();
        var checker = new ContentChecker(_root) { RequireCanonicalForm = false };
        // The check must be added before Run, which calls it while going through the files.
        checker.Checks.Insert(0, vocabulary);

        List<string> problems = checker.Run();

        // The scene and the asset were in the folder too, but Handles turned them down, so
        // CheckFile saw one file.
        Assert.Equal(["Animators/Hero.animator.json"], vocabulary.FilesSeen);
        Assert.Equal(2, problems.Count);
        Assert.Contains("Animators/Hero.animator.json(1,1): $: An animator graph lists its parameters.", problems);
        Assert.Contains("Data/Part.asset.json: \"home\" is not a scene name of the vocabulary.", problems);
    }

    [Fact]
    public void The_command_exits_0_when_clean_1_with_problems_and_2_on_bad_usage()
    {
        // Already laid out in the canonical form, so a check of the form has nothing to report
        // either.
        Add("Scenes/A/A.scene.json", "{\n  \"objects\": []\n}\n");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(["--content", _root], output, error));
        Assert.Contains("no problems", output.ToString(), StringComparison.Ordinal);

        Add("Scenes/A/A.scene.json", "{ \"objects\": [ { \"nmae\": \"typo\" } ] }");
        // A fresh writer keeps the first run's "no problems" out of the text examined next.
        output = new StringWriter();
        Assert.Equal(1, Program.Run(["--content", _root], output, error));
        Assert.Contains("Unknown key \"nmae\"", output.ToString(), StringComparison.Ordinal);

        // Three kinds of bad usage share exit code 2: an unknown option, a content folder that
        // does not exist, and an option without its value.
        Assert.Equal(2, Program.Run(["--frobnicate"], output, error));
        Assert.Equal(2, Program.Run(["--content", Path.Combine(_root, "missing")], output, error));
        Assert.Equal(2, Program.Run(["--content"], output, error));
    }
}

/// <summary>A stand-in for the game's vocabulary check: fixture parts must name scenes in upper camel case.</summary>
internal sealed class FixtureVocabularyCheck : IContentCheck
{
    public List<string> FilesSeen { get; } = [];

    /// <summary>
    /// Chooses files for CheckFile only. CheckLoaded still receives other assets, which is how
    /// Data/Part.asset.json gets its report.
    /// </summary>
    public bool Handles(string relativePath) => relativePath.EndsWith(".animator.json", StringComparison.Ordinal);

    /// <summary>
    /// Works on the parsed JSON tree. Issue supplies the file name and position, so a missing list
    /// in the root object is reported at (1,1).
    /// </summary>
    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        FilesSeen.Add(relativePath);
        if (!root.TryGet("parameters", out _))
        {
            errors.Add(root.Issue("$", "An animator graph lists its parameters.").ToString());
        }
    }

    /// <summary>
    /// Works on the loaded object, where no node is at hand, so the message carries the path
    /// without a position. The length test must come before the index, and it lets an empty name
    /// pass; "home" is reported for its first letter while "Home" is not.
    /// </summary>
    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is CheckFixturePart part && part.sceneName.Length > 0 && !char.IsUpper(part.sceneName[0]))
        {
            errors.Add($"{relativePath}: \"{part.sceneName}\" is not a scene name of the vocabulary.");
        }
    }
}
