/*
 * Waits in a routine until DataManager exists, then reset builds the equipped skin's model through
 * refreshSkin and puts the animation state back to rest. From then on the two managed updates do
 * the work, and both do nothing until isReady holds. The fixed update decides from the rigidbody's
 * speed whether the avatar is moving; the late update reads that result to run the dust and sends
 * walk speed and talk state on. Two animators are driven: the one found in the skin model gets
 * walking, modelAnimator gets talking.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;

namespace Kelvaro.Game.Hub;

/// <summary>
/// Dresses the village avatar in the hub model of the equipped skin, drives its walk and talk animation and kicks up
/// dust while it walks. A skin equipped elsewhere shows on the next hub visit.
/// </summary>
[ContentType("PlayerHUBAnimator")]
public sealed class PlayerHUBAnimator : BaseBehavior, IUpdatable
{
    private const string logTag = "Hub";

    /// <summary>Must be active for any animation to run.</summary>
    public SceneObject? gameplay;

    /// <summary>Where the skin model hangs.</summary>
    public Transform? model;

    public Animator? modelAnimator;

    public Transform? walkParticlesPrefab;

    [NonSerialized]
    public Animator? playerAnimator;

    [NonSerialized]
    public ParticleSystem? walkParticles;

    [NonSerialized]
    public SceneObject? currentModel;

    /// <summary>
    /// The last value sent to the animator, so that isMoving is written only when it changes.
    /// </summary>
    private bool _wasMoving;
    private bool _isTalking;

    public bool isMoving { get; private set; }

    /// <summary>The horizontal speed last sent to the animator.</summary>
    public float direction { get; private set; }

    /// <summary>
    /// False whenever refreshSkin ended without an animator, which halts both updates until a later
    /// refresh finds one.
    /// </summary>
    public bool isReady => (gameplay?.ActiveInHierarchy ?? false) && playerAnimator is not null;

    protected override void Start() => startRoutine(waitForData(), RoutineSegment.LateUpdate);

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregister(this);

    private IEnumerator waitForData()
    {
        while (DataManager.Instance is null)
        {
            yield return null;
        }
        reset();
    }

    public void reset()
    {
        refreshSkin();
        isMoving = false;
        _wasMoving = false;
        // Set to true first so that the setIsTalking(false) below differs from the stored state
        // and really reaches the animator instead of returning early.
        _isTalking = true;
        direction = 0f;
        if (walkParticles is not null)
        {
            walkParticles.Stop();
            walkParticles.Clear();
        }
        setIsTalking(false);
    }

    /// <summary>
    /// Replaces the model with the equipped skin's. The old model and playerAnimator go first, so
    /// an early return for a skin without data, path or template leaves the avatar without a model
    /// and isReady false.
    /// </summary>
    public void refreshSkin()
    {
        if (currentModel is not null)
        {
            World.Destroy(currentModel);
            currentModel = null;
        }
        playerAnimator = null;
        SkinType type = DataManager.data?.equippedSkin ?? SkinType.Default_Commoner;
        SkinData? data = DataManager.Instance?.skinManager?.getSkin(type);
        if (data is null || string.IsNullOrEmpty(data.hubPath))
        {
            return;
        }
        if (Resources.Load<SceneObject>(data.hubPath) is not SceneObject template)
        {
            Log.Warning(logTag, $"The hub model '{data.hubPath}' of the skin {type} is missing.");
            return;
        }
        SceneObject o = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        o.Name = $"HUBModel ({type})";
        o.Transform.SetParent(model ?? transform, worldPositionStays: false);
        o.Transform.LocalPosition = Vector3.Zero;
        // Half a turn about the vertical axis, so the model faces opposite to its parent's
        // forward.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        o.Transform.LocalScale = Vector3.One;
        currentModel = o;
        if (o.GetComponentInChildren<Animator>(includeInactive: true) is Animator animator)
        {
            playerAnimator = animator;
            direction = 0f;
            setBool(modelAnimator, StringHelper.isTalking, false);
            setFloat(playerAnimator, StringHelper.walk, 0f);
        }
    }

    public void setIsTalking(bool state)
    {
        if (state == _isTalking)
        {
            return;
        }
        _isTalking = state;
        setBool(modelAnimator, StringHelper.isTalking, state);
    }

    public void managedFixedUpdate()
    {
        if (!isReady)
        {
            return;
        }
        // Exactly 1 still counts as standing: a velocity of (0.6, 0, 0.8) has length 1 and gives
        // false, (3, 0, 0) gives true.
        isMoving = (rigidbody?.Velocity.Length() ?? 0f) > 1f;
        if (isMoving != _wasMoving)
        {
            _wasMoving = isMoving;
            setBool(playerAnimator, StringHelper.isMoving, isMoving);
        }
    }

    public void managedLateUpdate()
    {
        if (!isReady)
        {
            return;
        }
        Vector3 velocity = rigidbody?.Velocity ?? Vector3.Zero;
        if (!isMoving)
        {
            if (walkParticles is { IsPlaying: true })
            {
                walkParticles.Stop();
            }
        }
        else if (dust() is ParticleSystem d)
        {
            if (!d.IsPlaying)
            {
                d.Play();
            }
            d.Transform.Position = transform.Position;
            float speed = velocity.Length();
            // isMoving dates from the last fixed update while the velocity is read now, so the
            // speed may already be zero here; the guard avoids dividing by it.
            if (speed > 0f)
            {
                // The unit vector against the motion: velocity (3, 0, 0) has speed 3 and gives
                // (-1, 0, 0), so the dust points behind the avatar.
                Vector3 back = speed <= 0.00001f ? Vector3.Zero : -velocity / speed;
                if (back != Vector3.Zero)
                {
                    d.Transform.Rotation = MathX.LookRotation(back, Vector3.UnitY);
                }
            }
        }
        // A locked avatar reports no walk speed even if its body still has some velocity.
        direction = PlayerHUB.lockMovement ? 0f : velocity.X;
        setFloat(playerAnimator, StringHelper.walk, direction);
        // Sent every ready frame from the lock without touching _isTalking, so it replaces
        // whatever setIsTalking wrote before.
        setBool(modelAnimator, StringHelper.isTalking, PlayerHUB.lockMovement);
    }

    /// <summary>The walking dust, spawned from the player pool on first use and again when its object was returned.</summary>
    private ParticleSystem? dust()
    {
        if (walkParticles is not null && walkParticles.SceneObject.ActiveInHierarchy)
        {
            return walkParticles;
        }
        Transform? spawned = PoolManager.Instance?.spawn(PoolType.Player, walkParticlesPrefab, transform.Position, Quaternion.Identity);
        if (spawned?.SceneObject.GetComponent<ParticleSystem>() is ParticleSystem p)
        {
            walkParticles = p;
            // Handed over stopped, so the caller's IsPlaying check is what starts it.
            p.Stop();
        }
        return walkParticles;
    }
}
