using System.Collections;
using System.Globalization;
using System.Reflection;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Dialogue;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// Runs a conversation script and hands each line, option set and command to its window, waiting for the window
/// each time; commands the dialogue manager answers are run there first. Lines are looked up by their id in the
/// current language's dialogue table (English where the language lacks one), so one script serves every language.
/// Everything runs on unscaled time: conversations go on while the game is frozen.
/// </summary>
[ContentType("DialogueRunner")]
public sealed class DialogueRunner : BaseBehavior
{
    public const string logTag = "Dialogue";

    /// <summary>Script resource paths loaded when the runner starts.</summary>
    public string[] sourceText = [];

    public VariableStorageBehaviour? variableStorage;

    public DialogueUIBehaviour? dialogueUI;

    public string startNode = "Start";

    public bool startAutomatically;

    private DialogueRuntime? _dialogue;

    /// <summary>Raised when a run is about to start (one-liner balloons close then).</summary>
    public event Action? dialogueRunnerWillStart;

    /// <summary>Raised after the window's closing routine, when the run is over.</summary>
    public event Action? dialogueRunnerDidEnd;

    public bool isDialogueRunning { get; private set; }

    /// <summary>The script runtime, made on first use over the variable store; its own log lines are dropped.</summary>
    public DialogueRuntime dialogue => _dialogue ??= new DialogueRuntime(variableStorage) { LogDebug = static _ => { }, LogError = static _ => { } };

    public string? currentNodeName => dialogue.CurrentNode;

    /// <summary>Loads a conversation script under its own name and runs it from the start node.</summary>
    public void startDialogue(TextAsset? newScript)
    {
        if (newScript is null)
        {
            return;
        }
        if (!addScript(scriptName(newScript), newScript.Text))
        {
            // A script that does not compile still opens and closes the window cleanly.
            StartDialogue(startNode);
            return;
        }
        StartDialogue(startNode);
    }

    public void StartDialogue() => StartDialogue(startNode);

    public void StartDialogue(string node)
    {
        killRoutines();
        dialogueUI?.killRoutines();
        loadLanguageTable();
        startRoutine(RunDialogue(node), RoutineSegment.LateUpdate);
    }

    public void AddScript(string text) => addScript("<input>", text);

    public void AddScript(TextAsset asset) => addScript("<input>", asset.Text);

    /// <summary>Adds comma-separated records {line id, line text} to the lines' table.</summary>
    public void AddStringTable(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (List<string> record in StringTable.ReadRecords(text))
        {
            if (record.Count >= 2)
            {
                table[record[0]] = record[1];
            }
        }
        dialogue.AddStringTable(table);
    }

    public void AddStringTable(IDictionary<string, string> table) => dialogue.AddStringTable(table);

    public void ResetDialogue()
    {
        variableStorage?.ResetToDefaults();
        StartDialogue(startNode);
    }

    /// <summary>Unloads every script; refused while a conversation runs.</summary>
    public void Clear()
    {
        if (isDialogueRunning)
        {
            throw new InvalidOperationException("You cannot clear the dialogue system while a dialogue is running.");
        }
        dialogue.UnloadAll();
    }

    public void Stop()
    {
        isDialogueRunning = false;
        dialogue.Stop();
    }

    public bool NodeExists(string nodeName) => dialogue.NodeExists(nodeName);

