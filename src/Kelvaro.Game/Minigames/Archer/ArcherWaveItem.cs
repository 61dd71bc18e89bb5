namespace Kelvaro.Game.Minigames.Archer;

/// <summary>One entry of a wave: a pattern, the pause before it, a spawn point (-1: a random one), and whether it is a heart arrow.</summary>
public sealed class ArcherWaveItem
{
    public ArcherPatternSpawnable? item;

    public float waitDuration = 3f;

    public int positionIndex = -1;

    /// <summary>A heart arrow: left out from the tuning's last heart wave on.</summary>
    public bool isArrowHeart;

    /// <summary>Left out of wave <paramref name="wave"/>: no pattern, or a heart entry past the last heart wave.</summary>
    public bool skippedIn(int wave, ArcherManagerData data) => item is null || (isArrowHeart && wave >= data.waveToStopSpawnArcherArrowHeart);
}
