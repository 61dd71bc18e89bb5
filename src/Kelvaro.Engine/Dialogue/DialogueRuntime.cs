using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Dialogue;

/// <summary>
/// Runs compiled dialogue scripts one result at a time. Load scripts with <see cref="Load"/>, start a node with
/// <see cref="Start"/>, then call <see cref="Advance"/> each time the game is ready for the next result: a
/// <see cref="DialogueLine"/>, a <see cref="DialogueOptionSet"/> (choose an option before advancing again), a
/// <see cref="DialogueCommand"/>, a <see cref="DialogueNodeComplete"/> and, last, a <see cref="DialogueComplete"/>.
/// Nothing runs between two calls, so the game decides how long each line stays. Script errors at run time (a type
/// mismatch, a division by zero) are reported through <see cref="LogError"/> with their place and end the dialogue;
/// they are never thrown to the game.
/// </summary>
public sealed class DialogueRuntime : IExpressionContext
{
    /// <summary>Jumps in a row without a line, option set or command in between before the run is taken as stuck in a loop.</summary>
    public const int MaxSilentJumps = 256;

    /// <summary>The longest text a script may build (joined with '+' or filled into a line); past it the dialogue ends with an error.</summary>
    public const int MaxTextLength = 65536;

    private readonly Dictionary<string, DialogueProgram> _programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DialogueNode> _nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _visits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _table = new(StringComparer.Ordinal);
    private readonly Stack<Frame> _stack = new();
    private DialogueNode? _node;
    private State _state;
    private long _run;
    private DialogueOptionSet? _pendingOptions;
    private List<OptionItem>? _pendingItems;
    private string? _jumpTarget;
    private SourceLocation _lastWhere;
    private int _silentJumps;

    public DialogueRuntime(IVariableStorage? variables = null)
    {
        Variables = variables ?? new MemoryVariableStorage();
        LogError = message => Log.Error("Dialogue", message);
        LogDebug = message => Log.Debug("Dialogue", message);
        LogWarning = message => Log.Warning("Dialogue", message);
    }

    private enum State
    {
        Idle,
        Running,
        WaitingForOption,
        Finishing,
    }

    public IVariableStorage Variables { get; }

    /// <summary>Where run-time script errors go (the engine log by default; the game may drop them).</summary>
    public Action<string> LogError { get; set; }

    public Action<string> LogDebug { get; set; }

    /// <summary>Where a loaded script's warnings go (one with no node at all); the engine log by default.</summary>
    public Action<string> LogWarning { get; set; }

    /// <summary>True from <see cref="Start"/> until the <see cref="DialogueComplete"/> is handed out or <see cref="Stop"/>.</summary>
    public bool IsRunning => _state != State.Idle;

    /// <summary>True while an option set waits for a choice.</summary>
    public bool IsWaitingForOption => _state == State.WaitingForOption;

    /// <summary>The node that runs now, or null.</summary>
    public string? CurrentNode => IsRunning ? _node?.Name : null;

    public IEnumerable<string> NodeNames => _nodes.Keys;

    /// <summary>The loaded files.</summary>
    public IEnumerable<DialogueProgram> Programs => _programs.Values;

    /// <summary>
    /// Compiles and loads a script under a file name. Throws <see cref="DialogueCompileException"/> when it does
    /// not compile, when a node of it is already loaded from another file, or when the file name is loaded already.
    /// Nothing is loaded then.
    /// </summary>
    public DialogueProgram Load(string fileName, string text)
    {
        DialogueProgram program = DialogueCompiler.Compile(fileName, text);
        var errors = new List<DialogueError>();
        if (_programs.ContainsKey(fileName))
        {
            errors.Add(new DialogueError(new SourceLocation(fileName, 1, 1), $"A script named '{fileName}' is loaded already."));
        }
        foreach (DialogueNode node in program.Nodes)
        {
            if (_nodes.TryGetValue(node.Name, out DialogueNode? other))
            {
                errors.Add(new DialogueError(node.Where, $"The node '{node.Name}' is already loaded from {other.Where}."));
            }
        }
        if (errors.Count > 0)
        {
            throw new DialogueCompileException(errors);
        }
        _programs.Add(fileName, program);
        foreach (DialogueError warning in program.Warnings)
        {
            LogWarning(warning.ToString());
        }
        foreach (DialogueNode node in program.Nodes)
        {
            _nodes.Add(node.Name, node);
        }
        return program;
    }

