using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// A power-up whose effect waits for the widget's shuffle reveal. Its routines run under its own tag
/// (<see cref="guid"/>): the asset is shared and outlives any scene object, so the managers kill them on their reset,
/// at the end of a run and when destroyed (<see cref="killCoroutines"/>). Without a widget the power-up ends at once,
/// with no effect.
/// </summary>
[ContentType("BaseShufllePowerUpData")]
public class BaseShufllePowerUpData : BasePowerUpData
{
    /// <summary>The tag of this asset's routines.</summary>
    public string guid = string.Empty;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        isPowerUpRunning = false;
        guid = Guid.NewGuid().ToString();
    }

    public override void reset()
    {
        isPowerUpRunning = false;
        killCoroutines();
    }

    /// <summary>Starts the reveal and then the effect; ignored while the power-up runs.</summary>
    public override void execute()
    {
        if (isPowerUpRunning || World.Current is not World world)
        {
            return;
        }
        ensureGuid();
        RunState.part<Started>().assets.Add(this);
        world.Routines.Start(shufflePowerUp(), RoutineSegment.Update, guid);
    }

    /// <summary>
    /// Stops every shared power-up started in this run: their routines end and none is left running. The minigame
    /// calls it on its reset, at the end of a run and when it goes, so no effect outlives the run it belongs to.
    /// </summary>
    public static void stopAll()
    {
        HashSet<BaseShufllePowerUpData> assets = RunState.part<Started>().assets;
        foreach (BaseShufllePowerUpData asset in assets)
        {
            asset.reset();
        }
        assets.Clear();
    }

    /// <summary>The shared power-ups started in this run (<see cref="RunState"/>).</summary>
    private sealed class Started
    {
        public readonly HashSet<BaseShufllePowerUpData> assets = new(ReferenceEqualityComparer.Instance);
    }

    public void killCoroutines()
    {
        if (guid.Length > 0)
        {
            World.Current?.Routines.KillByTag(guid);
        }
    }

    public virtual IEnumerator shufflePowerUp()
    {
        isPowerUpRunning = true;
        yield return null;
        HUDMiniGamesPowerUp? hud = MiniGameUI.Instance?.powerUpHUD;
        if (hud is null)
        {
            isPowerUpRunning = false;
            yield break;
        }
        hud.showPowerUpFeedback(this);
        while (hud.IsAttached && hud.isAnimating)
        {
            yield return null;
        }
        yield return executeShuffledPowerUp();
        isPowerUpRunning = false;
    }

    /// <summary>The effect itself; it sets <see cref="BasePowerUpData.elapsedDuration"/> to the duration and counts it down.</summary>
    public virtual IEnumerator executeShuffledPowerUp()
    {
        yield return null;
    }

    /// <summary>An asset made in code (not loaded) gets its tag on first use.</summary>
    private void ensureGuid()
    {
        if (guid.Length == 0)
        {
            guid = Guid.NewGuid().ToString();
        }
    }
}
