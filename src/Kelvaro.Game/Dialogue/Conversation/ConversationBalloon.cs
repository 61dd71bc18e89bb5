using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.UI.Windows;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// One line of a conversation in a speech balloon, with a tail ("leg") that points at the speaker's side: short while
/// the line is the newest, long once the next line stands below it, gone once two lines stand below it.
/// </summary>
[ContentType("ConversationBalloon")]
public sealed class ConversationBalloon : BaseBehavior
{
    /// <summary>The width of the short balloon and the widest line it takes.</summary>
    public const float shortWidth = 287f;

    public const float shortBalloonWidth = 420f;

    /// <summary>Whether a line measured this wide goes into the short balloon.</summary>
    public static bool fitsShortBalloon(float measuredWidth) => measuredWidth <= shortWidth;

    public const float balloonWidth = 780f;

    public const float padding = 34f;

    public Image? balloon;

    public Image? balloonShadow;

    public Image? leg;

    public Image? legShadow;

    /// <summary>The tail's resting places, by <see cref="LegPivots"/>: anchor, position and turn.</summary>
    public RectTransform?[] legPivots = [];

    public UIText? textMesh;

    public TeleType? teleType;

    public CanvasGroup? canvasGroup;

    public Animator? animator;

    public string speakerName = string.Empty;

    /// <summary>Built as the short balloon.</summary>
    public bool isShort;

    public float height => rectTransform?.SizeDelta.Y ?? 0f;

    public RectTransform rect => rectTransform!;

    /// <summary>Builds a balloon (short or normal width) under <paramref name="parent"/>, hidden.</summary>
    public static ConversationBalloon build(Transform parent, bool isShort)
    {
        float width = isShort ? shortBalloonWidth : balloonWidth;
        RectTransform root = UIKit.place(UIKit.rect(parent, isShort ? "BalloonShort" : "Balloon"), Vector2.Zero, Vector2.Zero, new Vector2(width, 120f), new Vector2(0f, 1f));
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        ConversationBalloon b = root.SceneObject.AddComponent<ConversationBalloon>();
        b.canvasGroup = group;
        b.isShort = isShort;
        b.balloonShadow = UIKit.image(root, "Shadow", UIKit.panelSprite, new Color(0f, 0f, 0f, 0.35f), sliced: true);
        UIKit.fill(b.balloonShadow.RectTransform);
        b.balloonShadow.RectTransform.AnchoredPosition = new Vector2(6f, -8f);
        b.legShadow = tail(root, "LegShadow", new Color(0f, 0f, 0f, 0.35f));
        b.leg = tail(root, "Leg", new Color(1f, 0.98f, 0.93f));
        b.balloon = UIKit.image(root, "Body", UIKit.panelSprite, new Color(1f, 0.98f, 0.93f), sliced: true);
        UIKit.fill(b.balloon.RectTransform);
        b.textMesh = UIKit.text(root, "Text", 34f, TextAlignment.Center, shadow: false);
        UIKit.fill(b.textMesh.RectTransform, padding);
        b.textMesh.WordWrap = true;
        b.teleType = b.textMesh.SceneObject.AddComponent<TeleType>();
        b.teleType.playOnEnable = false;
        b.teleType.text = b.textMesh;
        b.legPivots = new RectTransform?[4];
        // Short tails sit under the balloon's inner corner; long ones reach further out, towards the portrait.
        b.legPivots[(int)LegPivots.ShortLeft] = pivot(root, "PivotShortLeft", new Vector2(0f, 0f), new Vector2(70f, -14f), 20f);
        b.legPivots[(int)LegPivots.LongLeft] = pivot(root, "PivotLongLeft", new Vector2(0f, 0f), new Vector2(16f, -18f), 40f);
        b.legPivots[(int)LegPivots.ShortRight] = pivot(root, "PivotShortRight", new Vector2(1f, 0f), new Vector2(-70f, -14f), -20f);
        b.legPivots[(int)LegPivots.LongRight] = pivot(root, "PivotLongRight", new Vector2(1f, 0f), new Vector2(-16f, -18f), -40f);
        b.hideLeg();
        root.SceneObject.SetActive(false);
        return b;
    }

