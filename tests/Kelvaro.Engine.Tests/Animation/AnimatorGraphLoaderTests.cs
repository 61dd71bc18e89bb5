/*
 * Checks that AnimatorGraphLoader turns JSON text into a graph an Animator can run, and that
 * faulty text gives a ContentException with its position. Text goes through Parse, and the result
 * is either inspected directly or set on an Animator in a World whose stepped clock makes clip
 * times predictable. The nested classes are what the JSON refers to by name: state behaviours
 * whose fields the loader fills, and a component whose method a clip event calls. The state
 * behaviour names must be registered before Parse, by the constructor or by an assembly scan.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Animation;

public sealed class AnimatorGraphLoaderTests
{
    private sealed class WaitBehaviour : StateBehaviour
    {
        /// <summary>
        /// The initial values differ from those in the Enemy text, so finding 2.5 and "next" later
        /// proves that the loader wrote the fields.
        /// </summary>
        public float Timeout = -1f;
        public string Trigger = "";
        /// <summary>
        /// Goes from 1 to 2 only when Idle is left and entered again on the same behaviour
        /// instance.
        /// </summary>
        public int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entered++;
    }

    /// <summary>
    /// The attribute supplies the name that "$type" looks up; the constructor does not register
    /// this type.
    /// </summary>
    [Kelvaro.Engine.Serialization.ContentType("LoaderMarked")]
    private sealed class MarkedBehaviour : StateBehaviour
    {
        public int Count = -1;
    }

    /// <summary>
    /// Sits on the same object as the Animator, where the clip event finds HitFrame by its method
    /// name and passes the event's "float" value as strength.
    /// </summary>
    private sealed class Swinger : Behaviour
    {
        public readonly List<float> Hits = [];

        public void HitFrame(float strength) => Hits.Add(strength);
    }

    /// <summary>
    /// Also shows that the loader accepts // comments inside the JSON. The curve path "Model" names
    /// a child of the animated object, and "speed" defaults to 2 so that the anyState condition
    /// (speed below 0) stays false until a test lowers it.
    /// </summary>
    private const string Enemy = """
        {
          // an enemy that swings when told to
          "parameters": [ { "name": "attack", "type": "trigger" }, { "name": "speed", "type": "float", "default": 2 } ],
          "defaultState": "Idle",
          "clips": [
            { "name": "Swing", "length": 0.5,
              "curves": [ { "path": "Model", "property": "localScale.y", "keys": [ [0, 1], [0.5, 3] ] } ],
              "events": [ { "time": 0.25, "function": "HitFrame", "float": 1.5 } ] }
          ],
          "states": [
            { "name": "Idle", "behaviours": [ { "$type": "LoaderWait", "Timeout": 2.5, "Trigger": "next" } ],
              "transitions": [ { "to": "Swing", "conditions": [ { "parameter": "attack", "mode": "if" } ] } ] },
            { "name": "Swing", "clip": "Swing", "tag": "Attack",
              "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] }
          ],
          "anyState": [ { "to": "Idle", "conditions": [ { "parameter": "speed", "mode": "less", "threshold": 0 } ] } ]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the same name is registered repeatedly
    /// and Register has to accept that.
    /// </summary>
    public AnimatorGraphLoaderTests() => StateBehaviourRegistry.Register<WaitBehaviour>("LoaderWait");

    // On/off properties hold each key unless a curve says otherwise; everything else blends.
    [Theory]
    [InlineData("active", null, CurveInterpolation.Constant)]
    [InlineData("Renderer.enabled", null, CurveInterpolation.Constant)]
    [InlineData("localScale.y", null, CurveInterpolation.Linear)]
    [InlineData("alpha", null, CurveInterpolation.Linear)]
    [InlineData("active", "linear", CurveInterpolation.Linear)]
    [InlineData("localScale.y", "smooth", CurveInterpolation.Smooth)]
    public void Switches_hold_their_keys_and_other_curves_blend_unless_told(string property, string? interpolation, CurveInterpolation expected)
    {
        string given = interpolation is null ? "" : $", \"interpolation\": \"{interpolation}\"";
        // With the $$ prefix, single braces are literal JSON and only double braces insert values.
        // The text leaves out the clip length and the default state, so both must be optional.
        string json = $$"""{ "clips": [ { "name": "C", "curves": [ { "property": "{{property}}", "keys": [ [0, 1], [0.7, 0] ]{{given}} } ] } ], "states": [ { "name": "A", "clip": "C" } ] }""";

        AnimationCurve curve = AnimatorGraphLoader.Parse(json, "Switch.animator.json").States[0].Clip!.Curves[0].Curve;

        Assert.Equal(expected, curve.Interpolation);
        // At 0.6, between the keys at 0 and 0.7, a held curve still gives 1, while a linear one
        // would have fallen to about 0.14.
        if (expected == CurveInterpolation.Constant)
        {
            Assert.Equal(1f, curve.Evaluate(0.6f));
        }
    }

    [Fact]
    public void A_graph_file_loads_and_runs_with_its_behaviour_fields_clip_curves_and_events()
    {
        AnimatorGraph graph = AnimatorGraphLoader.Parse(Enemy, "Enemy.animator.json");
        // A step of 0.125 s is exact in binary, so clip times land exactly on 0.125 and 0.25
        // without rounding.
        var world = new World(new SteppedClock(0.125)) { RethrowCallbackErrors = true };
        SceneObject o = world.CreateObject("Enemy");
        SceneObject model = world.CreateObject("Model", o.Transform);
        Swinger swinger = o.AddComponent<Swinger>();
        Animator a = o.AddComponent<Animator>();
        a.Graph = graph;

        world.RunFrame();
        WaitBehaviour wait = a.GetBehaviour<WaitBehaviour>()!;
        Assert.Equal((2.5f, "next", 1), (wait.Timeout, wait.Trigger, wait.Entered));
        Assert.Equal(2f, a.GetFloat("speed"));

        // The first of the two frames takes the transition and starts Swing at time 0; the second
        // moves it to 0.125 s. A quarter of the way from scale 1 to 3 is 1.5, and the event at
        // 0.25 s is still one frame ahead.
        a.SetTrigger(AnimatorHash.Of("attack"));
        world.RunFrames(2);
        Assert.Equal("Attack", a.CurrentStateTag);
        Assert.Equal(1.5f, model.Transform.LocalScale.Y, 4);
        Assert.Empty(swinger.Hits);
        world.RunFrame();
        Assert.Equal([1.5f], swinger.Hits);

        // Now speed is below 0, so the anyState transition leaves Swing at once instead of waiting
        // for its exit time, and Idle is entered a second time.
        a.SetFloat("speed", -1f);
        world.RunFrame();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(2, wait.Entered);
    }

    /// <summary>
    /// Columns count from 1 and point at the offending value or at the opening brace of its object:
    /// in the first case the value 1 of "colour" stands at column 40. 1e40 fits a double but not a
    /// float, and 1e999 fits neither; both are refused, and the message quotes the number as
    /// written. In the last case column 33 is one past the end of the text.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "colour": 1 } ] }""", "(1,40): $.states[0].colour: unknown key")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "Missing" } ] }""", "(1,38): $.states[0].clip: no clip named 'Missing'")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "B", "hasExitTime": true } ] } ] }""", "(1,47): $.states[0].transitions[0]: no state 'B'")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "go", "mode": "if" } ] } ] } ] }""", "(1,47): $.states[0].transitions[0]: no parameter 'go'")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "int" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "n", "mode": "if" } ] } ] } ] }""", "(1,97): $.states[0].transitions[0]: condition If does not apply to Int parameter 'n'")]
    [InlineData("""{ "states": [ { "name": "A", "behaviours": [ { "$type": "NoSuchBehaviour" } ] } ] }""", "(1,46): $.states[0].behaviours[0]: unknown state behaviour type 'NoSuchBehaviour'")]
    [InlineData("""{ "states": [ { "name": "A", "behaviours": [ { "$type": "LoaderWait", "Timeout": "long" } ] } ] }""", "): $.states[0].behaviours[0].Timeout: expected a Single")]
    [InlineData("""{ "clips": [ { "name": "C", "curves": [ { "property": "active", "keys": [ [0] ] } ] } ] }""", "(1,75): $.clips[0].curves[0].keys[0]: a key is")]
    [InlineData("""{ "clips": [ { "name": "C", "length": 1e999 } ], "states": [ { "name": "A", "clip": "C" } ] }""", "(1,39): $.clips[0].length: 1e999 is not a finite number")]
    [InlineData("""{ "clips": [ { "name": "C", "curves": [ { "property": "active", "keys": [ [0, 1e999] ] } ] } ], "states": [ { "name": "A" } ] }""", "(1,79): $.clips[0].curves[0].keys[0][1]: 1e999 is not a finite number")]
    [InlineData("""{ "parameters": [ { "name": "p", "type": "float", "default": 1e40 } ], "states": [ { "name": "A" } ] }""", "(1,62): $.parameters[0].default: 1e40 is not a finite number")]
    [InlineData("""{ "states": [ { "name": "A", "behaviours": [ { "$type": "LoaderWait", "Timeout": 1e999 } ] } ] }""", "): $.states[0].behaviours[0].Timeout: 1e999 is not a finite number")]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "(1,50): $.defaultState: Bad: default state 'B' does not exist")]
    [InlineData("""{ "states": [ { "name": "A" }, ]""", "(1,33): $: Not valid JSON")]
    public void A_broken_file_is_an_error_naming_the_file_and_the_place(string json, string expected)
    {
        ContentException e = Assert.Throws<ContentException>(() => AnimatorGraphLoader.Parse(json, "Bad.animator.json"));
        // The file name is checked apart from the rest because some expected texts begin at the
        // closing bracket and leave the position open.
        Assert.StartsWith("Bad.animator.json(", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_behaviour_marked_with_a_content_type_name_needs_no_registration()
    {
        // Must come before Parse, which resolves "$type" while reading.
        Kelvaro.Engine.Serialization.ContentTypes.RegisterAssembly(typeof(AnimatorGraphLoaderTests).Assembly);
        AnimatorGraph graph = AnimatorGraphLoader.Parse("""{ "states": [ { "name": "A", "behaviours": [ { "$type": "LoaderMarked", "Count": 4 } ] } ] }""", "Marked.animator.json");
        var world = new World();
        Animator a = world.CreateObject("o").AddComponent<Animator>();
        a.Graph = graph;
        // No frame has run, so the behaviour and its loaded field must already be there once the
        // graph is set.
        Assert.Equal(4, a.GetBehaviour<MarkedBehaviour>()!.Count);
    }

    /// <summary>
    /// The folder is missing as well as the file, and TryLoadFile has to turn that into null too.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_null_instead_of_a_crash()
        => Assert.Null(AnimatorGraphLoader.TryLoadFile(Path.Combine(Path.GetTempPath(), "kelvaro-no-such-dir", "none.animator.json")));
}
