using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Players;

/// <summary>Raised by a target after every hit it took: the target, whether it is dead or broken now, the hit's effect.</summary>
public delegate void ObjectBreakHandler(IDamageTarget target, bool killed, DamageEffect effect);

/// <summary>Whatever can be hurt, broken, cut or stunned.</summary>
public interface IDamageTarget
{
    /// <summary>The kind of target; may be null.</summary>
    GenericTargetType? targetType { get; }

    bool isAlive { get; }

    /// <summary>The object that stands for the target (component lookups go there).</summary>
    SceneObject? targetObject { get; }

    event ObjectBreakHandler? eventObjectBreak;

    /// <summary>
    /// One hit. <paramref name="damageOwnerType"/> is the dealing component's class (the sword, a damage area, ...),
    /// or null. <paramref name="overDamage"/> gives back the part of the damage the target did not absorb. True when
    /// the target took the hit.
    /// </summary>
    bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage);
}
