using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The HUD's frame while an altar's fight runs: red bars along the screen's edges that pulse, faded in by its
/// animator and faded out by its "close" trigger, whose clip switches it off at the end.
/// </summary>
public static class AltarOverlay
{
    public const string animatorGraph = "Animators/UI/AltarOverlay";

    /// <summary>The fight's red, the colour of harm.</summary>
    public static readonly Color frameColor = new(0.85f, 0.28f, 0.23f, 0.55f);

    /// <summary>Thickness of the frame's bars at the 1280 by 720 reference size.</summary>
    public const float barThickness = 18f;

    public static Animator build(RectTransform canvas)
    {
        RectTransform root = UIKit.fill(UIKit.rect(canvas, "SacrificialAltarOverlay"));
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        bar(root, "Top", new Vector2(0.5f, 1f), new Vector2(1280f, barThickness));
        bar(root, "Bottom", new Vector2(0.5f, 0f), new Vector2(1280f, barThickness));
        bar(root, "Left", new Vector2(0f, 0.5f), new Vector2(barThickness, 720f));
        bar(root, "Right", new Vector2(1f, 0.5f), new Vector2(barThickness, 720f));
        Animator a = root.SceneObject.AddComponent<Animator>();
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        a.Graph = AnimatorGraphContent.Load(root.World.Module<ContentManager>(), animatorGraph);
        root.SceneObject.SetActive(false);
        return a;
    }

    private static void bar(RectTransform root, string name, Vector2 anchor, Vector2 size)
    {
        Image img = UIKit.image(root, name, null, frameColor);
        img.RaycastTarget = false;
        UIKit.place(img.RectTransform, anchor, Vector2.Zero, size, anchor);
    }
}
