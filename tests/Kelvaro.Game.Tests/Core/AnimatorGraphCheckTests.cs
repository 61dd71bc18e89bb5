/*
 * Runs AnimatorGraphCheck on small graph files written to a temporary content folder and compares
 * the errors it collects. Each row supplies the JSON of one graph and either null, for a graph
 * that must pass, or a piece of text that one of the errors must contain.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Checks;

namespace Kelvaro.Game.Tests.Core;

public sealed class AnimatorGraphCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row, so each row gets a folder of its own and parallel
    /// runs can't collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-graphcheck-" + Guid.NewGuid().ToString("N"));

    public AnimatorGraphCheckTests() => Directory.CreateDirectory(Path.Combine(_root, "Animators"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// In the second row, (1,29) is line and column counted from 1: column 29 is the opening quote
    /// of "fadeInn".
    /// </summary>
    public static TheoryData<string, string?> Graphs => new()
    {
        { """{ "parameters": [ { "name": "fadeIn", "type": "trigger" } ], "defaultState": "A", "states": [ { "name": "A" } ] }""", null },
        { """{ "parameters": [ { "name": "fadeInn", "type": "trigger" } ], "defaultState": "A", "states": [ { "name": "A" } ] }""", "Animators/Overlay.animator.json(1,29): $.parameters[0].name: The parameter \"fadeInn\" is not one of the game's animator parameter names." },
        { """{ "parameters": [ { "name": "Highlight", "type": "trigger" } ], "defaultState": "A", "states": [ { "name": "A" } ] }""", null },
        { """{ "parameters": [ ], "defaultState": "A", "states": [ { "name": "A", "colour": 1 } ] }""", "colour" },
        { "{ \"parameters\": [", "Overlay.animator.json" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Graphs_must_parse_and_use_only_the_game_s_parameter_names(string json, string? problem)
    {
        File.WriteAllText(Path.Combine(_root, "Animators", "Overlay.animator.json"), json);
        var content = new ContentManager(new World(), _root);
        var errors = new List<string>();
        var check = new AnimatorGraphCheck();

        Assert.True(check.Handles("Animators/Overlay.animator.json"));
        // The node passed in is just an empty object; the graph under test is read through the
        // content manager from the file written above.
        check.CheckFile("Animators/Overlay.animator.json", ContentNode.Parse("{}"u8.ToArray(), "x"), content, errors);

        if (problem is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.Contains(errors, e => e.Contains(problem, StringComparison.Ordinal));
        }
    }
}
