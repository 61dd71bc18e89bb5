/*
 * Checks how InputActionMap reads its JSON: a good file becomes actions with bindings and rule
 * sets, a broken one becomes a ContentException that names the place, and an absent one becomes an
 * empty map. Parse takes the text and a file name, and the name is used only to label errors here,
 * so no file is needed on disk.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Input;

public sealed class InputActionMapTests
{
    [Fact]
    public void An_action_map_file_loads_actions_bindings_and_rule_sets()
    {
        // Uses keys, gamepad axes and buttons, mouse buttons and touch as sources. The key A
        // serves two actions, so sharing a key is allowed, unlike sharing an action name.
        const string json = """
            {
              "actions": [
                { "name": "Left", "type": "button", "bindings": [ { "key": "A" }, { "gamepadAxis": "LeftX", "side": "negative", "deadZone": 0.3 } ] },
                { "name": "LeftQwerty", "type": "button", "bindings": [ { "key": "A" } ] },
                { "name": "LeftAzerty", "type": "button", "bindings": [ { "key": "Q" } ] },
                { "name": "UIHorizontal", "type": "axis", "bindings": [ { "key": "Right", "contribution": "positive" }, { "key": "Left", "contribution": "negative" }, { "gamepadAxis": "LeftX" } ] },
                { "name": "UISubmit", "type": "button", "bindings": [ { "gamepadButton": "A", "map": "Pad" }, { "mouseButton": "Left" }, { "touch": true } ] }
              ],
              "ruleSets": [ { "id": 1, "rules": [ { "map": "Pad", "enabled": false } ] } ]
            }
            """;
        InputActionMap map = InputActionMap.Parse(json, "Input.json");
        Assert.Equal(5, map.Actions.Count);
        // Bindings keep the order of the file, so index 1 is the stick. It counts as pressed to
        // the negative side only, with its own dead zone.
        InputBinding stick = map.Find("Left")!.Bindings[1];
        Assert.Equal((BindingSource.GamepadAxis, GamepadAxis.LeftX, AxisSide.Negative, 0.3f), (stick.Source, stick.Axis, stick.AxisSide, stick.DeadZone));
        // This is the Left key of an axis action, which pulls the axis down; the Right key before
        // it pushes it up.
        Assert.Equal(AxisSide.Negative, map.Find("UIHorizontal")!.Bindings[1].Contribution);
        Assert.Equal("Pad", map.Find("UISubmit")!.Bindings[0].Map);
        // Rule sets are looked up by their id, not by their position in the file. This one
        // switches off the map "Pad", the same name the gamepad binding above carries.
        Assert.Equal([new MapEnablerRule("Pad", false)], map.RuleSets[1]);
    }

    /// <summary>
    /// Places are given as file(line,column), counted from 1, then the JSON path. In the first case
    /// "trigger" starts at column 39. An unknown key is reported at its value: "rules" gives column
    /// 27, where its bracket opens. A duplicate points at the start of the second object, and text
    /// that breaks off points one past its end, column 18 after 17 characters.
    /// </summary>
    [Theory]
    [InlineData("""{ "actions": [ { "name": "A", "type": "trigger" } ] }""", "Bad.json(1,39): $.actions[0].type: unknown action type 'trigger'")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button", "bindings": [ { "key": "Hyper" } ] } ] }""", "Bad.json(1,72): $.actions[0].bindings[0].key: unknown Key 'Hyper'")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button", "bindings": [ { "key": "Count" } ] } ] }""", "Bad.json(1,72): $.actions[0].bindings[0].key: unknown Key 'Count'")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button", "bindings": [ { "key": "A", "contribution": "negative" } ] } ] }""", "Bad.json(1,93): $.actions[0].bindings[0].contribution: only bindings of axis actions")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button", "bindings": [ { "gamepadAxis": "LeftX", "deadZone": 1.5 } ] } ] }""", "Bad.json(1,101): $.actions[0].bindings[0].deadZone: expected a number from 0 to below 1")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button", "bindings": [ { } ] } ] }""", "Bad.json(1,63): $.actions[0].bindings[0]: a binding names one of")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button", "bindings": [ { "key": "A", "deadZone": 0.5 } ] } ] }""", "Bad.json(1,63): $.actions[0].bindings[0]: only gamepad axis bindings have a side")]
    [InlineData("""{ "actions": [ { "name": "A", "type": "button" }, { "name": "A", "type": "axis" } ] }""", "Bad.json(1,51): $.actions[1]: a second action named 'A'")]
    [InlineData("""{ "actions": [], "rules": [] }""", "Bad.json(1,27): $.rules: unknown key")]
    [InlineData("""{ "ruleSets": [ { "id": 1 }, { "id": 1 } ] }""", "Bad.json(1,30): $.ruleSets[1]: a second rule set with id 1")]
    [InlineData("""{ "ruleSets": [ { "id": [1] } ] }""", "Bad.json(1,25): $.ruleSets[0].id: expected a whole number")]
    [InlineData("""{ "ruleSets": [ { "id": "one" } ] }""", "Bad.json(1,25): $.ruleSets[0].id: expected a whole number")]
    [InlineData("""{ "actions": [ ] """, "Bad.json(1,18): $: Not valid JSON")]
    public void A_broken_action_map_is_an_error_naming_the_place(string json, string expected)
    {
        ContentException e = Assert.Throws<ContentException>(() => InputActionMap.Parse(json, "Bad.json"));
        // The expected texts are only beginnings, so a message may go on with more detail, but the
        // place must come first.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Even the folder is absent here, and that still counts as no map instead of an error.
    /// </summary>
    [Fact]
    public void A_missing_action_map_file_gives_an_empty_map()
        => Assert.Empty(InputActionMap.LoadOrEmpty(Path.Combine(Path.GetTempPath(), "kelvaro-no-such-dir", "Input.json")).Actions);
}
