using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Debug;

/// <summary>
/// The developers' cheat panel inside the pause menu. It exists only when debugging is switched on for the run (the
/// main scene's setting or the command line's flag), never in a player's game: <see cref="buildIfEnabled"/> makes
/// nothing otherwise. Most cheats close the pause so their effect shows at once; the boss, quest and minigame
/// buttons show only where they apply. Its texts are the developers' and are not translated.
/// </summary>
[ContentType("DebugWindow")]
public sealed class DebugWindow : BaseBehavior, IUpdatable
{
    /// <summary>The passive charms the unlock cheat gives, in its order.</summary>
    public static readonly CharmPassiveType[] passiveCharms =
    [
        CharmPassiveType.Mirror, CharmPassiveType.RockSturdy, CharmPassiveType.EnergyBoost, CharmPassiveType.SecretFinder,
        CharmPassiveType.PhoenixBlessing, CharmPassiveType.WielderOfVitality, CharmPassiveType.Challenger,
    ];

    /// <summary>The active charms the unlock cheat gives (the slash every hero has already is not among them).</summary>
    public static readonly CharmActiveType[] activeCharms =
    [
        CharmActiveType.GhostSword, CharmActiveType.ForceShield, CharmActiveType.LightningSpark, CharmActiveType.Fast, CharmActiveType.Tornado,
    ];

    /// <summary>The event trails the unlock cheat leaves locked.</summary>
    public static readonly CharmTrailType[] eventTrails = [CharmTrailType.Blizzard, CharmTrailType.Presents, CharmTrailType.Blinkers];

    /// <summary>The skins the skin cheat gives first, in its order; the later ones follow in type order.</summary>
    public static readonly SkinType[] firstSkins =
    [
        SkinType.Wizard, SkinType.KnightGolden, SkinType.Knight, SkinType.Wooly, SkinType.QueensHand, SkinType.KnightDark,
        SkinType.Farmer, SkinType.LudumDare,
    ];

    /// <summary>The reach of the cheat that kills the enemies around the hero.</summary>
    public const float killRadius = 20f;

    /// <summary>Where the boss cheat's hit lands and the way it goes.</summary>
    public static readonly Vector3 bossHitPoint = new(-1f, 0.7f, 30.5f);
    public static readonly Vector3 bossHitDirection = new(0.6f, 0.5f, 0.6f);

    /// <summary>The boss cheat's hit on a boss scene: the boss's class name, the damage and its effect; null elsewhere.</summary>
    public static (string Boss, int Damage, DamageEffect Effect)? bossHit(SceneName scene) => scene switch
    {
        SceneName.A2_L4_Boss => ("BossMountains", 100, DamageEffect.Sword),
        SceneName.A3_L4_Boss => ("BossCaverns", 200, DamageEffect.Explosion),
        SceneName.A4_L4_Boss => ("BossCastle", 100, DamageEffect.SwordEnergy),
        _ => null,
    };

    public const string bombTemplate = "Templates/Items/BombSword";

    public InputData? inputData;

    public LoadSaveWindow? loadSaveWindow;

    public DebugQuestWindow? questWindow;

    public PauseNewWindow? pauseNewWindow;

    public Button? loadSaveButton;

    public Button? bossDamageButton;

    public Button? completeQuestButton;

    public Button? failQuestButton;

    public Button? completeMinigameNormalButton;

    public Button? completeMinigameHighscoreButton;

    public HUD? hud;

    public Player? player;

    public bool isShown => SceneObject.ActiveSelf;

    private long _closedAtFrame = -1;

    /// <summary>The panel answers cancel now: it is shown, or a cancel closed it (or its loader) this frame.</summary>
    public bool holdsCancel => isShown || _closedAtFrame == World.Time.FrameCount;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void setHUD(HUD? target) => hud = target;

    public void setPlayer(Player? target) => player = target;

    public void toggleState() => toggleState(!isShown);

