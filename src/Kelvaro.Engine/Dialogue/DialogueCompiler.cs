/*
 * Compiles in two stages. Read splits the text into lines, strips comments and classifies the rest
 * into LogicalLine records that already hold parsed texts, conditions and statements. Run then
 * groups these into nodes, while ParseBody, ParseIf and ParseOptions call one another to build
 * nested blocks from indentation and if markers. Both stages add to one error list; the block
 * parsers share the cursor _pos and leave it on the first line they did not use. Jump targets are
 * checked once the nodes are known, and a single error is enough for the program to be withheld.
 */
using System.Text;

namespace Kelvaro.Engine.Dialogue;

/// <summary>
/// Compiles the text of a dialogue script into a <see cref="DialogueProgram"/>. The language is described in
/// SCRIPT-LANGUAGE.md beside this file. Errors are collected (as many as can be found in one pass) and thrown
/// together, each with its file, line and column.
/// </summary>
public static class DialogueCompiler
{
    /// <summary>The width an indenting tab counts as.</summary>
    public const int TabWidth = 4;

    /// <summary>How deep <c>&lt;&lt;if&gt;&gt;</c> blocks and option bodies may nest in one another.</summary>
    public const int MaxBlockDepth = 64;

    /// <summary>How deep brackets, calls, <c>not</c> and signs may nest in one expression.</summary>
    public const int MaxExpressionDepth = 64;

    /// <summary>The most words, values and signs one expression may hold.</summary>
    public const int MaxExpressionTokens = 1024;

    /// <summary>Characters of variable names, node names and line ids besides letters and digits.</summary>
    public static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>
    /// Node names may hold '.' and '-' as well, which variable names may not.
    /// </summary>
    internal static bool IsNodeNameChar(char c) => IsNameChar(c) || c == '.' || c == '-';

    /// <summary>
    /// Line ids take ':' on top of the node name characters.
    /// </summary>
    internal static bool IsIdChar(char c) => IsNodeNameChar(c) || c == ':';

    /// <summary>Compiles one file; throws <see cref="DialogueCompileException"/> listing every error found.</summary>
    public static DialogueProgram Compile(string fileName, string text)
    {
        DialogueProgram? program = TryCompile(fileName, text, out IReadOnlyList<DialogueError> errors);
        if (program is null)
        {
            throw new DialogueCompileException(errors);
        }
        return program;
    }

