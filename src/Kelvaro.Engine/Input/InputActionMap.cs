using System.Globalization;
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Input;

public enum InputActionType
{
    /// <summary>On or off: held, pressed, released.</summary>
    Button = 0,

    /// <summary>A value from -1 to 1, with a positive and a negative button.</summary>
    Axis = 1,
}

public enum BindingSource
{
    Key = 0,
    GamepadButton = 1,
    GamepadAxis = 2,
    MouseButton = 3,

    /// <summary>Any finger on the screen.</summary>
    Touch = 4,
}

/// <summary>Which side of an axis action a binding drives, or which side of a gamepad axis a binding reads.</summary>
public enum AxisSide
{
    /// <summary>The whole axis, -1 to 1.</summary>
    Full = 0,
    Positive = 1,
    Negative = 2,
}

/// <summary>One input that drives an action.</summary>
public sealed record InputBinding
{
    public BindingSource Source { get; init; }

    public Key Key { get; init; }

    public GamepadButton Button { get; init; }

    public GamepadAxis Axis { get; init; }

    public MouseButton MouseButton { get; init; }

    /// <summary>For gamepad axes: which side of the stick is read.</summary>
    public AxisSide AxisSide { get; init; }

    /// <summary>For gamepad axes: readings closer to 0 than this count as 0; the rest is rescaled to 0..1.</summary>
    public float DeadZone { get; init; } = 0.2f;

    /// <summary>For axis actions: a button or one-sided axis pushes this way (Full = as the axis reads).</summary>
    public AxisSide Contribution { get; init; } = AxisSide.Positive;

    /// <summary>The map category the binding belongs to; rule sets switch categories on and off.</summary>
    public string Map { get; init; } = InputActionMap.DefaultMap;
}

public sealed class InputAction(string name, InputActionType type)
{
    public string Name { get; } = name;

    public InputActionType Type { get; } = type;

    public List<InputBinding> Bindings { get; } = [];
}

/// <summary>A rule of a rule set: switch one map category on or off.</summary>
public readonly record struct MapEnablerRule(string Map, bool Enabled);

/// <summary>
/// The game's actions and what drives them, from content. Layout variants of an action are separate actions
/// ("Left", "LeftQwerty", "LeftAzerty"). Rule sets, by id, switch map categories on and off for a player. The file:
/// <code>
/// { "actions": [
///     { "name": "Left", "type": "button", "bindings": [ { "key": "A" }, { "key": "Left" },
///         { "gamepadAxis": "LeftX", "side": "negative", "deadZone": 0.3 }, { "gamepadButton": "DPadLeft" } ] },
///     { "name": "UIVertical", "type": "axis", "bindings": [ { "key": "Up", "contribution": "positive" },
///         { "key": "Down", "contribution": "negative" }, { "gamepadAxis": "LeftY", "contribution": "full" } ] },
///     { "name": "Tap", "type": "button", "bindings": [ { "mouseButton": "Left" }, { "touch": true } ] } ],
///   "ruleSets": [ { "id": 1, "rules": [ { "map": "Default", "enabled": false }, { "map": "Custom", "enabled": true } ] } ] }
/// </code>
/// A binding may name its map category with "map" (default "Default").
/// </summary>
public sealed class InputActionMap
{
    public const string DefaultMap = "Default";

    private readonly Dictionary<string, InputAction> _actions = new(StringComparer.Ordinal);

    public Dictionary<string, InputAction>.ValueCollection Actions => _actions.Values;

    public Dictionary<int, List<MapEnablerRule>> RuleSets { get; } = [];

    public InputAction Add(string name, InputActionType type, params InputBinding[] bindings)
    {
        var action = new InputAction(name, type);
        action.Bindings.AddRange(bindings);
        if (!_actions.TryAdd(name, action))
        {
            throw new ArgumentException($"The action map already has an action '{name}'.", nameof(name));
        }
        return action;
    }

    public InputAction? Find(string name) => _actions.GetValueOrDefault(name);

    public static InputBinding KeyBinding(Key key, AxisSide contribution = AxisSide.Positive)
        => new() { Source = BindingSource.Key, Key = key, Contribution = contribution };

    public static InputBinding ButtonBinding(GamepadButton button, AxisSide contribution = AxisSide.Positive)
        => new() { Source = BindingSource.GamepadButton, Button = button, Contribution = contribution };

