using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// A game started in a fresh world plays the same whatever ran before it in the process: the test host, the replays
/// and the benches start world after world, and what one leaves behind (the save in hand, a lock) must not reach the next.
/// </summary>
public sealed class SecondWorldTests
{
    private const int frames = 300;

    [Fact]
    public void Two_worlds_started_one_after_the_other_play_the_first_level_alike()
    {
        List<string> first = play();
        List<string> second = play();

        int differs = Enumerable.Range(0, first.Count).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(differs < 0, $"the second world's state parted from the first's at frame {differs * 30}");
    }

    /// <summary>
    /// A world that is over (its host closed, or just left behind) must not answer for the next one: waiting for the
    /// next world's hero passed at once on the old world's spawner, and the next level looked empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_world_waits_for_its_own_hero_not_the_last_worlds(bool closeTheFirst)
    {
        HeadlessHost first = start("A1_L1");
        try
        {
            Assert.True(first.RunUntil(() => PlayerSpawner.Instance?.player is not null, 900), "the first world's hero never came");
            PlayerSpawner old = PlayerSpawner.Instance!;
            if (closeTheFirst)
            {
                first.Dispose();
                Assert.Null(PlayerSpawner.Instance);
                Assert.Null(DataManager.Instance);
            }

            using HeadlessHost next = start("A1_L1");

            Assert.NotSame(old, PlayerSpawner.Instance);
            Assert.Null(PlayerSpawner.Instance?.player);
            Assert.True(next.RunUntil(() => PlayerSpawner.Instance?.player is not null, 900), "the next world's hero never came");
            Assert.Same(next.World, PlayerSpawner.Instance!.World);
        }
        finally
        {
            first.Dispose();
        }
    }

    /// <summary>What one world leaves marked in the game's statics is clear when the next starts, or when its own objects go.</summary>
    [Fact]
    public void Nothing_a_world_left_marked_holds_up_the_next()
    {
        using (HeadlessHost village = start("HUB"))
        {
            Assert.True(village.RunUntil(() => PlayerHUB.instance is not null && village.World.FindObjectsOfType<HubCharacter>().Count > 0, 900), "the village never loaded");
            PlayerHUB.lockMovement = true;
            HubCharacter.selectedCharacter = village.World.FindObjectsOfType<HubCharacter>()[0];
            DialogManager.isOneLinerPlaying = true;
            AnalyticsManager.deathCounts = 3;
            GameCenterManager.isBusy = true;
        }
        // The village went with its world: its avatar's hold and its chosen character with it.
        Assert.False(PlayerHUB.lockMovement);
        Assert.Null(HubCharacter.selectedCharacter);

        using HeadlessHost next = start("A1_L1");

        Assert.False(DialogManager.isOneLinerPlaying, "a one-liner of the last world still counts as playing");
        Assert.Equal(0, AnalyticsManager.deathCounts);
        Assert.False(GameCenterManager.isBusy, "a sign-in of the last world is still waited for");
    }

    /// <summary>A fresh host with the game started on it the game's own way, into <paramref name="scene"/>.</summary>
    private static HeadlessHost start(string scene)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = 7, BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        host.World.Module<InputSystem>().SetDevice(new NullInputDevice());
        Assert.Null(GameBoot.start(host.World, scene));
        return host;
    }

    /// <summary>The first level started the game's own way on a fresh host, untouched; its state every half second.</summary>
    private static List<string> play()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Seed = 7, BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        host.World.Module<InputSystem>().SetDevice(new NullInputDevice());
        Assert.Null(GameBoot.start(host.World, "A1_L1"));
        var dumps = new List<string>();
        for (int frame = 0; frame <= frames; frame++)
        {
            if (frame % 30 == 0)
            {
                dumps.Add(host.World.Module<StateDump>().ToJson());
            }
            if (frame < frames)
            {
                host.Step(1);
            }
        }
        // The game ends here: its scenes go with it, so none of its managers is still found by the tests after it.
        GameStatics.unloadScenes(host.World);
        return dumps;
    }
}
