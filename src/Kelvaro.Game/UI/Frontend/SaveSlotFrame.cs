using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// One save slot on the slot list: its summary or the empty look (or the damaged look of a slot whose files cannot
/// be read), and, once a load is confirmed, the road into the game.
/// </summary>
[ContentType("SaveSlotFrame")]
public sealed class SaveSlotFrame : BaseBehavior
{
    public Button? button;

    public SceneObject? deleteButton;

    public SceneObject? saveListFooter;

    public SlotSummary summary = new();

    public MainMenu? parent;

    public SaveState? data { get; private set; }

    public SaveSlot currentSlot { get; private set; }

    /// <summary>The slot has files but none could be read.</summary>
    public bool isUnreadable { get; private set; }

    /// <summary>Set when the load road has ended in the game (or stopped with its log line).</summary>
    public bool roadEnded { get; private set; }

    public void setDependency(MainMenu menu) => parent = menu;

    public void set(SaveState? save, SaveSlot slot, bool unreadable = false)
    {
        data = save;
        currentSlot = slot;
        isUnreadable = save is null && unreadable;
        summary.show(save);
        deleteButton?.SetActiveCustom(save is not null || isUnreadable);
        LocalizationManager? language = LocalizationManager.Instance;
        if (save is not null)
        {
            language?.setTextAndFontWithMask(StringHelper.saveFile, summary.slotTitle, false, (int)slot + 1, StringHelper.parseDate(save.lastUpdated).ToLocalTime());
        }
        else
        {
            language?.setTextAndFont(isUnreadable ? "SAVE_UNREADABLE" : StringHelper.emptyFile, summary.slotTitle, false);
        }
    }

    public void select() => UISelection.select(button);

    public void highlight() => startRoutine(_highlight(), RoutineSegment.LateUpdate);

