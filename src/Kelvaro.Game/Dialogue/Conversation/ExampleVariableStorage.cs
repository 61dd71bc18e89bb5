using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Dialogue;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// The conversations' variables, kept for the scene only (what must outlive it is written to the save by a script
/// command). Starts from its defaults; a debug text, when set, lists every variable each frame.
/// </summary>
[ContentType("ExampleVariableStorage")]
public sealed class ExampleVariableStorage : VariableStorageBehaviour
{
    public List<DefaultVariable> defaultVariables = [];

    public UIText? debugTextView;

    private readonly Dictionary<string, DialogueValue> _variables = new(StringComparer.Ordinal);

    /// <summary>The kinds a default may have; a default naming another variable is refused.</summary>
    public enum DefaultVariableType
    {
        Number = 0,
        String = 1,
        Bool = 2,
        Variable = 3,
        Null = 4,
    }

    public IReadOnlyDictionary<string, DialogueValue> variables => _variables;

    public override void SetValue(string name, DialogueValue value) => _variables[name] = value;

    public override DialogueValue GetValue(string name) => _variables.TryGetValue(name, out DialogueValue v) ? v : DialogueValue.Null;

    public override void Clear() => _variables.Clear();

    public override void ResetToDefaults()
    {
        Clear();
        foreach (DefaultVariable d in defaultVariables)
        {
            DialogueValue? value = d.type switch
            {
                DefaultVariableType.Number => DialogueValue.Parse(d.value, DialogueValueKind.Number),
                DefaultVariableType.String => DialogueValue.FromString(d.value),
                DefaultVariableType.Bool => DialogueValue.Parse(d.value, DialogueValueKind.Bool),
                DefaultVariableType.Null => DialogueValue.Null,
                _ => (DialogueValue?)null,
            };
            if (value is not DialogueValue v)
            {
                Log.Error("Dialogue", $"Can't set variable {d.name} to {d.value}: You can't set a default variable to be another variable, because it may not have been initialised yet.");
                continue;
            }
            SetValue("$" + d.name, v);
        }
    }

    protected override void Awake() => ResetToDefaults();

    protected override void Update()
    {
        if (debugTextView is not null)
        {
            debugTextView.Text = string.Join('\n', _variables.Select(static p => $"{p.Key} = {p.Value}"));
        }
    }

    /// <summary>A variable and its starting value, written without the '$'.</summary>
    public sealed class DefaultVariable
    {
        public string name = string.Empty;

        public string value = string.Empty;

        public DefaultVariableType type;
    }
}
