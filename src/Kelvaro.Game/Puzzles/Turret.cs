using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A fixed turret that fires its shot pattern every <see cref="cooldown"/> while its puzzle is not done. Each attack
/// is its wind-up animation, whose event fires the pattern; a new one waits for the pattern's end. It hides itself
/// while the hero is away and starts afresh when the hero comes back.
/// </summary>
[ContentType("Turret")]
public class Turret : BaseBehavior, IReset, IUpdatable, IPausable
{
    /// <summary>The animator state in which the turret may wind up.</summary>
    public const string idleState = "Idle";

    /// <summary>Bool "isActive", trigger "attack", an idle state "Idle". Without one the pattern fires at the trigger.</summary>
    public Animator? animator;
    public Transform? attackPivot;
    public SceneObject? puzzleObject;
    public RangedBehavior? rangedBehavior;
    public float cooldown = 2f;

    /// <summary>Without an animator: the wind-up look shown for <see cref="windUpTime"/> before each pattern.</summary>
    public SceneObject? warning;
    public float windUpTime = 0.6f;

    private IPuzzle? _puzzle;

    /// <summary>An attack is being processed; a new one waits for <see cref="finishAttack"/>.</summary>
    public bool isProcessingAttack { get; protected set; }

    /// <summary>Firing: its puzzle is not done (or it has none).</summary>
    public bool isActive { get; private set; }

    public float waitTimer { get; private set; }

    /// <summary>Wind-ups given since the last reset.</summary>
    public int attacks { get; private set; }

    /// <summary>Patterns fired since the last reset.</summary>
    public int patternsFired { get; private set; }

    /// <summary>Without an animator: the wind-up shows and the pattern is about to fire.</summary>
    public bool isWindingUp { get; private set; }

    protected override void OnEnable()
    {
        reset();
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void reset()
    {
        killRoutines();
        isWindingUp = false;
        warning.SetActiveCustom(false);
        isActive = true;
        animator?.ResetTrigger(StringHelper.attack);
        setBool(animator, StringHelper.isActive, true);
        isProcessingAttack = false;
        waitTimer = 0f;
        attacks = 0;
        patternsFired = 0;
    }

    public void managedUpdate() => step(World.Time.DeltaTime);

    /// <summary>One frame: follow the puzzle, then wind up when the cooldown is over and the last pattern has ended.</summary>
    public void step(float dt)
    {
        if (puzzleObject is not null)
        {
            _puzzle ??= PuzzleLookup.resolve(puzzleObject);
        }
        if (_puzzle is not null && _puzzle.isDone == isActive)
        {
            isActive = !isActive;
            setBool(animator, StringHelper.isActive, isActive);
        }
        if (!isActive || isWindingUp || (animator is not null && animator.CurrentStateName != idleState))
        {
            return;
        }
        if (waitTimer <= 0f && !isProcessingAttack)
        {
            attacks++;
            waitTimer = cooldown;
            if (animator is null)
            {
                startRoutine(windUp());
            }
            else
            {
                setTrigger(animator, StringHelper.attack);
            }
        }
        else
        {
            waitTimer -= dt;
        }
    }

    private IEnumerator windUp()
    {
        isWindingUp = true;
        warning.SetActiveCustom(true);
        if (windUpTime > 0f)
        {
            yield return Wait.Seconds(windUpTime);
        }
        isWindingUp = false;
        warning.SetActiveCustom(false);
        if (isActive)
        {
            processAttack();
        }
    }

    /// <summary>Fires one pattern now (the attack animation's event).</summary>
    public void processAttack()
    {
        AudioManager.Instance?.playTurretShoot(transform, transform.Position);
        patternsFired++;
        isProcessingAttack = true;
        Transform pivot = attackPivot ?? transform;
        if (rangedBehavior is null)
        {
            isProcessingAttack = false;
            return;
        }
        rangedBehavior.attack(this, guid, pivot.Position, pivot.Forward);
    }

    public void finishAttack() => isProcessingAttack = false;

    public virtual void pause() => SceneObject.SetActiveCustom(false);

    public virtual void resume() => SceneObject.SetActiveCustom(true);
}
