using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Mountains;

/// <summary>The summit's chasm: its rail waits where the checkpoint on either bank needs it.</summary>
public sealed class SummitRailTests
{
    [Theory]
    // the checkpoint the hero comes back at, and where the gear must be (0 the south bank's start, 1 the north end)
    [InlineData("A2-L3-CHECKPOINT03", 0f)]
    [InlineData("A2-L3-CHECKPOINT04", 1f)]
    public void Coming_back_at_a_bank_finds_the_gear_on_that_bank(string checkpoint, float end)
    {
        using var level = new HeroLevel("A2_L3", h => HeroLevel.seedSeenIntro(h));
        GearRail rail = Assert.Single(level.world.FindObjectsOfType<GearRail>());
        rail.reset(end == 0f);
        level.host.Step(2);
        level.spawner!.checkpoint = level.checkpoint(checkpoint);
        level.spawner.spawn();
        level.host.Step(5);
        Assert.Equal(end * rail.length, rail.currentPosition, 2);
    }
}
