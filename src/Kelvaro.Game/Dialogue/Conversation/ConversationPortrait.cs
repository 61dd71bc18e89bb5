using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// A speaker's face beside the conversation. It grows in when placed and shrinks away when told to close. The
/// taskmaster, the queen and the sword change their face with progress; the others keep the one they were built with.
/// </summary>
[ContentType("ConversationPortrait")]
public sealed class ConversationPortrait : BaseBehavior
{
    public const float size = 380f;

    public CharacterType type = CharacterType.None;

    public CharacterPortraitData? portraitData;

    public Image? image;

    /// <summary>Builds a portrait object under <paramref name="parent"/>: a round plate and the face on it.</summary>
    public static ConversationPortrait build(Transform parent, string name, Sprite? face, CharacterType type, CharacterPortraitData? data)
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, "Portrait " + name), new Vector2(0f, 0f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0f));
        ConversationPortrait p = root.SceneObject.AddComponent<ConversationPortrait>();
        Image plate = UIKit.image(root, "Plate", UIKit.circleSprite, new Color(1f, 0.97f, 0.9f, 0.9f));
        UIKit.place(plate.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(size * 0.92f, size * 0.92f), new Vector2(0.5f, 0f));
        p.image = UIKit.image(root, "Face", face, Color.White);
        UIKit.fill(p.image.RectTransform);
        p.image.PreserveAspect = true;
        p.type = type;
        p.portraitData = data;
        return p;
    }

    /// <summary>Picks the face variant that fits the state of play (only for characters that have variants).</summary>
    public void checkPortraitUpdate()
    {
        if (image is null || portraitData is null || type is not (CharacterType.Taskmaster or CharacterType.Queen or CharacterType.Swordie))
        {
            return;
        }
        if (portraitData.getPortrait(type) is { } sprite)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>Grows the placed portrait to full size (alongside its slide in).</summary>
    public void open()
    {
        transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The portrait's leaving: it shrinks away (the window takes the object back afterwards).</summary>
    public void close()
    {
        World.Tweens().Kill(transform);
        transform.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.InBack).SetUpdate(true);
    }
}
