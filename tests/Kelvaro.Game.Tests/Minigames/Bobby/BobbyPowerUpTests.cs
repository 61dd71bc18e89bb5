/*
 * Checks the set-up values of the race's power-ups, then the effect of two of them on the clock
 * and the sword. The effect tests skip the box and activate a chosen power-up through start, then
 * step frames at 60 a second to land just inside or just past its 12 seconds.
 */
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Bobby;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>The race's three power-ups: their lengths, the frozen clock and the burning blade.</summary>
public sealed class BobbyPowerUpTests
{
    [Fact]
    public void The_three_power_ups_last_twelve_seconds_and_fast_feet_runs_forty_percent_faster()
    {
        using var r = new BobbyRace();
        List<BaseShufllePowerUpData> bag = r.race._bobbyPowerUpManager!._powerUpsData;
        Assert.Equal(3, bag.Count);
        (Type Kind, float Duration)[] expected = [(typeof(BobbyPowerUp_FastFeetData), 12f), (typeof(BobbyPowerUp_FreezeTimerData), 12f), (typeof(BobbyPowerUp_IndestructibleData), 12f)];
        foreach ((Type kind, float duration) in expected)
        {
            BaseShufllePowerUpData data = Assert.Single(bag, d => d.GetType() == kind);
            Assert.Equal(duration, data.duration);
            Assert.False(string.IsNullOrEmpty(data.localizedName));
        }
        Assert.Equal(1.4f, bag.OfType<BobbyPowerUp_FastFeetData>().Single().speedMultiplier);
    }

    private static T start<T>(BobbyRace r) where T : BaseShufllePowerUpData
    {
        // Takes the data from the manager's own list, where Single throws unless exactly one entry
        // has this type. The effect doesn't begin with the call, so waiting for elapsedDuration to
        // move lets callers count their frames from its start.
        T data = r.race._bobbyPowerUpManager!._powerUpsData.OfType<T>().Single();
        r.race._bobbyPowerUpManager.ActivePowerUp(data);
        Assert.True(r.until(() => data.elapsedDuration > 0f, 600), "the power-up's effect never began");
        return data;
    }

    [Fact]
    public void The_frozen_clock_stands_still_in_its_colour_for_the_effect_then_counts_again()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        r.race.CurrentTime = 8.2f;
        start<BobbyPowerUp_FreezeTimerData>(r);
        // Read only now, since frames have passed in start since the clock was set.
        float frozen = r.race.CurrentTime;
        // 11 seconds stay inside the 12 of the effect; the 90 frames further down bring it to
        // 12.5, leaving about half a second for the clock to fall again.
        r.step(60 * 11);
        Assert.Equal(frozen, r.race.CurrentTime);
        // The HUD rounds up, so a clock frozen at 8.2 reads as 9 seconds.
        Assert.Equal(Kelvaro.Game.Core.StringHelper.parseTimeToTextFormat(MathF.Ceiling(frozen)), r.hud.timeText!.Text);
        Assert.Equal(r.hud.FREEZE_TIME_COLOR.R, r.hud.timeText.Color.R, 3);
        Assert.Equal(r.hud.FREEZE_TIME_COLOR.B, r.hud.timeText.Color.B, 3);
        Assert.True(r.race.isProcessPaused);
        r.step(90);
        Assert.False(r.race.isProcessPaused);
        Assert.True(r.race.CurrentTime < frozen, "the clock did not count again after the freeze");
    }

    [Fact]
    public void The_burning_blade_shows_on_the_sword_while_its_effect_lasts()
    {
        using var r = new BobbyRace();
        r.untilPlaying();
        Engine.Scenes.SceneObject burning = r.level.sword.indestructibleSword!;
        Assert.False(burning.ActiveInHierarchy);
        start<BobbyPowerUp_IndestructibleData>(r);
        Assert.True(burning.ActiveInHierarchy);
        // 13 seconds, one more than the effect lasts.
        r.step(60 * 13);
        Assert.False(burning.ActiveInHierarchy);
    }
}
