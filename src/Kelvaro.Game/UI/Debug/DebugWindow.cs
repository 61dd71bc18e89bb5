using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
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

    public InputData? inputData;

    public PauseNewWindow? pauseNewWindow;

    public Button? loadSaveButton;

    public Button? completeQuestButton;

    public Button? failQuestButton;

    public HUD? hud;

    public Player? player;

    public bool isShown => SceneObject.ActiveSelf;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void toggleState() => toggleState(!isShown);

    public void toggleState(bool isActive)
    {
        if (isActive)
        {
            SceneObject.SetActiveCustom(true);
            bool quest = QuestManager.Instance?.hasQuestActive ?? false;
            completeQuestButton?.SceneObject.SetActiveCustom(quest);
            failQuestButton?.SceneObject.SetActiveCustom(quest);
            setFirstButtonSelected();
        }
        else if (isShown)
        {
            SceneObject.SetActiveCustom(false);
        }
    }

    public void setFirstButtonSelected() => UISelection.select(loadSaveButton);

    public void managedUpdate()
    {
        if (!isShown || inputData is null)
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

    public void toggleFPS()
    {
        if (hud is not null)
        {
            AudioManager.Instance?.playButtonPress();
            hud.toggleFPS();
        }
    }

    public void toggleInvul() => Config.instance.debugInvul = !Config.instance.debugInvul;

    public void growSword() => swordCheat(s => s.grow(1));

    public void shrinkSword() => swordCheat(s => s.shrink());

    private void swordCheat(Action<Sword> act)
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (hero?.sword is { } sword)
        {
            act(sword);
        }
        resumeGame();
    }

    public void restoreHealth()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (hero is { } h)
        {
            h.setHealthMax(false);
            h.pickupHealthFlask();
        }
        resumeGame();
    }

    public void getCoins(int count)
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (DataManager.data is { } save)
        {
            save.addCoins(count);
            if (MainManager.Instance is { } main && (main.isMiniGameEventsEnabled || main.showEventItemsOnShop))
            {
                save.addCoinsEvent(count);
            }
        }
        resumeGame();
    }

    public void unlockAllCharms()
    {
        if (lockInterface || DataManager.data is not { } save)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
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
        resumeGame();
    }

    /// <summary>The first unfinished success task is finished; one task a press.</summary>
    public void completeQuest() => finishTask(success: true);

    /// <summary>The first unfinished failure task is finished; a quest that cannot fail kills the hero instead.</summary>
    public void failQuest() => finishTask(success: false);

    private void finishTask(bool success)
    {
        AudioManager.Instance?.playButtonPress();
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
        AudioManager.Instance?.playButtonPress();
        if ((MainManager.Instance?.isOnWorldLevel ?? false) && hero is { } h)
        {
            h.kill();
        }
        resumeGame();
    }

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

    public static DebugWindow build(RectTransform parent, PauseNewWindow pause, InputData? input)
    {
        Image card = UIKit.panelImage(parent, "DebugPanel", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(280, 560), new Vector2(1f, 0.5f));
        card.RaycastTarget = true;
        DebugWindow w = card.SceneObject.AddComponent<DebugWindow>();
        w.inputData = input;
        w.pauseNewWindow = pause;
        (string label, Action press)[] cheats =
        [
            ("Grow sword", w.growSword),
            ("Shrink sword", w.shrinkSword),
            ("Restore health", w.restoreHealth),
            ("Invulnerable", w.toggleInvul),
            ("+100 coins", () => w.getCoins(100)),
            ("Unlock charms", w.unlockAllCharms),
            ("Complete quest", w.completeQuest),
            ("Fail quest", w.failQuest),
            ("Kill hero", w.killPlayer),
            ("FPS", w.toggleFPS),
        ];
        Button? previous = null;
        for (int i = 0; i < cheats.Length; i++)
        {
            Button b = plainButton(card.RectTransform, "Cheat" + i, cheats[i].label, new Vector2(250, 46));
            UIKit.place(b.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -14f - (i * 54f)), new Vector2(250, 46), new Vector2(0.5f, 1f));
            Action press = cheats[i].press;
            b.OnClick.AddListener(() => press());
            if (previous is not null)
            {
                previous.Navigation = previous.Navigation with { Mode = NavigationMode.Explicit, SelectOnDown = b };
                b.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnUp: previous);
            }
            previous = b;
            if (i == 0)
            {
                w.loadSaveButton = b;
            }
            else if (i == 6)
            {
                w.completeQuestButton = b;
            }
            else if (i == 7)
            {
                w.failQuestButton = b;
            }
        }
        card.SceneObject.SetActive(false);
        return w;
    }
}
