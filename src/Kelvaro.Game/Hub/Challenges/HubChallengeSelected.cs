/*
 * Shows the details of the challenge selected in the grid and holds the button that starts it. The
 * window calls setChallenge at each selection, with null for a locked tile or an empty grid, which
 * hides the whole panel and its play button. The two navigation methods tie the play button to a
 * tile, so that pads and keys can go back. build creates the pieces but gives the button no
 * action; the window adds its own.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>The detail panel of the paged challenge grid: the chosen challenge, its reward or its completed mark, and play.</summary>
[ContentType("HubChallengeSelected")]
public sealed class HubChallengeSelected : BaseBehavior
{
    public Button? playButton;

    public UIText? challengeText;

    public UIText? descriptionText;

    public UIText? rewardText;

    public Image? singleIcon;

    public Image[] multipleIcons = [];

    public SceneObject? rewardContainer;

    public SceneObject? completedContainer;

    public void setChallenge(QuestChallengeData? data, bool isChallengeCompleted)
    {
        // Switches the panel's own object, so the play button goes and comes back with the texts.
        SceneObject.SetActiveCustom(data is not null);
        if (data is null)
        {
            return;
        }
        LocalizationManager.Instance?.setTextAndFont(data.title, challengeText, true);
        LocalizationManager.Instance?.setTextAndFont(data.description, descriptionText, false);
        // Only the first reward counts here, and only its quantity: its kind is not looked at, and
        // further rewards are ignored.
        if (data.rewards.Length > 0 && data.rewards[0] is { } reward)
        {
            rewardText.setText(NumberText.of(reward.quantity));
        }
        HubWindowFrame.showBadges(singleIcon, multipleIcons, data.iconDetailed);
        // The reward and the completed mark exclude each other, both following the one flag.
        rewardContainer?.SetActiveCustom(!isChallengeCompleted);
        completedContainer?.SetActiveCustom(isChallengeCompleted);
    }

    /// <summary>
    /// Moves the selection to the play button and makes the given control its way back; tiles pass
    /// their own button.
    /// </summary>
    public void setPlayButtonSelected(Selectable? target)
    {
        UISelection.select(playButton);
        setPlayButtonNavigation(target);
    }

    /// <summary>
    /// Kept apart from the selecting so that the window can point the button at another tile, as
    /// after a page turn, without taking the selection away from that tile.
    /// </summary>
    public void setPlayButtonNavigation(Selectable? target)
    {
        HubWindowFrame.wayBack(playButton, target);
    }

    public static HubChallengeSelected build(RectTransform parent, Vector2 position, Vector2 size)
    {
        Image card = UIKit.panelImage(parent, "Selected", UIKit.panelLight);
        UIKit.place(card.RectTransform, new Vector2(0.5f), position, size);
        HubChallengeSelected panel = card.SceneObject.AddComponent<HubChallengeSelected>();
        RectTransform rt = card.RectTransform;
        panel.singleIcon = UIKit.picture(rt, "Icon", null, UIKit.harm);
        UIKit.place(panel.singleIcon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(110, 110), new Vector2(0.5f));
        panel.multipleIcons = new Image[2];
        for (int i = 0; i < panel.multipleIcons.Length; i++)
        {
            panel.multipleIcons[i] = UIKit.picture(rt, "Icon" + i, null, UIKit.harm);
            // Centres at -60 and +60: icons 100 wide leave a gap of 20 and sit at the single
            // icon's height.
            UIKit.place(panel.multipleIcons[i].RectTransform, new Vector2(0.5f, 1f), new Vector2((i - 0.5f) * 120f, -90f), new Vector2(100, 100), new Vector2(0.5f));
        }
        panel.challengeText = UIKit.text(rt, "Title", 32f);
        panel.challengeText.Color = UIKit.gold;
        UIKit.place(panel.challengeText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(size.X - 30f, 44f), new Vector2(0.5f));
        panel.descriptionText = UIKit.text(rt, "Description", 22f);
        panel.descriptionText.WordWrap = true;
        panel.descriptionText.Color = UIKit.inkDim;
        UIKit.place(panel.descriptionText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(size.X - 40f, 80f), new Vector2(0.5f));

        panel.rewardContainer = HubWindowFrame.coinBadge(rt, "Reward", UIKit.gold, new Vector2(200, 48), out UIText amount);
        panel.rewardText = amount;
        UIText done = UIKit.text(rt, "Completed", 28f, key: StringHelper.challengeCompleted);
        done.Color = UIKit.cut;
        // The play button below spans 40 to 100 from the foot, so starting at 118 leaves 18
        // between them.
        UIKit.place(done.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(220, 48), new Vector2(0.5f, 0f));
        panel.completedContainer = done.SceneObject;

        panel.playButton = UIKit.button(rt, "Play", "PLAY", new Vector2(220, 60));
        UIKit.place(panel.playButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(220, 60), new Vector2(0.5f, 0f));
        return panel;
    }
}