    /// <summary>Compiles one file; null with the errors when it does not compile.</summary>
    public static DialogueProgram? TryCompile(string fileName, string text, out IReadOnlyList<DialogueError> errors)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(text);
        var compilation = new Compilation(fileName);
        DialogueProgram program = compilation.Run(text);
        errors = compilation.Errors;
        // The program is built even when there are errors, with parts left out, so it must not be
        // handed on in that case.
        return errors.Count == 0 ? program : null;
    }

    /// <summary>
    /// Says how the block parsers treat a line. Simple covers set, jump, stop and custom commands,
    /// which are complete on one line; ElseIf, Else and EndIf have meaning only to ParseIf.
    /// </summary>
    private enum LineKind
    {
        Header,
        Text,
        Option,
        If,
        ElseIf,
        Else,
        EndIf,
        Simple,
    }

    /// <summary>
    /// The kind decides which properties are set, and the parsers rely on it without null checks:
    /// Name for a header, Statement for Text and Simple, Condition for If and ElseIf, Text for an
    /// option. An option's Id and Condition may be null. A text line keeps its id and condition
    /// inside its statement.
    /// </summary>
    private sealed record LogicalLine(LineKind Kind, int Indent, SourceLocation Where)
    {
        public string? Name { get; init; }

        public Statement? Statement { get; init; }

        public Expr? Condition { get; init; }

        public string? Id { get; init; }

        public TextTemplate? Text { get; init; }
    }

    /// <summary>
    /// Holds the state of compiling one file; TryCompile makes a new one for each call.
    /// </summary>
    private sealed class Compilation(string file)
    {
        private readonly List<DialogueError> _errors = [];
        private readonly List<DialogueLineInfo> _lineIds = [];
        /// <summary>
        /// Covers the whole file, so the same id in two different nodes is a duplicate too.
        /// </summary>
        private readonly Dictionary<string, SourceLocation> _idsSeen = new(StringComparer.Ordinal);
        private readonly List<(string target, SourceLocation where)> _jumps = [];
        private List<LogicalLine> _lines = [];
        /// <summary>
        /// Index into _lines of the next line to parse.
        /// </summary>
        private int _pos;
        /// <summary>
        /// Number of blocks open around the cursor in the current node. An if counts as one with
        /// its branches, and so does a run of options.
        /// </summary>
        private int _depth;
        /// <summary>
        /// Once set, the block parsers unwind without reading further lines; Run clears it for the
        /// next node.
        /// </summary>
        private bool _tooDeep;

        public IReadOnlyList<DialogueError> Errors => _errors;

        public DialogueProgram Run(string text)
        {
            // Lines with syntax errors are already reported and missing from this list, so the
            // block stage works on what could be read.
            _lines = Read(text);
            var nodes = new List<DialogueNode>();
            var names = new Dictionary<string, SourceLocation>(StringComparer.Ordinal);
            _pos = 0;
            while (_pos < _lines.Count)
            {
                LogicalLine line = _lines[_pos];
                if (line.Kind != LineKind.Header)
                {
                    // Reported once for the whole stretch up to the next header, not for each
                    // stray line.
                    Error(line.Where, "Text outside a node: start a node with a header line '== NodeName'.");
                    while (_pos < _lines.Count && _lines[_pos].Kind != LineKind.Header)
                    {
                        _pos++;
                    }
                    continue;
                }
                _pos++;
                _depth = 0;
                _tooDeep = false;
                // Indents start at 0, so with -1 no line is too shallow and the body runs to the
                // next header.
                List<Statement> body = ParseBody(-1, insideIf: false);
                // Checked after the body is parsed, so the cursor has moved past the duplicate
                // node and errors inside it are reported as well. The first definition keeps the
                // name.
                if (names.TryGetValue(line.Name!, out SourceLocation first))
                {
                    Error(line.Where, $"The node '{line.Name}' is already defined at {first}.");
                }
                else
                {
                    names.Add(line.Name!, line.Where);
                    nodes.Add(new DialogueNode(line.Name!, line.Where, body));
                }
            }
            // Waits until the names are complete, because a jump may lead to a node further down
            // the file.
            foreach ((string target, SourceLocation where) in _jumps)
            {
                if (!names.ContainsKey(target))
                {
                    Error(where, $"Jump to unknown node '{target}'.");
                }
            }
            // Errors arrive stage by stage: line syntax first, then blocks, then jumps. Sorting
            // puts them in reading order.
            _errors.Sort((a, b) => a.Location.Line != b.Location.Line
                ? a.Location.Line.CompareTo(b.Location.Line)
                : a.Location.Column.CompareTo(b.Location.Column));
            return new DialogueProgram(file, nodes, _lineIds, _jumps);
        }

        private void Error(SourceLocation where, string message) => _errors.Add(new DialogueError(where, message));

        private SourceLocation At(int line, int column) => new(file, line, column);

        // ---- blocks --------------------------------------------------------------------------------------------

        private List<Statement> ParseBody(int parentIndent, bool insideIf)
        {
            // Collects statements until a header, a line indented no deeper than parentIndent or,
            // inside an if, one of its markers. That line stays under the cursor for the caller to
            // handle.
            var body = new List<Statement>();
            while (_pos < _lines.Count && !_tooDeep)
            {
                LogicalLine line = _lines[_pos];
                // For an option at indent 0 the body is what stands at indent 1 or more; the next
                // option at indent 0 ends it.
                if (line.Kind == LineKind.Header || line.Indent <= parentIndent)
                {
                    return body;
                }
                switch (line.Kind)
                {
                    case LineKind.Text:
                    case LineKind.Simple:
                        body.Add(line.Statement!);
                        _pos++;
                        break;
                    case LineKind.If:
                        if (Deeper(line))
                        {
                            // Passes on the indent of the surrounding block, not of the if, so
                            // lines inside an if need not be indented further than the if itself.
                            body.Add(ParseIf(line, parentIndent));
                            // Undoes the increment made by Deeper. When Deeper returns false it
                            // has already undone it, so the count stays balanced either way.
                            _depth--;
                        }
                        break;
                    case LineKind.Option:
                        if (Deeper(line))
                        {
                            body.Add(ParseOptions(line.Indent));
                            _depth--;
                        }
                        break;
                    default:
                        // The marker is left unread for ParseIf. Option bodies are parsed with
                        // insideIf false, so an endif within an option cannot close an if that was
                        // opened outside it.
                        if (insideIf)
                        {
                            return body;
                        }
                        Error(line.Where, $"<<{KindWord(line.Kind)}>> without an <<if>> before it.");
                        // Stepping over the stray marker is needed for the loop to move on.
                        _pos++;
                        break;
                }
            }
            return body;
        }

        /// <summary>
        /// Enters one more block; past the limit, reports it once and drops the rest of the node (its blocks cannot be
        /// told apart any more, so no further error of that node would help).
        /// </summary>
        private bool Deeper(LogicalLine line)
        {
            // The 64th nested block is still accepted; the 65th is refused.
            if (++_depth <= MaxBlockDepth)
            {
                return true;
            }
            _depth--;
            Error(line.Where, $"Blocks nest deeper than {MaxBlockDepth} levels (<<if>> blocks and options inside one another).");
            _tooDeep = true;
            // Leaves the cursor on the next header, where Run carries on with a fresh node.
            while (_pos < _lines.Count && _lines[_pos].Kind != LineKind.Header)
            {
                _pos++;
            }
            return false;
        }

        private static string KindWord(LineKind kind) => kind switch
        {
            LineKind.ElseIf => "elseif",
            LineKind.Else => "else",
            _ => "endif",
        };

        /// <summary>
        /// Reads from the if to its endif. ParseBody returns at a marker, and the marker decides
        /// whether another branch follows or the statement is complete.
        /// </summary>
        private IfStatement ParseIf(LogicalLine ifLine, int parentIndent)
        {
            _pos++;
            var branches = new List<(Expr, List<Statement>)> { (ifLine.Condition!, ParseBody(parentIndent, insideIf: true)) };
            List<Statement>? otherwise = null;
            while (!_tooDeep)
            {
                LogicalLine? next = _pos < _lines.Count ? _lines[_pos] : null;
                // The body ended at something other than a marker: the end of the file, a header
                // or a shallower line. The cursor stays there, so the enclosing block can continue
                // with that line.
                if (next is null || next.Kind == LineKind.Header || next.Indent <= parentIndent
                    || next.Kind is not (LineKind.ElseIf or LineKind.Else or LineKind.EndIf))
                {
                    Error(ifLine.Where, "This <<if>> has no <<endif>> (at the same level: in an option, before the next option).");
                    return new IfStatement(ifLine.Where, branches, otherwise);
                }
                _pos++;
                switch (next.Kind)
                {
                    case LineKind.ElseIf:
                        if (otherwise is not null)
                        {
                            Error(next.Where, "<<elseif>> after <<else>>.");
                        }
                        // Also parsed after a misplaced elseif, so the lines below it are consumed
                        // and the endif still matches this if.
                        branches.Add((next.Condition!, ParseBody(parentIndent, insideIf: true)));
                        break;
                    case LineKind.Else:
                        if (otherwise is not null)
                        {
                            Error(next.Where, "A second <<else>> for one <<if>>.");
                        }
                        otherwise = ParseBody(parentIndent, insideIf: true);
                        break;
                    default:
                        // This is the endif, and the cursor has already moved past it.
                        return new IfStatement(ifLine.Where, branches, otherwise);
                }
            }
            // Reached when a nested block went past the depth limit. Deeper has reported that, so
            // no missing endif is added on top.
            return new IfStatement(ifLine.Where, branches, otherwise);
        }

        /// <summary>
        /// Gathers neighbouring options of exactly the same indent into one choice. A deeper option
        /// belongs to the body of the one above it; a text line at the options' own indent ends the
        /// group, and options after it form a new one.
        /// </summary>
        private OptionsStatement ParseOptions(int indent)
        {
            var items = new List<OptionItem>();
            SourceLocation where = _lines[_pos].Where;
            while (_pos < _lines.Count && _lines[_pos].Kind == LineKind.Option && _lines[_pos].Indent == indent)
            {
                LogicalLine o = _lines[_pos];
                _pos++;
                List<Statement> body = ParseBody(indent, insideIf: false);
                items.Add(new OptionItem(o.Where, o.Id, o.Text!, o.Condition, body));
            }
            return new OptionsStatement(where, items);
        }

        // ---- lines ---------------------------------------------------------------------------------------------

        private List<LogicalLine> Read(string text)
        {
            var result = new List<LogicalLine>();
            // The pair is replaced before the lone carriage return; the other way round one
            // Windows line end would count as two lines and shift the line numbers.
            string[] physical = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
            for (int n = 0; n < physical.Length; n++)
            {
                int lineNo = n + 1;
                string raw = StripComment(physical[n]);
                int indent = 0;
                int start = 0;
                while (start < raw.Length && (raw[start] == ' ' || raw[start] == '\t'))
                {
                    // The indent is a width while start counts characters. A tab adds 4 wherever
                    // it stands: a tab and two spaces give indent 6, and the content begins in
                    // column 4.
                    indent += raw[start] == '\t' ? TabWidth : 1;
                    start++;
                }
                string content = raw[start..].TrimEnd();
                if (content.Length == 0)
                {
                    // Blank and comment lines vanish here, so they do not end a block, whatever
                    // their indent.
                    continue;
                }
                int column = start + 1;
                // A byte order mark at the start of the file would hide the '==' of a first
                // header. The column still counts it.
                if (lineNo == 1 && content[0] == '\uFEFF')
                {
                    content = content[1..];
                    column++;
                }
                try
                {
                    result.Add(Classify(content, indent, lineNo, column));
                }
                catch (ScriptSyntaxException e)
                {
                    // A syntax error costs its own line; reading goes on so that later errors are
                    // found in the same run.
                    Error(e.Location, e.Message);
                }
            }
            return result;
        }

        /// <summary>Cuts a <c>//</c> comment: at the start or after white space, outside double quotes in commands.</summary>
        private static string StripComment(string line)
        {
            bool inCommand = false;
            bool inQuotes = false;
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                // In text a backslash takes the next character out of play, so an escaped '<' does
                // not open a command. Inside a command it has this effect only between quotes.
                if (c == '\\' && !inCommand)
                {
                    i++;
                    continue;
                }
                if (inCommand && inQuotes)
                {
                    if (c == '\\')
                    {
                        i++;
                    }
                    else if (c == '"')
                    {
                        inQuotes = false;
                    }
                    continue;
                }
                if (inCommand && c == '"')
                {
                    inQuotes = true;
                    continue;
                }
                if (c == '<' && i + 1 < line.Length && line[i + 1] == '<')
                {
                    inCommand = true;
                    i++;
                    continue;
                }
                if (inCommand && c == '>' && i + 1 < line.Length && line[i + 1] == '>')
                {
                    inCommand = false;
                    i++;
                    continue;
                }
                // The white space rule keeps double slashes inside a word: 'a//b' stays whole,
                // while 'a //b' is cut before the slashes.
                if (c == '/' && i + 1 < line.Length && line[i + 1] == '/' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                {
                    return line[..i];
                }
            }
            return line;
        }

        /// <summary>
        /// Decides the kind by how the content starts: '==' for a header, '-&gt;' for an option,
        /// '&lt;&lt;' for a command, otherwise spoken text. The column is carried along so that
        /// errors point into the original line.
        /// </summary>
        private LogicalLine Classify(string content, int indent, int lineNo, int column)
        {
            SourceLocation where = At(lineNo, column);
            if (content.StartsWith("==", StringComparison.Ordinal))
            {
                // Equals signs are trimmed at both ends, so '== Start ==' names the node Start.
                string name = content.Trim('=').Trim();
                int nameColumn = column + content.IndexOf(name.Length > 0 ? name[0] : '=', 2);
                if (name.Length == 0)
                {
                    throw new ScriptSyntaxException(where, "A node header needs a name: '== NodeName'.");
                }
                CheckNodeName(name, At(lineNo, nameColumn));
                return new LogicalLine(LineKind.Header, indent, where) { Name = name };
            }
            if (content.StartsWith("->", StringComparison.Ordinal))
            {
                int offset = 2;
                while (offset < content.Length && char.IsWhiteSpace(content[offset]))
                {
                    offset++;
                }
                (string? _, TextTemplate textTemplate, string? id, Expr? condition) = ParseText(content[offset..], lineNo, column + offset, allowSpeaker: false);
                RecordId(id, textTemplate, where);
                return new LogicalLine(LineKind.Option, indent, where) { Id = id, Text = textTemplate, Condition = condition };
            }
            if (content.StartsWith("<<", StringComparison.Ordinal))
            {
                // Skips quoted text, so a '>>' inside a string does not end the command.
                int close = FindClose(content, 2);
                if (close < 0)
                {
                    // An unclosed string inside hides the '>>'; let the expression reader name the string.
                    close = content.IndexOf(">>", 2, StringComparison.Ordinal);
                }
                if (close < 0)
                {
                    throw new ScriptSyntaxException(where, "A command is not closed with '>>'.");
                }
                // Trailing white space and comments are gone by now, so what remains after the
                // close is real content.
                if (close + 2 < content.Length)
                {
                    throw new ScriptSyntaxException(At(lineNo, column + close + 2), "Only a comment may follow a command on its line.");
                }
                return ClassifyCommand(content[2..close], indent, lineNo, column + 2, where);
            }
            (string? speaker, TextTemplate text, string? lineId, Expr? cond) = ParseText(content, lineNo, column, allowSpeaker: true);
            RecordId(lineId, text, where);
            return new LogicalLine(LineKind.Text, indent, where)
            {
                Statement = new LineStatement(where, lineId, speaker, text, cond),
            };
        }

        /// <summary>
        /// Notes a line's id together with its text for the program's list of lines; lines without
        /// an id are not listed. A duplicate is reported without throwing, so its line stays in the
        /// block structure.
        /// </summary>
        private void RecordId(string? id, TextTemplate text, SourceLocation where)
        {
            if (id is null)
            {
                return;
            }
            if (_idsSeen.TryGetValue(id, out SourceLocation first))
            {
                Error(where, $"The line id '{id}' is already used at {first}.");
                return;
            }
            _idsSeen.Add(id, where);
            _lineIds.Add(new DialogueLineInfo(id, text.Source, where));
        }

        /// <summary>
        /// Returns the index of the closing '&gt;&gt;', or -1. A quoted part is passed over, and
        /// within it a backslash hides the next character, so an escaped quote does not end the
        /// string.
        /// </summary>
        private static int FindClose(string s, int from)
        {
            bool inQuotes = false;
            for (int i = from; i < s.Length - 1; i++)
            {
                char c = s[i];
                if (inQuotes)
                {
                    if (c == '\\')
                    {
                        i++;
                    }
                    else if (c == '"')
                    {
                        inQuotes = false;
                    }
                }
                else if (c == '"')
                {
                    inQuotes = true;
                }
                else if (c == '>' && s[i + 1] == '>')
                {
                    return i;
                }
            }
            return -1;
        }

        private void CheckNodeName(string name, SourceLocation where)
        {
            for (int i = 0; i < name.Length; i++)
            {
                if (!IsNodeNameChar(name[i]))
                {
                    // The column points to the offending character: for 'My Node' starting in
                    // column 4, the space at index 2 is reported in column 6.
                    throw new ScriptSyntaxException(where with { Column = where.Column + i }, $"'{name[i]}' cannot be part of a node name (letters, digits, '_', '.', '-').");
                }
            }
        }

        /// <summary>
        /// Splits the command into its first word and the rest and works out the column of the
        /// rest. For ' set $a = 1' with innerColumn 3, the rest begins at index 5 and so in column
        /// 8.
        /// </summary>
        private LogicalLine ClassifyCommand(string inner, int indent, int lineNo, int innerColumn, SourceLocation where)
        {
            int lead = 0;
            while (lead < inner.Length && char.IsWhiteSpace(inner[lead]))
            {
                lead++;
            }
            int wordEnd = lead;
            while (wordEnd < inner.Length && !char.IsWhiteSpace(inner[wordEnd]))
            {
                wordEnd++;
            }
            // The word ends at white space alone; other characters that follow directly belong to
            // it.
            string word = inner[lead..wordEnd];
            int restStart = wordEnd;
            while (restStart < inner.Length && char.IsWhiteSpace(inner[restStart]))
            {
                restStart++;
            }
            string rest = inner[restStart..].TrimEnd();
            int restColumn = innerColumn + restStart;
            switch (word)
            {
                case "":
                    throw new ScriptSyntaxException(where, "An empty command '<<>>'.");
                case "if":
                case "elseif":
                    if (rest.Length == 0)
                    {
                        throw new ScriptSyntaxException(At(lineNo, restColumn), $"<<{word}>> needs a condition.");
                    }
                    {
                        Expr condition;
                        try
                        {
                            condition = ExpressionParser.Parse(rest, file, lineNo, restColumn);
                        }
                        catch (ScriptSyntaxException e)
                        {
                            // Keep the block's shape so its <<endif>> is not reported as a second error.
                            Error(e.Location, e.Message);
                            condition = new ConstantExpr(where, false);
                        }
                        return new LogicalLine(word == "if" ? LineKind.If : LineKind.ElseIf, indent, where) { Condition = condition };
                    }
                case "else":
                case "endif":
                    if (rest.Length > 0)
                    {
                        throw new ScriptSyntaxException(At(lineNo, restColumn), $"<<{word}>> takes nothing after it.");
                    }
                    return new LogicalLine(word == "else" ? LineKind.Else : LineKind.EndIf, indent, where);
                case "set":
                    return new LogicalLine(LineKind.Simple, indent, where) { Statement = ParseSet(rest, lineNo, restColumn, where) };
                case "jump":
                    {
                        if (rest.Length == 0 || rest.Any(char.IsWhiteSpace))
                        {
                            throw new ScriptSyntaxException(At(lineNo, restColumn), "<<jump>> takes one node name.");
                        }
                        CheckNodeName(rest, At(lineNo, restColumn));
                        // Whether the node exists is left to Run, since it may be defined further
                        // down.
                        _jumps.Add((rest, At(lineNo, restColumn)));
                        return new LogicalLine(LineKind.Simple, indent, where) { Statement = new JumpStatement(where, rest) };
                    }
                case "stop":
                    if (rest.Length > 0)
                    {
                        throw new ScriptSyntaxException(At(lineNo, restColumn), "<<stop>> takes nothing after it.");
                    }
                    return new LogicalLine(LineKind.Simple, indent, where) { Statement = new StopStatement(where) };
                default:
                    {
                        // An unknown word makes this a custom command. Its whole text becomes a
                        // template: variables in braces are recognised, but backslashes stay in
                        // it. Trimming removes the same leading white space that lead counts, so
                        // the columns still fit.
                        string commandText = inner.Trim();
                        TextTemplate template = ParseTemplate(commandText, lineNo, innerColumn + lead, escapes: false);
                        return new LogicalLine(LineKind.Simple, indent, where) { Statement = new CommandStatement(where, template) };
                    }
            }
        }

        /// <summary>
        /// Accepts '$name = value' and '$name to value'; the value may be a whole expression.
        /// </summary>
        private SetStatement ParseSet(string rest, int lineNo, int column, SourceLocation where)
        {
            if (rest.Length == 0 || rest[0] != '$')
            {
                throw new ScriptSyntaxException(At(lineNo, column), "<<set>> needs a variable: <<set $name = value>>.");
            }
            int i = 1;
            while (i < rest.Length && IsNameChar(rest[i]))
            {
                i++;
            }
            string name = rest[1..i];
            if (name.Length == 0)
            {
                throw new ScriptSyntaxException(At(lineNo, column), "A variable name must follow '$'.");
            }
            while (i < rest.Length && char.IsWhiteSpace(rest[i]))
            {
                i++;
            }
            int valueStart;
            // A double equals sign is refused here, so a comparison is not read as an assignment.
            // No space is needed around '=': in '$gold=5' the value starts at index 6.
            if (i < rest.Length && rest[i] == '=' && (i + 1 >= rest.Length || rest[i + 1] != '='))
            {
                valueStart = i + 1;
            }
            else if (rest.AsSpan(i).StartsWith("to") && (i + 2 >= rest.Length || char.IsWhiteSpace(rest[i + 2])))
            {
                // The word 'to' must be followed by white space or the end, so '$a total' is not
                // taken as a set.
                valueStart = i + 2;
            }
            else
            {
                throw new ScriptSyntaxException(At(lineNo, column + i), "Expected '=' or 'to' after the variable of a set.");
            }
            while (valueStart < rest.Length && char.IsWhiteSpace(rest[valueStart]))
            {
                valueStart++;
            }
            Expr value = ExpressionParser.Parse(rest[valueStart..], file, lineNo, column + valueStart);
            return new SetStatement(where, name, value);
        }

        /// <summary>
        /// Peels the extras off a line or option from the end: first the condition, then the id,
        /// then the speaker at the front; what remains is the text. A line with speaker Mira, text
        /// Hello, id #m1 and a closing if is taken apart in that order, since the id is the last
        /// word only once the condition is gone.
        /// </summary>
        private (string? speaker, TextTemplate text, string? id, Expr? condition) ParseText(string content, int lineNo, int column, bool allowSpeaker)
        {
            Expr? condition = null;
            int open = FindUnescaped(content, "<<");
            if (open >= 0)
            {
                int close = FindClose(content, open + 2);
                string inner = close < 0 ? string.Empty : content[(open + 2)..close];
                string trimmed = inner.TrimStart();
                // A command inside a line must be closed, stand at the very end and be an if with
                // white space after the word.
                if (close < 0 || close + 2 < content.Length || !(trimmed.StartsWith("if ", StringComparison.Ordinal) || trimmed.StartsWith("if\t", StringComparison.Ordinal)))
                {
                    throw new ScriptSyntaxException(At(lineNo, column + open),
                        "A command goes on its own line; a line or option may only end with <<if condition>>.");
                }
                // Skips the two opening signs, the white space before the word and the two letters
                // of 'if', so errors in the expression get their true column.
                int exprStart = open + 2 + (inner.Length - trimmed.Length) + 2;
                string expression = content[exprStart..close];
                condition = ExpressionParser.Parse(expression, file, lineNo, column + exprStart);
                content = content[..open].TrimEnd();
            }

            string? id = null;
            int lastSpace = content.LastIndexOfAny([' ', '\t']);
            int tagStart = lastSpace + 1;
            // Only the last word can be an id, so '#5 is mine' keeps its sign as text. An escaped
            // '\#' starts with the backslash and is not matched.
            if (tagStart < content.Length && content[tagStart] == '#' && (tagStart == 0 || content[tagStart - 1] != '\\'))
            {
                string tag = content[(tagStart + 1)..];
                if (tag.Length == 0)
                {
                    throw new ScriptSyntaxException(At(lineNo, column + tagStart), "A line id must follow '#'.");
                }
                for (int i = 0; i < tag.Length; i++)
                {
                    if (!IsIdChar(tag[i]))
                    {
                        throw new ScriptSyntaxException(At(lineNo, column + tagStart + 1 + i),
                            $"'{tag[i]}' cannot be part of a line id (letters, digits, '_', '.', '-', ':'); write '\\#' for a '#' in the text.");
                    }
                }
                id = tag;
                content = content[..tagStart].TrimEnd();
                // With the id removed, the word before it is now last; if that is an id too, as in
                // 'Hi #a #b', the line is refused.
                int before = content.LastIndexOfAny([' ', '\t']) + 1;
                if (before < content.Length && content[before] == '#' && (before == 0 || content[before - 1] != '\\'))
                {
                    throw new ScriptSyntaxException(At(lineNo, column + before), "A line has one id; write '\\#' for a '#' in the text.");
                }
            }

            string? speaker = null;
            int textStart = 0;
            if (allowSpeaker)
            {
                int colon = 0;
                while (colon < content.Length && (IsNameChar(content[colon]) || content[colon] == '-'))
                {
                    colon++;
                }
                // The colon needs white space or the end after it, so '10:30' is plain text while
                // 'Mira: Hi' has a speaker. Writing 'Note\: this' avoids a speaker, because the
                // backslash is not a name character.
                if (colon > 0 && colon < content.Length && content[colon] == ':' && (colon + 1 == content.Length || char.IsWhiteSpace(content[colon + 1])))
                {
                    speaker = content[..colon];
                    textStart = colon + 1;
                    while (textStart < content.Length && char.IsWhiteSpace(content[textStart]))
                    {
                        textStart++;
                    }
                }
            }
            string body = content[textStart..];
            if (body.Length == 0)
            {
                throw new ScriptSyntaxException(At(lineNo, column + textStart), speaker is null ? "A line needs text." : $"The line of {speaker} needs text after the ':'.");
            }
            return (speaker, ParseTemplate(body, lineNo, column + textStart, escapes: true), id, condition);
        }

        /// <summary>
        /// Finds the first place where the text stands without a backslash before it, or -1; the
        /// character after a backslash is skipped.
        /// </summary>
        private static int FindUnescaped(string s, string what)
        {
            for (int i = 0; i <= s.Length - what.Length; i++)
            {
                if (s[i] == '\\')
                {
                    i++;
                    continue;
                }
                if (string.CompareOrdinal(s, i, what, 0, what.Length) == 0)
                {
                    return i;
                }
            }
            return -1;
        }

        /// <summary>
        /// Splits text into parts that hold either a literal or a variable name, the other half
        /// being null. 'Hi {$name}!' gives the literal 'Hi ', the variable name and the literal
        /// '!'. The source is the same text put together again without its escaping backslashes.
        /// </summary>
        private TextTemplate ParseTemplate(string text, int lineNo, int column, bool escapes)
        {
            var parts = new List<(string?, string?)>();
            var literal = new StringBuilder();
            var source = new StringBuilder();
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (escapes && c == '\\')
                {
                    // The escaped character is consumed here, so an escaped '{' cannot start a
                    // variable. A backslash at the very end stands for itself.
                    char next = i + 1 < text.Length ? text[++i] : '\\';
                    literal.Append(next);
                    source.Append(next);
                    continue;
                }
                if (c == '{' && i + 1 < text.Length && text[i + 1] == '$')
                {
                    int close = text.IndexOf('}', i);
                    string name = close < 0 ? string.Empty : text[(i + 2)..close];
                    if (close < 0 || name.Length == 0 || !name.All(IsNameChar))
                    {
                        throw new ScriptSyntaxException(At(lineNo, column + i), "A variable in text is written {$name}.");
                    }
                    // The literal so far is closed before the variable, which keeps the parts in
                    // reading order and avoids empty ones.
                    if (literal.Length > 0)
                    {
                        parts.Add((literal.ToString(), null));
                        literal.Clear();
                    }
                    parts.Add((null, name));
                    source.Append("{$").Append(name).Append('}');
                    // Moves to the closing brace; the loop's own step then goes past it.
                    i = close;
                    continue;
                }
                literal.Append(c);
                source.Append(c);
            }
            // Text without content still gets one empty literal, so a template has at least one
            // part.
            if (literal.Length > 0 || parts.Count == 0)
            {
                parts.Add((literal.ToString(), null));
            }
            return new TextTemplate(parts, source.ToString());
        }
    }
}
