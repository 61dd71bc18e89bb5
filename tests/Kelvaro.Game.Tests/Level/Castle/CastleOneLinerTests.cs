using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level.Gadgets;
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
        IceGround stranger = level.world.CreateObject("stray ice").AddComponent<IceGround>();

        (object Report, string? Line)[] cases =
        [
            (stranger, null),
            (yard, "A4L1_ICE_GROUND_1"),
            (yard, null),
            (block, "A4L1_ICE_BLOCK"),
            (block, null),
        ];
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
        quiet();
    }
}
