using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Cameras;

/// <summary>
/// Keeps the virtual cameras and brains of a world and updates them once a frame in the
/// <see cref="FramePhase.LateUpdate"/> phase, after every behaviour's end-of-frame callback, so camera rigs that move
/// their follow points there are seen the same frame.
/// </summary>
public sealed class VirtualCameraSystem : IWorldModule<VirtualCameraSystem>
{
    private readonly World _world;
    private readonly List<VirtualCameraBase> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _sequence;

    private VirtualCameraSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.LateUpdate, "VirtualCameras", Run);
    }

    public static VirtualCameraSystem Create(World world) => new(world);

    public IReadOnlyList<VirtualCameraBase> Cameras => _cameras;

    /// <summary>The brain of the world's main camera, or the first brain.</summary>
    public CameraBrain? MainBrain
    {
        get
        {
            foreach (CameraBrain b in _brains)
            {
                if (b.SceneObject.CompareTag(Rendering.Camera.MainCameraTag))
                {
                    return b;
                }
            }
            return _brains.Count > 0 ? _brains[0] : null;
        }
    }

    /// <summary>The camera that would be live now: highest priority, then the one switched on last.</summary>
    public VirtualCameraBase? TopCamera()
    {
        VirtualCameraBase? best = null;
        foreach (VirtualCameraBase c in _cameras)
        {
            if (!c.IsActiveAndEnabled || c.ParentCamera is not null)
            {
                continue;
            }
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationSequence > best.ActivationSequence))
            {
                best = c;
            }
        }
        return best;
    }

    internal long NextSequence() => ++_sequence;

    internal bool IsCameraLive(VirtualCameraBase camera)
    {
        foreach (CameraBrain b in _brains)
        {
            if (b.IsCameraLive(camera))
            {
                return true;
            }
        }
        return false;
    }

    internal void Add(VirtualCameraBase camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCameraBase camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>Updates every brain now (the frame loop does this; tests may call it).</summary>
    public void Run()
    {
        VirtualCameraBase? top = TopCamera();
        for (int i = 0; i < _brains.Count; i++)
        {
            CameraBrain brain = _brains[i];
            if (brain.IsActiveAndEnabled)
            {
                brain.ManualUpdate(top, _world.Time.FrameDeltaTime, _world.Time.UnscaledDeltaTime);
            }
        }
    }
}
