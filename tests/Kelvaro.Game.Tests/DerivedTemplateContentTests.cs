/*
 * Compares templates by the text of what they load, and feeds the checker small made-up templates.
 * For the first half, DerivedTemplatePaths finds the derived files, Flatten merges one with its
 * base as plain JSON, and Describe turns both loaded hierarchies into text that must be equal. The
 * second half writes templates or builds arrays of lines and looks at what the checker and its
 * line comparison report. Tests that write files do so under _root, a path that is new for each
 * test case and is removed by Dispose.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.ContentCheck;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Game.Tests;

/// <summary>
/// Templates built on templates, on the game's content: each loads as the same file written whole would, and the
/// checker names two templates that are copies but for a few lines.
/// </summary>
public sealed class DerivedTemplateContentTests : IDisposable
{
    /// <summary>
    /// Content files may hold comments and trailing commas, which the JSON parser refuses by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-derived-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that compare arrays in memory never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_root))
        {
            // The links made to the real content are removed as links; the delete does not go into
            // the folders they point to.
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Makes one test case per derived file, so a new derived template is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> DerivedTemplates() => [.. DerivedTemplatePaths()];

    private static List<string> DerivedTemplatePaths()
    {
        string content = ContentManager.FindContentRoot()!;
        var data = new List<string>();
        // The order in which files are enumerated is not fixed, so sorting by ordinal keeps the
        // cases in the same order on every machine.
        foreach (string file in Directory.EnumerateFiles(Path.Combine(content, "Templates"), "*" + ContentManager.TemplateSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Looks for the key on the file's outermost object; a "template" deeper inside, on a
            // child for example, does not make the file a derived one.
            if (JsonNode.Parse(File.ReadAllText(file), documentOptions: ReadOptions) is JsonObject o && o.ContainsKey("template"))
            {
                // Turns a file into the path the manager loads it by: Templates/Enemies/DashMinion
                // plus the suffix becomes "Templates/Enemies/DashMinion", with forward slashes on
                // every platform.
                data.Add(ContentManager.StripSuffix(Path.GetRelativePath(content, file).Replace(Path.DirectorySeparatorChar, '/')));
            }
        }
        return data;
    }

    [Fact]
    public void The_enemy_variants_are_built_on_their_base()
    {
        List<string> derived = DerivedTemplatePaths();
        // Fails if one of these is rewritten as a whole file, which would otherwise just drop it
        // from the theory's cases unnoticed.
        Assert.Contains("Templates/Enemies/SimpleMinionBlue", derived);
        Assert.Contains("Templates/Enemies/DashMinion", derived);
        Assert.Contains("Templates/Enemies/SpittingWormTriple", derived);
    }

    /// <summary>
    /// The derived file's overrides written into a copy of its base's text, read as one whole file beside the real
    /// content, make the same objects, field for field, as the derived file read through its base.
    /// </summary>
    [Theory]
    [MemberData(nameof(DerivedTemplates))]
    public void A_derived_template_loads_equal_to_the_whole_copy_of_it(string path)
    {
        string content = ContentManager.FindContentRoot()!;
        Directory.CreateDirectory(_root);
        // Links the content's top-level entries into the test's folder, so both templates find the
        // real assets while the merged copy is written beside them and not into the content
        // itself.
        foreach (string entry in Directory.EnumerateFileSystemEntries(content))
        {
            File.CreateSymbolicLink(Path.Combine(_root, Path.GetFileName(entry)), entry);
        }
        string whole = Path.Combine(_root, "Whole", path + ContentManager.TemplateSuffix);
        Directory.CreateDirectory(Path.GetDirectoryName(whole)!);
        File.WriteAllText(whole, Flatten(content, path).ToJsonString());
        // EnemyBase serves only to name the game's assembly.
        ContentTypes.RegisterAssembly(typeof(Kelvaro.Game.Enemies.EnemyBase).Assembly);
        var world = new World(new SteppedClock()) { RethrowCallbackErrors = true };
        var manager = new ContentManager(world, _root);
        world.SetModule(manager);

        string expected = Describe(manager.LoadTemplate("Whole/" + path), manager);
        string actual = Describe(manager.LoadTemplate(path), manager);

        Assert.Equal(expected, actual);
    }

    /// <summary>A template file with its base's text in place of <c>"template"</c>, and each <c>"set"</c> written into it.</summary>
    private static JsonObject Flatten(string content, string path)
    {
        var file = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(content, path + ContentManager.TemplateSuffix)), documentOptions: ReadOptions)!;
        // A file without a base ends the recursion. A base may be derived itself, so the call
        // below merges the whole chain from the deepest base upwards.
        if (file["template"] is not JsonValue basePath)
        {
            return file;
        }
        JsonObject whole = Flatten(content, basePath.GetValue<string>());
        // An object with neither name nor id is named after its file: the derived one keeps its base's name.
        if (whole["name"] is null && whole["id"] is null)
        {
            // For the base "Templates/Props/Post" this gives "Post". A "name" in the derived file
            // still replaces it further down.
            whole["name"] = Path.GetFileName(basePath.GetValue<string>());
        }
        foreach ((string key, JsonNode? value) in file["set"]?.AsObject() ?? [])
        {
            // Example: "Cap/MeshRenderer.material" splits into the child "Cap" and the last step
            // "MeshRenderer.material", which means the member material of that child's
            // MeshRenderer. A key without a slash is about a component of the root.
            string[] steps = key.Split('/');
            JsonObject holder = whole;
            foreach (string name in steps[..^1])
            {
                // A child is known by its name, or by its id when it has no name. First throws
                // when none matches, so an override that points nowhere fails the test.
                holder = holder["children"]!.AsArray().OfType<JsonObject>().First(c => (string?)(c["name"] ?? c["id"]) == name);
            }
            int dot = steps[^1].IndexOf('.', StringComparison.Ordinal);
            string type = steps[^1][..dot];
            JsonObject component = holder["components"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["$type"] == type);
            // A JSON node can have only one parent, so the value is cloned before it goes into the
            // merged tree. An override of null is written as null.
            component[steps[^1][(dot + 1)..]] = value?.DeepClone();
        }
        // What the derived file adds, its own components and children, comes after its base's.
        foreach (string list in (string[])["components", "children"])
        {
            // Runs after the overrides, so a "set" path is looked up among the base's objects and
            // not among those the derived file adds.
            if (file[list] is JsonArray added)
            {
                JsonArray into = whole[list] as JsonArray ?? [];
                whole[list] = into;
                foreach (JsonNode? node in added)
                {
                    into.Add(node?.DeepClone());
                }
            }
        }
        foreach (string key in (string[])["name", "tag", "layer", "active", "position", "rotationY", "rotation", "scale"])
        {
            // A key that is missing or null leaves the base's value in place.
            if (file[key] is { } given)
            {
                whole[key] = given.DeepClone();
            }
        }
        return whole;
    }

    /// <summary>Every object of a hierarchy with its pose and flags, and every mapped field of every component, as text.</summary>
    private static string Describe(SceneObject root, ContentManager content)
    {
        var places = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        // Gives each object a place made of child indices: "" for the root, "/0" for its first
        // child, "/0/2" for that one's third. All places are known before any text is written, so
        // a reference to an object further on can be named too. Indices also tell apart siblings
        // with the same name.
        void Walk(SceneObject o, string place)
        {
            places[o] = place;
            order.Add(o);
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                Walk(o.Transform.GetChild(i).SceneObject, place + "/" + i.ToString(CultureInfo.InvariantCulture));
            }
        }
        Walk(root, "");
        // References inside the hierarchy by place; a reference to the template's own root by a mark of its own.
        var context = new ContentWriteContext { IdOf = o => places.GetValueOrDefault(o), PathOf = loaded => ReferenceEquals(loaded, root) ? "(self)" : content.PathOf(loaded) };
        var text = new StringBuilder();
        foreach (SceneObject o in order)
        {
            Transform t = o.Transform;
            text.Append(CultureInfo.InvariantCulture, $"[{places[o]}] {o.Name} id={o.Id} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf} at={t.LocalPosition} turn={t.LocalRotation} scale={t.LocalScale}\n");
            foreach (Component c in o.Components)
            {
                text.Append("  ").Append(c.GetType().Name).Append('\n');
                foreach (ContentMember m in TypeModel.MembersOf(c.GetType()))
                {
                    using var stream = new MemoryStream();
                    // The writer holds its output back until it is disposed, so its block must
                    // close before the stream is read.
                    using (var w = new Utf8JsonWriter(stream))
                    {
                        ContentWriter.WriteValue(w, m.Get(c), m.Type, context);
                    }
                    text.Append("    ").Append(m.Key).Append(" = ").Append(Encoding.UTF8.GetString(stream.ToArray())).Append('\n');
                }
            }
        }
        return text.ToString();
    }

    [Fact]
    public void The_checker_names_two_templates_that_differ_in_a_few_lines_and_suggests_the_base_and_overrides()
    {
        // Writes one line per part. With 60 parts that is 3 opening lines, 60 parts, the cap and 2
        // closing lines, which makes the 66 in the expected report. The colour stands on the cap's
        // line alone, so two colours give one differing line.
        string Lines(string colour, int count) => "{\n  \"name\": \"Post\",\n  \"children\": [\n"
            + string.Join(",\n", Enumerable.Range(0, count).Select(i => $"    {{ \"name\": \"Part{i}\", \"position\": {{ \"x\": {i}, \"y\": 0, \"z\": 0 }} }}"))
            + $",\n    {{ \"name\": \"Cap\", \"components\": [ {{ \"$type\": \"MeshRenderer\", \"material\": {{ \"$type\": \"Material\", \"color\": \"{colour}\" }} }} ] }}\n  ]\n}}\n";
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates", "Props"));
        File.WriteAllText(Path.Combine(_root, "Templates", "Props", "Post.template.json"), Lines("#FF0000", 60));
        File.WriteAllText(Path.Combine(_root, "Templates", "Props", "PostBlue.template.json"), Lines("#0000FF", 60));
        // Built on the base already, and a long file apart from the others in most lines: neither is named.
        File.WriteAllText(Path.Combine(_root, "Templates", "Props", "PostGreen.template.json"),
            """{ "template": "Templates/Props/Post", "set": { "Cap/MeshRenderer.material": { "$type": "Material", "color": "#00FF00" } } }""");
        // Renaming the parts changes 60 of the 66 lines, far more than the 3 that five in a
        // hundred allows.
        File.WriteAllText(Path.Combine(_root, "Templates", "Props", "Fence.template.json"), Lines("#FF0000", 60).Replace("Part", "Plank", StringComparison.Ordinal));

        List<string> problems = new ContentChecker(_root) { RequireCanonicalForm = false }.Run();

        // Exactly one problem: the pair is reported once, on PostBlue, and not a second time from
        // the side of Post.
        string report = Assert.Single(problems);
        Assert.StartsWith("Templates/Props/PostBlue.template.json(", report, StringComparison.Ordinal);
        Assert.Contains("differs from Templates/Props/Post.template.json in only 1 of 66 lines", report, StringComparison.Ordinal);
        Assert.Contains("\"template\": \"Templates/Props/Post\" and a \"set\"", report, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(300, 12, 12)]
    [InlineData(300, 13, null)]
    [InlineData(100, 5, 5)]
    [InlineData(100, 6, null)]
    [InlineData(40, 2, 2)]
    [InlineData(40, 3, null)]
    public void A_pair_counts_as_copies_up_to_twelve_lines_and_five_in_a_hundred_apart(int length, int changed, int? reported)
    {
        string[] a = [.. Enumerable.Range(0, length).Select(i => $"line {i}")];
        string[] b = [.. a.Select((line, i) => i % 3 == 0 && i / 3 < changed ? line + " changed" : line)];

        Assert.Equal(reported, NearDuplicateTemplates.LinesApart(a, b));
        Assert.Equal(reported, NearDuplicateTemplates.LinesApart(b, a));
    }

    [Fact]
    public void A_copy_with_a_component_of_another_class_is_a_kind_of_its_own_and_not_named()
    {
        string[] a = [.. Enumerable.Range(0, 100).Select(i => i == 50 ? "      \"$type\": \"EnemyMelee\"," : $"line {i}")];
        string[] b = [.. a.Select(line => line.Replace("EnemyMelee", "EnemyPuffer", StringComparison.Ordinal))];
        string[] c = [.. a.Select(line => line == "line 7" ? "line 7 changed" : line)];

        Assert.Null(NearDuplicateTemplates.LinesApart(a, b));
        Assert.Equal(1, NearDuplicateTemplates.LinesApart(a, c));
    }
}
