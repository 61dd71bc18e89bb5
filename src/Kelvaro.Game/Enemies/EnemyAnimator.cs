using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.Visuals;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The visual side of an enemy: it turns the model towards where the enemy goes or attacks, drives the visual
/// animator (moving flag, hit, attack, reset), shakes the model and shows stun particles while stunned, tints the
/// model, hides it while paused, and plays the death: a split into two halves thrown apart, or a squash for crushing
/// deaths. The death drops a heart and coins, plays the death sound and returns the enemy to the pool.
/// </summary>
[ContentType("EnemyAnimator")]
public class EnemyAnimator : BaseBehavior, IUpdatable
{
    public static readonly Color white = new(1f, 1f, 1f, 1f);

    /// <summary>The colour of the short flash a hit gives.</summary>
    public static readonly Color hitFlashColor = new(1f, 0.45f, 0.45f, 1f);

    /// <summary>Seconds the hit flash lasts.</summary>
    public const float hitFlashDuration = 0.12f;

    private readonly List<MeshData> _meshList = [];
    private bool _isMoving;
    private bool _initialized;
    private float _flashTimer;
    private Quaternion _modelRotation = Quaternion.Identity;
    private Vector3 _topModelPosition;
    private Quaternion _topModelRotation = Quaternion.Identity;
    private Vector3 _bottomModelPosition;
    private Quaternion _bottomModelRotation = Quaternion.Identity;

    /// <summary>The visible model: rotated for facing, hidden while paused, squashed in the crushing death.</summary>
    public SceneObject? model;

    /// <summary>The visual animator, on its own object (the split death switches it off).</summary>
    public Animator? animator;

    public ShakeTransform? modelShake;

    /// <summary>The body of the enemy's colliders, kept under the body centre.</summary>
    public Rigidbody? rbColliders;

    public Transform? bodyCenter;

    /// <summary>The two halves of the split death; inactive while the enemy lives.</summary>
    public Rigidbody? topModel;

    public Rigidbody? bottomModel;

    /// <summary>Where death particles show.</summary>
    public Transform? particlePivot;

    public Transform? deathParticlesTemplate;

    public Transform? squashedParticlesTemplate;

    /// <summary>Particles of a hit that the enemy survives (taken from the enemy pool at the particle pivot).</summary>
    public Transform? hitParticlesTemplate;

    public Transform? topDeathPivot;

    public Transform? bottomDeathPivot;

    /// <summary>Shown while the enemy is stunned.</summary>
    public SceneObject? stunParticles;

    private MeshRenderer[] _mrList = [];

    public EnemyBase? enemy { get; private set; }

    /// <summary>A death sequence runs.</summary>
    public bool isAnimating { get; protected set; }

    /// <summary>The enemy moves on the ground this frame.</summary>
    public bool isMoving { get; private set; }

    /// <summary>The tint last set (white while alive, the burn colour after a fire kill).</summary>
    public Color currentColor { get; private set; } = white;

    /// <summary>What a kind without a death sound of its own dies with: the minion's.</summary>
    public const string defaultDeathSound = "MinionDeath";

    /// <summary>
    /// The death sound of every kind, each named here, the minion-like ones with the minion's. A kind added to
    /// <see cref="EnemyType"/> without a line here dies with <see cref="defaultDeathSound"/> and a warning, and the
    /// content checker names every file that gives an enemy that kind (<see cref="EnemyDeathSoundCheck"/>).
    /// </summary>
    public static readonly IReadOnlyDictionary<EnemyType, string> deathSounds = new Dictionary<EnemyType, string>
    {
        [EnemyType.Simple] = defaultDeathSound,
        [EnemyType.Charge] = defaultDeathSound,
        [EnemyType.Drop] = "LavaBallGuyDeath",
        [EnemyType.Helmet] = defaultDeathSound,
        [EnemyType.Ranged] = "WormDeath",
        [EnemyType.Sheep] = "EnemyDeathSheep",
        [EnemyType.Spear] = "DashMinionDeath",
        [EnemyType.Shield] = defaultDeathSound,
        [EnemyType.Bird] = "FlyingMinioDeath",
        [EnemyType.Mimic] = defaultDeathSound,
        [EnemyType.Wizard] = defaultDeathSound,
        [EnemyType.Worm] = defaultDeathSound,
        [EnemyType.Tall] = "TallBirdDeath",
        [EnemyType.Queen] = defaultDeathSound,
        [EnemyType.Summoner] = "SummonerDeath",
    };

