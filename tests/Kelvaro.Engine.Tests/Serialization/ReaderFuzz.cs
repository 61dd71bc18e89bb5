using System.Text;
using System.Text.RegularExpressions;
using CsCheck;

namespace Kelvaro.Engine.Tests.Serialization;

/// <summary>
/// Seeded property tests of readers. Inputs are drawn from a CsCheck generator by one fixed seed, so every run and
/// every machine reads the same inputs; they are either made from scratch out of a reader's own words or made by
/// mutating real valid files (truncation, flipped bytes, a key given twice, a value of the wrong type, huge and
/// non-finite numbers, deep nesting, lone surrogates, unknown names, cut and copied stretches). A reader may refuse
/// an input with its own error; anything else it throws fails the test with the input's number and text.
/// </summary>
public static partial class ReaderFuzz
{
    private const int Stream = 36;

    private static readonly string[] WrongValues = ["\"x\"", "0", "-1", "true", "null", "[]", "{}", "[1, \"a\"]", "{ \"x\": 1 }", "\"\""];

    private static readonly string[] Numbers =
    [
        "1e999", "-1e999", "1e39", "-3.5e38", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "9223372036854775808",
        "-9223372036854775809", "18446744073709551616", "2147483648", "-2147483649", "4294967296", "1e-400", "-0", "0.1",
        "255", "256", "-1", "65536", "1.5", "1e308", "123456789012345678901234567890",
    ];

    private static readonly string[] Names = ["\"NoSuchName\"", "\"\"", "\" \"", "\"$type\"", "\"../../etc/passwd\"", "\"Templates/Nope\"", "\"Default\"", "\"\\u0000\"", "\"\\ud800\""];

    private static readonly string[] Surrogates = ["\\ud800", "\\udfff", "\\ud83d", "\\udc00x", "\\ud800\\ud800"];

    private static readonly byte[][] RawBytes = [[0xED, 0xA0, 0x80], [0xFF], [0xC0, 0xAF], [0xC3], [0x00], [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80]];

    private static readonly string[] JsonWords =
    [
        "{", "}", "[", "]", ":", ",", "\"$type\"", "\"a\"", "\"name\"", "\"objects\"", "\"components\"", "\"children\"", "\"set\"",
        "\"layer\"", "\"x\"", "1", "-2.5", "1e999", "true", "null", "\"Material\"", "\"SceneData\"", "\"\\ud800\"", " ", "\n", "//", "/*",
    ];

