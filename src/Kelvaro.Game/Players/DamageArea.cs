using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Players;

/// <summary>
/// A trigger volume that damages what enters it (spikes, fire, poison): once per entry, or every physics step while
/// inside with <see cref="continuousDamage"/>. Only a collider whose own object is a damage target is hit.
/// </summary>
[ContentType("DamageArea")]
public sealed class DamageArea : BaseBehavior, IAttachableObjectReceiver, ITriggerListener
{
    /// <summary>Push along the area's forward axis instead of away from its centre.</summary>
    public bool isDirectional;

    /// <summary>Push sideways along the area's right axis, to the side the target is on.</summary>
    public bool isPerpendicular;

    public bool shouldDestroyAttachableObject;

    /// <summary>Never hurt targets whose type is an enemy type.</summary>
    public bool ignoreEnemies;

    public DamageEffect damageEffect = DamageEffect.None;

    public int damage = 100;

    /// <summary>An object that plays a squash bounce after each hit.</summary>
    public SceneObject? bounceOnDamageTarget;

    public bool continuousDamage;

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (!continuousDamage)
        {
            tryDamage(other);
        }
    }

    void ITriggerListener.OnTriggerStay(Collider other)
    {
        if (continuousDamage)
        {
            tryDamage(other);
        }
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (shouldDestroyAttachableObject)
        {
            attachableObject.detachFromSword(true);
        }
    }

    private void tryDamage(Collider other)
    {
        if (IsActiveAndEnabled && other.SceneObject.GetComponent<IDamageTarget>() is IDamageTarget target)
        {
            applyDamage(other, target);
        }
    }

    /// <summary>The push direction for a collider at <paramref name="targetPosition"/>.</summary>
    public Vector3 pushDirection(Vector3 targetPosition)
    {
        Vector3 origin = transform.Position;
        if (isPerpendicular)
        {
            Vector3 h = targetPosition - origin;
            h.Y = 0f;
            h = normalizedOrZero(h);
            Vector3 right = transform.Right;
            return Vector3.Dot(h, right) > 0f ? right : -right;
        }
        return isDirectional ? transform.Forward : normalizedOrZero(targetPosition - origin);
    }

    public void applyDamage(Collider other, IDamageTarget target)
    {
        if (ignoreEnemies && target.targetType is EnemyTargetType)
        {
            return;
        }
        Vector3 direction = pushDirection(other.Transform.Position);
        Vector3 hitPoint = other.ClosestPointOnBounds(transform.Position);
        target.takeDamage(SceneObject, typeof(DamageArea), hitPoint, direction, damage, damageEffect, out _);
        if (bounceOnDamageTarget is not null)
        {
            Transform bounce = bounceOnDamageTarget.Transform;
            World.Tweens().Kill(bounce);
            bounce.LocalScale = new Vector3(1.5f, 0.65f, 1.5f);
            bounce.TweenScale(Vector3.One, 1f).SetEase(Ease.OutElastic).SetDelay(0.1f).SetTarget(bounce);
        }
    }

    internal static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
