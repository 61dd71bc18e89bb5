/*
 * Turns the result of a finished level into a row of cards that slide up and count. The build
 * methods create the whole hierarchy in code and leave it inactive; the _openWindow routine then
 * reads the save and the level's rewards into fields, sizes and lays out the row, and plays one
 * block after another. Each block runs as a nested routine that slides a card, bounces its number
 * and sets or counts the value. The isAnimating flag stays true until the end of that routine, and
 * both ways of confirming, managedUpdate and the button, check it before calling closeWindow.
 * Derived windows add blocks of their own through prepareBlocks, extraBlocks, firstBlocks,
 * beforeFooter and afterFooter, which _openWindow calls in that order.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>
/// The window at the end of a main level: freezes play, plays the jingle and presents what the run yielded (the
/// level's charm, trail and skin material, the coins, the chests found of the level's total, the enemies, the boss
/// heart), each block sliding up in turn with its number counting; confirming opens the hub. It writes nothing.
/// </summary>
[ContentType("LevelCompleteWindow")]
public class LevelCompleteWindow : BaseCompleteWindow
{
    /// <summary>
    /// The row that holds the slots. It is built with zero width, and _openWindow widens it by 208
    /// for each block on show.
    /// </summary>
    public RectTransform? infoPanels;

    /// <summary>
    /// These are the cards that slide, not the slots around them: each card's parent is its slot,
    /// which is what gets hidden and spread along the row.
    /// </summary>
    public RectTransform? charmInfoPanel;
    public RectTransform? trailInfoPanel;
    public RectTransform? skinInfoPanel;
    public RectTransform? goldInfoPanel;
    public RectTransform? chestInfoPanel;
    public RectTransform? enemiesInfoPanel;
    public RectTransform? heartInfoPanel;

    public UIText? charmInfoText;
    public UIText? trailInfoText;
    public UIText? skinInfoText;
    public UIText? goldInfoText;
    public UIText? chestInfoText;
    public UIText? enemiesInfoText;
    public UIText? heartInfoText;

    public Image? charmInfoImage;
    public Image? trailInfoImage;
    public Image? skinInfoImage;

    /// <summary>
    /// The figure after the slash in the chest text. setChestsValue reads it on each tick, so it
    /// has to be set before the first call.
    /// </summary>
    public int totalChests;

    public int collectedChest;

    /// <summary>
    /// The "has" flags say that the level offers the thing and decide whether its card shows; the
    /// "collected" flags say that the save holds it and decide whether the card counts to 1. A card
    /// can therefore show and stay at 0.
    /// </summary>
    private bool collectedSkillCharm;
    private bool collectedTrailCharm;
    private bool hasSkillCharm;
    private bool hasTrailCharm;
    private bool hasCollectedHeart;
    private bool hasSkinMaterial;
    private int collectedCoinOnLevel;
    private int killedEnemiesOnLevel;

    /// <summary>Whether the hub was asked for (the confirmation happened).</summary>
    public bool confirmed { get; private set; }

    /// <summary>
    /// Setting confirmed first closes the gate for managedUpdate and the button, so the hub is
    /// asked for once per opening.
    /// </summary>
    public override void closeWindow()
    {
        confirmed = true;
        // The change holds its own pause through the fade, so giving ours back after asking for it leaves no gap.
        MainManager.Instance?.openScene(SceneName.HUB);
        // Gives back the audio pause that _openWindow took with the same owner, this.
        AudioManager.Instance?.unpauseAudio(this);
    }

    public override void managedUpdate()
    {
        // A submit press may reach both this check and the selected button. Whichever comes first
        // sets confirmed, and the other then does nothing.
        if (!isAnimating && !confirmed && inputData is not null && inputData.getSubmitDown())
        {
            closeWindow();
        }
    }

    /// <summary>
    /// The cast drops the fraction, so a running count at 7.9 shows 7. The exact total appears when
    /// countBlock calls the setter with the target at its end.
    /// </summary>
    public void setGoldValue(float value) => goldInfoText.setText(NumberText.of((int)value));

    public void setEnemiesValue(float value) => enemiesInfoText.setText(NumberText.of((int)value));

    /// <summary>
    /// Gives text such as "3/10"; just the left figure moves while counting.
    /// </summary>
    public void setChestsValue(float value) => chestInfoText.setText(NumberText.of((int)value) + "/" + NumberText.of(totalChests));

    /// <summary>
    /// With the default timings 8 gives 2.5 x 8 / 20 = 1 s, 2 gives 0.25 s raised to 0.3 s, and 40
    /// gives 5 s cut to 1.5 s. Without a data asset it is 0.3 s whatever the value.
    /// </summary>
    public float getTextAnimationTime(float value) => data?.countTime(value) ?? 0.3f;

    protected override IEnumerator _openWindow()
    {
        // With no asset assigned, a fresh one supplies the default timings, so the steps below can
        // read d without null checks.
        LevelCompleteAnimationData d = data ?? new LevelCompleteAnimationData();
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneName.MainMenu;
        SaveState? save = DataManager.data;
        // Both flags are set before the first yield, so a confirmation is refused from the start
        // and a window opened again does not keep the last answer.
        isAnimating = true;
        confirmed = false;
        loadWindowImages();
        footer?.SetActiveCustom(false);
        skipButton?.SetActiveCustom(false);
        AudioManager.Instance?.playLevelCompleted();
        AudioManager.Instance?.pauseAudio(this);
        TimeManager.Instance?.disableTimeScale(0.5f);
        LocalizationManager.Instance?.setTextAndFont(StringHelper.getCurrentLevelName(), levelTitleName, false);

        // A missing rewards table gives None, just like a level without that reward, and the card
        // is then hidden.
        CharmActiveType active = levelRewardsData?.getActiveCharm(scene) ?? CharmActiveType.None;
        CharmPassiveType passive = levelRewardsData?.getPassiveCharm(scene) ?? CharmPassiveType.None;
        CharmTrailType trail = levelRewardsData?.getTrailCharm(scene) ?? CharmTrailType.None;
        hasSkillCharm = active != CharmActiveType.None || passive != CharmPassiveType.None;
        // A level may offer an active charm, a passive one or both, on a single card; owning
        // either counts as collected. The None checks keep the save from being asked about a charm
        // that the level does not offer.
        collectedSkillCharm = save is not null && ((active != CharmActiveType.None && save.hasCharm(active)) || (passive != CharmPassiveType.None && save.hasCharm(passive)));
        hasTrailCharm = trail != CharmTrailType.None;
        collectedTrailCharm = save is not null && hasTrailCharm && save.hasCharm(trail);
        // Requires the list to exist in the save, though it may be empty. The skin block further
        // down relies on this when it reads Count without checking the list.
        hasSkinMaterial = (levelRewardsData?.hasSkinMaterial(scene) ?? false) && save?.levelCollectedSkinMaterialList is not null;
        collectedCoinOnLevel = save?.levelCoins ?? 0;
        killedEnemiesOnLevel = save?.levelKills ?? 0;
        totalChests = levelRewardsData?.getTotalChestByLevel(scene) ?? 0;
        collectedChest = levelRewardsData?.getCurrentChestFromLevel(scene) ?? 0;
        // The heart depends on the kind of level alone; the save is not consulted.
        hasCollectedHeart = MainManager.Instance?.isBossLevel ?? false;
        // Runs before extraBlocks is read below, so a derived window can work out here how many
        // blocks it will show.
        prepareBlocks(scene, save);

        // Paired with the next array by index, and the order is also the left to right order in
        // the row. A new block needs an entry at the same place in both.
        bool[] shown = [hasSkillCharm, hasTrailCharm, hasSkinMaterial, collectedCoinOnLevel > 0, totalChests > 0, killedEnemiesOnLevel > 0, hasCollectedHeart];
        RectTransform?[] blocks = [charmInfoPanel, trailInfoPanel, skinInfoPanel, goldInfoPanel, chestInfoPanel, enemiesInfoPanel, heartInfoPanel];
        int count = extraBlocks;
        for (int i = 0; i < blocks.Length; i++)
        {
            // The slot is switched on or off while the card inside it is moved to the low starting
            // position, ready to slide up. A card without a parent is switched itself.
            if (blocks[i] is { } b)
            {
                (b.Parent?.SceneObject ?? b.SceneObject).SetActiveCustom(shown[i]);
                b.AnchoredPosition = new Vector2(b.AnchoredPosition.X, d.infoBlockLowerYPosition);
            }
            count += shown[i] ? 1 : 0;
        }
        if (infoPanels is not null)
        {
            // 208 is the step between blocks: a slot 190 wide plus a gap of 18. Three blocks make
            // the row 624 wide.
            infoPanels.SizeDelta = new Vector2(208f * count, infoPanels.SizeDelta.Y);
            layoutBlocks(blocks, shown);
        }
        // Clears numbers left from an earlier opening. The chest text is set apart below because
        // it also carries the total.
        foreach (UIText? t in (UIText?[])[charmInfoText, trailInfoText, skinInfoText, goldInfoText, enemiesInfoText, heartInfoText])
        {
            t.setText(NumberText.of(0));
        }
        setChestsValue(0);
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        yield return null;

        updateCompletedTextDetail();
        // The waits in this routine use unscaled time because the time scale was disabled above; a
        // scaled wait could stall the sequence.
        yield return Wait.UnscaledSeconds(d.timeToStartInfoBlocksAnimation);
        yield return firstBlocks(d);

        // Charm, then trail: slide, and count to 1 when the run picked it up.
        foreach ((bool has, bool collected, RectTransform? block, UIText? text) in ((bool, bool, RectTransform?, UIText?)[])[(hasSkillCharm, collectedSkillCharm, charmInfoPanel, charmInfoText), (hasTrailCharm, collectedTrailCharm, trailInfoPanel, trailInfoText)])
        {
            if (has)
            {
                yield return slideAndCountOne(block, text, collected, d);
            }
        }

        if (hasSkinMaterial)
        {
            yield return slide(skinInfoPanel, d);
            // The number of materials is put up in one step after the bounce instead of being
            // counted. An empty list leaves the card at 0 and skips the sound.
            int materials = save?.levelCollectedSkinMaterialList.Count ?? 0;
            if (materials > 0 && skinInfoText is not null)
            {
                AudioManager.Instance?.playLevelCompleteCounter();
                doInfoTextBounceAnimation(skinInfoText);
                yield return Wait.UnscaledSeconds(d.infoTextSetTextTime);
                skinInfoText.setText(NumberText.of(materials));
                AudioManager.Instance?.stopLevelCompleteCounter();
            }
        }

        if (collectedCoinOnLevel > 0)
        {
            yield return countBlock(goldInfoPanel, goldInfoText, collectedCoinOnLevel, setGoldValue, d);
        }
        if (totalChests > 0)
        {
            // With nothing collected there is nothing to count, so the other branch slides the
            // card and writes "0/total" without the counter sound. The same branch serves when
            // animated counting is off.
            if (d.animatedSetText && collectedChest > 0)
            {
                yield return countBlock(chestInfoPanel, chestInfoText, collectedChest, setChestsValue, d);
            }
            else
            {
                yield return slide(chestInfoPanel, d);
                bounceAndWait(chestInfoText, d);
                yield return Wait.UnscaledSeconds(d.infoTextSetTextTime);
                setChestsValue(collectedChest);
            }
        }
        if (killedEnemiesOnLevel > 0)
        {
            yield return countBlock(enemiesInfoPanel, enemiesInfoText, killedEnemiesOnLevel, setEnemiesValue, d);
        }

        if (hasCollectedHeart && heartInfoText is not null)
        {
            yield return slide(heartInfoPanel, d);
            AudioManager.Instance?.playLevelCompleteCounter();
            doInfoTextBounceAnimation(heartInfoText);
            yield return Wait.UnscaledSeconds(d.infoTextSetTextTime);
            heartInfoText.setText(NumberText.of(1));
            AudioManager.Instance?.stopLevelCompleteCounter();
        }
        yield return Wait.UnscaledSeconds(0.5);
        beforeFooter();
        footer?.SetActiveCustom(true);
        skipButton?.SetActiveCustom(true);
        // The button is selected after its object has been activated, so that keyboard or gamepad
        // input has a target.
        if (skipButton?.GetComponent<Button>() is { } continueButton)
        {
            UISelection.select(continueButton);
        }
        // The button is already visible here but isAnimating is still true, so presses are ignored
        // for this half second and for as long as afterFooter plays.
        yield return Wait.UnscaledSeconds(0.5);
        yield return afterFooter();
        // From here on a confirmation is accepted.
        isAnimating = false;
    }

    /// <summary>A window of a kind of level with blocks of its own reads what they show (after the shared blocks' flags).</summary>
    protected virtual void prepareBlocks(SceneName scene, SaveState? save)
    {
    }

    /// <summary>How many blocks of its own such a window shows, for the row's width.</summary>
    protected virtual int extraBlocks => 0;

    /// <summary>The blocks of its own, before the shared ones slide in.</summary>
    protected virtual IEnumerator firstBlocks(LevelCompleteAnimationData d)
    {
        // Makes this an iterator that ends at once, so the base window goes straight on to the
        // shared blocks.
        yield break;
    }

    /// <summary>Called once the counting is over, just before the footer and the continue button show.</summary>
    protected virtual void beforeFooter()
    {
    }

    /// <summary>What plays after the continue button shows, before a confirmation is taken.</summary>
    protected virtual IEnumerator afterFooter()
    {
        yield break;
    }

    /// <summary>A block of one thing: it slides in and, when the run picked the thing up, counts to 1; then a short pause.</summary>
    protected IEnumerator slideAndCountOne(RectTransform? block, UIText? text, bool collected, LevelCompleteAnimationData d)
    {
        yield return slide(block, d);
        if (collected && text is not null)
        {
            AudioManager.Instance?.playLevelCompleteCounter();
            doInfoTextBounceAnimation(text);
            yield return Wait.UnscaledSeconds(d.infoTextSetTextTime);
            text.setText(NumberText.of(1));
            AudioManager.Instance?.stopLevelCompleteCounter();
        }
        // The pause also follows a thing that was not collected, which keeps the rhythm between
        // cards the same.
        yield return Wait.UnscaledSeconds(0.2);
    }

    /// <summary>
    /// Waits 0.1 s less than the slide time, so 0.9 s by default, and the next step begins just
    /// before the card would settle. Max keeps the wait from going negative when the time is set
    /// below 0.1 s. A missing block still takes its wait.
    /// </summary>
    private IEnumerator slide(RectTransform? block, LevelCompleteAnimationData d)
    {
        if (block is not null)
        {
            doInfoBlockAnimation(block);
        }
        yield return Wait.UnscaledSeconds(Math.Max(0f, d.infoBlockShowAnimationTime - 0.1f));
    }

    /// <summary>
    /// Starts the bounce and returns at once; the wait for infoTextSetTextTime is left to the
    /// caller.
    /// </summary>
    private void bounceAndWait(UIText? text, LevelCompleteAnimationData d)
    {
        if (text is not null)
        {
            doInfoTextBounceAnimation(text);
        }
    }

    /// <summary>Slide, bounce, then count the number up (or set it at once when counting is off).</summary>
    private IEnumerator countBlock(RectTransform? block, UIText? text, int target, Action<float> setter, LevelCompleteAnimationData d)
    {
        yield return slide(block, d);
        bounceAndWait(text, d);
        yield return Wait.UnscaledSeconds(d.infoTextSetTextTime);
        if (!d.animatedSetText)
        {
            setter(target);
            yield break;
        }
        AudioManager.Instance?.playLevelCompleteCounter();
        float value = 0f;
        float time = getTextAnimationTime(target);
        // The local value is both the tween's source and its running result, and each tick passes
        // it to the setter. The routine does not wait on the tween itself but for the same length
        // of time beside it, so the two must share the time variable.
        World.Tweens().TweenFloat(this, () => value, v =>
        {
            value = v;
            setter(v);
        }, target, time).SetEase(Ease.Linear).SetUpdate(true);
        yield return Wait.UnscaledSeconds(time);
        // Writes the exact target, because the last tick may fall just short: 39.98 would show as
        // 39.
        setter(target);
        AudioManager.Instance?.stopLevelCompleteCounter();
    }

    /// <summary>
    /// Centres the shown slots around the middle of the row at steps of 208. Three blocks land at
    /// -208, 0 and 208; two land at -104 and 104.
    /// </summary>
    private static void layoutBlocks(RectTransform?[] blocks, bool[] shown)
    {
        int count = shown.Count(s => s);
        int k = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            // A hidden block does not advance k, so the next shown one takes its place and no gap
            // appears.
            if (!shown[i] || blocks[i]?.Parent is not RectTransform slot)
            {
                continue;
            }
            slot.AnchoredPosition = new Vector2((k - ((count - 1) / 2f)) * 208f, 0f);
            k++;
        }
    }

    public static LevelCompleteWindow build(RectTransform canvas, Core.Input.InputData? input, LevelCompleteAnimationData? data, LevelRewardsData? rewards)
        => build<LevelCompleteWindow>(canvas, input, data, rewards);

    /// <summary>The window of a kind of level, laid out as the main levels' one.</summary>
    public static T build<T>(RectTransform canvas, Core.Input.InputData? input, LevelCompleteAnimationData? data, LevelRewardsData? rewards)
        where T : LevelCompleteWindow, new()
    {
        RectTransform root = UIKit.windowRoot(canvas, "LevelCompleteWindow");
        T w = root.SceneObject.AddComponent<T>();
        w.inputData = input;
        w.data = data;
        w.levelRewardsData = rewards;
        Image bg = UIKit.image(root, "Background", null, areaColors[0]);
        UIKit.fill(bg.RectTransform);
        w.background = bg;
        Image band = UIKit.image(root, "Band", null, new Engine.Mathematics.Color(0f, 0f, 0f, 0.35f));
        UIKit.place(band.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1280, 190), new Vector2(0.5f, 1f));
        w.completedText = UIKit.text(root, "Completed", 64f, key: "LEVEL_COMPLETE");
        UIKit.place(w.completedText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(900, 80));
        w.completedText.Color = UIKit.gold;
        w.completedText.Style = TextStyle.ColoredOutline;
        w.completedText.OutlineColor = new Engine.Mathematics.Color(0.25f, 0.12f, 0.05f);
        w.completedText.OutlineWidth = 3f;
        w.completedTextLeftDetail = UIKit.diamond(root, "CompletedLeft", new Vector2(0.5f, 1f), new Vector2(-300f, -100f), 20f);
        w.completedTextReftDetail = UIKit.diamond(root, "CompletedRight", new Vector2(0.5f, 1f), new Vector2(300f, -100f), 20f);
        w.levelTitleName = UIKit.text(root, "LevelTitle", 34f);
        UIKit.place(w.levelTitleName.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900, 50));
        RectTransform row = UIKit.place(UIKit.rect(root, "InfoPanels"), new Vector2(0.5f), new Vector2(0f, 110f), new Vector2(0, 200));
        w.infoPanels = row;
        (w.charmInfoPanel, w.charmInfoText, w.charmInfoImage) = block(row, "Charm", "LEVEL_COMPLETE_CHARM", UIKit.push, UIPictures.passiveSlot);
        (w.trailInfoPanel, w.trailInfoText, w.trailInfoImage) = block(row, "Trail", "LEVEL_COMPLETE_TRAIL", UIKit.gold, UIPictures.trail);
        (w.skinInfoPanel, w.skinInfoText, w.skinInfoImage) = block(row, "Skin", "LEVEL_COMPLETE_SKIN", UIKit.cut, UIPictures.character);
        (w.goldInfoPanel, w.goldInfoText, _) = block(row, "Gold", "LEVEL_COMPLETE_GOLD", UIKit.gold, UIPictures.coin);
        (w.chestInfoPanel, w.chestInfoText, _) = block(row, "Chest", "LEVEL_COMPLETE_CHESTS", new Engine.Mathematics.Color(0.7f, 0.45f, 0.25f), UIPictures.chest);
        (w.enemiesInfoPanel, w.enemiesInfoText, _) = block(row, "Enemies", "LEVEL_COMPLETE_ENEMIES", UIKit.harm, UIPictures.enemy);
        (w.heartInfoPanel, w.heartInfoText, _) = block(row, "Heart", "LEVEL_COMPLETE_HEART", UIKit.harm, UIPictures.heart);
        Button next = UIKit.button(root, "ContinueButton", "CONTINUE", new Vector2(280, 66), 30f);
        UIKit.place(next.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(280, 66));
        // closeWindow makes no check of its own, so the click repeats the conditions used in
        // managedUpdate.
        next.OnClick.AddListener(() =>
        {
            if (!w.isAnimating && !w.confirmed)
            {
                w.closeWindow();
            }
        });
        // Holds the button's object, not the Button; _openWindow shows it and then fetches the
        // component from it for the selection.
        w.skipButton = next.SceneObject;
        w.footer = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(700, 40), (PromptAction.Submit, "CONTINUE")).SceneObject;
        // Stays hidden until _openWindow activates it, after the cards have been reset and laid
        // out.
        root.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>One info block in its slot: a card with a picture, the count and a label; the card slides inside the slot.</summary>
    private static (RectTransform Block, UIText Number, Image Picture) block(RectTransform row, string name, string labelKey, Engine.Mathematics.Color color, string picturePath)
    {
        // Every slot starts at the centre of the row; layoutBlocks spreads them once it is known
        // which ones show.
        RectTransform slot = UIKit.place(UIKit.rect(row, name + "Slot"), new Vector2(0.5f), Vector2.Zero, new Vector2(190, 200));
        Image card = UIKit.panelImage(slot, name + "Info", UIKit.panel);
        // The height of -130 equals the default infoBlockScreenYPosition. Because the card moves
        // inside its slot, the slide changes Y without touching the slot's place along the row.
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, -130f), new Vector2(190, 220), new Vector2(0.5f));
        Image picture = UIKit.picture(card.RectTransform, "Picture", UIPictures.load(picturePath), color);
        UIKit.place(picture.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(80, 80));
        UIText number = UIKit.text(card.RectTransform, "Number", 48f);
        UIKit.place(number.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(180, 56));
        UIText label = UIKit.text(card.RectTransform, "Label", 24f, key: labelKey);
        UIKit.place(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(180, 34));
        label.Color = UIKit.inkDim;
        // Hands back the card and not the slot. _openWindow and layoutBlocks reach the slot
        // through the card's parent, so the nesting must stay as it is.
        return (card.RectTransform, number, picture);
    }
}
