/*
 * Shows a summary of the current run and the hero, without changing the save. build lays out the
 * blocks and stores their parts in the fields, leaving the card inactive. Each openWindow then
 * chooses between the level block and the quest block, writes the numbers, and passes the save to
 * the helpers for hearts and charm slots. A missing save, manager or quest is expected: values
 * fall back to zero or None, or the part keeps what it already showed.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The pause menu's first tab, read-only: where the player is (the level, or the quest or minigame and its goal),
/// the run's kills, time and chests, the hearts and the heart pieces toward the next one, the four charm slots and
/// the outfit worn. Everything is read again from the save at every opening.
/// </summary>
[ContentType("StatusWindow")]
public sealed class StatusWindow : BaseWindow
{
    /// <summary>Heart pieces that make one more heart.</summary>
    public const int piecesPerHeart = 4;

    /// <summary>
    /// Optional: when null, updateHearts looks for the spawned player's stats and then for the
    /// hero's asset.
    /// </summary>
    public PlayerStats? playerStats;

    /// <summary>
    /// Optional: when null, setChestText uses the rewards data of the gameplay UI.
    /// </summary>
    public LevelRewardsData? levelRewardData;

    public Image? playerSkinImage;

    public Image? playerSkinHandImage;

    public SceneObject? levelFrame;

    public OrbFrame? orbFrame;

    public UIText? levelNameText;

    public SceneObject? questFrame;

    public UIText? questNameText;

    public UIText? questObjectiveText;

    public HUDLifeBar? lifeBar;

    public SceneObject[] bigHeartPieces = [];

    public UIText? treasuresText;

    public UIText? enemiesKilledText;

    public UIText? levelPlayedTimeText;

    /// <summary>The four charm slots in their order: trail, skill, first passive, second passive.</summary>
    public StatusCharmSlot[] charmSlots = [];

    /// <summary>
    /// These indexes must match the order of slotKeys and colours in build, where the slots are
    /// made.
    /// </summary>
    public const int trailSlot = 0;
    public const int skillSlot = 1;
    public const int passivePrimarySlot = 2;
    public const int passiveSecondarySlot = 3;

    /// <summary>The name and goal keys of each minigame.</summary>
    public static (string Name, string Objective)? miniGameTexts(SceneName scene) => scene switch
    {
        SceneName.MG01_Butcher => (StringHelper.tutorialMiniGameZidezozezuv, StringHelper.tutorialMiniGameZidezozezuvDescription),
        SceneName.MG02_Bobby => (StringHelper.tutorialMiniGameTimeTrial, StringHelper.tutorialMiniGameTimeTrialDescription),
        SceneName.MG03_Gardener => (StringHelper.tutorialMiniGameGrassLane, StringHelper.tutorialMiniGameGrassLaneDescription),
        SceneName.MG04_Archer => (StringHelper.tutorialMiniGameDefender, StringHelper.tutorialMiniGameDefenderDescription),
        _ => null,
    };

    /// <summary>
    /// Without a MainManager the scene counts as MainMenu, which has no minigame texts, so the
    /// answer is false.
    /// </summary>
    public bool isMiniGame => miniGameTexts(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu) is not null;

    /// <summary>The heart pieces shown: those gathered toward the next heart (a negative count shows none).</summary>
    public static int shownHeartPieces(int healthUpgrade) => Math.Max(0, healthUpgrade) % piecesPerHeart;

    public override void openWindow()
    {
        base.openWindow();
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneName.MainMenu;
        QuestData? quest = QuestManager.Instance?.activeQuest;
        (string Name, string Objective)? miniGame = miniGameTexts(scene);
        // Either one brings up the quest block. When both are present the minigame's texts win,
        // since they are tested first below.
        bool questMode = quest is not null || miniGame is not null;
        PauseKit.either(questFrame, levelFrame, questMode);
        orbFrame?.activateOrb(!questMode);
        if (!questMode)
        {
            PauseKit.setKey(levelNameText, StringHelper.getCurrentLevelName());
        }
        else if (miniGame is { } texts)
        {
            PauseKit.setKey(questNameText, texts.Name);
            PauseKit.setKey(questObjectiveText, texts.Objective);
        }
        else
        {
            // quest cannot be null here: questMode is true and there is no minigame, so the quest
            // is what made it true.
            PauseKit.setKey(questNameText, quest!.title);
            PauseKit.setKey(questObjectiveText, quest.description);
        }
        SaveState? save = DataManager.data;
        enemiesKilledText.setText(Math.Max(0, save?.levelKills ?? 0).ToString(CultureInfo.InvariantCulture));
        levelPlayedTimeText.setText(StringHelper.parseTimeToTextFormat((float)(save?.levelPlayTime ?? 0.0)));
        setChestText(scene);
        updateHearts(save);
        updateCharmSlots(save);
        // Without a save or outfit data the two pictures are left as they were; on a first opening
        // that is the general character picture from build.
        SkinData? skin = save is null ? null : PauseKit.skin(save.equippedSkin);
        if (skin is not null)
        {
            PauseKit.show(playerSkinImage, PauseKit.skinPicture(skin, big: true), UIKit.gold);
            PauseKit.show(playerSkinHandImage, UIPictures.load(UIPictures.folder + skin.handArt), UIKit.gold);
        }
    }

    private void setChestText(SceneName scene)
    {
        LevelRewardsData? rewards = levelRewardData ?? GameplayUI.Instance?.levelRewardsData;
        // With no rewards data the text is not touched, so the "0/0" from build stays until data
        // is found.
        if (rewards is null || treasuresText is null)
        {
            return;
        }
        // Current chests come before the total, so 2 found of 5 reads 2/5.
        treasuresText.setText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", rewards.getCurrentChestFromLevel(scene), rewards.getTotalChestByLevel(scene)));
    }

    private void updateHearts(SaveState? save)
    {
        // Sources in order of preference: the assigned stats, those of the player in the scene,
        // and the asset loaded from content. The load runs only when the first two give nothing.
        PlayerStats? stats = playerStats ?? PlayerSpawner.Instance?.player?.stats ?? loadHeroStats();
        if (lifeBar is not null && stats is not null)
        {
            lifeBar.initializeStatusHealthBar(stats);
            lifeBar.layout();
        }
        // Whole hearts are left out: a healthUpgrade of 6 gives 6 % 4 = 2, so the first two pieces
        // show and the third is hidden.
        int pieces = shownHeartPieces(save?.healthUpgrade ?? 0);
        for (int i = 0; i < bigHeartPieces.Length; i++)
        {
            bigHeartPieces[i].SetActiveCustom(i < pieces);
        }
    }

    private static PlayerStats? loadHeroStats()
    {
        try
        {
            // Gives null when there is no current world; the caller then leaves the life bar as it
            // is.
            return Engine.World.Current?.Module<ContentManager>().LoadAsset<PlayerStats>(SlotSummary.heroStatsPath);
        }
        catch (ContentException e)
        {
            // Only a ContentException is caught, so a missing asset costs the hearts and not the
            // whole tab; other exceptions pass through.
            Log.Warning("UI", $"The status tab shows the hearts without the hero's stats: {e.Message}");
            return null;
        }
    }

    private void updateCharmSlots(SaveState? save)
    {
        // The indexes below run up to 3, so a shorter array is skipped entirely instead of being
        // partly filled.
        if (charmSlots.Length < 4)
        {
            return;
        }
        CharmManager? charms = PauseKit.charms;
        CharmTrailType trail = save?.equippedTrail ?? CharmTrailType.None;
        // The slot opens once the save owns at least one trail; the pattern is also false for a
        // null save. An open slot with nothing worn gets a null charm and shows as empty.
        charmSlots[trailSlot].show(save is { trailList.Count: > 0 }, trail == CharmTrailType.None ? null : charms?.getCharm(trail));
        CharmActiveType active = PauseKit.equippedActive;
        // Same rule as the trail: owning any active charm opens the slot, whether or not one is
        // equipped.
        charmSlots[skillSlot].show(save is { charmActiveList.Count: > 0 }, active == CharmActiveType.None ? null : charms?.getCharm(active));
        List<CharmPassiveType> passives = PauseKit.equippedPassives;
        for (int i = 0; i < 2; i++)
        {
            CharmPassiveType p = PauseKit.entry(passives, i);
            // A passive slot is open when the equipped list has an entry for it, even if that
            // entry is None. With one entry, slot 2 is open and slot 3 locked.
            charmSlots[passivePrimarySlot + i].show(passives.Count > i, p == CharmPassiveType.None ? null : charms?.getCharm(p));
        }
    }

    public static StatusWindow build(RectTransform parent)
    {
        Image card = PauseKit.card(parent, "StatusTab");
        RectTransform c = card.RectTransform;
        StatusWindow w = card.SceneObject.AddComponent<StatusWindow>();

        // Where: the level block (name and portal-key orbs) or the quest block (name and goal).
        RectTransform level = UIKit.place(UIKit.rect(c, "LevelFrame"), new Vector2(0.5f), new Vector2(-250f, 120f), new Vector2(460, 110));
        w.levelFrame = level.SceneObject;
        w.levelNameText = PauseKit.label(level, "LevelName", new Vector2(0f, 25f), new Vector2(460, 44), 32f);
        w.levelNameText.Color = UIKit.gold;
        w.orbFrame = OrbFrame.build(level);
        var orbs = (RectTransform)w.orbFrame.transform;
        // Only the position changes; the orbs keep the size their own builder gave them.
        UIKit.place(orbs, new Vector2(0.5f), new Vector2(0f, -30f), orbs.SizeDelta);
        RectTransform quest = UIKit.place(UIKit.rect(c, "QuestFrame"), new Vector2(0.5f), new Vector2(-250f, 120f), new Vector2(460, 110));
        w.questFrame = quest.SceneObject;
        w.questNameText = PauseKit.label(quest, "QuestName", new Vector2(0f, 38f), new Vector2(460, 40), 30f);
        w.questNameText.Color = UIKit.gold;
        // Clear of the level block's orbs, which share the place.
        w.questObjectiveText = PauseKit.label(quest, "QuestObjective", new Vector2(0f, -5f), new Vector2(460, 48), 22f);
        // The quest block shares its place with the level block, so it starts hidden and
        // openWindow picks one of the two.
        quest.SceneObject.SetActive(false);

        // The run's numbers.
        string[] keys = ["STATUS_ENEMIES", "STATUS_TIME", "STATUS_CHESTS"];
        var values = new UIText[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Rows step down by 42: 30, -12 and -54.
            float y = 30f - (i * 42f);
            UIText name = UIKit.text(c, "Stat" + i, 24f, Engine.Text.TextAlignment.Left, keys[i]);
            UIKit.place(name.RectTransform, new Vector2(0.5f), new Vector2(-330f, y), new Vector2(300, 40));
            name.Color = UIKit.inkDim;
            values[i] = PauseKit.label(c, "StatValue" + i, new Vector2(-90f, y), new Vector2(180, 40), 28f, Engine.Text.TextAlignment.Right);
        }
        (w.enemiesKilledText, w.levelPlayedTimeText, w.treasuresText) = (values[0], values[1], values[2]);
        w.treasuresText.setText("0/0");

        // Hearts, and the pieces toward the next heart.
        w.lifeBar = HUDLifeBar.build(c);
        var bar = (RectTransform)w.lifeBar.transform;
        UIKit.place(bar, new Vector2(0.5f), new Vector2(-200f, -105f), new Vector2(560, 48));
        // Scaling shrinks the drawn bar to 448 wide while its layout size stays 560.
        bar.LocalScale = new Vector3(0.8f);
        // One fewer than a full heart: the remainder shown is at most 3, because the fourth piece
        // wraps the count back to 0.
        w.bigHeartPieces = new SceneObject[piecesPerHeart - 1];
        for (int i = 0; i < w.bigHeartPieces.Length; i++)
        {
            Image piece = UIKit.image(c, "HeartPiece" + i, UIKit.heartSprite, UIKit.harm);
            UIKit.place(piece.RectTransform, new Vector2(0.5f), new Vector2(-420f + (i * 30f), -150f), new Vector2(24, 24));
            w.bigHeartPieces[i] = piece.SceneObject;
        }

        // The four charm slots.
        string[] slotKeys = ["PAUSE_TAB_TRAILS", "CHARMS_SLOT_SKILL", "CHARMS_SLOT_PASSIVE", "CHARMS_SLOT_PASSIVE"];
        Engine.Mathematics.Color[] colours = [UIKit.gold, UIKit.push, UIKit.cut, UIKit.cut];
        w.charmSlots = new StatusCharmSlot[4];
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at 90, 190, 290 and 390; a slot is 96 wide, which leaves a gap of 4
            // between neighbours.
            w.charmSlots[i] = StatusCharmSlot.build(c, "CharmSlot" + i, new Vector2(90f + (i * 100f), 95f), slotKeys[i], colours[i]);
        }

        // The outfit worn.
        w.playerSkinImage = PauseKit.picture(c, "Skin", new Vector2(290f, -65f), 180f, UIKit.gold);
        PauseKit.show(w.playerSkinImage, UIPictures.load(UIPictures.character), UIKit.gold);
        w.playerSkinHandImage = PauseKit.picture(c, "SkinHand", new Vector2(400f, -140f), 70f, UIKit.gold);
        w.playerSkinHandImage.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);
        return w;
    }
}
