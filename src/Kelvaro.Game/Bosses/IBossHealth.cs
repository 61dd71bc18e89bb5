namespace Kelvaro.Game.Bosses;

/// <summary>A boss whose health a bar can show.</summary>
public interface IBossHealth
{
    /// <summary>Health left, from 1 (full) to 0.</summary>
    float healthFraction { get; }

    /// <summary>The fight is on (woken and not yet beaten), so the bar shows.</summary>
    bool isFighting { get; }
}
