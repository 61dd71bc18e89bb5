/*
 * Writes a door's animator graph and templates as JSON into a temporary folder, then loads them
 * through a content manager rooted there. One test instantiates the door, checks the values and
 * references read from the files, and runs its animator; the other expects loading to fail because
 * the graph it names has no file. xUnit builds a new instance for each test, so the constructor
 * and Dispose give each one its own folder.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Animation;

/// <summary>Animators and cameras placed by template files, with the graph named by content path.</summary>
public sealed class AnimatorContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances that run at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-anim-" + Guid.NewGuid().ToString("N"));

    public AnimatorContentTests()
    {
        Write("Animators/Door.animator.json", """
            { "parameters": [ { "name": "open", "type": "trigger" } ],
              "clips": [ { "name": "Open", "length": 1, "curves": [ { "path": "Leaf", "property": "localEulerAngles.y", "keys": [ [0, 0], [1, 90] ] } ] } ],
              "states": [ { "name": "Shut", "transitions": [ { "to": "Opening", "conditions": [ { "parameter": "open", "mode": "if" } ] } ] },
                         { "name": "Opening", "clip": "Open" } ] }
            """);
        // The camera's "lookAt" holds the child's id, "leaf", not its name, "Leaf".
        Write("Templates/Door.template.json", """
            { "name": "Door",
              "components": [ { "$type": "Animator", "graph": "Animators/Door", "updateMode": "UnscaledTime" } ],
              "children": [ { "id": "leaf", "name": "Leaf" },
                            { "name": "DoorCam", "components": [ { "$type": "VirtualCamera", "priority": 30, "lookAt": "leaf", "followOffset": [0, 2, -5] },
                                                                 { "$type": "ImpulseListener", "gain": 0.5 } ] } ] }
            """);
        Write("Templates/BrokenDoor.template.json", """
            { "name": "BrokenDoor", "components": [ { "$type": "Animator", "graph": "Animators/Missing" } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        // WriteAllText does not create folders, so the file's folder has to be made first.
        string file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void A_template_animator_names_its_graph_by_path_and_runs_it()
    {
        var world = new World(new SteppedClock(0.25)) { RethrowCallbackErrors = true };
        var content = new ContentManager(world, _root);
        SceneObject door = world.Instantiate(content.LoadTemplate("Templates/Door"));
        Animator a = door.GetComponent<Animator>()!;
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, a.UpdateMode);
        // Loading the same path again must return the very instance the animator holds, not an
        // equal copy.
        Assert.Same(AnimatorGraphContent.Load(content, "Animators/Door"), a.Graph);

        VirtualCamera cam = door.GetComponentInChildren<VirtualCamera>()!;
        Assert.Equal(30, cam.Priority);
        Assert.Same(door.Transform.Find("Leaf"), cam.LookAt);
        Assert.Equal(0.5f, cam.SceneObject.GetComponent<ImpulseListener>()!.Gain);

        // With scaled time stopped, only an animator on unscaled time can still advance, so this
        // shows that the template's update mode takes effect.
        world.Time.TimeScale = 0f;
        a.SetTrigger("open");
        world.RunFrames(3);
        Assert.Equal("Opening", a.CurrentStateName);
        // The clip turns the leaf 90 degrees in 1 s, so 45 means that 0.5 s of the 0.75 s stepped
        // was played in Opening.
        Assert.Equal(45f, door.Transform.Find("Leaf")!.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_template_naming_a_missing_graph_fails_with_a_message_naming_it()
    {
        var world = new World();
        var content = new ContentManager(world, _root);
        // The failure comes from loading the template, before anything is instantiated.
        ContentException e = Assert.Throws<ContentException>(() => content.LoadTemplate("Templates/BrokenDoor"));
        Assert.Contains("Animators/Missing", e.Message, StringComparison.Ordinal);
    }
}
