using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// The interface's one look: the palette, the rounded panel and frame sprites, hearts and orbs drawn once, and the
/// small builders the window layouts are made of (all laid out on the 1280x720 reference canvas).
/// </summary>
public static class UIKit
{
    public const string windowAnimator = "Animators/UI/Window";

    public static readonly Color ink = new(1f, 0.97f, 0.9f);
    public static readonly Color inkDim = new(0.78f, 0.8f, 0.88f);
    public static readonly Color panel = new(0.11f, 0.14f, 0.23f, 0.96f);
    public static readonly Color panelLight = new(0.18f, 0.23f, 0.36f, 1f);
    public static readonly Color backdrop = new(0.03f, 0.04f, 0.08f, 0.72f);
    public static readonly Color gold = new(0.96f, 0.76f, 0.3f);
    public static readonly Color harm = new(0.88f, 0.3f, 0.27f);

    /// <summary>The harm colour lightened for words on the dark panels, where the harm red itself reads at under 3:1.</summary>
    public static readonly Color harmInk = new(1f, 0.62f, 0.58f);
    public static readonly Color cut = new(0.45f, 0.78f, 0.32f);
    public static readonly Color push = new(0.33f, 0.58f, 0.92f);
    public static readonly Color buttonNormal = new(0.2f, 0.27f, 0.42f);
    public static readonly Color buttonHighlighted = new(0.3f, 0.38f, 0.58f);

    // The selected and pressed oranges are deep enough for the light label to read on them at any size (4.5:1).
    public static readonly Color buttonSelected = new(0.68f, 0.36f, 0.06f);
    public static readonly Color buttonPressed = new(0.58f, 0.3f, 0.05f);

    /// <summary>The outline of a text laid straight over the world, whose colours nobody can foresee.</summary>
    public static readonly Color outline = new(0.06f, 0.07f, 0.12f);

    private static Sprite? _panel;
    private static Sprite? _frame;
    private static Sprite? _heart;
    private static Sprite? _circle;
    private static Sprite? _ring;
    private static Sprite? _busy;
    private static Sprite? _vignette;

    /// <summary>A rounded rectangle, sliced 16 pixels from each side.</summary>
    public static Sprite panelSprite => _panel ??= rounded("ui panel", 0f);

    /// <summary>The outline of the rounded rectangle (selection frames, card borders).</summary>
    public static Sprite frameSprite => _frame ??= rounded("ui frame", 3f);

    public static Sprite heartSprite => _heart ??= shape("ui heart", 64, (x, y) =>
    {
        float u = (x - 0.5f) * 2.6f;
        float v = (0.45f - y) * 2.6f;
        float f = MathF.Pow((u * u) + (v * v) - 1f, 3f) - (u * u * v * v * v);
        return Math.Clamp(-f * 18f, 0f, 1f);
    });

    public static Sprite circleSprite => _circle ??= shape("ui circle", 64, (x, y) => Math.Clamp((0.5f - Vector2.Distance(new Vector2(x, y), new Vector2(0.5f))) * 64f, 0f, 1f));

