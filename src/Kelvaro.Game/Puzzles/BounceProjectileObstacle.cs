/*
 * Counts hits from bounce shots and hides the barrier once the count reaches its limit. A shot
 * passes its own object as damage owner to takeDamage, which is how its hits are told apart. Being
 * registered with BehaviorManager while enabled lets reset restore count and visuals.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles;

/// <summary>A barrier that bounce-cannon shots break after <see cref="_bouncesToDestroy"/> hits; other hits do nothing. It stands again at every respawn.</summary>
[ContentType("BounceProjectileObstacle")]
public class BounceProjectileObstacle : BaseBehavior, IDamageTarget, IReset
{
    public int _bouncesToDestroy = 3;

    public SceneObject? _colliderGroup;

    public SceneObject? _modelGroup;

    public GenericTargetType? _targetType;

    private int _bounceCounter;
    private bool _isAlive = true;

    public int bounceCounter => _bounceCounter;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => _isAlive;

    public SceneObject targetObject => SceneObject;

#pragma warning disable CS0067 // The obstacle breaks through its count, never through the break event: the event is part of the target contract only.
    public event ObjectBreakHandler? eventObjectBreak;
#pragma warning restore CS0067

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    /// <summary>Only a shot's hit counts toward the break; true exactly when it counted.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        // A null owner fails this test too; damageOwnerType and the damage amount play no part.
        if (!_isAlive || damageOwner?.GetComponent<BounceProjectile>() is null)
        {
            return false;
        }
        _bounceCounter++;
        // With 3, the first two hits only count and the third breaks it; 0 or less breaks on the
        // first.
        if (_bounceCounter >= _bouncesToDestroy)
        {
            _isAlive = false;
            // These groups must not hold this component's own object: switching that off would run
            // OnDisable and drop the reset registration.
            _colliderGroup.SetActiveCustom(false);
            _modelGroup.SetActiveCustom(false);
        }
        return true;
    }

    public void reset()
    {
        _bounceCounter = 0;
        _isAlive = true;
        _colliderGroup.SetActiveCustom(true);
        _modelGroup.SetActiveCustom(true);
    }
}
