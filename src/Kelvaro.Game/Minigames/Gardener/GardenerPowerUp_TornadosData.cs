/*
 * Raises tornados one by one at random ground points around the arena's centre. The whole course
 * sits in shufflePowerUp: it shows the power-up on the HUD panel, waits for the panel's animation
 * to end, then spawns, scales and activates each tornado. isPowerUpRunning is true from the first
 * step and is cleared on every way out, early ones included. reset puts the tornados back in the
 * player pool they came from.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>Tornados rise around the arena's centre one after another and pull the enemies in.</summary>
[ContentType("GardenerPowerUp_TornadosData")]
public sealed class GardenerPowerUp_TornadosData : GardenerPowerUpData
{
    public int tornadoCount = 5;

    public float tornadoSpawnDelay = 0.5f;

    public float tornadoSpawnRadius = 8f;

    public float tornadoSizeMultiplier = 1.2f;

    public float tornadoSpeedMultiplier = 1.5f;

    public Transform? tornadoPrefab;

    public override void reset()
    {
        base.reset();
        if (tornadoPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Player, tornadoPrefab);
        }
    }

    public override IEnumerator shufflePowerUp()
    {
        isPowerUpRunning = true;
        yield return null;
        HUDMiniGamesPowerUp? panel = MiniGameUI.Instance?.powerUpHUD;
        if (panel is null)
        {
            isPowerUpRunning = false;
            yield break;
        }
        panel.showPowerUpFeedback(this);
        // A panel detached in mid-animation ends the wait too, so the routine does not hang on it.
        while (panel.IsAttached && panel.isAnimating)
        {
            yield return null;
        }
        if (tornadoPrefab is null || powerUpManager is null)
        {
            isPowerUpRunning = false;
            yield break;
        }
        for (int i = 0; i < tornadoCount; i++)
        {
            Vector3 point = groundPointAround(centre, tornadoSpawnRadius);
            if (PoolManager.Instance?.spawn(PoolType.Player, tornadoPrefab, point, Quaternion.Identity) is not Transform spawned)
            {
                continue;
            }
            // Scaled from the prefab and not from the spawned object, so a reused tornado does not
            // grow by 1.2 each time.
            spawned.LocalScale = tornadoPrefab.LocalScale * tornadoSizeMultiplier;
            if (spawned.GetComponent<Tornado>() is Tornado tornado)
            {
                tornado.activate(tornadoSpeedMultiplier);
                yield return Wait.Seconds(tornadoSpawnDelay);
            }
        }
        // Reached after the last delay, about 2.5 s of spawning for 5 tornados at 0.5 s; it does
        // not wait for the tornados to finish.
        isPowerUpRunning = false;
    }
}