    public void toggleState(bool isActive)
    {
        if (isActive)
        {
            SceneObject.SetActiveCustom(true);
            loadSaveWindow?.SceneObject.SetActiveCustom(false);
            setFirstButtonSelected();
            bossDamageButton?.SceneObject.SetActiveCustom(MainManager.Instance?.isBossLevel ?? false);
            bool miniGame = MainManager.Instance?.isMiniGameLevel ?? false;
            completeMinigameNormalButton?.SceneObject.SetActiveCustom(miniGame);
            completeMinigameHighscoreButton?.SceneObject.SetActiveCustom(miniGame);
            bool quest = QuestManager.Instance?.hasQuestActive ?? false;
            completeQuestButton?.SceneObject.SetActiveCustom(quest);
            failQuestButton?.SceneObject.SetActiveCustom(quest);
        }
        else if (isShown)
        {
            if (loadSaveWindow is { isOpen: true } loader)
            {
                loader.closeWindow();
            }
            questWindow?.closeWindow();
            SceneObject.SetActiveCustom(false);
            _closedAtFrame = World.Time.FrameCount;
        }
    }

    public void setFirstButtonSelected() => UISelection.select(loadSaveButton);

    public void managedUpdate()
    {
        // The loader answers its own cancel while it is open (and the press that closed it is spent).
        if (!isShown || inputData is null || loadSaveWindow is { isOpen: true } || loadSaveWindow?.closedAtFrame == World.Time.FrameCount)
        {
            return;
        }
        if (inputData.getCancelDown())
        {
            toggleState(false);
        }
        else if (UISelection.isEmpty())
        {
            setFirstButtonSelected();
        }
    }

    public void resumeGame() => pauseNewWindow?.resumeGame();

    private Player? hero => player ?? PlayerSpawner.Instance?.player;

    private HUD? shownHud => hud ?? GameplayUI.Instance?.hud;

    private static void press() => AudioManager.Instance?.playButtonPress();

    public void toggleFPS()
    {
        if (shownHud is { } h)
        {
            press();
            h.toggleFPS();
        }
    }

    public void toggleDebugMusic()
    {
        if (shownHud is { } h)
        {
            press();
            h.toggleDebugMusic();
        }
    }

    public void toggleInvul()
    {
        press();
        Config.instance.debugInvul = !Config.instance.debugInvul;
    }

    public void growSword() => swordCheat(s => s.grow(1), resume: false);

    public void shrinkSword() => swordCheat(s => s.shrink(), resume: false);

    public void setFire() => swordCheat(s => s.debugSetFire(), resume: true);

    private void swordCheat(Action<Sword> act, bool resume)
    {
        if (lockInterface)
        {
            return;
        }
        press();
        if (hero?.sword is { } sword)
        {
            act(sword);
        }
        if (resume)
        {
            resumeGame();
        }
    }

    public void restoreHealth()
    {
        if (lockInterface)
        {
            return;
        }
        press();
        if (hero is { } h)
        {
            h.setHealthMax(false);
            h.pickupHealthFlask();
        }
        resumeGame();
    }

    public void damagePlayer(int damage)
    {
        if (lockInterface)
        {
            return;
        }
        press();
        if (hero is { } h)
        {
            h.takeDamage(SceneObject, typeof(DebugWindow), h.transform.Position, Vector3.UnitZ, damage, DamageEffect.Enemy, out _);
        }
        resumeGame();
    }

    /// <summary>A sword bomb at the hero's feet, lit and carried on the blade at once.</summary>
    public void setBomb()
    {
        if (lockInterface)
        {
            return;
        }
        press();
        if (hero is { } h && PoolManager.Instance is { } pools)
        {
            Transform template = World.Module<ContentManager>().LoadTemplate(bombTemplate).Transform;
            if (pools.spawn(PoolType.Level, template, h.transform.Position, template.LocalRotation) is { } bomb
                && bomb.SceneObject.GetComponent<BombSword>() is { } sword)
            {
                sword.activate();
                sword.attachSwordReached();
            }
        }
        resumeGame();
    }