    /// <summary>The id of the death sound of an enemy kind; a kind with none of its own says so in the log.</summary>
    public static string deathSound(EnemyType type)
    {
        if (deathSounds.TryGetValue(type, out string? id))
        {
            return id;
        }
        Log.Warning("Enemies", $"The enemy kind {type} has no death sound of its own (EnemyAnimator.deathSounds); it dies with {defaultDeathSound}.");
        return defaultDeathSound;
    }

    /// <summary>True when any renderer of the enemy is seen by a camera.</summary>
    public virtual bool isVisible
    {
        get
        {
            foreach (MeshRenderer r in _mrList)
            {
                if (r.IsVisible && r.IsSeenByAnyCamera)
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        enemy = GetComponent<EnemyBase>();
        _mrList = [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        captureRestPoses();
    }

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerUpdate(this);
            manager.registerLateUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterUpdate(this);
            manager.unregisterLateUpdate(this);
        }
    }

    /// <summary>Restores the living look of a spawned enemy.</summary>
    public override void activate()
    {
        killRoutines();
        isAnimating = false;
        if (animator is not null)
        {
            animator.Speed = 1f;
        }
        _isMoving = false;
        isMoving = false;
        setBool(animator, StringHelper.isMoving, false);
        animator?.SceneObject.SetActiveCustom(true);
        if (!_initialized)
        {
            _initialized = true;
            captureRestPoses();
        }
        if (model is not null)
        {
            World.Tweens().Kill(model.Transform);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalScale = Vector3.One;
            // Facing as it was made: a pooled copy still looks where it last looked, and it turns from there.
            model.Transform.LocalRotation = _modelRotation;
        }
        if (rbColliders is not null)
        {
            rbColliders.Transform.LocalPosition = Vector3.Zero;
        }
        _flashTimer = 0f;
        setColor(white);
        restoreHalf(topModel, _topModelPosition, _topModelRotation);
        restoreHalf(bottomModel, _bottomModelPosition, _bottomModelRotation);
        modelShake?.reset();
        stunParticles.SetActiveCustom(false);
        prepareDeath();
    }

    /// <summary>
    /// Makes what the death plays with, once per copy (later spawns find it made): the run, its waits and the sink
    /// and squash tweens, so that no death, not even a copy's first, makes anything.
    /// </summary>
    protected virtual void prepareDeath()
    {
        _death ??= new KeptRoutine(this, deathStep);
        EnemyTargetType? stats = enemy?.stats;
        deactivateModelsWait(stats);
        exitWait(stats);
        if (topModel is not null)
        {
            _topSink ??= madeSink(topModel.Transform);
        }
        if (bottomModel is not null)
        {
            _bottomSink ??= madeSink(bottomModel.Transform);
        }
        if (model is not null)
        {
            _modelSink ??= madeSink(model.Transform);
            _modelSquash ??= KeptTween.madeOver(new TransformTween(model.Transform, TransformChannel.LocalScale, squashedScale, squashTime), model.Transform);
        }
    }

    public virtual void managedUpdate()
    {
        if (enemy?.movement is MovementBase movement && movement.isStunned)
        {
            modelShake?.shake(0.05f, 0.01f, 0.1f);
        }
        if (_flashTimer > 0f)
        {
            _flashTimer -= World.Time.DeltaTime;
            if (_flashTimer <= 0f && enemy is not null && enemy.isAlive)
            {
                setColor(white);
            }
        }
    }

    public virtual void managedLateUpdate()
    {
        if (enemy is null || !enemy.isAlive || enemy.movement is not MovementBase movement)
        {
            return;
        }
        bool stunned = movement.isStunned;
        if (animator is not null)
        {
            animator.Speed = stunned ? 0f : 1f;
        }
        stunParticles.SetActiveCustom(stunned);
        updateFacingDirection();
        bool moving = movement.velocity != Vector3.Zero && movement.isGrounded;
        isMoving = moving;
        if (moving != _isMoving)
        {
            _isMoving = moving;
            setBool(animator, StringHelper.isMoving, moving);
        }
        if (rbColliders is not null && bodyCenter is not null && model is not null)
        {
            Vector3 c = bodyCenter.Position;
            rbColliders.Transform.Position = new Vector3(c.X, model.Transform.Position.Y, c.Z);
        }
    }

    /// <summary>Clears a pending attack and sends the visual animator back to its rest pose.</summary>
    public virtual void reset()
    {
        if (canAnimate(animator))
        {
            animator!.ResetTrigger(StringHelper.attack);
        }
        setTrigger(animator, StringHelper.reset);
    }

    public virtual void pause()
    {
        Enabled = false;
        if (animator is not null)
        {
            animator.Enabled = false;
        }
        model.SetActiveCustom(false);
    }

    public virtual void resume()
    {
        Enabled = true;
        if (animator is not null)
        {
            animator.Enabled = true;
        }
        model.SetActiveCustom(true);
        reset();
    }

    public virtual void hit()
    {
        if (animator is not null)
        {
            animator.Speed = 1f;
        }
        stunParticles.SetActiveCustom(false);
        playParticles(hitParticlesTemplate);
        setTrigger(animator, StringHelper.hit);
        _flashTimer = hitFlashDuration;
        setColor(hitFlashColor);
    }

    public virtual void attack()
    {
        if (canAnimate(animator))
        {
            // A reset still pending from an earlier hit must not cut the new attack short.
            animator!.ResetTrigger(StringHelper.reset);
            animator.ResetTrigger(StringHelper.attack);
        }
        setTrigger(animator, StringHelper.attack);
    }

    /// <summary>Tints every renderer of the enemy: its own colour times <paramref name="color"/> (white restores it).</summary>
    public void setColor(Color color)
    {
        currentColor = color;
        MeshData.tint(_meshList, _mrList, color);
    }

    /// <summary>Faces the direction of travel, unless the enemy walks backwards out of an attack.</summary>
    public virtual void updateFacingDirection()
    {
        if (enemy?.movement is MovementBase movement && movement.velocity != Vector3.Zero && movement.canMove && !enemy.isWalkingBack)
        {
            setDirection(Vector3.Normalize(movement.velocity), false);
        }
    }

    /// <summary>How fast an easing turn goes: the share of the way covered per second of frame time.</summary>
    protected virtual float turnRate => 30f;

    /// <summary>Turns the model to look along the flattened direction: at once, or easing in over a few frames.</summary>
    public virtual void setDirection(Vector3 direction, bool immediate)
    {
        if (model is null)
        {
            return;
        }
        direction.Y = 0f;
        float length = direction.Length();
        direction = length <= 1e-5f || !float.IsFinite(length) ? Vector3.Zero : direction / length;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }
        Quaternion target = MathX.LookRotation(direction, Vector3.UnitY);
        Transform t = model.Transform;
        t.Rotation = immediate ? target : MathX.SlerpUnclamped(t.Rotation, target, Math.Clamp(turnRate * World.Time.DeltaTime, 0f, 1f));
    }

