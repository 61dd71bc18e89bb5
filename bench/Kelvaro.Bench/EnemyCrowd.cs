using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>
/// A level started headless with the hero made invulnerable and standing at a point, and enemies brought out of the
/// enemy pool around it, awake: what the enemy benchmarks measure. Disposing gives the hero its vulnerability back.
/// </summary>
public sealed class EnemyCrowd : IDisposable
{
    private readonly Vector3 _heroAt;
    private PhaseTimes? _times;
    private double _firstPassLogic = double.NaN;

    private readonly Quaternion _heroFacing;
    private readonly float _bladeSize;

    private EnemyCrowd(HeadlessHost host, Player hero, Vector3 heroAt)
    {
        Host = host;
        Hero = hero;
        _heroAt = heroAt;
        _heroFacing = hero.transform.Rotation;
        _bladeSize = hero.sword!.size;
    }

    public HeadlessHost Host { get; }

    public Player Hero { get; }

    public List<EnemyBase> Enemies { get; } = [];

    /// <summary>Starts the scene with the hero at <paramref name="heroAt"/>; null (with the reason printed) when the level did not start.</summary>
    public static EnemyCrowd? Start(string bench, string scene, Vector3 heroAt)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        string? error = GameBoot.start(host.World, scene);
        if (error is not null || !host.RunUntil(() => PlayerSpawner.Instance?.player is not null && !(MainManager.Instance?.isLoadingAndFading ?? true), 900))
        {
            Console.WriteLine($"{bench} bench: the level did not start: {error}");
            host.Dispose();
            return null;
        }
        host.Step(2);
        Player hero = PlayerSpawner.Instance!.player!;
        Player.invulnerable = true;
        var crowd = new EnemyCrowd(host, hero, heroAt);
        if (Environment.GetEnvironmentVariable("KELVARO_BENCH_TRACE") is { Length: > 0 } tracePath)
        {
            crowd.TraceTo(tracePath);
        }
        crowd.PlaceHero();
        return crowd;
    }

    private StreamWriter? _trace;

    /// <summary>
    /// Writes every frame's hero and enemy places (the floats' bits) and states to a file: two runs that end on other
    /// fingerprints are compared line by line for the first frame and the first enemy that part.
    /// </summary>
    private void TraceTo(string path)
    {
        _trace = new StreamWriter(path);
        int frame = 0;
        static string bits(Vector3 p) => $"{BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}";
        Host.World.AddSystem(FramePhase.EndOfFrame, "crowd trace", () =>
        {
            frame++;
            _trace.WriteLine($"{frame} hero {bits(Hero.transform.Position)}");
            for (int i = 0; i < Enemies.Count; i++)
            {
                EnemyBase e = Enemies[i];
                _trace.WriteLine($"{frame} {i} {e.SceneObject.Name} {e.state} {(e.isAlive ? "alive" : "dead")} {bits(e.transform.Position)}");
            }
        });
    }

    /// <summary>
    /// Plays the whole measured run once before it is measured: <paramref name="spawn"/> brings the crowd out, the
    /// frames run as they will when measured, then every enemy goes back to its pool (its routines stopped), the hero
    /// back to its point with the blade it started with, and <paramref name="spawn"/> brings a fresh crowd out for
    /// the measured run. The runtime compiles a method fully
    /// only after it has run a while, so a first pass measures code still being compiled (a cost the game pays in its
    /// first seconds of play, not in every frame); its game logic is printed beside the measured figures.
    /// </summary>
    public void Rehearse(int frames, Action spawn)
    {
        _passPhase = StepPhase(Host.World.Time);
        StartPass(spawn);
        _times ??= new PhaseTimes(Host.World);
        Host.World.RunFrames(WarmUpFrames);
        _times.Start();
        Host.World.RunFrames(frames);
        _times.Stop();
        _firstPassLogic = _times.LogicMilliseconds(frames);
        _firstPassFingerprint = Fingerprint();
        ReturnEnemies();
        Enemies.Clear();
        // What the pass dropped and left lying (coins, hearts, shots, effects) goes back to the pools too, as a scene
        // change returns it: a coin left where a minion of the measured run comes out pushes it aside.
        ReturnDropsAndEffects();
        Host.Step(2);
        _leftOut = LeftOutOfPools();
        StartPass(spawn);
    }

    private double _passPhase;

    /// <summary>
    /// Sets the world up as it was when the rehearsal started, then brings the crowd out: the same point of the
    /// frame and physics step pattern, the hero as respawned at its point, the level reset, no enemy but the crowd,
    /// and the random numbers from their seed.
    /// </summary>
    private void StartPass(Action spawn)
    {
        StepPhase(Host.World.Time) = _passPhase;
        ResetLevel();
        // The level's own enemies (the arena's sheep) would play on from the rehearsal into the measured run: both
        // runs have only the crowd.
        ReturnEnemies();
        // What the reset switched on and off is settled (contacts it ended woke what they touched) before the hero
        // is placed.
        Host.Step(2);
        PlaceHero();
        RestartRandom();
        spawn();
    }

    /// <summary>Every enemy about goes back to its pool, or is hidden when it is the level's own.</summary>
    private void ReturnEnemies()
    {
        foreach (EnemyBase enemy in Host.World.FindObjectsOfType<EnemyBase>())
        {
            // A minion killed late in the pass is still playing its death, which would otherwise run on into the
            // measured frames.
            enemy.animator?.killRoutines();
            enemy.killRoutines();
            PoolManager.despawnOrHide(enemy.SceneObject);
        }
    }

    private string? _firstPassFingerprint;
    private string _leftOut = "";

    /// <summary>The copies still out of the enemy, item and level pools, by name: none, unless a copy was never given back.</summary>
    private static string LeftOutOfPools()
    {
        if (PoolManager.Instance is not PoolManager pools)
        {
            return "";
        }
        var names = new List<string>();
        foreach (PoolType type in (PoolType[])[PoolType.Item, PoolType.Level, PoolType.Enemy])
        {
            if (pools.poolOf(type) is Engine.Pools.Pool pool)
            {
                names.AddRange(pool.Spawned.Select(o => o.Name));
            }
        }
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    /// <summary>Returns every drop, shot and effect still out of the item, level and enemy pools (not the hero's).</summary>
    private static void ReturnDropsAndEffects()
    {
        if (PoolManager.Instance is not PoolManager pools)
        {
            return;
        }
        foreach (PoolType type in (PoolType[])[PoolType.Item, PoolType.Level, PoolType.Enemy])
        {
            pools.poolOf(type)?.DespawnAll();
        }
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "<Random>k__BackingField")]
    private static extern ref Random WorldRandom(Engine.World world);

    /// <summary>
    /// Starts the world's random numbers again from its seed. The enemies draw from them (where to wander, which
    /// attack, where an egg lands, how many coins drop); left running on, the measured run would draw other numbers
    /// than the rehearsal did and be another run, with its own moments where more is out at once than the rehearsal
    /// ever had (two eggs in the air, a hatchling more): the pools would grow in the measured frames. Both runs start
    /// the numbers afresh, so the measured run plays what was rehearsed.
    /// </summary>
    private void RestartRandom()
    {
        try
        {
            WorldRandom(Host.World) = new Random(Host.World.Seed);
        }
        catch (MissingFieldException)
        {
            Console.WriteLine("  (the world's random numbers could not be started again: the measured run may differ from the rehearsal)");
        }
    }

    /// <summary>
    /// The time the world has gathered towards its next physics step. Frames (60 a second) and physics steps (50) fall
    /// into a pattern that repeats every sixth frame; the measured run starts at the point of that pattern the
    /// rehearsal started at, or a knock-back or a death would fall on another step than when rehearsed.
    /// </summary>
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "<FixedAccumulator>k__BackingField")]
    private static extern ref double StepPhase(Engine.Timing.Time time);

    /// <summary>
    /// Puts the level back as a respawn does (every spawner, item, breakable and trigger reset): the room's own
    /// spawner brings its minions again from the start in both runs, instead of going on from where the rehearsal
    /// left it.
    /// </summary>
    private static void ResetLevel() => Game.Core.BehaviorManager.Instance?.reset();

    private const int WarmUpFrames = 300;

    /// <summary>
    /// The hero back at its point as a respawn brings it (everything of the hero and its blade as at the start: the
    /// pass knocked it about, turned the blade and left timers running), facing and with the blade it started with:
    /// every kill of the pass grew the blade.
    /// </summary>
    private void PlaceHero()
    {
        Hero.activate();
        Player.invulnerable = true;
        Hero.transform.Rotation = _heroFacing;
        Hero.movement!.body!.Position = _heroAt;
        Hero.movement.body.Rotation = _heroFacing;
        Hero.resetValidPosition();
        Sword blade = Hero.sword!;
        blade.body!.Rotation = blade.transform.Rotation;
        blade.followHero();
        blade.setSizeDirectly(_bladeSize, 0f);
        // Awake, with the time towards sleep counted from now in both runs: a body still for long enough sleeps.
        Hero.movement.body.WakeUp();
        blade.body.WakeUp();
        Host.Step(5);
    }

    /// <summary>The enemy template at a content path; null when it is not one.</summary>
    public Transform? Template(string path)
        => Host.World.Module<ContentManager>().LoadTemplate(path) is { } root && root.GetComponent<EnemyBase>() is not null ? root.Transform : null;

    /// <summary>Brings an enemy of the template out of the pool at a point, facing the hero, and wakes it.</summary>
    public EnemyBase? Spawn(Transform template, Vector3 at)
    {
        Vector3 toHero = Hero.transform.Position - at;
        Quaternion facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(toHero.X, toHero.Z), 0f, 0f);
        if (PoolManager.Instance!.spawn(PoolType.Enemy, template, at, facing)?.SceneObject.GetComponent<EnemyBase>() is not EnemyBase enemy)
        {
            return null;
        }
        enemy.startPosition = at;
        enemy.activate();
        enemy.resume();
        Enemies.Add(enemy);
        return enemy;
    }

    /// <summary>A point of a ring round the hero: the <paramref name="index"/>th of <paramref name="count"/>, on one of three radii.</summary>
    public Vector3 Ring(int index, int count, float radius, float step)
    {
        float angle = index * MathF.Tau / count;
        float r = radius + (index % 3 * step);
        Vector3 centre = Hero.transform.Position;
        return new Vector3(centre.X + (MathF.Sin(angle) * r), centre.Y, centre.Z + (MathF.Cos(angle) * r));
    }

    /// <summary>
    /// Measures the frames, then prints the figures (the whole frame, and the game's logic apart from the headless
    /// recording renderer), the time and bytes of those frames by phase, and the physics pair counts.
    /// </summary>
    public void MeasureAndPrint(int frames, Action<FrameCost> describe)
    {
        PhaseTimes times = _times ??= new PhaseTimes(Host.World);
        Host.World.RunFrames(WarmUpFrames);
        times.Start();
        FrameCost cost = FrameCost.Measure(Host.World, frames, 0);
        times.Stop();
        describe(cost);
        cost.Print();
        times.Print(frames);
        if (!double.IsNaN(_firstPassLogic))
        {
            Console.WriteLine($"  first pass's logic:  {_firstPassLogic:F4} ms a frame (the same run before it was measured, code still compiling)");
        }
        Engine.Physics.PhysicsWorld physics = Host.World.Module<Engine.Physics.PhysicsWorld>();
        Console.WriteLine($"  physics:             {physics.Colliders.Count} colliders, {physics.TouchingPairCount} pairs touching, {physics.OverlappingPairCount} overlapping");
        Console.WriteLine($"  overlapping by layer:{OverlapsByLayer(physics)}");
        Console.WriteLine($"  crowd fingerprint:   {Fingerprint()} (the same in every run of one build)");
        if (_firstPassFingerprint is not null)
        {
            Console.WriteLine($"  left out of pools:   {_leftOut} (copies the rehearsal did not give back)");
            Console.WriteLine($"  rehearsal's crowd:   {_firstPassFingerprint} (the same as the measured one when the measured run played what was rehearsed)");
        }
    }

    /// <summary>
    /// The overlapping pairs counted by their two layers' names, most first; with KELVARO_BENCH_PAIR_NAMES set, by
    /// layer and object name.
    /// </summary>
    private static string OverlapsByLayer(Engine.Physics.PhysicsWorld physics)
    {
        bool names = Environment.GetEnvironmentVariable("KELVARO_BENCH_PAIR_NAMES") is not null;
        string label(Engine.Physics.Collider c) => Engine.Physics.PhysicsLayers.LayerToName(c.Layer) + (names ? ":" + c.SceneObject.Name : "");
        var counts = new Dictionary<string, int>();
        IReadOnlyList<Engine.Physics.Collider> all = physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            for (int j = i + 1; j < all.Count; j++)
            {
                if (physics.AreOverlapping(all[i], all[j]))
                {
                    string a = label(all[i]);
                    string b = label(all[j]);
                    string key = string.CompareOrdinal(a, b) <= 0 ? $"{a}/{b}" : $"{b}/{a}";
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }
        }
        return string.Concat(counts.OrderByDescending(kv => kv.Value).Select(kv => $" {kv.Key} {kv.Value}"));
    }

    /// <summary>The enemies' places at the end, to a millimetre, folded into one number.</summary>
    private string Fingerprint()
    {
        ulong hash = 14695981039346656037UL;
        foreach (EnemyBase e in Enemies)
        {
            Vector3 p = e.transform.Position;
            foreach (float v in (float[])[p.X, p.Y, p.Z])
            {
                hash = (hash ^ (ulong)(long)MathF.Round(v * 1000f)) * 1099511628211UL;
            }
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        Player.invulnerable = false;
        Host.Dispose();
        _trace?.Dispose();
    }
}
