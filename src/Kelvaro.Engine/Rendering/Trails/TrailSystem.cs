using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Rendering.Trails;

/// <summary>Steps every enabled trail once a frame, after the late callbacks, so trails sample where things ended up.</summary>
public sealed class TrailSystem : IWorldModule<TrailSystem>
{
    public const string SystemName = "Trails";

    private readonly List<TrailRenderer> _trails = [];

    private TrailSystem(World world)
    {
        world.AddSystem(FramePhase.LateUpdate, SystemName, Step);
    }

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public static TrailSystem Create(World world) => new(world);

    internal void Register(TrailRenderer trail)
    {
        if (!_trails.Contains(trail))
        {
            _trails.Add(trail);
        }
    }

    internal void Unregister(TrailRenderer trail) => _trails.Remove(trail);

    private void Step()
    {
        // Backwards: a released trail that has faded leaves the list while we walk it.
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            if (i < _trails.Count)
            {
                _trails[i].Step();
            }
        }
    }
}
