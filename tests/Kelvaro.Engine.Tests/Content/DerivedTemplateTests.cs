/*
 * Checks templates that name a base template and change parts of it through "set". Each test
 * writes its files into its own content folder, loads the derived template by path and compares
 * the resulting hierarchy with the base. Two tests cover inheritance over one and two levels, and
 * the theory covers bases or overrides that cannot be resolved. Most files build on the one Base
 * text, so a change to its objects, fields or colors affects the values expected throughout.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Content;

/// <summary>A template file built on another: the base template named at its root, with "set" overrides.</summary>
public sealed class DerivedTemplateTests : IDisposable
{
    /// <summary>
    /// The probe's "target" names the child with the id "top", which gives the tests an inner
    /// reference to follow. Both materials are written inline, not as paths to asset files, so each
    /// template that inherits them has to get its own.
    /// </summary>
    private const string Base = """
        { "id": "post", "name": "Post", "layer": 2,
          "components": [ { "$type": "TestProbe", "label": "base", "count": 1, "target": "top" } ],
          "children": [
            { "id": "top", "name": "Top", "position": { "x": 0, "y": 2, "z": 0 },
              "components": [ { "$type": "MeshRenderer", "material": { "$type": "Material", "color": "#FF0000" } } ] },
            { "name": "Foot",
              "components": [ { "$type": "MeshRenderer", "material": { "$type": "Material", "color": "#00FF00", "unlit": true } } ] } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files and loaded templates do
    /// not carry over between cases.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_derived_template_is_its_base_with_the_overrides_and_owns_the_inline_materials_it_inherits()
    {
        _folder.Add("Templates/Post.template.json", Base);
        // The override key "Top/MeshRenderer.material" reads as child object, component and field.
        // "TestProbe.label" has no object part and so applies to the root.
        _folder.Add("Templates/BluePost.template.json", """
            { "name": "BluePost", "template": "Templates/Post",
              "set": { "TestProbe.label": "blue", "Top/MeshRenderer.material": { "$type": "Material", "color": "#0000FF" } } }
            """);

        SceneObject post = _folder.Content.LoadTemplate("Templates/Post");
        SceneObject blue = _folder.Content.LoadTemplate("Templates/BluePost");

        Assert.Equal("BluePost", blue.Name);
        Assert.Equal(post.Layer, blue.Layer);
        Probe probe = blue.GetComponent<Probe>()!;
        // The label comes from "set", while the count of 1 is inherited because no override names
        // it.
        Assert.Equal(("blue", 1), (probe.label, probe.count));
        // A reference inside the base points into the derived template's own hierarchy.
        Assert.Same(blue.Transform.Find("Top")!.SceneObject, probe.target);
        Assert.Equal(new Vector3(0, 2, 0), blue.Transform.Find("Top")!.LocalPosition);
        // The derived file gives no id of its own, so the root keeps the base's.
        Assert.Equal("post", blue.Id);

        Material baseFoot = post.Transform.Find("Foot")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Material blueFoot = blue.Transform.Find("Foot")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // No override touches Foot, yet its material is a separate object with equal values. Were
        // it shared, changing the color on one template would recolor the other.
        Assert.NotSame(baseFoot, blueFoot);
        Assert.Equal(("Post", "BluePost"), (baseFoot.Name, blueFoot.Name));
        Assert.Equal((baseFoot.Color, baseFoot.Unlit), (blueFoot.Color, blueFoot.Unlit));
        Assert.Equal(new Color(0f, 0f, 1f), blue.Transform.Find("Top")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // The base is checked last to show that the blue override did not write through to the red
        // material it replaced.
        Assert.Equal(new Color(1f, 0f, 0f), post.Transform.Find("Top")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void A_template_built_on_a_derived_one_inherits_both_sets_of_overrides()
    {
        _folder.Add("Templates/Post.template.json", Base);
        // This middle template has no "name" and overrides only the label. The count is overridden
        // one level further up, so the final probe needs both files to reach ("blue", 3).
        _folder.Add("Templates/BluePost.template.json", """{ "template": "Templates/Post", "set": { "TestProbe.label": "blue" } }""");
        _folder.Add("Templates/TallBluePost.template.json", """{ "name": "Tall", "template": "Templates/BluePost", "set": { "TestProbe.count": 3 } }""");

        SceneObject tall = _folder.Content.LoadTemplate("Templates/TallBluePost");

        Probe probe = tall.GetComponent<Probe>()!;
        Assert.Equal(("Tall", "blue", 3), (tall.Name, probe.label, probe.count));
        // An inline material is named after the file of the template that owns it, not after the
        // root object: the root is called "Tall" here, but the material "TallBluePost".
        Assert.Equal("TallBluePost", tall.Transform.Find("Foot")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    /// <summary>
    /// Columns count from 1 and point at the value, not its key: in { "template": "Templates/Nope"
    /// } the value's opening quote is character 15. In the ring of two, the error points into A,
    /// the file being loaded, although it is B that closes the ring.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenBases => new()
    {
        // the file that is loaded, what it names, words of the error, where the error points
        { "Templates/A", """{ "template": "Templates/Nope" }""", "The template \"Templates/Nope\" does not load: Templates/Nope.template.json: $: No template \"Templates/Nope\"", "Templates/A.template.json(1,15): $.template" },
        { "Templates/A", """{ "template": "Templates/A" }""", "The template \"Templates/A\" contains itself", "Templates/A.template.json(1,15): $.template" },
        { "Templates/A", """{ "template": "Templates/B" }""", "ring (Templates/A -> Templates/B -> Templates/A)", "Templates/A.template.json(1,15): $.template" },
        { "Templates/A", """{ "template": "Templates/Post", "set": { "Arm/TestProbe.count": 2 } }""", "no object \"Arm\" below it", "Templates/A.template.json(1,65): $.set[\"Arm/TestProbe.count\"]" },
    };

    [Theory]
    [MemberData(nameof(BrokenBases))]
    public void A_missing_base_a_ring_of_bases_or_a_wrong_override_is_an_error_at_the_line_that_names_it(string path, string text, string words, string where)
    {
        // Post and B are written for each row, so the row's own file is the only thing that
        // differs. B names A, which makes a ring only when A names B.
        _folder.Add("Templates/Post.template.json", Base);
        _folder.Add("Templates/B.template.json", """{ "template": "Templates/A" }""");
        _folder.Add(path + ".template.json", text);

        var e = Assert.Throws<ContentException>(() => _folder.Content.LoadTemplate(path));

        Assert.Contains(words, e.Message, StringComparison.Ordinal);
        // The message has to begin with the place, as file(line,column): path, so that the author
        // of the file is led straight to it.
        Assert.StartsWith(where, e.Message, StringComparison.Ordinal);
        // Nothing half-made stays behind: the base still loads on its own, and the broken file fails the same way again.
        Assert.NotNull(_folder.Content.LoadTemplate("Templates/Post"));
        Assert.Throws<ContentException>(() => _folder.Content.LoadTemplate(path));
    }
}
