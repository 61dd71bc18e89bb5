/*
 * Checks how content JSON carries layer masks and flag enums, in both directions. Reading goes
 * through ContentJson into a two-field holder, strict for content and lenient for player files.
 * Writing goes through ContentWriter by way of the Write helper, and the text it gives is then
 * wrapped in a one-member object and read strictly, so a name that one side knows and the other
 * doesn't shows up as a failure.
 */
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

/// <summary>
/// The field names are the keys of the test JSON, so renaming one also changes the paths in the
/// expected messages, such as $.mask[1].
/// </summary>
public sealed class MaskHolder
{
    public LayerMask mask;
    public RigidbodyConstraints constraints;
}

/// <summary>Layer masks and flag enums in content are names: read as names, written as names, refused as numbers in our files.</summary>
public sealed class MaskNameTests
{
    /// <summary>
    /// Flags add up by bit: FreezePositionY 4, FreezePositionZ 8 and FreezeRotation 112 give 124.
    /// Columns count from 1 in the text after it is wrapped in "{ ", so the 33 of the first refusal
    /// stands at column 11. The lower-case freezerotationx row shows that case doesn't matter.
    /// </summary>
    public static TheoryData<string, long?, string?> Masks => new()
    {
        // the field and its value, the bits our content reads (null: refused), words of the refusal
        { "\"mask\": [\"Default\", \"UI\"]", 1 | (1 << 5), null },
        { "\"mask\": \"Trigger\"", 1 << 28, null },
        { "\"mask\": \"Everything\"", -1, null },
        { "\"mask\": []", 0, null },
        { "\"mask\": 33", null, "(1,11): $.mask: 33 is a layer mask written as a number; content names its layers: write [\"Default\", \"UI\"]." },
        { "\"mask\": -1", null, "write \"Everything\"" },
        { "\"mask\": [\"Default\", 5]", null, "(1,23): $.mask[1]: 5 is not a layer" },
        { "\"constraints\": \"FreezeRotation\"", 112, null },
        { "\"constraints\": [\"FreezePositionY\", \"FreezePositionZ\", \"FreezeRotation\"]", 124, null },
        { "\"constraints\": [\"freezerotationx\"]", 16, null },
        { "\"constraints\": 124", null, "(1,18): $.constraints: 124 is a RigidbodyConstraints written as a number; content names its flags (None, FreezePositionX, FreezePositionY, FreezePositionZ, FreezePosition, FreezeRotationX, FreezeRotationY, FreezeRotationZ, FreezeRotation, FreezeAll): write [\"FreezePositionY\", \"FreezePositionZ\", \"FreezeRotation\"]." },
        { "\"constraints\": [\"FreezeRotation\", \"Spin\"]", null, "(1,37): $.constraints[1]: \"Spin\" is not a RigidbodyConstraints flag" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Our_content_reads_masks_by_name_and_refuses_a_number_with_the_names_to_write(string member, long? bits, string? words)
    {
        string json = "{ " + member + " }";
        bool isMask = member.StartsWith("\"mask\"", StringComparison.Ordinal);
        if (bits is long expected)
        {
            MaskHolder read = ContentJson.ReadStrict<MaskHolder>(json, "m.json");
            // The mask widens to long with its sign, so Everything compares as -1.
            Assert.Equal(expected, isMask ? read.mask.Value : (long)read.constraints);
            return;
        }
        var e = Assert.Throws<ContentException>(() => ContentJson.ReadStrict<MaskHolder>(json, "m.json"));
        Assert.Contains(words!, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_player_file_still_reads_a_number_for_a_mask()
    {
        // The lenient read also takes a list that mixes numbers and names: 4 | 112 is 116.
        ContentReadResult<MaskHolder> read = ContentJson.ReadLenient<MaskHolder>(Encoding.UTF8.GetBytes("{ \"mask\": 33, \"constraints\": [4, \"FreezeRotation\"] }"), "save.json");

        Assert.Empty(read.Issues);
        Assert.Equal(33, read.Value!.mask.Value);
        Assert.Equal((RigidbodyConstraints)116, read.Value.constraints);
    }

    /// <summary>
    /// A wide name replaces the bits it covers: 94 is 14 (FreezePosition) + 16 + 64. In 113 the bit
    /// 1 has no name, so it follows the names as a bare number.
    /// </summary>
    [Theory]
    [InlineData(0, "\"None\"")]
    [InlineData(16, "\"FreezeRotationX\"")]
    [InlineData(112, "\"FreezeRotation\"")]
    [InlineData(126, "\"FreezeAll\"")]
    [InlineData(94, "[\"FreezePosition\",\"FreezeRotationX\",\"FreezeRotationZ\"]")]
    [InlineData(124, "[\"FreezePositionY\",\"FreezePositionZ\",\"FreezeRotation\"]")]
    [InlineData(1 | 112, "[\"FreezeRotation\",1]")]
    public void Flags_are_written_as_the_widest_names_in_the_order_of_their_values_and_read_back_equal(int value, string written)
    {
        string text = Write((RigidbodyConstraints)value, typeof(RigidbodyConstraints));

        Assert.Equal(written, text);
        // The row with the nameless bit checks the text alone, without a strict read back.
        if (value != (1 | 112))
        {
            Assert.Equal((RigidbodyConstraints)value, ContentJson.ReadStrict<MaskHolder>("{ \"constraints\": " + text + " }", "m.json").constraints);
        }
    }

    [Theory]
    [InlineData(-1, "\"Everything\"")]
    [InlineData(0, "[]")]
    [InlineData(1 | (1 << 28), "[\"Default\",\"Trigger\"]")]
    public void A_layer_mask_is_written_as_its_names_and_reads_back_equal(int bits, string written)
    {
        string text = Write(new LayerMask(bits), typeof(LayerMask));

        Assert.Equal(written, text);
        Assert.Equal(bits, ContentJson.ReadStrict<MaskHolder>("{ \"mask\": " + text + " }", "m.json").mask.Value);
    }

    private static string Write(object value, Type type)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed before the stream's bytes are taken.
        using (var w = new Utf8JsonWriter(stream))
        {
            ContentWriter.WriteValue(w, value, type, new ContentWriteContext());
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
