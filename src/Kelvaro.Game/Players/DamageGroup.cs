using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>
/// A group whose members all die when one of them dies. It is idle until the first respawn reset, armed after each
/// reset, and fires once: at the end of the frame in which a member no longer stands, every member still alive takes
/// 400. A member whose object carries <see cref="prisonComponentType"/> (the rescue cage) always counts as standing.
/// </summary>
[ContentType("DamageGroup")]
public sealed class DamageGroup : BaseBehavior, IReset
{
    public const int GROUP_DAMAGE = 400;

    /// <summary>The class of the rescue cage, which counts as standing even when broken (set by the puzzle code).</summary>
    public static Type? prisonComponentType { get; set; }

    public DamageEffect effect;

    public IDamageTarget[] targetList { get; private set; } = [];

    public bool isAlive { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        isAlive = false;
        collect();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public void reset()
    {
        isAlive = true;
        collect();
    }

    protected override void LateUpdate()
    {
        if (!isAlive)
        {
            return;
        }
        foreach (IDamageTarget member in targetList)
        {
            if (!stands(member))
            {
                isAlive = false;
                break;
            }
        }
        if (isAlive)
        {
            return;
        }
        foreach (IDamageTarget member in targetList)
        {
            if (member.isAlive)
            {
                member.takeDamage(SceneObject, null, transform.Position, randomDirection(), GROUP_DAMAGE, effect, out _);
            }
        }
    }

    private static bool stands(IDamageTarget member)
        => member.isAlive || (prisonComponentType is not null && member.targetObject?.GetComponent(prisonComponentType) is not null);

    private Vector3 randomDirection()
    {
        Random random = World.Random;
        Vector3 v;
        do
        {
            v = new Vector3((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1));
        }
        while (v.LengthSquared() is > 1f or < 1e-6f);
        return Vector3.Normalize(v);
    }

    private void collect() => targetList = [.. SceneObject.GetComponentsInChildren<IDamageTarget>(includeInactive: true)];
}
