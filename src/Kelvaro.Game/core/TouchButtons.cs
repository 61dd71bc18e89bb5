using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scene;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core;

/// <summary>
/// Builds the standard three-button touch layout under an interface parent: a strip across the bottom of the screen
/// holding the left, right and forward slots, each a pressable zone over its whole slot with a ring and a glyph in
/// the middle. The in-level interface uses it, and so does the touch-button test scene.
/// </summary>
public static class TouchButtons
{
    /// <summary>Height of the strip in canvas units.</summary>
    public const float stripHeight = 260f;

    public static readonly Color leftColor = new(0.33f, 0.62f, 0.95f);
    public static readonly Color rightColor = new(0.98f, 0.58f, 0.25f);
    public static readonly Color forwardColor = new(0.42f, 0.82f, 0.44f);

    /// <summary>The strip with its <see cref="TouchInput"/>, wired to <paramref name="input"/>.</summary>
    public static TouchInput build(Engine.World world, Transform parent, InputData? input)
    {
        SceneObject strip = world.CreateUIObject("TouchInput", parent);
        RectTransform rect = strip.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, stripHeight);
        rect.AnchoredPosition = Vector2.Zero;

        SceneObject group = world.CreateUIObject("ThreeButtons", strip.Transform);
        stretch(group.RectTransform!);

        var images = new List<Image>();
        (RectTransform leftSlot, TouchZoneButton leftButton, RectTransform leftRing) = slot(world, group.Transform, "Left", leftColor, "<", images);
        (RectTransform rightSlot, TouchZoneButton rightButton, RectTransform rightRing) = slot(world, group.Transform, "Right", rightColor, ">", images);
        (RectTransform forwardSlot, TouchZoneButton forwardButton, RectTransform forwardRing) = slot(world, group.Transform, "Forward", forwardColor, "^", images);

        // The left and forward rings are drawn mirrored.
        leftRing.LocalScale = new Vector3(-1f, 1f, 1f);
        forwardRing.LocalScale = new Vector3(-1f, 1f, 1f);

        TouchInput touch = strip.AddComponent<TouchInput>();
        touch.inputData = input;
        touch.touchInputThreeButtons = group;
        touch.touchThreeButtonsImage = [.. images];
        touch.touchThreeButtonsLeft = leftSlot;
        touch.touchThreeButtonsRight = rightSlot;
        touch.touchThreeButtonsForward = forwardSlot;
        touch.leftButton = leftButton;
        touch.rightButton = rightButton;
        touch.forwardButton = forwardButton;
        touch.leftCircleOutline = leftRing;
        touch.rightCircleOutline = rightRing;
        touch.fowardCircleOutline = forwardRing;
        return touch;
    }

    private static (RectTransform slot, TouchZoneButton button, RectTransform ring) slot(Engine.World world, Transform parent, string name, Color color, string glyph, List<Image> images)
    {
        SceneObject slotObject = world.CreateUIObject(name + "Slot", parent);
        stretch(slotObject.RectTransform!);

        SceneObject zone = world.CreateUIObject(name + "Button", slotObject.Transform);
        RectTransform zoneRect = zone.RectTransform!;
        stretch(zoneRect);
        zoneRect.OffsetMin = new Vector2(6f, 6f);
        zoneRect.OffsetMax = new Vector2(-6f, -6f);
        // The zone itself is a faint veil over the level; only the ring and glyph follow the opacity setting.
        Image pad = zone.AddComponent<Image>();
        pad.Color = new Color(0f, 0f, 0f, 0.16f);
        TouchZoneButton button = zone.AddComponent<TouchZoneButton>();

        SceneObject ring = world.CreateUIObject(name + "Outline", zone.Transform);
        RectTransform ringRect = ring.RectTransform!;
        centred(ringRect, 170f);
        Image ringImage = ring.AddComponent<Image>();
        ringImage.Color = color;
        ringImage.RaycastTarget = false;
        images.Add(ringImage);

        SceneObject inner = world.CreateUIObject(name + "Inner", ring.Transform);
        centred(inner.RectTransform!, 140f);
        Image innerImage = inner.AddComponent<Image>();
        innerImage.Color = new Color(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f, 1f);
        innerImage.RaycastTarget = false;
        images.Add(innerImage);

        SceneObject label = world.CreateUIObject(name + "Glyph", zone.Transform);
        centred(label.RectTransform!, 140f);
        UIText text = label.AddComponent<UIText>();
        text.Text = glyph;
        text.FontSize = 96f;
        text.Alignment = TextAlignment.Center;
        text.Color = color;
        text.RaycastTarget = false;
        return (slotObject.RectTransform!, button, ringRect);
    }

    private static void stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private static void centred(RectTransform rect, float size)
    {
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = Vector2.Zero;
    }
}
