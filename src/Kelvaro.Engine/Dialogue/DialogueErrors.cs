namespace Kelvaro.Engine.Dialogue;

/// <summary>A place in a script: file name, 1-based line and 1-based column.</summary>
public readonly record struct SourceLocation(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";
}

/// <summary>One compile error of a script, with where it is.</summary>
public sealed record DialogueError(SourceLocation Location, string Message)
{
    public override string ToString() => $"{Location}: {Message}";
}

/// <summary>Thrown when script text does not compile; every error names its file, line and column.</summary>
public sealed class DialogueCompileException : Exception
{
    public DialogueCompileException(IReadOnlyList<DialogueError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<DialogueError> Errors { get; }

    private static string Describe(IReadOnlyList<DialogueError> errors)
        => errors.Count == 1
            ? errors[0].ToString()
            : $"{errors.Count} errors in dialogue script:\n" + string.Join('\n', errors);
}