    public static InputBinding AxisBinding(GamepadAxis axis, AxisSide side = AxisSide.Full, float deadZone = 0.2f, AxisSide contribution = AxisSide.Full)
        => new() { Source = BindingSource.GamepadAxis, Axis = axis, AxisSide = side, DeadZone = deadZone, Contribution = contribution };

    public static InputBinding MouseBinding(MouseButton button) => new() { Source = BindingSource.MouseButton, MouseButton = button };

    public static InputBinding TouchBinding() => new() { Source = BindingSource.Touch };

    /// <summary>Loads an action map file; a missing or broken file logs the fault and gives an empty map.</summary>
    public static InputActionMap LoadOrEmpty(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            Log.Error("Input", $"Input actions {path} could not be loaded, so no action is bound: {e.Message}");
            return new InputActionMap();
        }
    }

    /// <summary>Parses an action map; throws <see cref="ContentException"/> naming the file, the line, the column and the JSON path of the first fault.</summary>
    public static InputActionMap Parse(string json, string fileName) => Parse(Encoding.UTF8.GetBytes(json), fileName);

    public static InputActionMap Parse(byte[] utf8, string fileName)
    {
        // The node tree finds syntax faults and stray bytes with their place, and places every later fault by its path.
        ContentNode tree = ContentNode.Parse(utf8, fileName);
        try
        {
            return Read(utf8, fileName);
        }
        catch (MapFault f)
        {
            throw tree.At(f.At).Error(f.At, f.Problem);
        }
    }

    private static InputActionMap Read(byte[] utf8, string fileName)
    {
        JsonDocument doc = JsonDocument.Parse(utf8.AsMemory(ContentNode.ByteOrderMarkLength(utf8)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = ContentNode.MaxDepth });
        using (doc)
        {
            var map = new InputActionMap();
            JsonElement root = doc.RootElement;
            Keys(root, "$", fileName, "actions", "ruleSets");
            int i = 0;
            foreach (JsonElement a in Items(root, "actions", "$", fileName))
            {
                string at = Path("$.actions", i++);
                Keys(a, at, fileName, "name", "type", "bindings");
                string name = Text(a, "name", at, fileName);
                InputActionType type = Text(a, "type", at, fileName) switch
                {
                    "button" => InputActionType.Button,
                    "axis" => InputActionType.Axis,
                    string other => throw Fault(fileName, $"{at}.type", $"unknown action type '{other}' (button, axis)"),
                };
                if (map.Find(name) is not null)
                {
                    throw Fault(fileName, at, $"a second action named '{name}'");
                }
                InputAction action = map.Add(name, type);
                int j = 0;
                foreach (JsonElement b in Items(a, "bindings", at, fileName))
                {
                    action.Bindings.Add(Binding(b, Path($"{at}.bindings", j++), fileName, type));
                }
            }
            i = 0;
            foreach (JsonElement r in Items(root, "ruleSets", "$", fileName))
            {
                string at = Path("$.ruleSets", i++);
                Keys(r, at, fileName, "id", "rules");
                int id = r.TryGetProperty("id", out JsonElement idValue) && idValue.ValueKind == JsonValueKind.Number && idValue.TryGetInt32(out int n) ? n : throw Fault(fileName, $"{at}.id", "expected a whole number");
                var rules = new List<MapEnablerRule>();
                int j = 0;
                foreach (JsonElement rule in Items(r, "rules", at, fileName))
                {
                    string rat = Path($"{at}.rules", j++);
                    Keys(rule, rat, fileName, "map", "enabled");
                    bool enabled = !rule.TryGetProperty("enabled", out JsonElement e) || (e.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? e.GetBoolean()
                        : throw Fault(fileName, $"{rat}.enabled", "expected true or false"));
                    rules.Add(new MapEnablerRule(Text(rule, "map", rat, fileName), enabled));
                }
                if (!map.RuleSets.TryAdd(id, rules))
                {
                    throw Fault(fileName, at, $"a second rule set with id {id}");
                }
            }
            return map;
        }
    }

    private static InputBinding Binding(JsonElement b, string at, string file, InputActionType type)
    {
        Keys(b, at, file, "key", "gamepadButton", "gamepadAxis", "mouseButton", "touch", "side", "deadZone", "contribution", "map");
        InputBinding binding;
        if (b.TryGetProperty("key", out _))
        {
            binding = new InputBinding { Source = BindingSource.Key, Key = EnumValue<Key>(b, "key", at, file) };
        }
        else if (b.TryGetProperty("gamepadButton", out _))
        {
            binding = new InputBinding { Source = BindingSource.GamepadButton, Button = EnumValue<GamepadButton>(b, "gamepadButton", at, file) };
        }
        else if (b.TryGetProperty("gamepadAxis", out _))
        {
            binding = new InputBinding
            {
                Source = BindingSource.GamepadAxis,
                Axis = EnumValue<GamepadAxis>(b, "gamepadAxis", at, file),
                AxisSide = b.TryGetProperty("side", out _) ? Side(b, "side", at, file) : AxisSide.Full,
                DeadZone = b.TryGetProperty("deadZone", out JsonElement dz) ? (dz.ValueKind == JsonValueKind.Number && dz.TryGetSingle(out float zone) && zone is >= 0f and < 1f ? zone : throw Fault(file, $"{at}.deadZone", "expected a number from 0 to below 1")) : 0.2f,
                Contribution = AxisSide.Full,
            };
        }
        else if (b.TryGetProperty("mouseButton", out _))
        {
            binding = new InputBinding { Source = BindingSource.MouseButton, MouseButton = EnumValue<MouseButton>(b, "mouseButton", at, file) };
        }
        else if (b.TryGetProperty("touch", out JsonElement touch) && touch.ValueKind == JsonValueKind.True)
        {
            binding = new InputBinding { Source = BindingSource.Touch };
        }
        else
        {
            throw Fault(file, at, "a binding names one of key, gamepadButton, gamepadAxis, mouseButton or touch: true");
        }
        if (binding.Source != BindingSource.GamepadAxis && (b.TryGetProperty("side", out _) || b.TryGetProperty("deadZone", out _)))
        {
            throw Fault(file, at, "only gamepad axis bindings have a side and a dead zone");
        }
        if (b.TryGetProperty("contribution", out _))
        {
            if (type != InputActionType.Axis)
            {
                throw Fault(file, $"{at}.contribution", "only bindings of axis actions have a contribution");
            }
            binding = binding with { Contribution = Side(b, "contribution", at, file) };
        }
        if (b.TryGetProperty("map", out _))
        {
            binding = binding with { Map = Text(b, "map", at, file) };
        }
        return binding;
    }

    private static AxisSide Side(JsonElement o, string key, string at, string file) => Text(o, key, at, file) switch
    {
        "full" => AxisSide.Full,
        "positive" => AxisSide.Positive,
        "negative" => AxisSide.Negative,
        string other => throw Fault(file, $"{at}.{key}", $"unknown side '{other}' (full, positive, negative)"),
    };

    private static T EnumValue<T>(JsonElement o, string key, string at, string file)
        where T : struct, Enum
    {
        string text = Text(o, key, at, file);
        return Enum.TryParse(text, ignoreCase: false, out T value) && Enum.IsDefined(value) && !text.Equals("Count", StringComparison.Ordinal) && !text.Equals("None", StringComparison.Ordinal)
            ? value
            : throw Fault(file, $"{at}.{key}", $"unknown {typeof(T).Name} '{text}'");
    }

    private static void Keys(JsonElement o, string at, string file, params string[] allowed)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw Fault(file, at, $"expected an object, found {o.ValueKind}");
        }
        foreach (JsonProperty p in o.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Fault(file, $"{at}.{p.Name}", $"unknown key (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    private static IEnumerable<JsonElement> Items(JsonElement o, string key, string at, string file)
    {
        if (!o.TryGetProperty(key, out JsonElement a))
        {
            return [];
        }
        return a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : throw Fault(file, $"{at}.{key}", "expected a list");
    }

    private static string Text(JsonElement o, string key, string at, string file)
    {
        if (!o.TryGetProperty(key, out JsonElement v))
        {
            throw Fault(file, $"{at}.{key}", "missing");
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(file, $"{at}.{key}", $"expected text, found {v.ValueKind}");
    }

    private static string Path(string at, int index) => string.Create(CultureInfo.InvariantCulture, $"{at}[{index}]");

    private static MapFault Fault(string file, string at, string message) => new(file, at, message);

    /// <summary>A fault at a JSON path; <see cref="Parse(byte[], string)"/> places it at its line and column.</summary>
    private sealed class MapFault(string file, string at, string problem) : Exception($"{file}: {at}: {problem}")
    {
        public string At { get; } = at;

        public string Problem { get; } = problem;
    }
}
