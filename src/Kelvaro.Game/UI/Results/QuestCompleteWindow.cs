/*
 * Shows how a quest or challenge ended and offers the ways on from there. The build method creates
 * a success panel and a failure panel in code, with the buttons wired to reset and close; open
 * records the outcome and the active quest, then starts the _openWindow routine, which fills and
 * shows one of the two panels. While that routine runs, isAnimating makes reset and close return
 * at once, and managedUpdate leaves the selection alone. Afterwards reset asks for a respawn and
 * closes the window if it is granted, while close reports a failed quest, clears it and loads the
 * hub.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Options;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>
/// The end of a quest or challenge. On success (after a character quest's closing conversation) it shows the quest
/// owner with a success balloon, the quest's title and one panel per reward, then the way back to the village. On
/// failure it shows the owner with a failure balloon and offers a retry, which respawns the hero in the same scene,
/// or the way back, which reports the quest as given up. The retry closes the window only when the respawn was
/// accepted: a refused one leaves the window and its selection up, so the frozen game always has a way on.
/// The quest's end holds the freeze and the sound pause; the respawn or the village's load gives them back.
/// </summary>
[ContentType("QuestCompleteWindow")]
public sealed class QuestCompleteWindow : BaseCompleteWindow
{
    /// <summary>The pause between two reward panels.</summary>
    public const float rewardPacing = 0.25f;

    /// <summary>
    /// One portrait for each of the two panels, added by panel() as it builds them. Both get the
    /// same picture, so it does not matter which panel is on show.
    /// </summary>
    public Image[] characterImage = [];

    public CharacterPortraitData? portraitData;

    public SceneObject? successPanel;

    public SceneObject? failurePanel;

    public UIText? successBallonText;

    public UIText? failureBallonText;

    public Button? retryButton;

    public Button? hubButton;

    /// <summary>
    /// The four reward arrays are read with the same index. The length of this one decides how many
    /// steps the success sequence takes; the other three are checked for length before use, so they
    /// may be shorter.
    /// </summary>
    public SceneObject[] rewardPanel = [];

    public Image[] rewardInfoBlockIcon = [];

    public UIText[] rewardInfoBlockText = [];

    public UIText[] rewardInfoBlockDescription = [];

    /// <summary>
    /// Set by open before the routine starts. Afterwards it decides which panel shows, how the
    /// selection is restored and whether close reports the quest as given up.
    /// </summary>
    public bool success;

    public QuestData? activeQuest;

    /// <summary>The rewards shown in the last success sequence.</summary>
    public int rewardsShown { get; private set; }

    /// <summary>
    /// Hides what the sequence will reveal later, so nothing from an earlier opening shows through.
    /// Without a quest manager no routine starts and the window does not appear.
    /// </summary>
    public void open(bool success)
    {
        this.success = success;
        skipButton?.SetActiveCustom(false);
        footer?.SetActiveCustom(false);
        foreach (SceneObject panel in rewardPanel)
        {
            panel.SetActiveCustom(false);
        }
        if (QuestManager.Instance is { } quests)
        {
            // Kept in a field because the routine, the retry and the report in close all need the
            // quest after this call.
            activeQuest = quests.activeQuest;
            startRoutine(_openWindow(), RoutineSegment.LateUpdate);
        }
    }

    protected override IEnumerator _openWindow()
    {
        isAnimating = true;
        rewardsShown = 0;
        // The closing conversation plays when the quest succeeded, is a character quest, names a
        // conversation whose script is found, and a dialogue manager exists. If any of these is
        // missing, the result is shown straight away.
        if (success && activeQuest is QuestCharacterData character && !string.IsNullOrEmpty(character.endQuestConversationSuccess)
            && LocalizationManager.Instance?.getDravelTextAsset(character.endQuestConversationSuccess) is { } script && DialogManager.Instance is { } dialog)
        {
            dialog.beginConversation(script);
            // Checks once per frame until the player has finished the conversation. The window's
            // object is activated further down, after this loop.
            while (dialog.isConversationOpen)
            {
                yield return null;
            }
        }
        loadWindowImages();
        footer?.SetActiveCustom(false);
        // The two panels are switched by opposite values, so exactly one is on.
        successPanel?.SetActiveCustom(success);
        failurePanel?.SetActiveCustom(!success);
        Sprite? portrait = activeQuest is null ? null : portraitData?.getPortrait(activeQuest.questOwner);
        foreach (Image image in characterImage)
        {
            UIKit.setPicture(image, portrait, UIKit.gold);
        }
        SceneObject.SetActiveCustom(true);
        announceOpen();
        LocalizationManager? l = LocalizationManager.Instance;
        if (success)
        {
            AudioManager.Instance?.playLevelCompleted();
            l?.setTextAndFont(activeQuest?.title, levelTitleName, false);
            l?.setTextAndFont(activeQuest?.questSuccessMessage, successBallonText, false);
            yield return null;
            updateCompletedTextDetail();
            yield return Wait.UnscaledSeconds(data?.timeToStartInfoBlocksAnimation ?? 1f);
            // Without a quest the list is empty, and the loop below hides every panel.
            ItemReward[] rewards = activeQuest?.rewards ?? [];
            // Goes through the panels, not the rewards. With two rewards and four panels, the
            // first two show and the last two are hidden; a fifth reward would have no panel.
            // Hidden panels take their pause too, so four panels take at least 4 x 0.25 = 1 s.
            for (int i = 0; i < rewardPanel.Length; i++)
            {
                bool shown = i < rewards.Length;
                if (shown)
                {
                    ItemReward reward = rewards[i];
                    if (i < rewardInfoBlockIcon.Length)
                    {
                        UIKit.setPicture(rewardInfoBlockIcon[i], UIPictures.load(reward.itemIcon), UIKit.gold);
                    }
                    if (i < rewardInfoBlockText.Length)
                    {
                        l?.setTextAndFont(reward.itemName, rewardInfoBlockText[i], false);
                    }
                    if (i < rewardInfoBlockDescription.Length)
                    {
                        l?.setTextAndFontWithMask(reward.itemDescription, rewardInfoBlockDescription[i], false, reward.quantity);
                    }
                }
                // The icon and texts are filled in a frame before the panel appears, so it does
                // not show old content first.
                yield return null;
                rewardPanel[i].SetActiveCustom(shown);
                if (shown)
                {
                    rewardsShown++;
                }
                yield return Wait.UnscaledSeconds(rewardPacing);
            }
            yield return Wait.UnscaledSeconds(0.5);
            footer?.SetActiveCustom(true);
            yield return Wait.UnscaledSeconds(0.5);
            skipButton?.SetActiveCustom(true);
            // hubButton sits on the object that skipButton refers to, so it is selected just after
            // becoming active. Clearing isAnimating next lets close accept the press.
            UISelection.select(hubButton);
            isAnimating = false;
            // Ends the success sequence here; the rest of the method belongs to failure.
            yield break;
        }
        AudioManager.Instance?.playGameOver();
        l?.setTextAndFont(activeQuest?.questFailureMessage, failureBallonText, false);
        // setFirstSelectedButton ignores an inactive button, so the routine waits until the retry
        // button is active in the hierarchy. The fallback to true ends the loop when there is no
        // retry button, which would otherwise wait for ever.
        while (!(retryButton?.SceneObject.ActiveInHierarchy ?? true))
        {
            yield return null;
        }
        setFirstSelectedButton();
        isAnimating = false;
    }

    public override void managedUpdate()
    {
        // Puts the selection back when nothing is selected, so that keyboard or gamepad input
        // keeps a target. It stays out of the way while the sequence plays.
        if (!isOpen || isAnimating || inputData is null)
        {
            return;
        }
        if (success)
        {
            // On success the button is hidden until the rewards have been shown, so its visibility
            // is checked before it is selected.
            if ((skipButton?.ActiveInHierarchy ?? false) && UISelection.isEmpty())
            {
                UISelection.select(hubButton);
            }
            return;
        }
        if (UISelection.isEmpty())
        {
            setFirstSelectedButton();
        }
    }

    /// <summary>
    /// Concerns failure alone: on success it does nothing, and managedUpdate looks after hubButton
    /// instead.
    /// </summary>
    protected override void setFirstSelectedButton()
    {
        if (!success && retryButton is not null && retryButton.SceneObject.ActiveInHierarchy)
        {
            UISelection.select(retryButton);
        }
    }

    /// <summary>
    /// May run at any moment, even while the window is hidden; the checks in setFirstSelectedButton
    /// make that harmless.
    /// </summary>
    protected override void onCurrentInputTypeChanged(InputSourceType type) => setFirstSelectedButton();

    /// <summary>The retry: the hero respawns in the scene and the quest is armed again; refused while the sequence plays.</summary>
    public override void reset()
    {
        if (isAnimating || !isOpen)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        // Comes before any change to the save or the window, so a refusal leaves both as they
        // were. A missing interface is treated in the same way as a refused retry.
        if (GameplayUI.Instance is not { } ui || !ui.retryQuest())
        {
            // The respawn was refused (the interface is busy): the window stays, so the game is never left frozen
            // with nothing to press.
            AudioManager.Instance?.playPurchaseNotEnoughCoins();
            return;
        }
        MainManager? main = MainManager.Instance;
        // Applies to a failed quest in a phase or challenge level. It writes the entry for this
        // quest's id, the one that close reads when it reports an abandoned challenge. Unlike
        // close, this path does not clear the current quest, as the retry goes on with it.
        if (!success && DataManager.data is { } save && main is not null
            && ((main.isPhaseLevel && activeQuest is not null) || main.isChallengeLevel) && activeQuest is { } quest)
        {
            save.setFirstTimeOnScene(quest.id);
        }
        skipButton?.SetActiveCustom(false);
        closeWindow();
    }

    /// <summary>Back to the village; a failed quest is reported as given up first.</summary>
    public override void close()
    {
        // Besides the running sequence, this stops a second press: isAnimating is set to true
        // further down and stays so while the hub loads.
        if (isAnimating || !isOpen)
        {
            return;
        }
        MainManager? main = MainManager.Instance;
        if (!success && DataManager.data is { } save && main is not null && activeQuest is { } quest)
        {
            bool finished = save.completedLevels.Contains(SceneName.A4_L4_Boss);
            // Quests in phase levels, and the one challenge with the taskmaster's id, go through
            // AbandonReport. The other challenges are reported directly in the next branch. In any
            // other kind of level nothing is reported.
            if (main.isPhaseLevel || (main.isChallengeLevel && quest.id == AbandonReport.taskmasterQuest))
            {
                AbandonReport.questAbandoned(save, main, quest.id, finished);
            }
            else if (main.isChallengeLevel)
            {
                // Must come before setFirstTimeOnScene, which writes the same entry: the event
                // needs the value from before this report.
                Services.AnalyticsManager.onChallengeAbandoned(quest.id, save.getFirstTimeOnScene(quest.id), main.inputSourceType, Config.instance.qualityType, finished);
                save.setFirstTimeOnScene(quest.id);
            }
        }
        AudioManager.Instance?.playButtonPress();
        skipButton?.SetActiveCustom(false);
        isAnimating = true;
        // Done after the report and before the scene change, so the hub is asked for with no quest
        // active.
        QuestManager.Instance?.clearCurrentQuest();
        MainManager.Instance?.openScene(SceneName.HUB);
    }

    /// <summary>The result over the area's backdrop: the owner's portrait and balloon, the title, four reward panels and the two ways on.</summary>
    public static QuestCompleteWindow build(RectTransform canvas, InputData? input, LevelCompleteAnimationData? data)
    {
        RectTransform root = UIKit.windowRoot(canvas, "QuestCompleteWindow");
        QuestCompleteWindow w = root.SceneObject.AddComponent<QuestCompleteWindow>();
        w.inputData = input;
        w.data = data;
        Image bg = UIKit.image(root, "Background", null, areaColors[0]);
        UIKit.fill(bg.RectTransform);
        // Lets the backdrop take pointer hits, so that clicks beside the buttons do not reach what
        // lies under the window.
        bg.RaycastTarget = true;
        w.background = bg;
        // Without a content manager this stays null, and the portraits are then set without a
        // picture.
        w.portraitData = ContentManagerOf(root)?.LoadAsset<CharacterPortraitData>("Data/Dialogue/CharacterPortraits");
        Image band = UIKit.image(root, "Band", null, new Engine.Mathematics.Color(0f, 0f, 0f, 0.35f));
        UIKit.place(band.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1280, 190), new Vector2(0.5f, 1f));

        w.successPanel = panel(root, "Success", "QUEST_COMPLETE_SUCCESS", UIKit.gold, out w.successBallonText, w);
        w.failurePanel = panel(root, "Failure", "QUEST_COMPLETE_FAILURE", UIKit.harm, out w.failureBallonText, w);
        // Finds the heading, which is the first text that panel() adds. Adding another text before
        // it there would change what this picks up. The true argument includes inactive objects,
        // needed because panel() returns its object switched off.
        w.completedText = w.successPanel.GetComponentInChildren<UIText>(true);
        // Belongs to the success panel, so the quest's title is not seen on failure, and
        // _openWindow does not set it there.
        w.levelTitleName = UIKit.text(w.successPanel.RectTransform!, "QuestTitle", 34f);
        UIKit.place(w.levelTitleName.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900, 50));

        RectTransform rewards = UIKit.place(UIKit.rect(w.successPanel.RectTransform!, "Rewards"), new Vector2(0.5f), new Vector2(250f, -40f), new Vector2(720, 230));
        const int panels = 4;
        w.rewardPanel = new SceneObject[panels];
        w.rewardInfoBlockIcon = new Image[panels];
        w.rewardInfoBlockText = new UIText[panels];
        w.rewardInfoBlockDescription = new UIText[panels];
        for (int i = 0; i < panels; i++)
        {
            Image card = UIKit.panelImage(rewards, "Reward" + i, UIKit.panel);
            // Centres four cards at steps of 180: -270, -90, 90 and 270. At 170 wide they leave
            // gaps of 10 and span 710 of the row's 720. The 1.5 is (4 - 1) / 2, so it must change
            // along with the panel count.
            UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2((i - 1.5f) * 180f, 0f), new Vector2(170, 230));
            Image icon = UIKit.picture(card.RectTransform, "Icon", null, UIKit.gold);
            UIKit.place(icon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(80, 80), new Vector2(0.5f, 1f));
            UIText name = UIKit.text(card.RectTransform, "Name", 24f);
            UIKit.place(name.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(160, 34), new Vector2(0.5f, 1f));
            name.Color = UIKit.gold;
            UIText description = UIKit.text(card.RectTransform, "Description", 24f);
            description.WordWrap = true;
            UIKit.place(description.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(160, 80), new Vector2(0.5f, 0f));
            w.rewardPanel[i] = card.SceneObject;
            w.rewardInfoBlockIcon[i] = icon;
            w.rewardInfoBlockText[i] = name;
            w.rewardInfoBlockDescription[i] = description;
            card.SceneObject.SetActive(false);
        }

        w.retryButton = UIKit.button(w.failurePanel.RectTransform!, "Retry", "QUEST_RETRY", new Vector2(260, 64), 28f);
        UIKit.place(w.retryButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(-150f, 110f), new Vector2(260, 64));
        // The handlers are attached without a check because reset and close test isAnimating and
        // isOpen themselves.
        w.retryButton.OnClick.AddListener(w.reset);
        Button failHub = UIKit.button(w.failurePanel.RectTransform!, "BackToHub", "OPTIONS_BACK_TO_HUB", new Vector2(260, 64), 24f);
        UIKit.place(failHub.RectTransform, new Vector2(0.5f, 0f), new Vector2(150f, 110f), new Vector2(260, 64));
        failHub.OnClick.AddListener(w.close);
        // Links the two failure buttons to each other, left and right, so directional input moves
        // between them and does not wander to a control elsewhere.
        w.retryButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: failHub);
        failHub.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnLeft: w.retryButton);

        // A child of the root and not of the success panel, so switching panels does not hide it.
        // open hides it through skipButton, and the success sequence alone brings it back; on
        // failure the panel's own two buttons are used.
        w.hubButton = UIKit.button(root, "Continue", "OPTIONS_BACK_TO_HUB", new Vector2(300, 66), 26f);
        UIKit.place(w.hubButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(300, 66));
        w.hubButton.OnClick.AddListener(w.close);
        w.skipButton = w.hubButton.SceneObject;
        // The footer is likewise revealed in the success sequence and stays hidden on failure.
        w.footer = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(700, 40), (PromptAction.Submit, "SELECT")).SceneObject;
        root.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Gives null when the root is not in a world or the world has no such module; the caller then
    /// goes without portraits.
    /// </summary>
    private static ContentManager? ContentManagerOf(RectTransform root) => root.SceneObject.World?.Module<ContentManager>();

    /// <summary>A panel with its heading, the owner's portrait and a speech balloon beside it.</summary>
    private static SceneObject panel(RectTransform root, string name, string headingKey, Engine.Mathematics.Color colour, out UIText balloon, QuestCompleteWindow w)
    {
        RectTransform p = UIKit.fill(UIKit.rect(root, name));
        UIText heading = UIKit.text(p, "Heading", 64f, key: headingKey);
        UIKit.place(heading.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(900, 80));
        heading.Color = colour;
        heading.Style = TextStyle.ColoredOutline;
        heading.OutlineColor = new Engine.Mathematics.Color(0.25f, 0.12f, 0.05f);
        heading.OutlineWidth = 3f;
        Image portrait = UIKit.picture(p, "Portrait", null, UIKit.gold);
        UIKit.place(portrait.RectTransform, new Vector2(0f, 0.5f), new Vector2(60f, -40f), new Vector2(200, 200), new Vector2(0f, 0.5f));
        // Builds a new array with this portrait at the end. Success is built first, so its
        // portrait has index 0 and the failure one index 1.
        w.characterImage = [.. w.characterImage, portrait];
        Image bubble = UIKit.panelImage(p, "Balloon", UIKit.ink);
        // The panel's name also selects the layout, so renaming "Failure" in build would change
        // the balloon. Failure gets a wide, low balloon of 860 x 110; success gets one of 240 x
        // 170, which leaves the space to its right for the reward cards.
        UIKit.place(bubble.RectTransform, new Vector2(0f, 0.5f), new Vector2(280f, name == "Failure" ? -40f : -20f), new Vector2(name == "Failure" ? 860f : 240f, name == "Failure" ? 110f : 170f), new Vector2(0f, 0.5f));
        balloon = UIKit.text(bubble.RectTransform, "Text", 26f, shadow: false);
        balloon.WordWrap = true;
        balloon.Color = UIKit.outline;
        UIKit.fill(balloon.RectTransform, 14f);
        // Both panels start switched off; _openWindow turns on the one that matches the outcome.
        p.SceneObject.SetActive(false);
        return p.SceneObject;
    }
}
