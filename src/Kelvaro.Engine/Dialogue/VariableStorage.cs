namespace Kelvaro.Engine.Dialogue;

/// <summary>Where a dialogue keeps its <c>$variables</c>. The dialogue passes names with their leading '$'.</summary>
public interface IVariableStorage
{
    void SetValue(string name, DialogueValue value);

    /// <summary>The stored value, or null for an unknown name.</summary>
    DialogueValue GetValue(string name);

    void Clear();
}

/// <summary>Variables in memory, with defaults that <see cref="ResetToDefaults"/> restores. Names are kept without the '$', with or without it given.</summary>
public sealed class MemoryVariableStorage : IVariableStorage
{
    private readonly Dictionary<string, DialogueValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DialogueValue> _defaults = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, DialogueValue> Values => _values;

    public void SetDefault(string name, DialogueValue value) => _defaults[Strip(name)] = value;

    public void SetValue(string name, DialogueValue value) => _values[Strip(name)] = value;

    public DialogueValue GetValue(string name) => _values.TryGetValue(Strip(name), out DialogueValue v) ? v : DialogueValue.Null;

    public void Clear() => _values.Clear();

    public void ResetToDefaults()
    {
        _values.Clear();
        foreach ((string name, DialogueValue value) in _defaults)
        {
            _values[name] = value;
        }
    }

    private static string Strip(string name) => name.StartsWith('$') ? name[1..] : name;
}
