/*
 * Drives the pause menu with simulated key presses and mouse clicks, then compares the save, the
 * windows' own state and what the hero, sword, HUD or village avatar wears. Most tests seed a
 * HeroLevel through a save callback, wrap its host and input in a WindowDriver, slide to a tab
 * with openTab and act there; a few call static helpers of the windows with no scene at all. An
 * equip is written to DataManager.data at once, while the scene follows when the tab closes, so
 * the tests look at both sides of that moment. Slides and the interface lock take frames, so a key
 * that starts a slide has to be followed by settle before the next input.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The pause menu's status, charm, trail and outfit tabs in the first level, worked by the keys a player presses.</summary>
public sealed class PauseTabTests
{
    /// <summary>A returning player's save that owns some of everything: two skills (the second the tornado, whose charges show a reset), three passives in two slots, two trails, two outfits.</summary>
    private static void wellEquipped(SaveState s)
    {
        // The order matters: the cursor starts on the equipped ghost sword, so a single Right
        // reaches the tornado.
        s._charmActiveList = [new Game.Save.CharmActive(CharmActiveType.GhostSword), new Game.Save.CharmActive(CharmActiveType.Tornado)];
        s.equippedCharmActiveType = CharmActiveType.GhostSword;
        // Tests reach these by index in the charm tab: 0 is the mirror, 1 the sturdy rock, 2 the
        // secret finder.
        s._charmPassiveList = [new Game.Save.CharmPassive(CharmPassiveType.Mirror), new Game.Save.CharmPassive(CharmPassiveType.RockSturdy), new Game.Save.CharmPassive(CharmPassiveType.SecretFinder)];
        // The list has one entry for each opened slot, and None marks a slot that is open but
        // empty. A list of one entry would leave the second slot locked.
        s.equippedCharmPassiveList = [CharmPassiveType.Mirror, CharmPassiveType.None];
        s.trailList = [CharmTrailType.Night, CharmTrailType.Bubbles];
        s.equippedTrail = CharmTrailType.Night;
        s.skinList = [SkinType.Wizard, SkinType.Knight];
        s.equippedSkin = SkinType.Wizard;
    }

    /// <summary>
    /// Builds a level whose save has the intro already seen plus whatever the callback sets, and
    /// runs thirty frames so that a test starts from a level in play. The caller owns the result
    /// and disposes it.
    /// </summary>
    private static HeroLevel level(Action<SaveState> save)
    {
        var level = new HeroLevel(h => HeroLevel.seedSeenIntro(h, save));
        level.host.Step(30);
        return level;
    }

    private static PauseNewWindow pause(HeroLevel level) => level.ui.pauseNewWindow!;

    /// <summary>Waits until the menu has finished a slide and the interface is free again.</summary>
    private static void settle(HeroLevel level)
        => Assert.True(level.host.RunUntil(() => !pause(level).isAnimating && !BaseBehavior.lockInterface, 240), "the menu stayed busy");

    /// <summary>
    /// For keys that start a slide or may close the menu. Keys that only move the cursor or submit
    /// inside a tab go straight to driver.press.
    /// </summary>
    private static void tap(HeroLevel level, WindowDriver driver, Key key)
    {
        driver.press(key);
        settle(level);
    }

    /// <summary>Opens the menu with Escape and slides to a tab with E.</summary>
    private static void openTab(HeroLevel level, WindowDriver driver, int tab)
    {
        // Needs the menu closed, and counts on it opening on tab 0 whichever tab was shown last.
        tap(level, driver, Key.Escape);
        Assert.True(pause(level).isOpen, "Escape did not open the menu");
        // One E moves one tab, so tab 3 is reached as 0, 1, 2, 3. Each press settles first because
        // the menu drops a tab change asked for during a slide.
        for (int i = 0; i < tab; i++)
        {
            tap(level, driver, Key.E);
        }
        Assert.Equal(tab, pause(level).selectedIndex);
    }

    /// <summary>Cancels until the menu closes (a charm list that has the focus takes the first cancel back to its slots).</summary>
    private static void closeMenu(HeroLevel level, WindowDriver driver)
    {
        // Two cancels are enough: one to leave a charm list, one to close. When no list has the
        // focus, the first closes the menu and the loop ends.
        for (int i = 0; i < 2 && pause(level).isOpen; i++)
        {
            tap(level, driver, Key.Backspace);
            // The result is ignored on purpose: a menu still open after 120 frames means the
            // cancel only left a list, and the next round cancels again.
            level.host.RunUntil(() => !pause(level).isOpen, 120);
        }
        Assert.False(pause(level).isOpen, "the menu never closed");
        level.host.Step(2);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter; a less accessible type there
    /// would not compile.
    /// </summary>
    public enum Equip
    {
        Skill,
        Passive,
        Trail,
        Outfit,
    }

    /// <summary>
    /// Runs one equip through each kind of tab in three stages: the save changes on submit, the
    /// scene stays as it was while the tab shows, and the scene matches the save once the menu has
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(Equip.Skill)]
    [InlineData(Equip.Passive)]
    [InlineData(Equip.Trail)]
    [InlineData(Equip.Outfit)]
    public void An_equip_in_a_tab_reaches_the_hero_the_sword_and_the_HUD_when_the_tab_closes(Equip what)
    {
        using HeroLevel level = PauseTabTests.level(wellEquipped);
        var driver = new WindowDriver(level.host, level.input);
        Player hero = level.hero;
        SaveState save = DataManager.data!;
        // The starting look is pinned first, so that the later checks prove a change and not a
        // value that was there all along.
        Assert.Equal(CharmTrailType.Night, level.sword.animator!.currentTrailType);
        Assert.Equal(SkinType.Wizard, hero.animator!.currentSkin);

        // Skills and passives share the charm tab at index 1, trails are at 2 and outfits at 3.
        openTab(level, driver, what switch { Equip.Skill or Equip.Passive => 1, Equip.Trail => 2, _ => 3 });
        switch (what)
        {
            case Equip.Skill:
                // From the first passive slot left to the skill, into its list, right to the second skill, submit.
                driver.press(Key.Left);
                driver.press(Key.Enter);
                driver.press(Key.Right);
                driver.press(Key.Enter);
                Assert.Equal(CharmActiveType.Tornado, save.equippedCharmActiveType);
                break;
            case Equip.Passive:
                // Into the first passive slot's list (on the mirror it holds), right to the sturdy rock, submit.
                driver.press(Key.Enter);
                driver.press(Key.Right);
                driver.press(Key.Enter);
                Assert.Equal([CharmPassiveType.RockSturdy, CharmPassiveType.None], save.equippedCharmPassiveList);
                // The equipped list alone is not enough: hasPassive has to answer for the new
                // charm while the menu is still open.
                Assert.True(save.hasPassive(CharmPassiveType.RockSturdy), "the passive effects were not rebuilt at once");
                break;
            case Equip.Trail:
                // The cursor starts on the night trail, which is worn: submitting it takes it off.
                driver.press(Key.Enter);
                Assert.Equal(CharmTrailType.None, save.equippedTrail);
                break;
            default:
                // The cursor starts on the worn wizard, so one step right is the knight.
                driver.press(Key.Right);
                driver.press(Key.Enter);
                Assert.Equal(SkinType.Knight, save.equippedSkin);
                break;
        }
        // A few frames pass so that a change applied too early would have time to show in the
        // checks below.
        level.host.Step(5);
        // Nothing but the save follows while the tab shows.
        Assert.Equal(CharmTrailType.Night, level.sword.animator.currentTrailType);
        Assert.Equal(SkinType.Wizard, hero.animator.currentSkin);

        closeMenu(level, driver);

        // Compared with the save and not with a constant, so the same lines serve all four cases:
        // after the trail case both sides are None, after the others both are Night.
        Assert.Equal(save.equippedTrail, level.sword.animator.currentTrailType);
        Assert.Equal(save.equippedSkin, hero.animator.currentSkin);
        // The HUD's empty-trail mark is on exactly when no trail is worn, so it is expected in the
        // trail case only.
        Assert.Equal(save.equippedTrail == CharmTrailType.None, level.ui.hud!.hudCharmBar!.charmTrailEmpty!.ActiveSelf);
        Assert.Equal(save.equippedCharmActiveType, hero.activeCharm);
        if (what == Equip.Skill)
        {
            // The tornado's charges start again, the first after one charge's cooldown.
            Assert.Equal(0, hero.skillCharges);
            Assert.True(hero.skillChargeCooldown > 0f, "the charm effects were not reset for the new skill");
        }
        // Closing has to give back the time freeze the menu took, or the level would stay still.
        Assert.Equal(1f, level.world.Time.TimeScale);
    }

    /// <summary>
    /// With the mouse, picking and equipping are separate clicks: a tile only selects, and the save
    /// changes when the equip button is clicked.
    /// </summary>
    [Fact]
    public void The_mouse_picks_a_slot_a_charm_and_its_equip_button_and_a_trail_and_its_button()
    {
        using HeroLevel level = PauseTabTests.level(wellEquipped);
        var driver = new WindowDriver(level.host, level.input);
        SaveState save = DataManager.data!;
        openTab(level, driver, 1);
        var charms = (CharmWindow)pause(level).charmWindow!;

        driver.click(WindowInput.Pointer, charms.passiveSlot01!.button!);
        // Index 2 is the secret finder, so the details and the equip button now act on it for the
        // first slot chosen above.
        driver.click(WindowInput.Pointer, charms.passiveList[2].button!);
        Assert.Same(charms.passiveList[2], charms.selectedPassiveItem);
        driver.click(WindowInput.Pointer, charms.selectedPassive01!.equipButton!);
        // The new charm replaces the mirror in slot 1, and the empty slot 2 is left as it was.
        Assert.Equal([CharmPassiveType.SecretFinder, CharmPassiveType.None], save.equippedCharmPassiveList);

        // One tab on from the charms is the trail tab; the slide must end before its tiles are
        // clicked.
        driver.press(Key.E);
        settle(level);
        var trails = (TrailWindow)pause(level).trailWindow!;
        driver.click(WindowInput.Pointer, trails.itemList[1].button!);
        // Still the night trail: clicking the bubbles tile has selected it without wearing it.
        Assert.Equal(CharmTrailType.Night, save.equippedTrail);
        driver.click(WindowInput.Pointer, trails.equipButton!);
        Assert.Equal(CharmTrailType.Bubbles, save.equippedTrail);
    }

    /// <summary>
    /// Closing a tab resets the skill's charges only when something was changed. Without that rule,
    /// a look at the menu would cost the player the charges gathered so far.
    /// </summary>
    [Fact]
    public void Tabs_only_looked_at_leave_the_hero_alone()
    {
        using HeroLevel level = PauseTabTests.level(s =>
        {
            wellEquipped(s);
            // Replaces the skills wellEquipped has just set, so it must come after that call. The
            // tornado is the skill whose charges would show a reset.
            s._charmActiveList = [new Game.Save.CharmActive(CharmActiveType.Tornado)];
            s.equippedCharmActiveType = CharmActiveType.Tornado;
        });
        var driver = new WindowDriver(level.host, level.input);
        // Long enough for the tornado to gather charges. The check below keeps the test from
        // passing on a comparison of zero with zero.
        level.host.Step(600);
        int charges = level.hero.skillCharges;
        Assert.True(charges > 0, "the tornado gathered no charge to lose");

        // Going to tab 3 passes through the charm and trail tabs, so each of those is opened and
        // closed on the way as well.
        openTab(level, driver, 3);
        closeMenu(level, driver);

        Assert.Equal(charges, level.hero.skillCharges);
    }

    /// <summary>
    /// The same late dressing as in a level, but for the village avatar, and set off by moving to
    /// another tab while the menu stays open. The helpers above take a HeroLevel, so the waiting is
    /// spelled out here.
    /// </summary>
    [Fact]
    public void In_the_village_an_outfit_changed_in_the_pause_dresses_the_avatar_when_the_tab_closes()
    {
        using var village = new Hub.HubWorldVillage(s =>
        {
            s.skinList = [SkinType.Wizard, SkinType.Knight];
            s.equippedSkin = SkinType.Wizard;
        });
        var driver = new WindowDriver(village.host, village.input);
        PauseNewWindow menu = village.ui.pauseNewWindow!;
        // Reads the model afresh at each call. With no model it gives an empty name, so the checks
        // fail with a readable message and not a null reference.
        string worn() => village.avatar.animator!.currentModel?.Name ?? "";
        Assert.Contains("Wizard", worn(), StringComparison.Ordinal);

        driver.press(Key.Escape);
        Assert.True(village.host.RunUntil(() => menu.isOpen && !menu.isAnimating && !BaseBehavior.lockInterface, 240), "the village's pause never opened");
        // Three steps from the status tab lead to the outfits.
        for (int i = 0; i < 3; i++)
        {
            driver.press(Key.E);
            Assert.True(village.host.RunUntil(() => !menu.isAnimating && !BaseBehavior.lockInterface, 240));
        }
        driver.press(Key.Right);
        driver.press(Key.Enter);
        Assert.Equal(SkinType.Knight, DataManager.data!.equippedSkin);
        // The save already says knight while the avatar still wears the wizard, because the outfit
        // tab has not closed yet.
        Assert.Contains("Wizard", worn(), StringComparison.Ordinal);

        // Sliding on to the next tab closes the outfit tab, which is enough to dress the avatar.
        driver.press(Key.E);
        Assert.True(village.host.RunUntil(() => !menu.isAnimating && !BaseBehavior.lockInterface, 240));
        Assert.Contains("Knight", worn(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null name means the whole result is null, not a pair of nulls, so the objective is read
    /// only for the minigame scenes.
    /// </summary>
    [Theory]
    [InlineData(SceneName.MG01_Butcher, "TUTORIAL_MINI_GAME_BUTCHER", "TUTORIAL_MINI_GAME_BUTCHER_DESCRIPTION")]
    [InlineData(SceneName.MG02_Bobby, "TUTORIAL_MINI_GAME_BOBBY", "TUTORIAL_MINI_GAME_BOBBY_DESCRIPTION")]
    [InlineData(SceneName.MG03_Gardener, "TUTORIAL_MINI_GAME_GARDENER", "TUTORIAL_MINI_GAME_GARDENER_DESCRIPTION")]
    [InlineData(SceneName.MG04_Archer, "TUTORIAL_MINI_GAME_ARCHER", "TUTORIAL_MINI_GAME_ARCHER_DESCRIPTION_1")]
    [InlineData(SceneName.HUB, null, null)]
    [InlineData(SceneName.A1_L1, null, null)]
    public void A_minigame_shows_its_own_name_and_goal_and_every_other_scene_none(SceneName scene, string? name, string? objective)
        => Assert.Equal(name is null ? null : (name, objective!), StatusWindow.miniGameTexts(scene));

    /// <summary>
    /// Four pieces make a heart, so what shows is the remainder: 7 leaves 3, 8 leaves 0 and 9
    /// leaves 1. A negative count shows 0, where a plain C# remainder of -2 by 4 would give -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(7, 3)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(-2, 0)]
    public void The_heart_pieces_show_those_gathered_toward_the_next_heart(int healthUpgrade, int shown)
        => Assert.Equal(shown, StatusWindow.shownHeartPieces(healthUpgrade));

    /// <summary>
    /// 3725 seconds is 1 hour, 2 minutes and 5 seconds, hence 1:02:05; 125 seconds has no hour part
    /// and shows 02:05. A play time that is not a number shows as zero, and a negative kill count
    /// shows as 0.
    /// </summary>
    [Theory]
    [InlineData(3725.0, 12, "1:02:05")]
    [InlineData(125.0, 0, "02:05")]
    [InlineData(double.NaN, -4, "00:00")]
    public void The_status_tab_shows_the_run_with_hours_once_there_are_any(double playTime, int kills, string time)
    {
        using HeroLevel level = PauseTabTests.level(s => s.healthUpgrade = 7);
        var driver = new WindowDriver(level.host, level.input);
        SaveState save = DataManager.data!;
        // Set on the live save after the level's first frames and before Escape, so the tab has
        // these values to show when it opens.
        save.levelPlayTime = playTime;
        save.levelKills = kills;

        openTab(level, driver, 0);

        var status = (StatusWindow)pause(level).statusWindow!;
        Assert.Equal(time, status.levelPlayedTimeText!.Text);
        Assert.Equal(Math.Max(0, kills).ToString(System.Globalization.CultureInfo.InvariantCulture), status.enemiesKilledText!.Text);
        // Only the found/total shape is checked, so the test does not depend on how many treasures
        // the level holds.
        Assert.Matches(@"^\d+/\d+$", status.treasuresText!.Text);
        // A health upgrade of 7 is one full heart and three pieces, so all three piece images are
        // on.
        Assert.Equal([true, true, true], status.bigHeartPieces.Select(p => p.ActiveSelf));
        Assert.True(status.levelFrame!.ActiveSelf);
        Assert.False(status.questFrame!.ActiveSelf);
    }

    /// <summary>
    /// Separates two kinds of slot with nothing in them: one the player could fill, and one that is
    /// not available yet.
    /// </summary>
    [Fact]
    public void The_status_tab_shows_open_slots_empty_and_unopened_slots_locked()
    {
        using HeroLevel level = PauseTabTests.level(s =>
        {
            // Starts from the full save and then takes things away. The trails stay owned, which
            // is what keeps the trail slot open with none worn.
            wellEquipped(s);
            s.equippedTrail = CharmTrailType.None;
            s._charmActiveList = [];
            s.equippedCharmActiveType = CharmActiveType.None;
            s.equippedCharmPassiveList = [CharmPassiveType.None];
        });
        var driver = new WindowDriver(level.host, level.input);

        openTab(level, driver, 0);

        StatusCharmSlot[] slots = ((StatusWindow)pause(level).statusWindow!).charmSlots;
        // Trail owned but none worn; no skill owned; one passive slot, empty; the second not opened.
        Assert.Equal([StatusCharmSlot.noneKey, "", StatusCharmSlot.noneKey, ""], slots.Select(s => s.shownKey));
        // The normal and locked frames are opposites: each slot has exactly one of them on, so
        // these two lists mirror each other.
        Assert.Equal([true, false, true, false], slots.Select(s => s.normalFrame!.ActiveSelf));
        Assert.Equal([false, true, false, true], slots.Select(s => s.lockedFrame!.ActiveSelf));
    }

    /// <summary>
    /// Follows the focus through the charm tab's two levels, the slots and the list of charms,
    /// where cancel goes up one level at a time.
    /// </summary>
    [Fact]
    public void The_charm_tab_opens_on_the_first_passive_slot_and_cancel_in_a_list_goes_back_to_the_slots_before_it_closes_the_menu()
    {
        using HeroLevel level = PauseTabTests.level(wellEquipped);
        var driver = new WindowDriver(level.host, level.input);
        openTab(level, driver, 1);
        var charms = (CharmWindow)pause(level).charmWindow!;
        // The first passive slot has index 1; the skill slot lies to its left.
        Assert.Equal(1, charms.currentSlot);
        Assert.True(UISelection.isSelected(charms.passiveSlot01!.button));
        Assert.True(charms.passiveListFrame!.ActiveSelf);
        Assert.False(charms.activeListFrame!.ActiveSelf);

        driver.press(Key.Enter);
        // While exclusiveFocus is set the list owns the keys, which is why the next cancel does
        // not reach the menu.
        Assert.True(charms.exclusiveFocus);
        Assert.True(UISelection.isSelected(charms.passiveList[0].button), "the cursor is not on the charm the slot holds");

        tap(level, driver, Key.Backspace);
        Assert.True(pause(level).isOpen, "the first cancel closed the menu");
        Assert.False(charms.exclusiveFocus);
        // Leaving a list puts the cursor back on the slot it was entered from, so the player does
        // not lose their place.
        Assert.True(UISelection.isSelected(charms.passiveSlot01.button));

        tap(level, driver, Key.Backspace);
        Assert.True(level.host.RunUntil(() => !pause(level).isOpen, 120), "the second cancel did not close the menu");
    }

    /// <summary>
    /// Two rules of the passive slots: a charm worn in one slot is blocked in the other's list, and
    /// a slot the save has not opened refuses both a click and the cursor.
    /// </summary>
    [Fact]
    public void A_passive_charm_never_sits_in_both_slots_and_a_slot_not_opened_cannot_be_entered()
    {
        using HeroLevel level = PauseTabTests.level(s =>
        {
            wellEquipped(s);
            // Both slots are filled, so each list holds one charm of its own and one that belongs
            // to the other slot.
            s.equippedCharmPassiveList = [CharmPassiveType.Mirror, CharmPassiveType.RockSturdy];
        });
        var driver = new WindowDriver(level.host, level.input);
        SaveState save = DataManager.data!;
        openTab(level, driver, 1);
        var charms = (CharmWindow)pause(level).charmWindow!;

        // Slot 1's list: the sturdy rock of slot 2 is dimmed and its details offer no button; submitting it changes nothing.
        driver.press(Key.Enter);
        driver.press(Key.Right);
        Assert.Same(charms.passiveList[1], charms.selectedPassiveItem);
        Assert.True(charms.passiveList[1].isBlocked);
        Assert.False(charms.selectedPassive01!.buttonShown);
        driver.press(Key.Enter);
        Assert.Equal([CharmPassiveType.Mirror, CharmPassiveType.RockSturdy], save.equippedCharmPassiveList);

        // Submitting slot 1's own charm takes it off.
        driver.press(Key.Left);
        driver.press(Key.Enter);
        Assert.Equal([CharmPassiveType.None, CharmPassiveType.RockSturdy], save.equippedCharmPassiveList);
        closeMenu(level, driver);

        // Changed while the menu is closed: a list of one entry takes the second slot away, and
        // the reopened tab has to show it locked.
        save.equippedCharmPassiveList = [CharmPassiveType.Mirror];
        openTab(level, driver, 1);
        Assert.True(charms.passiveSlot02!.isLocked);
        // Called directly, without going through the cursor, so the slot itself must refuse.
        charms.passiveSlot02.click();
        Assert.False(charms.exclusiveFocus, "a locked slot let the focus into its list");
        // Moving right from slot 1 ends on slot 1 again, because the cursor skips the locked slot.
        Assert.Same(charms.passiveSlot01!.button!.SceneObject, driver.navigate(WindowInput.Keyboard, MoveDirection.Right));
    }

    /// <summary>
    /// While a skill is running its countdown belongs to all owned skills together, and the
    /// equipped skill cannot be swapped until it is over.
    /// </summary>
    [Fact]
    public void While_the_skill_runs_every_skill_tile_shows_one_countdown_and_no_change_is_taken()
    {
        using HeroLevel level = PauseTabTests.level(wellEquipped);
        var driver = new WindowDriver(level.host, level.input);
        // The ghost sword is the equipped skill, so it is the one started; ten frames later it is
        // still running when the menu opens.
        Assert.True(level.hero.specialAction(0f), "the ghost sword did not start");
        level.host.Step(10);

        openTab(level, driver, 1);
        var charms = (CharmWindow)pause(level).charmWindow!;
        driver.press(Key.Left);
        driver.press(Key.Enter);

        Assert.True(charms.hasActiveCooldown);
        // Tiles without a charm are left out, since only owned skills carry the countdown. The
        // save owns two.
        ActiveItem[] owned = [.. charms.activeList.Where(t => t.holdsCharm)];
        Assert.Equal(2, owned.Length);
        Assert.All(owned, t => Assert.True(t.countdownParent!.ActiveSelf, "a tile shows no countdown"));
        // Single over the distinct values means both tiles show the same fill, one shared
        // countdown and not one for each skill.
        Assert.Single(owned.Select(t => t.countdownFill!.FillAmount).Distinct());
        Assert.False(charms.selectedActive!.buttonShown, "the details offer a change while the skill runs");
        // Tries the tornado by key as well: hiding the button is not enough, the submit must be
        // refused too.
        driver.press(Key.Right);
        driver.press(Key.Enter);
        Assert.Equal(CharmActiveType.GhostSword, DataManager.data!.equippedCharmActiveType);
    }

    /// <summary>
    /// A challenge lays its own charms over the player's: the tab shows those, and the save
    /// underneath has to come through untouched.
    /// </summary>
    [Fact]
    public void Under_a_challenge_the_charm_tab_shows_the_forced_charms_and_refuses_every_change_with_the_refusal_sound()
    {
        using HeroLevel level = PauseTabTests.level(wellEquipped);
        var driver = new WindowDriver(level.host, level.input);
        SaveState save = DataManager.data!;
        var challenge = new Game.Save.Quests.QuestChallengeData();
        Game.Save.Quests.QuestManager.Instance!.activeQuest = challenge;
        Game.Save.Quests.QuestManager.forcedActiveCharm = CharmActiveType.Tornado;
        Game.Save.Quests.QuestManager.forcedPassiveCharm = CharmPassiveType.SecretFinder;
        // Counts how often the refusal sound was played; a sound never played has no entry and
        // counts as 0. Tests compare with an earlier count because the total keeps growing.
        int refusals() => Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("PurchaseNotEnoughCoins");
        int before = refusals();

        openTab(level, driver, 1);
        var charms = (CharmWindow)pause(level).charmWindow!;
        Assert.Equal(CharmPassiveType.SecretFinder, charms.passiveSlot01!.charmType);
        // The save has two open slots, but under the challenge only the first is offered.
        Assert.True(charms.passiveSlot02!.isLocked);
        Assert.False(charms.selectedPassive01!.buttonShown);
        // Enter goes into the forced charm's list, Right picks another charm and the second Enter
        // is refused. Backspace returns to the slots and Left reaches the skill slot.
        driver.press(Key.Enter);
        driver.press(Key.Right);
        driver.press(Key.Enter);
        driver.press(Key.Backspace);
        driver.press(Key.Left);
        Assert.Equal(CharmActiveType.Tornado, charms.activeSlot!.charmType);
        // The first Enter goes into the skill list without a sound, the second is refused.
        driver.press(Key.Enter);
        driver.press(Key.Enter);

        // One refusal for the passive and one for the skill; entering a list and moving in it add
        // none.
        Assert.Equal(before + 2, refusals());
        Assert.Equal(CharmActiveType.GhostSword, save.equippedCharmActiveType);
        Assert.Equal([CharmPassiveType.Mirror, CharmPassiveType.None], save.equippedCharmPassiveList);
        // The forced charms are static and outlive this level, so they are cleared together with
        // the quest or later tests would see them.
        Game.Save.Quests.QuestManager.Instance.activeQuest = null;
        Game.Save.Quests.QuestManager.clearForcedCharms();
    }

    /// <summary>
    /// The count rounds up: 12 items fill one page, the 13th opens a second and the 25th a third.
    /// Owning nothing gives 0 pages, not one empty page.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    public void Items_are_paged_twelve_to_a_page(int owned, int pages)
        => Assert.Equal(pages, PagedItemsWindow.pageCount(owned));

    [Fact]
    public void The_second_page_puts_the_cursor_on_its_first_item_and_the_worn_outfit_cannot_be_submitted()
    {
        // Thirteen outfits are one full page and a single item on the next, the smallest set that
        // needs two pages. The default outfit is left out.
        SkinType[] skins = Enum.GetValues<SkinType>().Where(t => t > SkinType.Default_Commoner).Take(13).ToArray();
        using HeroLevel level = PauseTabTests.level(s =>
        {
            s.skinList = [.. skins];
            s.equippedSkin = skins[0];
        });
        var driver = new WindowDriver(level.host, level.input);
        openTab(level, driver, 3);
        var tab = (PlayerSkinWindow)pause(level).skinsWindow!;
        Assert.Equal(2, tab.pages);
        Assert.False(tab.leftNavigation!.ActiveSelf);
        Assert.True(tab.rightNavigation!.ActiveSelf);
        // The cursor starts on the worn outfit, which offers no button: unlike a trail, an outfit
        // cannot be taken off, only replaced.
        Assert.False(tab.equipButton!.SceneObject.ActiveSelf);
        int sounds = Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("PauseWindowTab_Clothes");

        driver.press(Key.Enter);
        Assert.Equal(skins[0], DataManager.data!.equippedSkin);
        // The unchanged count shows that the submit was ignored, and did not simply equip the same
        // outfit again.
        Assert.Equal(sounds, Game.Audio.AudioManager.Instance.soundsPlayed.GetValueOrDefault("PauseWindowTab_Clothes"));

        // C turns to the next page and Z to the one before.
        driver.press(Key.C);
        Assert.Equal(1, tab.selectedPage);
        Assert.Same(tab.itemList[0], tab.selectedItem);
        // The tiles are reused for every page, so tile 0 on page 1 holds item 1 * 12 + 0 = 12, the
        // thirteenth outfit.
        Assert.Equal((int)skins[12], tab.itemList[0].itemType);
        Assert.Single(tab.itemList, t => t.SceneObject.ActiveSelf);
        Assert.True(tab.leftNavigation.ActiveSelf);
        Assert.False(tab.rightNavigation.ActiveSelf);
        // Pages do not wrap round: turning on from the last page stays there.
        driver.press(Key.C);
        Assert.Equal(1, tab.selectedPage);

        driver.press(Key.Enter);
        Assert.Equal(skins[12], DataManager.data.equippedSkin);
        driver.press(Key.Z);
        Assert.Equal(0, tab.selectedPage);
    }
}
