using System.Text.Json;
using System.Text.RegularExpressions;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.ContentCheck;

/// <summary>
/// Finds template files written whole that are copies of each other but for a few lines (a colour, a stats asset, a
/// name): such a file should be the other template with overrides (<c>"template"</c> naming the base, <c>"set"</c>
/// giving what differs), so a fix to the base reaches every variant. Files that already name a base are left out, and
/// so are short files, where a few lines are much of the file, and pairs whose components differ in class (a new
/// kind copied from another: a component's class is no override).
/// </summary>
public static partial class NearDuplicateTemplates
{
    /// <summary>Files shorter than this are never compared.</summary>
    public const int ShortestFile = 40;

    /// <summary>At most this many lines of the longer file may differ for a pair to count as copies...</summary>
    public const int MostLinesApart = 12;

    /// <summary>...and at most this share of its lines.</summary>
    public const double MostShareApart = 0.05;

    /// <summary>Adds one located error for each pair of near copies among the template files (paths relative to <paramref name="contentRoot"/>).</summary>
    public static void Check(string contentRoot, IEnumerable<string> relativeTemplates, List<string> errors)
    {
        var files = new List<(string Relative, string[] Lines)>();
        foreach (string relative in relativeTemplates.Order(StringComparer.Ordinal))
        {
            string text = File.ReadAllText(Path.Combine(contentRoot, relative));
            string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n');
            if (lines.Length >= ShortestFile && !NamesABase(text))
            {
                files.Add((relative, lines));
            }
        }
        for (int i = 0; i < files.Count; i++)
        {
            for (int j = i + 1; j < files.Count; j++)
            {
                if (LinesApart(files[i].Lines, files[j].Lines) is int apart)
                {
                    errors.Add(Report(files[i], files[j], apart));
                }
            }
        }
    }

    /// <summary>How many lines of the longer file have no partner in the other; null when that is more than the limit.</summary>
    public static int? LinesApart(string[] a, string[] b)
    {
        int longer = Math.Max(a.Length, b.Length);
        int limit = Math.Min(MostLinesApart, (int)(longer * MostShareApart));
        if (longer - Math.Min(a.Length, b.Length) > limit)
        {
            return null;
        }
        // The lines both hold, counted as bags, bound the lines in common from above: most pairs stop here.
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string line in a)
        {
            counts[line] = counts.GetValueOrDefault(line) + 1;
        }
        int shared = 0;
        foreach (string line in b)
        {
            if (counts.GetValueOrDefault(line) > 0)
            {
                counts[line]--;
                shared++;
            }
        }
        if (longer - shared > limit)
        {
            return null;
        }
        // A component of another class cannot be an override: such a pair is two kinds, each a template of its own.
        if (!Classes(OnlyIn(a, b)).SequenceEqual(Classes(OnlyIn(b, a)), StringComparer.Ordinal))
        {
            return null;
        }
        int apart = longer - CommonLines(a, b);
        return apart <= limit ? apart : null;
    }

    /// <summary>The classes the lines name (<c>"$type": "X"</c>), in order.</summary>
    private static List<string> Classes(IEnumerable<string> lines)
        => [.. lines.SelectMany(line => TypeKey().Matches(line).Select(m => m.Groups[1].Value)).Order(StringComparer.Ordinal)];

    [GeneratedRegex("\"\\$type\":\\s*\"([^\"]*)\"")]
    private static partial Regex TypeKey();

    /// <summary>The lines of <paramref name="a"/> that <paramref name="b"/> does not hold as often, counted as bags.</summary>
    private static IEnumerable<string> OnlyIn(string[] a, string[] b)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string line in b)
        {
            counts[line] = counts.GetValueOrDefault(line) + 1;
        }
        foreach (string line in a)
        {
            if (counts.GetValueOrDefault(line) > 0)
            {
                counts[line]--;
            }
            else
            {
                yield return line;
            }
        }
    }

    /// <summary>The longest run of lines, in order, that both files hold.</summary>
    private static int CommonLines(string[] a, string[] b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                current[j] = a[i - 1] == b[j - 1] ? previous[j - 1] + 1 : Math.Max(previous[j], current[j - 1]);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    private static string Report((string Relative, string[] Lines) first, (string Relative, string[] Lines) second, int apart)
    {
        // The base is the plainer one: the name the other's name extends ("SimpleMinion" for "SimpleMinionBlue"), or the
        // shorter name.
        string firstName = Stem(first.Relative);
        string secondName = Stem(second.Relative);
        bool firstIsBase = secondName.StartsWith(firstName, StringComparison.Ordinal)
            || (!firstName.StartsWith(secondName, StringComparison.Ordinal) && firstName.Length <= secondName.Length);
        ((string Relative, string[] Lines) baseFile, (string Relative, string[] Lines) copy) = firstIsBase ? (first, second) : (second, first);
        int line = 1;
        while (line <= copy.Lines.Length && line <= baseFile.Lines.Length && copy.Lines[line - 1] == baseFile.Lines[line - 1])
        {
            line++;
        }
        string basePath = ContentManager.StripSuffix(baseFile.Relative);
        return new ContentIssue(copy.Relative, line, 1, "$",
            $"differs from {baseFile.Relative} in only {apart} of {Math.Max(copy.Lines.Length, baseFile.Lines.Length)} lines: make one of the two the other "
            + $"with overrides, here \"template\": \"{basePath}\" and a \"set\" of what differs (content/README.md, \"Templates built on templates\").").ToString();
    }

    private static string Stem(string relative) => Path.GetFileName(ContentManager.StripSuffix(relative));

    /// <summary>Whether the file's object names a template at its root (it is built on that one already).</summary>
    private static bool NamesABase(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("template", out _);
        }
        catch (JsonException)
        {
            // Its own load reports it.
            return true;
        }
    }
}