    /// <summary>Starts the death: a squash for crushing hits, the split for every other effect.</summary>
    public virtual void kill(Vector3 direction, DamageEffect effect)
    {
        if (isAnimating)
        {
            return;
        }
        isAnimating = true;
        if (animator is not null)
        {
            animator.Speed = 1f;
        }
        stunParticles.SetActiveCustom(false);
        deathDirection = direction;
        deathTopPosition = topDeathPivot?.Position ?? Vector3.Zero;
        deathBottomPosition = bottomDeathPivot?.Position ?? Vector3.Zero;
        killRoutines();
        if (model is not null)
        {
            World.Tweens().Kill(model.Transform);
        }
        enemy?.movement?.stop();
        _deathSquashed = effect is DamageEffect.Stomper or DamageEffect.RollingBall or DamageEffect.RollingBallOnFire;
        prepareDeath();
        _death!.start();
    }

    /// <summary>The direction of the killing hit, for the death that plays.</summary>
    protected Vector3 deathDirection { get; private set; }

    /// <summary>Where the top and bottom death pivots were at the kill.</summary>
    protected Vector3 deathTopPosition { get; private set; }

    protected Vector3 deathBottomPosition { get; private set; }

    // The death is one kept run for every death of this copy, its waits and sink tweens kept with it: a pooled
    // enemy dies again and again without making anything.
    private KeptRoutine? _death;
    private bool _deathSquashed;
    private WaitSeconds? _deactivateWait;
    private WaitSeconds? _exitWait;
    private TransformTween? _topSink;
    private TransformTween? _bottomSink;
    private TransformTween? _modelSink;
    private TransformTween? _modelSquash;

