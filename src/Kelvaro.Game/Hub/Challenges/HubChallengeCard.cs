/*
 * Assembles the card's UI tree once in build, which stores the pieces in the public fields, and
 * refills those pieces in setCardData each time a challenge is assigned. setCardData is a chain of
 * early exits: no challenge, locked, completed, and only then the rewards. The reward and
 * completed panels hang under the unlocked panel, so the locked state hides both without touching
 * them. The selection frame hangs on the card itself and is switched apart from the data, so a
 * locked card can be framed too.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>
/// One card of the challenge carousel: a locked card, or the challenge's picture, name, task and badges with its
/// reward (coins or an item) until it is completed.
/// </summary>
[ContentType("HubChallengeCard")]
public sealed class HubChallengeCard : BaseBehavior
{
    public Image? thumbnail;

    public UIText? title;

    public UIText? description;

    public SceneObject? unlockedPanel;

    public SceneObject? lockedPanel;

    /// <summary>
    /// Switched only by enableSelection; setCardData leaves it as it is, so a refill does not move
    /// the selection.
    /// </summary>
    public SceneObject? selectionFrame;

    /// <summary>
    /// Holds both goldReward and itemReward, and shares its place at the foot of the card with
    /// completedPanel; setCardData shows one of the two.
    /// </summary>
    public SceneObject? rewardPanel;

    public SceneObject? completedPanel;

    public SceneObject? itemReward;

    public Image? itemRewardSprite;

    public SceneObject? goldReward;

    public UIText? goldRewardAmount;

    /// <summary>
    /// The badge slots. Their number caps how many of a challenge's detailed icons are shown: with
    /// two slots, a third icon is ignored.
    /// </summary>
    public Image[] badges = [];

    /// <summary>
    /// Fallback for a thumbnail whose screenshot does not load. build leaves it unset, and then the
    /// thumbnail's sprite becomes null instead.
    /// </summary>
    public Sprite? dummySprite;

    /// <summary>The challenge shown, or none.</summary>
    public QuestChallengeData? data { get; private set; }

    /// <summary>
    /// Shows a challenge. One without its unlock condition shows as locked: the card never keeps the challenge it
    /// showed before.
    /// </summary>
    public void setCardData(QuestChallengeData? data)
    {
        // Stored before the checks below, so data also names a challenge that is shown as locked.
        this.data = data;
        if (data is null)
        {
            return;
        }
        // A challenge without any condition counts as locked, just like one whose condition fails.
        // The texts, picture and badges are not refilled in that case, since the panel holding
        // them is hidden.
        if (data.unlockCondition is not { } condition || !condition.validate())
        {
            unlockedPanel?.SetActiveCustom(false);
            lockedPanel?.SetActiveCustom(true);
            return;
        }
        lockedPanel?.SetActiveCustom(false);
        unlockedPanel?.SetActiveCustom(true);
        LocalizationManager.Instance?.setTextAndFont(data.title, title, true);
        LocalizationManager.Instance?.setTextAndFont(data.description, description, false);
        if (thumbnail is not null)
        {
            // The result is assigned even when the load fails, so a reused card drops the picture
            // of the challenge it showed before.
            thumbnail.Sprite = UIPictures.load(data.screenshot, 256) ?? dummySprite;
            thumbnail.Color = Color.White;
        }
        // Runs over the slots, not the icons, and hides each slot before deciding, so nothing is
        // left from an earlier challenge. With two slots and one loadable icon, slot 0 is shown
        // and slot 1 stays hidden; an icon that does not load leaves its own slot empty.
        for (int i = 0; i < badges.Length; i++)
        {
            badges[i].SceneObject.SetActiveCustom(false);
            if (i < data.iconDetailed.Length && UIPictures.load(data.iconDetailed[i]) is { } badge)
            {
                badges[i].Sprite = badge;
                badges[i].SceneObject.SetActiveCustom(true);
            }
        }
        // Without save data the challenge counts as not completed, so the card goes on to show its
        // reward.
        if (DataManager.data?.isQuestCompleted(data.id) ?? false)
        {
            rewardPanel?.SetActiveCustom(false);
            completedPanel?.SetActiveCustom(true);
            return;
        }
        completedPanel?.SetActiveCustom(false);
        rewardPanel?.SetActiveCustom(true);
        // Both kinds are hidden first because the loop only ever shows them. A challenge without
        // rewards therefore ends with neither the coins nor the item visible.
        goldReward?.SetActiveCustom(false);
        itemReward?.SetActiveCustom(false);
        foreach (ItemReward reward in data.rewards)
        {
            if (reward is null)
            {
                continue;
            }
            // The item name alone decides between coins and an item. One entry of each kind shows
            // both, while a later entry of the same kind overwrites the amount or the icon of the
            // earlier one.
            if (reward.itemName == StringHelper.goldCoins)
            {
                goldReward?.SetActiveCustom(true);
                goldRewardAmount.setText(NumberText.of(reward.quantity));
            }
            else
            {
                // An item is shown by its icon only; its quantity is not written anywhere on the
                // card.
                itemReward?.SetActiveCustom(true);
                if (itemRewardSprite is not null)
                {
                    UIKit.setPicture(itemRewardSprite, UIPictures.load(reward.itemIcon), UIKit.gold);
                }
            }
        }
    }

    public void enableSelection(bool enabled) => selectionFrame?.SetActiveCustom(enabled);

    /// <summary>A card: the picture on top, texts and badges below, the reward or the completed mark at the foot.</summary>
    public static HubChallengeCard build(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        Image back = UIKit.panelImage(parent, name, UIKit.panelLight);
        UIKit.place(back.RectTransform, new Vector2(0.5f), position, size);
        HubChallengeCard card = back.SceneObject.AddComponent<HubChallengeCard>();
        RectTransform rt = back.RectTransform;

        RectTransform unlocked = UIKit.fill(UIKit.rect(rt, "Unlocked"));
        card.unlockedPanel = unlocked.SceneObject;
        card.thumbnail = UIKit.image(unlocked, "Thumbnail", null, Color.White);
        // The factor 0.5625 is 9/16, so the picture keeps a 16:9 shape whatever the card's width.
        // A card 320 wide gets a picture of 300 by 168.75, starting 10 below the top edge.
        UIKit.place(card.thumbnail.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(size.X - 20f, (size.X - 20f) * 0.5625f), new Vector2(0.5f, 1f));
        card.title = UIKit.text(unlocked, "Title", 24f);
        card.title.Color = UIKit.gold;
        // The line under the picture from which the texts are placed: 10 of top margin, the
        // picture's height and 10 more. At a width of 320 it is -188.75, which puts the title at
        // -192.75 and the description at -228.75. The height factor must stay the same as the
        // thumbnail's, or the texts drift into the picture or away from it.
        float below = -20f - ((size.X - 20f) * 0.5625f);
        UIKit.place(card.title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, below - 4f), new Vector2(size.X - 16f, 34f), new Vector2(0.5f, 1f));
        card.description = UIKit.text(unlocked, "Description", 18f);
        card.description.WordWrap = true;
        card.description.Color = UIKit.inkDim;
        UIKit.place(card.description.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, below - 40f), new Vector2(size.X - 20f, 60f), new Vector2(0.5f, 1f));
        // setCardData goes by the length of this array, so the number of slots is decided here
        // alone.
        card.badges = new Image[2];
        for (int i = 0; i < card.badges.Length; i++)
        {
            card.badges[i] = UIKit.image(unlocked, "Badge" + i, null, Color.White);
            // The slots start at 18 and 58 from the left edge; being 34 wide, they leave a gap of
            // 6.
            UIKit.place(card.badges[i].RectTransform, new Vector2(0f, 1f), new Vector2(18f + (i * 40f), -18f), new Vector2(34, 34), new Vector2(0f, 1f));
        }

        RectTransform reward = UIKit.place(UIKit.rect(unlocked, "Reward"), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(size.X - 20f, 44f), new Vector2(0.5f, 0f));
        card.rewardPanel = reward.SceneObject;
        Image rewardBack = UIKit.panelImage(reward, "Back", UIKit.panel);
        UIKit.fill(rewardBack.RectTransform);
        RectTransform gold = UIKit.fill(UIKit.rect(reward, "Gold"));
        card.goldReward = gold.SceneObject;
        Image coin = UIKit.image(gold, "Coin", UIKit.circleSprite, UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0.5f), new Vector2(-36f, 0f), new Vector2(28, 28));
        card.goldRewardAmount = UIKit.text(gold, "Amount", 26f);
        card.goldRewardAmount.Color = UIKit.gold;
        UIKit.place(card.goldRewardAmount.RectTransform, new Vector2(0.5f), new Vector2(20f, 0f), new Vector2(90, 40));
        RectTransform item = UIKit.fill(UIKit.rect(reward, "Item"));
        card.itemReward = item.SceneObject;
        card.itemRewardSprite = UIKit.picture(item, "Icon", null, UIKit.gold);
        UIKit.place(card.itemRewardSprite.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(36, 36));
        // Takes exactly the offset and size of the reward panel, which works because setCardData
        // never leaves both visible for an unlocked challenge.
        UIText done = UIKit.text(unlocked, "Completed", 24f, key: StringHelper.challengeCompleted);
        done.Color = UIKit.cut;
        UIKit.place(done.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(size.X - 20f, 44f), new Vector2(0.5f, 0f));
        card.completedPanel = done.SceneObject;

        // A sibling of the unlocked panel rather than its child, so that setCardData can show one
        // while the other is hidden.
        RectTransform locked = UIKit.fill(UIKit.rect(rt, "Locked"));
        card.lockedPanel = locked.SceneObject;
        Image shade = UIKit.panelImage(locked, "Shade", new Color(0.06f, 0.07f, 0.12f, 0.9f));
        UIKit.fill(shade.RectTransform, 4f);
        Image lockRing = UIKit.image(locked, "Lock", UIKit.ringSprite, UIKit.inkDim);
        UIKit.place(lockRing.RectTransform, new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(70, 70));
        UIText lockText = UIKit.text(locked, "Text", 24f, key: StringHelper.challengeLocked);
        lockText.Color = UIKit.inkDim;
        UIKit.place(lockText.RectTransform, new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(size.X - 20f, 40f));

        Image selection = UIKit.image(rt, "Selection", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(selection.RectTransform, -8f);
        card.selectionFrame = selection.SceneObject;
        return card;
    }
}
