using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;

namespace Kelvaro.Game.Tests.Core;

public sealed class TimeManagerTests
{
    [Fact]
    public void Freezes_are_counted_and_only_the_last_release_lets_the_game_run()
    {
        using var game = new GameWorld();
        TimeManager time = TimeManager.Instance!;

        time.disableTimeScale(0f);
        time.disableTimeScale(0f);
        time.enableTimeScale(0f);
        Assert.True(time.isLocked);
        Assert.Equal(0f, game.world.Time.TimeScale);

        time.enableTimeScale(0f);
        Assert.False(time.isLocked);
        Assert.Equal(1f, game.world.Time.TimeScale);

        // A release with nothing held still brings the scale back.
        game.world.Time.TimeScale = 0.5f;
        time.enableTimeScale(0f);
        Assert.Equal(0, time.count);
        Assert.Equal(1f, game.world.Time.TimeScale);
    }

    [Fact]
    public void A_ramp_runs_on_unscaled_time_and_turns_around_from_where_it_stands()
    {
        using var game = new GameWorld(frameStep: 0.05);
        TimeManager time = TimeManager.Instance!;

        time.disableTimeScale(0.5f);
        game.world.RunFrames(5);
        Assert.InRange(game.world.Time.TimeScale, 0.4f, 0.6f);

        // The way back starts from about 0.5 and takes another half second of unscaled time.
        time.enableTimeScale(0.5f);
        game.world.RunFrames(5);
        Assert.InRange(game.world.Time.TimeScale, 0.7f, 0.8f);
        game.world.RunFrames(5);
        Assert.Equal(1f, game.world.Time.TimeScale);
    }

    [Fact]
    public void Reset_during_a_ramp_stops_it_at_exactly_one()
    {
        using var game = new GameWorld(frameStep: 0.05);
        TimeManager time = TimeManager.Instance!;
        time.disableTimeScale(1f);
        game.world.RunFrames(4);

        time.reset();
        game.world.RunFrames(10);

        Assert.Equal(1f, game.world.Time.TimeScale);
        Assert.False(time.isLocked);
    }

    [Fact]
    public void A_completed_scene_load_lifts_every_outstanding_freeze()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        TimeManager time = TimeManager.Instance!;
        time.disableTimeScale(0f);
        time.disableTimeScale(0.5f);
        time.disableTimeScale(0f);

        // The scene road runs on unscaled time, so a change started while frozen completes.
        game.main.openScene(SceneName.HUB);
        game.settle();

        Assert.Equal(0, time.count);
        Assert.Equal(1f, game.world.Time.TimeScale);

        // The count started again from zero: one freeze and one release run the game again.
        time.disableTimeScale(0f);
        time.enableTimeScale(0f);
        Assert.False(time.isLocked);
    }
}
