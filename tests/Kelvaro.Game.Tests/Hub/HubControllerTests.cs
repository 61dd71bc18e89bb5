/*
 * Checks what the hub does when a player comes back to the village: which seasonal materials,
 * collectables and minigame unlocks are granted, which street layout and area look are active, and
 * when the avatar is released. Tests build a HubWorldVillage from a save prepared in a lambda and
 * then read the controller, the save and the windows. By default the return sequence has already
 * run when the constructor returns; tests that must act during it pass waitForReturn: false and
 * drive the host themselves until isReturnSequenceDone. The managers are reached through static
 * instances, so a changed setting reaches beyond the local variable that holds it.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The hub's start-up and return sequence on the real village: layout, area look, and what a return grants.</summary>
public sealed class HubControllerTests
{
    /// <summary>
    /// Rows are pairs of instants around the edges of the event window: on 20 December 09:00 is out
    /// and 10:00 is in, and on 6 January 12:00 is in and 13:00 is out. The March row checks a
    /// second window, and the August and October rows fall outside any event.
    /// </summary>
    public static TheoryData<string, bool> eventDays => new()
    {
        // the village's clock (UTC), a seasonal event runs
        { "2026-12-20T10:00:00Z", true },
        { "2026-12-20T09:00:00Z", false },
        { "2027-01-06T12:00:00Z", true },
        { "2027-01-06T13:00:00Z", false },
        { "2026-03-17T12:00:00Z", true },
        { "2026-08-12T13:00:00Z", false },
        { "2026-10-01T12:00:00Z", false },
    };

    [Fact]
    public void The_seasonal_event_runs_by_the_event_data_dates_on_the_given_clock()
    {
        // One village serves all the rows; the loop only swaps the clock, so isSpecialEventRunning
        // has to follow the current wallClock instead of a result kept from start-up.
        using var v = new HubWorldVillage(seasonalEvents: true);
        DataManager data = DataManager.Instance!;
        SpecialEventData events = data.specialEventData!;
        TimeZoneInfo zone = events.timeZone;
        // The rows are written in UTC, so the event data must be read in UTC too. In a zone one
        // hour ahead, 09:00Z would count as 10:00 and the first edge would be wrong. The former
        // zone is put back in the finally block, even when an assertion throws.
        events.timeZone = TimeZoneInfo.Utc;
        try
        {
            foreach ((string day, bool runs) in eventDays.Select(r => ((string)r[0], (bool)r[1])))
            {
                data.wallClock = new FixedWallClock(DateTimeOffset.Parse(day, System.Globalization.CultureInfo.InvariantCulture));
                Assert.True(runs == data.isSpecialEventRunning, $"{day}: expected running {runs}");
            }
            Kelvaro.Game.Core.Boot.MainManager.Instance!.isMiniGameEventsEnabled = false;
            // 28 December lies inside the window proved above, so a false result here can only
            // come from the switch and not from the date.
            data.wallClock = new FixedWallClock(new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero));
            Assert.False(data.isSpecialEventRunning, "the game's switch turns every event off");
        }
        finally
        {
            events.timeZone = zone;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_return_grants_the_seasonal_materials_only_while_an_event_runs(bool christmas)
    {
        // Both cases keep seasonalEvents on and differ only in the date, so the clock alone
        // decides whether the seasonal step runs.
        using var v = new HubWorldVillage(now: christmas ? new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero) : HubWorldVillage.autumn, seasonalEvents: true);
        Assert.Equal(christmas, v.controller.stepsRun.Contains("seasonal"));
        foreach (SkinType material in HubController.seasonalMaterials)
        {
            Assert.Equal(christmas, v.save.skinMaterialList.Contains(material));
        }
    }

    [Fact]
    public void A_material_whose_skin_is_owned_whole_is_not_granted_again()
    {
        // The whole skin is put in the save before the return runs. Rudolph is still granted,
        // which shows that ownership is checked per material and does not cancel the whole
        // seasonal step.
        using var v = new HubWorldVillage(s => s.skinList.Add(SkinType.Xmas), now: new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero), seasonalEvents: true);
        Assert.DoesNotContain(SkinType.Xmas, v.save.skinMaterialList);
        Assert.Contains(SkinType.Rudolph, v.save.skinMaterialList);
    }

    /// <summary>
    /// The widest layout needed wins; the needs are not added up. Taskmaster needs 1 and Butcher
    /// needs 2, so both together give 2, and a village with nobody in it keeps layout 0.
    /// </summary>
    public static TheoryData<CharacterType[], int> layouts => new()
    {
        // characters standing in the village, the street layout
        { [], 0 },
        { [CharacterType.Shopkeeper, CharacterType.Swordsmith], 0 },
        { [CharacterType.Taskmaster], 1 },
        { [CharacterType.Butcher], 2 },
        { [CharacterType.Taskmaster, CharacterType.Butcher], 2 },
    };

    [Theory]
    [MemberData(nameof(layouts))]
    public void The_street_widens_for_the_characters_who_stand_in_it(CharacterType[] present, int layout)
    {
        using var v = new HubWorldVillage(s => s.unlockedCharacters.AddRange(present));
        Assert.Equal(layout, v.controller.activeConfiguration);
        // Checks the inactive layouts as well, because two street layouts active at once would
        // also be a failure.
        for (int i = 0; i < v.controller.levelConfigurations.Length; i++)
        {
            Assert.Equal(i == layout, v.controller.levelConfigurations[i].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(CharacterType.Taskmaster, 1)]
    [InlineData(CharacterType.Butcher, 2)]
    [InlineData(CharacterType.Bobby, 2)]
    [InlineData(CharacterType.Gardener, 3)]
    [InlineData(CharacterType.Archer, 3)]
    [InlineData(CharacterType.Swordsmith, 0)]
    [InlineData(CharacterType.DeliveryMan, 0)]
    public void Each_character_needs_its_street_layout(CharacterType type, int layout) => Assert.Equal(layout, HubController.layoutFor(type));

    [Fact]
    public void A_layout_beyond_the_last_is_held_to_the_last()
    {
        using var v = new HubWorldVillage();
        // The index is forced out of range after start-up and the initialisation is run again,
        // which must pull 99 back to Length - 1 instead of indexing past the array.
        v.controller.activeConfiguration = 99;
        v.controller.initializeLevelConfiguration();
        Assert.Equal(v.controller.levelConfigurations.Length - 1, v.controller.activeConfiguration);
    }

    /// <summary>
    /// The theme is a count of later areas reached, not the highest one: A2 and A4 without A3 give
    /// 2. A1_L1 adds nothing, so the last row has four levels but theme 3.
    /// </summary>
    [Theory]
    [InlineData(new SceneName[0], 0)]
    [InlineData(new[] { SceneName.A2_L1 }, 1)]
    [InlineData(new[] { SceneName.A2_L1, SceneName.A4_L1 }, 2)]
    [InlineData(new[] { SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1, SceneName.A1_L1 }, 3)]
    public void The_area_look_counts_the_later_areas_reached(SceneName[] done, int theme)
    {
        using var v = new HubWorldVillage(s => s.completedLevels.AddRange(done));
        Assert.Equal(theme, v.controller.activeTheme);
        // FindIndex returns the first active theme, so a lower theme left switched on would fail
        // here even if the right one were active too.
        Assert.Equal(theme, Array.FindIndex(v.controller.themesArea, t => t.ActiveSelf));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_minigame_unlock_is_announced_unless_its_first_quest_is_already_done(bool questDone, bool announced)
    {
        using var v = new HubWorldVillage(s =>
        {
            s.unlockCharacter(CharacterType.Butcher);
            if (questDone)
            {
                s.completedQuests.Add("Quest-Butcher-01");
            }
        }, waitForReturn: false);
        // The sequence must not have finished yet: the data naming the announcement is filled in
        // here, before the host is run any further, which is why the village was built without
        // waiting.
        v.controller.miniGameDataZidezozezuv = new Kelvaro.Game.Minigames.BaseMiniGameData { miniGameTitleKey = "CHAR_BUTCHER", miniGameDescriptionKey = "CHAR_BUTCHER_DESCRIPTION" };
        bool opened = false;
        Assert.True(v.host.RunUntil(() =>
        {
            // The window is closed again before the sequence ends, so its opening has to be
            // remembered on every poll; reading isOpen after the loop would miss it.
            opened |= v.ui.titleRewardFeedbackWindow!.isOpen;
            // The sequence waits on the open window, so the test plays the player and closes it on
            // frames divisible by 20.
            if (v.ui.titleRewardFeedbackWindow.isOpen && v.host.Frame % 20 == 0)
            {
                v.ui.titleRewardFeedbackWindow.closeWindow();
            }
            return v.controller.isReturnSequenceDone;
        }, 1200));
        // The unlock itself happens in both cases; a finished first quest only suppresses the
        // announcement.
        Assert.True(v.save.isMiniGameZidezozezuvUnlocked);
        Assert.Equal(announced, opened);
    }

    [Fact]
    public void Extra_levels_completed_together_give_their_collectables_in_order()
    {
        // The save lists A3 before A1, and the list compared below fixes both the order of the
        // grants and that no other step ran besides them and the closing "done".
        using var v = new HubWorldVillage(s => s.completedLevels.AddRange([SceneName.DLC_One_A3, SceneName.DLC_One_A1]), waitForReturn: false);
        Assert.True(v.host.RunUntil(() =>
        {
            if (v.ui.titleRewardFeedbackWindow!.isOpen && v.host.Frame % 20 == 0)
            {
                v.ui.titleRewardFeedbackWindow.closeWindow();
            }
            return v.controller.isReturnSequenceDone;
        }, 1200));
        Assert.Equal(["collectable TeaTable", "collectable SharpeningWheel", "done"], v.controller.stepsRun);
        Assert.True(v.save.hasCollectable(CollectableType.TeaTable) && v.save.hasCollectable(CollectableType.SharpeningWheel));
        Assert.False(v.save.hasCollectable(CollectableType.Umbrella));
    }

    [Fact]
    public void The_return_sequence_frees_the_avatar_only_at_its_end()
    {
        // The tutorial is left unseen so that the sequence has something to stop on, which gives
        // the test a moment in the middle where the avatar must still be locked.
        using var v = new HubWorldVillage(seenTutorials: false, waitForReturn: false);
        Assert.True(v.host.RunUntil(() => Kelvaro.Game.Save.TutorialManager.Instance!.isTutorialPlaying, 300), "the first visit's tutorial never showed");
        Assert.True(PlayerHUB.lockMovement);
        Assert.True(v.save.isTutorialCompleted(Kelvaro.Game.Core.StringHelper.tutorialMap), "the tutorial is marked before it shows");
        Assert.True(v.host.RunUntil(() =>
        {
            // Enter is pressed only while a tutorial is playing, and only every twentieth frame,
            // so that each press is a separate one and the sequence can move on between them.
            if (Kelvaro.Game.Save.TutorialManager.Instance!.isTutorialPlaying && v.host.Frame % 20 == 0)
            {
                v.press(Kelvaro.Engine.Input.Key.Enter);
            }
            return v.controller.isReturnSequenceDone;
        }, 1200));
        Assert.False(PlayerHUB.lockMovement);
    }
}
