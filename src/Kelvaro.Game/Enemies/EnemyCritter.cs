using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// A harmless creature (the sheep among them): it never attacks and never grows the sword, and it runs off when
/// another critter dies within its <see cref="scareRadius"/>. It is scared at most once until it is activated again;
/// the running itself is its graph's flee state.
/// </summary>
[ContentType("EnemyCritter")]
public class EnemyCritter : EnemyBase
{
    /// <summary>What EnemyCritter keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public readonly List<EnemyCritter> critters = [];
    }

    private static List<EnemyCritter> _critters => RunState.part<RunFields>().critters;

    /// <summary>How close a death must be to scare this critter.</summary>
    public float scareRadius = 4f;

    public bool isScared { get; private set; }

    /// <summary>Every enabled critter.</summary>
    public static IReadOnlyList<EnemyCritter> critters => _critters;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_critters.Contains(this))
        {
            _critters.Add(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _critters.Remove(this);
    }

    public override void activate()
    {
        base.activate();
        isScared = false;
    }

    public override bool enableSwordGrowth() => false;

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        Vector3 at = transform.Position;
        // Walked from the end by index: a critter that leaves the list on the way shifts only those already told.
        for (int i = _critters.Count - 1; i >= 0; i--)
        {
            if (i < _critters.Count && _critters[i] is EnemyCritter other && other != this)
            {
                other.scare(at);
            }
        }
        base.kill(direction, effect);
    }

    /// <summary>A death at <paramref name="position"/>: within the radius it sends "flee" to a calm, living critter.</summary>
    public void scare(Vector3 position)
    {
        if (isScared || !SceneObject.ActiveInHierarchy || !isAlive
            || Vector3.DistanceSquared(position, transform.Position) > scareRadius * scareRadius)
        {
            return;
        }
        isScared = true;
        setTrigger(stateMachine, StringHelper.flee);
    }
}
