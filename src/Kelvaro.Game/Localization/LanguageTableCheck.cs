/*
 * Checks the raw JSON of each language table before the game ever shows its texts. CheckFile reads
 * a table with readTable, runs checkText over each text, then reads LanguageEnglish from the same
 * folder and runs compare against it. Every finding goes into the caller's error list as one
 * message starting with the file's path, and an unreadable table ends the check early. compare and
 * checkText are lazy iterators over plain values, so they yield nothing until AddRange enumerates
 * them.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Game.Localization;

/// <summary>
/// The content check of the language tables: every table holds exactly the keys of the English table of its kind,
/// each text has the same placeholders as the English one, formats parse, and every button glyph tag names a glyph
/// the game has.
/// </summary>
public sealed partial class LanguageTableCheck : IContentCheck
{
    private const string folder = "Resources/Languages/";

    public bool Handles(string relativePath) => relativePath.StartsWith(folder, StringComparison.Ordinal) && relativePath.EndsWith(".asset.json", StringComparison.Ordinal);

    /// <summary>
    /// Reads the file from disk itself and does not use root.
    /// </summary>
    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        string full = Path.Combine(content.Root ?? string.Empty, relativePath);
        // GetDirectoryName may return backslashes on Windows; forward slashes keep englishPath
        // comparable with relativePath below. For Resources/Languages/UI/LanguageGerman.asset.json
        // the English path becomes Resources/Languages/UI/LanguageEnglish.asset.json.
        string kindFolder = Path.GetDirectoryName(relativePath)!.Replace('\\', '/');
        string englishPath = kindFolder + "/LanguageEnglish.asset.json";
        Dictionary<string, string>? texts = readTable(full, relativePath, errors);
        if (texts is null)
        {
            // readTable has already added the reason to errors.
            return;
        }
        foreach ((string key, string text) in texts)
        {
            errors.AddRange(checkText(relativePath, key, text));
        }
        // The English table is the reference, so it only gets the checks of its own texts.
        if (relativePath == englishPath)
        {
            return;
        }
        Dictionary<string, string>? english = readTable(Path.Combine(content.Root ?? string.Empty, englishPath), englishPath, errors);
        if (english is null)
        {
            return;
        }
        errors.AddRange(compare(relativePath, texts, english));
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
    }

    /// <summary>Keys missing or extra against the English table, and placeholders that differ from the English text.</summary>
    public static IEnumerable<string> compare(string file, IReadOnlyDictionary<string, string> texts, IReadOnlyDictionary<string, string> english)
    {
        foreach ((string key, string englishText) in english)
        {
            if (!texts.TryGetValue(key, out string? text))
            {
                yield return $"{file}: the key \"{key}\" is missing (the English table has it).";
                continue;
            }
            // Only the set of numbers counts: "{1} {0} {1}" and "{0:dd} {1}" both become "0,1", so
            // a translation may reorder, repeat or format its placeholders differently.
            string want = string.Join(",", placeholders(englishText));
            string have = string.Join(",", placeholders(text));
            if (want != have)
            {
                yield return $"{file}: \"{key}\" has the placeholders [{have}], the English text [{want}].";
            }
        }
        foreach (string key in texts.Keys)
        {
            if (!english.ContainsKey(key))
            {
                yield return $"{file}: the key \"{key}\" is not in the English table.";
            }
        }
    }

    /// <summary>Faults inside one text: a format that does not parse, a glyph tag the game has no glyph for.</summary>
    public static IEnumerable<string> checkText(string file, string key, string text)
    {
        // The highest placeholder number plus one, which is how many arguments the text needs:
        // "{2}" alone gives 3, and a text without placeholders gives -1 + 1 = 0.
        int count = placeholders(text).Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max() + 1;
        // A brace without a placeholder also goes through the trial format, so a stray one is
        // reported.
        if (count > 0 || text.Contains('{') || text.Contains('}'))
        {
            // C# allows no yield return inside a try that has a catch, so the message is carried
            // out of it in this variable.
            string? fault = null;
            try
            {
                // Dates serve as arguments so that date formats such as {1:dd} are really applied;
                // at least one is passed even when count is 0.
                _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, Enumerable.Repeat<object>(DateTime.UnixEpoch, Math.Max(count, 1)).ToArray());
            }
            catch (FormatException e)
            {
                fault = e.Message;
            }
            if (fault is not null)
            {
                yield return $"{file}: \"{key}\" is not a valid format text ({fault}).";
            }
        }
        foreach (Match m in SpriteTag().Matches(text))
        {
            string name = m.Groups[1].Value;
            // The glyph name must match exactly, including case.
            if (Array.IndexOf(ButtonGlyphs.Names, name) < 0)
            {
                yield return $"{file}: \"{key}\" names the glyph \"{name}\", which the game does not have.";
            }
        }
    }

    /// <summary>The placeholder numbers of a format text, sorted and without repeats ("{1:dd} {0}" gives 0, 1).</summary>
    public static IEnumerable<string> placeholders(string text)
        => Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal);

    /// <summary>
    /// Returns the texts by key, or null after adding one error when the file cannot be read, is
    /// not valid JSON or lacks the expected shape. An item without "key" fails the whole table,
    /// while a missing or null "text" becomes an empty string.
    /// </summary>
    private static Dictionary<string, string>? readTable(string fullPath, string file, List<string> errors)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(fullPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonElement item in doc.RootElement.GetProperty("items").EnumerateArray())
            {
                string key = item.GetProperty("key").GetString() ?? string.Empty;
                string text = item.TryGetProperty("text", out JsonElement t) ? t.GetString() ?? string.Empty : string.Empty;
                // TryAdd keeps the first text of a repeated key, the same one LanguageObject.find
                // returns.
                if (!texts.TryAdd(key, text))
                {
                    errors.Add($"{file}: the key \"{key}\" appears twice; only the first is ever shown.");
                }
            }
            return texts;
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException)
        {
            errors.Add($"{file}: the table could not be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Group 1 is the number, with any alignment or format left out: "{1:dd}" gives 1. The
    /// lookbehind skips an escaped brace, so "{{0}}" gives nothing.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The quotes around the name are optional; group 1 is the name without them.
    /// </summary>
    [GeneratedRegex("<sprite name=\"?([A-Za-z0-9_]+)\"?>")]
    private static partial Regex SpriteTag();
}