    public void slotClicked()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        parent?.tryLoad(this);
    }

    public void deleteClicked()
    {
        if ((data is null && !isUnreadable) || lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        parent?.tryDelete(this);
    }

    public void loadGame()
    {
        holdInterface(this);
        startRoutine(_loadGame(), RoutineSegment.LateUpdate);
    }

    public void delete()
    {
        DataManager.delete(currentSlot);
        parent?.deleteLocal(currentSlot);
        set(null, currentSlot);
        select();
    }

    public void navigateToGame()
    {
        roadEnded = true;
        SaveState? save = DataManager.data;
        if (save is null)
        {
            Engine.Diagnostics.Log.Error("VSK", "Failed to load game");
            // Nothing could be read or written back: the title menu comes back rather than an empty screen.
            if (parent is not null)
            {
                parent.gameLoading = false;
                parent.loadMenu();
            }
            return;
        }
        if (save.levelComplete)
        {
            save.reset();
        }
        if (save.currentScene != SceneName.GameIntro && save.currentScene is not (>= SceneName.A1_L1 and <= SceneName.A4_L4_Boss))
        {
            save.setScene(SceneName.HUB);
        }
        GameCenterManager.CheckAllAchievements();
        if (save.currentScene == SceneName.GameIntro)
        {
            parent?.startIntro();
        }
        else
        {
            parent?.playGame();
        }
    }

    protected override void OnEnable() => saveListFooter?.SetActiveCustom(true);

    private IEnumerator _highlight()
    {
        yield return null;
        select();
    }

    private IEnumerator _loadGame()
    {
        MainMenu? menu = parent;
        if (DataManager.Instance is not null && DataManager.config.firstGame && menu?.autoSaveWindow is { } notice)
        {
            saveListFooter?.SetActiveCustom(false);
            releaseInterface(this);
            notice.openWindow();
            while (notice.isOpen)
            {
                yield return null;
            }
            holdInterface(this);
            saveListFooter?.SetActiveCustom(true);
            DataManager.config.firstGame = false;
        }
        menu?.saveFeedback?.SetActiveCustom(true);
        DataManager.clear();
        DataManager.currentSlot = currentSlot;
        bool hadSave = data is not null || isUnreadable;
        bool hadFiles = DataManager.hasFiles(currentSlot) || isUnreadable;
        if (hadSave)
        {
            DataManager.load(currentSlot);
            while (DataManager.isLoading())
            {
                yield return null;
            }
            yield return settleConflict(menu, closeList: true);
        }
        menu?.menuWindow?.SceneObject.SetActiveCustom(false);
        menu?.saveListWindow?.SceneObject.SetActiveCustom(false);
        yield return null;
        if (DataManager.data is null)
        {
            // A slot that had a save but gave nothing back is not empty: it is only started over when the player
            // said so (the menu asked before this road), and the cloud copy is left alone unless it was read.
            bool local = hadSave && (hadFiles || DataManager.lastLoadCloudTimedOut);
            SaveState fresh = menu?.newGameTemplate?.getState() ?? new SaveState();
            // A new game begins with the story's pages, which start the first level.
            fresh.currentScene = SceneName.GameIntro;
            if (local)
            {
                DataManager.saveLocal(fresh, true);
            }
            else
            {
                DataManager.save(fresh);
            }
            while (DataManager.isSaving())
            {
                yield return null;
            }
            DataManager.load();
            while (DataManager.isLoading())
            {
                yield return null;
            }
            // The cloud may answer this time where it timed out before: its copy and the new game are then both
            // offered, rather than the road stopping with neither.
            yield return settleConflict(menu, closeList: false);
        }
        menu?.saveFeedback?.SetActiveCustom(false);
        releaseInterface(this);
        navigateToGame();
    }

    /// <summary>When the load left a conflict pair: different copies are offered to the player, equal ones settled with the cloud copy.</summary>
    private IEnumerator settleConflict(MainMenu? menu, bool closeList)
    {
        if (DataManager.data is not null || DataManager.conflictLocal is not { } local || DataManager.conflictCloud is not { } cloud || menu is null)
        {
            yield break;
        }
        if (local.Equals(cloud))
        {
            menu.chooseSave(currentSlot, cloud);
            DataManager.set(cloud);
            yield break;
        }
        if (closeList)
        {
            menu.saveListWindow?.closeWindow();
        }
        releaseInterface(this);
        Engine.Diagnostics.Log.Info("VSK", "_loadGame: Open conflict window");
        menu.showConflictWindow(currentSlot, local, cloud);
        yield return Wait.UnscaledSeconds(0.2);
        while (menu.conflictWindow?.isOpen ?? false)
        {
            yield return null;
        }
        holdInterface(this);
        Engine.Diagnostics.Log.Info("VSK", "_loadGame: Conflict window closed");
        menu.setSaveToDataManager(currentSlot);
    }

    /// <summary>A slot card: the summary, the delete button and a gold frame when selected.</summary>
    public static SaveSlotFrame build(RectTransform parent, int index)
    {
        Button b = SlotSummary.card(parent, "Slot" + (index + 1), new Vector2((index - 1) * 390f, 10f));
        RectTransform card = b.RectTransform;
        SaveSlotFrame slot = b.SceneObject.AddComponent<SaveSlotFrame>();
        slot.button = b;
        slot.summary = SlotSummary.build(card);
        Button delete = UIKit.button(card, "Delete", "DELETE", new Vector2(150, 44), 22f);
        UIKit.place(delete.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(150, 44));
        delete.Colors = delete.Colors with { NormalColor = new Engine.Mathematics.Color(0.45f, 0.16f, 0.16f), SelectedColor = new Engine.Mathematics.Color(0.72f, 0.2f, 0.18f) };
        delete.OnClick.AddListener(slot.deleteClicked);
        slot.deleteButton = delete.SceneObject;
        b.OnClick.AddListener(slot.slotClicked);
        b.Navigation = new NavigationLinks(NavigationMode.Horizontal);
        delete.Navigation = new NavigationLinks(NavigationMode.None);
        return slot;
    }
}
