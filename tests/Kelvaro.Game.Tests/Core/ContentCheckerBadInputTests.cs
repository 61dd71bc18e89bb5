/*
 * Runs ContentChecker over a temporary content root holding a single file and compares the
 * problems it returns. The bad files must each give exactly one problem at a known place, and a
 * closely related valid script must give none. Since the root holds nothing else, whatever is
 * reported comes from that one file.
 */
using Kelvaro.ContentCheck;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// Files the checker once stopped on with a stack trace, or let through without a word: each is one located problem
/// with the canonical form checked too, as <c>./kelvaro check</c> runs.
/// </summary>
public sealed class ContentCheckerBadInputTests : IDisposable
{
    /// <summary>
    /// This only forms a unique path. The tests create the folder, which is why Dispose looks for
    /// it before deleting.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-check-bad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        // file, text, the one problem's start
        { "Data/Twice.asset.json", "{\n  \"$type\": \"SceneData\",\n  \"sceneName\": \"A\",\n  \"sceneName\": \"B\"\n}\n", "Data/Twice.asset.json(4,3): $: The key \"sceneName\" is given twice." },
        { "Templates/Twice.template.json", "{\n  \"name\": \"T\",\n  \"position\": { \"x\": 1, \"x\": 2 }\n}\n", "Templates/Twice.template.json(3,25): $.position: The key \"x\" is given twice." },
        { "Scenes/S/S.scene.json", "{\n  \"objects\": [\n    { \"name\": \"a\\ud800b\" }\n  ]\n}\n", "Scenes/S/S.scene.json(3,15): $.objects[0].name: The text holds an escaped half of a surrogate pair" },
        { "Data/Low.asset.json", "{\n  \"$type\": \"SceneData\",\n  \"sceneName\": \"\\udfff\"\n}\n", "Data/Low.asset.json(3,16): $.sceneName: The text holds an escaped half of a surrogate pair" },
        { "Resources/Table.json", "{ \"A\": 1, \"A\": 2 }", "Resources/Table.json(1,11): $: The key \"A\" is given twice." },
        {
            "Audio/Items/odd.items.json",
            "{\n  \"items\": [\n    {\n      \"id\": \"X\",\n      \"category\": \"Props\",\n      \"loopMode\": \"Forever\"\n    }\n  ]\n}\n",
            "Audio/Items/odd.items.json(6,19): $.items[0].loopMode: \"Forever\" is not an AudioLoopMode value (DoNotLoop, Loop, LoopSequence)."
        },
        {
            "Audio/Items/loud.items.json",
            "{\n  \"items\": [\n    {\n      \"id\": \"X\",\n      \"category\": \"Props\",\n      \"volume\": \"loud\",\n      \"clips\": 5\n    }\n  ]\n}\n",
            "Audio/Items/loud.items.json(6,17): $.items[0].volume: Expected a number, found a string."
        },
        { "Resources/Conversations/English/Empty.dravel", "// Nothing here yet.\n", "Resources/Conversations/English/Empty.dravel(1,1): The script holds no node" },
        {
            "Resources/Conversations/English/Shop.dravel",
            "== Start\n<<set_conv_participants Shepherd x Shopkeeper>>\n<<set_speaker Shopkeeper>>\nShopkeeper: Hello. #A\n<<set_speaker Swordie>>\nSwordie: Hi. #B\n",
            "Resources/Conversations/English/Shop.dravel(5,1): Start: The speaker \"Swordie\" is not a participant of the conversation (participants: Shepherd, Shopkeeper)"
        },
        { "Resources/Conversations/English/Early.dravel", "== Start\n<<set_speaker Swordie>>\n", "Resources/Conversations/English/Early.dravel(2,1): Start: The speaker \"Swordie\" is not a participant of the conversation (participants: none yet)" },
        { "Resources/Conversations/English/Broken.dravel", "== Start\n<<if $x>>\nHi\n", "Resources/Conversations/English/Broken.dravel(2,1): " },
    };

    /// <summary>
    /// An exception from Run would fail the test by itself, so this also holds the checker to
    /// returning its findings as text.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_one_located_problem_never_an_exception(string file, string text, string problem)
    {
        string path = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);

        List<string> problems = new ContentChecker(_root).Run();

        // The count is tested first, so an empty list never reaches problems[0]. On failure the
        // message shows all problems found, which tells a wrong place from an extra report.
        Assert.True(problems.Count == 1 && problems[0].StartsWith(problem, StringComparison.Ordinal), string.Join("\n", problems));
    }

    [Fact]
    public void A_speaker_named_among_the_participants_on_either_side_passes()
    {
        string path = Path.Combine(_root, "Resources/Conversations/English/Shop.dravel");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Swordie stands second on the left of the x and Shopkeeper on its right, so both sides
        // and a later position are covered. The last speaker is set inside an if block, where the
        // participants named before it must still count.
        File.WriteAllText(path, "== Start\n<<set_conv_participants Shepherd Swordie x Shopkeeper>>\n<<set_speaker Swordie>>\nSwordie: Hi. #B\n<<if $x>>\n    <<set_speaker Shopkeeper>>\n<<endif>>\n");

        // An empty list also means that the layout of the script raised no complaint, so edits to
        // this text must keep its indentation and final line break.
        Assert.Empty(new ContentChecker(_root).Run());
    }
}
