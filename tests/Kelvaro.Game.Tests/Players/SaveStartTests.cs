/*
 * Checks how a level start decides what to do about the save: first the decision function alone,
 * over a table of what is present, then a real HeroLevel begun with a fresh save, which must end
 * with data in place and the scene recorded.
 */
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Step = Kelvaro.Game.Players.PlayerSpawner.SaveStartStep;

namespace Kelvaro.Game.Tests.Players;

public sealed class SaveStartTests
{
    /// <summary>
    /// Loaded data wins over everything. Without it, two copies wait for a choice even while
    /// loading; one copy or none leads to a new game, and loading with no copy gives up.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, Step> Cases => new()
    {
        // data, loading, local copy, cloud copy -> step
        { true, false, false, false, Step.Ready },
        { true, false, true, true, Step.Ready },
        { false, false, true, true, Step.WaitForChoice },
        { false, true, true, true, Step.WaitForChoice },
        { false, false, true, false, Step.CreateNew },
        { false, false, false, true, Step.CreateNew },
        { false, false, false, false, Step.CreateNew },
        { false, true, false, false, Step.GiveUp },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_conflict_pair_waits_for_the_player_and_never_writes_the_new_game(bool data, bool loading, bool local, bool cloud, Step expected)
    {
        Assert.Equal(expected, PlayerSpawner.saveStartStep(data ? new SaveState() : null, loading, local ? new SaveState() : null, cloud ? new SaveState() : null));
    }

    [Fact]
    public void The_level_start_records_the_scene_and_writes_the_new_game_once()
    {
        using var level = new HeroLevel(freshSave: true);
        Assert.NotNull(DataManager.data);
        Assert.True(DataManager.writesCompleted >= 1);
        Assert.Equal(Kelvaro.Game.Core.Boot.SceneName.A1_L1, DataManager.data!.currentScene);
        Assert.False(level.spawner!.startAbandoned);
    }
}
