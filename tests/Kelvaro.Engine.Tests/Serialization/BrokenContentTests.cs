/*
 * Feeds damaged or out-of-range JSON to the content reader and checks both ways of reading it.
 * Strict reading must throw one exception whose whole message matches, with file, line, column and
 * JSON path, while lenient reading of the same bytes must return issues and keep defaults. The
 * table supplies the cases, and a small class with public fields is the target they are read into.
 * A last test covers values at the edge of what is accepted.
 */
using System.Numerics;
using System.Text;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

/// <summary>
/// The target of the reads. Mass and size start at 1 rather than 0, so a default that was kept can
/// be told from a value that was zeroed.
/// </summary>
public sealed class Body
{
    public float mass = 1f;
    public double drag;
    public Vector3 size = Vector3.One;
    public List<float> steps = [];
    public string label = "";

    /// <summary>
    /// Exempts this one field from the finite-number rule that the other number fields keep.
    /// </summary>
    [AcceptsNonFinite]
    public float cooldown;
}

/// <summary>Broken and odd files through the one JSON reader every content and player file goes through.</summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// For cases whose fault can be written as text. Invalid UTF-8 can't come out of this encoder,
    /// so those cases put raw bytes between u8 literals.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Lines and columns count from 1, and a bad value is located at its first character: in {
    /// "mass": 1e999 } the number starts at column 11. A fault in a key is given at the key, with
    /// the path of the object that holds it. 1e39 fits a double but not a float, so the field's
    /// type decides that case. The nesting case opens 300 arrays and fails at the 257th, one past
    /// the limit of 256.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        // case, file, the whole message
        { "a stray byte in a text", [.. "{ \"label\": \"a"u8, 0xFF, .. "b\" }"u8], "body.json(1,12): $.label: The text holds bytes that are not UTF-8." },
        { "a stray byte in a key", [.. "{\n  \"la"u8, 0xC3, .. "bel\": 1 }"u8], "body.json(2,3): $: The text holds bytes that are not UTF-8." },
        { "an overlong encoding", [.. "{ \"label\": \""u8, 0xC0, 0xAF, .. "\" }"u8], "body.json(1,12): $.label: The text holds bytes that are not UTF-8." },
        { "an escaped lone surrogate", Utf8("{ \"label\": \"a\\ud800b\" }"), "body.json(1,12): $.label: The text holds an escaped half of a surrogate pair (\\uD800 to \\uDFFF) without its other half." },
        { "an escaped low surrogate first", Utf8("{ \"label\": \"\\udc00\\ud800\" }"), "body.json(1,12): $.label: The text holds an escaped half of a surrogate pair (\\uD800 to \\uDFFF) without its other half." },
        { "a key given twice", Utf8("{ \"mass\": 1,\n  \"mass\": 2 }"), "body.json(2,3): $: The key \"mass\" is given twice." },
        { "a number past any float", Utf8("{ \"mass\": 1e999 }"), "body.json(1,11): $.mass: 1e999 is not a finite number; this field takes finite numbers only." },
        { "a number past a float only", Utf8("{ \"mass\": 1e39 }"), "body.json(1,11): $.mass: 1e39 is not a finite number; this field takes finite numbers only." },
        { "NaN as text", Utf8("{ \"drag\": \"NaN\" }"), "body.json(1,11): $.drag: \"NaN\" is not a finite number; this field takes finite numbers only." },
        { "infinity in a vector", Utf8("{ \"size\": { \"x\": 1, \"y\": \"-Infinity\", \"z\": 1 } }"), "body.json(1,26): $.size.y: \"-Infinity\" is not a finite number; this field takes finite numbers only." },
        { "infinity in a list", Utf8("{ \"steps\": [1, 2, \"Infinity\"] }"), "body.json(1,19): $.steps[2]: \"Infinity\" is not a finite number; this field takes finite numbers only." },
        { "nesting past the limit", Utf8(new string('[', 300) + new string(']', 300)), "body.json(1,257): $: Not valid JSON: The maximum configured depth of 256 has been exceeded. Cannot read next JSON array." },
        { "NUL bytes", new byte[64], "body.json(1,1): $: Not valid JSON: '0x00' is an invalid start of a value." },
        { "text after the document", Utf8("{ \"mass\": 2 } {"), "body.json(1,15): $: Not valid JSON: '{' is invalid after a single JSON value. Expected end of data." },
        { "cut short", Utf8("{ \"mass\": 2,"), "body.json(1,12): $: Not valid JSON: Expected start of a property name or value, but instead reached end of data." },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_one_located_error_strictly_and_a_reported_issue_leniently(string name, byte[] file, string message)
    {
        // Both calls belong inside the lambda, as a fault can show while the text is parsed or
        // only when a value meets its field. "NaN" is a valid JSON string, for example, and is
        // wrong only because drag is a number.
        ContentException e = Assert.Throws<ContentException>(() =>
        {
            ContentNode root = ContentNode.Parse(file, "body.json");
            var context = new ContentReadContext("body.json");
            ContentReader.ReadValue(root, typeof(Body), context, "$");
        });
        // Compares by hand so that a failure prints the case's name with the message received.
        Assert.True(message == e.Message, $"{name}: {e.Message}");

        // A player file with the same fault never throws: the fault is an issue and the field keeps its default.
        ContentReadResult<Body> lenient = ContentJson.ReadLenient<Body>(file, "body.json");
        // A file that could not be parsed gives no object to look at. Where there is one, a bad y
        // in size must leave the vector at (1, 1, 1), not put a zero in it.
        if (lenient.Parsed)
        {
            Assert.Equal(1f, lenient.Value!.mass);
            Assert.Equal(Vector3.One, lenient.Value.size);
        }
        Assert.NotEmpty(lenient.Issues);
    }

    [Fact]
    public void A_field_that_says_so_takes_infinity_and_NaN_and_finite_numbers_read_as_ever()
    {
        // 3.4e38 lies just under the largest float and -1e300 fits only a double, so both are
        // close to being refused without crossing their field's limit.
        Body body = ContentJson.ReadStrict<Body>("{ \"cooldown\": \"Infinity\", \"mass\": 3.4e38, \"drag\": -1e300, \"steps\": [0, -0.5] }", "body.json");

        Assert.Equal(float.PositiveInfinity, body.cooldown);
        Assert.Equal(3.4e38f, body.mass);
        Assert.Equal(-1e300, body.drag);
        Assert.Equal([0f, -0.5f], body.steps);
        Assert.True(float.IsNaN(ContentJson.ReadStrict<Body>("{ \"cooldown\": \"NaN\" }", "body.json").cooldown));
    }
}
