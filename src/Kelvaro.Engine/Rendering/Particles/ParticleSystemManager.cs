using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>
/// Steps every enabled particle system once a frame, after the late callbacks (so emitters have reached this frame's
/// places), each on its own clock: scaled time, or unscaled for effects that play while the game is frozen. Holds the
/// particle budget the quality level sets and hands out the emitters' seeds from the world's seed.
/// </summary>
public sealed class ParticleSystemManager : IWorldModule<ParticleSystemManager>
{
    public const string SystemName = "Particles";

    private readonly World _world;
    private readonly List<ParticleSystem> _systems = [];
    private int _seeds;

    private ParticleSystemManager(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.LateUpdate, SystemName, Step);
    }

    /// <summary>Most particles alive at once over every emitter (the quality level's budget); new ones wait while the world is at it.</summary>
    public int Budget => _world.Module<QualitySettings>().Current.ParticleBudget;

    /// <summary>Particles alive now, over every emitter (counted at the start of the frame's step).</summary>
    public int LiveParticles { get; private set; }

    /// <summary>How many more particles may start this frame.</summary>
    public int RemainingBudget => Math.Max(0, Budget - LiveParticles);

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal List<ParticleSystem> Scratch { get; } = [];

    public static ParticleSystemManager Create(World world) => new(world);

    internal void Register(ParticleSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);

    /// <summary>The next emitter's seed: the world's seed mixed with how many emitters asked before.</summary>
    internal uint NextSeed() => ParticleRandom.Mix(_world.Seed, _seeds++);

    private void Step()
    {
        float scaled = _world.Time.FrameDeltaTime;
        float unscaled = _world.Time.UnscaledDeltaTime;
        int live = 0;
        for (int i = 0; i < _systems.Count; i++)
        {
            live += _systems[i].ParticleCount;
        }
        LiveParticles = live;
        // Backwards: an emitter that finishes may leave the list (returned to its pool) while we walk it.
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            if (i >= _systems.Count)
            {
                continue;
            }
            ParticleSystem p = _systems[i];
            int before = p.ParticleCount;
            p.Simulate(p.UseUnscaledTime ? unscaled : scaled);
            LiveParticles += p.ParticleCount - before;
        }
    }
}
