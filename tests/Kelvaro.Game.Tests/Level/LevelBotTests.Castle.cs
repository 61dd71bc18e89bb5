/*
 * Holds the step plans for three castle levels and checks what a recorded run of each one leaves
 * in the save. The castle table supplies the scene names for castleLevels, which gives the test
 * one case per level. The test itself follows no plan: it plays the scene's recorded input in a
 * headless host until the input runs out, then compares the save with the rewards table. The input
 * device and the seeded save must be in place before GameBoot.start, and the world must stay
 * loaded until the rewards have been read.
 */
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The castle's levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    /// <summary>
    /// Each step is an action, a place and a number of frames; "wait", "submit" and "fight" give
    /// default as their place because they name no target. At 60 frames a second, the four fights
    /// in A4_L1 add up to 600 + 600 + 600 + 300 = 2100 frames, or 35 seconds. The steps run in
    /// order and each walk starts where the last one ended, so moving or removing one shifts what
    /// follows. The charm test replays recorded files, so editing a plan here does not change that
    /// test until the level is recorded again.
    /// </summary>
    private static readonly Level[] castle =
    [
        // The castle gate: the yard, the ice yard's slide, the guard hall, the stomper walk, the turret court with
        // its lever, plate and hidden nook (the charm), and the keep door.
        new Level("A4_L1",
        [
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 12f), 300),
            ("go", new Vector3(0f, 0f, 20f), 300),
            ("go", new Vector3(0f, 0f, 25f), 300),
            ("go", new Vector3(0f, 0f, 44f), 500),
            ("go", new Vector3(0f, 0f, 48.5f), 300),
            ("go", new Vector3(1.6f, 0f, 51f), 200),
            ("go", new Vector3(1.6f, 0f, 56f), 200),
            ("go", new Vector3(-1.6f, 0f, 58f), 200),
            ("go", new Vector3(-1.6f, 0f, 63f), 200),
            ("go", new Vector3(0f, 0f, 66f), 200),
            ("go", new Vector3(0f, 0f, 70.5f), 200),
            ("go", new Vector3(1f, 0f, 74f), 300),
            ("go", new Vector3(4.4f, 0f, 74f), 85),
            ("wait", default, 90),
            ("go", new Vector3(-6f, 0f, 78f), 400),
            ("go", new Vector3(-12f, 0f, 78f), 300),
            ("wait", default, 300),
            ("submit", default, 4),
            ("wait", default, 60),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(-6f, 0f, 80f), 300),
            ("go", new Vector3(3f, 0f, 86f), 400),
            ("wait", default, 60),
            ("go", new Vector3(0f, 0f, 92f), 300),
            ("go", new Vector3(0f, 0f, 98.5f), 300),
            ("go", new Vector3(0f, 0f, 103f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 300),
            ("wait", default, 120),
            ("go", new Vector3(0f, 0f, 120f), 400),
            ("go", new Vector3(0f, 0f, 124.5f), 300),
            ("go", new Vector3(0f, 0f, 134f), 400),
            ("wait", default, 200),
        ], [], ["", "A4-L1-CHECKPOINT03"], Coins: 25),
        // The castle walls: the first orb in the yard, the ice hall's slide, the second orb and the smoke trail's
        // nook, the frost guards (their reward and the third orb), the beam gallery's ice block, the monument door.
        new Level("A4_L2",
        [
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 12f), 300),
            ("go", new Vector3(2.5f, 0f, 12f), 120),
            ("wait", default, 300),
            ("go", new Vector3(0f, 0f, 20f), 300),
            ("go", new Vector3(0f, 0f, 26f), 300),
            ("go", new Vector3(0f, 0f, 44f), 500),
            ("go", new Vector3(6f, 0f, 41f), 300),
            ("go", new Vector3(12f, 0f, 41f), 300),
            ("wait", default, 300),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(6f, 0f, 44.5f), 300),
            ("go", new Vector3(-3.5f, 0f, 44.5f), 300),
            ("wait", default, 300),
            ("go", new Vector3(0f, 0f, 47f), 300),
            ("go", new Vector3(0f, 0f, 50.5f), 300),
            ("go", new Vector3(0f, 0f, 55f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("wait", default, 200),
            ("go", new Vector3(0f, 0f, 72f), 400),
            ("go", new Vector3(3.5f, 0f, 72f), 150),
            ("wait", default, 300),
            ("go", new Vector3(0f, 0f, 74f), 300),
            ("go", new Vector3(0f, 0f, 78.5f), 300),
            ("go", new Vector3(-5.5f, 0f, 78.8f), 300),
            ("go", new Vector3(-5.5f, 0f, 80.4f), 120),
            ("wait", default, 120),
            ("go", new Vector3(2.5f, 0f, 84f), 300),
            ("go", new Vector3(2.5f, 0f, 99f), 400),
            ("go", new Vector3(0f, 0f, 102.5f), 300),
            ("go", new Vector3(0f, 0f, 106f), 300),
            ("wait", default, 900),
            ("go", new Vector3(0f, 0f, 115.5f), 500),
            ("wait", default, 200),
        ], [], ["", "A4-L2-CHECKPOINT04"], Coins: 29),
        // The throne road: the first key in the bailey, the nest court's flock and eggs (the tornado charm's nook),
        // the altar's guards (the challenger charm, the second key), the gauntlet's stompers, lever and beam (the
        // third key), the monument door.
        new Level("A4_L3",
        [
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 14f), 300),
            ("go", new Vector3(-2.5f, 0f, 14f), 120),
            ("wait", default, 300),
            ("go", new Vector3(0f, 0f, 20f), 300),
            ("go", new Vector3(0f, 0f, 24.5f), 300),
            ("go", new Vector3(0f, 0f, 30f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("go", new Vector3(0f, 0f, 38f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("go", new Vector3(-6f, 0f, 40f), 300),
            ("go", new Vector3(-12f, 0f, 40f), 300),
            ("wait", default, 300),
            ("submit", default, 4),
            ("wait", default, 60),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(-5f, 0f, 42f), 300),
            ("wait", default, 120),
            ("go", new Vector3(0f, 0f, 48f), 300),
            ("go", new Vector3(0f, 0f, 52.5f), 300),
            ("go", new Vector3(0f, 0f, 58f), 300),
            ("wait", default, 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("wait", default, 400),
            ("go", new Vector3(5.4f, 0f, 62f), 120),
            ("wait", default, 90),
            ("go", new Vector3(2.5f, 0f, 69f), 300),
            ("go", new Vector3(0.5f, 0f, 74f), 300),
            ("go", new Vector3(3.5f, 0f, 74f), 150),
            ("wait", default, 300),
            ("go", new Vector3(0f, 0f, 76f), 300),
            ("go", new Vector3(0f, 0f, 80.5f), 300),
            ("go", new Vector3(1f, 0f, 80.8f), 200),
            ("go", new Vector3(4.4f, 0f, 80.8f), 85),
            ("wait", default, 90),
            ("go", new Vector3(1.2f, 0f, 83f), 200),
            ("go", new Vector3(1.2f, 0f, 87.5f), 200),
            ("go", new Vector3(-1.2f, 0f, 87.5f), 200),
            ("go", new Vector3(-1.2f, 0f, 92.5f), 200),
            ("go", new Vector3(1f, 0f, 95f), 200),
            ("go", new Vector3(4.4f, 0f, 95f), 85),
            ("wait", default, 90),
            ("go", new Vector3(0f, 0f, 104f), 300),
            ("go", new Vector3(-3.5f, 0f, 104f), 150),
            ("wait", default, 300),
            ("go", new Vector3(0f, 0f, 108.5f), 300),
            ("go", new Vector3(0f, 0f, 112f), 300),
            ("wait", default, 900),
            ("go", new Vector3(0f, 0f, 125f), 500),
            ("wait", default, 200),
        ], [], ["", "A4-L3-CHECKPOINT04"], Coins: 27),
    ];

    /// <summary>
    /// Takes only the scene names from the table, so a level added to castle joins the charm test
    /// by itself and then needs a recording too.
    /// </summary>
    public static TheoryData<string> castleLevels => [.. castle.Select(l => l.Scene)];

    /// <summary>
    /// The castle hides its rewards as charms rather than in chests: the recorded run leaves the level complete with
    /// every charm the rewards table names for it in the save.
    /// </summary>
    [Theory]
    [MemberData(nameof(castleLevels))]
    public void A_castle_run_ends_with_the_level_complete_and_its_charms_owned(string scene)
    {
        // The main scene is not booted, which leaves room to set the input device and the save
        // first and start the wanted scene by hand. The content assembly is that of the game's
        // Player type, so the host is given the game's own types.
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Kelvaro.Game.Players.Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording(scene));
        // Set before the scene starts, so the first frame stepped already reads recorded input. A
        // recording depends on its timing: a step taken before this would shift the run against
        // its input.
        host.World.Module<InputSystem>().SetDevice(device);
        // Writes the starting save before boot, because the recording holds the moves of a hero
        // who starts from that state. Other starting progress could send the same input down a
        // different course.
        HeroLevel.seedSeenIntro(host);
        // A null result is required here, so a scene that does not start fails at this line and
        // not after a long replay.
        Assert.Null(GameBoot.start(host.World, scene));
        // Ends with the recording, not with the goal, so a run that goes astray still stops and is
        // caught by the checks below.
        while (!device.Finished)
        {
            host.Step(1);
        }
        // Read after the last frame, when the run has made its final changes. This is the game's
        // static save, the same one the played level writes to.
        SaveState save = DataManager.data!;
        // The one string names the scene to boot, the recording and the enum member, so it must
        // match SceneName exactly; Parse throws if it does not.
        SceneName level = Enum.Parse<SceneName>(scene);
        // The expected charms come from the game's own table and not from this test, so a reward
        // moved to another level changes what is asked of the run without an edit here.
        var rewards = host.World.Module<Kelvaro.Engine.Content.ContentManager>().LoadAsset<LevelRewardsData>("Data/Rewards/LevelRewards");
        Assert.True(save.levelComplete, $"{scene} was not completed");
        // Separate from the flag above: levelComplete says that the current level is finished,
        // while this list must name which level it was.
        Assert.Contains(level, save.completedLevels);
        // The "var" pattern matches whatever comes back and gives it a name, and "not None" then
        // filters it. A level without an active charm therefore skips the check instead of failing
        // it.
        if (rewards.getActiveCharm(level) is var active and not Kelvaro.Game.Players.CharmActiveType.None)
        {
            Assert.True(save.hasCharm(active), $"{scene}: the {active} charm was not found");
        }
        // The three kinds are looked up separately because each has its own enum with its own
        // None; a level may reward one kind, several or none, and every kind it names must be
        // owned.
        if (rewards.getPassiveCharm(level) is var passive and not Kelvaro.Game.Players.CharmPassiveType.None)
        {
            Assert.True(save.hasCharm(passive), $"{scene}: the {passive} charm was not found");
        }
        // Trails are the third kind, with the same rule: None means that nothing is expected from
        // this level.
        if (rewards.getTrailCharm(level) is var trail and not Kelvaro.Game.Players.CharmTrailType.None)
        {
            Assert.True(save.hasCharm(trail), $"{scene}: the {trail} trail was not found");
        }
        // Runs while the host is still alive, since the using declaration disposes of it only when
        // the method ends. It comes last because the checks above still use the save and the
        // world.
        GameStatics.unloadScenes(host.World);
    }
}
