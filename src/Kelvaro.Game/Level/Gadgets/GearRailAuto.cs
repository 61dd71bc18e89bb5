using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A gear rail without steering: touching the gear carries the hero along the whole rail in a fixed time. With
/// <see cref="lockPlayer"/> he stays on the gear at the end; otherwise he is thrown off there and the empty gear
/// rolls back to the start.
/// </summary>
[ContentType("GearRailAuto")]
public class GearRailAuto : GearRail
{
    public bool lockPlayer;
    public float movementDuration = 3f;

    public override void managedUpdate()
    {
    }

    public override void managedFixedUpdate()
    {
        if (!lockPlayer)
        {
            base.managedFixedUpdate();
        }
    }

    public override void jumpOff()
    {
        if (!lockPlayer)
        {
            base.jumpOff();
        }
    }

    public override bool collisionTest(System.Numerics.Vector3 position, float angle, bool movingRight) => false;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (isAnimating || isPlayerSnapped || isLocked || (MainManager.Instance?.fadeManager?.isFade ?? false))
        {
            return;
        }
        player ??= PlayerSpawner.Instance?.player;
        if (player is null || gear is null || !target.CompareTag(StringHelper.player)
            || System.Numerics.Vector3.Distance(player.transform.Position, gear.Position) > snapDistance)
        {
            return;
        }
        isAnimating = isPlayerSnapped = true;
        colliders.deactivateAll();
        HeroCarry.take(player, invulnerable: false, bladeColliderOff: false);
        run(carry(player));
    }

    private IEnumerator carry(Player hero)
    {
        yield return null;
        yield return snapping(hero, announce: false, scaled: true);
        hero.resetValidPosition();
        isAnimating = true;
        yield return forcedRide(false, movementDuration, jump: !lockPlayer);
        if (lockPlayer)
        {
            yield break;
        }
        while (isAnimating || isPlayerSnapped)
        {
            yield return null;
        }
        callBack(true);
    }
}