    /// <summary>Resets the line's colours, then sets its font and colour.</summary>
    public void setBalloonDesign(FontFamily? font, Color fontColor)
    {
        if (textMesh is null)
        {
            return;
        }
        textMesh.ResetEffects();
        if (font is not null)
        {
            textMesh.Font = font;
        }
        textMesh.Color = fontColor;
    }

    /// <summary>Sizes the balloon to its text at its width (the text's height plus the padding).</summary>
    public void fitToText()
    {
        if (textMesh is null || rectTransform is null)
        {
            return;
        }
        textMesh.ForceMeshUpdate();
        float h = MathF.Max(96f, textMesh.PreferredHeight + (2f * padding));
        rectTransform.SizeDelta = new Vector2(rectTransform.SizeDelta.X, h);
        textMesh.ForceMeshUpdate();
    }

    public void setLegToShortLeft() => setLegToPivot(LegPivots.ShortLeft, false);

    public void setLegToLongLeft() => setLegToPivot(LegPivots.LongLeft, false);

    public void setLegToShortRight() => setLegToPivot(LegPivots.ShortRight, false);

    public void setLegToLongRight() => setLegToPivot(LegPivots.LongRight, false);

    public void hideLeg() => setLegToPivot(LegPivots.None, false);

    /// <summary>
    /// Moves the tail to a resting place. Left places draw it mirrored. Animated, a hidden tail grows from nothing in
    /// 0.15 s and a shown one turns and slides there; all on unscaled time.
    /// </summary>
    public void setLegToPivot(LegPivots lp, bool animated)
    {
        Image?[] parts = [leg, legShadow];
        TweenManager tweens = World.Tweens();
        foreach (Image? part in parts)
        {
            if (part is not null)
            {
                tweens.Kill(part.RectTransform);
            }
        }
        if (lp == LegPivots.None || (int)lp >= legPivots.Length || legPivots[(int)lp] is not RectTransform pivot)
        {
            foreach (Image? part in parts)
            {
                part?.SceneObject.SetActive(false);
            }
            return;
        }
        var mirror = lp is LegPivots.ShortLeft or LegPivots.LongLeft ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        foreach (Image? part in parts)
        {
            if (part is null)
            {
                continue;
            }
            RectTransform rt = part.RectTransform;
            bool wasShown = part.SceneObject.ActiveSelf;
            part.SceneObject.SetActive(true);
            if (!animated || wasShown)
            {
                rt.LocalScale = mirror;
            }
            else
            {
                rt.LocalScale = Vector3.Zero;
                rt.TweenScale(mirror, 0.15f).SetUpdate(true);
            }
            Vector2 offset = part == legShadow ? new Vector2(6f, -8f) : Vector2.Zero;
            rt.AnchorMin = pivot.AnchorMin;
            rt.AnchorMax = pivot.AnchorMax;
            if (animated)
            {
                rt.TweenLocalRotation(MathX.ToEuler(pivot.LocalRotation), 0.2f).SetUpdate(true);
                rt.TweenAnchoredPosition(pivot.AnchoredPosition + offset, 0.15f).SetUpdate(true);
            }
            else
            {
                rt.LocalRotation = pivot.LocalRotation;
                rt.AnchoredPosition = pivot.AnchoredPosition + offset;
            }
        }
    }

    /// <summary>Where the tail is now: the pivot it shows at, or None.</summary>
    public bool isLegShown => leg?.SceneObject.ActiveSelf ?? false;

    private static Image tail(RectTransform root, string name, Color color)
    {
        Image img = UIKit.image(root, name, UIKit.panelSprite, color, sliced: true);
        UIKit.place(img.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(44f, 44f), new Vector2(0.5f));
        return img;
    }

    private static RectTransform pivot(RectTransform root, string name, Vector2 anchor, Vector2 position, float degrees)
    {
        RectTransform p = UIKit.place(UIKit.rect(root, name), anchor, position, new Vector2(1f, 1f), new Vector2(0.5f));
        p.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (45f + degrees) * MathF.PI / 180f);
        return p;
    }
}
