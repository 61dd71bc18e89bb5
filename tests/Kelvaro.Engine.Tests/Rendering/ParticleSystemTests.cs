/*
 * Exercises particle systems by stepping a world with a fixed clock and then reading counts,
 * positions, draw items or written quads. MakeWorld and Emitter build the usual scene, while
 * PooledEffect sets up a one-shot template and the pool that hands out copies of it. Because time
 * moves only through RunFrame and RunFrames, each expected count is worked out from the frame
 * length, rate and lifetime. Emit bypasses that clock and puts particles out at once, for tests
 * that need a known number.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The seed is fixed by default, so random lifetimes, counts and directions repeat from run to
    /// run.
    /// </summary>
    private static World MakeWorld(int seed = 7, double step = 0.05)
    {
        var world = new World(new SteppedClock(step), seed) { RethrowCallbackErrors = true };
        // Lifts the limit on a frame's length far above the 0.05 and 0.1 s steps used here, so the
        // arithmetic in the tests holds.
        world.Time.MaximumDeltaTime = 10f;
        return world;
    }

    /// <summary>
    /// The object is inactive while the component is added and set up, so the system first becomes
    /// active with its final settings. With a rate of zero it emits nothing unless the setup or the
    /// test asks for it.
    /// </summary>
    private static ParticleSystem Emitter(World world, string name = "fx", Transform? parent = null, Action<ParticleSystem>? setup = null)
    {
        SceneObject o = world.CreateObject(name, parent);
        o.SetActive(false);
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.RateOverTime = 0f;
        p.StartLifetime = 1f;
        setup?.Invoke(p);
        o.SetActive(true);
        return p;
    }

    /// <summary>A one-shot effect template (0.2 s, no rate) and the effects pool it is played from.</summary>
    private static (Pool Pool, SceneObject Template) PooledEffect(World world, string name, Action<ParticleSystem> setup)
    {
        PoolKit kit = world.Module<PoolKit>();
        // The pool makes its copies through this callback, so it has to be set before the first
        // Spawn.
        kit.UseInstantiator((template, parent) => world.Instantiate(template, parent));
        SceneObject template = world.CreateTemplateObject(name);
        ParticleSystem t = template.AddComponent<ParticleSystem>();
        t.RateOverTime = 0f;
        // Looping is off and the duration short so that the effect can finish, which is what sends
        // a copy back to the pool.
        t.Looping = false;
        t.Duration = 0.2f;
        setup(t);
        return (kit.Get("Effects"), template);
    }

    private static ParticleBurst Burst(float count, float time = 0f, int cycles = 1, float interval = 0.01f)
        => new() { Count = count, Time = time, Cycles = cycles, Interval = interval };

    [Fact]
    public void A_burst_puts_out_its_count_at_once_and_they_die_at_the_end_of_their_lifetime()
    {
        World world = MakeWorld();
        ParticleSystem p = Emitter(world, setup: s =>
        {
            s.Looping = false;
            s.Duration = 2f;
            s.StartLifetime = 0.5f;
            s.Bursts = [Burst(30), Burst(5, time: 1f, cycles: 2, interval: 0.2f)];
        });
        world.RunFrame();
        Assert.Equal(30, p.ParticleCount);
        world.RunFrames(8); // 0.45 s
        Assert.Equal(30, p.ParticleCount);
        world.RunFrames(2); // 0.55 s: the first burst is gone
        Assert.Equal(0, p.ParticleCount);
        // No particle is left, but the duration of 2 s has not run out and a burst is still to
        // come, so the system counts as playing.
        Assert.True(p.IsPlaying);
        world.RunFrames(10); // 1.05 s: the second burst's first cycle
        Assert.Equal(5, p.ParticleCount);
        world.RunFrames(4); // 1.25 s: and its second, 0.2 s later
        // The first five were born at 1 s and live 0.5 s, so both cycles are alive together.
        Assert.Equal(10, p.ParticleCount);
        // Brings the time to 2.75 s, past both the duration and the last particles, which die at
        // about 1.7 s.
        world.RunFrames(30);
        Assert.False(p.IsAlive());
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Rate_over_time_and_over_distance_emit_by_the_second_and_by_the_unit()
    {
        World world = MakeWorld(step: 0.1);
        ParticleSystem timed = Emitter(world, "timed", setup: s => s.RateOverTime = 20f);
        ParticleSystem moving = Emitter(world, "moving", setup: s => s.RateOverDistance = 4f);
        world.RunFrames(5);
        // Five frames of 0.1 s at 20 a second make 10. The other emitter has not moved, so it has
        // nothing to show yet.
        Assert.Equal(10, timed.ParticleCount);
        Assert.Equal(0, moving.ParticleCount);
        for (int i = 0; i < 5; i++)
        {
            moving.Transform.Position += new Vector3(0.5f, 0f, 0f);
            world.RunFrame();
        }
        // Five moves of 0.5 units at 4 a unit make 10, and with a lifetime of 1 s none of them has
        // died by now.
        Assert.Equal(10, moving.ParticleCount);
    }

    [Fact]
    public void Stop_emitting_lets_live_particles_die_out_while_stop_and_clear_removes_them_at_once()
    {
        World world = MakeWorld();
        ParticleSystem fading = Emitter(world, "fading", setup: s => s.RateOverTime = 40f);
        ParticleSystem cleared = Emitter(world, "cleared", setup: s => s.RateOverTime = 40f);
        world.RunFrames(10);
        int live = fading.ParticleCount;
        // At 40 a second for 0.5 s about 20 are expected; the loose bound only makes sure there is
        // something to fade.
        Assert.True(live > 10);
        fading.Stop();
        cleared.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, cleared.ParticleCount);
        Assert.False(cleared.IsAlive());
        Assert.False(fading.IsPlaying);
        Assert.True(fading.IsAlive());
        world.RunFrames(4);
        // The oldest particle is about 0.7 s old here, short of its 1 s lifetime, so some must
        // remain. The upper bound shows that nothing new was emitted after Stop.
        Assert.InRange(fading.ParticleCount, 1, live);
        // Another second outlasts even the youngest particle.
        world.RunFrames(20);
        Assert.Equal(0, fading.ParticleCount);
        Assert.False(fading.IsAlive());
    }

    [Fact]
    public void Is_alive_with_children_counts_the_particles_of_the_emitters_below()
    {
        World world = MakeWorld();
        ParticleSystem parent = Emitter(world, "parent");
        ParticleSystem child = Emitter(world, "sparks", parent.Transform, s => s.StartLifetime = 3f);
        // The particles belong to the child alone, so the parent's two answers below can differ
        // only through it.
        child.Emit(5);
        parent.Stop(withChildren: false);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true));
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive(withChildren: true));
        parent.Play(withChildren: true);
        // Playing the parent with its children also restarts the child that was stopped through
        // it.
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void Unscaled_particles_advance_at_time_scale_zero_and_scaled_ones_hold()
    {
        World world = MakeWorld();
        ParticleSystem menu = Emitter(world, "menu", setup: s => { s.UseUnscaledTime = true; s.RateOverTime = 20f; });
        ParticleSystem level = Emitter(world, "level", setup: s => s.RateOverTime = 20f);
        world.Time.TimeScale = 0f;
        world.RunFrames(10);
        // Ten frames of 0.05 s at 20 a second make 10 on unscaled time, while the scaled emitter
        // sees no time pass.
        Assert.Equal(10, menu.ParticleCount);
        Assert.Equal(0, level.ParticleCount);
    }

    [Fact]
    public void A_finished_effect_taken_from_a_pool_goes_back_to_it()
    {
        World world = MakeWorld();
        (Pool pool, SceneObject template) = PooledEffect(world, "Sparks", t =>
        {
            t.StartLifetime = 0.3f;
            t.Bursts = [Burst(12)];
            t.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        });
        SceneObject fx = pool.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        world.RunFrame();
        ParticleSystem spawned = fx.GetComponent<ParticleSystem>()!;
        Assert.Equal(12, spawned.ParticleCount);
        // Reads the size curve from the spawned copy, which shows that the template's settings
        // came along with it.
        Assert.Equal(0f, spawned.SizeOverLifetime!.Evaluate(1f));
        // One second is well past the 0.2 s duration and the 0.3 s lifetime, so the effect has
        // ended and the pool has taken it back by itself.
        world.RunFrames(20);
        Assert.False(pool.IsSpawned(fx));
        Assert.False(fx.ActiveSelf && fx.ActiveInHierarchy);
        // Taken out again it plays again from the start, with the same copy.
        Assert.Same(fx, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        world.RunFrame();
        Assert.Equal(12, spawned.ParticleCount);
    }

    [Fact]
    public void A_pooled_effect_bursting_more_than_it_ever_did_allocates_nothing()
    {
        // Each round builds its own world and pool, so each measurement starts from a copy that
        // has never played.
        long round()
        {
            World world = MakeWorld();
            (Pool pool, SceneObject template) = PooledEffect(world, "Shards", t =>
            {
                t.StartLifetime = new FloatRange(0.1f, 0.3f);
                t.Bursts = [new ParticleBurst { Count = new FloatRange(4f, 40f) }];
            });
            int play()
            {
                SceneObject fx = pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!;
                world.RunFrame();
                int count = fx.GetComponent<ParticleSystem>()!.ParticleCount;
                // Half a second covers the 0.2 s duration and the longest lifetime of 0.3 s, so
                // the copy is free again before the next play asks for one.
                world.RunFrames(10);
                Assert.False(pool.IsSpawned(fx));
                return count;
            }
            // The first play makes the copy and sizes its buffers, so it is kept outside the
            // measured stretch.
            int first = play();

            // Room for all twelve results is reserved here; otherwise the list itself would grow
            // and allocate while being measured.
            var counts = new List<int>(12);
            long made = Allocations.Measure(() =>
            {
                for (int i = 0; i < 12; i++)
                {
                    counts.Add(play());
                }
            });

            // The one copy burst more than at its first play (the buffer a first play sizes would have grown).
            Assert.Contains(counts, c => c > Math.Max(first, 16));
            return made;
        }

        Assert.Equal(0, Allocations.Fewest(round));
    }

    [Fact]
    public void The_same_world_seed_gives_the_same_particles_and_another_seed_other_ones()
    {
        // Builds a fresh world for each call, so two runs share nothing but the seed.
        static List<Vector3> Run(int seed)
        {
            World world = MakeWorld(seed);
            ParticleSystem p = Emitter(world, setup: s =>
            {
                s.RateOverTime = 30f;
                s.Shape = ParticleShapeType.Sphere;
                s.StartSpeed = new FloatRange(1f, 4f);
                s.StartLifetime = new FloatRange(1f, 2f);
                s.GravityModifier = 0.5f;
            });
            world.RunFrames(20);
            var positions = new List<Vector3>();
            p.GetPositions(positions);
            return positions;
        }
        List<Vector3> a = Run(11);
        Assert.NotEmpty(a);
        // The lists are compared element by element, so both the order and the exact positions
        // have to repeat.
        Assert.Equal(a, Run(11));
        Assert.NotEqual(a, Run(12));
    }

    /// <summary>
    /// Taken from the enum itself, so a shape added later is tested without touching this list. It
    /// then fails on the default arm of the switch until a rule is written for it.
    /// </summary>
    public static TheoryData<ParticleShapeType> Shapes => [.. Enum.GetValues<ParticleShapeType>()];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_emitter_shape_starts_its_particles_on_the_shape_flying_its_way(ParticleShapeType shape)
    {
        World world = MakeWorld();
        ParticleSystem p = Emitter(world, setup: s =>
        {
            s.Shape = shape;
            s.ShapeRadius = 2f;
            s.ShapeAngle = 30f;
            // The scale gives the box its full sides, so the limits checked below are half of
            // them: 2, 1 and 0.5.
            s.ShapeScale = shape == ParticleShapeType.Box ? new Vector3(4f, 2f, 1f) : Vector3.One;
            s.StartSpeed = 1f;
            s.MaxParticles = 500;
        });
        // No frame runs after this, so Peek sees the particles exactly where they started. The
        // limit of 500 leaves room for all 400.
        p.Emit(400);
        // The velocity has length 1, so its z is the cosine of its angle to the cone's axis. Half
        // a degree is allowed on top of the 30 for rounding.
        float coneSpread = MathF.Cos(30.5f * MathF.PI / 180f);
        for (int i = 0; i < p.ParticleCount; i++)
        {
            (Vector3 at, Vector3 v, _) = p.Peek(i);
            // The start speed is 1 for all shapes, so only the direction may vary.
            Assert.Equal(1f, v.Length(), 3);
            bool ok = shape switch
            {
                ParticleShapeType.Point => at == Vector3.Zero,
                ParticleShapeType.Sphere => at.Length() <= 2.0001f && Vector3.Dot(at, v) >= -1e-4f,
                ParticleShapeType.Hemisphere => at.Length() <= 2.0001f && at.Z >= 0f && v.Z >= 0f,
                ParticleShapeType.Cone => at.Z == 0f && new Vector2(at.X, at.Y).Length() <= 2.0001f && v.Z >= coneSpread,
                ParticleShapeType.Box => MathF.Abs(at.X) <= 2f && MathF.Abs(at.Y) <= 1f && MathF.Abs(at.Z) <= 0.5f && v == Vector3.UnitZ,
                ParticleShapeType.Circle => at.Z == 0f && new Vector2(at.X, at.Y).Length() <= 2.0001f && v.Z == 0f && Vector3.Dot(at, v) >= -1e-4f,
                ParticleShapeType.Edge => at.Y == 0f && at.Z == 0f && MathF.Abs(at.X) <= 2f && v == Vector3.UnitY,
                _ => false,
            };
            Assert.True(ok, $"{shape}: particle {i} at {at} flying {v}");
        }
        // The shapes with room spread their particles out rather than piling them in one place.
        if (shape != ParticleShapeType.Point)
        {
            // At least 301 of the 400 start points must differ; a few may coincide.
            Assert.True(Enumerable.Range(0, p.ParticleCount).Select(i => p.Peek(i).Position).Distinct().Count() > 300);
        }
    }

    [Fact]
    public void Colour_and_size_over_life_shape_the_quads_the_backend_draws()
    {
        World world = MakeWorld();
        ParticleSystem p = Emitter(world, setup: s =>
        {
            s.StartSpeed = 0f;
            s.StartSize = 2f;
            s.StartLifetime = 1f;
            s.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
            s.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0f, 0f, 0f));
            s.Material = new Material("Sparks", Color.White) { Additive = true, Unlit = true };
        });
        p.Emit(1);
        world.RunFrames(10); // half its life
        Span<ParticleInstance> quads = new ParticleInstance[4];
        int n = p.WriteInstances(quads, new Vector3(0f, 0f, -10f), Vector3.UnitY);
        Assert.Equal(1, n);
        ParticleInstance q = quads[0];
        // The first row of the matrix carries the quad's width: a start size of 2 times a curve
        // value of 0.5 at half life gives 1.
        Assert.Equal(1f, new Vector3(q.World.M11, q.World.M12, q.World.M13).Length(), 3);
        // Halfway from white to a transparent red, green and alpha have both dropped to 0.5 while
        // red stays at 1.
        Assert.Equal(0.5f, q.Color.G, 3);
        Assert.Equal(0.5f, q.Color.A, 3);
        Assert.Equal(1f, q.Color.R, 3);
        // Facing the camera: the quad's forward points away from it.
        Assert.True(q.World.M33 > 0.99f, $"forward z {q.World.M33}");
    }

    [Theory]
    [InlineData(false, true)] // blended by alpha: far to near
    [InlineData(true, false)] // added light: left in emission order
    public void Alpha_blended_particles_reach_the_backend_from_the_farthest_to_the_nearest(bool additive, bool sorted)
    {
        World world = MakeWorld();
        ParticleSystem p = Emitter(world, setup: s =>
        {
            s.Shape = ParticleShapeType.Box;
            s.ShapeScale = new Vector3(6f, 6f, 6f);
            s.StartSpeed = 0f;
            s.Material = new Material("Smoke", Color.White) { Transparent = !additive, Additive = additive, Unlit = true };
        });
        // Forty random places in the box are all but certain not to lie far to near by chance, so
        // an unsorted result is told apart from a sorted one.
        p.Emit(40);
        world.RunFrame();
        var camera = new Vector3(0f, 2f, -10f);
        Span<ParticleInstance> quads = new ParticleInstance[64];
        int n = p.WriteInstances(quads, camera, Vector3.UnitY);
        Assert.Equal(40, n);
        float[] distances = new float[n];
        for (int i = 0; i < n; i++)
        {
            distances[i] = Vector3.Distance(quads[i].World.Translation, camera);
        }
        // Compares each quad with the next; equal distances are allowed.
        bool farToNear = distances.Zip(distances.Skip(1)).All(d => d.First >= d.Second);
        Assert.Equal(sorted, farToNear);
    }

    [Fact]
    public void A_system_simulated_in_world_space_sorts_among_blended_things_where_its_particles_are()
    {
        World world = MakeWorld();
        SceneObject cameraObject = world.CreateObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        SceneObject glass = world.CreateObject("Glass");
        glass.Transform.Position = new Vector3(0f, 0f, 5f);
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glass", Color.White) { Transparent = true };
        ParticleSystem p = Emitter(world, setup: s =>
        {
            s.SimulationSpace = ParticleSimulationSpace.World;
            s.StartSpeed = 0f;
            s.Shape = ParticleShapeType.Point;
        });
        // The emitter is moved before it emits, and with no speed and a point shape all five
        // particles start at z = 20, behind the glass at z = 5.
        p.Transform.Position = new Vector3(0f, 0f, 20f);
        p.Emit(5);
        world.RunFrame();
        var list = new DrawList();
        world.Module<RenderRegistry>().Collect(camera, 16f / 9f, list);
        // Farther than the glass, so drawn before it.
        Assert.Equal(["fx", "Glass"], list.Items.Select(i => i.Object.Name));
    }

    [Fact]
    public void An_emitter_on_a_destroyed_parent_stops_drawing_and_stepping_without_a_fault()
    {
        World world = MakeWorld();
        // Asked for before any frame runs, so that the renderer is there to record them.
        world.Module<RecordingRenderer>();
        SceneObject cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        SceneObject owner = world.CreateObject("Torch");
        ParticleSystem p = Emitter(world, "flame", owner.Transform, s => s.RateOverTime = 30f);
        world.RunFrames(3);
        // Makes sure the flame was drawn while its parent lived; without this the check for its
        // absence below would prove nothing.
        Assert.Contains(world.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Particles && d.Object == p.SceneObject);
        world.Destroy(owner);
        world.RunFrames(3);
        Assert.DoesNotContain(world.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Particles);
        // The manager must have let go of the system too, or it would go on stepping a destroyed
        // object.
        Assert.Empty(world.Module<ParticleSystemManager>().Systems);
        Assert.Equal(0, world.CallbackErrors);
    }
    [Theory]
    [InlineData("Templates/Effects/HitSparks", 14, 20)]
    [InlineData("Templates/Effects/Dust", 8, 8)]
    public void A_particle_template_from_content_plays_through_its_pool_and_comes_back(string path, int least, int most)
    {
        World world = MakeWorld();
        var content = new Engine.Content.ContentManager(world, Engine.Content.ContentManager.FindContentRoot());
        world.SetModule(content);
        PoolKit kit = world.Module<PoolKit>();
        kit.UseInstantiator((template, parent) => world.Instantiate(template, parent));
        SceneObject template = content.LoadTemplate(path);
        Pool pool = kit.Get("Effects");
        // The second round has to work with a copy that has already played once.
        for (int round = 0; round < 2; round++)
        {
            SceneObject fx = pool.Spawn(template, new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
            world.RunFrame();
            ParticleSystem p = fx.GetComponent<ParticleSystem>()!;
            // The bounds are the same for both rounds, so a reused copy must burst as fully as a
            // new one.
            Assert.InRange(p.ParticleCount, least, most);
            world.RunFrames(40);
            Assert.False(pool.IsSpawned(fx));
        }
        // One free copy after two plays means that the second spawn reused the first copy.
        Assert.Equal(1, pool.FreeCount(template));
    }
    [Fact]
    public void An_emitter_whose_particles_are_all_out_of_view_is_not_drawn()
    {
        World world = MakeWorld();
        world.Module<RecordingRenderer>();
        world.CreateObject("Camera").AddComponent<Camera>();
        ParticleSystem ahead = Emitter(world, "ahead", setup: s => s.RateOverTime = 30f);
        ahead.Transform.Position = new Vector3(0f, 0f, 20f);
        ParticleSystem behind = Emitter(world, "behind", setup: s => s.RateOverTime = 30f);
        behind.Transform.Position = new Vector3(0f, 0f, -40f);
        world.RunFrames(5);
        // The hidden emitter still steps and holds particles, so it is missing from the frame
        // because it is out of view and not because it is empty.
        Assert.True(behind.ParticleCount > 0);
        Assert.Contains(world.Module<RecordingRenderer>().LastFrame, d => d.Object == ahead.SceneObject);
        Assert.DoesNotContain(world.Module<RecordingRenderer>().LastFrame, d => d.Object == behind.SceneObject);
    }
}
