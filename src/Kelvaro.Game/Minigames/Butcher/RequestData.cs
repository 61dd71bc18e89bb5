namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>One customer's request, shared by the manager and its card.</summary>
public sealed class RequestData
{
    public List<VegetableTypeAndCutted> vegetables = [];

    /// <summary>How long the customer waits, in seconds.</summary>
    public float requestTime;

    /// <summary>How long the customer has waited; the card's countdown writes it.</summary>
    public float pastTime;

    /// <summary>A special request: its remaining-time points are multiplied.</summary>
    public bool giveMorePoints;

    /// <summary>The power-up the request carries, when it carries one.</summary>
    public ButcherPowerUpData? powerUp;

    /// <summary>The card ran out of time.</summary>
    public bool hasResetTime;

    /// <summary>Seconds left to score with: none once the time ran out.</summary>
    public float remainingTime => hasResetTime ? 0f : MathF.Max(requestTime - pastTime, 0f);

    /// <summary>The first line of <paramref name="kind"/> still to cut, or -1.</summary>
    public int firstUncut(VegetableType kind) => vegetables.FindIndex(v => !v.isCutted && v.vegetableType == kind);

    /// <summary>The first line still to cut, or -1.</summary>
    public int firstUncut() => vegetables.FindIndex(v => !v.isCutted);
}
