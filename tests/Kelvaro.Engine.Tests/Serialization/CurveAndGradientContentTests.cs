/*
 * Checks that animation curves and colour gradients can be read from JSON in their short and long
 * forms, and written back. Reading goes through one helper, which fills a holder object and
 * returns it with the read context, so tests can look at values and issues together. Results are
 * compared by evaluating the curve or gradient at chosen times, not by looking at its keys.
 * Malformed input must throw with the path of the fault.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

public sealed class CurveAndGradientContentTests
{
    /// <summary>
    /// Both fields start as null, so a value there came from the JSON. The keys begin with a small
    /// letter where the fields have a capital, and the reader has to match them.
    /// </summary>
    private sealed class Holder
    {
        public AnimationCurve? SizeOverLife = null;
        public Gradient? ColorOverLife = null;
    }

    private static (Holder Value, ContentReadContext Context) Read(string json)
    {
        var context = new ContentReadContext("fx.template.json");
        var holder = new Holder();
        // Fills an object that already exists, and does so strictly: a fault throws here, before
        // anything is returned.
        ContentReader.ReadMembers(ContentNode.Parse(json, "fx.template.json"), holder, context, "$");
        return (holder, context);
    }

    /// <summary>
    /// A bare number is a constant curve. The pairs are time and value, joined by straight lines,
    /// and a time past the end gives the last value, so time 4 gives 2. "constant" holds the latest
    /// key, so 0.75 still gives the 3 set at 0.5. "smooth" with flat tangents follows 3t² - 2t³: at
    /// 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    // the curve as written, a time, the value there
    [InlineData("0.5", 0.3f, 0.5f)]
    [InlineData("[[0, 0], [1, 2]]", 0.25f, 0.5f)]
    [InlineData("[[0, 0], [1, 2]]", 4f, 2f)]
    [InlineData("{ \"keys\": [[0, 1], [0.5, 3], [1, 0]], \"interpolation\": \"constant\" }", 0.75f, 3f)]
    [InlineData("{ \"keys\": [[0, 0, 0, 0], [1, 1, 0, 0]], \"interpolation\": \"smooth\" }", 0.5f, 0.5f)]
    [InlineData("{ \"keys\": [[0, 0, 0, 0], [1, 1, 0, 0]], \"interpolation\": \"smooth\" }", 0.25f, 0.15625f)]
    public void A_curve_reads_from_content_in_each_shape(string curve, float time, float expected)
    {
        (Holder h, ContentReadContext c) = Read($"{{ \"sizeOverLife\": {curve} }}");
        Assert.Empty(c.Issues);
        Assert.Equal(expected, h.SizeOverLife!.Evaluate(time), 4);
    }

    /// <summary>
    /// Halfway from opaque red to clear blue each changing channel is 0.5, written as 80. Colour
    /// and alpha keys run separately: at 0.25 white to black has reached 0.75, or BF, while alpha
    /// is halfway to its key at 0.5. "fixed" holds the latest key, so red lasts until 0.5. Without
    /// alpha values the result is opaque.
    /// </summary>
    [Theory]
    [InlineData("\"#FF8000\"", 0.7f, "#FF8000FF")]
    [InlineData("[[0, \"#FF0000FF\"], [1, \"#0000FF00\"]]", 0.5f, "#80008080")]
    [InlineData("{ \"colors\": [[0, \"#FFFFFF\"], [1, \"#000000\"]], \"alphas\": [[0, 1], [0.5, 0]] }", 0.25f, "#BFBFBF80")]
    [InlineData("{ \"colors\": [[0, \"#FF0000\"], [0.5, \"#00FF00\"]], \"mode\": \"fixed\" }", 0.4f, "#FF0000FF")]
    [InlineData("{ \"colors\": [[0, \"#FF0000\"], [0.5, \"#00FF00\"]], \"mode\": \"fixed\" }", 0.6f, "#00FF00FF")]
    public void A_gradient_reads_from_content_in_each_shape(string gradient, float time, string expected)
    {
        (Holder h, ContentReadContext c) = Read($"{{ \"colorOverLife\": {gradient} }}");
        Assert.Empty(c.Issues);
        Assert.Equal(expected, h.ColorOverLife!.Evaluate(time).ToHex());
    }

    /// <summary>
    /// The path goes as deep as the fault can be placed: the whole key when a value is missing from
    /// it, the second element for a bad colour, and the key's own name when it is unknown.
    /// </summary>
    [Theory]
    [InlineData("{ \"sizeOverLife\": [[0]] }", "$.sizeOverLife[0]")]
    [InlineData("{ \"sizeOverLife\": { \"keys\": [[0, 1]], \"interpolation\": \"bouncy\" } }", "$.sizeOverLife.interpolation")]
    [InlineData("{ \"sizeOverLife\": { \"kees\": [[0, 1]] } }", "$.sizeOverLife.kees")]
    [InlineData("{ \"colorOverLife\": [[0, \"pink\"]] }", "$.colorOverLife[0][1]")]
    [InlineData("{ \"colorOverLife\": { \"alphas\": [[0, \"x\"]] } }", "$.colorOverLife.alphas[0]")]
    public void A_malformed_curve_or_gradient_is_reported_at_its_path(string json, string at)
    {
        // Content we write is read strictly: the first fault stops the file, naming where it is.
        ContentException e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal(at, e.JsonPath);
        Assert.StartsWith("fx.template.json(1,", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_curve_and_a_gradient_write_back_to_what_they_read()
    {
        // The first key leaves out its tangents and the second gives them, so both forms must
        // survive being written.
        const string json = """{ "sizeOverLife": { "keys": [[0, 1], [0.5, 3, 0, 2]], "interpolation": "smooth" }, "colorOverLife": [[0, "#FF000080"], [1, "#00FF00FF"]] }""";
        (Holder h, _) = Read(json);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer holds back output until it is flushed, and disposing it does that. The buffer
        // may be read only after this block. WriteMembers writes no braces of its own, so the
        // object is opened and closed around it.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            ContentWriter.WriteMembers(writer, h, new ContentWriteContext());
            writer.WriteEndObject();
        }
        string written = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        (Holder again, ContentReadContext c) = Read(written);
        Assert.Empty(c.Issues);
        // The times cover the first key, a point between the keys, the curve's last key at 0.5 and
        // a point beyond it. The text itself is not compared, since the same curve can be written
        // in more than one form.
        foreach (float t in (float[])[0f, 0.2f, 0.5f, 0.9f])
        {
            Assert.Equal(h.SizeOverLife!.Evaluate(t), again.SizeOverLife!.Evaluate(t), 5);
            Assert.Equal(h.ColorOverLife!.Evaluate(t), again.ColorOverLife!.Evaluate(t));
        }
    }
}