    private object? deathStep(int step) => _deathSquashed ? squashedDeathStep(step) : splitDeathStep(step);

    /// <summary>
    /// The split death, step by step (each step answers the wait before the next, as <see cref="KeptRoutine"/>
    /// asks): the drops; the halves put back at rest; a frame later thrown from the pivots with the death particles;
    /// a frame later pushed apart, the visual animator off; left lying; then sunk into the ground; then gone.
    /// </summary>
    protected virtual object? splitDeathStep(int step)
    {
        EnemyTargetType? stats = enemy?.stats;
        switch (step)
        {
            case 0:
                isAnimating = true;
                dropsAndSound();
                if (topModel is null || bottomModel is null)
                {
                    playParticles(deathParticlesTemplate);
                    finishDeath();
                    return KeptRoutine.end;
                }
                restoreHalf(topModel, _topModelPosition, _topModelRotation);
                restoreHalf(bottomModel, _bottomModelPosition, _bottomModelRotation);
                return null;
            case 1:
                throwHalf(topModel!, deathTopPosition);
                throwHalf(bottomModel!, deathBottomPosition);
                playParticles(deathParticlesTemplate);
                return null;
            case 2:
                animator?.SceneObject.SetActiveCustom(false);
                bottomModel!.AddForce(Vector3.UnitY * (stats?.bottomModelUpForce ?? 15f), deathPushMode);
                topModel!.AddForceAtPosition(topHalfPush(deathDirection, stats), topModel.Position - (Vector3.UnitY * 0.3f), deathPushMode);
                return deactivateModelsWait(stats);
            case 3:
                float exit = stats?.timeToExitAnimation ?? 1.5f;
                sinkHalf(topModel!, ref _topSink, exit);
                sinkHalf(bottomModel!, ref _bottomSink, exit);
                return exitWait(stats);
            default:
                topModel!.SceneObject.SetActiveCustom(false);
                bottomModel!.SceneObject.SetActiveCustom(false);
                finishDeath();
                return KeptRoutine.end;
        }
    }

    /// <summary>
    /// How the death's pushes are given: as forces over one physics step. Given as instant kicks, the kinds' forces
    /// (175 up and 175 along the hit) threw a half of mass 1 at about 250 m/s, hundreds of metres up and out of
    /// the level; over a step they throw it at about 5 m/s: it hops a little over half a metre and rolls away a few
    /// metres, where it lies until it sinks.
    /// </summary>
    protected const ForceMode deathPushMode = ForceMode.Force;

    /// <summary>The push that throws the top half: along the killing hit and up, by the kind's forces.</summary>
    protected static Vector3 topHalfPush(Vector3 direction, EnemyTargetType? stats)
    {
        float length = direction.Length();
        Vector3 d = length <= 1e-5f ? Vector3.Zero : direction / length;
        return (d * (stats?.topModelDirectionForce ?? 175f)) + (Vector3.UnitY * (stats?.topModelUpForce ?? 175f));
    }

    /// <summary>The wait while the remains lie, before they sink (the kind's seconds; made again only when they change).</summary>
    protected WaitSeconds deactivateModelsWait(EnemyTargetType? stats)
        => KeptRoutine.wait(ref _deactivateWait, stats?.timeToDeactivateModels ?? 3f);

    /// <summary>The wait while the remains sink.</summary>
    protected WaitSeconds exitWait(EnemyTargetType? stats)
        => KeptRoutine.wait(ref _exitWait, stats?.timeToExitAnimation ?? 1.5f);

    /// <summary>
    /// Sinks a transform 3 below its parent's ground over <paramref name="duration"/>: the tween of its last sink
    /// played again, or a new one the first time (or while the last is still held).
    /// </summary>
    protected static void sink(Transform t, ref TransformTween? kept, float duration)
    {
        if (kept is null || !ReferenceEquals(kept.Target, t) || !kept.Replay(sinkDepth, duration))
        {
            kept = t.TweenLocalPositionAxis(1, sinkDepth.Y, duration) as TransformTween;
        }
    }

