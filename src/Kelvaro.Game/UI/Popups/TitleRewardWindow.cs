/*
 * Presents a reward in a popup that stays until the player answers, unlike the banner it derives
 * from, which leaves by itself. The showReward methods fill in the picture and description and
 * then call show, which pauses sound and time, locks play and the interface, and starts
 * _showWindow. That routine reveals either the skip button or the equip panel, decided beforehand
 * by checkCharmRewardState. Both answers lead to closeEquipButton, which starts the closing, and
 * closeWindow gives back time and sound. isPresenting ties the two ends together, so that they are
 * given back only for a popup that was shown.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;
using CharmActive = Kelvaro.Game.Players.CharmActive;
using CharmPassive = Kelvaro.Game.Players.CharmPassive;

namespace Kelvaro.Game.UI.Popups;

/// <summary>
/// The reward popup: freezes play while it presents one new thing (a character, a charm or trail, a flask, a heart
/// piece, the passive slot) and, for a charm whose slot holds another one, offers to equip it. Equipping goes through
/// the save's own equip operations, so the choice is marked and saved.
/// </summary>
[ContentType("TitleRewardWindow")]
public sealed class TitleRewardWindow : TitleFeedbackWindow
{
    private const float pictureSize = 120f;

    public UIText? rewardTypeText;

    public Image? rewardImage;

    public SceneObject? skipButton;

    public SceneObject? footer;

    public SceneObject? equipPanel;

    public Button? equipButton;

    public Button? declineButton;

    /// <summary>
    /// Length of the presentation in unscaled seconds; show copies it into waitTimer.
    /// </summary>
    public float timeToSkipFeedback = 2.6f;

    /// <summary>
    /// A duration, not a running clock: _showWindow waits it in two halves, so 2.6 gives the footer
    /// after 1.3 seconds and the buttons after another 1.3.
    /// </summary>
    public float waitTimer;

    /// <summary>
    /// When false only the prompt is left out; the waits stay the same.
    /// </summary>
    public bool showFooter = true;

    /// <summary>
    /// While above zero, equipCharmClick and closeEquipButton do nothing. managedUpdate counts it
    /// down in unscaled time, since the game's own time is frozen.
    /// </summary>
    public float buttonTimer;

    public bool showEquipCharm;

    /// <summary>
    /// Set only for charm rewards, read when deciding on the offer and when equipping. closeWindow
    /// clears it, so that a later reward of another kind does not offer the old charm.
    /// </summary>
    public CharmData? charmReward;

    /// <summary>True from <see cref="show"/> until the closing animation has hidden the popup.</summary>
    public bool isPresenting { get; private set; }

    public void showReward(string titleKey, string descriptionKey, CharacterType unlockedCharacter)
    {
        setPicture(UIPictures.load(UIPictures.character), UIKit.gold);
        setDescription(descriptionKey);
        show(titleKey, StringHelper.rewardCharacter);
    }

    /// <summary>
    /// The charm's kind picks both the subtitle and the picture's colour. A charm of none of the
    /// three kinds has no subtitle, and the popup is not opened for it.
    /// </summary>
    public void showReward(string titleKey, string descriptionKey, CharmData charmData)
    {
        string? subtitle = charmData switch
        {
            CharmTrail => StringHelper.rewardCharmTrail,
            CharmActive => StringHelper.rewardCharmSkill,
            CharmPassive => StringHelper.rewardCharmPassive,
            _ => null,
        };
        setPicture(UIPictures.charm(charmData), charmData switch
        {
            CharmTrail => UIKit.gold,
            CharmActive => UIKit.push,
            _ => UIKit.cut,
        });
        setDescription(descriptionKey);
        // Has to be stored before show, which decides from it whether to offer the equip.
        charmReward = charmData;
        if (subtitle is not null)
        {
            show(titleKey, subtitle);
        }
    }

    /// <summary>A skin, whole or as one of its materials (the material shows the skin's hand picture).</summary>
    public void showReward(string titleKey, string descriptionKey, SkinData skin, bool isMaterial)
    {
        setPicture(UIPictures.load(UIPictures.folder + (isMaterial ? skin.handArt : skin.bigIcon)), UIKit.gold);
        setDescription(descriptionKey);
        show(titleKey, isMaterial ? StringHelper.rewardNewItem : StringHelper.rewardSkin);
    }

    public void showReward(string titleKey, string descriptionKey, CollectableData collectable)
    {
        setPicture(UIPictures.load(UIPictures.folder + collectable.iconDetailed), UIKit.gold);
        setDescription(descriptionKey);
        show(titleKey, StringHelper.rewardCollectable);
    }

    public void showRewardMiniGame(string titleKey, string descriptionKey, BaseMiniGameData miniGame)
    {
        setPicture(UIPictures.load(miniGame.miniGameImage), UIKit.push);
        setDescription(descriptionKey);
        show(titleKey, StringHelper.rewardMiniGame);
    }

    public void showRewardHealthFlask(string titleKey, string descriptionKey) => showItem(titleKey, descriptionKey, UIPictures.flask, UIKit.harm);

    public void showRewardHeart(string titleKey, string descriptionKey) => showItem(titleKey, descriptionKey, UIPictures.heart, UIKit.harm);

    public void showRewardPassiveSlot(string titleKey, string descriptionKey) => showItem(titleKey, descriptionKey, UIPictures.passiveSlot, UIKit.gold);

    /// <summary>
    /// Takes everything the popup holds before the routine starts. Time and sound return in
    /// closeWindow, play is unlocked in closeEquipButton, and the interface is first released when
    /// the presentation is over.
    /// </summary>
    public override void show(string titleKey, string subTitleKey)
    {
        isPresenting = true;
        AudioManager.Instance?.pauseAudio();
        TimeManager.Instance?.disableTimeScale(0f);
        holdInterface(this);
        Player.lockGameplay = true;
        AudioManager.Instance?.playRewardFeedback();
        waitTimer = timeToSkipFeedback;
        // managedUpdate accepts the submit key only at speed 1, so a speed left over from earlier
        // has to be reset.
        if (bannerAnimator is { } a)
        {
            a.Speed = 1f;
        }
        // Comes before base.show because the routine reads showEquipCharm to choose between the
        // skip button and the equip panel.
        checkCharmRewardState();
        footer?.SetActiveCustom(false);
        skipButton?.SetActiveCustom(false);
        equipPanel?.SetActiveCustom(false);
        base.show(titleKey, subTitleKey);
    }

    /// <summary>Offers the equip when the charm's slot already holds a different charm.</summary>
    public void checkCharmRewardState()
    {
        showEquipCharm = false;
        if (charmReward is null || DataManager.data is not { } save)
        {
            return;
        }
        // An empty slot or the same charm gives no offer. With trail A equipped, a reward of trail
        // B gives true and trail A gives false; with no trail equipped both give false. Passive
        // charms are checked against the whole equipped list.
        showEquipCharm = charmReward switch
        {
            CharmTrail t => save.equippedTrail != CharmTrailType.None && save.equippedTrail != t.charmType,
            CharmPassive p => save.equippedCharmPassiveList.Count > 0 && !save.equippedCharmPassiveList.Contains(p.charmType),
            CharmActive c => save.equippedCharmActiveType != CharmActiveType.None && save.equippedCharmActiveType != c.charmType,
            _ => false,
        };
    }

    /// <summary>
    /// The popup's own hold on the interface does not block the skip; a hold by anything else does.
    /// </summary>
    public void skipButtonClick()
    {
        if (skipButton is { ActiveInHierarchy: true } && !isLockedByOthers())
        {
            closeEquipButton();
        }
    }

    public void equipCharmClick()
    {
        if (buttonTimer > 0f)
        {
            return;
        }
        // Without save data or a charm nothing is equipped, but the popup still closes below.
        if (charmReward is not null && DataManager.data is { } save)
        {
            switch (charmReward)
            {
                case CharmTrail t:
                    save.setCharm(t.charmType);
                    PlayerSpawner.Instance?.player?.sword?.animator?.reset();
                    break;
                case CharmActive c:
                    save.setCharm(c.charmType);
                    break;
                case CharmPassive p:
                    save.setCharm(p.charmType, 0);
                    GameplayUI.Instance?.hud?.updateLifeBarVitalityCharm();
                    break;
            }
        }
        closeEquipButton();
    }

    /// <summary>
    /// Shared end of skip, keep and equip; equipping has already changed the save by the time it
    /// gets here. Once the popup has closed, isPresenting is false and a late click does nothing.
    /// </summary>
    public void closeEquipButton()
    {
        if (buttonTimer > 0f || !isPresenting)
        {
            return;
        }
        // The presentation released the interface, so it is taken again for the closing animation;
        // closeWindow releases it for good.
        holdInterface(this);
        AudioManager.Instance?.playTitleFeedbackExit();
        Player.lockGameplay = false;
        // With an animator that can play, the popup stays until its closing animation calls
        // closeWindow. Without one nothing would make that call, so it is made here.
        if (bannerAnimator is { } a && canAnimate(a))
        {
            a.Speed = 1f;
            setTrigger(a, StringHelper.close);
        }
        else
        {
            closeWindow();
        }
        // Without an animation closeWindow has already run and cleared charmReward, so these steps
        // must not depend on it. They bring the passives, the sword and the item slots in line
        // with the save.
        DataManager.data?.refreshPassives();
        PlayerSpawner.Instance?.player?.sword?.animator?.reset();
        GameplayUI.Instance?.hud?.updateItemSlots();
        footer?.SetActiveCustom(false);
    }

    public void setEquipButtonSelected()
    {
        if (equipButton is { } b && b.SceneObject.ActiveInHierarchy)
        {
            UISelection.select(b);
        }
    }

    /// <summary>The end of the closing animation: play and sound come back, the interface is free, the popup hides.</summary>
    public override void closeWindow()
    {
        // Tested before the flag is cleared: a second call, or one on a popup that was never
        // shown, does not give back a pause or freeze it did not take.
        if (isPresenting)
        {
            AudioManager.Instance?.unpauseAudio();
            TimeManager.Instance?.enableTimeScale(0f);
        }
        isPresenting = false;
        releaseInterface(this);
        charmReward = null;
        showEquipCharm = false;
        skipButton?.SetActiveCustom(false);
        SceneObject.SetActiveCustom(false);
    }

    /// <summary>
    /// Does not call the base version, which would register the update a second time. The late pass
    /// is registered here as well, as it keeps a button selected while the equip panel is up;
    /// OnDisable must undo both.
    /// </summary>
    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public override void managedUpdate()
    {
        // Can end slightly below zero, which does no harm since the tests ask only whether it is
        // above zero.
        if (buttonTimer > 0f)
        {
            buttonTimer -= World.Time.UnscaledDeltaTime;
        }
        // A missing animator counts as running at speed 1, so the submit key works without one.
        if (skipButton is { ActiveInHierarchy: true } && (bannerAnimator?.Speed ?? 1f) == 1f && inputData is not null && inputData.getSubmitDown())
        {
            skipButtonClick();
        }
    }

    public override void managedLateUpdate()
    {
        if (UISelection.isEmpty())
        {
            setEquipButtonSelected();
        }
    }

    /// <summary>
    /// Replaces the base routine, which closes after its hold time; this one ends with the buttons
    /// up and leaves the closing to the player.
    /// </summary>
    protected override IEnumerator _showWindow(string titleKey, string subTitleKey)
    {
        IEnumerator banner = bannerRoutine(titleKey, subTitleKey);
        // Steps the shared banner routine by hand and passes on its waits, so the code below
        // starts only when the banner is up and its ornaments are placed.
        while (banner.MoveNext())
        {
            yield return banner.Current;
        }
        equipPanel?.SetActiveCustom(showEquipCharm);
        yield return Wait.UnscaledSeconds(waitTimer * 0.5f);
        if (showFooter)
        {
            footer?.SetActiveCustom(true);
        }
        yield return Wait.UnscaledSeconds(waitTimer * 0.5f);
        // Skip and equip exclude each other: with an offer the player has to choose equip or keep,
        // so no skip button appears.
        skipButton?.SetActiveCustom(!showEquipCharm);
        // Needed because the banner routine cleared the selection; it does nothing while the equip
        // button is hidden.
        setEquipButtonSelected();
        // With an offer both choices ignore clicks for one more second, so a press at that moment
        // decides nothing. The skip button works at once.
        buttonTimer = showEquipCharm ? 1f : 0f;
        // The presentation is over: the popup no longer holds the interface, so its skip works.
        releaseInterface(this);
    }

    /// <summary>
    /// lockInterface also reflects the popup's own hold, so that hold is dropped for the reading
    /// and then restored. It is taken back only if it was there before; otherwise a mere question
    /// would lock the interface.
    /// </summary>
    private bool isLockedByOthers()
    {
        bool mine = holdsInterface(this);
        releaseInterface(this);
        bool locked = lockInterface;
        if (mine)
        {
            holdInterface(this);
        }
        return locked;
    }

    private void showItem(string titleKey, string descriptionKey, string picture, Engine.Mathematics.Color color)
    {
        setPicture(UIPictures.load(picture), color);
        setDescription(descriptionKey);
        show(titleKey, StringHelper.rewardNewItem);
    }

    private void setPicture(Sprite? picture, Engine.Mathematics.Color color)
    {
        if (rewardImage is not null)
        {
            // The size is set after the picture, so every reward ends up 120 by 120.
            UIKit.setPicture(rewardImage, picture, color);
            rewardImage.RectTransform.SizeDelta = new Vector2(pictureSize, pictureSize);
        }
    }

    private void setDescription(string descriptionKey)
    {
        // An empty key leaves the description text as it is.
        if (rewardTypeText is not null && !string.IsNullOrEmpty(descriptionKey))
        {
            LocalizationManager.Instance?.setTextAndFont(descriptionKey, rewardTypeText, false);
        }
    }

    public static TitleRewardWindow build(RectTransform canvas, FadeBackgroundData? background, Core.Input.InputData? input)
    {
        // The shared build returns a root that is already inactive, so the parts below are added
        // while the popup is hidden.
        TitleRewardWindow w = build<TitleRewardWindow>(canvas, background, "RewardWindow");
        w.inputData = input;
        RectTransform root = w.rectTransform!;
        Image dim = UIKit.image(root, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        // The ribbon was created first, so new parts would land after it. Index 0 for the backdrop
        // and 1 for the card give the order backdrop, card, ribbon.
        dim.RectTransform.SetSiblingIndex(0);
        Image card = UIKit.panelImage(root, "Card", UIKit.panel);
        // The card hangs from the banner's lower edge, in three bands from the top: the picture, the description
        // (room for three lines) and the continue prompt; the buttons sit below the card.
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(620, 340));
        card.RectTransform.SetSiblingIndex(1);
        w.rewardImage = UIKit.image(card.RectTransform, "Picture", UIKit.circleSprite, UIKit.gold);
        UIKit.place(w.rewardImage.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(pictureSize, pictureSize));
        Image shine = UIKit.image(w.rewardImage.RectTransform, "Shine", UIKit.ringSprite, UIKit.ink);
        UIKit.fill(shine.RectTransform, -10f);
        w.rewardTypeText = UIKit.text(card.RectTransform, "Description", 26f);
        w.rewardTypeText.WordWrap = true;
        UIKit.place(w.rewardTypeText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(560, 124));
        w.footer = UIKit.prompts(card.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(560, 40), (PromptAction.Submit, "CONTINUE")).SceneObject;
        Button skip = UIKit.button(card.RectTransform, "SkipButton", "CONTINUE", new Vector2(220, 56), 26f);
        UIKit.place(skip.RectTransform, new Vector2(1f, 0f), new Vector2(-20f, -72f), new Vector2(220, 56), new Vector2(1f, 0f));
        skip.OnClick.AddListener(w.skipButtonClick);
        w.skipButton = skip.SceneObject;
        RectTransform panel = UIKit.place(UIKit.rect(card.RectTransform, "EquipPanel"), new Vector2(0.5f, 0f), new Vector2(0f, -76f), new Vector2(560, 60));
        w.equipButton = UIKit.button(panel, "Equip", "REWARD_EQUIP", new Vector2(240, 56), 26f);
        UIKit.place(w.equipButton.RectTransform, new Vector2(0.5f), new Vector2(-130f, 0f), new Vector2(240, 56));
        w.declineButton = UIKit.button(panel, "Keep", "REWARD_KEEP", new Vector2(240, 56), 26f);
        UIKit.place(w.declineButton.RectTransform, new Vector2(0.5f), new Vector2(130f, 0f), new Vector2(240, 56));
        w.equipButton.OnClick.AddListener(w.equipCharmClick);
        // Keeping the old charm is simply closing without equipping.
        w.declineButton.OnClick.AddListener(w.closeEquipButton);
        // The links tie the two buttons to each other alone: right from equip to keep, left from
        // keep to equip.
        w.equipButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: w.declineButton);
        w.declineButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnLeft: w.equipButton);
        w.equipPanel = panel.SceneObject;
        // All three start hidden; show hides them again for each reward and the routine brings up
        // those that apply.
        panel.SceneObject.SetActive(false);
        skip.SceneObject.SetActive(false);
        w.footer.SetActive(false);
        return w;
    }
}
