/*
 * Checks that interface components can be written in content files: short type names resolve to
 * the component types, and JSON values land in the properties of live components. The second test
 * adds components to a UI fixture, reads a JSON text into each and compares the properties, so
 * renaming a property or renumbering an enum breaks it.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class ContentTests
{
    [Theory]
    [InlineData("Canvas", typeof(Canvas))]
    [InlineData("CanvasScaler", typeof(CanvasScaler))]
    [InlineData("UIText", typeof(UIText))]
    [InlineData("Image", typeof(Image))]
    [InlineData("Button", typeof(Button))]
    [InlineData("VerticalLayoutGroup", typeof(VerticalLayoutGroup))]
    [InlineData("EventSystem", typeof(EventSystem))]
    public void Interface_components_have_short_names_for_scene_files(string name, Type type)
    {
        Assert.True(ContentTypes.TryGetType(name, out Type found));
        Assert.Equal(type, found);
    }

    [Fact]
    public void Scene_file_values_reach_the_components()
    {
        var ui = new UiFixture();
        SceneObject o = ui.Rect("label", 0, 0, 300, 50);
        var text = o.AddComponent<UIText>();
        // Enums are given as numbers here: alignment 1 is Center, style 3 is ColoredOutline and
        // script 2 is Japanese. Reordering those enums would change what such content means.
        ContentJson.ReadInto(text, """{ "text": "Hi <b>there</b>", "fontSize": 30, "alignment": 1, "style": 3, "color": "#FF0000", "script": 2, "characterSpacing": 1.5 }""", "label.json", ContentMode.Strict);
        Assert.Equal("Hi <b>there</b>", text.Text);
        Assert.Equal(30f, text.FontSize);
        Assert.Equal(TextAlignment.Center, text.Alignment);
        Assert.Equal(TextStyle.ColoredOutline, text.Style);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(FontScript.Japanese, text.Script);
        // The markup stays in Text but is not counted: "Hi there" has 8 characters.
        Assert.Equal(8, text.CharacterCount);

        SceneObject g = ui.Rect("group", 0, 0, 300, 300);
        var group = g.AddComponent<VerticalLayoutGroup>();
        ContentJson.ReadInto(group, """{ "padding": { "left": 4, "right": 5, "top": 6, "bottom": 7 }, "spacing": 3, "childAlignment": 4, "childForceExpandWidth": true }""", "group.json", ContentMode.Strict);
        // Four different paddings, so that two swapped sides cannot go unnoticed.
        Assert.Equal(new Vector4(4, 5, 6, 7), new Vector4(group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom));
        Assert.Equal(TextAnchor.MiddleCenter, group.ChildAlignment);

        // Reads into a component that already exists on the fixture's event system, not one newly
        // added for the test.
        var module = ui.EventSystem.GetComponent<UIInputModule>()!;
        ContentJson.ReadInto(module, """{ "horizontalAxis": "MenuX", "submitButton": "Confirm" }""", "es.json", ContentMode.Strict);
        Assert.Equal(("MenuX", "Confirm"), (module.HorizontalAxis, module.SubmitButton));
    }
}
