namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>One rung of the butcher's difficulty ladder.</summary>
public sealed record Difficulty(int requestsAmount, int maxVegetableType, int minVegetablePerRequest, int maxVegetablePerRequest, float timeMultiplier)
{
    /// <summary>
    /// The ladder: a rung's <see cref="requestsAmount"/> is the total of completed requests at which the run climbs to
    /// the next. Requests draw from every kind, whatever <see cref="maxVegetableType"/> says.
    /// </summary>
    public static readonly IReadOnlyList<Difficulty> difficulties =
    [
        new(2, 5, 1, 1, 1f),
        new(4, 5, 1, 2, 1f),
        new(6, 5, 2, 2, 1f),
    ];
}
