/*
 * Turns the JSON of an animator graph into a validated AnimatorGraph with its clips, states,
 * transitions and behaviour recipes. Parse reads the bytes twice: a ContentNode tree gives the
 * line and column of faults, and a JsonDocument gives the values. A Reader made for that one parse
 * walks the document from Graph down, handing on the JSON path of each element so that Fault can
 * find the same place in the tree. Clips are collected before the states that name them, and
 * transitions are checked once all states and parameters are known.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Reads animator graphs and their clips from "*.animator.json" files. The format, strictly parsed (an unknown key, a
/// missing state or parameter, or a wrong type is an error naming the file and the JSON path):
/// <code>
/// { "parameters": [ { "name": "attack", "type": "trigger" }, { "name": "speed", "type": "float", "default": 1 } ],
///   "defaultState": "Idle",
///   "clips": [ { "name": "Swing", "length": 0.5, "loop": false,
///                "curves": [ { "path": "Model", "property": "localEulerAngles.x", "interpolation": "linear",
///                              "keys": [ [0, 0], [0.25, 60], [0.5, 0] ] } ],
///                "events": [ { "time": 0.25, "function": "hitFrame", "int": 1 } ] } ],
///   "states": [ { "name": "Idle", "clip": "Idle", "speed": 1, "tag": "",
///                 "behaviours": [ { "$type": "AttackBehavior", "timeout": 2 } ],
///                 "transitions": [ { "to": "Swing", "conditions": [ { "parameter": "attack", "mode": "if" } ],
///                                    "hasExitTime": false, "exitTime": 1, "duration": 0.1, "fixedDuration": true,
///                                    "offset": 0 } ] } ],
///   "anyState": [ { "to": "Hit", "conditions": [ { "parameter": "hit", "mode": "if" } ] } ] }
/// </code>
/// A key is [time, value] or [time, value, inTangent, outTangent]. Condition modes: if, ifNot, greater, less, equals,
/// notEqual (with "threshold").
/// </summary>
public static class AnimatorGraphLoader
{
    /// <summary>Loads a graph file; a missing or broken file logs the fault and gives null.</summary>
    public static AnimatorGraph? TryLoadFile(string path)
    {
        // A missing file raises a FileNotFoundException, which is an IOException, so it takes the
        // same way out as a broken one. Exception types outside the filter pass through to the
        // caller.
        try
        {
            return Parse(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            Log.Error("Animation", $"Animator graph {path} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses a graph; throws <see cref="ContentException"/> naming the file, the line, the column and the JSON path of the first fault.</summary>
    public static AnimatorGraph Parse(string json, string fileName) => Parse(Encoding.UTF8.GetBytes(json), fileName);

    /// <summary>
    /// Both overloads end here. The byte order mark is cut off for JsonDocument, which does not
    /// accept one in raw bytes.
    /// </summary>
    public static AnimatorGraph Parse(byte[] utf8, string fileName)
    {
        // The node tree finds syntax faults and stray bytes with their place, and places every later fault by its path;
        // the document below takes as deep a file as the tree does.
        ContentNode root = ContentNode.Parse(utf8, fileName);
        using JsonDocument doc = JsonDocument.Parse(utf8.AsMemory(ContentNode.ByteOrderMarkLength(utf8)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = ContentNode.MaxDepth });
        // A Reader gathers clips and transitions as it goes, so each parse needs a new one and
        // calls Graph once. The document is disposed on return, so whatever the graph keeps must
        // not lean on its elements.
        var r = new Reader(fileName, root);
        return r.Graph(doc.RootElement);
    }

    /// <summary>
    /// Values come from JsonElement, which knows no line or column, and places come from the tree.
    /// The path strings named "at" are the only link between the two, so each must match the
    /// element it travels with.
    /// </summary>
    private sealed class Reader(string file, ContentNode tree)
    {
        /// <summary>
        /// Filled by Graph before any state is read; State looks clips up here by exact,
        /// case-sensitive name.
        /// </summary>
        private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
        /// <summary>
        /// Transitions from states and from anyState alike, each with the path it was read at,
        /// since AnimatorTransition does not keep its place in the file.
        /// </summary>
        private readonly List<(AnimatorTransition Transition, string At)> _transitions = [];

        /// <summary>
        /// The order of steps here is fixed by what each needs, not by the order of keys in the
        /// file: clips before states, and all states and parameters before any transition is
        /// checked. That lets a transition name a state that comes later in the list.
        /// </summary>
        public AnimatorGraph Graph(JsonElement root)
        {
            Keys(root, "$", "parameters", "defaultState", "clips", "states", "anyState", "name");
            // Without a "name" key the graph is called after its file:
            // "Animators/Melee.animator.json" gives "Melee".
            string name = Str(root, "name", "$", Path.GetFileName(file).Replace(".animator.json", "", StringComparison.Ordinal));
            var graph = new AnimatorGraph(name);
            foreach ((JsonElement p, string at) in Array(root, "parameters", "$"))
            {
                Keys(p, at, "name", "type", "default");
                string pname = Str(p, "name", at);
                AnimatorParameterType type = Str(p, "type", at) switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    string other => throw Fault($"{at}.type", $"unknown parameter type '{other}' (float, int, bool, trigger)"),
                };
                float def = 0f;
                if (p.TryGetProperty("default", out JsonElement d))
                {
                    // Defaults are stored as floats, so true and 1 mean the same. Text, null,
                    // lists and objects are faults.
                    def = d.ValueKind switch
                    {
                        JsonValueKind.True => 1f,
                        JsonValueKind.False => 0f,
                        JsonValueKind.Number => Finite(d, $"{at}.default"),
                        _ => throw Fault($"{at}.default", "expected a number or a bool"),
                    };
                }
                // AddParameter refuses a name whose hash is already taken with an
                // ArgumentException. It is turned into a fault at this entry, so callers get the
                // file and place, and TryLoadFile's filter catches it.
                try
                {
                    graph.AddParameter(pname, type, def);
                }
                catch (ArgumentException e)
                {
                    throw Fault(at, e.Message);
                }
            }
            foreach ((JsonElement c, string at) in Array(root, "clips", "$"))
            {
                AnimationClip clip = Clip(c, at);
                // States refer to clips by name alone, so a repeated name would leave it unclear
                // which clip is meant.
                if (!_clips.TryAdd(clip.Name, clip))
                {
                    throw Fault(at, $"a second clip named '{clip.Name}'");
                }
            }
            foreach ((JsonElement s, string at) in Array(root, "states", "$"))
            {
                // AddState throws for a second state with the same name hash; the fault is placed
                // at the later of the two.
                try
                {
                    graph.AddState(State(s, at));
                }
                catch (ArgumentException e)
                {
                    throw Fault(at, e.Message);
                }
            }
            foreach ((JsonElement t, string at) in Array(root, "anyState", "$"))
            {
                AnimatorTransition transition = Transition(t, at);
                graph.AnyStateTransitions.Add(transition);
                _transitions.Add((transition, at));
            }
            // AddState has already made the first state the default, so the property is touched
            // only when the key is there. The name is not looked up until Validate runs below.
            if (root.TryGetProperty("defaultState", out _))
            {
                graph.DefaultState = Str(root, "defaultState", "$");
            }
            // Each transition's faults at the transition itself, then whatever else the graph finds at the top.
            foreach ((AnimatorTransition t, string at) in _transitions)
            {
                var faults = new List<string>();
                // With an empty "where", each message starts with ": ", as in ": no state 'Run'".
                // The trim below leaves "no state 'Run'", because Fault supplies the place itself.
                // All the faults of one transition are joined into a single error.
                graph.CheckTransition(t, "", faults);
                if (faults.Count > 0)
                {
                    throw Fault(at, string.Join("; ", faults.Select(f => f.TrimStart(':', ' '))));
                }
            }
            // Validate checks the transitions again, but they have all passed by now. What can
            // still turn up is a graph without states or a default state that does not exist.
            List<string> rest = graph.Validate();
            if (rest.Count > 0)
            {
                // Without a "defaultState" key the default is the first state, which exists, so
                // the only fault left is an empty graph and that belongs to the root.
                throw Fault(tree.TryGet("defaultState", out _) ? "$.defaultState" : "$", string.Join("; ", rest));
            }
            return graph;
        }

        private AnimationClip Clip(JsonElement c, string at)
        {
            Keys(c, at, "name", "length", "loop", "curves", "events");
            var clip = new AnimationClip(Str(c, "name", at)) { Loop = Bool(c, "loop", at, false) };
            // An absent length leaves the clip with whatever Length AnimationClip gives it, which
            // is why the fallback of 0 passed to Num is never used.
            if (c.TryGetProperty("length", out _))
            {
                float length = Num(c, "length", at, 0f);
                // Exit times and offsets are fractions of a state's length, which is its clip's
                // length, so zero would leave them without meaning. A tiny number such as 1e-50
                // reads as 0 in a float and is refused too.
                if (!(length > 0f))
                {
                    throw Fault($"{at}.length", "a clip's length is above 0");
                }
                clip.Length = length;
            }
            foreach ((JsonElement curve, string cat) in Array(c, "curves", at))
            {
                Keys(curve, cat, "path", "property", "interpolation", "keys");
                var keys = new List<Keyframe>();
                foreach ((JsonElement k, string kat) in Array(curve, "keys", cat))
                {
                    // Tangents come as a pair or not at all, so a key of three values such as [0,
                    // 1, 2] is a fault.
                    if (k.ValueKind != JsonValueKind.Array || (k.GetArrayLength() != 2 && k.GetArrayLength() != 4))
                    {
                        throw Fault(kat, "a key is [time, value] or [time, value, inTangent, outTangent]");
                    }
                    float[] n = new float[k.GetArrayLength()];
                    int i = 0;
                    foreach (JsonElement e in k.EnumerateArray())
                    {
                        string vat = string.Create(CultureInfo.InvariantCulture, $"{kat}[{i}]");
                        // The path is built before the index moves on, so a number too large for a
                        // float is placed at its own slot, for example
                        // "$.clips[0].curves[0].keys[1][1]". A value that is not a number is
                        // placed at the whole key.
                        n[i++] = e.ValueKind == JsonValueKind.Number ? Finite(e, vat) : throw Fault(kat, "key values are numbers");
                    }
                    keys.Add(n.Length == 2 ? new Keyframe(n[0], n[1]) : new Keyframe(n[0], n[1], n[2], n[3]));
                }
                // Reached both when "keys" is missing and when it is an empty list, since Array
                // yields nothing in either case.
                if (keys.Count == 0)
                {
                    throw Fault($"{cat}.keys", "a curve needs at least one key");
                }
                // Read before the curve is built because it picks the default interpolation:
                // "active" gives constant, "localEulerAngles.x" gives linear. An explicit
                // "interpolation" wins over both.
                string property = Str(curve, "property", cat);
                var animationCurve = new AnimationCurve([.. keys])
                {
                    // A switch (an object's active flag, a component's enabled flag) holds each key until the next
                    // unless told otherwise: blended, it would flip half-way between its keys, and a warning keyed
                    // on for a wind-up would vanish half-way through it.
                    Interpolation = Str(curve, "interpolation", cat, IsSwitch(property) ? "constant" : "linear") switch
                    {
                        "linear" => CurveInterpolation.Linear,
                        "constant" => CurveInterpolation.Constant,
                        "smooth" => CurveInterpolation.Smooth,
                        string other => throw Fault($"{cat}.interpolation", $"unknown interpolation '{other}' (linear, constant, smooth)"),
                    },
                };
                clip.AddCurve(Str(curve, "path", cat, ""), property, animationCurve);
            }
            foreach ((JsonElement e, string eat) in Array(c, "events", at))
            {
                Keys(e, eat, "time", "function", "int", "float", "string");
                float time = Num(e, "time", eat, 0f);
                string function = Str(e, "function", eat);
                AnimationEvent ev;
                // An event carries one argument at most. The keys are tried in the order int,
                // float, string, and the first one present decides; with none, the event has only
                // its time and function.
                if (e.TryGetProperty("int", out JsonElement iv))
                {
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 1.5 and for 3000000000, which does not fit 32
                    // bits, and both become faults.
                    ev = new AnimationEvent(time, function) { Argument = AnimationEventArgument.Int, IntParameter = iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int n) ? n : throw Fault($"{eat}.int", "expected a whole number") };
                }
                else if (e.TryGetProperty("float", out _))
                {
                    ev = new AnimationEvent(time, function) { Argument = AnimationEventArgument.Float, FloatParameter = Num(e, "float", eat, 0f) };
                }
                else if (e.TryGetProperty("string", out _))
                {
                    ev = new AnimationEvent(time, function) { Argument = AnimationEventArgument.String, StringParameter = Str(e, "string", eat) };
                }
                else
                {
                    ev = new AnimationEvent(time, function);
                }
                clip.AddEvent(ev);
            }
            return clip;
        }

        private AnimatorState State(JsonElement s, string at)
        {
            Keys(s, at, "name", "clip", "speed", "tag", "behaviours", "transitions");
            AnimationClip? clip = null;
            // A state may leave out its clip and then keeps null, which AnimatorState treats as
            // one second long. States naming the same clip share one AnimationClip instance.
            if (s.TryGetProperty("clip", out _))
            {
                string clipName = Str(s, "clip", at);
                if (!_clips.TryGetValue(clipName, out clip))
                {
                    throw Fault($"{at}.clip", $"no clip named '{clipName}'");
                }
            }
            var behaviours = new List<StateBehaviourRecipe>();
            foreach ((JsonElement b, string bat) in Array(s, "behaviours", at))
            {
                // Behaviours do not go through Keys, because their allowed fields depend on the
                // type. This check takes its place, as the property lookups that follow throw on
                // anything but an object.
                if (b.ValueKind != JsonValueKind.Object)
                {
                    throw Fault(bat, "expected an object");
                }
                string type = Str(b, "$type", bat);
                var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                foreach (JsonProperty p in b.EnumerateObject())
                {
                    if (p.Name != "$type")
                    {
                        // Cloned elements stay readable after Parse disposes its document. Without
                        // the copy, a recipe reading them later, when it makes a behaviour for an
                        // animator, would hit a disposed document.
                        fields[p.Name] = p.Value.Clone();
                    }
                }
                try
                {
                    behaviours.Add(StateBehaviourRegistry.Recipe(type, fields, bat));
                }
                catch (FormatException e)
                {
                    // The registry's message starts with the path it was given, then ": ".
                    int cut = e.Message.IndexOf(": ", StringComparison.Ordinal);
                    // A message like "$.states[0].behaviours[0].timeout: not a number" is split
                    // into the path and "not a number", skipping the two separator characters, so
                    // the fault lands on the field itself. Without a separator the whole message
                    // is placed at the behaviour.
                    throw cut > 0 ? Fault(e.Message[..cut], e.Message[(cut + 2)..]) : Fault(bat, e.Message);
                }
            }
            var transitions = new List<AnimatorTransition>();
            foreach ((JsonElement t, string tat) in Array(s, "transitions", at))
            {
                AnimatorTransition transition = Transition(t, tat);
                transitions.Add(transition);
                // Kept for the check at the end of Graph, since the destination may be a state
                // that has not been read yet.
                _transitions.Add((transition, tat));
            }
            return new AnimatorState(Str(s, "name", at))
            {
                Clip = clip,
                Speed = Num(s, "speed", at, 1f),
                Tag = Str(s, "tag", at, ""),
                Behaviours = behaviours,
                Transitions = transitions,
            };
        }

        /// <summary>
        /// Builds the transition without checking that its destination or parameters exist; callers
        /// must add the result to _transitions for faults to be placed at the transition itself.
        /// </summary>
        private AnimatorTransition Transition(JsonElement t, string at)
        {
            Keys(t, at, "to", "conditions", "hasExitTime", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf");
            var conditions = new List<AnimatorCondition>();
            foreach ((JsonElement c, string cat) in Array(t, "conditions", at))
            {
                Keys(c, cat, "parameter", "mode", "threshold");
                ConditionMode mode = Str(c, "mode", cat) switch
                {
                    "if" => ConditionMode.If,
                    "ifNot" => ConditionMode.IfNot,
                    "greater" => ConditionMode.Greater,
                    "less" => ConditionMode.Less,
                    "equals" => ConditionMode.Equals,
                    "notEqual" => ConditionMode.NotEqual,
                    string other => throw Fault($"{cat}.mode", $"unknown condition mode '{other}'"),
                };
                // A missing threshold reads as 0. The if and ifNot modes apply to bools and
                // triggers and have no need of one.
                conditions.Add(new AnimatorCondition(Str(c, "parameter", cat), mode, Num(c, "threshold", cat, 0f)));
            }
            // Every property is set here, so these fallbacks override the initialisers in
            // AnimatorTransition. They agree now (exit time 1, fixed duration true, the rest 0 or
            // false), and a changed default has to be changed in both places.
            return new AnimatorTransition
            {
                Destination = Str(t, "to", at),
                Conditions = conditions,
                HasExitTime = Bool(t, "hasExitTime", at, false),
                ExitTime = Num(t, "exitTime", at, 1f),
                Duration = Num(t, "duration", at, 0f),
                FixedDuration = Bool(t, "fixedDuration", at, true),
                Offset = Num(t, "offset", at, 0f),
                CanTransitionToSelf = Bool(t, "canTransitionToSelf", at, false),
            };
        }

        /// <summary>
        /// Call this before reading an element: TryGetProperty throws InvalidOperationException on
        /// anything but an object, and this check turns that case into a placed fault. Names are
        /// compared exactly, so "Duration" is refused where "duration" is allowed.
        /// </summary>
        private void Keys(JsonElement o, string at, params string[] allowed)
        {
            if (o.ValueKind != JsonValueKind.Object)
            {
                throw Fault(at, $"expected an object, found {o.ValueKind}");
            }
            foreach (JsonProperty p in o.EnumerateObject())
            {
                // Written in full because the plain name Array means the method below inside this
                // class.
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw Fault($"{at}.{p.Name}", $"unknown key (expected one of {string.Join(", ", allowed)})");
                }
            }
        }

        /// <summary>
        /// Being an iterator, it does nothing until it is enumerated, so the "expected a list"
        /// fault appears when the caller's loop starts. A missing key counts as an empty list, but
        /// an explicit null is a fault.
        /// </summary>
        private IEnumerable<(JsonElement, string)> Array(JsonElement o, string key, string at)
        {
            if (!o.TryGetProperty(key, out JsonElement a))
            {
                yield break;
            }
            if (a.ValueKind != JsonValueKind.Array)
            {
                throw Fault($"{at}.{key}", "expected a list");
            }
            int i = 0;
            foreach (JsonElement e in a.EnumerateArray())
            {
                // The path carries the index before it is raised, so the second state's first
                // transition is "$.states[1].transitions[0]".
                yield return (e, string.Create(CultureInfo.InvariantCulture, $"{at}.{key}[{i++}]"));
            }
        }

        /// <summary>
        /// Leaving out the fallback makes the key required. A fallback covers only an absent key: a
        /// null or a number in its place is still a fault.
        /// </summary>
        private string Str(JsonElement o, string key, string at, string? fallback = null)
        {
            if (!o.TryGetProperty(key, out JsonElement v))
            {
                return fallback ?? throw Fault($"{at}.{key}", "missing");
            }
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault($"{at}.{key}", $"expected text, found {v.ValueKind}");
        }

        /// <summary>
        /// There is no required form of this: an event without "time" is read as time 0. A caller
        /// that must tell absent from given asks for the property first, as Clip does for "length".
        /// </summary>
        private float Num(JsonElement o, string key, string at, float fallback)
        {
            if (!o.TryGetProperty(key, out JsonElement v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.Number ? Finite(v, $"{at}.{key}") : throw Fault($"{at}.{key}", $"expected a number, found {v.ValueKind}");
        }

        /// <summary>A number that fits a float: 1e999 and 1e39 would read as infinity and break the animation far from here.</summary>
        private float Finite(JsonElement v, string at)
        {
            // GetSingle gives infinity for a number beyond the float range instead of throwing, so
            // the test comes after the read. 3.4e38 still fits, and the message quotes the number
            // as the file writes it.
            float f = v.GetSingle();
            return float.IsFinite(f) ? f : throw Fault(at, $"{v.GetRawText()} is not a finite number");
        }

        /// <summary>
        /// Only the JSON words true and false count; 1 or "true" in quotes is a fault, although a
        /// parameter's default does take numbers.
        /// </summary>
        private bool Bool(JsonElement o, string key, string at, bool fallback)
        {
            if (!o.TryGetProperty(key, out JsonElement v))
            {
                return fallback;
            }
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault($"{at}.{key}", $"expected true or false, found {v.ValueKind}"),
            };
        }

        /// <summary>A fault at a JSON path of the file, placed at the line and column of the deepest node the path reaches.</summary>
        private ContentException Fault(string at, string message) => tree.At(at).Error(at, message);
    }

    /// <summary>True for an on/off property: the active flag, or a member named <c>enabled</c>.</summary>
    private static bool IsSwitch(string property) => property == "active" || property.EndsWith(".enabled", StringComparison.Ordinal);
}
