using System.Text;
using System.Text.Json;
using CsCheck;

namespace Kelvaro.Game.Tests.Save;

/// <summary>
/// The shared pieces of the readers' property tests: inputs made from a real valid file by a few edits (truncation,
/// flipped and inserted bytes, a value swapped for a wrong type, a huge or non-finite number, a lone surrogate, a
/// key given twice, a value buried deep in brackets, one value moved to another's place), JSON documents generated
/// over a reader's own keys, and a seeded run: the same inputs every run, and a failing case named by its seed.
/// </summary>
internal static class ReaderFuzz
{
    /// <summary>One edit of a file: <see cref="kind"/> says which, the three numbers where and with what (each taken modulo what it picks from).</summary>
    public readonly record struct Mutation(int kind, int a, int b, int c);

    private const int kinds = 11;

    /// <summary>Values no reader should choke on: the wrong type, numbers past every range, non-finite numbers, half surrogate pairs, deep nesting.</summary>
    public static readonly byte[][] nastyValues = [.. new[]
    {
        "1e999", "-1e999", "1e308", "-1e308", "1e-400", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "Infinity",
        "9223372036854775808", "-9223372036854775809", "2147483648", "-2147483649", "4294967296", "123456789012345678901234567890",
        "1.5", "-0", "0", "-1", "-2147483648", "\"x\"", "\"\"", "true", "false", "null", "[]", "{}", "[null]", "[1e999]",
        "{\"x\":null}", "\"\\ud800\"", "\"\\udc00\"", "\"a\\ud800b\"", "\"\\udbff\\udbff\"", "\"\\u0000\"", "\"\\uZZZZ\"",
        "[" + string.Join(",", Enumerable.Repeat("\"\\ud800\"", 3)) + "]", new string('[', 300) + new string(']', 300),
        string.Concat(Enumerable.Repeat("{\"a\":", 80)) + "1" + new string('}', 80), "\"" + new string('a', 70_000) + "\"",
    }.Select(Encoding.UTF8.GetBytes), [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"'], [(byte)'"', 0xC3, (byte)'"'], [(byte)'"', 0xFF, 0xFE, (byte)'"']];

    public static Gen<Mutation> mutation { get; } = Gen.Select(Gen.Int[0, kinds - 1], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]).Select(t => new Mutation(t.Item1, t.Item2, t.Item3, t.Item4));

    /// <summary>A real file after one to four edits.</summary>
    public static Gen<byte[]> mutationsOf(byte[] valid) => mutation.Array[1, 4].Select(edits => apply(valid, edits));

    /// <summary>A JSON value: numbers at every edge, strings with and without broken escapes, and small nested lists and objects over the keys.</summary>
    public static Gen<string> value(IReadOnlyList<string> keys) => Gen.Recursive<string>((depth, self) =>
    {
        Gen<string> leaf = Gen.OneOf(
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999"),
            Gen.Int[0, nastyValues.Length - 1].Select(i => Encoding.UTF8.GetString(nastyValues[i])),
            Gen.String.Select(s => JsonSerializer.Serialize(s)),
            Gen.Int[0, Math.Max(0, keys.Count - 1)].Select(i => keys.Count == 0 ? "\"\"" : JsonSerializer.Serialize(keys[i])));
        if (depth >= 3)
        {
            return leaf;
        }
        return Gen.Frequency(
            (6, leaf),
            (1, self.Array[0, 5].Select(items => "[" + string.Join(",", items) + "]")),
            (1, Gen.Select(Gen.Int[0, Math.Max(0, keys.Count - 1)], self).Array[0, 5].Select(members =>
                "{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(keys.Count == 0 ? "k" : keys[m.Item1]) + ":" + m.Item2)) + "}")));
    });

    /// <summary>A JSON object whose keys are mostly the reader's own (a few given twice), with generated values.</summary>
    public static Gen<byte[]> documents(IReadOnlyList<string> keys)
        => Gen.Select(Gen.Int[0, Math.Max(0, keys.Count - 1)], value(keys)).Array[0, 24]
            .Select(members => Encoding.UTF8.GetBytes("{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(keys.Count == 0 ? "k" : keys[m.Item1]) + ":" + m.Item2)) + "}"));

    /// <summary>What a reader is given: mostly edits of the valid file, then generated documents and plain bytes.</summary>
    public static Gen<byte[]> inputs(byte[] valid, IReadOnlyList<string> keys)
        => Gen.Frequency((7, mutationsOf(valid)), (2, documents(keys)), (1, Gen.Byte.Array[0, 64]));

    /// <summary>
    /// Runs <paramref name="check"/> on <paramref name="count"/> inputs drawn from <paramref name="seed"/>: the same
    /// inputs every run. A failure names its case's own seed; <c>gen.Sample(check, seed: "...")</c> replays that case.
    /// </summary>
    public static void run<T>(Gen<T> gen, Action<T> check, int count, ulong seed, Func<T, string>? describe = null)
    {
        var master = new PCG(7, seed);
        for (int i = 0; i < count; i++)
        {
            var pcg = new PCG(7, master.Next64());
            string caseSeed = pcg.ToString();
            T input = gen.Generate(pcg, null!, out _);
            try
            {
                check(input);
            }
            catch (Exception e)
            {
                string shown = describe?.Invoke(input) ?? input?.ToString() ?? "null";
                if (shown.Length > 600)
                {
                    shown = shown[..600] + "...";
                }
                throw new Xunit.Sdk.XunitException($"case {i} of {count} failed (replay with seed \"{caseSeed}\"): {e.GetType().Name}: {e.Message}\ninput: {shown}\n{e.StackTrace}");
            }
        }
    }

    /// <summary>Bytes as a reader sees them, for a failure message (invalid UTF-8 shown as replacement characters).</summary>
    public static string text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>Applies the edits in order; an edit that needs JSON structure the bytes no longer have edits the bytes instead.</summary>
    public static byte[] apply(byte[] valid, Mutation[] edits)
    {
        byte[] bytes = valid;
        foreach (Mutation m in edits)
        {
            bytes = apply(bytes, m);
        }
        return bytes;
    }

    private static byte[] apply(byte[] bytes, Mutation m)
    {
        if (bytes.Length == 0)
        {
            return m.kind % 2 == 0 ? [] : nastyValues[m.b % nastyValues.Length];
        }
        (List<(int start, int end)> values, List<(int start, int end)> members) = spans(bytes);
        switch (m.kind)
        {
            case 0:
                return bytes[..(m.a % bytes.Length)];
            case 1:
                {
                    byte[] flipped = [.. bytes];
                    for (int i = 0; i <= m.b % 4; i++)
                    {
                        flipped[(int)((m.a + ((long)i * m.c)) % flipped.Length)] ^= (byte)(1 << ((m.c + i) % 8));
                    }
                    return flipped;
                }
            case 2:
                {
                    int at = m.a % (bytes.Length + 1);
                    byte[] inserted = [.. Enumerable.Range(0, 1 + (m.b % 12)).Select(i => (byte)((m.c >> (i % 24)) + (i * 37)))];
                    return [.. bytes[..at], .. inserted, .. bytes[at..]];
                }
            case 3 or 4 when values.Count > 0:
                {
                    (int start, int end) = values[m.a % values.Count];
                    return [.. bytes[..start], .. nastyValues[m.b % nastyValues.Length], .. bytes[end..]];
                }
            case 5 when members.Count > 0:
                {
                    // The key given twice, the second time with its own value or a wrong one.
                    (int start, int end) = members[m.a % members.Count];
                    byte[] copy = bytes[start..end];
                    if (m.b % 2 == 1)
                    {
                        int colon = Array.IndexOf(copy, (byte)':');
                        copy = [.. copy[..(colon + 1)], .. nastyValues[m.c % nastyValues.Length]];
                    }
                    return [.. bytes[..end], (byte)',', .. copy, .. bytes[end..]];
                }
            case 6 when values.Count > 0:
                {
                    (int start, int end) = values[m.a % values.Count];
                    int depth = 1 + (m.b % 3000);
                    return [.. bytes[..start], .. Enumerable.Repeat((byte)'[', depth), .. bytes[start..end], .. Enumerable.Repeat((byte)']', depth), .. bytes[end..]];
                }
            case 7 when values.Count > 1:
                {
                    // One value moved to another's place: a list where a number belongs, an object where a string does.
                    (int start, int end) = values[m.a % values.Count];
                    (int fromStart, int fromEnd) = values[m.b % values.Count];
                    return [.. bytes[..start], .. bytes[fromStart..fromEnd], .. bytes[end..]];
                }
            case 8 when members.Count > 0:
                {
                    (int start, int end) = members[m.a % members.Count];
                    int next = end < bytes.Length && bytes[end] == (byte)',' ? end + 1 : end;
                    return [.. bytes[..start], .. bytes[next..]];
                }
            case 9 when m.b % 3 == 0:
                return [0xEF, 0xBB, 0xBF, .. bytes];
            case 9 when m.b % 3 == 1:
                return [.. bytes, .. bytes];
            case 9:
                return [.. Encoding.UTF8.GetBytes(new string(' ', m.c % 8)), .. bytes, (byte)'\n'];
            default:
                {
                    int at = m.a % bytes.Length;
                    byte[] changed = [.. bytes];
                    changed[at] = (byte)m.b;
                    return changed;
                }
        }
    }

    /// <summary>Where each value and each object member (key and value) sits in the bytes, as far as they read as JSON (one pass).</summary>
    private static (List<(int start, int end)> values, List<(int start, int end)> members) spans(byte[] bytes)
    {
        var values = new List<(int, int)>();
        var members = new List<(int, int)>();
        // Per open container: where it starts and where the member holding it starts (-1 in a list or at the top).
        var open = new Stack<(int start, int member)>();
        int pendingMember = -1;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4096, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                int at = (int)reader.TokenStartIndex;
                int after = (int)reader.BytesConsumed;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingMember = at;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Push((at, pendingMember));
                        pendingMember = -1;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        (int start, int member) = open.Pop();
                        values.Add((start, after));
                        if (member >= 0)
                        {
                            members.Add((member, after));
                        }
                        break;
                    case JsonTokenType.Comment:
                        break;
                    default:
                        values.Add((at, after));
                        if (pendingMember >= 0)
                        {
                            members.Add((pendingMember, after));
                            pendingMember = -1;
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // What was read before the damage is enough to edit.
        }
        return (values, members);
    }
}