    /// <summary>Like <see cref="Load"/>, but a script that does not load gives false and its errors instead of throwing.</summary>
    public bool TryLoad(string fileName, string text, out IReadOnlyList<DialogueError> errors)
    {
        try
        {
            Load(fileName, text);
            errors = [];
            return true;
        }
        catch (DialogueCompileException e)
        {
            errors = e.Errors;
            return false;
        }
    }

    /// <summary>Stops any run, unloads every script and forgets the visited nodes. The dialogue table stays.</summary>
    public void UnloadAll()
    {
        Stop();
        _programs.Clear();
        _nodes.Clear();
        _visits.Clear();
    }

    /// <summary>Adds lines of the dialogue table (line id to text); later entries replace earlier ones.</summary>
    public void AddStringTable(IEnumerable<KeyValuePair<string, string>> table)
    {
        foreach ((string id, string text) in table)
        {
            _table[id] = text;
        }
    }

    public void ClearStringTable() => _table.Clear();

    public bool NodeExists(string nodeName) => _nodes.ContainsKey(nodeName);

    /// <summary>How many times a node has run to its end (or jumped away) since the scripts were loaded.</summary>
    public int VisitCount(string nodeName) => _visits.TryGetValue(nodeName, out int n) ? n : 0;

    /// <summary>Starts running from a node; false (logged) when no such node is loaded. A run in progress is dropped.</summary>
    public bool Start(string nodeName)
    {
        Stop();
        if (!_nodes.TryGetValue(nodeName, out DialogueNode? node))
        {
            LogError($"There is no dialogue node '{nodeName}' (loaded: {(_nodes.Count == 0 ? "none" : string.Join(", ", _nodes.Keys))}).");
            return false;
        }
        _run++;
        _silentJumps = 0;
        Enter(node);
        _state = State.Running;
        return true;
    }

    /// <summary>Ends the run at once; no further result is handed out.</summary>
    public void Stop()
    {
        _state = State.Idle;
        _stack.Clear();
        _node = null;
        _pendingOptions = null;
        _pendingItems = null;
        _jumpTarget = null;
    }

    /// <summary>Picks an option of the waiting option set; false (logged) when nothing waits or the index is out of range.</summary>
    public bool SelectOption(int index)
    {
        if (_pendingOptions is null)
        {
            LogError("An option was chosen while no option set waits for one.");
            return false;
        }
        return Choose(_pendingOptions, _run, index);
    }

    /// <summary>
    /// Runs to the next result and hands it out. Returns null when no dialogue runs. Throws
    /// <see cref="InvalidOperationException"/> when an option set still waits for its choice.
    /// </summary>
    public DialogueResult? Advance()
    {
        switch (_state)
        {
            case State.Idle:
                return null;
            case State.WaitingForOption:
                throw new InvalidOperationException("Choose an option of the waiting option set before advancing the dialogue.");
            case State.Finishing:
                {
                    var done = new DialogueComplete(_node?.Name ?? string.Empty, _lastWhere, null);
                    Stop();
                    return done;
                }
        }
        try
        {
            return Step();
        }
        catch (DialogueRuntimeException e)
        {
            return Fail(e.Location, e.Message);
        }
        catch (InsufficientExecutionStackException)
        {
            return Fail(_lastWhere, "The expression is too deep to evaluate.");
        }
    }

    private DialogueComplete Fail(SourceLocation where, string problem)
    {
        string message = $"{where}: {problem}";
        LogError(message);
        var failed = new DialogueComplete(_node?.Name ?? string.Empty, where, message);
        Stop();
        return failed;
    }

    internal bool Choose(DialogueOptionSet set, long run, int index)
    {
        if (run != _run || !ReferenceEquals(set, _pendingOptions) || _pendingItems is null)
        {
            LogError("An option was chosen for an option set that no longer waits.");
            return false;
        }
        if (index < 0 || index >= set.Options.Count)
        {
            LogError($"{set.Where}: option {index} was chosen, but the set has {set.Options.Count} option(s); still waiting for a choice.");
            return false;
        }
        OptionItem chosen = _pendingItems[index];
        _pendingOptions = null;
        _pendingItems = null;
        _stack.Push(new Frame(chosen.Body));
        _state = State.Running;
        return true;
    }

