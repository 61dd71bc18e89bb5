/*
 * Tests the helpers that BaseBehavior gives to its subclasses: setting animator parameters,
 * finding the body and collider, and playing pooled particles. An empty subclass, Probe, is
 * attached to objects in a GameWorld so that the inherited members can be called directly.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Tests.Core;

public sealed class BaseBehaviorTests
{
    private sealed class Probe : BaseBehavior
    {
    }

    /// <summary>
    /// Holds one parameter of each type, so that each of the four setters has a target. A new graph
    /// is built on each call, and no state is shared between rows.
    /// </summary>
    private static AnimatorGraph graph()
    {
        var g = new AnimatorGraph("Probe")
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("count", AnimatorParameterType.Int)
            .AddParameter("on", AnimatorParameterType.Bool)
            .AddParameter("hit", AnimatorParameterType.Trigger);
        g.AddState(new AnimatorState("Idle"));
        return g;
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]   // the caller's object is switched off
    [InlineData(true, false, true, false)]   // the animator has no graph yet: nothing is set, and no trigger waits for it
    [InlineData(true, true, false, false)]   // the animator's object is switched off, so it is not initialised
    public void Animator_parameters_are_set_only_from_an_active_object_on_an_initialised_animator(bool callerActive, bool hasGraph, bool animatorActive, bool set)
    {
        using var game = new GameWorld();
        SceneObject holder = game.world.CreateObject("Holder");
        Probe probe = holder.AddComponent<Probe>();
        SceneObject model = game.world.CreateObject("Model");
        model.SetActive(animatorActive);
        Animator animator = model.AddComponent<Animator>();
        if (hasGraph)
        {
            animator.Graph = graph();
        }
        // Switched off only after the components are in place, so the row tests the caller's state
        // at the time of the call.
        holder.SetActive(callerActive);
        Assert.Equal(hasGraph && animatorActive, animator.IsInitialized);

        probe.setFloat(animator, "speed", 2f);
        probe.setInt(animator, AnimatorHash.Of("count"), 3);
        probe.setBool(animator, "on", true);
        probe.setTrigger(animator, "hit");
        // A missing animator must be tolerated: this call may do nothing, but it may not throw.
        probe.setTrigger(null, "hit");
        // In the row without a graph, one is supplied only now. The getters then have parameters
        // to read, and a trigger that had been kept waiting would show up as set.
        animator.Graph ??= graph();

        Assert.Equal(set ? 2f : 0f, animator.GetFloat("speed"));
        Assert.Equal(set ? 3 : 0, animator.GetInt("count"));
        Assert.Equal(set, animator.GetBool("on"));
        // The trigger is read back as a bool, and it's still set because no frame has run that
        // could consume it.
        Assert.Equal(set, animator.GetBool("hit"));
    }

    [Fact]
    public void The_body_and_collider_getters_look_again_until_they_find_one()
    {
        using var game = new GameWorld();
        SceneObject o = game.world.CreateObject("Crate");
        Probe probe = o.AddComponent<Probe>();
        // These early lookups find nothing, and that result must not be remembered, or the
        // components added below would stay invisible to the getters.
        Assert.Null(probe.rigidbody);
        Assert.Null(probe.collider);

        Rigidbody body = o.AddComponent<Rigidbody>();
        BoxCollider box = o.AddComponent<BoxCollider>();

        Assert.Same(body, probe.rigidbody);
        Assert.Same(box, probe.collider);
    }

    [Fact]
    public void A_played_particle_emits_from_its_pool_copy_and_goes_back_when_it_has_died_out()
    {
        using var game = new GameWorld();
        Probe probe = game.world.CreateObject("Spawner").AddComponent<Probe>();
        PoolKit kit = game.world.Module<PoolKit>();
        // The pool makes its copies through the world, so a copy is a real scene object that takes
        // part in the world's frames.
        kit.UseInstantiator((template, parent) => game.world.Instantiate(template, parent));
        Pool pool = kit.Get("Particles");
        SceneObject template = game.world.CreateTemplateObject("Dust");
        ParticleSystem dust = template.AddComponent<ParticleSystem>();
        dust.PlayOnAwake = false;
        // With no looping and no steady rate, the single burst is the only source, which makes the
        // count of 8 below exact. The system then runs dry: 0.2 of emission and particles that
        // live 0.3.
        dust.Looping = false;
        dust.RateOverTime = 0f;
        dust.Duration = 0.2f;
        dust.StartLifetime = new FloatRange(0.3f);
        dust.Bursts = [new ParticleBurst { Count = new FloatRange(8f) }];
        SceneObject parent = game.world.CreateObject("Hand");

        SceneObject fx = probe.playParticle(pool, template.Transform, new Vector3(2f, 0f, 1f), parent.Transform)!;
        game.world.RunFrame();

        Assert.Equal(8, fx.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Same(parent.Transform, fx.Transform.Parent);
        // Nothing here despawns the copy; it has to leave the pool's spawned set by itself once
        // its particles are gone.
        Assert.True(game.world.RunUntil(() => !pool.IsSpawned(fx), 60), "the finished dust never went back to its pool");
        // A missing template or a missing pool gives null instead of an exception, so callers must
        // be ready for a null result.
        Assert.Null(probe.playParticle(pool, null, Vector3.Zero, null));
        Assert.Null(probe.playParticle(null, template.Transform, Vector3.Zero, null));
    }
}
