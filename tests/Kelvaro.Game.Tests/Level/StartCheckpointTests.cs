using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>A developer run's chosen checkpoint (play --checkpoint): the hero starts there, or at the start when the level has no such checkpoint.</summary>
public sealed class StartCheckpointTests
{
    private static float heroZ(string? checkpoint)
    {
        PlayerSpawner.startCheckpointId = checkpoint;
        try
        {
            using var game = new HeroLevel("A1_L2", h => HeroLevel.seedSeenIntro(h));
            Assert.Null(PlayerSpawner.startCheckpointId);
            return game.hero.transform.Position.Z;
        }
        finally
        {
            PlayerSpawner.startCheckpointId = null;
        }
    }

    [Fact]
    public void The_hero_starts_at_the_chosen_checkpoint_and_at_the_start_for_an_unknown_one()
    {
        float start = heroZ(null);
        Assert.InRange(heroZ("A1-L2-CHECKPOINT03"), 47f, 50f);
        Assert.Equal(start, heroZ("A1-L2-NO-SUCH-CHECKPOINT"), 2);
        Assert.True(start < 10f, $"the level's start is at z {start}");
    }
}
