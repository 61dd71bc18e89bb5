using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Cameras;

/// <summary>
/// A camera the brain can make live. Switching its object on makes it a candidate; among candidates the one of
/// highest <see cref="Priority"/> is live, and of equal priorities the one switched on last. Cameras below a
/// <see cref="MixingCamera"/> are driven by it and are never live on their own.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    private readonly List<VirtualCameraExtension> _extensions = [];

    /// <summary>Higher wins.</summary>
    public int Priority = 10;

    /// <summary>The pose computed by the last update (with corrections).</summary>
    public CameraState State { get; protected set; }

    /// <summary>False right after the camera goes live, so damping snaps to its target once.</summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>Order in which cameras were switched on; breaks priority ties.</summary>
    internal long ActivationSequence { get; private set; }

    /// <summary>The mixing camera this one is a child of, if any.</summary>
    public MixingCamera? ParentCamera => Transform.Parent?.SceneObject.GetComponent<MixingCamera>();

    /// <summary>True while this camera is the brain's live camera or part of a running blend.</summary>
    public bool IsLiveCamera => World.ExistingModule<VirtualCameraSystem>()?.IsCameraLive(this) ?? false;

    /// <summary>Computes <see cref="State"/> for this frame.</summary>
    public void UpdateCameraState(float deltaTime)
    {
        CameraState state = ComputeState(deltaTime);
        State = state;
        PreviousStateIsValid = true;
    }

    /// <summary>Called when the camera goes live; <paramref name="from"/> is the camera that was live before.</summary>
    public virtual void OnTransitionFromCamera(VirtualCameraBase? from) => PreviousStateIsValid = false;

    protected abstract CameraState ComputeState(float deltaTime);

    /// <summary>Runs every enabled extension on the camera's object after a stage.</summary>
    protected void RunExtensions(CameraStage stage, ref CameraState state, float deltaTime)
    {
        _extensions.Clear();
        SceneObject.GetComponents(_extensions);
        foreach (VirtualCameraExtension e in _extensions)
        {
            if (e.IsActiveAndEnabled)
            {
                e.PostPipelineStage(this, stage, ref state, deltaTime);
            }
        }
    }

    protected internal override void OnEnable()
    {
        VirtualCameraSystem system = World.Module<VirtualCameraSystem>();
        ActivationSequence = system.NextSequence();
        system.Add(this);
    }

    protected internal override void OnDisable() => World.ExistingModule<VirtualCameraSystem>()?.Remove(this);
}

/// <summary>
/// A component that adjusts a virtual camera's pose after a stage of its update (after aiming, for impulse listeners
/// and framing fixes). Put it on the virtual camera's object.
/// </summary>
public abstract class VirtualCameraExtension : Behaviour
{
    public abstract void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime);
}
