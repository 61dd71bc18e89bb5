/*
 * Runs the first level twice from one recorded input file and requires the same sequence of state
 * hashes, which catches behaviour that differs from run to run. A run sets the static start keys,
 * boots a headless host on the recording, steps it to the end and collects what happened in a Run
 * record. The first run is also checked for its content, because two runs in which nothing
 * happened would match as well.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>
/// The first level's intro conversation read through from a recorded input file (a tap of submit every 36 frames),
/// the first answer taken, then the sword's first-enemy line in its balloon: twice, with the same state hashes.
/// </summary>
public sealed class DialogueReplayTests
{
    /// <summary>
    /// Read from beside the test assembly, so the recording has to be copied to the output folder.
    /// </summary>
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Dialogue", "Recordings", "A1_L1-intro.input");

    private sealed record Run(List<ulong> Hashes, int Lines, bool Opened, bool Closed, bool Spoke, string Options);

    private static Run play()
    {
        // These keys are static and are set before the boot. The finally block clears them even
        // after a failure, or a later test in the process would find them still set.
        DialogManager.startConversationKey = "A1_L1_Intro";
        DialogManager.startOneLinerPath = "Data/Dialogue/OneLiners/A1L1/FirstEnemy";
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
            var replay = ReplayInputDevice.FromFile(recording);
            host.World.Module<InputSystem>().SetDevice(replay);
            Kelvaro.Game.Tests.Players.HeroLevel.seedSeenIntro(host);
            Assert.Null(GameBoot.start(host.World, "A1_L1"));
            var hashes = new List<ulong>();
            bool opened = false;
            bool closed = false;
            bool spoke = false;
            int lines = 0;
            int shown = 0;
            // The recording's length decides how many frames are stepped, which keeps both runs
            // equally long.
            while (!replay.Finished)
            {
                host.Step(1);
                // Frames before the manager and the hero exist have no state to hash and are
                // passed over.
                if (DialogManager.Instance is not DialogManager manager || PlayerSpawner.Instance?.player is null)
                {
                    continue;
                }
                opened |= manager.isConversationOpen;
                // A conversation that has not begun also reads as not open, so closing counts once
                // it has been seen open.
                closed |= opened && !manager.isConversationOpen;

                spoke |= closed && DialogManager.isOneLinerPlaying && DialogManager.heroSwordAnchor()?.activeBalloon is not null;
                int balloons = manager.conversationUI?.balloonList.Count ?? 0;
                // A line is counted when the number of balloons rises: counts of 0, 1, 1, 2 make
                // two lines. A fall just sets the new level to compare with.
                if (balloons > shown)
                {
                    lines++;
                }
                shown = balloons;
                // Samples the combined state of hero and dialogue on frames whose number divides
                // by 30, so a difference shows up near the place where it began.
                if (host.Frame % 30 == 0)
                {
                    hashes.Add(PlayerSpawner.Instance!.stateHash() ^ manager.stateHash());
                }
            }
            var run = new Run(hashes, lines, opened, closed, spoke, string.Join(",", DataManager.data!.dialogOptions));
            GameStatics.unloadScenes(host.World);
            return run;
        }
        finally
        {
            DialogManager.startConversationKey = null;
            DialogManager.startOneLinerPath = null;
        }
    }

    [Fact]
    public void The_recorded_intro_reads_through_takes_the_first_answer_and_the_sword_speaks_the_same_way_twice()
    {
        Run first = play();
        Run second = play();

        Assert.True(first.Opened && first.Closed, $"the intro conversation did not open and close (opened {first.Opened}, lines {first.Lines}, hashes {first.Hashes.Count})");
        Assert.Equal(7, first.Lines);
        Assert.Equal("introBrave", first.Options);
        Assert.True(first.Spoke, "the sword's line never showed after the conversation");
        Assert.Equal(first.Hashes, second.Hashes);
    }
}
