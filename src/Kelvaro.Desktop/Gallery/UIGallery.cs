/*
 * Builds a scene that shows widgets, a line of text per language and rich text, and holds the
 * small behaviours that keep it moving. Build sets up camera, canvas and event system, then fills
 * three panels through private helpers, which create objects and leave their placement to Place or
 * to a parent's layout group. The behaviours then run by themselves: the typewriter and the pulse
 * animate on unscaled time, while the selection frame and the scroll list respond to what the
 * event system has selected.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;

namespace Kelvaro.Desktop.Gallery;

/// <summary>
/// The interface gallery (<c>--scene UIGallery</c>): a panel of every widget, navigable with the keyboard or a pad,
/// one line in each of the game's fifteen languages, rich text with button glyphs and a line being typed.
/// </summary>
internal static class UIGallery
{
    public const string Name = "UIGallery";

    private static readonly Color Ink = Color.White;
    private static readonly Color Panel = new(0.12f, 0.16f, 0.26f, 0.92f);
    private static readonly Color Accent = new(0.98f, 0.76f, 0.25f);

    /// <summary>Each language the game speaks: its name, a line, and the script its font is for.</summary>
    private static readonly (string Label, string Line, FontScript Script, LanguageKelvaro Language)[] Languages =
    [
        ("English", "The sword grows with every hit.", FontScript.Latin, LanguageKelvaro.English),
        ("Português", "A espada cresce a cada golpe, não é?", FontScript.Latin, LanguageKelvaro.Portuguese),
        ("Español", "La espada crece con cada golpe. ¡Ánimo!", FontScript.Latin, LanguageKelvaro.Spanish),
        ("Nederlands", "Het zwaard groeit bij elke treffer.", FontScript.Latin, LanguageKelvaro.Dutch),
        ("العربية", "ينمو السيف مع كل ضربة: 12 ضربة", FontScript.Arabic, LanguageKelvaro.Arabic),
        ("Türkçe", "Kılıç her vuruşta biraz daha büyür.", FontScript.Latin, LanguageKelvaro.Turkish),
        ("Русский", "Меч растёт с каждым ударом.", FontScript.Latin, LanguageKelvaro.Russian),
        ("한국어", "검은 적을 벨 때마다 자랍니다.", FontScript.Korean, LanguageKelvaro.Korean),
        ("日本語", "剣は敵を斬るたびに伸びる。", FontScript.Japanese, LanguageKelvaro.Japanese),
        ("繁體中文", "每次擊中敵人，劍就會變長。", FontScript.TraditionalChinese, LanguageKelvaro.Chinese_Traditional),
        ("简体中文", "每次击中敌人，剑就会变长。", FontScript.SimplifiedChinese, LanguageKelvaro.Chinese_Simplified),
        ("Deutsch", "Das Schwert wächst mit jedem Treffer.", FontScript.Latin, LanguageKelvaro.German),
        ("Italiano", "La spada cresce a ogni colpo.", FontScript.Latin, LanguageKelvaro.Italian),
        ("Français (Canada)", "Ton épée allonge à chaque coup!", FontScript.Latin, LanguageKelvaro.French_ca),
        ("Français (France)", "L’épée grandit à chaque coup !", FontScript.Latin, LanguageKelvaro.French_fr),
    ];

    /// <summary>The game's language for the device's, as the game picks it at its first start.</summary>
    public static LanguageKelvaro deviceLanguage(World world)
        => LocalizationManager.systemLanguageToLanguage(world.Module<PlatformServices>().Device.Language);

    /// <summary>
    /// Creates everything in one pass and returns the scene. Later steps use objects made earlier:
    /// the panels need the canvas root, and the first selection needs the Play button.
    /// </summary>
    public static Scene Build(World world)
    {
        Scene scene = world.CreateScene(Name);
        SceneObject cameraObject = world.CreateObject("Main Camera", scene: scene);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.07f, 0.09f, 0.15f);

        UISystem ui = world.Module<UISystem>();
        Sprite panel = PanelSprite();

        SceneObject canvasObject = world.CreateUIObject("Canvas", scene: scene);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        RectTransform root = canvasObject.RectTransform!;

        SceneObject eventSystemObject = world.CreateObject("EventSystem", scene: scene);
        EventSystem eventSystem = eventSystemObject.AddComponent<EventSystem>();
        eventSystemObject.AddComponent<UIInputModule>();

        // With no matching entry, Array.Find returns a default tuple whose Label is null, and the
        // title then shows nothing after "device language:".
        string deviceName = Array.Find(Languages, l => l.Language == deviceLanguage(world)).Label;
        UIText title = Label(world, root, "Title", $"<b>Kelvaro</b>  interface gallery  <size=70%><color=#9FD3FF>device language: {deviceName}</color></size>", 30, FontScript.Latin, ui);
        // Stretched along the top edge: 24 in from each side and from 52 to 10 below the top, so
        // 42 high.
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(24, -52), new Vector2(-24, -10));
        title.Style = TextStyle.ColoredOutline;
        title.OutlineColor = new Color(0.3f, 0.15f, 0.05f);
        title.Color = Accent;

        // Left: every widget.
        SceneObject widgets = PanelObject(world, root, "Widgets", panel);
        // Tied to the left edge at a width of 540. The bottom inset of 178 clears the rich text
        // panel, which ends at 164, and the languages panel starts at 584, leaving a gap of 20.
        Place(widgets.RectTransform!, new Vector2(0, 0), new Vector2(0, 1), new Vector2(24, 178), new Vector2(564, -60));
        var column = widgets.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(18, 18, 16, 16);
        column.Spacing = 12;
        column.ChildForceExpandWidth = true;

        SceneObject buttonRow = Row(world, widgets.Transform, "Buttons", 48, 12);
        Button play = MakeButton(world, buttonRow.Transform, "Play", panel, ui);
        MakeButton(world, buttonRow.Transform, "Options", panel, ui);
        MakeButton(world, buttonRow.Transform, "Locked", panel, ui).Interactable = false;

        SceneObject sliderRow = Row(world, widgets.Transform, "Volume", 30, 14);
        Fixed(Label(world, sliderRow.Transform, "VolumeLabel", "Music", 22, FontScript.Latin, ui).SceneObject, 90);
        Slider slider = MakeSlider(world, sliderRow.Transform, panel);
        UIText sliderValue = Label(world, sliderRow.Transform, "VolumeValue", "7", 22, FontScript.Latin, ui);
        Fixed(sliderValue.SceneObject, 40);
        // MakeSlider has already set the value when this listener is added, so the label's
        // starting text "7" has to match the slider's starting value by hand. The invariant
        // culture keeps the number's format independent of the machine's settings.
        slider.OnValueChanged.AddListener(v => sliderValue.Text = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));

        SceneObject barRow = Row(world, widgets.Transform, "Bars", 56, 16);
        // Row turns forced expansion on; here it is off so that the children's own layout values
        // decide. The bar has flexible width 1 and takes the spare room, while the dial asks for
        // 56 and no more.
        barRow.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
        MakeBar(world, barRow.Transform, panel);
        MakeDial(world, barRow.Transform);

        MakeScrollList(world, widgets.Transform, panel, ui);
        MakeGrid(world, widgets.Transform, panel, ui);

        // Right: one line per language.
        SceneObject languages = PanelObject(world, root, "Languages", panel);
        // Stretches with the canvas in both directions, so this panel takes up the width that the
        // fixed widgets panel leaves.
        Place(languages.RectTransform!, new Vector2(0, 0), new Vector2(1, 1), new Vector2(584, 178), new Vector2(-24, -60));
        var list = languages.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(18, 18, 14, 14);
        list.Spacing = 4;
        list.ChildForceExpandWidth = true;
        LanguageKelvaro device = deviceLanguage(world);
        foreach ((string label, string line, FontScript script, LanguageKelvaro language) in Languages)
        {
            // Direction is derived from the script, so a further right-to-left script would have
            // to be added to this test as well as to the table.
            bool rtl = script == FontScript.Arabic;
            // The device's language (--language sets it) is the one the game would start in: marked in gold.
            string name = language == device ? $"<color=#FFD24A><b>▸ {label}</b></color>" : $"<color=#9FD3FF>{label}</color>";
            string text = rtl ? $"{name}   {line}" : $"{name}  {line}";
            // The script picks the font family, so each entry's script must suit the characters in
            // its line.
            UIText t = Label(world, languages.Transform, label, text, 21, script, ui);
            if (rtl)
            {
                t.RightToLeft = true;
                t.Alignment = TextAlignment.Right;
            }
            // Fifteen rows of 28, fourteen gaps of 4 and 28 of padding need a panel 504 high. A
            // further language adds 32.
            t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 28;
        }

        // Bottom: rich text with sprites, every glyph, a typed line.
        SceneObject bottom = PanelObject(world, root, "Rich", panel);
        // Stretched along the bottom edge, from 16 to 164 above it. Raising the top also means
        // raising the 178 insets of the two panels above.
        Place(bottom.RectTransform!, new Vector2(0, 0), new Vector2(1, 0), new Vector2(24, 16), new Vector2(-24, 164));
        var lines = bottom.AddComponent<VerticalLayoutGroup>();
        lines.Padding = new RectOffset(18, 18, 12, 10);
        lines.Spacing = 6;
        lines.ChildForceExpandWidth = true;
        // One string covers quoted and unquoted sprite names, nested tags, relative sizes and a
        // colour that cannot be parsed, so a change in the tag parser shows up here.
        UIText rich = Label(world, bottom.Transform, "RichText",
            "Press <sprite name=BTN_X> to swing, <sprite name=\"KB_Q\"><sprite name=KB_E> to turn, <color=#FFD24A><b>gold</b></color> and <i>slanted</i>, <size=130%>big</size> <size=75%>small</size>, <color=#FF7070>red <b>bold</b></color>; a bad tag <color=zzz> stays.",
            22, FontScript.Latin, ui);
        rich.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 32;
        // Built from the list of names, so a glyph added to ButtonGlyphs.Names appears here
        // without a change.
        UIText glyphs = Label(world, bottom.Transform, "Glyphs", string.Concat(ButtonGlyphs.Names.Select(n => $"<sprite name={n}>")), 30, FontScript.Latin, ui);
        glyphs.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        glyphs.CharacterSpacing = 2;
        // The whole text is set once; GalleryTypewriter changes only how many of its characters
        // are visible, so the tags are never cut in half.
        UIText typed = Label(world, bottom.Transform, "Typed", "<b>Old Vessa:</b> Every rock you strike makes the blade shorter… choose your fights.", 22, FontScript.Latin, ui);
        typed.Style = TextStyle.Shadow;
        typed.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        typed.SceneObject.AddComponent<GalleryTypewriter>();

        // The selection frame, drawn over everything, follows the selection.
        SceneObject cursor = world.CreateUIObject("SelectionFrame", root);
        var frame = cursor.AddComponent<Image>();
        frame.Sprite = FrameSprite();
        frame.Type = ImageType.Sliced;
        frame.Color = Accent;
        // The frame lies over the selected widget, so it must not catch the pointer meant for the
        // widget beneath.
        frame.RaycastTarget = false;
        cursor.AddComponent<GallerySelectionFrame>();

        // Gives keyboard and pad navigation a widget to start from; the frame also needs a
        // selection before it shows.
        eventSystem.FirstSelectedGameObject = play.SceneObject;
        return scene;
    }

    /// <summary>
    /// Returns the text unplaced: the caller either passes it to Place or leaves it to the parent's
    /// layout group. Raycasts are off so that a label on top of a button does not take the button's
    /// clicks.
    /// </summary>
    private static UIText Label(World world, Transform parent, string name, string text, float size, FontScript script, UISystem ui)
    {
        SceneObject o = world.CreateUIObject(name, parent);
        var t = o.AddComponent<UIText>();
        t.Font = ui.Fonts.Family(script);
        t.FontSize = size;
        t.Text = text;
        t.Color = Ink;
        t.VerticalAlignment = VerticalAlignment.Middle;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Offsets are measured from the anchors: offsetMin from the lower left one, offsetMax from the
    /// upper right one. Anchors (0,0) and (1,1) with offsets (4,4) and (-4,-4) therefore give the
    /// parent's rectangle shrunk by 4 on each side.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    private static SceneObject PanelObject(World world, Transform parent, string name, Sprite panel)
    {
        SceneObject o = world.CreateUIObject(name, parent);
        var image = o.AddComponent<Image>();
        image.Sprite = panel;
        image.Type = ImageType.Sliced;
        image.Color = Panel;
        return o;
    }

    /// <summary>
    /// The height goes in as a preferred height with no flexible share, so the row does not claim
    /// spare height from the column that holds it.
    /// </summary>
    private static SceneObject Row(World world, Transform parent, string name, float height, float spacing)
    {
        SceneObject o = world.CreateUIObject(name, parent);
        var row = o.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        LayoutElement e = o.AddComponent<LayoutElement>();
        e.PreferredHeight = height;
        e.FlexibleHeight = 0;
        return o;
    }

    /// <summary>
    /// Reuses a LayoutElement that is already there, so a height set on it earlier is kept and the
    /// object does not get a second one with competing values.
    /// </summary>
    private static void Fixed(SceneObject o, float width)
    {
        LayoutElement e = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
        e.PreferredWidth = width;
        e.FlexibleWidth = 0;
    }

    /// <summary>
    /// The text serves as both object name and label. The label is stretched over the whole button,
    /// so it stays centred at whatever size the layout gives.
    /// </summary>
    private static Button MakeButton(World world, Transform parent, string text, Sprite panel, UISystem ui)
    {
        SceneObject o = world.CreateUIObject(text, parent);
        var image = o.AddComponent<Image>();
        image.Sprite = panel;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.26f, 0.42f, 0.72f);
        var button = o.AddComponent<Button>();
        button.Colors = ColorBlock.DefaultColorBlock with { HighlightedColor = new Color(1.15f, 1.15f, 1.2f), SelectedColor = new Color(1.35f, 1.2f, 0.7f), PressedColor = new Color(0.7f, 0.7f, 0.75f) };
        UIText label = Label(world, o.Transform, "Label", text, 22, FontScript.Latin, ui);
        label.Alignment = TextAlignment.Center;
        Place(label.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Each click switches between the plain text and the text with a mark: "Play", "Play!",
        // "Play". This relies on the text not ending in "!" itself, since a click would then
        // change nothing.
        button.OnClick.AddListener(() => label.Text = label.Text.EndsWith('!') ? text : text + "!");
        return button;
    }

    /// <summary>
    /// The object itself is the track, with the fill and then the handle as children; the handle
    /// comes later so that it is drawn over the fill.
    /// </summary>
    private static Slider MakeSlider(World world, Transform parent, Sprite panel)
    {
        SceneObject o = world.CreateUIObject("Slider", parent);
        var track = o.AddComponent<Image>();
        track.Sprite = panel;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.05f, 0.07f, 0.12f);
        var slider = o.AddComponent<Slider>();
        SceneObject fill = world.CreateUIObject("Fill", o.Transform);
        Place(fill.RectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(0.35f, 0.8f, 0.55f);
        fillImage.RaycastTarget = false;
        SceneObject handle = world.CreateUIObject("Handle", o.Transform);
        RectTransform h = handle.RectTransform!;
        // Anchored over the track's full height, so the size delta makes the handle 14 wide and 8
        // taller than the track.
        h.AnchorMin = new Vector2(0, 0);
        h.AnchorMax = new Vector2(0, 1);
        h.SizeDelta = new Vector2(14, 8);
        handle.AddComponent<Image>().Color = Color.White;
        // The state colours act on the handle, and the track keeps its own dark colour.
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = h;
        // The range is set before the value, so that 7 already lies inside it when it is assigned.
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 7;
        return slider;
    }

    /// <summary>
    /// The fill covers the back except for a border of 4, and its length comes from FillAmount, not
    /// from its rectangle. The 0.65 is only a starting value, which GalleryPulse overwrites at its
    /// first update.
    /// </summary>
    private static void MakeBar(World world, Transform parent, Sprite panel)
    {
        SceneObject back = world.CreateUIObject("HealthBar", parent);
        back.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var image = back.AddComponent<Image>();
        image.Sprite = panel;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.05f, 0.07f, 0.12f);
        SceneObject fill = world.CreateUIObject("Fill", back.Transform);
        Place(fill.RectTransform!, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        var bar = fill.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.65f;
        bar.Color = new Color(0.9f, 0.3f, 0.3f);
        fill.AddComponent<GalleryPulse>().Image = bar;
    }

    private static void MakeDial(World world, Transform parent)
    {
        SceneObject o = world.CreateUIObject("Cooldown", parent);
        // Matches the row's height of 56, which makes the dial square and its sweep round.
        Fixed(o, 56);
        var back = o.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.12f);
        SceneObject fill = world.CreateUIObject("Fill", o.Transform);
        Place(fill.RectTransform!, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        var dial = fill.AddComponent<Image>();
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.7f;
        dial.Color = Accent;
        fill.AddComponent<GalleryPulse>().Image = dial;
    }

    /// <summary>
    /// Nests a content column inside a masked view, with a scroll bar beside the content. Only the
    /// content scrolls: the bar is a child of the view, so it stays in place.
    /// </summary>
    private static void MakeScrollList(World world, Transform parent, Sprite panel, UISystem ui)
    {
        SceneObject view = world.CreateUIObject("Quests", parent);
        // Whole rows only: padding, then rows of 28 with 4 between, so the last row shown is never cut.
        LayoutElement size = view.AddComponent<LayoutElement>();
        // Comes to 196, while the eight quests need 6 + 224 + 28 + 6 = 264, so 68 of the content
        // is out of sight and there is something to scroll.
        size.PreferredHeight = 6 + (6 * 28) + (5 * 4) + 2;
        // The minimum equals the preferred height, so a column short of room cannot squeeze the
        // list and cut a row.
        size.MinHeight = size.PreferredHeight;
        var back = view.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.12f, 0.8f);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        SceneObject content = world.CreateUIObject("Content", view.Transform);
        RectTransform c = content.RectTransform!;
        // Anchors and pivot lie on the view's top edge, so the content grows downwards as rows are
        // added. GalleryScrollOnSelect counts on this when it reads an item's negative local y as
        // its distance from the top.
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(0.5f, 1);
        c.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        // The right padding of 22 keeps the rows 8 clear of the scroll bar, whose near edge is 14
        // from the view's side.
        column.Padding = new RectOffset(8, 22, 6, 6);
        column.Spacing = 4;
        column.ChildForceExpandWidth = true;
        // Takes the content's height from its rows. Both the scroll bar's handle and the scrolling
        // to a selected row are calculated from that height.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = c;
        SceneObject bar = world.CreateUIObject("Scrollbar", view.Transform);
        Place(bar.RectTransform!, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-14, 6), new Vector2(-6, -6));
        var track = bar.AddComponent<Image>();
        track.Sprite = panel;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.15f, 0.18f, 0.28f);
        // Must stay the bar's first child, because GalleryScrollbar looks its handle up by index
        // 0. It is not placed here, since that behaviour sets its anchors and offsets itself.
        SceneObject handle = world.CreateUIObject("Handle", bar.Transform);
        var thumb = handle.AddComponent<Image>();
        thumb.Sprite = panel;
        thumb.Type = ImageType.Sliced;
        thumb.Color = Accent;
        bar.AddComponent<GalleryScrollbar>().Scroll = scroll;
        string[] quests = ["Cut the tall grass", "Find the lost hen", "Reach the tower top", "Grow the sword to 12", "Break the cracked wall", "Talk to the smith", "Cross the lava bridge", "Beat the stone king"];
        foreach (string q in quests)
        {
            SceneObject item = world.CreateUIObject(q, content.Transform);
            item.AddComponent<LayoutElement>().PreferredHeight = 28;
            var image = item.AddComponent<Image>();
            image.Sprite = panel;
            image.Type = ImageType.Sliced;
            image.Color = new Color(0.2f, 0.26f, 0.4f);
            item.AddComponent<Button>();
            // Sits on the same object as the Button, which is what gets selected, so that OnSelect
            // is called for this row and can read this row's rectangle.
            item.AddComponent<GalleryScrollOnSelect>().Scroll = scroll;
            UIText label = Label(world, item.Transform, "Label", "• " + q, 19, FontScript.Latin, ui);
            Place(label.RectTransform, Vector2.Zero, Vector2.One, new Vector2(10, 0), new Vector2(-10, 0));
        }
    }

    /// <summary>
    /// Eight tiles of 52 with seven gaps of 10 take 486 of the 504 that the widgets panel leaves
    /// between its paddings. A ninth tile would not fit in the single row.
    /// </summary>
    private static void MakeGrid(World world, Transform parent, Sprite panel, UISystem ui)
    {
        SceneObject o = world.CreateUIObject("Charms", parent);
        o.AddComponent<LayoutElement>().PreferredHeight = 52;
        var grid = o.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(52, 52);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        Color[] colors = [new(0.9f, 0.4f, 0.4f), new(0.4f, 0.8f, 0.5f), new(0.4f, 0.6f, 0.95f), new(0.95f, 0.8f, 0.3f), new(0.75f, 0.5f, 0.95f), new(0.9f, 0.6f, 0.3f), new(0.5f, 0.85f, 0.9f), new(0.8f, 0.8f, 0.8f)];
        for (int i = 0; i < colors.Length; i++)
        {
            SceneObject tile = world.CreateUIObject($"Charm{i}", o.Transform);
            var image = tile.AddComponent<Image>();
            image.Sprite = panel;
            image.Type = ImageType.Sliced;
            image.Color = colors[i];
            tile.AddComponent<Button>();
            // Index 5 is the tile labelled 6, as the labels count from one.
            if (i == 5)
            {
                // A charm not owned yet: its group fades it and keeps the selection off it.
                var group = tile.AddComponent<CanvasGroup>();
                group.Alpha = 0.35f;
                group.Interactable = false;
            }
            UIText label = Label(world, tile.Transform, "Label", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, FontScript.Latin, ui);
            label.Alignment = TextAlignment.Center;
            label.Color = new Color(0.1f, 0.1f, 0.15f);
            Place(label.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>A white rounded outline, 3 pixels thick, sliced like the panel.</summary>
    private static Sprite FrameSprite() => Game.UI.Windows.UIKit.frameSprite;

    /// <summary>A white rounded rectangle with soft edges, sliced 16 from each side: the game's own panel.</summary>
    private static Sprite PanelSprite() => Game.UI.Windows.UIKit.panelSprite;
}

/// <summary>Types its text out, a character every 40 ms of unscaled time, and starts again after a pause.</summary>
internal sealed class GalleryTypewriter : Behaviour
{
    /// <summary>
    /// Seconds since the line last began; it stands still while there is no text component to type
    /// into.
    /// </summary>
    private double _time;

    protected override void Update()
    {
        if (GetComponent<UIText>() is not UIText text)
        {
            return;
        }
        _time += World.Time.UnscaledDeltaTime;
        int count = text.CharacterCount;
        // The count runs on past the end of the text, and the 40 extra steps are the pause of
        // about 1.6 seconds. A text of 50 characters is complete after 2 seconds and starts again
        // at step 91, after 3.64 seconds.
        int shown = (int)(_time / 0.04);
        if (shown > count + 40)
        {
            _time = 0;
            shown = 0;
        }
        // Capped at the text's length, which holds the full line on screen during the pause.
        text.MaxVisibleCharacters = Math.Min(shown, count);
    }
}

/// <summary>Moves a fill up and down so the bars show their motion.</summary>
internal sealed class GalleryPulse : Behaviour
{
    /// <summary>
    /// The image to drive, set by whoever adds the component; while it is null, the update does
    /// nothing.
    /// </summary>
    public Image? Image { get; set; }

    protected override void Update()
    {
        if (Image is not null)
        {
            float t = (float)World.Time.UnscaledTime;
            // Swings between 0.15 and 0.95, so it stays within the range of a fill, and takes
            // about 7.9 seconds a cycle. It reads the shared clock and keeps no time of its own,
            // so the bar and the dial move in step.
            Image.FillAmount = 0.55f + (0.4f * MathF.Sin(t * 0.8f));
        }
    }
}

/// <summary>Keeps the selected item of a scroll view in sight.</summary>
internal sealed class GalleryScrollOnSelect : Behaviour, ISelectHandler
{
    public ScrollRect? Scroll { get; set; }

    /// <summary>
    /// Scrolls so that the selected item is centred in the view as far as the ends of the content
    /// allow. It acts only at the moment of selection, so the user can scroll away afterwards.
    /// </summary>
    public void OnSelect(BaseEventData eventData)
    {
        if (Scroll?.Content is not RectTransform content || SceneObject.RectTransform is not RectTransform item)
        {
            return;
        }
        float contentHeight = content.Size.Y;
        float viewHeight = Scroll.ViewRect.Size.Y;
        // When everything fits there is nothing to scroll, and the division below would be by zero
        // or by a negative height.
        if (contentHeight <= viewHeight)
        {
            return;
        }
        // Item centre measured from the content's top, as a fraction of the scrollable height.
        float fromTop = -item.LocalPosition.Y;
        // With content 264 and view 196 the range is 68. The fourth row's centre is 116 from the
        // top, giving (116 - 98) / 68 = 0.26.
        float target = (fromTop - (viewHeight / 2f)) / (contentHeight - viewHeight);
        // The normalized position is 1 at the top and 0 at the bottom, hence the subtraction. The
        // first row gives a negative target and the last one more than 1, so clamping stops them
        // at the two ends.
        Scroll.VerticalNormalizedPosition = 1f - Math.Clamp(target, 0f, 1f);
    }
}

/// <summary>Puts its rectangle around the selected object (a little larger), on top of its siblings; hides with no selection.</summary>
internal sealed class GallerySelectionFrame : Behaviour
{
    private const float Margin = 4f;

    /// <summary>
    /// Measures the target anew each frame, so the frame stays with a row while the list scrolls
    /// and with a widget that the layout moves.
    /// </summary>
    protected override void LateUpdate()
    {
        SceneObject? selected = World.Module<UISystem>().EventSystem?.CurrentSelectedGameObject;
        Image? image = GetComponent<Image>();
        if (image is null || SceneObject.RectTransform is not RectTransform self || self.Parent is not RectTransform parent)
        {
            return;
        }
        // Only the image is switched off, not the object, because this behaviour has to keep
        // running to show the frame again.
        image.Enabled = selected?.RectTransform is not null;
        if (selected?.RectTransform is not RectTransform target)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, lower left and upper right. Converting them from
        // world space to the parent's space allows the target to sit at any depth in the canvas.
        Vector3 min = parent.InverseTransformPoint(corners[0]);
        Vector3 max = parent.InverseTransformPoint(corners[2]);
        RectF area = parent.Rect;
        // With anchors and pivot all at the lower left, SizeDelta is the frame's full size and
        // AnchoredPosition is the plain distance from the parent's lower left corner.
        self.AnchorMin = self.AnchorMax = Vector2.Zero;
        self.Pivot = Vector2.Zero;
        self.SizeDelta = new Vector2(max.X - min.X, max.Y - min.Y) + new Vector2(2 * Margin);
        // Local points count from the parent's pivot, so the rectangle's own corner is subtracted.
        // In a parent of 1000 by 600 with a central pivot, a target of 200 by 48 at (-100, 50)
        // gives a frame of 208 by 56 at (396, 346).
        self.AnchoredPosition = new Vector2(min.X - area.X, min.Y - area.Y) - new Vector2(Margin);
        self.SetAsLastSibling();
    }
}
