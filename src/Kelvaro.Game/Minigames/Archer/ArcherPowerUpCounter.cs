namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// When the power-up arrow is due: after a drawn number of counted reflections, or (in time mode) after a drawn time
/// spent in waves. The unused measure reads -1. The count stays due until it is started again.
/// </summary>
public sealed class ArcherPowerUpCounter
{
    private readonly ArcherManagerData _data;

    public ArcherPowerUpCounter(ArcherManagerData data) => _data = data;

    public int arrowsToSpawnPowerUp { get; set; }

    public float timeToSpawnPowerUp { get; set; }

    public bool useTime => _data.powerUpUseTime;

    public bool available => useTime ? timeToSpawnPowerUp <= 0f : arrowsToSpawnPowerUp <= 0;

    /// <summary>Draws the next count (or time).</summary>
    public void restart()
    {
        if (useTime)
        {
            timeToSpawnPowerUp = _data.getTimeToPowerUp();
            arrowsToSpawnPowerUp = -1;
        }
        else
        {
            timeToSpawnPowerUp = -1f;
            arrowsToSpawnPowerUp = _data.getReflectedArrowsCount();
        }
    }

    /// <summary>One counted reflection.</summary>
    public void countReflection()
    {
        if (arrowsToSpawnPowerUp > 0)
        {
            arrowsToSpawnPowerUp--;
        }
    }

    /// <summary>The clock of time mode: it runs only while a regular wave is in progress.</summary>
    public void tick(float deltaTime, bool waveInProgress)
    {
        if (waveInProgress && timeToSpawnPowerUp > 0f)
        {
            timeToSpawnPowerUp -= deltaTime;
        }
    }
}
