/*
 * Checks that a scene survives being written out and read back. JSON goes into a content folder,
 * is loaded as a scene, written by SceneWriter, stored under a second scene name and loaded again
 * in a fresh world, where the result is compared. Two tests take that path, one with a template,
 * overrides and references, the other with interface rectangles and a switched-off component. The
 * third builds its own world and only loads the repository's sandbox scene. A file has to be added
 * before the load that needs it; xUnit makes a new instance, and so a new folder, for each test.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Content;

public sealed class SceneRoundTripTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_scene_with_a_template_instance_and_overrides_writes_back_and_loads_the_same()
    {
        _folder.Add("Materials/Bark.asset.json", """{ "$type": "Material", "color": "#5A3A1E" }""");
        _folder.Add("Templates/Level/Checkpoint.template.json", """
            { "name": "Checkpoint",
              "components": [ { "$type": "TestProbe", "label": "checkpoint", "count": 0, "settings": { "speed": 1 } },
                              { "$type": "MeshRenderer", "primitive": "Cylinder", "material": "Materials/Bark" } ],
              "children": [ { "name": "Flag", "position": { "y": 1.5 }, "components": [ { "$type": "TestProbe", "label": "flag" } ] } ] }
            """);
        // The two root objects cover different cases: cp01 is a template instance changed only
        // through "set", where "Flag/TestProbe.label" reaches into a child by its path, while
        // spawner is written out in full and refers to cp01 by id, to the template by path, and to
        // an id that no object here has.
        _folder.Add("Scenes/Level/Level.scene.json", """
            { "scene": "Level", "objects": [
                { "id": "cp01", "template": "Templates/Level/Checkpoint", "position": { "x": 0, "y": 0.5, "z": 2 }, "rotationY": 30,
                  "set": { "TestProbe.label": "A1-L1-CHECKPOINT01", "TestProbe.count": 2, "TestProbe.settings": { "speed": 4, "steps": [3] }, "Flag/TestProbe.label": "red flag" } },
                { "id": "spawner", "name": "Spawner", "layer": 3, "scale": { "x": 1, "y": 2, "z": 1 },
                  "components": [ { "$type": "TestProbe", "label": "spawner", "target": "cp01", "spawnTemplate": "Templates/Level/Checkpoint", "remote": "otherPart" },
                                  { "$type": "Camera", "fieldOfView": 40, "backgroundColor": "#102030" } ],
                  "children": [ { "id": "eye", "name": "Eye", "active": false, "layer": "Trigger" } ] }
              ] }
            """);
        _folder.Scenes.LoadMainScene();
        Scene level = _folder.Scenes.LoadScene("Level");

        var problems = new List<string>();
        // The writer reports what it could not write through the list, so an empty list is needed
        // before the text is worth comparing.
        string written = SceneWriter.Write(level, _folder.Content, problems);
        Assert.Empty(problems);
        // Layers by name, as content writes them; a layer without a name by its number.
        Assert.Contains("\"layer\": \"Trigger\"", written, StringComparison.Ordinal);
        Assert.Contains("\"layer\": 3", written, StringComparison.Ordinal);
        Assert.Contains("\"template\": \"Templates/Level/Checkpoint\"", written, StringComparison.Ordinal);
        Assert.Contains("\"TestProbe.label\": \"A1-L1-CHECKPOINT01\"", written, StringComparison.Ordinal);
        // Only overridden values may be written: nothing in "set" touches the MeshRenderer, so it
        // has to come from the template again on the next load.
        Assert.DoesNotContain("MeshRenderer.", written, StringComparison.Ordinal);
        Assert.Contains("\"Flag/TestProbe.label\": \"red flag\"", written, StringComparison.Ordinal);
        // The template's child must not be written as an object of its own. The override key does
        // not trip this check, because there a slash and not a quote follows Flag.
        Assert.DoesNotContain("\"Flag\"", written, StringComparison.Ordinal);

        // The scene gets a new name inside the text as well as in the file path, so that it can be
        // loaded as LevelCopy beside the first one.
        _folder.Add("Scenes/Copy/LevelCopy.scene.json", written.Replace("\"scene\": \"Level\"", "\"scene\": \"LevelCopy\"", StringComparison.Ordinal));
        // A second world has its own modules, so what is compared below was read from the written
        // text and not left over from the first load.
        World second = _folder.NewWorld();
        second.Module<SceneManager>().LoadMainScene();
        Scene copy = second.Module<SceneManager>().LoadScene("LevelCopy");

        SceneObject cp = copy.RootObjects[0];
        Probe cpProbe = cp.GetComponent<Probe>()!;
        // The name comes from the template, as the instance gives none; label, count and speed
        // come from the overrides, which replace the template's "checkpoint", 0 and 1.
        Assert.Equal(("Checkpoint", "A1-L1-CHECKPOINT01", 2, 4f), (cp.Name, cpProbe.label, cpProbe.count, cpProbe.settings.speed));
        Assert.Equal([3], cpProbe.settings.steps);
        Assert.Equal(new Vector3(0, 0.5f, 2), cp.Transform.LocalPosition);
        // Compared to three decimals, since the angle may not come back from the stored rotation
        // as exactly 30.
        Assert.Equal(30f, cp.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal("Flag", cp.Transform.GetChild(0).Name);
        Assert.Equal("red flag", cp.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!.label);
        Assert.Equal("Materials/Bark", second.Module<ContentManager>().PathOf(cp.GetComponent<MeshRenderer>()!.SharedMaterial!));

        SceneObject spawner = copy.RootObjects[1];
        Probe spawnerProbe = spawner.GetComponent<Probe>()!;
        // The id "cp01" has to resolve to the object inside the copy, so identity is checked and
        // not just an equal name.
        Assert.Same(cp, spawnerProbe.target);
        // Holds only because loading the same template path again in one world gives the same
        // object.
        Assert.Same(second.Module<ContentManager>().LoadTemplate("Templates/Level/Checkpoint"), spawnerProbe.spawnTemplate);
        // No object has this id, yet the reference keeps it, so a target outside the scene is not
        // lost by writing.
        Assert.Equal("otherPart", spawnerProbe.remote.Id);
        Assert.Equal((3, new Vector3(1, 2, 1)), (spawner.Layer, spawner.Transform.LocalScale));
        Camera camera = spawner.GetComponent<Camera>()!;
        // The colour was given without alpha and reads back as opaque, with FF added.
        Assert.Equal((40f, "#102030FF"), (camera.FieldOfView, camera.BackgroundColor.ToHex()));
        Assert.False(spawner.Transform.GetChild(0).SceneObject.ActiveSelf);

        // Writing the copy must give the first text again apart from the scene name, which also
        // catches differences that the single checks above do not look at.
        Assert.Equal(written.Replace("\"scene\": \"Level\"", "\"scene\": \"LevelCopy\"", StringComparison.Ordinal),
            SceneWriter.Write(copy, second.Module<ContentManager>()));
    }

    [Fact]
    public void Interface_objects_and_switched_off_components_survive_the_round_trip()
    {
        // This file has no "scene" entry, yet it is loaded as "Menu" below. Only the canvas is
        // marked "ui"; the button has just a "rect".
        _folder.Add("Scenes/Menu/Menu.scene.json", """
            { "objects": [
                { "id": "canvas", "ui": true, "rect": { "sizeDelta": { "x": 1280, "y": 720 } },
                  "children": [ { "id": "button", "rect": { "anchorMin": { "x": 0.5, "y": 0 }, "anchorMax": { "x": 0.5, "y": 0 },
                                                       "pivot": { "x": 0.5, "y": 0 }, "anchoredPosition": { "x": 0, "y": 40 }, "sizeDelta": { "x": 200, "y": 60 } },
                                  "components": [ { "$type": "TestProbe", "label": "play", "enabled": false } ] } ] } ] }
            """);
        Scene menu = _folder.Scenes.LoadScene("Menu");
        // The transform is accepted if it is a RectTransform or a type derived from it.
        RectTransform button = Assert.IsType<RectTransform>(menu.RootObjects[0].Transform.GetChild(0), exactMatch: false);
        Probe probe = button.SceneObject.GetComponent<Probe>()!;
        Assert.False(probe.Enabled);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal(new Vector2(0, 40), button.AnchoredPosition);

        _folder.Add("Scenes/Copy/MenuCopy.scene.json", SceneWriter.Write(menu, _folder.Content).Replace("\"Menu\"", "\"MenuCopy\"", StringComparison.Ordinal));
        Scene copy = _folder.NewWorld().Module<SceneManager>().LoadScene("MenuCopy");
        RectTransform copied = Assert.IsType<RectTransform>(copy.RootObjects[0].Transform.GetChild(0), exactMatch: false);
        // Compares the two loaded rectangles with each other; of these values only the anchored
        // position was checked against the numbers in the file.
        Assert.Equal((button.AnchorMin, button.AnchorMax, button.Pivot, button.AnchoredPosition, button.SizeDelta),
            (copied.AnchorMin, copied.AnchorMax, copied.Pivot, copied.AnchoredPosition, copied.SizeDelta));
        Assert.False(copied.SceneObject.GetComponent<Probe>()!.Enabled);
        Assert.Equal("play", copied.SceneObject.GetComponent<Probe>()!.label);
    }

    [Fact]
    public void The_sample_sandbox_scene_of_the_repository_loads()
    {
        // The result can be null when no content folder is found, which fails here rather than as
        // a confusing load error later.
        string? root = ContentManager.FindContentRoot();
        Assert.NotNull(root);
        var world = new World { RethrowCallbackErrors = true };
        // The content module has to be in place before LoadScene, so that the scene and its
        // templates are read from the repository's folder.
        world.SetModule(new ContentManager(world, root));
        Scene sandbox = world.Module<SceneManager>().LoadScene("Sandbox");
        Assert.NotNull(Camera.MainOf(world));
        Assert.NotEmpty(world.FindObjectsOfType<Light>());
        // A lower bound, so objects can be added to the sandbox without breaking the test; taking
        // out too many, the fog, the lights, the main camera or the last rock does break it.
        Assert.True(world.FindObjectsOfType<MeshRenderer>().Count >= 3);
        Assert.True(world.Module<RenderSettings>().Fog);
        Assert.Contains(sandbox.RootObjects, o => SceneWriter.TemplatePathOf(o) == "Templates/Props/Rock");
        // The text is thrown away: the only thing checked is that default settings can be written
        // without an exception.
        _ = ContentJson.Write(new Probe.Settings());
    }
}
