/*
 * Sets off the sword bomb, the timed bomb and the ground bomb in the arena and checks who is hurt,
 * how often, and when. Targets are minions from the arena's spawners, crates, or HitRecorder
 * dummies that keep a list of the hits they take. Each test places them around a common blast
 * point, triggers a bomb by damage or by letting its time run out, then reads health and recorded
 * hits. Hits are filtered by the bomb's type, because minions in the same level can also hurt the
 * dummies. Fuse checks count frames at 60 a second and look just before and just after the end.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Tests.Enemies;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The bombs of the arena's bomb pen: the blast rule, the sword bomb's fuse, the timed and the ground bomb.</summary>
public sealed class BombTests
{
    /// <summary>
    /// The centre that blasts are measured from; the distances in the tests are offsets from this
    /// point.
    /// </summary>
    private static readonly Vector3 blastPoint = new(-15f, 0f, -29f);

    /// <summary>A damage target with two colliders of its own, at a point: a blast must hurt it once.</summary>
    private static HitRecorder twoColliderTarget(HeroLevel level, Vector3 at, int health = 300)
    {
        // The sphere and the box both lie within the blast when the target does, so a blast that
        // counted colliders instead of targets would record two hits. A health of 0 makes a target
        // that is already dead.
        SceneObject o = level.world.CreateObject("Dummy");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1f, 0.5f);
        HitRecorder target = o.AddComponent<HitRecorder>();
        target.health = health;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return target;
    }

    /// <summary>
    /// Spawns a minion, waits up to 120 frames for it to be alive and 30 more before moving it, so
    /// that its arrival is over when it is placed.
    /// </summary>
    private static EnemyBase minionAt(HeroLevel level, string spawnerName, Vector3 at)
    {
        EnemySpawner spawner = level.spawner(spawnerName);
        spawner.spawn();
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 120), $"{spawnerName} brought no minion");
        level.host.Step(30);
        EnemyBase minion = spawner.enemy!;
        level.place(minion, at);
        return minion;
    }

    [Fact]
    public void A_sword_bomb_that_is_broken_hurts_every_living_target_in_its_radius_once_and_nothing_beyond()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        // The near minion stands clear of the bomb's pick-up sphere: an enemy touching a bomb sets it off.
        EnemyBase near = minionAt(level, "BombTarget1", blastPoint + new Vector3(2f, 0f, 0f));
        // At 3.5 units this minion must stay unhurt, while the other, at 2, must be hit; the blast
        // radius has to lie between the two.
        EnemyBase far = minionAt(level, "BombTarget2", blastPoint + new Vector3(-3.5f, 0f, 0f));
        BombSword bomb = level.lyingBomb();
        Assert.Equal(0f, bomb.bombTimer);
        bomb.transform.Position = blastPoint;
        HitRecorder dummy = twoColliderTarget(level, blastPoint + new Vector3(0f, 0f, 1.5f));
        HitRecorder dead = twoColliderTarget(level, blastPoint + new Vector3(0f, 0f, -1.5f), health: 0);
        // This target shares the bomb's exact position, so there is no direction to push it in;
        // the hit must carry a zero vector and not the result of normalising one.
        HitRecorder centre = twoColliderTarget(level, blastPoint);
        // A hit the minion took a moment ago would shield it from the blast.
        Assert.True(level.stepUntil(() => near.hitTimer <= 0f && far.hitTimer <= 0f, 60));
        // Health is read only after the hit timers have run out, so the difference below is the
        // blast's damage alone.
        int nearHealth = near.health;
        int farHealth = far.health;

        // The blast happens inside this call: the checks below follow without a single stepped
        // frame.
        bomb.takeDamage(null, null, bomb.transform.Position, Vector3.Zero, 100, DamageEffect.Sword, out _);

        Assert.False(bomb.isActive);
        Assert.Equal(nearHealth - 100, near.health);
        Assert.Equal(farHealth, far.health);
        // The near minion may bite the dummies meanwhile; only the blast's hits count here.
        var hit = Assert.Single(dummy.hits, h => h.Owner == typeof(BombSword));
        Assert.Equal((typeof(BombSword), 100, DamageEffect.Explosion), (hit.Owner, hit.Damage, hit.Effect));
        // The dummy stands 1.5 units along +Z from the bomb, so a push away from the bomb is +Z;
        // the dot product allows a slight deviation.
        Assert.True(Vector3.Dot(hit.Direction, Vector3.UnitZ) > 0.99f, "the push does not point away from the bomb");
        Assert.DoesNotContain(dead.hits, h => h.Owner == typeof(BombSword));
        Assert.Equal(Vector3.Zero, Assert.Single(centre.hits, h => h.Owner == typeof(BombSword)).Direction);
    }

    [Fact]
    public void A_blast_hurts_a_crate_whose_colliders_sit_on_its_children_and_spares_one_out_of_reach()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        SceneObject template = level.world.Module<Engine.Content.ContentManager>().LoadTemplate("Templates/Props/BreakableCrate");
        // Builds a crate from the template: it is placed before it is switched on, and reset last
        // so that it starts at its full health.
        BreakableObject crate(Vector3 at)
        {
            SceneObject o = level.world.Instantiate(template, null);
            o.Transform.Position = at;
            o.SetActive(true);
            BreakableObject b = o.GetComponent<BreakableObject>()!;
            b.reset();
            return b;
        }
        BreakableObject near = crate(blastPoint + new Vector3(0f, 0f, 2f));
        BreakableObject far = crate(blastPoint + new Vector3(0f, 0f, -4.5f));
        level.host.Step(2);
        Assert.True(near.isAlive, $"{near.maxHealth} {near.health} {near.SceneObject.ActiveInHierarchy}");
        // A precondition of the test: with no collider on the crate's root, the blast can only
        // find it through its children and must work back to the BreakableObject.
        Assert.Null(near.SceneObject.GetComponent<Collider>());
        BombSword bomb = level.lyingBomb();
        bomb.transform.Position = blastPoint;
        level.host.Step(2);
        Assert.True(near.isAlive, $"after the bomb: {near.maxHealth} {near.health} {bomb.isActive}");
        // The health is taken after the bomb has been moved in and two frames stepped, so a loss
        // measured later comes from the blast. Both crates come from one template, so the value
        // serves for the far one too.
        int full = near.health;

        bomb.takeDamage(null, null, bomb.transform.Position, Vector3.Zero, 100, DamageEffect.Sword, out _);

        Assert.False(bomb.isActive);
        Assert.True(near.health < full, "the blast did not reach the crate through its children's colliders");
        Assert.Equal(full, far.health);
        // A second blast breaks it.
        BombSword second = level.lyingBomb();
        second.transform.Position = blastPoint;
        level.host.Step(2);
        second.takeDamage(null, null, second.transform.Position, Vector3.Zero, 100, DamageEffect.Sword, out _);
        Assert.False(near.isAlive, "the second blast did not break the crate");
        Assert.True(far.isAlive);
    }

    [Fact]
    public void A_sword_bomb_lies_without_a_fuse_ignores_hits_on_its_way_up_and_blows_up_on_the_tip_thirty_seconds_later()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        BombSword bomb = level.lyingBomb();
        level.host.Step(120);
        Assert.Equal(0f, bomb.bombTimer);

        level.tipAt(bomb.transform.Position);
        Assert.True(level.stepUntil(() => bomb.isAttaching, 10), "the blade did not pick the bomb up");
        // The hit lands during the flight to the tip and must cost no health, although 1000 damage
        // is far more than the 100 that breaks a lying bomb in the other tests.
        bomb.takeDamage(null, null, bomb.transform.Position, Vector3.Zero, 1000, DamageEffect.Sword, out _);
        Assert.Equal(bomb.maxHealth, bomb.health);
        Assert.True(level.stepUntil(() => !bomb.isAttaching, 30));
        // The timer was 0 while the bomb lay on the ground and is filled only on reaching the tip.
        // The tolerance covers the frames that may already have counted down.
        Assert.Equal(BombSword.fuse, bomb.bombTimer, 0.05f);
        Assert.Same(bomb, level.sword.currentAttachableObject);

        level.host.Step(60);
        Assert.True(Vector3.Distance(bomb.transform.Position, level.sword.swordTipPivot.Position) < 0.05f, "the bomb does not ride the tip");
        // One second of the fuse has already passed, so this limit is generous: it proves that the
        // bomb goes off, not the exact frame.
        Assert.True(level.stepUntil(() => !bomb.isActive, (int)(BombSword.fuse * 60) + 10), "the fuse never ran out");
        Assert.Null(level.sword.currentAttachableObject);
    }

    [Fact]
    public void A_timed_bomb_ignores_every_hit_and_goes_off_when_its_time_is_up()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        Transform template = level.world.Module<Engine.Content.ContentManager>().LoadTemplate("Templates/Items/BombTimer").Transform;
        // Taken from the pool, the bomb does nothing by itself yet; its time starts with activate,
        // after the dummy is in place.
        BombTimer bomb = PoolManager.Instance!.spawn(PoolType.Enemy, template, blastPoint, Quaternion.Identity)!.SceneObject.GetComponent<BombTimer>()!;
        HitRecorder dummy = twoColliderTarget(level, blastPoint + new Vector3(1f, 0f, 0f));
        bomb.activate();

        // The call reports the hit as taken, yet hands the full 1000 back as left over, so none of
        // it was used on the bomb.
        Assert.True(bomb.takeDamage(null, null, blastPoint, Vector3.Zero, 1000, DamageEffect.Sword, out int over));
        Assert.Equal(1000, over);
        // Stops six frames short of the end, where nothing may have happened; the eight frames
        // that follow go two past it.
        level.host.Step((int)(bomb.duration * 60) - 6);
        Assert.True(bomb.SceneObject.ActiveInHierarchy);
        Assert.Empty(dummy.hits);
        level.host.Step(8);

        Assert.False(bomb.SceneObject.ActiveInHierarchy);
        Assert.Equal(DamageEffect.EnemyExplosion, Assert.Single(dummy.hits, h => h.Owner == typeof(BombTimer)).Effect);
    }

    /// <summary>
    /// Puts a pooled ground bomb at the given point and aims it there. Its fuse is not started
    /// here: callers do that with set.
    /// </summary>
    private static BombGround groundBomb(HeroLevel level, Vector3 at)
    {
        Transform template = level.world.Module<Engine.Content.ContentManager>().LoadTemplate("Templates/Items/BombGround").Transform;
        BombGround bomb = PoolManager.Instance!.spawn(PoolType.Enemy, template, at, Quaternion.Identity)!.SceneObject.GetComponent<BombGround>()!;
        bomb.activateWithTarget(at, 1f);
        return bomb;
    }

    [Fact]
    public void A_ground_bomb_marks_its_spot_reddens_over_its_fuse_and_goes_off_at_its_end()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        BombGround bomb = groundBomb(level, blastPoint);
        // The marker is kept in a variable, so it can still be checked after the bomb has gone
        // back to being inactive.
        Transform marker = bomb.targetAntecipation!;
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        HitRecorder dummy = twoColliderTarget(level, blastPoint + new Vector3(1f, 0f, 0f));

        bomb.set(2f);
        level.host.Step(60);
        // After 60 of the fuse's 120 frames, green has dropped to about half while red stays at 1,
        // which turns the colour steadily red.
        Assert.InRange(bomb.currentColor.G, 0.4f, 0.6f);
        Assert.Equal(1f, bomb.currentColor.R);
        Assert.True(bomb.takeDamage(null, null, blastPoint, Vector3.Zero, 1000, DamageEffect.EnemyExplosion, out _));
        Assert.True(bomb.isAlive, "its thrower's own blast set it off");
        // This brings the count to 118 of 120 frames, with the bomb still alive; the four frames
        // below take it to 122.
        level.host.Step(58);
        Assert.True(bomb.isAlive);
        level.host.Step(4);

        Assert.False(bomb.SceneObject.ActiveInHierarchy);
        Assert.False(marker.SceneObject.ActiveInHierarchy, "the landing marker stayed");
        Assert.Single(dummy.hits, h => h.Owner == typeof(BombGround));
    }

    [Fact]
    public void A_ground_bomb_goes_off_at_once_when_the_sword_breaks_it_or_when_it_lands_off_the_walkable_ground()
    {
        using var level = new HeroLevel(AttachablePen.scene);
        BombGround hit = groundBomb(level, blastPoint);
        hit.set(2f);
        // A sword hit ends the two-second fuse inside the call, unlike the enemy explosion in the
        // test above, which the bomb accepts without going off.
        hit.takeDamage(null, null, blastPoint, Vector3.Zero, 100, DamageEffect.Sword, out _);
        Assert.False(hit.SceneObject.ActiveInHierarchy);

        // Above the arena's outer wall: no walkable point within reach.
        BombGround offMesh = groundBomb(level, new Vector3(0f, 6f, -60f));
        // Starting the fuse is where the ground is checked: the bomb is already inactive when the
        // call returns, without waiting two seconds.
        offMesh.set(2f);
        Assert.False(offMesh.SceneObject.ActiveInHierarchy);
    }
}
