using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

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

    public override void processAttack()
    {
        if (attackIndex == 0)
        {
            castMeteorOnHero(meteorTemplate, meteorScale, meteorEndDelay);
        }
        else
        {
            (_shot ??= new KeptRoutine(this, shotStep)).start();
        }
    }

    public override void cancelAttack()
    {
        projectilCount = 0;
        base.cancelAttack();
    }

    private KeptRoutine? _shot;

    /// <summary>The kept run is made with the copy, so not even its first play makes anything.</summary>
    protected override void Awake()
    {
        base.Awake();
        _shot = new KeptRoutine(this, shotStep);
        keepMeteorEnd(meteorEndDelay);
    }

    private Vector3 _shotFrom;

    /// <summary>One shot of the burst, then the end of the cast, or the next shot's cast clip.</summary>
    private object? shotStep(int step)
    {
        switch (step)
        {
            case 0:
                isGettingDirection = false;
                _shotFrom = (projectilPivot ?? transform).Position;
                Vector3 d = flatTowardsHero(_shotFrom);
                if (d != Vector3.Zero)
                {
                    shoot(d, projectilTemplate);
                }
                return shotDelayWait;
            case 1 when projectilCount <= 0:
                return burstEndDelayWait;
            case 1:
                // The next shot of the burst: the cast clip again at once, facing the hero, with no new spell chosen.
                finishAttack();
                attackTimer = 0f;
                isGettingDirection = true;
                projectilCount--;
                base.attack(flatTowardsHero(_shotFrom));
                return KeptRoutine.end;
            default:
                finishAttack();
                return KeptRoutine.end;
        }
    }
}
