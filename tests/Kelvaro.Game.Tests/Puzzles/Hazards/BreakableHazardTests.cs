/*
 * Checks how breakable props take damage, come apart and are put back. Two builders make them:
 * obstacle stacks three physics bodies, and breakable<T> gives a prop a whole and a broken model.
 * The tests hit them through takeDamage, whose result says whether the hit was taken and whose out
 * value is the damage handed on, then read health, bodies and active flags. bench.manager.reset
 * restores props without being given them, and a finished group can make a member come back
 * broken.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The physics obstacle that collapses into loose pieces, the rock only bombs break, the stone hat and the tree.</summary>
public sealed class BreakableHazardTests
{
    /// <summary>
    /// Stacks three unit cubes with centres at 0.5, 1.5 and 2.5 under one root. With topListed
    /// false the top is still topObject but is missing from objectList, the list whose pieces a
    /// reset puts back.
    /// </summary>
    private static (PhysicsObstacle obstacle, Rigidbody baseBody, Rigidbody top) obstacle(HazardBench bench, float disappear, bool topListed = true)
    {
        SceneObject root = bench.obj("Obstacle", new Vector3(0, 0, 0));
        root.SetActive(false);
        Rigidbody piece(string name, float y)
        {
            SceneObject o = bench.obj(name, new Vector3(0, y, 0), root.Transform);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            Rigidbody body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            return body;
        }
        Rigidbody baseBody = piece("Base", 0.5f);
        Rigidbody middle = piece("Middle", 1.5f);
        Rigidbody top = piece("Top", 2.5f);
        PhysicsObstacle p = root.AddComponent<PhysicsObstacle>();
        p.maxHealth = 100;
        p.parentObject = baseBody;
        p.topObject = top;
        p.objectList = topListed ? [baseBody, middle, top] : [baseBody, middle];
        var physics = new CuttableObjectPhysics { timeToStartDisappear = disappear, timeDeactivateTop = 0.5f, timeScaleAnimation = 0.3f, timeYPositionAnimation = 0.3f };
        p.objectPhysics = physics;
        root.SetActive(true);
        return (p, baseBody, top);
    }

    [Fact]
    public void An_obstacle_collapses_when_its_health_runs_out_a_collapsed_one_takes_no_hit_and_a_reset_rebuilds_it()
    {
        using var bench = new HazardBench();
        (PhysicsObstacle p, Rigidbody baseBody, Rigidbody top) = obstacle(bench, disappear: 1f);
        int events = 0;
        p.eventObjectBreak += (_, _, _) => events++;
        bench.run(1);

        Assert.True(p.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 60, DamageEffect.Sword, out int over));
        Assert.Equal(40, p.health);
        // A hit that leaves the obstacle standing reports its full 60 as over; the one that
        // empties the health reports the rest, 70 - 40 = 30.
        Assert.Equal(60, over);
        Assert.True(baseBody.IsKinematic);
        Assert.True(p.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 70, DamageEffect.Sword, out over));
        Assert.Equal(30, over);
        Assert.False(p.isAlive);
        Assert.All(p.objectList, b => Assert.False(b!.IsKinematic));
        // The event is raised for each hit taken, not only for the collapse.
        Assert.Equal(2, events);

        // Down: no hit is taken, no event raised.
        Assert.False(p.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Explosion, out _));
        Assert.Equal(2, events);

        // The top vanishes after its flight, and a piece fallen below -10 is hidden.
        bench.run(HazardBench.frames(1.6f));
        // The 80 frames just run outlast the 1 s disappear time and the 0.5 s top time added
        // together.
        Assert.False(top.SceneObject.ActiveSelf);
        baseBody.Position = new Vector3(0, -11, 0);
        baseBody.Transform.Position = baseBody.Position;
        bench.run(2);
        Assert.False(baseBody.SceneObject.ActiveSelf);

        bench.manager.reset();
        Assert.True(p.isAlive);
        Assert.All(p.objectList, b =>
        {
            Assert.True(b!.IsKinematic);
            Assert.True(b.SceneObject.ActiveSelf);
        });
        // The base was last put at y -11, so its return to 0.5 shows that the reset restores the
        // starting poses.
        Assert.Equal(new Vector3(0, 0.5f, 0), baseBody.Transform.Position);
        Assert.Equal(new Vector3(0, 2.5f, 0), top.Transform.Position);
        Assert.Equal(Vector3.One, top.Transform.LocalScale);
    }

    [Fact]
    public void With_no_flight_time_the_top_vanishes_at_the_collapse_and_a_top_left_out_of_the_list_stays_gone()
    {
        using var bench = new HazardBench();
        (PhysicsObstacle p, _, Rigidbody top) = obstacle(bench, disappear: 0f, topListed: false);
        bench.run(1);
        p.kill(Vector3.UnitZ);
        // No frame runs between the kill and this check: with a disappear time of 0 the top goes
        // within the call itself.
        Assert.False(top.SceneObject.ActiveSelf);
        bench.manager.reset();
        Assert.False(top.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a prop with 100 health and bare objects for its model, colliders and broken model. It
    /// is activated while still without a parent, so it is already live before a test puts it under
    /// a group.
    /// </summary>
    private static T breakable<T>(HazardBench bench, string name)
        where T : BreakableObject, new()
    {
        SceneObject o = bench.obj(name, Vector3.Zero);
        o.SetActive(false);
        T b = o.AddComponent<T>();
        b.maxHealth = 100;
        b.model = bench.obj("Model", Vector3.Zero, o.Transform).Transform;
        b.colliders = bench.obj("Colliders", Vector3.Zero, o.Transform);
        b.destroyedModel = bench.obj("Broken", Vector3.Zero, o.Transform);
        o.SetActive(true);
        return b;
    }

    public static TheoryData<DamageEffect, bool> rockHits => new()
    {
        { DamageEffect.Explosion, true },
        { DamageEffect.Sword, false },
        { DamageEffect.Fire, false },
        { DamageEffect.SwordEnergy, false },
        { DamageEffect.RollingBall, false },
    };

    [Theory]
    [MemberData(nameof(rockHits))]
    public void Only_an_explosion_breaks_a_rock_and_every_sword_hit_shrinks_the_sword(DamageEffect effect, bool breaks)
    {
        using var bench = new HazardBench();
        Rock rock = breakable<Rock>(bench, "Rock");
        Assert.True(rock.enableSwordShrink());
        // 100 damage equals the full health, so a refusal can only come from the effect.
        Assert.Equal(breaks, rock.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, effect, out _));
        Assert.Equal(!breaks, rock.isAlive);
        Assert.Equal(breaks, rock.destroyedModel!.ActiveSelf);
        bench.manager.reset();
        Assert.True(rock.isAlive);
        Assert.True(rock.model!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_grouped_rock_broken_by_a_bomb_completes_its_group_and_its_neighbour_is_gone_after_a_reset()
    {
        using var bench = new HazardBench();
        SceneObject groupObject = bench.obj("Group", Vector3.Zero);
        groupObject.SetActive(false);
        Rock first = breakable<Rock>(bench, "First");
        Rock second = breakable<Rock>(bench, "Second");
        first.transform.SetParent(groupObject.Transform);
        second.transform.SetParent(groupObject.Transform);
        // The group is added and given its id while inactive, with both rocks already its
        // children, so they are there to be found when it starts.
        PuzzleGroup group = groupObject.AddComponent<PuzzleGroup>();
        group.id = "rockGroup";
        groupObject.SetActive(true);
        bench.run(2);
        Assert.True(second.isAlive);

        Assert.False(first.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 500, DamageEffect.Sword, out _));
        Assert.False(group.isDone);
        first.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 500, DamageEffect.Explosion, out _);
        // One broken rock out of two is enough to complete the group, within the same call.
        Assert.True(group.isDone);

        bench.manager.reset();
        // The second rock was never hit; it comes back broken because its group is done, and its
        // whole object is switched off.
        Assert.False(second.isAlive);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The charm turns the hit of 50 into 200, and ignoreRockSturdy cancels only the sparing of the
    /// sword, not the extra damage: the third row still leaves 300 - 200 = 100.
    /// </summary>
    [Theory]
    [InlineData(false, false, 50, true)]
    [InlineData(true, false, 200, false)]
    [InlineData(true, true, 200, true)]
    public void Under_the_sturdy_charm_a_sword_hit_on_a_stone_hat_deals_200_and_spares_the_sword(bool sturdy, bool ignoreSturdy, int dealt, bool shrinks)
    {
        using var bench = new HazardBench();
        bench.save.passiveEffects[CharmPassiveType.RockSturdy] = sturdy;
        StoneHat hat = breakable<StoneHat>(bench, "Hat");
        hat.maxHealth = 300;
        hat.ignoreRockSturdy = ignoreSturdy;
        // The hat was activated with a maximum of 100; the reset refills its health from the new
        // 300, leaving room for a blow of 200.
        hat.reset();
        Assert.Equal(shrinks, hat.enableSwordShrink());
        Assert.True(hat.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 50, DamageEffect.Sword, out _));
        Assert.Equal(300 - dealt, hat.health);
    }

    [Fact]
    public void A_broken_stone_hat_takes_no_further_hit()
    {
        using var bench = new HazardBench();
        StoneHat hat = breakable<StoneHat>(bench, "Hat");
        Assert.True(hat.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 150, DamageEffect.Sword, out int over));
        Assert.Equal(50, over);
        Assert.False(hat.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 150, DamageEffect.Sword, out over));
        // A refused hit hands all its damage back, where the breaking hit gave back 150 - 100 =
        // 50.
        Assert.Equal(150, over);
    }

    [Fact]
    public void A_felled_tree_keeps_its_model_turns_its_hit_collider_off_and_stands_again_after_a_reset()
    {
        using var bench = new HazardBench();
        Tree tree = breakable<Tree>(bench, "Tree");
        tree.hitbox = bench.obj("Hitbox", Vector3.Zero, tree.transform);
        tree.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 100, DamageEffect.Sword, out _);
        Assert.True(tree.hasFallen);
        // The fallen pose is shown by the standing model, so unlike a rock the tree does not swap
        // to its broken one.
        Assert.True(tree.model!.SceneObject.ActiveSelf);
        Assert.False(tree.destroyedModel!.ActiveSelf);
        Assert.False(tree.hitbox.ActiveSelf);
        // The end of the fall stops the animator a frame later, so the fallen pose stays; a reset wakes it.
        tree.animator = tree.SceneObject.AddComponent<Kelvaro.Engine.Animation.Animator>();
        tree.finishAnimation();
        Assert.True(tree.animator.Enabled);
        bench.run(2);
        Assert.False(tree.animator.Enabled);

        bench.manager.reset();
        Assert.False(tree.hasFallen);
        Assert.True(tree.hitbox.ActiveSelf);
        Assert.True(tree.isAlive);
        Assert.True(tree.animator.Enabled);
    }
}
