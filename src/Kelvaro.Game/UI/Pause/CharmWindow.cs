/*
 * Drives charm equipping through three shared pieces of state: the current slot, the last selected
 * tile of each kind, and exclusiveFocus, which tells whether the slots or a list have the focus.
 * openWindow hands itself to the frames and tiles, fills the slots and starts on the first
 * passive. setSlotSelected swaps lists and details, a slot click moves the focus into the list,
 * and managedUpdate turns submit into activeItemClicked or passiveItemClicked, which write to the
 * save and redraw. build only creates the tab, hidden; openWindow must run before the tiles can
 * report back.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The pause menu's charm tab: a row of three slots (the skill and two passives) over the list of the owned charms of
/// the selected slot's kind, with the details of the charm under the cursor. Pressing a slot moves the focus into its
/// list, where submit equips or unequips and cancel goes back to the slots; while the list has the focus the tab keeps
/// the cancel input for itself. Under a challenge's rules the tab shows the forced charms and refuses every change;
/// while a charm cools down its kind cannot be changed.
/// </summary>
[ContentType("CharmWindow")]
public sealed class CharmWindow : BaseWindow, IUpdatable
{
    /// <summary>
    /// Lies outside the slot numbers 0 to 2, so slotFrame returns null for it and no slot's
    /// highlight is meant by it.
    /// </summary>
    public const int noSlot = -1;
    public const int activeSlotIndex = 0;

    public InputData? inputData;

    public EquippedActiveFrame? activeSlot;

    public SelectedActiveFrame? selectedActive;

    public SceneObject? activeListFrame;

    /// <summary>
    /// Tile i mirrors entry i of the save's owned list, a position that refreshActiveList and
    /// activeTileOf both rely on.
    /// </summary>
    public ActiveItem[] activeList = [];

    public EquippedPassiveFrame? passiveSlot01;

    public EquippedPassiveFrame? passiveSlot02;

    public SelectedPassiveFrame? selectedPassive01;

    public SelectedPassiveFrame? selectedPassive02;

    public SceneObject? passiveListFrame;

    public PassiveItem[] passiveList = [];

    /// <summary>Raised when the tab closes.</summary>
    public event Action? onComplete;

    /// <summary>
    /// Also true while the skill's effect is still running, not just during the cooldown after it.
    /// </summary>
    public bool hasActiveCooldown { get; private set; }

    /// <summary>
    /// Fill from 0 to 1, fixed when the tab opens and read by the tiles as they update.
    /// </summary>
    public float cooldownActiveAmount { get; private set; }

    public bool hasPassiveCooldown { get; private set; }

    public float cooldownPassiveAmount { get; private set; }

    /// <summary>
    /// 0 is the skill and 1 and 2 are the passives. The equipped passive list counts from 0, so
    /// passive slot n uses entry n - 1.
    /// </summary>
    private int _currentSlot = noSlot;

    public int currentSlot => _currentSlot;

    /// <summary>
    /// The tile last under the cursor, kept so the focus can return to it; null after a change of
    /// slot.
    /// </summary>
    public ActiveItem? selectedActiveItem;

    public PassiveItem? selectedPassiveItem;

    public PauseNewWindow? parent;

    /// <summary>
    /// A parent of another window type becomes null, and the pause toggle in managedUpdate then
    /// closes nothing.
    /// </summary>
    public override void setDependency(BaseWindow parent) => this.parent = parent as PauseNewWindow;

    public override void reset() => exclusiveFocus = false;

    /// <summary>
    /// Skips frames that are not set, so the loops over the slots need no null checks.
    /// </summary>
    private IEnumerable<EquippedCharmFrame> slots
    {
        get
        {
            foreach (EquippedCharmFrame? f in new EquippedCharmFrame?[] { activeSlot, passiveSlot01, passiveSlot02 })
            {
                if (f is not null)
                {
                    yield return f;
                }
            }
        }
    }

    private EquippedCharmFrame? slotFrame(int slot) => slot switch
    {
        0 => activeSlot,
        1 => passiveSlot01,
        2 => passiveSlot02,
        _ => null,
    };

    /// <summary>
    /// Gives null for the skill slot and for noSlot, so callers use it with ?. and do nothing
    /// there.
    /// </summary>
    private SelectedPassiveFrame? passiveDetails(int slot) => slot == 1 ? selectedPassive01 : slot == 2 ? selectedPassive02 : null;

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public override void openWindow()
    {
        // The tab can be closed while a list has the focus, so a leftover flag must not carry over
        // into the next opening.
        exclusiveFocus = false;
        foreach (EquippedCharmFrame f in slots)
        {
            f.parent = this;
        }
        foreach (CharmItem t in activeList)
        {
            t.parent = this;
        }
        foreach (CharmItem t in passiveList)
        {
            t.parent = this;
        }
        foreach (SelectedCharmFrame? d in new SelectedCharmFrame?[] { selectedActive, selectedPassive01, selectedPassive02 })
        {
            d?.parent = this;
        }
        takeCooldownSnapshot();
        List<CharmPassiveType> passives = PauseKit.equippedPassives;
        activeSlot?.set(PauseKit.equippedActive);
        passiveSlot01?.set(PauseKit.entry(passives, 0));
        passiveSlot02?.set(PauseKit.entry(passives, 1));
        SceneObject.SetActiveCustom(true);
        // Clearing the slot first gets past the same-slot return in setSlotSelected; without it,
        // reopening on slot 1 would skip the refresh of list and details.
        _currentSlot = noSlot;
        setSlotSelected(1);
        passiveSlot01?.select();
    }

    public override void closeWindow()
    {
        // Stops a focus change still waiting for its next frame, so it cannot alter exclusiveFocus
        // after the tab is hidden.
        killRoutines();
        SceneObject.SetActiveCustom(false);
        onComplete?.Invoke();
    }

    /// <summary>The cooldowns as they stand when the tab opens (the game is frozen while it shows).</summary>
    private void takeCooldownSnapshot()
    {
        Player? hero = PlayerSpawner.Instance?.player;
        // Without a player, all the flags stay false and the amounts 0.
        hasActiveCooldown = hero is not null && (hero.hasSkillCooldown || hero.hasSkillActive);
        cooldownActiveAmount = 0f;
        // A running effect takes precedence over the cooldown: an effect timer of 3 with a
        // duration of 12 gives 0.25, whatever the cooldown timer says.
        if (hero is not null && hero.hasSkillActive)
        {
            cooldownActiveAmount = Math.Clamp(hero.specialEffectTimer / hero.specialEffectDuration, 0f, 1f);
        }
        else if (hero is not null && hero.hasSkillCooldown)
        {
            cooldownActiveAmount = Math.Clamp(hero.specialCooldownTimer / hero.specialCooldownDuration, 0f, 1f);
        }
        PlayerSpawner? spawner = hero is null ? null : PlayerSpawner.Instance;
        hasPassiveCooldown = spawner is not null && (spawner.primaryPassiveTimer > 0f || spawner.secondaryPassiveTimer > 0f);
        cooldownPassiveAmount = 0f;
        // Both passives share one fill, taken from the larger timer: 4 of 10 on the second against
        // 3 of 5 on the first gives 0.4. A tie uses the first.
        if (spawner is not null && hasPassiveCooldown)
        {
            (float timer, float length) = spawner.secondaryPassiveTimer > spawner.primaryPassiveTimer
                ? (spawner.secondaryPassiveTimer, spawner.secondaryPassiveCooldown)
                : (spawner.primaryPassiveTimer, spawner.primaryPassiveCooldown);
            // A cooldown length of zero gives an empty fill instead of a division by zero.
            cooldownPassiveAmount = length > 0f ? Math.Clamp(timer / length, 0f, 1f) : 0f;
        }
    }

    /// <summary>A slot came under the cursor: its list and details show, the other slots' hide.</summary>
    public void setSlotSelected(int index)
    {
        // Selecting the same slot again must keep the remembered tile and the details as they are.
        if (index == _currentSlot)
        {
            return;
        }
        // The remembered tiles belong to the slot being left; kept, they would let submit act on a
        // charm from the old choice.
        selectedActiveItem = null;
        selectedPassiveItem = null;
        _currentSlot = index;
        foreach (EquippedCharmFrame f in slots)
        {
            f.setHighlight(f.index == index);
        }
        List<CharmPassiveType> passives = PauseKit.equippedPassives;
        if (index == activeSlotIndex)
        {
            selectedPassive01?.set(CharmPassiveType.None);
            selectedPassive02?.set(CharmPassiveType.None);
            passiveListFrame.SetActiveCustom(false);
            selectedActive?.set(PauseKit.equippedActive);
            refreshActiveList();
            return;
        }
        selectedActive?.set(CharmActiveType.None);
        activeListFrame.SetActiveCustom(false);
        // 3 - index names the other passive slot: 1 gives 2 and 2 gives 1.
        passiveDetails(3 - index)?.set(CharmPassiveType.None);
        // A missing second frame counts as locked. A locked slot shows neither list nor details.
        if (index == 2 && (passiveSlot02?.isLocked ?? true))
        {
            selectedPassive02?.set(CharmPassiveType.None);
            passiveListFrame.SetActiveCustom(false);
            return;
        }
        passiveDetails(index)?.set(PauseKit.entry(passives, index - 1));
        refreshPassiveList();
    }

    public void activeSlotClicked()
    {
        if (lockInterface)
        {
            return;
        }
        // The routine sets exclusiveFocus, which lets managedUpdate read submit and cancel for the
        // list.
        startRoutine(_getFocus(), RoutineSegment.LateUpdate);
        AudioManager.Instance?.playButtonPress();
        selectedActiveItem = null;
        // The tiles must be filled before activeTileOf searches them by type and visibility.
        refreshActiveList();
        CharmActiveType equipped = PauseKit.equippedActive;
        selectedActive?.set(equipped);
        selectedActiveItem = activeTileOf(equipped);
        selectedActiveItem?.select();
    }

    /// <summary>A passive slot was pressed (0 for the first, 1 for the second).</summary>
    public void passiveSlotClicked(int index)
    {
        if (lockInterface)
        {
            return;
        }
        startRoutine(_getFocus(), RoutineSegment.LateUpdate);
        AudioManager.Instance?.playButtonPress();
        selectedPassiveItem = null;
        refreshPassiveList();
        CharmPassiveType inSlot = PauseKit.entry(PauseKit.equippedPassives, index);
        // The argument counts from 0 but the details panels go by slot number, hence the + 1.
        passiveDetails(index + 1)?.set(inSlot);
        selectedPassiveItem = passiveTileOf(inSlot);
        selectedPassiveItem?.select();
    }

    private ActiveItem? activeTileOf(CharmActiveType type)
    {
        // Searches no further than the filled tiles: 3 owned charms and 8 tiles give 3.
        int owned = Math.Min(activeList.Length, DataManager.data?.charmActiveList.Count ?? 0);
        // An empty slot has no charm to find, so the cursor lands on the first visible tile, or
        // nowhere if none is owned.
        if (type == CharmActiveType.None)
        {
            return activeList.FirstOrDefault(t => t.holdsCharm);
        }
        for (int i = 0; i < owned; i++)
        {
            if (activeList[i].charmType == type)
            {
                return activeList[i];
            }
        }
        // Reached when the charm has no tile, for example one shown in the slot but not owned; the
        // caller then selects nothing.
        return null;
    }

    /// <summary>
    /// Works like activeTileOf. Both passive slots search the same list.
    /// </summary>
    private PassiveItem? passiveTileOf(CharmPassiveType type)
    {
        int owned = Math.Min(passiveList.Length, DataManager.data?.charmPassiveList.Count ?? 0);
        if (type == CharmPassiveType.None)
        {
            return passiveList.FirstOrDefault(t => t.holdsCharm);
        }
        for (int i = 0; i < owned; i++)
        {
            if (passiveList[i].charmType == type)
            {
                return passiveList[i];
            }
        }
        return null;
    }

    public void activeSelectionChanged(ActiveItem item)
    {
        selectedActiveItem = item;
        selectedActive?.set(item.charmType);
    }

    public void passiveSelectionChanged(PassiveItem item)
    {
        selectedPassiveItem = item;
        // The tile does not know which passive slot it serves, so the current slot picks the
        // details panel.
        passiveDetails(_currentSlot)?.set(item.charmType);
    }

    /// <summary>
    /// Equips the remembered tile's charm, or takes it off if it is already equipped. The challenge
    /// rule is tested first and answers with a sound; a cooldown refuses silently.
    /// </summary>
    public void activeItemClicked()
    {
        if (PauseKit.restricted)
        {
            AudioManager.Instance?.playPurchaseNotEnoughCoins();
            return;
        }
        if (PlayerSpawner.Instance?.player is { specialCooldownTimer: > 0f })
        {
            return;
        }
        // Without a remembered tile, the slot click picks one and the method goes on with it. If
        // the interface is locked that click does nothing, and the next test returns.
        if (selectedActiveItem is null)
        {
            activeSlotClicked();
        }
        if (selectedActiveItem is not { holdsCharm: true } tile || DataManager.data is not { } save)
        {
            return;
        }
        CharmActiveType type = tile.charmType;
        if (type == save.equippedCharmActiveType)
        {
            AudioManager.Instance?.playButtonPress();
            save.setCharm(CharmActiveType.None);
        }
        else
        {
            AudioManager.Instance?.playPauseWindowChangeTabTrails();
            save.setCharm(type);
        }
        activeSlot?.set(PauseKit.equippedActive);
        activeSlot?.clickFeedback();
        // Shows the tile's charm even after it was taken off, because the cursor is still on it.
        selectedActive?.set(type);
        refreshActiveList();
    }

    public void passiveItemClicked()
    {
        int slot = _currentSlot;
        if (PauseKit.restricted)
        {
            AudioManager.Instance?.playPurchaseNotEnoughCoins();
            return;
        }
        if (slot is not (1 or 2) || DataManager.data is not { } save)
        {
            return;
        }
        if (selectedPassiveItem is null)
        {
            passiveSlotClicked(slot - 1);
        }
        if (selectedPassiveItem is not { holdsCharm: true } tile)
        {
            return;
        }
        // Looks at this slot's own timer, so a cooldown on the first passive does not block a
        // change to the second.
        if (PlayerSpawner.Instance is { } spawner && (slot == 1 ? spawner.primaryPassiveTimer : spawner.secondaryPassiveTimer) > 0f)
        {
            return;
        }
        List<CharmPassiveType> list = save.equippedCharmPassiveList;
        CharmPassiveType type = tile.charmType;
        // Entry of the other passive slot: slot 1 looks at entry 1, slot 2 at entry 0.
        int other = slot == 1 ? 1 : 0;
        // Keeps one passive out of both slots: with A and B equipped, choosing B for slot 1
        // returns here. With a single entry, slot 1 has nothing to compare against.
        if (other < list.Count && list[other] == type && (slot == 2 || list.Count >= 2))
        {
            return;
        }
        int at = slot - 1;
        // An entry must already exist to be written. With one entry, slot 2 has at = 1 and the
        // save stays unchanged.
        if (at < list.Count)
        {
            if (list[at] == type)
            {
                AudioManager.Instance?.playButtonPress();
                save.setCharm(CharmPassiveType.None, at);
            }
            else
            {
                AudioManager.Instance?.playPauseWindowChangeTabTrails();
                save.setCharm(type, at);
            }
        }
        EquippedPassiveFrame? frame = slot == 1 ? passiveSlot01 : passiveSlot02;
        // Reads the list taken before setCharm, so the frame shows the new charm only if setCharm
        // changes that same list object.
        frame?.set(PauseKit.entry(list, at));
        frame?.clickFeedback();
        if (at < list.Count)
        {
            passiveDetails(slot)?.set(type);
        }
        refreshPassiveList();
    }

    /// <summary>Puts the cursor back: on the current slot, or in the list on the tile last under it or the slot's charm.</summary>
    protected override void setFirstSelectedButton()
    {
        // With noSlot, neither branch finds anything to select and the selection stays as it is.
        if (!exclusiveFocus)
        {
            slotFrame(_currentSlot)?.select();
            return;
        }
        if (_currentSlot == activeSlotIndex)
        {
            (selectedActiveItem ?? activeTileOf(PauseKit.equippedActive))?.select();
        }
        else if (_currentSlot is 1 or 2)
        {
            (selectedPassiveItem ?? passiveTileOf(PauseKit.entry(PauseKit.equippedPassives, _currentSlot - 1)))?.select();
        }
    }

    protected override void onCurrentInputTypeChanged(InputSourceType type) => setFirstSelectedButton();

    public void managedUpdate()
    {
        if (!isOpen || lockInterface || inputData is null)
        {
            return;
        }
        // Recovers the focus when the selection was lost or moved outside the tab; this also runs
        // while the slots have the focus.
        if (UISelection.isEmpty() || !UISelection.isWithin(SceneObject))
        {
            setFirstSelectedButton();
        }
        // Submit, cancel and the pause toggle below are handled here just for the list.
        if (!exclusiveFocus)
        {
            return;
        }
        if (inputData.getSubmitDown())
        {
            if (_currentSlot == activeSlotIndex && selectedActiveItem is { holdsCharm: true })
            {
                activeItemClicked();
            }
            else if (_currentSlot is 1 or 2 && selectedPassiveItem is { holdsCharm: true })
            {
                passiveItemClicked();
            }
        }
        else if (inputData.getCancelDown())
        {
            // The slot is selected at once, but exclusiveFocus ends a frame later, so the tab
            // still owns the cancel input during the frame of this press.
            slotFrame(_currentSlot)?.select();
            startRoutine(_returnFocus(), RoutineSegment.LateUpdate);
        }
        // Stands apart from the submit and cancel chain, so it is also tested in an update that
        // handled one of them.
        if (inputData.getTogglePause())
        {
            parent?.close();
        }
    }

    /// <summary>
    /// Holds the interface while the focus passes to the list and releases it after one yield. The
    /// hold and release must stay paired on the same owner.
    /// </summary>
    private IEnumerator _getFocus()
    {
        holdInterface(this);
        exclusiveFocus = true;
        yield return null;
        releaseInterface(this);
    }

    private IEnumerator _returnFocus()
    {
        holdInterface(this);
        yield return null;
        // Cleared after the yield, unlike in _getFocus, where the flag is set before it.
        exclusiveFocus = false;
        releaseInterface(this);
    }

    private void refreshActiveList()
    {
        activeListFrame.SetActiveCustom(true);
        List<Save.CharmActive> owned = DataManager.data?.charmActiveList ?? [];
        for (int i = 0; i < activeList.Length; i++)
        {
            // With 3 owned charms, tiles 0 to 2 are filled and 3 to 7 get None, which hides them.
            // Charms past the last tile are not shown.
            activeList[i].set(i < owned.Count ? owned[i]._charmType : CharmActiveType.None);
        }
    }

    private void refreshPassiveList()
    {
        passiveListFrame.SetActiveCustom(true);
        List<Save.CharmPassive> owned = DataManager.data?.charmPassiveList ?? [];
        for (int i = 0; i < passiveList.Length; i++)
        {
            // A missing save gives an empty list, so each tile is cleared.
            passiveList[i].set(i < owned.Count ? owned[i]._charmType : CharmPassiveType.None);
        }
    }

    /// <summary>Tiles a list holds: room for every charm of the larger kind.</summary>
    public const int tilesPerList = 8;

    /// <summary>
    /// The two lists share one area and the details panels share one position, so setSlotSelected
    /// has to clear the others whenever it shows one.
    /// </summary>
    public static CharmWindow build(RectTransform parent, InputData? input)
    {
        Image card = PauseKit.card(parent, "CharmTab");
        RectTransform c = card.RectTransform;
        CharmWindow w = card.SceneObject.AddComponent<CharmWindow>();
        w.inputData = input;
        PauseKit.heading(c, "SkillTitle", "CHARMS_SLOT_SKILL", new Vector2(-340f, 172f), new Vector2(120, 30), 22f);
        PauseKit.heading(c, "PassiveTitle", "CHARMS_SLOT_PASSIVE", new Vector2(-173f, 172f), new Vector2(220, 30), 22f);
        w.activeSlot = EquippedActiveFrame.build(c, new Vector2(-340f, 105f), input);
        w.passiveSlot01 = EquippedPassiveFrame.build(c, new Vector2(-226f, 105f), 1, input);
        w.passiveSlot02 = EquippedPassiveFrame.build(c, new Vector2(-120f, 105f), 2, input);
        // Runs after the three frames are built, because it needs their buttons, and takes them in
        // left to right order.
        link(w.activeSlot.button!, w.passiveSlot01.button!, w.passiveSlot02.button!);

        RectTransform activeFrame = UIKit.fill(UIKit.rect(c, "ActiveList"));
        RectTransform passiveFrame = UIKit.fill(UIKit.rect(c, "PassiveList"));
        w.activeListFrame = activeFrame.SceneObject;
        w.passiveListFrame = passiveFrame.SceneObject;
        w.activeList = new ActiveItem[tilesPerList];
        w.passiveList = new PassiveItem[tilesPerList];
        for (int i = 0; i < tilesPerList; i++)
        {
            Vector2 at = tilePosition(i);
            w.activeList[i] = ActiveItem.build(activeFrame, i, at, input);
            w.passiveList[i] = PassiveItem.build(passiveFrame, i, at, input);
        }
        // The 4 must match the column count in tilePosition, or the focus would move differently
        // from the tiles on screen.
        grid(w.activeList.Select(t => t.button!).ToArray(), 4);
        grid(w.passiveList.Select(t => t.button!).ToArray(), 4);
        w.selectedActive = SelectedActiveFrame.build(c, new Vector2(270f, 0f));
        w.selectedPassive01 = SelectedPassiveFrame.build(c, new Vector2(270f, 0f), 1);
        w.selectedPassive02 = SelectedPassiveFrame.build(c, new Vector2(270f, 0f), 2);
        // Starts hidden; openWindow turns it on.
        card.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Four tiles to a row, 106 apart: tile 5 is column 1, row 1, at (-286, -126).
    /// </summary>
    private static Vector2 tilePosition(int i) => new(-392f + (i % 4 * 106f), -20f - (i / 4 * 106f));

    /// <summary>Explicit links along a row (no wrap), so a move never leaves the row for a list below.</summary>
    private static void link(params Selectable[] row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            row[i].Navigation = new NavigationLinks(NavigationMode.Explicit,
                SelectOnLeft: i > 0 ? row[i - 1] : null,
                SelectOnRight: i < row.Length - 1 ? row[i + 1] : null);
        }
    }

    /// <summary>
    /// Explicit links over a grid of <paramref name="columns"/>: a hidden tile passes a move on along the same
    /// direction, so the focus skips the places of charms not owned and never leaves the list.
    /// </summary>
    public static void grid(Selectable[] tiles, int columns)
    {
        for (int i = 0; i < tiles.Length; i++)
        {
            // With 8 tiles in 4 columns, tile 5 is in column 1 and links up to 1, left to 4 and
            // right to 6, with nothing below. The length test on the right covers a short last
            // row: of 6 tiles, tile 5 has no right neighbour.
            int col = i % columns;
            tiles[i].Navigation = new NavigationLinks(NavigationMode.Explicit,
                SelectOnUp: i - columns >= 0 ? tiles[i - columns] : null,
                SelectOnDown: i + columns < tiles.Length ? tiles[i + columns] : null,
                SelectOnLeft: col > 0 ? tiles[i - 1] : null,
                SelectOnRight: col < columns - 1 && i + 1 < tiles.Length ? tiles[i + 1] : null);
        }
    }
}