    private static readonly Vector3 sinkDepth = new(0f, -3f, 0f);

    /// <summary>A sink tween for <paramref name="t"/> made ahead, over before it played, so a sink plays it again.</summary>
    protected static TransformTween madeSink(Transform t)
        => KeptTween.madeOver(new TransformTween(t, TransformChannel.LocalPosition, 1, sinkDepth.Y, 0f), t);

    private static void throwHalf(Rigidbody half, Vector3 at)
    {
        half.SceneObject.SetActiveCustom(true);
        half.Transform.Position = at;
        half.Position = at;
        half.IsKinematic = false;
        half.Velocity = Vector3.Zero;
        half.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A half still on the level sinks into the ground; one that fell off is left falling.</summary>
    private static void sinkHalf(Rigidbody half, ref TransformTween? kept, float duration)
    {
        if (half.Transform.Position.Y > -1f)
        {
            half.IsKinematic = true;
            sink(half.Transform, ref kept, duration);
        }
    }

    /// <summary>The crushing death, step by step: the model flattened, left lying, then sunk into the ground.</summary>
    private object? squashedDeathStep(int step)
    {
        EnemyTargetType? stats = enemy?.stats;
        switch (step)
        {
            case 0:
                isAnimating = true;
                dropsAndSound();
                if (animator is not null)
                {
                    animator.Speed = 0f;
                }
                if (model is not null && (_modelSquash is null || !_modelSquash.Replay(squashedScale, squashTime)))
                {
                    _modelSquash = model.Transform.TweenScale(squashedScale, squashTime) as TransformTween;
                }
                playParticles(squashedParticlesTemplate);
                return deactivateModelsWait(stats);
            case 1:
                if (model is not null)
                {
                    sink(model.Transform, ref _modelSink, stats?.timeToExitAnimation ?? 1.5f);
                }
                return exitWait(stats);
            default:
                finishDeath();
                return KeptRoutine.end;
        }
    }

    private static readonly Vector3 squashedScale = new(1f, 0.1f, 1f);

    /// <summary>Seconds the crushing death takes to flatten the model.</summary>
    private const float squashTime = 0.3f;

    protected void dropsAndSound()
    {
        if (enemy is null)
        {
            return;
        }
        Vector3 at = enemy.transform.Position;
        if (enemy.shouldDropHearths)
        {
            DataManager.Instance?.spawnHeart(at, Vector3.Zero);
        }
        if (enemy.shouldDropCoins)
        {
            DataManager.Instance?.spawnCoin(at, Vector3.Zero);
        }
        AudioManager.Instance?.playEnemyDeath(enemy.transform, deathSound(enemy.type), at);
    }

    protected void finishDeath()
    {
        if (model is not null)
        {
            model.Transform.LocalScale = Vector3.One;
        }
        isAnimating = false;
        enemy?.deactivate();
    }

    protected void playParticles(Transform? template)
    {
        if (template is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Enemy, template, particlePivot.Position, template.LocalRotation);
        }
    }

    private void captureRestPoses()
    {
        if (model is not null)
        {
            _modelRotation = model.Transform.LocalRotation;
        }
        if (topModel is not null)
        {
            _topModelPosition = topModel.Transform.LocalPosition;
            _topModelRotation = topModel.Transform.LocalRotation;
        }
        if (bottomModel is not null)
        {
            _bottomModelPosition = bottomModel.Transform.LocalPosition;
            _bottomModelRotation = bottomModel.Transform.LocalRotation;
        }
    }

    private void restoreHalf(Rigidbody? half, Vector3 position, Quaternion rotation)
    {
        if (half is null)
        {
            return;
        }
        World.Tweens().Kill(half.Transform);
        if (!half.IsKinematic)
        {
            half.Velocity = Vector3.Zero;
            half.AngularVelocity = Vector3.Zero;
        }
        half.SceneObject.SetActiveCustom(false);
        half.Transform.LocalPosition = position;
        half.Transform.LocalRotation = rotation;
    }
}
