using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>
/// The result of an extra level: the level-complete window with the level's collectable as its first block and, once
/// the counting is over, a closing line said by one of the characters, picked at random from the level's lines and
/// typed out in a balloon beside the speaker's portrait. A line whose condition is not met is not said.
/// </summary>
[ContentType("DLCLevelCompleteWindow")]
public sealed class DLCLevelCompleteWindow : LevelCompleteWindow
{
    public DLCLevelConversationData? dlcConversationData;

    public RectTransform? collectableInfoPanel;

    public UIText? collectableInfoText;

    public Image? collectableInfoImage;

    public SceneObject? conversationRootObject;

    /// <summary>The portrait and the balloon: shown once the line is chosen, so no empty balloon stands over the counting.</summary>
    public SceneObject? conversationContent;

    public SceneObject? conversationBalloonLeg;

    public UIText? conversationText;

    public TeleType? teleType;

    public CharacterPortraitData? portraitData;

    public Image? portraitImage;

    public DLCLevelConversationData.SceneConversation? sceneConversation;

    public bool hasConversation;

    public bool hasCollectable;

    public bool collectableUnlocked;

    /// <summary>Whether the line of the scene may be said: no condition, or a met one.</summary>
    public static bool checkConversationCondition(ProgressionCondition? condition) => condition is null || condition.validate();

    /// <summary>The index of the line to say among <paramref name="count"/>, drawn from the run's random.</summary>
    public static int pickLine(int count, Random random) => random.Next(0, count);

    public void checkPortraitUpdate(CharacterType type)
    {
        if (portraitImage is not null && portraitData?.getPortrait(type) is { } portrait)
        {
            portraitImage.Sprite = portrait;
        }
    }

    public void setConversationText(string[] messages)
    {
        if (messages.Length == 0 || conversationText is null)
        {
            return;
        }
        LocalizationManager? l = LocalizationManager.Instance;
        l?.setFont(conversationText, false, false);
        conversationText.Text = l?.getTextDialog(messages[pickLine(messages.Length, World.Random)]) ?? string.Empty;
    }

    public void playConversation()
    {
        if (teleType is { IsActiveAndEnabled: true } typed)
        {
            conversationBalloonLeg?.SetActiveCustom(true);
            typed.write();
        }
    }

    protected override void prepareBlocks(SceneName scene, SaveState? save)
    {
        sceneConversation = null;
        hasConversation = dlcConversationData is not null && dlcConversationData.getLevelConversationData(scene, out sceneConversation);
        CollectableType collectable = levelRewardsData?.getCollectible(scene) ?? CollectableType.None;
        hasCollectable = collectable != CollectableType.None;
        collectableUnlocked = hasCollectable && (save?.hasCollectable(collectable) ?? false);
        if (hasConversation)
        {
            conversationRootObject?.SetActiveCustom(checkConversationCondition(sceneConversation!.condition));
        }
        conversationContent?.SetActiveCustom(false);
        if (collectableInfoPanel is not null)
        {
            (collectableInfoPanel.Parent?.SceneObject ?? collectableInfoPanel.SceneObject).SetActiveCustom(hasCollectable);
        }
        collectableInfoText?.setText(NumberText.of(0));
        if (collectableInfoImage is not null && DataManager.Instance?.collectableManager?.getCollectable(collectable) is { } data)
        {
            UIKit.setPicture(collectableInfoImage, UIPictures.load(UIPictures.folder + data.iconDetailed), UIKit.gold);
        }
    }

    protected override int extraBlocks => hasCollectable ? 1 : 0;

    protected override IEnumerator firstBlocks(LevelCompleteAnimationData d)
    {
        if (hasCollectable)
        {
            yield return slideAndCountOne(collectableInfoPanel, collectableInfoText, collectableUnlocked, d);
        }
    }

    protected override void beforeFooter()
    {
        if (hasConversation && sceneConversation is { } c && checkConversationCondition(c.condition))
        {
            if (conversationText is not null)
            {
                conversationText.MaxVisibleCharacters = 0;
            }
            checkPortraitUpdate(c.character);
            setConversationText(c.messages);
            conversationContent?.SetActiveCustom(true);
            setBool(conversationRootObject?.GetComponent<Engine.Animation.Animator>(), StringHelper.disabled, false);
        }
    }

    protected override IEnumerator afterFooter()
    {
        playConversation();
        yield return Wait.UnscaledSeconds(1.0);
    }

    /// <summary>The main levels' window with the collectable's block and the closing line's balloon over it.</summary>
    public static DLCLevelCompleteWindow build(RectTransform canvas, Core.Input.InputData? input, LevelCompleteAnimationData? data, LevelRewardsData? rewards, DLCLevelConversationData? lines)
    {
        DLCLevelCompleteWindow w = build<DLCLevelCompleteWindow>(canvas, input, data, rewards);
        RectTransform root = w.SceneObject.RectTransform!;
        w.dlcConversationData = lines;
        if (w.infoPanels is { } row)
        {
            RectTransform slot = UIKit.place(UIKit.rect(row, "CollectableSlot"), new Vector2(0f, 0.5f), new Vector2(-110f, 0f), new Vector2(190, 200));
            Image card = UIKit.panelImage(slot, "CollectableInfo", UIKit.panel);
            UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, -130f), new Vector2(190, 220), new Vector2(0.5f));
            w.collectableInfoImage = UIKit.picture(card.RectTransform, "Picture", null, UIKit.gold);
            UIKit.place(w.collectableInfoImage.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(80, 80));
            w.collectableInfoText = UIKit.text(card.RectTransform, "Number", 48f);
            UIKit.place(w.collectableInfoText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(180, 56));
            w.collectableInfoPanel = card.RectTransform;
        }
        RectTransform speech = UIKit.place(UIKit.rect(root, "Conversation"), new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(900, 120));
        RectTransform content = UIKit.rect(speech, "Content");
        UIKit.fill(content);
        w.conversationContent = content.SceneObject;
        w.portraitImage = UIKit.picture(content, "Portrait", null, UIKit.gold);
        // The speaker stands at the balloon's right, clear of the collectable's block that opens the row.
        UIKit.place(w.portraitImage.RectTransform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110, 110), new Vector2(1f, 0.5f));
        Image balloon = UIKit.panelImage(content, "Balloon", UIKit.ink);
        UIKit.place(balloon.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(760, 100), new Vector2(0f, 0.5f));
        w.conversationText = UIKit.text(balloon.RectTransform, "Line", 26f, shadow: false);
        w.conversationText.Color = UIKit.outline;
        w.conversationText.WordWrap = true;
        UIKit.fill(w.conversationText.RectTransform, 14f);
        w.teleType = w.conversationText.SceneObject.AddComponent<TeleType>();
        Image leg = UIKit.diamond(balloon.RectTransform, "Leg", new Vector2(1f, 0.5f), Vector2.Zero, 18f).SceneObject.GetComponent<Image>()!;
        leg.Color = UIKit.ink;
        w.conversationBalloonLeg = leg.SceneObject;
        leg.SceneObject.SetActive(false);
        w.conversationRootObject = speech.SceneObject;
        // Shown only where a level has a line to say and may say it.
        speech.SceneObject.SetActive(false);
        return w;
    }
}