    /// <summary>
    /// Runs a script command on the dialogue manager: the first word names the command, the rest are its arguments
    /// (split on runs of white space, so a doubled space gives no empty argument). A command without arguments is
    /// never dispatched. True when a handler ran.
    /// </summary>
    public bool DispatchCommand(string command)
    {
        string[] words = command.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2)
        {
            return false;
        }
        if (DialogManager.Instance is not DialogManager target || !target.IsAttached)
        {
            return false;
        }
        string name = words[0];
        string[] arguments = words[1..];
        int handled = 0;
        var mismatches = new List<string>();
        foreach (MethodInfo method in typeof(DialogManager).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            foreach (DravelCommandAttribute attribute in method.GetCustomAttributes<DravelCommandAttribute>())
            {
                if (attribute.commandString != name)
                {
                    continue;
                }
                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(typeof(string[])))
                {
                    method.Invoke(target, [arguments]);
                    handled++;
                }
                else if (parameters.Length == arguments.Length)
                {
                    if (parameters.All(static p => p.ParameterType.IsAssignableFrom(typeof(string))))
                    {
                        method.Invoke(target, arguments);
                        handled++;
                    }
                    else
                    {
                        Log.Error(logTag, $"Method \"{method.Name}\" wants to respond to Dravel command \"{name}\", but not all of its parameters are strings!");
                    }
                }
                else
                {
                    mismatches.Add(string.Format(CultureInfo.InvariantCulture, "Method \"{0}\" wants to respond to Dravel command \"{1}\", but it has a different number of parameters ({2}) to those provided ({3}), or is not a string array!", method.Name, name, parameters.Length, arguments.Length));
                }
            }
        }
        if (handled > 1)
        {
            Log.Warning(logTag, $"The command \"{command}\" found {handled} targets. You should only have one - check your scripts.");
        }
        if (handled == 0)
        {
            foreach (string m in mismatches)
            {
                Log.Error(logTag, m);
            }
        }
        return handled > 0;
    }

    /// <summary>A conversation's identity: its file name without folder or extension.</summary>
    public static string scriptName(TextAsset asset) => Path.GetFileNameWithoutExtension(asset.Path);

    protected override IEnumerator? StartRoutine()
    {
        if (dialogueUI is null)
        {
            Log.Error(logTag, "Implementation was not set! Can't run the dialogue!");
            return null;
        }
        if (variableStorage is null)
        {
            Log.Error(logTag, "Variable storage was not set! Can't run the dialogue!");
            return null;
        }
        variableStorage.ResetToDefaults();
        foreach (string path in sourceText)
        {
            if (Resources.Load<TextAsset>(path) is { } asset)
            {
                addScript(scriptName(asset), asset.Text);
            }
        }
        if (startAutomatically)
        {
            StartDialogue(startNode);
        }
        return null;
    }

    private IEnumerator RunDialogue(string node)
    {
        isDialogueRunning = true;
        dialogueRunnerWillStart?.Invoke();
        DialogueUIBehaviour? ui = dialogueUI;
        if (ui is not null)
        {
            yield return ui.DialogueStarted();
        }
        DialogueRuntime d = dialogue;
        if (d.NodeExists(node) && d.Start(node))
        {
            while (d.Advance() is { } result)
            {
                if (ui is null)
                {
                    continue;
                }
                switch (result)
                {
                    case DialogueLine line:
                        yield return ui.RunLine(line);
                        break;
                    case DialogueOptionSet options:
                        yield return ui.RunOptions(options, index => options.Choose(index));
                        while (d.IsWaitingForOption)
                        {
                            yield return null;
                        }
                        break;
                    case DialogueCommand command:
                        if (!DispatchCommand(command.Text))
                        {
                            yield return ui.RunCommand(command);
                        }
                        break;
                    case DialogueNodeComplete complete:
                        yield return ui.NodeComplete(complete.NextNode);
                        break;
                    case DialogueComplete end when end.Error is not null:
                        Log.Error(logTag, end.Error);
                        break;
                }
            }
        }
        else
        {
            Log.Error(logTag, $"The conversation has no node '{node}'.");
        }
        if (ui is not null)
        {
            yield return ui.DialogueComplete();
        }
        isDialogueRunning = false;
        dialogueRunnerDidEnd?.Invoke();
    }

    private bool addScript(string fileName, string text)
    {
        if (dialogue.Programs.Any(p => p.File == fileName))
        {
            return true;
        }
        if (dialogue.TryLoad(fileName, text, out IReadOnlyList<DialogueError> errors))
        {
            return true;
        }
        foreach (DialogueError e in errors)
        {
            Log.Error(logTag, e.ToString());
        }
        return false;
    }

    /// <summary>Puts the lines of the current language (over English) into the runtime's table.</summary>
    private void loadLanguageTable()
    {
        dialogue.ClearStringTable();
        LanguageObject? english = Resources.Load<LanguageObject>(string.Format(CultureInfo.InvariantCulture, LocalizationManager.languageDialogResourceFolder, LanguageKelvaro.English));
        foreach (LanguageObject? table in new[] { english, LocalizationManager.Instance?.languageDialogs })
        {
            if (table is not null)
            {
                dialogue.AddStringTable(table.items.Where(static i => i.key.Length > 0).Select(static i => new KeyValuePair<string, string>(i.key, i.text)));
            }
        }
    }
}
