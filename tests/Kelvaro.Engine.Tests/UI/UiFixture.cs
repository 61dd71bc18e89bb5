using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

/// <summary>A world with one overlay canvas (reference 1280x720, matched by height), an event system with scripted input.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1280f, float height = 720f)
    {
        Tests.Text.Fonts.Require();
        World = new World(new SteppedClock(0.05)) { RethrowCallbackErrors = true };
        Ui = World.Module<UISystem>();
        Ui.ScreenSize = new Vector2(width, height);
        CanvasObject = World.CreateUIObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        SceneObject es = World.CreateObject("EventSystem");
        EventSystem = es.AddComponent<EventSystem>();
        Module = es.AddComponent<UIInputModule>();
        Module.Source = Input;
        Ui.RebuildLayouts();
    }

    public World World { get; }

    public UISystem Ui { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public EventSystem EventSystem { get; }

    public UIInputModule Module { get; }

    public ScriptedUIInput Input { get; } = new();

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>An interface object placed by its lower-left corner and size inside <paramref name="parent"/> (canvas
    /// units, from the parent's lower left).</summary>
    public SceneObject Rect(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        SceneObject o = World.CreateUIObject(name, parent ?? Root);
        RectTransform rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    public T Control<T>(string name, float x, float y, float w, float h, Transform? parent = null)
        where T : Selectable, new()
    {
        SceneObject o = Rect(name, x, y, w, h, parent);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    /// <summary>Runs one frame, then clears one-frame presses.</summary>
    public void Frame()
    {
        World.RunFrame();
        Input.EndFrame();
    }

    /// <summary>The screen rectangle (pixels, y up) of an object: min corner and max corner.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(SceneObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        o.RectTransform!.GetWorldCorners(c);
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (Vector3 p in c)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>The mouse to the centre of an object.</summary>
    public void PointAt(SceneObject o)
    {
        (Vector2 min, Vector2 max) = ScreenRect(o);
        Input.MousePosition = (min + max) / 2f;
    }
}
