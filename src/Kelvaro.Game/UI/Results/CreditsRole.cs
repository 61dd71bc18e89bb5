/*
 * Builds one credits heading and fits its decorations to the width of its translated text.
 * CreditsWindow creates the headings through build, which wires up the parts while the window is
 * still hidden. Activating the window runs OnEnable, which puts in the localized text, and a frame
 * later the window calls updateTitleDecoration to measure that text and pass its width to place.
 * Measuring before the text is set would fit the decorations to the wrong width.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>A section title of the credits: its text in the language, a line under it and two ornaments that hug it.</summary>
[ContentType("CreditsRole")]
public sealed class CreditsRole : BaseBehavior
{
    /// <summary>The gap between the title's edge and an ornament's centre.</summary>
    public const float ornamentGap = 45f;

    public string localizationID = string.Empty;

    public UIText? titleText;

    public RectTransform? titleLine;

    public RectTransform? titleLeftDetail;

    public RectTransform? titleRightDetail;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(localizationID) && titleText is not null)
        {
            LocalizationManager.Instance?.setTextAndFont(localizationID, titleText, false);
        }
    }

    /// <summary>Ornaments <see cref="ornamentGap"/> beyond each end of the rendered title, the line 20 shorter than it.</summary>
    public void updateTitleDecoration()
    {
        if (titleText is null)
        {
            return;
        }
        place(titleText.PreferredWidth);
    }

    public void place(float width)
    {
        // The left ornament's height is used for both, so the right one's own Y is overwritten;
        // without a left one it is 0.
        float y = titleLeftDetail?.AnchoredPosition.Y ?? 0f;
        if (titleLeftDetail is not null)
        {
            titleLeftDetail.AnchoredPosition = new Vector2(-(ornamentGap + (width / 2f)), y);
        }
        if (titleRightDetail is not null)
        {
            titleRightDetail.AnchoredPosition = new Vector2(ornamentGap + (width / 2f), y);
        }
        if (titleLine is not null)
        {
            titleLine.SizeDelta = new Vector2(width - 20f, titleLine.SizeDelta.Y);
            titleLine.AnchoredPosition = new Vector2(0f, titleLine.AnchoredPosition.Y);
        }
    }

    public static CreditsRole build(RectTransform parent, string name, string key, Vector2 position)
    {
        RectTransform holder = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f, 1f), position, new Vector2(860, 56));
        UIText text = UIKit.text(holder, "Text", 40f, shadow: false);
        UIKit.fill(text.RectTransform);
        text.Color = UIKit.gold;
        Image line = UIKit.image(holder, "Underline", UIKit.panelSprite, UIKit.gold, sliced: true);
        UIKit.place(line.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(300, 4), new Vector2(0.5f));
        // The fields are filled only after the component is added, so an enable before that finds
        // an empty key and sets no text.
        CreditsRole role = holder.SceneObject.AddComponent<CreditsRole>();
        role.localizationID = key;
        role.titleText = text;
        role.titleLine = line.RectTransform;
        // Both ornaments start at the holder's centre, over the title, until place moves them
        // apart.
        role.titleLeftDetail = UIKit.diamond(holder, "LeftDetail", new Vector2(0.5f), Vector2.Zero, 14f);
        role.titleRightDetail = UIKit.diamond(holder, "RightDetail", new Vector2(0.5f), Vector2.Zero, 14f);
        return role;
    }
}
