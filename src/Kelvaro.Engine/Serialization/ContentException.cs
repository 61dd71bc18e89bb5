namespace Kelvaro.Engine.Serialization;

/// <summary>One problem found in a content or player file: where it is and what is wrong.</summary>
public sealed record ContentIssue(string File, int Line, int Column, string JsonPath, string Message)
{
    public override string ToString() => Line > 0
        ? $"{File}({Line},{Column}): {JsonPath}: {Message}"
        : $"{File}: {JsonPath}: {Message}";
}

/// <summary>
/// A content file that does not load: a syntax error, an unknown key, a wrong type or a reference that does not
/// resolve. The message names the file, the line and the JSON path, so a designer can go straight to the spot.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentIssue issue, Exception? inner = null)
        : base(issue.ToString(), inner)
    {
        Issue = issue;
    }

    public ContentException(string file, int line, int column, string jsonPath, string message, Exception? inner = null)
        : this(new ContentIssue(file, line, column, jsonPath, message), inner)
    {
    }

    public ContentIssue Issue { get; }

    public string File => Issue.File;

    public int Line => Issue.Line;

    public int Column => Issue.Column;

    public string JsonPath => Issue.JsonPath;

    /// <summary>The problem alone, without the place.</summary>
    public string Problem => Issue.Message;
}
