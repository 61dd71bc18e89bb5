using System.Text;

namespace Kelvaro.Engine.Dialogue;

/// <summary>
/// Reads dialogue tables written as comma-separated records: one record per line, the line id first and its text
/// second (further fields are ignored). Fields may be quoted with double quotes; a quoted field may hold commas, line
/// breaks and doubled quotes (""). A first record whose id is "id" is taken as a heading and skipped.
/// </summary>
public static class StringTable
{
    /// <summary>The records of the text, each as its list of fields.</summary>
    public static List<List<string>> ReadRecords(string text, string fileName = "<table>")
    {
        ArgumentNullException.ThrowIfNull(text);
        var records = new List<List<string>>();
        var record = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        bool fieldWasQuoted = false;
        int line = 1;
        int quoteLine = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        field.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }
                    field.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"' when field.Length == 0 && !fieldWasQuoted:
                    quoted = true;
                    fieldWasQuoted = true;
                    quoteLine = line;
                    break;
                case ',':
                    record.Add(field.ToString());
                    field.Clear();
                    fieldWasQuoted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRecord();
                    line++;
                    break;
                default:
                    field.Append(c);
                    break;
            }
        }
        if (quoted)
        {
            throw new DialogueCompileException([new DialogueError(new SourceLocation(fileName, quoteLine, 1), "A quoted field is not closed.")]);
        }
        EndRecord();
        return records;

        void EndRecord()
        {
            record.Add(field.ToString());
            field.Clear();
            fieldWasQuoted = false;
            if (record.Count > 1 || record[0].Length > 0)
            {
                records.Add(record);
            }
            record = [];
        }
    }

    /// <summary>The table of line id to text; a record with fewer than two fields or an empty id is skipped.</summary>
    public static Dictionary<string, string> Parse(string text, string fileName = "<table>")
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        List<List<string>> records = ReadRecords(text, fileName);
        for (int i = 0; i < records.Count; i++)
        {
            List<string> r = records[i];
            string id = r[0].Trim();
            if (i == 0 && string.Equals(id, "id", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            if (r.Count < 2 || id.Length == 0)
            {
                continue;
            }
            table[id] = r[1];
        }
        return table;
    }
}