    public void getCoins(int count)
    {
        if (lockInterface)
        {
            return;
        }
        press();
        if (DataManager.data is { } save)
        {
            save.addCoins(count);
            if (MainManager.Instance is { } main && (main.isMiniGameEventsEnabled || main.showEventItemsOnShop))
            {
                save.addCoinsEvent(count);
            }
        }
    }

    public void unlockAllCharms()
    {
        press();
        if (DataManager.data is not { } save)
        {
            return;
        }
        foreach (CharmPassiveType type in passiveCharms)
        {
            save.unlockCharm(type);
        }
        foreach (CharmActiveType type in activeCharms)
        {
            save.unlockCharm(type);
        }
        foreach (CharmTrailType type in Enum.GetValues<CharmTrailType>())
        {
            if (type != CharmTrailType.None && Array.IndexOf(eventTrails, type) < 0)
            {
                save.unlockCharm(type);
            }
        }
        GameplayUI.Instance?.refreshSwordCharms();
    }

    /// <summary>The skins the skin cheat gives, in its order: the first ones, then the later ones in type order.</summary>
    public static IEnumerable<SkinType> unlockedSkins()
        => firstSkins.Concat(Enum.GetValues<SkinType>().Where(t => t >= SkinType.HailQueen));

    public void unlockSkins()
    {
        unlockSkinMaterials();
        if (DataManager.data is { } save)
        {
            foreach (SkinType type in unlockedSkins())
            {
                save.unlockSkin(type);
            }
        }
    }

    public void unlockSkinMaterials()
    {
        if (DataManager.data is { } save)
        {
            foreach (SkinType type in unlockedSkins())
            {
                save.setSkinMaterial(type);
            }
        }
    }

    public void removeAchievements() => GameCenterManager.ResetAllAchievements();

    public void openLoadSaveState()
    {
        press();
        if (loadSaveWindow is { isOpen: false } loader)
        {
            loader.openWindow();
        }
    }

    public void playOneLiner()
    {
        if (lockInterface)
        {
            return;
        }
        press();
        DialogManager.Instance?.debugPlayOneLiner(null);
    }

    public void playConversation()
    {
        if (lockInterface)
        {
            return;
        }
        press();
        DialogManager.Instance?.debugPlayConversation((string?)null);
    }

    /// <summary>The first unfinished success task is finished; one task a press.</summary>
    public void completeQuest() => finishTask(success: true);

    /// <summary>The first unfinished failure task is finished; a quest that cannot fail kills the hero instead.</summary>
    public void failQuest() => finishTask(success: false);

    private void finishTask(bool success)
    {
        if (QuestManager.Instance is { activeQuest: { } quest } quests)
        {
            TaskData[] tasks = success ? quest.successTasks : quest.failureTasks;
            List<int> progress = success ? quests.successQuestTaskProgression : quests.failureQuestTaskProgression;
            int i = firstUnfinished(tasks, progress);
            if (i >= 0)
            {
                quests.updateQuestProgress(tasks[i], tasks[i].totalValue - progress[i]);
            }
            else if (!success && tasks.Length == 0)
            {
                hero?.kill();
            }
        }
        resumeGame();
    }

    /// <summary>The index of the first task whose progress is below its total, or -1.</summary>
    public static int firstUnfinished(IReadOnlyList<TaskData> tasks, IReadOnlyList<int> progress)
    {
        for (int i = 0; i < tasks.Count && i < progress.Count; i++)
        {
            if (progress[i] < tasks[i].totalValue)
            {
                return i;
            }
        }
        return -1;
    }

    public void killPlayer()
    {
        if ((MainManager.Instance?.isOnWorldLevel ?? false) && hero is { } h)
        {
            h.kill();
            resumeGame();
        }
    }

