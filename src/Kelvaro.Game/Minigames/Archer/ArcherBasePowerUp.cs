using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>An archer power-up: revealed by the shared shuffle widget, then its effect; while it is in force arrows do no harm.</summary>
[ContentType("ArcherBasePowerUp")]
public class ArcherBasePowerUp : BaseShufllePowerUpData
{
    public MiniGamePowerUp powerUp;

    public ArcherArrowManager? arrowManager { get; private set; }

    public ArcherPowerUpManager? powerUpManager { get; private set; }

    public void setDependency(ArcherPowerUpManager manager)
    {
        powerUpManager = manager;
        arrowManager = manager.arrowManager;
        isPowerUpRunning = false;
    }

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        isPowerUpRunning = true;
        for (float t = 2f; t > 0f; t -= World.Current?.Time.DeltaTime ?? t)
        {
            yield return null;
        }
        isPowerUpRunning = false;
    }

    /// <summary>The effect's end (also when its routine is killed): its protection ends and the count starts again.</summary>
    protected void finish()
    {
        powerUpManager?.endPowerUp(this);
        powerUpManager?.updateUpPowerUpCounterValues();
    }
}
