/*
 * Writes one object by two routes and compares the JSON text. The expected text is built member by
 * member from TypeModel with ContentWriter.WriteValue; the actual text comes from
 * ContentJson.Write on the whole object. A difference in member order, number format or escaping
 * therefore fails the row.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

/// <summary>Fields of the plain kinds are written straight from the field; the text must be what their values write.</summary>
public sealed class PlainFieldWriteTests
{
    public sealed class Plain
    {
        public int whole;
        public long big;
        public bool flag;
        [AcceptsNonFinite]
        public float single;
        [AcceptsNonFinite]
        public double precise;
        public string? text;
        public Vector3 place;
        public Mood mood;
        public List<string>? texts;
        public List<Mood>? moods;
    }

    /// <summary>
    /// The rows aim at values where two writers could part: null against empty lists, a null inside
    /// a list, escapes and non-ASCII text, tiny and huge numbers, and an enum value cast from 77.
    /// </summary>
    public static TheoryData<string, Plain> Values => new()
    {
        { "defaults", new Plain() },
        { "extremes", new Plain { whole = int.MinValue, big = long.MaxValue, flag = true, single = float.MaxValue, precise = double.Epsilon, place = new Vector3(-1e-7f, 3e8f, 0.1f), mood = Mood.None } },
        { "not finite", new Plain { single = float.NaN, precise = double.NegativeInfinity, place = new Vector3(1f, 2f, 3f) } },
        { "texts", new Plain { text = "say \"hi\"\n\u00e9\u4e2d", texts = ["", "a", null!, "\t"], moods = [Mood.Angry, Mood.None, (Mood)77] } },
        { "empty lists", new Plain { texts = [], moods = [] } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_plain_field_is_written_as_its_value_is_written(string what, Plain value)
    {
        // The general way, value by value through the boxed copy, as any other member is written.
        var expected = new MemoryStream();
        // Disposing the writer flushes it; without that the expected text would be cut short.
        using (var w = new Utf8JsonWriter(expected))
        {
            w.WriteStartObject();
            foreach (ContentMember m in TypeModel.MembersOf(typeof(Plain)))
            {
                w.WritePropertyName(m.Key);
                ContentWriter.WriteValue(w, m.Get(value), m.Type, new ContentWriteContext());
            }
            w.WriteEndObject();
        }

        // The comparison is a plain bool so that a failure can carry the row's name.
        Assert.True(Encoding.UTF8.GetString(expected.ToArray()) == ContentJson.Write(value, indented: false), what);
    }
}
