/*
 * Runs a breakable stack from standing to collapsed and back. takeDamage lowers health and calls
 * kill at zero; kill frees the pieces, knocks two of them and starts the first of two countdowns.
 * From then on step, driven by managedUpdate, moves the top from flight to vanishing to hidden and
 * sweeps up fallen pieces. reset records the pieces' poses on its first call and restores them on
 * later ones, so it has to run before anything moves, which Awake ensures.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A stacked obstacle that collapses into loose rigid pieces when its health runs out: every piece turns dynamic, the
/// base and the top are knocked along the hit, the top later shrinks and sinks away, and pieces fallen out of the
/// world are hidden. The level reset puts every listed piece back where it stood.
/// </summary>
[ContentType("PhysicsObstacle")]
public sealed class PhysicsObstacle : BaseBehavior, IDamageTarget, IReset, IUpdatable
{
    /// <summary>A dynamic piece below this height has fallen out of the world and is hidden.</summary>
    public const float fallOutHeight = -10f;

    /// <summary>The knock is applied this far below a piece's centre, so it tumbles.</summary>
    public const float knockBelow = 0.3f;

    public int maxHealth = 100;
    public string destroySound = string.Empty;
    /// <summary>
    /// When set, the object registers for neither resets nor updates: it resets itself on every
    /// enable, and its timers advance only if something else calls step.
    /// </summary>
    public bool notOnBehaviorManager;
    public Rigidbody? parentObject;
    public Rigidbody? topObject;
    public Rigidbody?[] objectList = [];
    public CuttableObjectPhysics? objectPhysics;
    public GenericTargetType? _targetType;
    public Transform? particlePivot;
    public SceneObject? deathParticles;

    /// <summary>
    /// Local poses by objectList index, null until the first reset; an empty slot keeps a default
    /// entry that is never read. They are sized once, so objectList must not grow afterwards.
    /// </summary>
    private Vector3[]? _posList;
    private Quaternion[]? _rotList;
    private Vector3[]? _scaleList;
    /// <summary>
    /// Used only for its shrink and sink tweens; the countdowns are kept in this class's own two
    /// timers.
    /// </summary>
    private readonly ThrownTop _vanish = new();

    public int health { get; private set; }

    public float cutDisableTimer { get; private set; }

    public float cutDisappearTimer { get; private set; }

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    protected override void Awake()
    {
        base.Awake();
        reset();
    }

    protected override void OnEnable()
    {
        if (notOnBehaviorManager)
        {
            reset();
            return;
        }
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (!notOnBehaviorManager && BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        base.OnDestroy();
    }

    public void reset()
    {
        if (_posList is null)
        {
            _posList = new Vector3[objectList.Length];
            _rotList = new Quaternion[objectList.Length];
            _scaleList = new Vector3[objectList.Length];
            for (int i = 0; i < objectList.Length; i++)
            {
                if (objectList[i] is Rigidbody piece)
                {
                    _posList[i] = piece.Transform.LocalPosition;
                    _rotList[i] = piece.Transform.LocalRotation;
                    _scaleList[i] = piece.Transform.LocalScale;
                }
            }
        }
        health = maxHealth;
        // Tweens still shrinking or sinking the top would overwrite the pose restored below, so
        // they end first.
        if (topObject is not null)
        {
            World.Tweens().Kill(topObject.Transform);
        }
        cutDisableTimer = 0f;
        cutDisappearTimer = 0f;
        for (int i = 0; i < objectList.Length; i++)
        {
            if (objectList[i] is not Rigidbody piece)
            {
                continue;
            }
            piece.SceneObject.SetActiveCustom(true);
            // Leftover motion is cleared while the piece is still dynamic, before it is frozen.
            if (!piece.IsKinematic)
            {
                piece.Velocity = Vector3.Zero;
                piece.AngularVelocity = Vector3.Zero;
            }
            piece.IsKinematic = true;
            Transform t = piece.Transform;
            t.LocalPosition = _posList[i];
            t.LocalRotation = _rotList![i];
            t.LocalScale = _scaleList![i];
            // The body is given the world pose that results from the local one, so physics and
            // transform agree at once.
            piece.Position = t.Position;
            piece.Rotation = t.Rotation;
        }
    }

    /// <summary>Any hit counts while it stands; true exactly when the hit was applied (a collapsed obstacle takes none).</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        // A refused hit reports its whole damage as left over, and only a killing hit changes
        // that: 130 damage on 100 health gives -30, so 30 is reported and health is clamped to 0.
        overDamage = damage;
        if (health <= 0)
        {
            return false;
        }
        health -= damage;
        if (health <= 0)
        {
            overDamage = Math.Abs(health);
            health = 0;
            kill(direction);
        }
        // Raised for every applied hit, not just the last; the second argument tells whether it
        // broke the obstacle. It comes after kill, so listeners see the collapsed state.
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    /// <summary>Collapse now: every piece loose, the base and the top knocked along <paramref name="direction"/> and up.</summary>
    public void kill(Vector3 direction)
    {
        if (destroySound.Length > 0)
        {
            AudioManager.Instance?.playSoundFromID(transform, destroySound, transform.Position);
        }
        if (deathParticles is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, deathParticles.Transform, particlePivot.Position, particlePivot.Rotation);
        }
        // Pieces are freed before the knocks below, because an impulse does not move a kinematic
        // body. The base and top must therefore be in this list too, both to be thrown and to be
        // restored by reset.
        foreach (Rigidbody? piece in objectList)
        {
            if (piece is not null)
            {
                piece.IsKinematic = false;
            }
        }
        // Normalizing a zero vector would give NaN, so a hit without direction knocks the pieces
        // straight up.
        Vector3 d = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        Vector3 impulse = Vector3.Zero;
        // Without objectPhysics the impulse stays zero: the pieces come loose but get no push.
        if (objectPhysics is not null)
        {
            impulse = (d * objectPhysics.directionForce) + (Vector3.UnitY * objectPhysics.upForce);
        }
        parentObject?.AddForceAtPosition(impulse, parentObject.Position - (Vector3.UnitY * knockBelow), ForceMode.Impulse);
        if (topObject is not null)
        {
            float disappear = objectPhysics?.timeToStartDisappear ?? 0f;
            // With no flight time, or no objectPhysics to give one, the top is hidden at once and
            // neither timer starts.
            if (disappear <= 0f)
            {
                topObject.SceneObject.SetActiveCustom(false);
            }
            else
            {
                cutDisableTimer = disappear;
                cutDisappearTimer = 0f;
                topObject.AddForceAtPosition(impulse, topObject.Position - (Vector3.UnitY * knockBelow), ForceMode.Impulse);
            }
        }
    }

    public void managedUpdate() => step(World.Time.DeltaTime);

    public void step(float dt)
    {
        // Nothing advances while the obstacle stands, so the timers set by kill count only once
        // health has reached 0.
        if (health > 0)
        {
            return;
        }
        if (cutDisableTimer > 0f)
        {
            cutDisableTimer -= dt;
            // True in just the one step where the flight runs out. The second countdown then
            // starts in that same step: with 2 s of flight, 1 s to deactivate and steps of 0.5 s,
            // the fourth step starts the vanishing and already takes 0.5 s off, and the fifth
            // hides the top.
            if (cutDisableTimer <= 0f && topObject is not null && objectPhysics is not null)
            {
                cutDisappearTimer = objectPhysics.timeDeactivateTop;
                // Kinematic, so that gravity and collisions don't fight the tweens; it also takes
                // the top out of the fall-out check below.
                topObject.IsKinematic = true;
                topObject.Transform.LocalScale = Vector3.One;
                _vanish.vanish(topObject.Transform, objectPhysics);
            }
        }
        if (cutDisappearTimer > 0f)
        {
            cutDisappearTimer -= dt;
            if (cutDisappearTimer <= 0f)
            {
                topObject?.SceneObject.SetActiveCustom(false);
            }
        }
        foreach (Rigidbody? piece in objectList)
        {
            // Hiding a piece makes it fail the active test, so each is hidden once per collapse.
            if (piece is not null && !piece.IsKinematic && piece.SceneObject.ActiveInHierarchy && piece.Position.Y < fallOutHeight)
            {
                piece.SceneObject.SetActiveCustom(false);
            }
        }
    }
}
