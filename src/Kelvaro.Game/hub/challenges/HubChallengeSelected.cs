/*
 * Builds and fills the panel that describes one selected challenge. The static build creates the
 * card and its widgets in code and stores them in the public fields, which setChallenge later
 * fills from the quest data. Calling setChallenge with null hides the whole panel. The two
 * navigation methods tie the play button to a neighbour on its right, so that focus can move
 * between the panel and whatever the caller passes.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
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

    /// <summary>
    /// Null data hides the panel and leaves its old contents in place; the next challenge shows it
    /// again. Most widgets are optional, and a missing one is skipped.
    /// </summary>
    public void setChallenge(QuestChallengeData? data, bool isChallengeCompleted)
    {
        SceneObject.SetActiveCustom(data is not null);
        if (data is null)
        {
            return;
        }
        LocalizationManager.Instance?.setTextAndFont(data.title, challengeText, true);
        LocalizationManager.Instance?.setTextAndFont(data.description, descriptionText, false);
        // Only the first reward is displayed, as its quantity; further entries are ignored.
        if (data.rewards.Length > 0 && data.rewards[0] is { } reward)
        {
            rewardText.setText(NumberText.of(reward.quantity));
        }
        // No icon or one icon uses the single image, two or more use the row. With none,
        // FirstOrDefault passes null to the picture loader.
        bool single = data.iconDetailed.Length < 2;
        if (singleIcon is not null)
        {
            singleIcon.SceneObject.SetActiveCustom(single);
            if (single)
            {
                UIKit.setPicture(singleIcon, UIPictures.load(data.iconDetailed.FirstOrDefault()), UIKit.harm);
            }
        }
        for (int i = 0; i < multipleIcons.Length; i++)
        {
            // Images beyond the challenge's icons are hidden, and so is the whole row in single
            // mode. Icons beyond the row's length are not drawn: with two images, a third icon is
            // left out.
            bool shown = !single && i < data.iconDetailed.Length;
            multipleIcons[i].SceneObject.SetActiveCustom(shown);
            if (shown)
            {
                UIKit.setPicture(multipleIcons[i], UIPictures.load(data.iconDetailed[i]), UIKit.harm);
            }
        }
        // The reward and the completed mark are switched in opposition because build puts them in
        // the same spot.
        rewardContainer?.SetActiveCustom(!isChallengeCompleted);
        completedContainer?.SetActiveCustom(isChallengeCompleted);
    }

    /// <summary>
    /// Moves the focus to the play button as well as setting its link; setPlayButtonNavigation
    /// changes the link and leaves the focus where it is.
    /// </summary>
    public void setPlayButtonSelected(Selectable? target)
    {
        UISelection.select(playButton);
        setPlayButtonNavigation(target);
    }

    public void setPlayButtonNavigation(Selectable? target)
    {
        if (playButton is not null)
        {
            // Replaces the button's previous links as a whole. Only the right link is given, and a
            // null target leaves it empty.
            playButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: target);
        }
    }

    /// <summary>
    /// Creates the widgets without challenge data, so setChallenge should follow before the panel
    /// is seen: until then the icons have no picture and neither the reward nor the completed mark
    /// has been switched off.
    /// </summary>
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
            // Centres the pair on the panel: offsets are (0 - 0.5) * 120 = -60 and (1 - 0.5) * 120
            // = 60, which leaves a gap of 20 between icons 100 wide. The factor 0.5 fits two icons
            // only, so another count needs a new one.
            UIKit.place(panel.multipleIcons[i].RectTransform, new Vector2(0.5f, 1f), new Vector2((i - 0.5f) * 120f, -90f), new Vector2(100, 100), new Vector2(0.5f));
        }
        panel.challengeText = UIKit.text(rt, "Title", 32f);
        panel.challengeText.Color = UIKit.gold;
        // Text widths follow the panel: at a width of 400 the title gets 370 and the description
        // 360.
        UIKit.place(panel.challengeText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(size.X - 30f, 44f), new Vector2(0.5f));
        panel.descriptionText = UIKit.text(rt, "Description", 22f);
        panel.descriptionText.WordWrap = true;
        panel.descriptionText.Color = UIKit.inkDim;
        UIKit.place(panel.descriptionText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(size.X - 40f, 80f), new Vector2(0.5f));

        Image reward = UIKit.panelImage(rt, "Reward", UIKit.panel);
        UIKit.place(reward.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(200, 48), new Vector2(0.5f, 0f));
        panel.rewardContainer = reward.SceneObject;
        Image coin = UIKit.image(reward.RectTransform, "Coin", UIKit.circleSprite, UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(30, 30), new Vector2(0.5f));
        panel.rewardText = UIKit.text(reward.RectTransform, "Amount", 28f, TextAlignment.Right);
        panel.rewardText.Color = UIKit.gold;
        UIKit.place(panel.rewardText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130, 44), new Vector2(1f, 0.5f));
        UIText done = UIKit.text(rt, "Completed", 28f, key: StringHelper.challengeCompleted);
        done.Color = UIKit.cut;
        // Same anchor and offset as the reward box, so the mark takes its place once the challenge
        // is completed.
        UIKit.place(done.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(220, 48), new Vector2(0.5f, 0f));
        panel.completedContainer = done.SceneObject;

        panel.playButton = UIKit.button(rt, "Play", "PLAY", new Vector2(220, 60));
        UIKit.place(panel.playButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(220, 60), new Vector2(0.5f, 0f));
        return panel;
    }
}