    DialogueValue IExpressionContext.GetVariable(string name) => Variables.GetValue("$" + name);

    int IExpressionContext.VisitCount(string node) => VisitCount(node);

    bool IExpressionContext.NodeExists(string node) => NodeExists(node);

    private void Enter(DialogueNode node)
    {
        _node = node;
        _stack.Clear();
        _stack.Push(new Frame(node.Body));
        _lastWhere = node.Where;
    }

    private DialogueResult Step()
    {
        if (_jumpTarget is not null)
        {
            string target = _jumpTarget;
            _jumpTarget = null;
            if (!_nodes.TryGetValue(target, out DialogueNode? next))
            {
                throw new DialogueRuntimeException(_lastWhere, $"Jump to unknown node '{target}'.");
            }
            if (++_silentJumps > MaxSilentJumps)
            {
                throw new DialogueRuntimeException(_lastWhere, $"The script jumped {MaxSilentJumps} times without a line, option or command: it loops without end.");
            }
            Enter(next);
        }
        while (true)
        {
            if (_stack.Count == 0)
            {
                return FinishNode(null);
            }
            Frame frame = _stack.Peek();
            if (frame.Index >= frame.Body.Count)
            {
                _stack.Pop();
                continue;
            }
            Statement s = frame.Body[frame.Index++];
            _lastWhere = s.Where;
            switch (s)
            {
                case LineStatement line:
                    if (line.Condition is not null && !line.Condition.Evaluate(this).IsTruthy)
                    {
                        break;
                    }
                    _silentJumps = 0;
                    return new DialogueLine(_node!.Name, line.Where, line.Id, line.Speaker, LineText(line.Id, line.Text));
                case CommandStatement command:
                    _silentJumps = 0;
                    return new DialogueCommand(_node!.Name, command.Where, command.Text.Render(this, command.Where));
                case SetStatement set:
                    {
                        DialogueValue value = set.Value.Evaluate(this);
                        Variables.SetValue("$" + set.Variable, value);
                        LogDebug($"{set.Where}: ${set.Variable} = {value}");
                        break;
                    }
                case IfStatement branch:
                    {
                        List<Statement>? body = branch.Otherwise;
                        foreach ((Expr condition, List<Statement> b) in branch.Branches)
                        {
                            if (condition.Evaluate(this).IsTruthy)
                            {
                                body = b;
                                break;
                            }
                        }
                        if (body is not null)
                        {
                            _stack.Push(new Frame(body));
                        }
                        break;
                    }
                case OptionsStatement options:
                    {
                        var shown = new List<DialogueOption>();
                        var items = new List<OptionItem>();
                        foreach (OptionItem item in options.Options)
                        {
                            if (item.Condition is not null && !item.Condition.Evaluate(this).IsTruthy)
                            {
                                continue;
                            }
                            shown.Add(new DialogueOption(shown.Count, item.Id, LineText(item.Id, item.Text)));
                            items.Add(item);
                        }
                        if (shown.Count == 0)
                        {
                            break;
                        }
                        _silentJumps = 0;
                        _pendingItems = items;
                        _pendingOptions = new DialogueOptionSet(this, _run, _node!.Name, options.Where, shown);
                        _state = State.WaitingForOption;
                        return _pendingOptions;
                    }
                case JumpStatement jump:
                    return FinishNode(jump.Target);
                case StopStatement:
                    return FinishNode(null);
            }
        }
    }

    private DialogueNodeComplete FinishNode(string? next)
    {
        string name = _node!.Name;
        _visits[name] = VisitCount(name) + 1;
        _stack.Clear();
        if (next is null)
        {
            _state = State.Finishing;
        }
        else
        {
            _jumpTarget = next;
        }
        return new DialogueNodeComplete(name, _lastWhere, next);
    }

    private string LineText(string? id, TextTemplate text)
        => id is not null && _table.TryGetValue(id, out string? translated)
            ? TextTemplate.RenderPlain(translated, this, _lastWhere)
            : text.Render(this, _lastWhere);

    private sealed class Frame(List<Statement> body)
    {
        public List<Statement> Body { get; } = body;

        public int Index { get; set; }
    }
}
