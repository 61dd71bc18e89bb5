/*
 * Feeds damaged JSON to the content readers and checks that they fail only in the agreed way.
 * ReaderFuzz makes the inputs from valid files and a fixed seed and calls the delegate given here.
 * The delegate catches ContentException and checks the place in its message; any other exception,
 * a failed assertion included, goes up to ReaderFuzz.Run, which rethrows it with the input's
 * number and text.
 */
using System.Text;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

/// <summary>The one JSON reader of content and player files, strict and lenient, under seeded generated and mutated inputs.</summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// The first four are single lines, so the mutation that drops a line leaves them empty. The
    /// last has several lines, which gives the line swaps and doublings something to work on.
    /// </summary>
    private static readonly string[] Slots =
    [
        """{ "name": "Slot02", "coins": 12, "cooldown": 0.5, "playTime": 3600.25, "firstTime": false, "mood": "Angry" }""",
        """{ "spawn": { "x": 1, "y": 2.5, "z": -3 }, "facing": { "x": 0, "y": 90, "z": 0 }, "tint": "#FF8800", "completed": ["A1_L1", "A1_L2"] }""",
        """{ "hearts": [1, 2, 3], "counts": { "coins": 4, "keys": 1 }, "moodTimes": { "Calm": 1.5, "Angry": 2 } }""",
        """{ "rewards": [ { "$type": "TestReward", "coins": 3 }, { "$type": "TestCharmReward", "coins": 1, "charm": "Shield" } ], "best": { "$type": "TestCharmReward", "charm": "Boost" } }""",
        "{\n  \"name\": \"Slot03\",\n  \"secret\": 4,\n  \"mood\": 0,\n  \"facing\": { \"x\": 0, \"y\": 0, \"z\": 0, \"w\": 1 }\n}\n",
    ];

    [Fact]
    public void Mutated_files_read_strictly_or_fail_with_their_place_and_read_leniently_without_throwing()
    {
        List<byte[]> valid = [.. Slots.Select(Encoding.UTF8.GetBytes)];
        ReaderFuzz.Run(ReaderFuzz.Json(valid), 4000, 38, bytes =>
        {
            // The strict read is done in two steps, tree first and then the typed value, and a
            // refusal from either must start with the file name.
            try
            {
                ContentNode root = ContentNode.Parse(bytes, "slot.json");
                ContentReader.ReadValue(root, typeof(Slot), new ContentReadContext("slot.json"), "$");
            }
            catch (ContentException e)
            {
                Assert.StartsWith("slot.json", e.Message, StringComparison.Ordinal);
            }
            // This runs for the inputs refused above too: the lenient read must return, and a file
            // it couldn't parse must leave at least one issue.
            ContentReadResult<Slot> lenient = ContentJson.ReadLenient<Slot>(bytes, "slot.json");
            Assert.True(lenient.Parsed || lenient.Issues.Count > 0);
        }, ReaderFuzz.Show);
    }

    /// <summary>
    /// The pattern *.json also matches the *.input.json files, so the node tree reads those as
    /// well.
    /// </summary>
    public static TheoryData<string, string, ulong, Func<byte[], object>> FileReaders => new()
    {
        // reader, the real files mutated, the seed, the read
        { "the node tree", "*.json", 39, bytes => ContentNode.Parse(bytes, "file.json") },
        { "the input map", "*.input.json", 41, bytes => InputActionMap.Parse(bytes, "file.json") },
    };

    [Theory]
    [MemberData(nameof(FileReaders))]
    public void Mutated_content_files_read_or_fail_with_their_place(string reader, string pattern, ulong seed, Func<byte[], object> read)
    {
        List<byte[]> valid = ReaderFuzz.ContentFiles(pattern);
        // With no files there would be nothing to mutate, so a pattern that matches none fails
        // here by the reader's name.
        Assert.True(valid.Count > 0, reader);
        ReaderFuzz.Run(ReaderFuzz.Json(valid), 2500, seed, bytes =>
        {
            try
            {
                read(bytes);
            }
            catch (ContentException e)
            {
                // The line and column may be missing, but the file name and a path from $ must be
                // there.
                Assert.Matches(@"^file\.json(\(\d+,\d+\))?: \$", e.Message);
            }
        }, ReaderFuzz.Show);
    }

    public static TheoryData<string, Func<byte[], object>> DocumentReaders => new()
    {
        { "animator graph", bytes => AnimatorGraphLoader.Parse(bytes, "deep.json") },
        { "input map", bytes => InputActionMap.Parse(bytes, "deep.json") },
    };

    [Theory]
    [MemberData(nameof(DocumentReaders))]
    public void A_reader_with_its_own_document_takes_nesting_as_deep_as_the_node_tree_does(string reader, Func<byte[], object> read)
    {
        // Deeper than the document's own default of 64, within the tree's limit: a located fault, not the document's exception.
        foreach (int depth in new[] { 65, 200, ContentNode.MaxDepth })
        {
            // The outer object is one level and the arrays are depth - 1, so 65 means one object
            // around 64 arrays.
            byte[] deep = Encoding.UTF8.GetBytes("{ \"parameters\": " + new string('[', depth - 1) + new string(']', depth - 1) + " }");
            ContentException e = Assert.Throws<ContentException>(() => read(deep));
            Assert.True(e.File == "deep.json", $"{reader}, {depth}: {e.Message}");
        }
    }
}
