/*
 * Runs two timed measurements one after the other and prints their figures to the console. The
 * first builds a canvas in a world of its own and times running a frame plus rebuilding the draw
 * list, once with a counter changing and once with nothing changing. The second times text layout
 * and the filling of a glyph atlas with no world at all. Set-up and warm-up come before each
 * stopwatch start, so the order of the steps decides what a figure includes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.UI;

namespace Kelvaro.Bench;

/// <summary>
/// The interface's costs: a HUD-sized canvas (40 elements, 10 of them texts, one text changing every frame) laid out
/// and turned into a draw list each frame; and building the glyph atlas for a page of Japanese text.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        // A first argument that is not a whole number is ignored and 2000 frames are run; the
        // count affects only the HUD part.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 2000;
        Hud(frames);
        CjkPage();
        return 0;
    }

    private static void Hud(int frames)
    {
        // The fixed step and seed give each run the same simulated time, however long a frame
        // really takes.
        var world = new World(new SteppedClock(1.0 / 60.0), seed: 1);
        UISystem ui = world.Module<UISystem>();
        SceneObject canvasObject = world.CreateUIObject("HUD");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var panel = new TexturePage(48, 48, TexturePixelFormat.Rgba32, "panel");
        // A border of 16 on each side of the 48-pixel page leaves a 16-pixel centre for the sliced
        // images to stretch.
        var sprite = new Sprite("panel", panel, 0, 0, 48, 48) { Border = new Vector4(16, 16, 16, 16) };
        int elements = 0;
        UIText? coins = null;

        // A row of hearts, a bar, a dial, a quest panel with a list, counters: 30 images and 10 texts.
        SceneObject hearts = Rect(world, canvasObject.Transform, "Hearts", 20, 640, 400, 60);
        var row = hearts.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6;
        for (int i = 0; i < 12; i++)
        {
            SceneObject h = world.CreateUIObject($"Heart{i}", hearts.Transform);
            h.AddComponent<Image>().Color = Color.Red;
            h.AddComponent<LayoutElement>().PreferredWidth = 28;
            elements++;
        }
        SceneObject quest = Rect(world, canvasObject.Transform, "Quest", 900, 300, 360, 400);
        var questImage = quest.AddComponent<Image>();
        questImage.Sprite = sprite;
        questImage.Type = ImageType.Sliced;
        elements++;
        // The six tasks ask for 6 * 40 + 5 * 6 = 270 units, 294 with the padding, so they fit the
        // panel's 400.
        var column = quest.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(12, 12, 12, 12);
        column.Spacing = 6;
        column.ChildForceExpandWidth = true;
        for (int i = 0; i < 6; i++)
        {
            SceneObject item = world.CreateUIObject($"Task{i}", quest.Transform);
            var bg = item.AddComponent<Image>();
            bg.Sprite = sprite;
            bg.Type = ImageType.Sliced;
            item.AddComponent<LayoutElement>().PreferredHeight = 40;
            SceneObject label = world.CreateUIObject("Label", item.Transform);
            RectTransform lr = label.RectTransform!;
            // Anchors at opposite corners with no extra size make the label fill its task's
            // rectangle, whatever size the column gives it.
            lr.AnchorMin = Vector2.Zero;
            lr.AnchorMax = Vector2.One;
            lr.SizeDelta = Vector2.Zero;
            var text = label.AddComponent<UIText>();
            text.FontSize = 20;
            text.Text = $"Cut {i + 3} bushes <sprite name=BTN_X>";
            elements += 2;
        }
        for (int i = 0; i < 11; i++)
        {
            SceneObject o = Rect(world, canvasObject.Transform, $"Fill{i}", 20 + (i * 60), 20, 50, 50);
            var image = o.AddComponent<Image>();
            image.Type = ImageType.Filled;
            image.FillMethod = i % 2 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
            // The amounts run from 0.3 to 1.0 in steps of 0.07, so the dials and bars are cut at
            // different places and the last is full.
            image.FillAmount = 0.3f + (i * 0.07f);
            elements++;
        }
        for (int i = 0; i < 4; i++)
        {
            SceneObject o = Rect(world, canvasObject.Transform, $"Counter{i}", 600, 660 - (i * 40), 260, 36);
            var text = o.AddComponent<UIText>();
            text.FontSize = 26;
            text.Style = i == 0 ? TextStyle.Outline : TextStyle.Shadow;
            text.Text = i == 0 ? "0" : $"Level {i}";
            // Only the first counter is kept, the one the timed loop rewrites; the other three
            // stay as they are.
            coins ??= text;
            elements++;
        }

        // Two simulated seconds and one draw list come first, so that first-use work such as
        // compiling methods stays out of the figures. The collection after them clears the
        // set-up's garbage before timing starts.
        world.RunFrames(120);
        ui.BuildDrawList();
        GC.Collect();
        // Counts this thread's allocations only; work done on another thread would not show in the
        // bytes per frame.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int n = 0; n < frames; n++)
        {
            // The text cycles from 0 to 999, so its width changes as well as its characters.
            // Making the string is part of the measured cost.
            coins!.Text = (n % 1000).ToString(CultureInfo.InvariantCulture);
            world.RunFrame();
            ui.BuildDrawList();
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Ticks become milliseconds, then a mean per frame: half a second over 2000 frames gives
        // 0.25 ms.
        double ms = elapsed * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"HUD canvas: {elements} elements (10 texts, one changing each frame), {frames} frames");
        Console.WriteLine($"  layout + draw list per frame: {ms:F4} ms ({ui.DrawList.Indices.Count / 3} triangles, {ui.DrawList.Batches.Count} batches)");
        Console.WriteLine($"  bytes per frame:              {(double)bytes / frames:F0}");

        // The same HUD with nothing changing.
        GC.Collect();
        // Both starting marks are taken afresh. The counter keeps its last text, "999" after 2000
        // frames, so this loop measures what an idle interface still costs.
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        for (int n = 0; n < frames; n++)
        {
            world.RunFrame();
            ui.BuildDrawList();
        }
        elapsed = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  unchanged HUD per frame:      {elapsed * 1000.0 / Stopwatch.Frequency / frames:F4} ms, {(double)bytes / frames:F0} bytes");
    }

    private static void CjkPage()
    {
        // A page of 600 different ideographs (the worst case for a page: nothing repeats), 20 to a line.
        var builder = new System.Text.StringBuilder();
        for (int i = 0; i < 600; i++)
        {
            // Steps of 7 from U+4E00 reach U+5E61 at the last character, inside the block of
            // unified ideographs, and no character comes twice.
            builder.Append((char)(0x4E00 + (i * 7)));
            if (i % 20 == 19)
            {
                builder.Append('\n');
            }
        }
        string page = builder.ToString();
        using var fonts = new FontLibrary();
        FontFamily family = fonts.Family(FontScript.Japanese);
        var layout = new TextLayout();
        // Twenty full-width characters at 24 px take about 480, well under 900, so lines should
        // end at the line breaks and not by wrapping.
        var settings = new TextLayoutSettings { Family = family, FontSize = 24, WrapWidth = 900 };
        ParsedText parsed = RichText.Parse(page);

        // This must be the first layout with these fonts, or the cost of opening the faces would
        // be missing from the figure.
        long start = Stopwatch.GetTimestamp();
        layout.Layout(parsed, settings);
        double layoutMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

        var atlas = new GlyphAtlas();
        start = Stopwatch.GetTimestamp();
        foreach (LayoutGlyph g in layout.Glyphs)
        {
            if (g.Face is not null)
            {
                // Called for its effect of putting the glyph in the atlas; the size has to match
                // the layout's FontSize.
                atlas.Get(g.Face, g.GlyphId, 24);
            }
        }
        double atlasMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

        start = Stopwatch.GetTimestamp();
        // The same parsed text and layout object are used again with the faces already open; the
        // mean of 20 runs steadies a short time.
        for (int i = 0; i < 20; i++)
        {
            layout.Layout(parsed, settings);
        }
        double relayoutMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / 20;
        Console.WriteLine($"CJK page: {parsed.Plain.Length} characters in {layout.Lines.Count} lines, {atlas.GlyphCount} distinct glyphs at 24 px");
        Console.WriteLine($"  first layout (faces opened, shaping): {layoutMs:F2} ms");
        Console.WriteLine($"  glyph atlas build:                     {atlasMs:F2} ms");
        Console.WriteLine($"  layout again (warm):                   {relayoutMs:F2} ms");
    }

    private static SceneObject Rect(World world, Transform parent, string name, float x, float y, float w, float h)
    {
        SceneObject o = world.CreateUIObject(name, parent);
        RectTransform rt = o.RectTransform!;
        // With anchors and pivot at the same corner, x and y are the distance from the parent's
        // corner to the rectangle's own, and w and h are its plain size.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }
}
