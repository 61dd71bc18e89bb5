/*
 * Runs scenes, data assets and resources from files on disk through to live objects. Tests write
 * JSON into their own content folder, then load it either at once, where an error is thrown, or as
 * an operation that advances while the world runs frames and reports errors on itself. The scene
 * tests cover progress, waking, unloading, references between scenes and template overrides. The
 * asset tests cover sharing, nesting, cycles, lookup by path and paths that are refused. Most
 * scene tests load the main scene first, and it then counts as one of the loaded scenes.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds the entries of an "objects" array: Objects(2, "L") gives two objects with ids L0 and
    /// L1, each with a probe labelled like its id. The raw string uses two dollar signs so that
    /// single braces stay JSON and only double ones are filled in.
    /// </summary>
    private static string Objects(int count, string prefix) => string.Join(",\n", Enumerable.Range(0, count).Select(i =>
        $$"""{ "id": "{{prefix}}{{i}}", "components": [ { "$type": "TestProbe", "label": "{{prefix}}{{i}}" } ] }"""));

    [Fact]
    public void An_additive_load_shows_progress_over_frames_wakes_nothing_early_and_completes()
    {
        _folder.Add("Scenes/Level/Level.scene.json", $$"""{ "scene": "Level", "objects": [ {{Objects(6, "L")}} ] }""");
        SceneManager scenes = _folder.Scenes;
        // With six roots, two per frame spread the load over at least three frames, which leaves
        // progress to observe.
        scenes.RootsPerFrame = 2;
        // No MainScene file was written in this test; the main scene is there all the same and is
        // the one compared at the end.
        Scene main = scenes.LoadMainScene();

        SceneOperation op = scenes.LoadSceneAsync("Level");
        var progress = new List<float>();
        int completed = 0;
        op.Completed += _ => completed++;
        bool awakeWhenAnnounced = false;
        // Looks at the probes at the moment of the announcement, because a check after the loop
        // could not tell whether they woke before or after the event.
        scenes.SceneLoaded += s => awakeWhenAnnounced = s.RootObjects.All(o => o.GetComponent<Probe>()!.IsActiveAndEnabled);
        // The limit of 20 frames makes a load that never ends fail at the IsDone check below
        // instead of looping forever.
        for (int frame = 0; frame < 20 && !op.IsDone; frame++)
        {
            // Inactive probes are included in the search, so this covers objects already built but
            // still asleep. It runs only while the operation is unfinished.
            Assert.DoesNotContain(_folder.World.FindObjectsOfType<Probe>(includeInactive: true), p => p.IsActiveAndEnabled);
            _folder.World.RunFrame();
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.False(op.Failed, op.Error);
        Assert.Equal(1, completed);
        Assert.True(awakeWhenAnnounced);
        Assert.True(progress.Count >= 4, $"done in {progress.Count} frames");
        // Sorting must leave the list unchanged, so progress may stand still for a frame but not
        // fall.
        Assert.Equal(progress.Order(), progress);
        // Only the last value may be 1. A 1 before the operation is done would let a loading
        // screen close too early.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0.05f, 0.95f));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(2, scenes.LoadedSceneCount);
        Assert.True(op.Scene!.IsLoaded);
        Assert.Equal(6, op.Scene.RootCount);
        Assert.All(_folder.World.FindObjectsOfType<Probe>(), p => Assert.True(p.IsActiveAndEnabled));
        Assert.Same(main, scenes.MainScene);
    }

    [Fact]
    public void Unloading_removes_the_scene_and_its_objects_and_the_main_scene_stays()
    {
        _folder.Add("Scenes/Main/MainScene.scene.json", """{ "objects": [ { "id": "manager", "components": [ { "$type": "TestProbe", "label": "manager" } ] } ] }""");
        _folder.Add("Scenes/Level/Level.scene.json", $$"""{ "objects": [ {{Objects(3, "U")}} ] }""");
        SceneManager scenes = _folder.Scenes;
        Scene main = scenes.LoadMainScene();
        SceneOperation load = scenes.LoadSceneAsync("Level");
        Assert.True(_folder.World.RunUntil(() => load.IsDone, 30));
        // ToList takes the probes now; a lazy query would only run after the unload, when the
        // scene no longer holds them.
        var levelProbes = load.Scene!.RootObjects.Select(o => o.GetComponent<Probe>()!).ToList();

        var unloaded = new List<string>();
        scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        SceneOperation unload = scenes.UnloadSceneAsync(load.Scene);
        // After one frame the scene already no longer counts as loaded, even though the operation
        // may need more frames to finish.
        _folder.World.RunFrame();
        Assert.False(load.Scene.IsLoaded);
        Assert.Equal(1, scenes.LoadedSceneCount);
        Assert.True(_folder.World.RunUntil(() => unload.IsDone, 10));

        Assert.False(unload.Failed);
        Assert.Equal(["Level"], unloaded);
        Assert.True(load.Scene.IsUnloaded);
        Assert.All(levelProbes, p => Assert.True(p.IsDestroyed));
        Assert.DoesNotContain(load.Scene, _folder.World.Scenes);
        Assert.Null(_folder.World.FindObject("U0"));
        Assert.NotNull(_folder.World.FindObject("manager"));

        // The main scene cannot be unloaded. The refusal is a finished, failed operation returned
        // straight away, so no frame has to run before it is checked.
        SceneOperation refused = scenes.UnloadSceneAsync(main);
        Assert.True(refused.IsDone);
        Assert.True(refused.Failed);
        Assert.True(main.IsLoaded);
        Assert.Equal(1, scenes.LoadedSceneCount);
    }

    [Fact]
    public void A_cross_scene_reference_resolves_while_its_scene_is_there_and_is_none_after_unload()
    {
        _folder.Add("Scenes/Main/MainScene.scene.json", """
            { "objects": [ { "id": "holder", "components": [ { "$type": "TestProbe", "remote": "partRoot" } ] } ] }
            """);
        _folder.Add("Scenes/Part/Part01.scene.json", """{ "objects": [ { "id": "partRoot", "name": "Part Root" } ] }""");
        SceneManager scenes = _folder.Scenes;
        scenes.LoadMainScene();
        Probe holder = _folder.World.FindObject("holder")!.GetComponent<Probe>()!;
        // The reference holds only an id. Its scene is not loaded yet, and that gives null, not an
        // error.
        Assert.Null(holder.remote.Resolve(_folder.World));

        SceneOperation load = scenes.LoadSceneAsync("Part01");
        Assert.True(_folder.World.RunUntil(() => load.IsDone, 30));
        SceneObject? resolved = holder.remote.Resolve(_folder.World);
        Assert.NotNull(resolved);
        Assert.Equal("Part Root", resolved.Name);
        Assert.True(resolved.Scene.IsLoaded);

        SceneOperation unload = scenes.UnloadSceneAsync(resolved.Scene);
        Assert.True(_folder.World.RunUntil(() => unload.IsDone, 10));
        // The holder's field was not changed; the same id simply finds nothing once its scene is
        // gone.
        Assert.Null(holder.remote.Resolve(_folder.World));

        SceneOperation again = scenes.LoadSceneAsync("Part01");
        Assert.True(_folder.World.RunUntil(() => again.IsDone, 30));
        // The reloaded scene has new objects, and the reference must find the new one, not a
        // remembered old one. NotSame alone would also pass for null, hence the second check.
        Assert.NotSame(resolved, holder.remote.Resolve(_folder.World));
        Assert.NotNull(holder.remote.Resolve(_folder.World));
    }

    /// <summary>
    /// The \n in each text puts the fault on the second line, so a reader that reports only the
    /// start of the file is caught. A missing file has no line and gives 0. In the last row the
    /// JSON breaks off unclosed, and the error names the line where the text ends.
    /// </summary>
    public static TheoryData<string?, string, int> BrokenScenes => new()
    {
        // file text (null: no file), words in the error, the line it names
        { null, "No scene file \"Broken.scene.json\"", 0 },
        { "{ \"objects\": [ { \"id\": \"a\" },\n  { \"id\": \"b\", \"position\": {\"x\": \"far\"} } ] }", "$.objects[1].position.x", 2 },
        { "{ \"objects\": [\n  { \"components\": [ { \"$type\": \"NoSuchThing\" } ] } ] }", "Unknown component type \"NoSuchThing\"", 2 },
        { "{ \"objects\": [ { \"id\": \"a\",\n  \"components\": [ { \"$type\": \"TestProbe\", \"target\": \"missing\" } ] } ] }", "No object with the id \"missing\"", 2 },
        { "{ \"objects\": [\n  { \"template\": \"Templates/Nope\" } ] }", "$.objects[0].template", 2 },
        { "{ \"objects\": [\n  { \"template\": \"Templates/No\\u0000pe\" } ] }", "is not a content path", 2 },
        { "{ \"objects\": [\n  { \"id\": \"a\", \"set\": { \"TestProbe.count\": 1 } } ] }", "has no \"template\"", 2 },
        { "{ \"objects\": [ { \"id\": \"a\" } \n ", "Not valid JSON", 2 },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_missing_or_broken_scene_fails_its_operation_instead_of_hanging(string? text, string words, int line)
    {
        if (text is not null)
        {
            _folder.Add("Scenes/Broken/Broken.scene.json", text);
        }
        SceneManager scenes = _folder.Scenes;
        scenes.LoadMainScene();
        // Counted after the main scene is loaded, so that the comparison below shows whether the
        // failed load left a scene behind.
        int before = _folder.World.Scenes.Count;

        SceneOperation op = scenes.LoadSceneAsync("Broken");
        Assert.True(_folder.World.RunUntil(() => op.IsDone, 10));

        Assert.True(op.Failed);
        Assert.Contains(words, op.Error, StringComparison.Ordinal);
        // The line comes from the error object itself, so tools can use it without parsing the
        // message.
        Assert.Equal(line, op.ContentError!.Line);
        Assert.Equal(before, _folder.World.Scenes.Count);
        // Several rows begin with a valid object "a" before or around the fault; it must not
        // survive the failed load.
        Assert.Null(_folder.World.FindObject("a"));
        Assert.Equal(1, scenes.LoadedSceneCount);
    }

    [Fact]
    public void A_scene_wires_references_by_id_before_anything_wakes_and_applies_templates_with_overrides()
    {
        _folder.Add("Materials/Stone.asset.json", """{ "$type": "Material", "color": "#808080" }""");
        _folder.Add("Templates/Props/Post.template.json", """
            { "name": "Post", "tag": "Prop",
              "components": [
                { "$type": "MeshRenderer", "primitive": "Cylinder", "material": "Materials/Stone" },
                { "$type": "TestProbe", "label": "post", "count": 1, "anchor": "top" } ],
              "children": [ { "id": "top", "name": "Top", "position": { "y": 2 } } ] }
            """);
        // "first" refers to "second" and "post", which come later in the file, so ids can only be
        // resolved once all objects exist. "post" overrides two fields of its template, and
        // "post2" overrides none but is inactive.
        _folder.Add("Scenes/Yard/Yard.scene.json", """
            { "objects": [
                { "id": "first", "components": [ { "$type": "TestProbe", "label": "first", "partner": "second", "group": ["second", "post"] } ] },
                { "id": "second", "components": [ { "$type": "TestProbe", "label": "second", "partner": "first", "target": "post" } ] },
                { "id": "post", "template": "Templates/Props/Post", "position": { "x": 3 }, "rotationY": 90, "scale": 2,
                  "set": { "TestProbe.label": "gate post", "TestProbe.count": 5 } },
                { "id": "post2", "template": "Templates/Props/Post", "active": false }
              ] }
            """);
        SceneManager scenes = _folder.Scenes;
        scenes.LoadMainScene();
        Scene yard = scenes.LoadScene("Yard");

        Probe first = yard.FindRoot("first")!.GetComponent<Probe>()!;
        Probe second = yard.FindRoot("second")!.GetComponent<Probe>()!;
        SceneObject post = yard.FindRoot("Post")!;
        Assert.Same(second, first.partner);
        // Both probes saw the other's label in Awake although they refer to each other, so neither
        // woke before both were wired.
        Assert.Equal("second", first.sawPartnerLabel);
        Assert.Equal("first", second.sawPartnerLabel);
        Assert.Same(post, second.target);
        Assert.Equal([second.SceneObject, post], first.group);

        Probe postProbe = post.GetComponent<Probe>()!;
        Assert.Equal("gate post", postProbe.label);
        Assert.Equal(5, postProbe.count);
        Assert.Equal("Prop", post.Tag);
        // "top" is an id inside the template; in the instance it must lead to the instance's own
        // child, not the template's.
        Assert.Same(post.Transform.GetChild(0), postProbe.anchor);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 0), post.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2), post.Transform.LocalScale);
        // The child's local (0, 2, 0) is doubled by the scale to (0, 4, 0), and the turn about y
        // leaves a point on that axis where it is. Adding (3, 0, 0) gives (3, 4, 0).
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), postProbe.anchor!.Position);

        SceneObject template = _folder.Content.LoadTemplate("Templates/Props/Post");
        // The scene's "set" changes its instance only; the loaded template keeps its own label.
        Assert.Equal("post", template.GetComponent<Probe>()!.label);
        // The material is named by path, so the template and its instance share the one loaded
        // asset.
        Assert.Same(template.GetComponent<MeshRenderer>()!.SharedMaterial, post.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Found by id, because both posts come from the same template and the name does not tell
        // them apart.
        SceneObject post2 = yard.RootObjects.Single(o => o.Id == "post2");
        Assert.False(post2.ActiveSelf);
        Assert.False(post2.GetComponent<Probe>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Each row is one entry of "set" that goes wrong at a different step: unknown field, missing
    /// component on the root, missing child, child without the component, key without a component
    /// part, and a value of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("\"TestProbe.nothing\": 1", "TestProbe has no field \"nothing\"")]
    [InlineData("\"Light.intensity\": 1", "The template instance has no Light component")]
    [InlineData("\"Arm/TestProbe.count\": 1", "no object \"Arm\" below it")]
    [InlineData("\"Top/TestProbe.count\": 1", "\"Top\" has no TestProbe component")]
    [InlineData("\"count\": 1", "is not \"Component.field\"")]
    [InlineData("\"TestProbe.count\": \"two\"", "$.objects[0].set[\"TestProbe.count\"]: Expected a number")]
    public void A_wrong_override_names_what_it_could_not_find(string set, string words)
    {
        // The template has a probe on its root and a bare child "Top", so "Top/TestProbe.count"
        // finds the object but not the component, while "Arm" is not found at all.
        _folder.Add("Templates/Post.template.json", """{ "components": [ { "$type": "TestProbe" } ], "children": [ { "name": "Top" } ] }""");
        _folder.Add("Scenes/Yard/Yard.scene.json", $$"""{ "objects": [ { "template": "Templates/Post", "set": { {{set}} } } ] }""");
        // LoadScene has no operation to carry a failure, so the error is thrown to the caller.
        var e = Assert.Throws<Kelvaro.Engine.Serialization.ContentException>(() => _folder.Scenes.LoadScene("Yard"));
        Assert.Contains(words, e.Message, StringComparison.Ordinal);
        // The override is written in the scene, so the error names the scene file and not the
        // template's.
        Assert.Equal("Scenes/Yard/Yard.scene.json", e.File);
    }

    [Fact]
    public void Data_assets_load_once_and_are_shared_by_every_reference()
    {
        _folder.Add("Data/Shop.asset.json", """{ "$type": "TestCatalogue", "items": ["sword", "shield"] }""");
        _folder.Add("Scenes/Shop/Shop.scene.json", """
            { "objects": [
                { "id": "a", "components": [ { "$type": "TestProbe", "catalogue": "Data/Shop" } ] },
                { "id": "b", "components": [ { "$type": "TestProbe", "catalogue": "Data/Shop" } ] } ] }
            """);
        _folder.Scenes.LoadMainScene();
        Scene shop = _folder.Scenes.LoadScene("Shop");
        TestCatalogue a = shop.FindRoot("a")!.GetComponent<Probe>()!.catalogue!;
        TestCatalogue b = shop.FindRoot("b")!.GetComponent<Probe>()!.catalogue!;

        Assert.Same(a, b);
        // Asking by path gives the same object that the scene's references hold, so one edit in
        // memory is seen by all of them.
        Assert.Same(a, _folder.Content.LoadAsset<TestCatalogue>("Data/Shop"));
        // Three requests for the path, two from probes and one direct, still run the load hook a
        // single time.
        Assert.Equal(1, a.loadedCalls);
        Assert.Equal("Data/Shop", a.AssetPath);
        Assert.Equal(["sword", "shield"], a.items);
        // Changes the shared object in memory only; the file on disk must stay as it was written.
        a.items.Add("bomb");
        Assert.DoesNotContain("bomb", File.ReadAllText(Path.Combine(_folder.Root, "Data/Shop.asset.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Data_assets_written_inside_another_get_their_load_hook_once()
    {
        // The first catalogue is written inside the shelf and the second is named by path, so one
        // load of the shelf goes through both ways of making an asset.
        _folder.Add("Data/Nested.asset.json", """{ "$type": "TestShelf", "catalogues": [ { "$type": "TestCatalogue", "items": ["a"] }, "Data/Shop" ] }""");
        _folder.Add("Data/Shop.asset.json", """{ "$type": "TestCatalogue", "items": ["b"] }""");
        TestShelf shelf = _folder.Content.LoadAsset<TestShelf>("Data/Nested");
        Assert.Equal([1, 1], shelf.catalogues.Select(c => c.loadedCalls));
        // An asset written inside another has no file of its own and so no path, while the one
        // named by path keeps it.
        Assert.Null(shelf.catalogues[0].AssetPath);
        Assert.Equal("Data/Shop", shelf.catalogues[1].AssetPath);
        Assert.Equal(1, shelf.loadedCalls);
    }

    [Fact]
    public void Assets_that_name_each_other_load_and_a_broken_one_is_not_cached()
    {
        _folder.Add("Data/Quests/First.asset.json", """{ "$type": "TestQuest", "title": "first", "next": "Data/Quests/Second" }""");
        _folder.Add("Data/Quests/Second.asset.json", """{ "$type": "TestQuest", "title": "second", "next": "Data/Quests/First" }""");
        TestQuest first = _folder.Content.LoadAsset<TestQuest>("Data/Quests/First");
        Assert.Equal("second", first.next!.title);
        // Second's "next" leads back to the very object that was asked for first, so the ring
        // closes on one instance instead of loading without end. Template bases differ: there a
        // ring is an error.
        Assert.Same(first, first.next.next);

        _folder.Add("Data/Quests/Broken.asset.json", """{ "$type": "TestQuest", "title": 5 }""");
        Assert.Throws<Kelvaro.Engine.Serialization.ContentException>(() => _folder.Content.LoadAsset<TestQuest>("Data/Quests/Broken"));
        // The second attempt must fail as well. If the first had left a half-read quest in the
        // cache, this call would return it.
        Assert.Throws<Kelvaro.Engine.Serialization.ContentException>(() => _folder.Content.LoadAsset<TestQuest>("Data/Quests/Broken"));
    }

    [Fact]
    public void Resources_load_by_path_and_all_under_a_folder()
    {
        _folder.Add("Resources/Languages/UI/LanguageEnglish.asset.json", """{ "$type": "TestCatalogue", "items": ["Hello"] }""");
        _folder.Add("Resources/Languages/UI/LanguageFrench.asset.json", """{ "$type": "TestCatalogue", "items": ["Bonjour"] }""");
        // The three kinds of resource differ in file ending: .asset.json gives a data asset, .yarn
        // a text asset and .template.json a scene object. The paths used below leave out both the
        // ending and the "Resources" folder.
        _folder.Add("Resources/Conversations/Hub/Baker.yarn", "title: Start\n---\nBaker: Fresh bread!\n===\n");
        _folder.Add("Resources/Skins/Model (1).template.json", """{ "name": "Skin One" }""");
        ContentManager content = _folder.Content;

        Assert.Equal(["Hello"], content.LoadResource<TestCatalogue>("Languages/UI/LanguageEnglish")!.items);
        // A resource that does not exist gives null, not an exception, so callers have to check
        // for it.
        Assert.Null(content.LoadResource<TestCatalogue>("Languages/UI/LanguageKlingon"));
        Assert.Contains("Fresh bread", content.LoadResource<TextAsset>("Conversations/Hub/Baker")!.Text, StringComparison.Ordinal);
        Assert.Equal("Skin One", content.LoadResource<SceneObject>("Skins/Model (1)")!.Name);
        // Sorted so that the test does not depend on the order in which the files are found;
        // descending puts "Hello" before "Bonjour".
        Assert.Equal(["Hello", "Bonjour"], content.LoadAllResources<TestCatalogue>("Languages/UI").Select(c => c.items[0]).OrderByDescending(s => s));
        // A folder that does not exist gives an empty result, as one without matching files would.
        Assert.Empty(content.LoadAllResources<TestCatalogue>("Nothing/Here"));
    }

    [Fact]
    public void A_game_started_from_a_level_loads_the_main_scene_additively_and_it_stays()
    {
        _folder.Add("Scenes/Main/MainScene.scene.json", """{ "objects": [ { "id": "managers" } ] }""");
        _folder.Add("Scenes/Level/Level.scene.json", """{ "objects": [ { "id": "hero" } ] }""");
        SceneManager scenes = _folder.Scenes;
        Scene level = scenes.LoadScene("Level");
        // Loading a level first does not make it the main scene, so there is none yet.
        Assert.Null(scenes.MainScene);

        SceneOperation main = scenes.LoadSceneAsync("MainScene");
        Assert.True(_folder.World.RunUntil(() => main.IsDone, 30));
        // The scene becomes the main one although it came through the ordinary LoadSceneAsync and
        // after the level.
        Assert.Same(main.Scene, scenes.MainScene);
        Assert.Equal(2, scenes.LoadedSceneCount);
        // Being loaded second does not change the rule: the main scene is refused, while the level
        // that was loaded first may go. Refusal shows on the returned operation at once, so no
        // frames are run.
        Assert.True(scenes.UnloadSceneAsync(main.Scene!).Failed);
        Assert.False(scenes.UnloadSceneAsync(level).Failed);
    }

    [Fact]
    public void A_data_asset_written_by_a_tool_names_its_type_and_loads_back()
    {
        var catalogue = new TestCatalogue { items = ["rope", "lamp"] };
        string json = Kelvaro.Engine.Serialization.ContentJson.Write(catalogue);
        Assert.Contains("\"$type\": \"TestCatalogue\"", json, StringComparison.Ordinal);
        _folder.Add("Data/Written.asset.json", json);
        // Asking for typeof(object) gives the loader no hint, so the type can only come from the
        // "$type" that Write put in the file.
        object loaded = _folder.Content.LoadAsset("Data/Written", typeof(object));
        Assert.Equal(["rope", "lamp"], Assert.IsType<TestCatalogue>(loaded).items);
    }

    /// <summary>
    /// The rows go up from the root, start at an absolute path, go down one folder and up two, and
    /// use a backslash as separator. The last is refused although it names no parent folder, so
    /// content paths are written with forward slashes.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Data/../../x")]
    [InlineData("Data\\x")]
    public void A_content_path_cannot_leave_the_content_folder(string path)
    {
        Assert.Throws<Kelvaro.Engine.Serialization.ContentException>(() => _folder.Content.LoadAsset<TestCatalogue>(path));
    }
}
