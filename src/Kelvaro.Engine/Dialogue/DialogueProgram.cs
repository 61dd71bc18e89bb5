using System.Text;

namespace Kelvaro.Engine.Dialogue;

/// <summary>Text with <c>{$variable}</c> holes, filled when the line or command runs.</summary>
internal sealed class TextTemplate
{
    private readonly (string? literal, string? variable)[] _parts;

    public TextTemplate(IReadOnlyList<(string? literal, string? variable)> parts, string source)
    {
        _parts = [.. parts];
        Source = source;
    }

    /// <summary>The text as written (escapes resolved, holes kept as <c>{$name}</c>): what the dialogue table lists.</summary>
    public string Source { get; }

    /// <summary>The text with its holes filled; past <see cref="DialogueRuntime.MaxTextLength"/> it is a run-time error at <paramref name="where"/>.</summary>
    public string Render(IExpressionContext context, SourceLocation where)
    {
        if (_parts.Length == 1 && _parts[0].literal is { } only)
        {
            return only;
        }
        var sb = new StringBuilder();
        foreach ((string? literal, string? variable) in _parts)
        {
            Append(sb, literal ?? context.GetVariable(variable!).AsText, where);
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string text, SourceLocation where)
    {
        if ((long)sb.Length + text.Length > DialogueRuntime.MaxTextLength)
        {
            throw new DialogueRuntimeException(where, $"The text grows past {DialogueRuntime.MaxTextLength} characters.");
        }
        sb.Append(text);
    }

    /// <summary>Fills the <c>{$name}</c> holes of a text from the dialogue table (no escapes there).</summary>
    public static string RenderPlain(string text, IExpressionContext context, SourceLocation where)
    {
        int open = text.IndexOf("{$", StringComparison.Ordinal);
        if (open < 0)
        {
            return text;
        }
        var sb = new StringBuilder();
        int i = 0;
        while (open >= 0)
        {
            int close = text.IndexOf('}', open);
            if (close < 0)
            {
                break;
            }
            string name = text[(open + 2)..close];
            if (name.Length == 0 || !name.All(DialogueCompiler.IsNameChar))
            {
                sb.Append(text, i, close + 1 - i);
            }
            else
            {
                sb.Append(text, i, open - i);
                Append(sb, context.GetVariable(name).AsText, where);
            }
            i = close + 1;
            open = text.IndexOf("{$", i, StringComparison.Ordinal);
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }
}

internal abstract class Statement(SourceLocation where)
{
    public SourceLocation Where { get; } = where;
}

internal sealed class LineStatement(SourceLocation where, string? id, string? speaker, TextTemplate text, Expr? condition) : Statement(where)
{
    public string? Id { get; } = id;

    public string? Speaker { get; } = speaker;

    public TextTemplate Text { get; } = text;

    public Expr? Condition { get; } = condition;
}

internal sealed class CommandStatement(SourceLocation where, TextTemplate text) : Statement(where)
{
    public TextTemplate Text { get; } = text;
}

internal sealed class SetStatement(SourceLocation where, string variable, Expr value) : Statement(where)
{
    public string Variable { get; } = variable;

    public Expr Value { get; } = value;
}

internal sealed class IfStatement(SourceLocation where, List<(Expr condition, List<Statement> body)> branches, List<Statement>? otherwise) : Statement(where)
{
    public List<(Expr condition, List<Statement> body)> Branches { get; } = branches;

    public List<Statement>? Otherwise { get; } = otherwise;
}

internal sealed class OptionItem(SourceLocation where, string? id, TextTemplate text, Expr? condition, List<Statement> body)
{
    public SourceLocation Where { get; } = where;

    public string? Id { get; } = id;

    public TextTemplate Text { get; } = text;

    public Expr? Condition { get; } = condition;

    public List<Statement> Body { get; } = body;
}

internal sealed class OptionsStatement(SourceLocation where, List<OptionItem> options) : Statement(where)
{
    public List<OptionItem> Options { get; } = options;
}

internal sealed class JumpStatement(SourceLocation where, string target) : Statement(where)
{
    public string Target { get; } = target;
}

internal sealed class StopStatement(SourceLocation where) : Statement(where);

/// <summary>One named node of a script.</summary>
public sealed class DialogueNode
{
    internal DialogueNode(string name, SourceLocation where, List<Statement> body)
    {
        Name = name;
        Where = where;
        Body = body;
    }

    public string Name { get; }

    /// <summary>Where the node's header is.</summary>
    public SourceLocation Where { get; }

    internal List<Statement> Body { get; }
}

/// <summary>A command as written (its holes kept as <c>{$name}</c>), the node it is in and where it stands.</summary>
public sealed record DialogueCommandInfo(string Node, string Text, SourceLocation Location);

/// <summary>A line or option text with an id, as the localization checker lists them.</summary>
public sealed record DialogueLineInfo(string Id, string Text, SourceLocation Location);

/// <summary>One compiled script file: its nodes in file order and the ids of its lines and options.</summary>
public sealed class DialogueProgram
{
    internal DialogueProgram(string file, IReadOnlyList<DialogueNode> nodes, IReadOnlyList<DialogueLineInfo> lines, IReadOnlyList<(string target, SourceLocation where)> jumps)
    {
        File = file;
        Nodes = nodes;
        Lines = lines;
        Jumps = jumps;
        Warnings = nodes.Count == 0
            ? [new DialogueError(new SourceLocation(file, 1, 1), "The script holds no node, so nothing of it can run: start one with a header line '== NodeName'.")]
            : [];
    }

    public string File { get; }

    public IReadOnlyList<DialogueNode> Nodes { get; }

    /// <summary>Every line and option that carries an id, in file order.</summary>
    public IReadOnlyList<DialogueLineInfo> Lines { get; }

    /// <summary>Every jump target named in the file, with where it is named.</summary>
    public IReadOnlyList<(string target, SourceLocation where)> Jumps { get; }

    /// <summary>What compiles but is likely a mistake (a script with no node at all); loading it logs each.</summary>
    public IReadOnlyList<DialogueError> Warnings { get; }

    /// <summary>Every command of the script (<c>&lt;&lt;set_speaker Hero&gt;&gt;</c>, in every branch and option), in file order, with the node it is in.</summary>
    public IReadOnlyList<DialogueCommandInfo> Commands()
    {
        var found = new List<DialogueCommandInfo>();
        foreach (DialogueNode node in Nodes)
        {
            var pending = new Stack<Statement>(Enumerable.Reverse(node.Body));
            while (pending.Count > 0)
            {
                switch (pending.Pop())
                {
                    case CommandStatement command:
                        found.Add(new DialogueCommandInfo(node.Name, command.Text.Source, command.Where));
                        break;
                    case IfStatement branches:
                        foreach (Statement s in Enumerable.Reverse(branches.Branches.SelectMany(b => b.body).Concat(branches.Otherwise ?? [])))
                        {
                            pending.Push(s);
                        }
                        break;
                    case OptionsStatement options:
                        foreach (Statement s in Enumerable.Reverse(options.Options.SelectMany(o => o.Body)))
                        {
                            pending.Push(s);
                        }
                        break;
                }
            }
        }
        return found;
    }

    /// <summary>The lines and options whose ids a dialogue table lacks (the localization checker reports them).</summary>
    public IReadOnlyList<DialogueLineInfo> MissingFrom(IReadOnlyDictionary<string, string> table)
        => [.. Lines.Where(l => !table.ContainsKey(l.Id))];

    /// <summary>
    /// The <c>{$name}</c> holes of a line that its translation lacks, or that the translation has and the line does
    /// not: a translated line must fill in the same variables.
    /// </summary>
    public static IReadOnlyList<string> VariableMismatch(string source, string translated)
    {
        HashSet<string> a = Holes(source);
        HashSet<string> b = Holes(translated);
        return [.. a.Except(b).Concat(b.Except(a)).Order(StringComparer.Ordinal)];
    }

    private static HashSet<string> Holes(string text)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        int open = text.IndexOf("{$", StringComparison.Ordinal);
        while (open >= 0)
        {
            int close = text.IndexOf('}', open);
            if (close < 0)
            {
                break;
            }
            string name = text[(open + 2)..close];
            if (name.Length > 0 && name.All(DialogueCompiler.IsNameChar))
            {
                names.Add(name);
            }
            open = text.IndexOf("{$", close, StringComparison.Ordinal);
        }
        return names;
    }

    public DialogueNode? FindNode(string name)
    {
        foreach (DialogueNode n in Nodes)
        {
            if (string.Equals(n.Name, name, StringComparison.Ordinal))
            {
                return n;
            }
        }
        return null;
    }
}
