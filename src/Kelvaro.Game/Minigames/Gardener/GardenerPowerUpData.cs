using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The base of the gardener's power-ups and curses: which one it is, the camera it may show and the spawner it
/// works for (given at the scene's start, never stored in the asset). A curse shows the power-down overlay while it lasts.
/// </summary>
[ContentType("GardenerPowerUpData")]
public class GardenerPowerUpData : BaseShufllePowerUpData
{
    public MiniGamePowerUp powerUp;

    /// <summary>The virtual camera the effect shows; -1 none.</summary>
    public int powerUpVirtualCameraIndex = -1;

    /// <summary>The spawner this power-up works for; the arena's centre is its position.</summary>
    public GardenerPowerUpManager? powerUpManager { get; private set; }

    /// <summary>A curse (power-down).</summary>
    public virtual bool negativePowerUp => false;

    public void setDependency(GardenerPowerUpManager? manager)
    {
        powerUpManager = manager;
        isPowerUpRunning = false;
    }

    public override void reset()
    {
        isPowerUpRunning = false;
        killCoroutines();
    }

    protected static Player? hero => PlayerSpawner.Instance?.player;

    protected static GardenerPowerUpHUD? overlay => GardenerHUD.hud?.gardernerPowerUpHUD;

    /// <summary>The arena's centre on the ground.</summary>
    protected Vector3 centre => powerUpManager?.transform.Position ?? Vector3.Zero;

    /// <summary>Counts <see cref="BasePowerUpData.elapsedDuration"/> down from <see cref="BasePowerUpData.duration"/> on scaled time.</summary>
    protected IEnumerator countDown()
    {
        elapsedDuration = duration;
        while (elapsedDuration > 0f)
        {
            elapsedDuration -= World.Current?.Time.DeltaTime ?? 0f;
            yield return null;
        }
    }

    /// <summary>A point on the ground within <paramref name="radius"/> of <paramref name="around"/>.</summary>
    protected static Vector3 groundPointAround(Vector3 around, float radius)
    {
        if (World.Current is not World world)
        {
            return around with { Y = 0f };
        }
        Vector3 d = world.Random.insideUnitSphere() * radius;
        return new Vector3(around.X + d.X, 0f, around.Z + d.Z);
    }
}
