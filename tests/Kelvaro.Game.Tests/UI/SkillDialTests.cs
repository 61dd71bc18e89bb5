using Kelvaro.Game.UI.Hud;

namespace Kelvaro.Game.Tests.UI;

/// <summary>When the skill slot's effect and cooldown dials show, and how full they are.</summary>
public sealed class SkillDialTests
{
    [Theory]
    // effect timer, effect length, cooldown timer, cooldown length -> effect dial shown, its fill, cooldown dial shown, its fill
    [InlineData(0f, 0f, 0f, 0f, false, 0f, false, 0f)]
    [InlineData(3f, 4f, 0f, 10f, true, 0.75f, false, 0f)]
    [InlineData(3f, 4f, 5f, 10f, true, 0.75f, false, 0f)]
    [InlineData(0f, 4f, 5f, 10f, false, 0f, true, 0.5f)]
    [InlineData(2f, 0f, 5f, 10f, false, 0f, true, 0.5f)]
    [InlineData(0f, 4f, 5f, 0f, false, 0f, false, 0f)]
    [InlineData(9f, 4f, 0f, 0f, true, 1f, false, 0f)]
    [InlineData(0f, 0f, 12f, 10f, false, 0f, true, 1f)]
    [InlineData(-1f, 4f, -1f, 10f, false, 0f, false, 0f)]
    public void The_effect_dial_shows_while_the_skill_acts_and_the_cooldown_dial_only_after(
        float effect, float effectLength, float cooldown, float cooldownLength, bool effectShown, float effectFill, bool cooldownShown, float cooldownFill)
    {
        var timers = new SkillTimers(effect, effectLength, cooldown, cooldownLength, 0);

        Assert.Equal((effectShown, cooldownShown), (timers.showsDuration, timers.showsCooldown));
        Assert.Equal(effectFill, timers.durationFill, 4);
        Assert.Equal(cooldownFill, timers.cooldownFill, 4);
    }
}