    public static Sprite ringSprite => _ring ??= shape("ui ring", 64, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f));
        return Math.Clamp((0.5f - d) * 64f, 0f, 1f) * Math.Clamp((d - 0.4f) * 64f, 0f, 1f);
    });

    /// <summary>
    /// The ring of the busy and saving icons: three quarters of it, a solid head and a tail that fades into a gap, so
    /// that it reads as turning. A whole ring turned about its middle draws the same picture every frame and looks stuck.
    /// </summary>
    public static Sprite busySprite => _busy ??= shape("ui busy ring", 64, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f));
        float ring = Math.Clamp((0.5f - d) * 64f, 0f, 1f) * Math.Clamp((d - 0.38f) * 64f, 0f, 1f);
        float turn = (MathF.Atan2(y - 0.5f, x - 0.5f) / (2f * MathF.PI)) + 0.5f;
        return ring * Math.Clamp((turn - 0.25f) / 0.75f, 0f, 1f);
    });

    /// <summary>A busy or saving icon: the open ring, turning in place on the unscaled clock.</summary>
    public static Image busyIcon(Transform parent, string name, Color color)
    {
        Image icon = image(parent, name, busySprite, color);
        icon.SceneObject.AddComponent<Spin>();
        return icon;
    }

    /// <summary>Clear in the middle, dark at the edges: the low-health and hit flashes.</summary>
    public static Sprite vignetteSprite => _vignette ??= shape("ui vignette", 128, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) / 0.7071f;
        return Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
    });

    /// <summary>The least contrast a text needs against what it sits on: 4.5 for small text, 3 from 24 units (large text).</summary>
    public static float minimumContrast(float fontSize) => fontSize < 24f ? 4.5f : 3f;

    /// <summary>The contrast ratio of two colours (their alpha ignored): the lighter's luminance over the darker's, each plus 0.05.</summary>
    public static float contrastRatio(Color a, Color b)
    {
        float la = luminance(a);
        float lb = luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A colour laid over another by its alpha; the result is opaque when the one below is.</summary>
    public static Color over(Color top, Color below)
        => new(lerp(below.R, top.R, top.A), lerp(below.G, top.G, top.A), lerp(below.B, top.B, top.A), below.A + (top.A * (1f - below.A)));

    /// <summary>The relative luminance of an sRGB colour.</summary>
    public static float luminance(Color c) => (0.2126f * linear(c.R)) + (0.7152f * linear(c.G)) + (0.0722f * linear(c.B));

    private static float linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    private static float lerp(float a, float b, float t) => a + ((b - a) * t);

    public static RectTransform rect(Transform parent, string name)
        => World.Current!.CreateUIObject(name, parent).RectTransform!;

    /// <summary>Anchors a rectangle at a point of its parent (0..1 each way) with a pivot, position and size.</summary>
    public static RectTransform place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Stretches a rectangle over its parent, inset by the margins.</summary>
    public static RectTransform fill(RectTransform rt, float margin = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = new Vector2(margin);
        rt.OffsetMax = new Vector2(-margin);
        return rt;
    }

    public static Image image(Transform parent, string name, Sprite? sprite, Color color, bool sliced = false)
    {
        RectTransform rt = rect(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A picture, or a plain disc in the kind's colour when the picture is missing.</summary>
    public static Image picture(Transform parent, string name, Sprite? picture, Color fallback)
    {
        Image img = image(parent, name, picture ?? circleSprite, picture is null ? fallback : Color.White);
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>Shows a picture on an image, or the plain disc in the kind's colour when there is none.</summary>
    public static void setPicture(Image img, Sprite? picture, Color fallback)
    {
        img.Sprite = picture ?? circleSprite;
        img.Color = picture is null ? fallback : Color.White;
    }

    public static Image panelImage(Transform parent, string name, Color color) => image(parent, name, panelSprite, color, sliced: true);

    /// <summary>A text in the language's font (an interface key is written through a <see cref="Localize"/> when given).</summary>
    public static UIText text(Transform parent, string name, float size, TextAlignment alignment = TextAlignment.Center, string? key = null, bool shadow = true)
    {
        RectTransform rt = rect(parent, name);
        var t = rt.SceneObject.AddComponent<UIText>();
        t.FontSize = size;
        t.Alignment = alignment;
        t.VerticalAlignment = VerticalAlignment.Middle;
        t.Color = ink;
        t.RaycastTarget = false;
        t.RichText = true;
        t.Style = shadow ? TextStyle.Shadow : TextStyle.Default;
        if (World.Current!.ExistingModule<UISystem>() is { } ui)
        {
            t.SpriteAtlas = ui.ButtonSprites;
            t.Font = LocalizationManager.Instance?.fontRegular ?? ui.Fonts.Family(ui.DefaultScript);
        }
        if (key is not null)
        {
            Localize l = rt.SceneObject.AddComponent<Localize>();
            l.type = LocalizeType.Text;
            l.key = key;
            l.hasShadow = shadow;
        }
        return t;
    }

    /// <summary>
    /// A text with no panel of its own behind it (over the play area or the title's scene) gets a dark outline, so it
    /// reads on sky, sand and snow alike.
    /// </summary>
    public static UIText overWorld(UIText t)
    {
        t.Style = TextStyle.ColoredOutline;
        t.OutlineColor = outline;
        return t;
    }

    /// <summary>A rounded button with a label; selected it turns gold, so keyboard and pad players see where they are.</summary>
    public static Button button(Transform parent, string name, string labelKey, Vector2 size, float fontSize = 28f)
    {
        Image bg = panelImage(parent, name, Color.White);
        bg.RaycastTarget = true;
        bg.RectTransform.SizeDelta = size;
        var b = bg.SceneObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.Colors = new ColorBlock(buttonNormal, buttonHighlighted, buttonPressed, buttonSelected, new Color(0.2f, 0.22f, 0.28f, 0.6f), 1f, 0.08f);
        bg.SceneObject.AddComponent<HighlightFix>().selectable = b;
        UIText label = text(bg.RectTransform, "Label", fontSize, TextAlignment.Center, labelKey);
        fill(label.RectTransform, 6f);
        return b;
    }

    /// <summary>A gold diamond (title ornaments, countdown arrows), rotated a quarter of a right angle.</summary>
    public static RectTransform diamond(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        Image d = image(parent, name, panelSprite, gold, sliced: true);
        place(d.RectTransform, anchor, position, new Vector2(size, size), new Vector2(0.5f));
        d.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return d.RectTransform;
    }

    /// <summary>A footer line of button prompts (glyphs that follow the device), e.g. "[Enter] Continue".</summary>
    public static ButtonPrompts prompts(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, params (PromptAction Action, string LabelKey)[] entries)
    {
        RectTransform footer = place(rect(parent, "Footer"), anchor, position, size);
        UIText line = overWorld(text(footer, "Prompts", 26f));
        fill(line.RectTransform);
        ButtonPrompts p = footer.SceneObject.AddComponent<ButtonPrompts>();
        p.text = line;
        foreach ((PromptAction action, string key) in entries)
        {
            p.actions.Add(action);
            p.labelKeys.Add(key);
        }
        p.refresh();
        return p;
    }

    /// <summary>Makes the interface's event system under <paramref name="parent"/> unless the world has one already.</summary>
    public static void ensureEventSystem(Transform parent, Scene scene)
    {
        if (World.Current!.FindObjectOfType<EventSystem>() is null)
        {
            SceneObject events = World.Current.CreateObject("EventSystem", parent, scene);
            events.AddComponent<EventSystem>();
            events.AddComponent<UIInputModule>();
            events.AddComponent<Options.InputModuleSetter>();
        }
    }

    /// <summary>A screen canvas scaled from the 1280x720 reference, drawn above the world in its sort order.</summary>
    public static RectTransform canvas(Scene scene, string name, int sortingOrder)
    {
        SceneObject o = World.Current!.CreateUIObject(name, scene: scene);
        Canvas c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        CanvasScaler scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 1f;
        return o.RectTransform!;
    }

    /// <summary>
    /// A window's root: full screen, faded and scaled by the shared window animator (an opening clip, a closing clip
    /// that ends by calling <c>closeWindow</c>), in unscaled time so windows animate while the game is frozen.
    /// </summary>
    public static RectTransform windowRoot(RectTransform canvas, string name, bool animated = true)
    {
        RectTransform rt = fill(rect(canvas, name));
        CanvasGroup group = rt.SceneObject.AddComponent<CanvasGroup>();
        if (animated)
        {
            // Where the opening clip starts: a window shown before its animator's first pass (it wakes after this
            // frame's animators have run) would flash in whole for a frame and then fade in from nothing.
            group.Alpha = 0f;
            Animator a = rt.SceneObject.AddComponent<Animator>();
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            a.Graph = AnimatorGraphContent.Load(World.Current!.Module<ContentManager>(), windowAnimator);
        }
        return rt;
    }

    private static Sprite rounded(string name, float ring)
    {
        const int size = 48;
        const float radius = 12f;
        var page = new TexturePage(size, size, TexturePixelFormat.Rgba32, name);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector2 q = Vector2.Abs(new Vector2(x + 0.5f - (size / 2f), y + 0.5f - (size / 2f))) - new Vector2((size / 2f) - radius);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                float a = ring > 0f ? Math.Clamp(0.5f - d, 0f, 1f) * Math.Clamp(d + ring + 0.5f, 0f, 1f) : Math.Clamp(0.5f - d, 0f, 1f);
                write(page, x, y, a);
            }
        }
        page.MarkChanged();
        return new Sprite(name, page, 0, 0, size, size) { Border = new Vector4(16, 16, 16, 16) };
    }

    private static Sprite shape(string name, int size, Func<float, float, float> alpha)
    {
        var page = new TexturePage(size, size, TexturePixelFormat.Rgba32, name);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                write(page, x, y, alpha((x + 0.5f) / size, (y + 0.5f) / size));
            }
        }
        page.MarkChanged();
        return new Sprite(name, page, 0, 0, size, size);
    }

    private static void write(TexturePage page, int x, int y, float alpha)
    {
        int i = ((y * page.Width) + x) * 4;
        page.Pixels[i] = page.Pixels[i + 1] = page.Pixels[i + 2] = 255;
        page.Pixels[i + 3] = (byte)(Math.Clamp(alpha, 0f, 1f) * 255);
    }
}
