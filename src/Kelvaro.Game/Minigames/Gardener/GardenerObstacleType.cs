namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>What can rise on the gardener's field before a wave.</summary>
public enum GardenerObstacleType
{
    Rock = 0,
    Spikes = 1,
    PoisonPlants = 2,
}
