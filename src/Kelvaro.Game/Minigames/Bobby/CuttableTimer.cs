using System.Numerics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>A clock pick-up on the track: one hit collects it and gives the race time.</summary>
[ContentType("CuttableTimer")]
public sealed class CuttableTimer : BaseBehavior, IDamageTarget, IReset
{
    /// <summary>The burst where it is collected.</summary>
    public SceneObject? particlesPrefab;

    public GenericTargetType? _targetType;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive { get; private set; } = true;

    public SceneObject targetObject => SceneObject;

    public event ObjectBreakHandler? eventObjectBreak;

    protected override void OnEnable() => transform.Rotation = Quaternion.Identity;

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        base.OnDestroy();
    }

    public void reset()
    {
        isAlive = true;
        SceneObject.SetActive(true);
    }

    public override void deactivate()
    {
        isAlive = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Collects it once; later hits change nothing. Every hit is taken.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (!isAlive)
        {
            return true;
        }
        if (particlesPrefab is not null && PoolManager.Instance?.spawn(PoolType.Level, particlesPrefab.Transform, transform.Position + Vector3.UnitY, particlesPrefab.Transform.LocalRotation) is Transform burst)
        {
            burst.SceneObject.GetComponentInChildren<ParticleSystem>()?.Play();
        }
        AudioManager.Instance?.playPickupHealth(transform);
        // Collected before it is told, so a listener sees it gone.
        isAlive = false;
        eventObjectBreak?.Invoke(this, false, effect);
        deactivate();
        return true;
    }
}