    public void killEnemiesAroundPlayer()
    {
        if (hero is not { } h)
        {
            return;
        }
        Collider?[] found = new Collider?[256];
        int count = World.Module<PhysicsWorld>().OverlapSphere(h.transform.Position, killRadius, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        var enemies = new HashSet<EnemyBase>();
        for (int i = 0; i < count; i++)
        {
            if (found[i]?.GetComponentInParent<EnemyBase>() is { isAlive: true } enemy)
            {
                enemies.Add(enemy);
            }
        }
        foreach (EnemyBase enemy in enemies)
        {
            enemy.kill(Vector3.Zero, DamageEffect.None);
        }
        resumeGame();
    }

    /// <summary>The best score the save holds for a minigame scene (the time trial's in whole seconds); null elsewhere.</summary>
    public static int? bestScoreOf(SceneName scene, SaveState save) => scene switch
    {
        SceneName.MG01_Butcher => save.miniGameZidezozezuvBestScore,
        SceneName.MG02_Bobby => (int)save.miniGameTimeTrialBestScore,
        SceneName.MG03_Gardener => save.miniGameGardenerBestScore,
        SceneName.MG04_Archer => save.miniGameBreakoutBestScore,
        _ => null,
    };

    /// <summary>Ends the running minigame on the best score the save holds.</summary>
    public void completeMinigameNormal() => completeMinigame(0);

    /// <summary>Ends the running minigame one point above the best score the save holds.</summary>
    public void completeMinigameHighscore() => completeMinigame(1);

    private void completeMinigame(int above)
    {
        if (MiniGameUI.Instance?.miniGame is { } game)
        {
            if (DataManager.data is { } save && bestScoreOf(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu, save) is { } best)
            {
                game.setScore(best + above);
            }
            game.endGame();
        }
        resumeGame();
    }

    /// <summary>In the archer's minigame, the power-up arrow now (and again at the next wave's end).</summary>
    public void miniGameArcherSpawnPowerUp()
    {
        if (MainManager.Instance?.currentSceneName == SceneName.MG04_Archer && World.FindObjectOfType<Minigames.Archer.ArcherPowerUpManager>() is { } powerUps)
        {
            powerUps.debugForceSpawnPowerUp();
        }
    }

    /// <summary>A heavy hit on the boss of a boss level (the grasslands' boss is made tired instead); elsewhere nothing.</summary>
    public void damageBoss()
    {
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneName.MainMenu;
        if (scene == SceneName.A1_L4_Boss)
        {
            BossGrasslands.Instance?.setTired();
        }
        else if (bossHit(scene) is { } hit && findBoss(hit.Boss) is { } boss)
        {
            boss.takeDamage(hero?.sword?.SceneObject, typeof(Sword), bossHitPoint, bossHitDirection, hit.Damage, hit.Effect, out _);
        }
        resumeGame();
    }

    // The bosses of the later areas are found by their class's name: the panel needs no reference to each.
    private IDamageTarget? findBoss(string name)
        => World.FindObjectsOfType<Behaviour>().OfType<IDamageTarget>().FirstOrDefault(t => t.GetType().Name == name);

    /// <summary>
    /// The panel in the pause, when debugging is on for this run; otherwise nothing is made, so no press of a
    /// player's can reach it.
    /// </summary>
    public static DebugWindow? buildIfEnabled(RectTransform parent, PauseNewWindow pause, InputData? input)
        => MainManager.Instance is { cheatsEnabled: true } ? build(parent, pause, input) : null;

    /// <summary>A button in the kit's look with a fixed developers' label (not a language key).</summary>
    public static Button plainButton(RectTransform parent, string name, string label, Vector2 size)
    {
        Button b = UIKit.button(parent, name, "DEBUG", size, 22f);
        if (b.GetComponentInChildren<UIText>(true) is { } text)
        {
            if (text.SceneObject.GetComponent<Localization.Localize>() is { } localize)
            {
                text.World.DestroyNow(localize);
            }
            text.Text = label;
        }
        return b;
    }

    /// <summary>Buttons in each of the panel's columns.</summary>
    public const int columnLength = 13;

    public static DebugWindow build(RectTransform parent, PauseNewWindow pause, InputData? input)
    {
        Image card = UIKit.panelImage(parent, "DebugPanel", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(1f, 0.5f), new Vector2(-20f, -30f), new Vector2(540, 580), new Vector2(1f, 0.5f));
        card.RaycastTarget = true;
        DebugWindow w = card.SceneObject.AddComponent<DebugWindow>();
        w.inputData = input;
        w.pauseNewWindow = pause;
        (string label, Action press)[] cheats =
        [
            ("Load save", w.openLoadSaveState),
            ("Grow sword", w.growSword),
            ("Shrink sword", w.shrinkSword),
            ("Sword on fire", w.setFire),
            ("Sword bomb", w.setBomb),
            ("Restore health", w.restoreHealth),
            ("Damage hero", () => w.damagePlayer(1)),
            ("Invulnerable", w.toggleInvul),
            ("Kill hero", w.killPlayer),
            ("Kill enemies", w.killEnemiesAroundPlayer),
            ("Damage boss", w.damageBoss),
            ("Complete quest", w.completeQuest),
            ("Fail quest", w.failQuest),
            ("+100 coins", () => w.getCoins(100)),
            ("Unlock charms", w.unlockAllCharms),
            ("Unlock skins", w.unlockSkins),
            ("Skin materials", w.unlockSkinMaterials),
            ("Reset achievements", w.removeAchievements),
            ("One-liner", w.playOneLiner),
            ("Conversation", w.playConversation),
            ("FPS", w.toggleFPS),
            ("Music name", w.toggleDebugMusic),
            ("Quest list", () => w.questWindow?.toggle()),
            ("Minigame: best", w.completeMinigameNormal),
            ("Minigame: best + 1", w.completeMinigameHighscore),
        ];
        var buttons = new Button[cheats.Length];
        for (int i = 0; i < cheats.Length; i++)
        {
            Button b = plainButton(card.RectTransform, "Cheat" + i, cheats[i].label, new Vector2(250, 36));
            float x = i < columnLength ? -130f : 130f;
            UIKit.place(b.RectTransform, new Vector2(0.5f, 1f), new Vector2(x, -14f - (i % columnLength * 42f)), new Vector2(250, 36), new Vector2(0.5f, 1f));
            Action act = cheats[i].press;
            b.OnClick.AddListener(() => act());
            buttons[i] = b;
        }
        // Down and up along a column, across between the columns; links pass over a hidden button.
        for (int i = 0; i < buttons.Length; i++)
        {
            int column = i / columnLength;
            int row = i % columnLength;
            int across = column == 0 ? i + columnLength : i - columnLength;
            buttons[i].Navigation = new NavigationLinks(NavigationMode.Explicit,
                SelectOnUp: row > 0 ? buttons[i - 1] : null,
                SelectOnDown: row < columnLength - 1 && i + 1 < buttons.Length ? buttons[i + 1] : null,
                SelectOnLeft: column == 1 ? buttons[across] : null,
                SelectOnRight: column == 0 && across < buttons.Length ? buttons[across] : null);
        }
        w.loadSaveButton = buttons[0];
        w.bossDamageButton = buttons[10];
        w.completeQuestButton = buttons[11];
        w.failQuestButton = buttons[12];
        w.completeMinigameNormalButton = buttons[^2];
        w.completeMinigameHighscoreButton = buttons[^1];
        w.loadSaveWindow = LoadSaveWindow.build(parent, input);
        w.questWindow = DebugQuestWindow.build(parent);
        card.SceneObject.SetActive(false);
        return w;
    }
}
