using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The stats of one enemy variant, and its identity: the enemy reports this asset as its target type, so quest
/// tasks, deliveries and damage filters that ignore enemies recognise it by reference or by this class.
/// </summary>
[ContentType("EnemyTargetType")]
public class EnemyTargetType : GenericTargetType
{
    /// <summary>Colour the whole enemy takes when a fire hit kills it.</summary>
    public Color burnColor = new(0.109f, 0.0863f, 0.0981f, 1f);

    /// <summary>Layers whose colliders block the line-of-sight test.</summary>
    public LayerMask lineOfSightLayer;

    /// <summary>Sight distance when the enemy has no positive sight distance of its own.</summary>
    public float lineOfSightRadius;

    public int maxHealth;

    /// <summary>A sword hit on this kind of enemy grows the sword a step; a fall out of the level grows it by health / 100.</summary>
    public bool shouldGrowSword = true;

    public bool shouldDropCoins;

    public bool shouldDropHearths = true;

    /// <summary>Navigation speed in the Flee and MoveBack states.</summary>
    public float fleeVelocity;

    /// <summary>Navigation speed in the Wander state.</summary>
    public float wanderVelocity;

    /// <summary>Navigation speed in the Attack state.</summary>
    public float attackVelocity;

    /// <summary>Speed while walking back during an attack.</summary>
    public float backwardVelocity;

    /// <summary>Force of the flying fly-back behaviour.</summary>
    public float fleeForce;

    /// <summary>Force of the flying fly-around behaviour.</summary>
    public float wanderForce;

    /// <summary>Force applied every physics step of a charge.</summary>
    public float attackForce;

    /// <summary>Seconds before the next attack once an attack has finished.</summary>
    public float attackCooldown;

    public float dodgeForce;

    /// <summary>Impulse of a knock-back, and of the melee enemy's shield and helmet recoils.</summary>
    public float knockbackForce;

    /// <summary>Seconds after an accepted hit during which further hits are refused.</summary>
    public float hitDelay;

    /// <summary>Upward impulse on the upper half in the split death.</summary>
    public float topModelUpForce = 175f;

    /// <summary>Impulse along the killing hit's direction on the upper half.</summary>
    public float topModelDirectionForce = 175f;

    /// <summary>Upward impulse on the lower half in the split death.</summary>
    public float bottomModelUpForce = 15f;

    /// <summary>Seconds the death pieces lie before they sink.</summary>
    public float timeToDeactivateModels = 3f;

    /// <summary>Duration of the sinking, and of the wait after it.</summary>
    public float timeToExitAnimation = 1.5f;
}
