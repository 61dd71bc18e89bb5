/*
 * Checks that striking a switch with lockTimeScale set freezes time and later gives it back,
 * whether or not the quest panel holds the hero. Both show tests begin with strike, which leaves
 * exactly one freeze counted, and then step the host until the show lets go. The last test is
 * separate and checks that changes to the save raise its changed flag.
 */
using System.Numerics;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The strike show of the glade's switch with game time paused, released on every path.</summary>
public sealed class SwitchShowTests
{
    private static SwitchObject strike(RoomsLevel rooms, bool questHolds)
    {
        SwitchObject lever = rooms.component<SwitchObject>("switch01");
        // The flag and the quest lock are set before the touch, which starts the show at once: the
        // value and the freeze count are asserted without a step in between.
        lever.lockTimeScale = true;
        rooms.level.teleport(lever.transform.Position + new Vector3(-4.5f, 0f, -3f));
        rooms.level.ui.isQuestStartLocked = questHolds;
        rooms.touch(lever);
        Assert.True(lever.value);
        Assert.Equal(1, TimeManager.Instance!.count);
        return lever;
    }

    [Fact]
    public void A_show_with_time_paused_resumes_time_and_releases_the_hero_with_a_knock_back()
    {
        using var rooms = new RoomsLevel();
        SwitchObject lever = strike(rooms, questHolds: false);
        rooms.host.Step(10);
        Assert.True(rooms.level.world.Time.TimeScale < 1f);
        Assert.True(rooms.host.RunUntil(() => !lever.isPlayingFeedback, 180), "the show never ended");
        Assert.Equal(1f, rooms.level.world.Time.TimeScale);
        Assert.Equal(0, TimeManager.Instance!.count);
        Assert.False(Player.lockGameplay);
        Assert.False(Player.invulnerable);
    }

    [Fact]
    public void A_show_whose_release_the_quest_panel_holds_still_resumes_time_and_frees_the_hero_after_it()
    {
        using var rooms = new RoomsLevel();
        SwitchObject lever = strike(rooms, questHolds: true);
        // Time has to return while the panel still holds the hero, so the two releases are
        // independent; his lock is then expected to go within three frames of the panel's.
        Assert.True(rooms.host.RunUntil(() => TimeManager.Instance!.count == 0 && rooms.level.world.Time.TimeScale == 1f, 180), "the game stayed frozen");
        Assert.True(Player.lockGameplay, "the hero was let go while the quest panel holds him");
        rooms.level.ui.isQuestStartLocked = false;
        rooms.host.Step(3);
        Assert.False(Player.lockGameplay);
        Assert.False(Player.invulnerable);
        Assert.False(lever.isPlayingFeedback);
    }

    [Fact]
    public void Switch_values_and_found_chests_mark_the_save_changed()
    {
        using var rooms = new RoomsLevel();
        SaveState save = DataManager.data!;
        (string What, Action Change)[] changes =
        [
            ("switch value", () => save.setSwitchState("A1-L1-SWITCH01", true)),
            ("found chest", () => save.discoverChest("A1-L1-CHEST01")),
            ("secret area", () => save.discoverSecretArea("A1-L1-SECRET01")),
            ("object state", () => save.setObjectState("A1-L1-BALL01", true, Vector3.One)),
        ];
        foreach ((string what, Action change) in changes)
        {
            // The flag is static and stays up once raised, so it is cleared before each change to
            // make every one prove itself.
            DataManager.hasChanged = false;
            change();
            Assert.True(DataManager.hasChanged, what);
        }
    }
}
