using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>Tail sweeps bursting from the ground at fixed points of the hero's sector, one after another.</summary>
[ContentType("BossTailAttack")]
public sealed class BossTailAttack : BossMountainsAttackBase
{
    private WaitSeconds? _delayWait;
    private WaitSeconds? _strikeWait;
    private WaitSeconds? _betweenWait;
    private WaitSeconds? _cooldownWait;

    /// <summary>One of the four ground points of a sector.</summary>
    public enum AttackIndex
    {
        P01 = 0,
        P02 = 1,
        P03 = 2,
        P04 = 3,
    }

    /// <summary>Seconds a strike is given before the next one's delay starts.</summary>
    public const float strikeTime = 6f;

    /// <summary>The four points of each sector (index = 4 × sector + point).</summary>
    public static readonly Vector3[] posList =
    [
        new(-2.561361f, 0f, 30.02359f),
        new(-9.961364f, 0f, 17.20641f),
        new(-7.026278f, 0f, 29.83013f),
        new(-12.02628f, 0f, 21.16988f),
        new(-7.4f, 0f, 12.77f),
        new(7.4f, 0f, 12.77f),
        new(-5f, 0f, 9f),
        new(5f, 0f, 9f),
        new(9.961364f, 0f, 17.20641f),
        new(2.561361f, 0f, 30.02359f),
        new(12.02628f, 0f, 21.16988f),
        new(7.026278f, 0f, 29.83013f),
    ];

    public static readonly float[] rotList = [-150f, 30f, 165f, 75f, 90f, -90f, 45f, -45f, -30f, 150f, -75f, -165f];

    public SceneObject? tailAttackPrefab;
    public AttackIndex[] attackList = [];

    /// <summary>Seconds between two strikes.</summary>
    public float delay;

    public float cooldown;

    /// <summary>Each strike turns (at most 20 degrees) toward the hero.</summary>
    public bool shouldTargetPlayer;

    /// <summary>The strike spawned last, or none.</summary>
    public Transform? trans { get; private set; }

    /// <summary>The table entry of a point in a sector.</summary>
    public static int pointIndex(int sector, AttackIndex point) => (4 * sector) + ((int)point % 4);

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
        isRunning = true;
        run(boss, routine(boss), guid, RoutineSegment.Update);
    }

    /// <summary>The strike standing now ducks back into the ground; the sweeps still to come go on.</summary>
    public void hide(BossMountains boss)
    {
        if (trans is not null && trans.SceneObject.ActiveInHierarchy && trans.SceneObject.GetComponent<Animator>() is Animator animator)
        {
            animator.CrossFade("Hide", 0.1f);
        }
    }

    private IEnumerator routine(BossMountains boss)
    {
        if (attackDelay > 0f)
        {
            yield return wait(ref _delayWait, attackDelay);
        }
        foreach (AttackIndex point in attackList)
        {
            int index = pointIndex(BossMountains.heroSector(boss.transform.Position), point);
            trans = boss.spawnTailAttack(tailAttackPrefab, posList[index], MathX.FromEuler(0f, rotList[index], 0f), shouldTargetPlayer);
            if (trans is not null)
            {
                yield return wait(ref _strikeWait, strikeTime);
            }
            yield return wait(ref _betweenWait, delay);
        }
        yield return wait(ref _cooldownWait, cooldown);
        isRunning = false;
    }
}
