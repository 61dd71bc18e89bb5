using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>
/// Lets one object answer hits for another (a bone collider for its body, a child trigger for its parent). A redirect
/// whose own object is inactive refuses hits. Subscribers to <see cref="eventObjectBreak"/> must subscribe on the
/// target itself: the redirect's own list is never raised.
/// </summary>
[ContentType("DamageRedirect")]
public sealed class DamageRedirect : Behaviour, IDamageTarget, IDamageTarget_SwordResult
{
    public SceneObject? targetObj;

    public IDamageTarget? target { get; private set; }

    public IDamageTarget_SwordResult? targetSwordResult { get; private set; }

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => target?.targetType;

    public bool isAlive => target?.isAlive ?? false;

    public SceneObject? targetObject => target?.targetObject;

    protected override void Awake()
    {
        // A redirect that names itself, or a chain that comes back to it, would send a hit round forever: follow the
        // chain to the first real target and refuse when it loops.
        target = resolve(targetObj?.GetComponent<IDamageTarget>());
        targetSwordResult = target as IDamageTarget_SwordResult;
    }

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (target is null || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        return target.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    public bool enableSwordGrowth() => targetSwordResult?.enableSwordGrowth() ?? false;

    public bool enableSwordShrink() => targetSwordResult?.enableSwordShrink() ?? false;

    /// <summary>Raises the redirect's own list (nothing in the game does; kept so the contract is complete).</summary>
    internal void raiseOwnBreak(bool killed, DamageEffect effect) => eventObjectBreak?.Invoke(this, killed, effect);

    private IDamageTarget? resolve(IDamageTarget? first)
    {
        var seen = new HashSet<DamageRedirect> { this };
        IDamageTarget? current = first;
        while (current is DamageRedirect next)
        {
            if (!seen.Add(next))
            {
                Engine.Diagnostics.Log.Warning("Game", $"{SceneObject.Name}: the damage redirect leads back to itself; it takes no hits.");
                return null;
            }
            if (next.target is not null)
            {
                return next.target;
            }
            current = next.targetObj?.GetComponent<IDamageTarget>();
        }
        return current;
    }
}
