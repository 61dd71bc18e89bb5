using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// What the story scenes share: a full-screen page with a picture in a gold frame, a text that types itself, and the
/// footer naming the continue button; laid out at the reference size in the game's look.
/// </summary>
public static class StoryScenes
{
    /// <summary>The canvas of a story scene, with its event system, above the scene's camera.</summary>
    public static RectTransform canvas(Scene scene, string name) => UIKit.canvas(scene, name, 50);

    /// <summary>
    /// One page: the scene's own diorama stays in view above a card along the bottom, with a picture (a portrait when
    /// the scene has no art of its own) on the card's left and its typed text beside it.
    /// </summary>
    public static (SceneObject Page, TeleType Text) page(RectTransform canvas, string name, string picture, string textKey, Color colour)
    {
        Image back = UIKit.image(canvas, name, null, new Color(0.05f, 0.06f, 0.12f, 0f));
        UIKit.fill(back.RectTransform);
        Image card = UIKit.panelImage(back.RectTransform, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1060, 230));
        UIKit.fill(UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.gold, sliced: true).RectTransform);
        Image art = UIKit.picture(card.RectTransform, "Picture", UIPictures.load(picture), colour);
        UIKit.place(art.RectTransform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(180, 180));
        UIText text = UIKit.text(card.RectTransform, "Text", 30f, TextAlignment.Left, key: textKey);
        text.WordWrap = true;
        UIKit.place(text.RectTransform, new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(790, 190));
        TeleType typed = text.SceneObject.AddComponent<TeleType>();
        typed.text = text;
        back.SceneObject.SetActive(false);
        return (back.SceneObject, typed);
    }

    /// <summary>The footer naming the button that turns the page.</summary>
    public static SceneObject footer(RectTransform canvas)
        => UIKit.prompts(canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600, 40), (PromptAction.Submit, "CONTINUE")).SceneObject;

    /// <summary>A black screen over everything, for the fades between pages.</summary>
    public static Image fade(RectTransform canvas)
    {
        Image black = UIKit.image(canvas, "Fade", null, new Color(0f, 0f, 0f, 0f));
        UIKit.fill(black.RectTransform);
        black.SceneObject.SetActive(false);
        return black;
    }
}
