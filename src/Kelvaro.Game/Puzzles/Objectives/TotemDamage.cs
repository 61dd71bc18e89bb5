using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// A totem piece solved by one kind of hit (a plain sword, a burning sword, an explosion). A burning sword that
/// solves it loses its fire. It never changes the sword's size, and a bomb or a totem key that touches it breaks.
/// </summary>
[ContentType("TotemDamage")]
public sealed class TotemDamage : TotemModule, IDamageTarget, IAttachableObjectReceiver
{
    public GenericTargetType? _targetType;
    public Animator? animator;
    public DamageEffect effect = DamageEffect.Sword;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => true;

    public SceneObject? targetObject => SceneObject;

    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    /// <summary>Whether the hit solved the piece: only the active piece, while the totem stands still, by its own kind of hit.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (!isActive || (parent?.isAnimating ?? false) || effect != this.effect || isDone)
        {
            return false;
        }
        overDamage = damage;
        if (effect == DamageEffect.Fire)
        {
            (PlayerSpawner.Instance?.player?.sword as Sword)?.clearSwordEffects();
        }
        setComplete();
        hide(animator);
        return true;
    }

    /// <summary>A bomb or a totem key that touches the piece is taken off the sword and breaks; anything else is left alone.</summary>
    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (attachableObject.attachableType is AttachableObjectType.Bomb or AttachableObjectType.TotemKey)
        {
            attachableObject.detachFromSword(true);
        }
    }
}
