using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// A key of the level's portal monument, taken by a sword strike: the hero is held and turned to it, the key plays
/// its taking animation (whose events reach <see cref="PortalKeyController"/>), its id is saved among the discovered
/// keys, the music, the HUD and the one-liners react, optional cameras show it, and the hero is thrown back. A taken
/// key stays taken for the level run (respawns and reloads alike); during a quest or challenge none can be taken.
/// As a source it is done once taken.
/// </summary>
[ContentType("PortalKey")]
public sealed class PortalKey : TriggerAction, IPuzzle, IUpdatable, IAttachableObjectReceiver
{
    /// <summary>How near (across the ground) the sword tip must come for the sword to pucker up.</summary>
    public const float kissingDistance = 2f;

    public string id = string.Empty;
    public Animator? animator;
    public SceneObject? bodyCollider;
    public ParticleSystem? emphasisParticles;
    public VirtualCameraParameters virtualCamera = new();
    public VirtualCameraParameters virtualCamera02 = new();

    private readonly TimeHold _time = new();

    private PortalKeyController? controller => _controller ??= SceneObject.GetComponentInChildren<PortalKeyController>(includeInactive: true);

    private PortalKeyController? _controller;

    public bool isDone { get; private set; } = true;

    /// <summary>The key was already taken: its animation events stay silent.</summary>
    public bool preventPlayFeedback { get; private set; }

    /// <summary>The key can be struck.</summary>
    public bool isActive { get; private set; }

    /// <summary>The first reset has run (a save was there to read).</summary>
    public bool isReady { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        isDone = true;
    }

    protected override IEnumerator? StartRoutine() => waitForSave();

    private IEnumerator waitForSave()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        BehaviorManager.Instance?.registerReset(this);
        reset();
    }

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    /// <summary>
    /// Takes its state from the save: a key found stays taken, any other can be struck (also during a quest, as
    /// taken). A respawn reaches it too, so a taking show the respawn cuts short gives back the paused time and
    /// the key can be struck again; the save was not written, so nothing is lost.
    /// </summary>
    public override void reset()
    {
        killRoutines();
        controller?.killRoutines();
        releaseTime();
        isReady = true;
        isActive = true;
        isDone = false;
        preventPlayFeedback = false;
        setTrigger(animator, StringHelper.reset);
        setLayer(StringHelper.layerGap);
        if ((QuestManager.Instance?.hasQuestActive ?? false) || (DataManager.data?.discoveredKeys.Contains(id) ?? false))
        {
            isActive = false;
            isDone = true;
            preventPlayFeedback = true;
            setTrigger(animator, StringHelper.hit);
            setLayer(StringHelper.layerDefault);
        }
        if (isDone)
        {
            emphasisParticles?.Stop();
        }
        else
        {
            emphasisParticles?.Play();
        }
        virtualCamera.camera.SetActiveCustom(false);
        virtualCamera02.camera.SetActiveCustom(false);
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.sword) || isDone || !isActive)
        {
            return;
        }
        isActive = false;
        Sword? sword = target.GetComponent<Sword>();
        sword?.clearSwordEffects();
        sword?.currentAttachableObject?.detachFromSword(true);
        freezePlayer();
        emphasisParticles?.Stop();
        setTrigger(animator, StringHelper.hit);
    }

    /// <summary>A carried object that touches the key is taken off the sword and destroyed.</summary>
    public void attachableObjectColliderEnter(IAttachableObject attachableObject) => attachableObject.detachFromSword(true);

    /// <summary>Holds the hero still and invulnerable, time freezing, the sword turned to the key.</summary>
    public void freezePlayer()
    {
        Player.lockGameplay = true;
        Player.invulnerable = true;
        holdTime();
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        hero.movement?.stop();
        Vector3 d = transform.Position - hero.transform.Position;
        d.Y = 0f;
        if (hero.sword is Sword sword && d.LengthSquared() > 1e-10f)
        {
            d = Vector3.Normalize(d);
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            sword.transform.Rotation = facing;
            if (sword.body is Rigidbody body)
            {
                body.Rotation = facing;
                if (!body.IsKinematic)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    public void managedUpdate()
    {
        if (isDone || PlayerSpawner.Instance?.player is not Player { isAlive: true } hero || hero.sword is not Sword sword)
        {
            return;
        }
        Vector3 tip = sword.swordTipPivot.Position;
        tip.Y = transform.Position.Y;
        if (Vector3.Distance(tip, transform.Position) <= kissingDistance)
        {
            sword.animator?.playKissing();
        }
    }

    /// <summary>The key is taken: saved, the music, the HUD and the one-liners told, then its cameras or time back.</summary>
    public void getKey()
    {
        DataManager.data?.discoverKey(id);
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.updateKeys(DataManager.data?.discoveredKeys.Count ?? 0);
        }
        GameplayUI.Instance?.hud?.feedbackPortalKey();
        OneLinerManager.Instance?.playDialog(this, []);
        if (virtualCamera.camera is not null)
        {
            startRoutine(cameraShow(), RoutineSegment.LateUpdate);
            return;
        }
        releaseTime();
        isDone = true;
    }

    private IEnumerator cameraShow()
    {
        if (virtualCamera.virtualCameraDelay > 0f)
        {
            yield return Wait.UnscaledSeconds(virtualCamera.virtualCameraDelay);
        }
        yield return ShowCamera.visit(virtualCamera, () => isDone = true);
        if (virtualCamera02.camera is not null)
        {
            yield return ShowCamera.visit(virtualCamera02);
        }
        yield return ShowCamera.waitForBlend();
        releaseTime();
    }

    private void holdTime() => _time.take(0.5f);

    private void releaseTime() => _time.release(0.5f);

    /// <summary>The body goes to the layer "Default" once taken, "Gap" while it can be taken.</summary>
    public void setLayer(string layerName)
    {
        if (bodyCollider is not null && LayerNames.TryGetLayer(layerName, out int layer))
        {
            bodyCollider.SetLayer(layer);
        }
    }
}
