/*
 * Runs a fuse that only burns once the bomb has reached the sword, and the blast that ends it.
 * Reaching the tip sets the timer and starts the ticking loop; the per-frame update counts down
 * and detaches the bomb at zero; the destroy hook deals the blast through the bomb data. A timer
 * of zero means unlit, so activation, deactivation and destruction each reset it and stop the
 * loop.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>
/// The bomb the sword carries: it lies harmless until the blade picks it up, then ticks on the tip for 30 s and
/// blows up, or sooner when it is destroyed. The carrying hero stands inside the blast.
/// </summary>
[ContentType("BombSword")]
public class BombSword : AbstractSwordObject, IUpdatable
{
    /// <summary>The fuse lit when the bomb reaches the tip.</summary>
    public const float fuse = 30f;

    public Animator? animator;

    public BombData? bombData;

    public Collider? hitBoxCollider;

    /// <summary>
    /// Caps one blast at ten colliders; it is reused, so a later blast overwrites what was found
    /// before.
    /// </summary>
    private readonly Collider?[] _resultList = new Collider?[10];
    private SoundHandle? _bombTicking;

    public float bombTimer { get; private set; }

    public int resultCount { get; private set; }

    public Collider?[] resultList => _resultList;

    public override AttachableObjectType attachableType => AttachableObjectType.Bomb;

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregister(this);

    public override void activate()
    {
        bombTimer = 0f;
        stopTicking();
        base.activate();
        if (rigidbody is Rigidbody rb && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        AudioManager.Instance?.playBombSpawn(transform, transform.Position);
    }

    public override void deactivate()
    {
        bombTimer = 0f;
        stopTicking();
        base.deactivate();
    }

    public override void attachSwordReached()
    {
        bombTimer = fuse;
        setTrigger(animator, StringHelper.hit);
        AudioManager.Instance?.playBombPickup(transform, transform.Position);
        // Keeps a loop that is already playing, so a second call does not start another whose
        // handle would be lost.
        _bombTicking ??= AudioManager.Instance?.playBombTickingLoop(transform);
        base.attachSwordReached();
    }

    public bool isAttachedToSword() => sword is not null;

    public void managedUpdate()
    {
        // An unlit bomb stops here, and the fuse does not burn while the bomb is still attaching.
        if (!isAlive || isAttaching || bombTimer <= 0f)
        {
            return;
        }
        bombTimer -= World.Time.DeltaTime;
        // With 0.01 s left and a 0.016 s frame the timer becomes -0.006, so this runs once and the
        // guard above stops later frames.
        if (bombTimer <= 0f)
        {
            detachFromSword(true);
        }
    }

    protected override void internalDestroy()
    {
        // Read before the blast, whose damage calls run other objects' code, so the answer is the
        // state at the moment of destruction.
        bool onSword = isAttachedToSword();
        bombTimer = 0f;
        playExplosionAudio();
        if (bombData is not null)
        {
            resultCount = bombData.blast(physics, SceneObject, GetType(), transform.Position, hitBoxCollider, _resultList, awayFromBomb);
        }
        stopTicking();
        if (onSword)
        {
            // Gets the full ten slots; those from resultCount onwards are null after a blast.
            OneLinerManager.Instance?.playPlayerExplodedBomb(_resultList);
        }
    }

    public virtual void playExplosionAudio() => AudioManager.Instance?.playBombExplosion(transform, transform.Position);

    private Vector3 awayFromBomb(Vector3 targetPosition) => targetPosition - transform.Position;

    /// <summary>
    /// The handle is cleared after release so that the next pickup can start a fresh loop.
    /// </summary>
    private void stopTicking()
    {
        _bombTicking?.Stop();
        _bombTicking?.Release();
        _bombTicking = null;
    }
}
