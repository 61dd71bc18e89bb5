using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Cameras;

/// <summary>
/// Sits on the object of a real <see cref="Camera"/> and drives it from the virtual cameras: each frame it picks the
/// live camera (highest priority among those switched on), blends to a new live camera with the custom blend for
/// that pair or <see cref="DefaultBlend"/>, and writes the result to its object's transform and the camera's field of
/// view. Blends run on unscaled time unless <see cref="IgnoreTimeScale"/> is cleared, so they finish while the game
/// is frozen.
/// </summary>
[ContentType("CameraBrain")]
public sealed class CameraBrain : Scenes.Behaviour
{
    public CameraBlendDefinition DefaultBlend = CameraBlendDefinition.Default;

    public CameraBlenderSettings? CustomBlends;

    public bool IgnoreTimeScale = true;

    private Blend? _blend;
    private CameraState _output;

    /// <summary>Raised when the live camera changes: (new, previous).</summary>
    public event Action<VirtualCameraBase?, VirtualCameraBase?>? CameraActivated;

    /// <summary>The camera that has the view (or is being blended to).</summary>
    public VirtualCameraBase? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blend is not null;

    /// <summary>The running blend's outgoing camera (null when none, or when it blends from a mid-blend pose).</summary>
    public VirtualCameraBase? BlendingFrom => _blend?.From;

    /// <summary>Seconds into the running blend, and its length.</summary>
    public (float Elapsed, float Duration) BlendProgress => _blend is null ? (0f, 0f) : (_blend.Elapsed, _blend.Definition.Time);

    /// <summary>The pose written last frame.</summary>
    public CameraState Output => _output;

    internal bool IsCameraLive(VirtualCameraBase camera) => ReferenceEquals(ActiveVirtualCamera, camera) || ReferenceEquals(_blend?.From, camera);

    internal void ManualUpdate(VirtualCameraBase? top, float scaledDelta, float unscaledDelta)
    {
        float dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (!ReferenceEquals(top, ActiveVirtualCamera))
        {
            VirtualCameraBase? previous = ActiveVirtualCamera;
            CameraBlendDefinition blend = FindBlend(previous, top);
            if (previous is not null && top is not null && !blend.IsCut)
            {
                // Blend from what is on screen now: the outgoing camera while it still runs, else a frozen pose.
                bool fromRunning = _blend is null && previous.IsActiveAndEnabled;
                _blend = new Blend(fromRunning ? previous : null, _output, blend);
            }
            else
            {
                _blend = null;
            }
            top?.OnTransitionFromCamera(previous);
            ActiveVirtualCamera = top;
            CameraActivated?.Invoke(top, previous);
        }
        if (top is null)
        {
            _blend = null;
            return;
        }
        top.UpdateCameraState(dt);
        CameraState target = top.State;
        if (_blend is not null)
        {
            if (_blend.From is { } from)
            {
                if (from.IsActiveAndEnabled && !ReferenceEquals(from, top))
                {
                    from.UpdateCameraState(dt);
                }
                _blend.FromState = from.State;
            }
            _blend.Elapsed += dt;
            float t = _blend.Definition.Time <= 0f ? 1f : _blend.Elapsed / _blend.Definition.Time;
            if (t >= 1f)
            {
                _blend = null;
                _output = target;
            }
            else
            {
                _output = CameraState.Lerp(_blend.FromState, target, _blend.Definition.Weight(t));
            }
        }
        else
        {
            _output = target;
        }
        Transform.SetPositionAndRotation(_output.FinalPosition, _output.FinalOrientation);
        if (GetComponent<Camera>() is { } camera && _output.FieldOfView > 0f)
        {
            camera.FieldOfView = _output.FieldOfView;
        }
    }

    private CameraBlendDefinition FindBlend(VirtualCameraBase? from, VirtualCameraBase? to)
    {
        if (from is null || to is null)
        {
            return CameraBlendDefinition.Cut;
        }
        return CustomBlends?.Find(from.SceneObject.Name, to.SceneObject.Name) ?? DefaultBlend ?? CameraBlendDefinition.Cut;
    }

    protected internal override void OnEnable() => World.Module<VirtualCameraSystem>().Add(this);

    protected internal override void OnDisable() => World.ExistingModule<VirtualCameraSystem>()?.Remove(this);

    private sealed class Blend(VirtualCameraBase? from, CameraState fromState, CameraBlendDefinition definition)
    {
        public VirtualCameraBase? From { get; } = from;

        public CameraState FromState { get; set; } = fromState;

        public CameraBlendDefinition Definition { get; } = definition;

        public float Elapsed { get; set; }
    }
}
