namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The round's difficulty scale: 0 at every round start, grown after each wave that asks for it, with no upper bound.
/// It shortens the pauses of a wave and speeds the arrows up to the tuning's cap. The manager keeps one per round, so
/// the shared tuning asset is never written in play.
/// </summary>
public sealed class ArcherDifficulty
{
    private readonly ArcherManagerData _data;

    public ArcherDifficulty(ArcherManagerData data) => _data = data;

    public float scale { get; private set; }

    public void resetDifficultyScale() => scale = 0f;

    public void increaseWaveDifficulty() => scale += _data.arrowDifficultyScaleIncreases;

    /// <summary>An entry's pause under the scale: base / (scale / 10 + 1).</summary>
    public float calculateArrowWaitTime(float baseWaitTime) => baseWaitTime / ((scale / 10f) + 1f);

    /// <summary>The arrows' speed factor: 1 + scale, kept within 1 and the tuning's maximum.</summary>
    public float calculateArrowSpeedMultiplier() => Math.Clamp(1f + scale, 1f, MathF.Max(1f, _data.arrowMaximumDifficultyScale));
}
