using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The burning blade of the race's indestructible power-up: shown on the hero's sword while the effect lasts, it
/// burns what the blade strikes and blasts what still stands, with the fire's sound looping meanwhile.
/// </summary>
[ContentType("IndestructibleSword")]
public sealed class IndestructibleSword : BaseBehavior
{
    public const int damage = 100;

    private Sword? _sword;
    private Action<IDamageTarget>? _onHit;

    public SoundHandle? energyLoop { get; private set; }

    public Sword? sword => _sword ??= SceneObject.GetComponentInParent<Sword>(includeInactive: true);

    protected override void OnEnable() => activate();

    protected override void OnDisable() => deactivate();

    public override void activate()
    {
        if (sword is Sword s)
        {
            _onHit ??= burn;
            s.eventHitSomething -= _onHit;
            s.eventHitSomething += _onHit;
        }
        AudioManager.Instance?.playSwordEnergy(transform);
        if (energyLoop is not { IsPlaying: true })
        {
            energyLoop = AudioManager.Instance?.playSwordFire(transform);
        }
    }

    public override void deactivate()
    {
        if (_sword is Sword s && _onHit is not null)
        {
            s.eventHitSomething -= _onHit;
        }
        energyLoop?.Stop();
        energyLoop = null;
    }

    /// <summary>A target the blade struck: fire on it, and a blast when it still stands.</summary>
    private void burn(IDamageTarget target)
    {
        if (!target.isAlive || sword is not Sword s)
        {
            return;
        }
        System.Numerics.Vector3 at = target.targetObject?.Transform.Position ?? transform.Position;
        System.Numerics.Vector3 direction = at - transform.Position;
        direction = direction.LengthSquared() < 1e-10f ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.Normalize(direction);
        target.takeDamage(s.SceneObject, typeof(IndestructibleSword), at, direction, damage, DamageEffect.Fire, out _);
        if (target.isAlive)
        {
            target.takeDamage(s.SceneObject, typeof(IndestructibleSword), at, direction, damage, DamageEffect.Explosion, out _);
            if (!target.isAlive)
            {
                PlayerSpawner.Instance?.cameraManager?.shake();
            }
        }
    }
}
