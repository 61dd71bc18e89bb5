using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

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
