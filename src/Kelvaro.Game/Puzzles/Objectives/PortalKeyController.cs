using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>The key's animated object: its taking animation's events reach the key through here.</summary>
[ContentType("PortalKeyController")]
public sealed class PortalKeyController : BaseBehavior
{
    /// <summary>The push that throws the hero back once the key is in.</summary>
    public const float knockbackForce = 30f;

    /// <summary>The spin given to the sword as it is spat out.</summary>
    public const float swordTorque = 15f;

    /// <summary>Unscaled seconds from the throw to the body's new layer and the hero's release.</summary>
    public const float releaseWait = 0.15f;

    public PortalKey? portalKey;

    /// <summary>Animation event: the key's sound, picked by how many keys the run has found.</summary>
    public void playPortalKeyActivate()
    {
        if (portalKey is { preventPlayFeedback: false })
        {
            AudioManager.Instance?.playPortalKeyActivate(transform, transform.Position);
        }
    }

    /// <summary>Animation event: the taking animation has ended.</summary>
    public void finishAnimation()
    {
        if (portalKey is { preventPlayFeedback: false } && Player.lockGameplay)
        {
            startRoutine(finish(portalKey), RoutineSegment.LateUpdate);
        }
    }

    private IEnumerator finish(PortalKey key)
    {
        key.getKey();
        while (World.Time.TimeScale < 1f)
        {
            yield return null;
        }
        Player.lockGameplay = false;
        Player.invulnerable = false;
        PlayerSpawner.Instance?.cameraManager?.shake();
        AudioManager.Instance?.playSwitchDeactivate(transform, transform.Position);
        if (PlayerSpawner.Instance?.player is Player hero && hero.sword is Sword sword)
        {
            hero.knockback(-sword.direction, knockbackForce, false);
            sword.body?.AddTorque(Vector3.UnitY * swordTorque, ForceMode.Impulse);
            Player.lockGameplay = true;
            hero.animator?.playSwordSpitParticles(transform.Position + (Vector3.UnitY * 0.6f), -sword.direction);
        }
        else
        {
            Player.lockGameplay = true;
        }
        yield return Wait.UnscaledSeconds(releaseWait);
        key.setLayer(StringHelper.layerDefault);
        (PlayerSpawner.Instance?.player?.sword as Sword)?.animator?.playKeyFeedback();
        Player.lockGameplay = false;
    }
}
