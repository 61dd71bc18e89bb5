/*
 * Checks the mapping between JSON and plain C# objects in both directions. Most tests read into
 * one broad class whose fields cover numbers, enums, vectors, colours, collections and derived
 * types. Strict reading must stop at the first fault and say where it is, and lenient reading must
 * keep what it can and list the rest. The round-trip test writes an object, reads it back and
 * writes it again, so a change to the reader or to the writer alone will show there.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

/// <summary>
/// The gap between 0 and 3 gives the tests a number, 2, that fits the type but names no member. The
/// negative member checks that the sign is kept.
/// </summary>
public enum Mood
{
    None = -1,
    Calm = 0,
    Angry = 3,
}

/// <summary>
/// Begins with a vowel, so that error messages have to say "an Outlook value", where Mood takes
/// "a".
/// </summary>
public enum Outlook
{
    Bright,
    Dim,
}

[ContentType("TestReward")]
public class Reward
{
    public int coins;
}

/// <summary>
/// A derived type kept in fields declared as Reward. The name in the attribute is what "$type" in
/// the JSON has to give for this class to be made.
/// </summary>
[ContentType("TestCharmReward")]
public sealed class CharmReward : Reward
{
    public string charm = "";
}

/// <summary>
/// Many defaults differ from the type's zero value, so a test can tell a field that was left alone
/// from one that was reset. Tests rely on coins being 5 and scratch being 7.
/// </summary>
public sealed class Slot
{
    public string name = "Slot01";
    public int coins = 5;
    /// <summary>
    /// The round trip stores infinity here, which a field without this attribute refuses.
    /// </summary>
    [AcceptsNonFinite]
    public float cooldown = 1f;
    public double playTime;
    public bool firstTime = true;
    public Mood mood = Mood.Calm;
    public Outlook outlook;
    public Vector3 spawn;
    public Quaternion facing = Quaternion.Identity;
    public Color tint = Color.White;
    public List<string> completed = [];
    public int[] hearts = [];
    public Dictionary<string, int> counts = [];
    [AcceptsNonFinite]
    public Dictionary<Mood, float> moodTimes = [];
    public List<Reward> rewards = [];
    public Reward? best;

    /// <summary>
    /// Opts a private field into the JSON, which otherwise takes public ones here.
    /// </summary>
    [Serialized]
    private int _secret = 1;

    /// <summary>
    /// Keeps a public field out of the JSON. After a round trip it holds the default 7, whatever it
    /// was when written.
    /// </summary>
    [NonSerialized]
    public int scratch = 7;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }
}

public sealed class MapperTests
{
    public static TheoryData<string, int, string, string> BrokenFiles => new()
    {
        // json, line, path, words the message must contain
        { "{\n  \"coins\": 1,\n  \"coinz\": 2\n}", 3, "$.coinz", "Unknown key \"coinz\"" },
        { "{\n  \"coins\": \"many\"\n}", 2, "$.coins", "Expected a number" },
        { "{\n  \"coins\": 1.5\n}", 2, "$.coins", "Expected a whole number" },
        { "{\n  \"mood\": 2\n}", 2, "$.mood", "not a Mood value" },
        { "{\n  \"mood\": \"Sleepy\"\n}", 2, "$.mood", "not a Mood value" },
        { "{\n  \"outlook\": \"Grey\"\n}", 2, "$.outlook", "\"Grey\" is not an Outlook value (Bright 0, Dim 1)" },
        { "{\n  \"outlook\": 7\n}", 2, "$.outlook", "7 is not an Outlook value (Bright 0, Dim 1)" },
        { "{\n  \"outlook\": true\n}", 2, "$.outlook", "an Outlook value" },
        { "{\n  \"tint\": \"#12345\"\n}", 2, "$.tint", "not a colour" },
        { "{\n  \"spawn\": {\"x\": 1, \"q\": 2}\n}", 2, "$.spawn.q", "Unknown key \"q\"" },
        { "{\n  \"completed\": [\"a\",\n    3]\n}", 3, "$.completed[1]", "Expected a string" },
        { "{\n  \"rewards\": [{\"$type\": \"Nope\"}]\n}", 2, "$.rewards[0].$type", "Unknown type" },
        { "{\n  \"best\": {\"coins\": 1, \"charm\": \"x\"}\n}", 2, "$.best.charm", "Unknown key \"charm\"" },
        { "{\n  \"coins\": 1,\n  \"coins\": 2\n}", 3, "$", "given twice" },
        { "{\n  \"coins\": 1,\n  \"name\": \"x\"\n  \"mood\": 0\n}", 4, "$", "Not valid JSON" },
        { "{\n  \"counts\": {\"a\": true}\n}", 2, "$.counts.a", "Expected a number" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_content_error_names_the_file_the_line_and_the_json_path(string json, int line, string path, string words)
    {
        // The file name is only a label for messages: the content comes from the string.
        ContentException e = Assert.Throws<ContentException>(() => ContentJson.ReadStrict<Slot>(json, "Data/Slots/Broken.asset.json"));
        Assert.Equal("Data/Slots/Broken.asset.json", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(words, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"Data/Slots/Broken.asset.json({line},", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lenient_reading_ignores_unknown_keys_and_keeps_defaults_for_wrong_types()
    {
        const string json = """
            {
              "name": "Slot02",
              "addedInALaterVersion": { "deep": [1, 2] },
              "coins": "lots",
              "mood": 3,
              "completed": ["A1_L1", 7, "A1_L2"],
              "firstTime": false
            }
            """;
        // Shows first that the same text fails strictly, so the result below is due to lenient
        // reading and not to harmless input.
        Assert.Throws<ContentException>(() => ContentJson.ReadStrict<Slot>(json, "save.json"));

        ContentReadResult<Slot> result = ContentJson.ReadLenient<Slot>(json, "save.json");
        Assert.True(result.Parsed);
        Slot slot = result.Value!;
        Assert.Equal("Slot02", slot.name);
        // "lots" is no number, so coins keeps the 5 it was created with and is not set to 0.
        Assert.Equal(5, slot.coins);
        Assert.Equal(Mood.Angry, slot.mood);
        Assert.False(slot.firstTime);
        // The bad element is dropped and the list closes up. Its issue still has the index 1 from
        // the file, not a place in the resulting list.
        Assert.Equal(["A1_L1", "A1_L2"], slot.completed);
        // The unknown key is not in this list: lenient reading passes over it without an issue,
        // and only values of the wrong type are reported.
        Assert.Equal(["$.coins", "$.completed[1]"], result.Issues.Select(i => i.JsonPath));
        Assert.All(result.Issues, i => Assert.Equal("save.json", i.File));
    }

    /// <summary>
    /// "[1, 2]" is valid JSON but can't be a Slot, so it counts as not parsed just like the damaged
    /// texts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void Lenient_reading_of_a_broken_file_reports_instead_of_throwing(string text)
    {
        ContentReadResult<Slot> result = ContentJson.ReadLenient<Slot>(text, "save.json");
        Assert.False(result.Parsed);
        Assert.Null(result.Value);
        Assert.NotEmpty(result.Issues);
    }

    [Fact]
    public void A_written_document_reads_back_to_the_same_values()
    {
        // The values are picked to be easy to lose: quotes and accented letters, a double with
        // many digits, a very small float, a colour channel above 1 that two hex digits can't
        // hold, infinity and NaN. The rewards mix the base type with a derived one.
        var slot = new Slot
        {
            name = "Slot03 \"quoted\" ünïcode",
            coins = -12,
            cooldown = float.PositiveInfinity,
            playTime = 1234.5678901234,
            firstTime = false,
            mood = Mood.None,
            spawn = new Vector3(1.5f, -2f, 1e-7f),
            facing = MathX.FromEuler(10f, 200f, 0f),
            tint = new Color(0.2f, 1.5f, 0f, 0.5f),
            completed = ["A1_L1", "A1_L2"],
            hearts = [1, 2, 3],
            counts = new() { ["kills"] = 3, ["hits"] = 9 },
            moodTimes = new() { [Mood.Angry] = 2.5f, [Mood.None] = float.NaN },
            rewards = [new Reward { coins = 3 }, new CharmReward { coins = 1, charm = "Shield" }],
            best = new CharmReward { charm = "Magnet" },
            Secret = 42,
            scratch = 99,
        };
        string json = ContentJson.Write(slot);
        // Enums are written as numbers, here -1 for None, although reading also takes names.
        Assert.Contains("\"mood\": -1", json, StringComparison.Ordinal);
        Assert.Contains("\"cooldown\": \"Infinity\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("scratch", json, StringComparison.Ordinal);

        Slot back = ContentJson.ReadStrict<Slot>(json, "roundtrip.json");
        Assert.Equal(slot.name, back.name);
        Assert.Equal(slot.coins, back.coins);
        Assert.Equal(slot.cooldown, back.cooldown);
        Assert.Equal(slot.playTime, back.playTime);
        Assert.Equal(slot.mood, back.mood);
        Assert.Equal(slot.spawn, back.spawn);
        Assert.Equal(slot.facing, back.facing);
        Assert.Equal(slot.tint, back.tint);
        Assert.Equal(slot.completed, back.completed);
        Assert.Equal(slot.hearts, back.hearts);
        Assert.Equal(slot.counts, back.counts);
        Assert.Equal(2.5f, back.moodTimes[Mood.Angry]);
        // NaN does not equal itself under ==, so it is checked with IsNaN and apart from the other
        // entry.
        Assert.True(float.IsNaN(back.moodTimes[Mood.None]));
        // IsType demands the exact class, so a plain reward must not come back as the derived one,
        // nor the derived one as its base.
        Assert.IsType<Reward>(back.rewards[0]);
        Assert.Equal("Shield", Assert.IsType<CharmReward>(back.rewards[1]).charm);
        Assert.Equal("Magnet", Assert.IsType<CharmReward>(back.best).charm);
        Assert.Equal(42, back.Secret);
        Assert.Equal(7, back.scratch);
        // Comparing the second text with the first covers fields that have no check of their own
        // above.
        Assert.Equal(json, ContentJson.Write(back));
    }

    /// <summary>
    /// Can refer to its own type, which is the least needed to build a cycle.
    /// </summary>
    public sealed class Node
    {
        public string name = "";
        public Node? next;
    }

    [Fact]
    public void Writing_objects_that_refer_to_each_other_in_a_cycle_fails_cleanly()
    {
        var a = new Node { name = "a" };
        // Makes a refer to b and b back to a. Writing has to notice this and throw, as following
        // the references would never end.
        a.next = new Node { name = "b", next = a };
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => ContentJson.Write(a));
        Assert.Contains("cycle", e.Message, StringComparison.Ordinal);
        // Cutting the link back leaves a plain chain of two, which must write and read as usual.
        // What was refused is the cycle, not a class that refers to itself.
        a.next.next = null;
        Assert.Equal("b", ContentJson.ReadStrict<Node>(ContentJson.Write(a), "chain.json").next!.name);
    }

    /// <summary>
    /// Parts left out of a vector become 0. A colour without blue gets 0 and one without alpha gets
    /// 1, so missing channels do not come from the field's default of white. Hex 80 is 128, hence
    /// an alpha of 128 / 255, and six digits mean opaque.
    /// </summary>
    public static TheoryData<string, Vector3, Color> ValueShapes => new()
    {
        { "{\"spawn\": {\"x\": 1, \"y\": 2, \"z\": 3}, \"tint\": \"#FF000080\"}", new Vector3(1, 2, 3), new Color(1f, 0f, 0f, 128 / 255f) },
        { "{\"spawn\": [4, 5, 6], \"tint\": {\"r\": 0.5, \"g\": 0.25}}", new Vector3(4, 5, 6), new Color(0.5f, 0.25f, 0f, 1f) },
        { "{\"spawn\": {\"y\": 7}, \"tint\": \"#00FF00\"}", new Vector3(0, 7, 0), new Color(0f, 1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ValueShapes))]
    public void Vectors_and_colours_read_in_each_of_their_shapes(string json, Vector3 spawn, Color tint)
    {
        Slot slot = ContentJson.ReadStrict<Slot>(json, "shapes.json");
        Assert.Equal(spawn, slot.spawn);
        Assert.Equal(tint, slot.tint);
        // A key that the JSON doesn't mention leaves its field at the default.
        Assert.Equal(5, slot.coins);
    }

    [Fact]
    public void Rotations_read_as_euler_degrees_or_as_a_quaternion_and_enums_by_name()
    {
        Slot euler = ContentJson.ReadStrict<Slot>("{\"facing\": {\"x\": 0, \"y\": 90, \"z\": 0}, \"mood\": \"angry\"}", "r.json");
        // A turn of 90 degrees about Y takes the Z axis to the X axis, so X near 1 shows that the
        // numbers were taken as degrees and the right way round.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, euler.facing);
        Assert.Equal(1f, forward.X, 5);
        Assert.Equal(Mood.Angry, euler.mood);

        // The "w" is what makes this a quaternion and not Euler angles. Its length is 2, so
        // reading has to normalise it to arrive at the identity.
        Slot quaternion = ContentJson.ReadStrict<Slot>("{\"facing\": {\"x\": 0, \"y\": 0, \"z\": 0, \"w\": 2}}", "r.json");
        Assert.Equal(Quaternion.Identity, quaternion.facing);
    }
}
