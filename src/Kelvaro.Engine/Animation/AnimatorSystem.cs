using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Runs every live animator of a world once a frame, in the <see cref="FramePhase.Animators"/> phase (after the
/// update routines and tweens, before the end-of-frame callbacks), each on its own clock: scaled or unscaled time.
/// </summary>
public sealed class AnimatorSystem : IWorldModule<AnimatorSystem>
{
    private readonly World _world;
    private readonly List<Animator?> _animators = [];
    private int _holes;

    private AnimatorSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animators, "Animators", Run);
    }

    public static AnimatorSystem Create(World world) => new(world);

    /// <summary>How many animators run each frame.</summary>
    public int Count => _animators.Count - _holes;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i >= 0)
        {
            // Leave a hole: the list may be walked right now.
            _animators[i] = null;
            _holes++;
        }
    }

    private void Run()
    {
        float scaled = _world.Time.FrameDeltaTime;
        float unscaled = _world.Time.UnscaledDeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            Animator? a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled)
            {
                continue;
            }
            a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
        }
        if (_holes > 0)
        {
            _animators.RemoveAll(static a => a is null);
            _holes = 0;
        }
    }
}
