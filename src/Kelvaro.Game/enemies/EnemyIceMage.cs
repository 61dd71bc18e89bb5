using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The ice mage: its casts alternate a big slowing meteor dropped on the hero with a burst of three magic shots,
/// each aimed at the hero at its own cast moment (the cast clip plays once per shot, with no cooldown between).
/// </summary>
[ContentType("EnemyIceMage")]
public class EnemyIceMage : EnemyWizard
{
    private static readonly WaitSeconds shotDelayWait = Wait.Seconds(shotDelay);
    private static readonly WaitSeconds burstEndDelayWait = Wait.Seconds(burstEndDelay);

    public const float meteorScale = 4f;

    /// <summary>Shots that follow the first one of a burst.</summary>
    public const int burstFollowUps = 2;

    public const float shotDelay = 0.5f;

    public const float burstEndDelay = 0.3f;

    public const float meteorEndDelay = 0.5f;

    public Transform? projectilTemplate;

    public Transform? meteorTemplate;

    /// <summary>The spell under way: -1 none yet, 0 the meteor, 1 the shot burst.</summary>
    public int attackIndex { get; set; } = -1;

    /// <summary>Shots of the burst still to come after the current one.</summary>
    public int projectilCount { get; set; }

    public override void activate()
    {
        base.activate();
        attackIndex = -1;
        projectilCount = 0;
    }

    /// <summary>A new cast chooses its spell, unless a shot burst is under way.</summary>
    public override void attack(Vector3 direction)
    {
        if (!(projectilCount > 0 && attackIndex == 1))
        {
            attackIndex = nextSpell(attackIndex);
            if (attackIndex == 1)
            {
                projectilCount = burstFollowUps;
                isGettingDirection = true;
            }
        }
        base.attack(direction);
    }

    public override void processAttack() => startRoutine(attackIndex == 0 ? meteorOnHero(meteorTemplate, meteorScale, meteorEndDelay) : shot());

    public override void cancelAttack()
    {
        projectilCount = 0;
        base.cancelAttack();
    }

    private IEnumerator shot()
    {
        isGettingDirection = false;
        Vector3 from = (projectilPivot ?? transform).Position;
        Vector3 d = flatTowardsHero(from);
        if (d != Vector3.Zero)
        {
            shoot(d, projectilTemplate);
        }
        yield return shotDelayWait;
        if (projectilCount <= 0)
        {
            yield return burstEndDelayWait;
            finishAttack();
            yield break;
        }
        // The next shot of the burst: the cast clip again at once, facing the hero, with no new spell chosen.
        finishAttack();
        attackTimer = 0f;
        isGettingDirection = true;
        projectilCount--;
        base.attack(flatTowardsHero(from));
    }
}
