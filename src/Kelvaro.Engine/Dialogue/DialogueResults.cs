namespace Kelvaro.Engine.Dialogue;

/// <summary>What a running dialogue hands to the game; the game handles it, then asks for the next one.</summary>
public abstract class DialogueResult
{
    private protected DialogueResult(string node, SourceLocation where)
    {
        Node = node;
        Where = where;
    }

    /// <summary>The node that produced it.</summary>
    public string Node { get; }

    /// <summary>Where in the script it comes from.</summary>
    public SourceLocation Where { get; }
}

/// <summary>A line to show. <see cref="Text"/> is the dialogue table's text for <see cref="Id"/> when the table has it, else the script's own.</summary>
public sealed class DialogueLine : DialogueResult
{
    internal DialogueLine(string node, SourceLocation where, string? id, string? speaker, string text)
        : base(node, where)
    {
        Id = id;
        Speaker = speaker;
        Text = text;
    }

    public string? Id { get; }

    /// <summary>The speaker named before a ':' at the start of the line, or null.</summary>
    public string? Speaker { get; }

    public string Text { get; }

    public override string ToString() => Speaker is null ? Text : $"{Speaker}: {Text}";
}

/// <summary>One choice of an option set; <see cref="Index"/> is what the game passes back.</summary>
public sealed record DialogueOption(int Index, string? Id, string Text);

/// <summary>A set of options; the game calls <see cref="Choose"/> (or <see cref="DialogueRuntime.SelectOption"/>) before it goes on.</summary>
public sealed class DialogueOptionSet : DialogueResult
{
    private readonly DialogueRuntime _dialogue;
    private readonly long _run;

    internal DialogueOptionSet(DialogueRuntime dialogue, long run, string node, SourceLocation where, IReadOnlyList<DialogueOption> options)
        : base(node, where)
    {
        _dialogue = dialogue;
        _run = run;
        Options = options;
    }

    /// <summary>The options whose conditions hold, in script order, indexed from 0.</summary>
    public IReadOnlyList<DialogueOption> Options { get; }

    /// <summary>Picks an option by index; false (and logged) when the index is out of range or the set is no longer waiting.</summary>
    public bool Choose(int index) => _dialogue.Choose(this, _run, index);

    public override string ToString() => "[" + string.Join(" | ", Options.Select(o => o.Text)) + "]";
}

/// <summary>A command for the game: the words inside <c>&lt;&lt; &gt;&gt;</c>, variables filled in.</summary>
public sealed class DialogueCommand : DialogueResult
{
    internal DialogueCommand(string node, SourceLocation where, string text)
        : base(node, where)
    {
        Text = text;
        string[] words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        Name = words.Length > 0 ? words[0] : string.Empty;
        Arguments = words.Length > 1 ? words[1..] : [];
    }

    /// <summary>The whole command text.</summary>
    public string Text { get; }

    /// <summary>The first word.</summary>
    public string Name { get; }

    /// <summary>The words after the first, split on runs of white space.</summary>
    public IReadOnlyList<string> Arguments { get; }

    public override string ToString() => "<<" + Text + ">>";
}

/// <summary>A node has finished; <see cref="NextNode"/> is the node jumped to, or null when the dialogue ends.</summary>
public sealed class DialogueNodeComplete : DialogueResult
{
    internal DialogueNodeComplete(string node, SourceLocation where, string? nextNode)
        : base(node, where)
    {
        NextNode = nextNode;
    }

    public string? NextNode { get; }

    public override string ToString() => $"(end of {Node}{(NextNode is null ? string.Empty : " -> " + NextNode)})";
}

/// <summary>The dialogue is over. <see cref="Error"/> is set when it ended on a script error.</summary>
public sealed class DialogueComplete : DialogueResult
{
    internal DialogueComplete(string node, SourceLocation where, string? error)
        : base(node, where)
    {
        Error = error;
    }

    public string? Error { get; }

    public override string ToString() => Error is null ? "(end)" : $"(end: {Error})";
}
