using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>
/// Volleys from the head: each part is fired at the release of one "attack" animation (the head's event calls
/// <see cref="processAttack"/>), and waits for the previous part's cooldown; with <see cref="instant"/> the first
/// three parts go at once. The attack ends, and the head stops its animation, when the last part running is done.
/// </summary>
[ContentType("BossProjectilAttack")]
public sealed class BossProjectilAttack : BossMountainsAttackBase
{
    private WaitSeconds? _delayWait;
    private WaitSeconds? _turnWait;
    private WaitSeconds? _cooldownWait;
    private WaitSeconds? _stopWait;
    private readonly WaitSeconds?[] _betweenWaits = new WaitSeconds?[3];

    /// <summary>Damage of one shot.</summary>
    public const int shotDamage = 100;

    /// <summary>Seconds from the end of the last part to the head's "stopAttack".</summary>
    public const float stopDelay = 0.6f;

    /// <summary>The head keeps tracking the hero while shooting.</summary>
    public bool targetPlayer = true;

    /// <summary>All parts (at most three) at once.</summary>
    public bool instant;

    /// <summary>Seconds waited after each part.</summary>
    public float cooldown;

    public BossProjectilAttackPart?[] attackList = [];

    private readonly RoutineHandle[] _partHandles = new RoutineHandle[3];
    private RoutineScheduler? _scheduler;

    public BossMountains? boss { get; private set; }
    public string guid { get; private set; } = string.Empty;

    /// <summary>A part is being fired.</summary>
    public bool isAttacking { get; private set; }

    /// <summary>The part to fire next.</summary>
    public int index { get; private set; }

    /// <summary>How many part routines are running (up to three at once when instant).</summary>
    public int runningParts { get; private set; }

    /// <summary>How many times the head was asked for its "attack" animation in this run.</summary>
    public int shootAnimations { get; private set; }

    public override void reset()
    {
        base.reset();
        isAttacking = false;
        killParts();
        runningParts = 0;
    }

    private void killParts()
    {
        for (int i = 0; i < _partHandles.Length; i++)
        {
            if (_partHandles[i].IsValid)
            {
                _scheduler?.Kill(_partHandles[i]);
            }
            _partHandles[i] = default;
        }
    }

    public override void attack(BossMountains boss, string guid)
    {
        if (isRunning)
        {
            return;
        }
        isAttacking = false;
        index = 0;
        runningParts = 0;
        shootAnimations = 0;
        this.boss = boss;
        this.guid = guid;
        _scheduler = boss.World.Routines;
        isRunning = true;
        run(boss, routine(boss), guid, RoutineSegment.Update);
    }

    private IEnumerator routine(BossMountains boss)
    {
        boss.shouldUpdateHeadRotation = targetPlayer;
        if (attackDelay > 0f)
        {
            yield return wait(ref _delayWait, attackDelay);
        }
        if (!targetPlayer && boss.targetPlayerArea(0.5f))
        {
            yield return wait(ref _turnWait, 0.5);
        }
        if (attackList.Length == 0)
        {
            // Nothing to fire: the attack ends rather than holding the head for ever.
            finish(boss);
            yield break;
        }
        for (int i = 0; i < attackList.Length; i++)
        {
            while (isAttacking)
            {
                yield return null;
            }
            isAttacking = true;
            index = i;
            shootAnimations++;
            boss.playShootAttack();
        }
    }

    /// <summary>The head's release: fires the current part from <paramref name="attackPivot"/> (all three at once when instant).</summary>
    public void processAttack(Transform attackPivot)
    {
        if (!isRunning || boss is null || _scheduler is null)
        {
            return;
        }
        if (instant)
        {
            if (runningParts > 0)
            {
                return;
            }
            for (int p = 0; p < 3 && p < attackList.Length; p++)
            {
                _partHandles[p] = startPart(p, attackPivot);
            }
            _scheduler.Kill(handle);
            return;
        }
        int slot = Math.Min(index, _partHandles.Length - 1);
        if (_partHandles[slot].IsValid && _scheduler.IsRunning(_partHandles[slot]))
        {
            // A second release of the same animation: the part is already on its way.
            return;
        }
        _partHandles[slot] = startPart(index, attackPivot);
    }

    private RoutineHandle startPart(int part, Transform pivot)
    {
        runningParts++;
        return _scheduler!.Start(partRoutine(part, pivot), RoutineSegment.Update, guid);
    }

    private IEnumerator partRoutine(int part, Transform pivot)
    {
        BossMountains owner = boss!;
        if (attackList[part] is BossProjectilAttackPart volley && volley.projectilCount > 0)
        {
            for (int shot = 0; shot < volley.projectilCount; shot++)
            {
                Vector3 direction = Vector3.Transform(pivot.Forward, MathX.FromEuler(0f, volley.shotAngle(shot), 0f));
                owner.shoot(pivot.Position, direction, shotDamage);
                if (shot < volley.projectilCount - 1 && volley.timeBetweenProjectils > 0f)
                {
                    yield return wait(ref _betweenWaits[part % _betweenWaits.Length], volley.timeBetweenProjectils);
                }
            }
        }
        if (cooldown > 0f)
        {
            yield return wait(ref _cooldownWait, cooldown);
        }
        isAttacking = false;
        runningParts--;
        // In instant mode the parts end one after another: only the last one running ends the attack.
        bool last = instant ? runningParts <= 0 : part >= attackList.Length - 1;
        if (!last)
        {
            yield break;
        }
        finish(owner);
        yield return wait(ref _stopWait, stopDelay);
        owner.stopShootAttack();
    }

    private void finish(BossMountains owner)
    {
        owner.shouldUpdateHeadRotation = false;
        isRunning = false;
    }
}