    private static readonly int[] JsonKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9, 10, 10, 11, 12, 13, 13, 13, 13];

    /// <summary>Runs <paramref name="read"/> over <paramref name="count"/> inputs drawn from <paramref name="gen"/> with this seed.</summary>
    public static void Run<T>(Gen<T> gen, int count, ulong seed, Action<T> read, Func<T, string> show)
    {
        var pcg = new PCG(Stream, seed);
        for (int i = 0; i < count; i++)
        {
            T input = gen.Generate(pcg, null, out _);
            try
            {
                read(input);
            }
            catch (Exception e)
            {
                string text = show(input);
                throw new InvalidOperationException($"Input {i} of seed {seed} was not read cleanly: {e.GetType().Name}: {e.Message}\n--- input ---\n{(text.Length > 4000 ? text[..4000] + "..." : text)}", e);
            }
        }
    }

    /// <summary>Shows bytes as the UTF-8 text they nearly are.</summary>
    public static string Show(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>Mutations of valid JSON files (one to three at a time), and now and then JSON words strung at random.</summary>
    public static Gen<byte[]> Json(IReadOnlyList<byte[]> valid) => JsonOf(valid).Select(static m => m.Bytes);

    /// <summary>As <see cref="Json"/>, with the index of the file each input was made from (strung inputs take any).</summary>
    public static Gen<(int File, byte[] Bytes)> JsonOf(IReadOnlyList<byte[]> valid)
        => Gen.Frequency((9, Mutants(valid, json: true, JsonWords)), (1, Strung(valid.Count, JsonWords)));

    /// <summary>Mutations of valid text files of another kind, with the reader's own words as material.</summary>
    public static Gen<byte[]> Text(IReadOnlyList<byte[]> valid, string[] words)
        => Gen.Frequency((9, Mutants(valid, json: false, words)), (1, Strung(valid.Count, words))).Select(static m => m.Bytes);

    /// <summary>As <see cref="Text(IReadOnlyList{byte[]}, string[])"/>, as the string a text reader is handed (lone surrogates kept as they are).</summary>
    public static Gen<string> TextString(IReadOnlyList<byte[]> valid, string[] words)
        => Gen.Select(Text(valid, words), Gen.UInt, static (bytes, r) =>
        {
            string s = Encoding.UTF8.GetString(bytes);
            return r % 8 == 0 && s.Length > 0 ? s.Insert((int)(r / 8 % (uint)s.Length), r % 16 == 0 ? "\ud800" : "\udc01") : s;
        });

    private static Gen<(int File, byte[] Bytes)> Strung(int files, string[] words)
        => Gen.Select(Gen.Int[0, files - 1], Gen.Int[0, words.Length - 1].Array[0, 60], (file, picks) => (file, Encoding.UTF8.GetBytes(string.Concat(picks.Select(p => words[p])))));

    private static Gen<(int File, byte[] Bytes)> Mutants(IReadOnlyList<byte[]> valid, bool json, string[] words)
        => Gen.Select(Gen.Int[0, valid.Count - 1], Gen.Int[0, 9], Gen.ULong.Array[3], (file, many, draws) =>
        {
            // Mostly one mutation, so that most inputs get past the first fault into the reader's deeper rules.
            byte[] bytes = valid[file];
            foreach (ulong draw in draws.Take(many < 6 ? 1 : many < 9 ? 2 : 3))
            {
                bytes = Mutate(bytes, draw, json, words);
            }
            return (file, bytes);
        });

    /// <summary>One mutation, chosen and placed by the bits of <paramref name="draw"/>.</summary>
    private static byte[] Mutate(byte[] bytes, ulong draw, bool json, string[] words)
    {
        // JSON files mostly get mutations that keep them JSON (values of the wrong type, odd numbers, deep nesting,
        // unknown names), with the byte-level ones (cuts, flips, stray bytes) among them.
        int kinds = json ? JsonKinds.Length : 8;
        int kind = json ? JsonKinds[(int)(draw % (ulong)kinds)] : (int)(draw % (ulong)kinds);
        ulong rest = draw / (ulong)kinds;
        int at = bytes.Length == 0 ? 0 : (int)(rest % (ulong)bytes.Length);
        uint extra = (uint)(rest >> 32);
        switch (kind)
        {
            case 0:
                return bytes[..at];
            case 1:
                {
                    byte[] copy = [.. bytes];
                    if (copy.Length > 0)
                    {
                        copy[at] = (extra & 1) == 0 ? (byte)(copy[at] ^ (1 << (int)(extra >> 1 & 7))) : (byte)(extra >> 4);
                    }
                    return copy;
                }
            case 2:
                {
                    // Cut a stretch out.
                    int length = (int)(extra % 64) + 1;
                    return [.. bytes[..at], .. bytes[Math.Min(bytes.Length, at + length)..]];
                }
            case 3:
                {
                    // Copy a stretch elsewhere.
                    int length = (int)(extra % 96) + 1;
                    int to = bytes.Length == 0 ? 0 : (int)(extra / 96 % (uint)bytes.Length);
                    byte[] stretch = bytes[at..Math.Min(bytes.Length, at + length)];
                    return [.. bytes[..to], .. stretch, .. bytes[to..]];
                }
            case 4:
                return [.. bytes[..at], .. RawBytes[extra % (uint)RawBytes.Length], .. bytes[at..]];
            case 5:
                return [.. bytes[..at], .. Encoding.UTF8.GetBytes(words[extra % (uint)words.Length]), .. bytes[at..]];
            case 6:
                return Replace(bytes, Digits(), extra, _ => Numbers[extra / 7 % (uint)Numbers.Length].Trim('"'));
            case 7:
                {
                    // Lines dropped, doubled or swapped.
                    string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
                    int line = (int)(extra % (uint)lines.Length);
                    var list = lines.ToList();
                    switch (extra / (uint)lines.Length % 3)
                    {
                        case 0:
                            list.RemoveAt(line);
                            break;
                        case 1:
                            list.Insert(line, lines[line]);
                            break;
                        default:
                            (list[line], list[^1]) = (list[^1], list[line]);
                            break;
                    }
                    return Encoding.UTF8.GetBytes(string.Join('\n', list));
                }
            case 8:
                // A key given twice.
                return Replace(bytes, Key(), extra, key => $"{key} 0, {key}");
            case 9:
                return Replace(bytes, Scalar(), extra, _ => WrongValues[extra / 11 % (uint)WrongValues.Length]);
            case 10:
                return Replace(bytes, Number(), extra, _ => Numbers[extra / 13 % (uint)Numbers.Length]);
            case 11:
                {
                    int depth = (int)(extra / 17 % 300) + 1;
                    string nested = (extra & 1) == 0
                        ? new string('[', depth) + new string(']', depth)
                        : string.Concat(Enumerable.Repeat("{ \"a\": ", depth)) + "1" + new string('}', depth);
                    return Replace(bytes, Scalar(), extra, _ => nested);
                }
            case 12:
                return Replace(bytes, Quoted(), extra, s => s.Insert(1 + (int)(extra / 19 % (uint)Math.Max(1, s.Length - 1)), Surrogates[extra % (uint)Surrogates.Length]));
            default:
                return Replace(bytes, Quoted(), extra, _ => Names[extra / 23 % (uint)Names.Length]);
        }
    }

    /// <summary>The text with one match of <paramref name="pattern"/> (picked by <paramref name="pick"/>) rewritten; unchanged when nothing matches.</summary>
    private static byte[] Replace(byte[] bytes, Regex pattern, uint pick, Func<string, string> rewrite)
    {
        string text = Encoding.UTF8.GetString(bytes);
        MatchCollection matches = pattern.Matches(text);
        if (matches.Count == 0)
        {
            return bytes;
        }
        Match m = matches[(int)(pick % (uint)matches.Count)];
        return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, m.Index), rewrite(m.Value), text.AsSpan(m.Index + m.Length)));
    }

    /// <summary>Real files of the repository's content folder matching a pattern (at most <paramref name="most"/>, in name order).</summary>
    public static List<byte[]> ContentFiles(string pattern, int most = int.MaxValue)
    {
        string root = Kelvaro.Engine.Content.ContentManager.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        return [.. Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Take(most).Select(File.ReadAllBytes)];
    }

    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"\\s*:")]
    private static partial Regex Key();

    [GeneratedRegex("(?<=:\\s*)(?:\"(?:[^\"\\\\\\n]|\\\\.)*\"|-?\\d[\\d.eE+-]*|true|false|null)")]
    private static partial Regex Scalar();

    [GeneratedRegex("(?<=[:\\[,]\\s*)-?\\d[\\d.eE+-]*")]
    private static partial Regex Number();

    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex Quoted();

    [GeneratedRegex("-?\\d+(?:\\.\\d+)?")]
    private static partial Regex Digits();
}
