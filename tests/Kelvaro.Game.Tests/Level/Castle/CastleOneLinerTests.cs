/*
 * Checks which reports make the one-liner managers of A4_L1, A4_L2 and A4_L3 speak, and which
 * leave them silent. Each test loads a real level, takes the manager from OneLinerManager.Instance
 * and hands it components through playDialog, as a gadget's report. The outcome is read from
 * DialogManager.isOneLinerPlaying or from the ids added to the save's dialogPlayed. Since a
 * playing line or a running cooldown would also cause silence, quiet has to come before each
 * report.
 */
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Castle;

/// <summary>The castle levels' own one-liners: which report says which line, once a save.</summary>
public sealed class CastleOneLinerTests
{
    /// <summary>Lets the next line through: nothing playing, no cooldown running.</summary>
    private static void quiet()
    {
        // The flag is static while the cooldown belongs to the DialogManager instance, so a level
        // must be loaded before this is called.
        DialogManager.isOneLinerPlaying = false;
        DialogManager.Instance!.oneLinerCooldownElapsed = 0f;
    }

    [Fact]
    public void The_gate_says_its_ice_lines_once_a_save_and_nothing_for_an_ice_floor_it_does_not_name()
    {
        using var level = new HeroLevel("A4_L1", h => HeroLevel.seedSeenIntro(h));
        var manager = Assert.IsType<OneLinerManagerA4L1>(OneLinerManager.Instance);
        SaveState save = DataManager.data!;
        IceGround yard = level.world.FindObjectsOfType<IceGround>(includeInactive: true).Single();
        Assert.Same(yard, manager.iceGround1);
        IceBlock block = level.world.FindObjectsOfType<IceBlock>(includeInactive: true).First();
        // Same type as the yard's floor but not the one the manager refers to, so its silence
        // shows that the instance counts and not the type.
        IceGround stranger = level.world.CreateObject("stray ice").AddComponent<IceGround>();

        (object Report, string? Line)[] cases =
        [
            (stranger, null),
            (yard, "A4L1_ICE_GROUND_1"),
            (yard, null),
            (block, "A4L1_ICE_BLOCK"),
            (block, null),
        ];
        // The rows share one save and run in order: the second report of the yard or of the block
        // is silent only because the first put its id in dialogPlayed.
        foreach ((object report, string? line) in cases)
        {
            quiet();
            int before = save.dialogPlayed.Count;
            manager.playDialog(report, []);
            Assert.Equal(line is null ? before : before + 1, save.dialogPlayed.Count);
            if (line is not null)
            {
                Assert.Equal(line, save.dialogPlayed[^1]);
            }
        }
        // The playing flag is static and would outlive this level, so it is cleared once more at
        // the end.
        quiet();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_walls_greet_the_first_and_the_last_orb_only(int found, bool speaks)
    {
        using var level = new HeroLevel("A4_L2", h => HeroLevel.seedSeenIntro(h));
        var manager = Assert.IsType<OneLinerManagerA4L2>(OneLinerManager.Instance);
        SaveState save = DataManager.data!;
        // Emptied first so that the save holds exactly the row's number of orbs; 2, for example,
        // gives A4-L2-ORB01 and A4-L2-ORB02, and 0 gives none.
        save.discoveredKeys.Clear();
        save.discoveredKeys.AddRange(Enumerable.Range(1, found).Select(i => $"A4-L2-ORB0{i}"));
        quiet();
        // The same key is reported in each row, so the number of keys in the save is what decides:
        // 1 and 3 speak, 0 and 2 do not.
        manager.playDialog(level.world.FindObjectsOfType<PortalKey>(includeInactive: true).First(), []);
        Assert.Equal(speaks, DialogManager.isOneLinerPlaying);
        quiet();
    }

    [Fact]
    public void The_walls_say_the_ice_line_once_a_save()
    {
        using var level = new HeroLevel("A4_L2", h => HeroLevel.seedSeenIntro(h));
        var manager = Assert.IsType<OneLinerManagerA4L2>(OneLinerManager.Instance);
        IceGround ice = level.world.FindObjectsOfType<IceGround>(includeInactive: true).Single();
        quiet();
        manager.playDialog(ice, []);
        // Without this the second report could be silent because the first line is still playing,
        // and the test would prove nothing about the save.
        quiet();
        manager.playDialog(ice, []);
        Assert.Equal(1, DataManager.data!.dialogPlayed.Count(id => id == "A4L2_ICE_GROUND"));
        quiet();
    }

    [Fact]
    public void The_throne_road_speaks_for_its_altar_once_its_third_key_and_not_for_birds_while_eggs_wait()
    {
        using var level = new HeroLevel("A4_L3", h => HeroLevel.seedSeenIntro(h));
        var manager = Assert.IsType<OneLinerManagerA4L3>(OneLinerManager.Instance);
        SaveState save = DataManager.data!;
        Assert.NotNull(manager.altar);
        Assert.Equal(2, manager.eggs.Count);
        PortalMonument monument = level.world.FindObjectsOfType<PortalMonument>(includeInactive: true).Single();

        (object Report, object[] Args, bool Speaks)[] cases =
        [
            (manager.altar!, [false], false),
            (manager.altar!, [true], true),
            (manager.altar!, [true], false),
            (monument, [2], false),
            (monument, [3], true),
            (manager.birdSpawner!, [], false),
        ];
        // Order matters here too: the altar stays silent on false, speaks on the first true and is
        // silent on the next, while the monument speaks at 3 and not at 2.
        foreach ((object report, object[] args, bool speaks) in cases)
        {
            quiet();
            manager.playDialog(report, args);
            // Compared inside Assert.True so that the message can name the report and its
            // arguments; a bare Equal would not say which row failed.
            Assert.True(speaks == DialogManager.isOneLinerPlaying, $"{report.GetType().Name} {string.Join(",", args)}");
        }
        // The spawner is beaten but both eggs still wait: the birds' line keeps for later.
        Assert.Empty(manager.watched);
        Assert.DoesNotContain("A4L3_KILL_BIRDS", save.dialogPlayed);
        Assert.Equal(1, save.dialogPlayed.Count(id => id == "A4L3_COMPLETE_ALTAR"));
        quiet();
    }
}
