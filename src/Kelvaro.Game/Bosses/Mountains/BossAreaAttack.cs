using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>A lightning strike on the hero's sector: the head turns there first, then the strike falls and ends itself.</summary>
[ContentType("BossAreaAttack")]
public sealed class BossAreaAttack : BossMountainsAttackBase
{
    private WaitSeconds? _delayWait;
    private WaitSeconds? _turnWait;
    private WaitSeconds? _cooldownWait;

    /// <summary>Where the strike falls in each sector, 7.11 from the arena's centre.</summary>
    public static readonly Vector3[] posList =
    [
        new(-6.15744f, 0f, 23.555f),
        new(0f, 0f, 12.89f),
        new(6.15744f, 0f, 23.555f),
    ];

    public static readonly float[] rotList = [120f, 0f, -120f];

    /// <summary>Seconds after the strike has gone before the attack ends.</summary>
    public float cooldown;

    /// <summary>The strike spawned last, or none.</summary>
    public Transform? trans { get; private set; }

    public override void reset()
    {
        base.reset();
        if (trans is not null && trans.SceneObject.ActiveInHierarchy)
        {
            PoolManager.Instance?.despawn(PoolType.Enemy, trans);
        }
        trans = null;
    }

    public override void attack(BossMountains boss, string guid)
    {
        if (isRunning)
        {
            return;
        }
        boss.shouldUpdateHeadRotation = false;
        isRunning = true;
        run(boss, routine(boss), guid, RoutineSegment.Update);
    }

    private IEnumerator routine(BossMountains boss)
    {
        if (attackDelay > 0f)
        {
            yield return wait(ref _delayWait, attackDelay);
        }
        if (boss.targetPlayerArea(0.5f))
        {
            yield return wait(ref _turnWait, 0.5);
        }
        boss.playAreaAttack();
        int s = BossMountains.heroSector(boss.transform.Position);
        trans = boss.spawnAreaAttack(posList[s], MathX.FromEuler(0f, rotList[s], 0f));
        if (trans is not null)
        {
            while (trans.SceneObject.ActiveInHierarchy)
            {
                yield return null;
            }
        }
        yield return wait(ref _cooldownWait, cooldown);
        isRunning = false;
    }
}
