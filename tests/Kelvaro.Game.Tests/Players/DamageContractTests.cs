/*
 * Pins down how damage travels from areas, groups and redirects to a target. HitRecorder stands at
 * the receiving end and logs each hit, while DamageContractTests builds a bare world around it
 * with the helpers obj, body and area. Some tests call the damage methods directly, and others run
 * frames so that physics and the group's own updates deliver the hits. Components that read their
 * settings when enabled are added to an inactive object, configured, and only then switched on.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Players;

/// <summary>A damage target that writes down every hit it is given.</summary>
public sealed class HitRecorder : Behaviour, IDamageTarget, IDamageTarget_SwordResult
{
    /// <summary>
    /// One entry per call in order of arrival; Owner is null when the hit came without an owner
    /// type.
    /// </summary>
    public List<(Type? Owner, Vector3 Direction, int Damage, DamageEffect Effect)> hits { get; } = [];

    public int health = 100;

    public bool grows;

    public bool shrinks;

    public GenericTargetType? type;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => type;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    /// <summary>
    /// Accepts and logs every hit, even when already dead. Health may go below zero and the
    /// overshoot is reported: 100 health and a hit of 130 leave -30 and an over damage of 30. It
    /// accumulates, so a further hit of 10 reports 40.
    /// </summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        hits.Add((damageOwnerType, direction, damage, effect));
        health -= damage;
        overDamage = Math.Max(0, -health);
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    public bool enableSwordGrowth() => grows;

    public bool enableSwordShrink() => shrinks;
}

public sealed class DamageContractTests : IDisposable
{
    // One frame is exactly one physics step.
    private readonly World _world = new(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
    /// <summary>
    /// Captures log entries so that the loop test can look for the redirect's warning.
    /// </summary>
    private readonly RecordingLogSink _log = new();

    /// <summary>
    /// The world is made current before anything is created in it. The BehaviorManager is needed by
    /// the group test, which sends its reset through BehaviorManager.Instance.
    /// </summary>
    public DamageContractTests()
    {
        World.Current = _world;
        Log.AddSink(_log);
        _world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
    }

    /// <summary>
    /// World.Current and the log sinks are global, so leaving them set would carry this world into
    /// the next test. The scenes are unloaded first, while the world is still current and the sink
    /// still listens.
    /// </summary>
    public void Dispose()
    {
        GameStatics.unloadScenes(_world);
        Log.RemoveSink(_log);
        World.Current = null;
    }

    private SceneObject obj(string name, Vector3 position, Transform? parent = null)
    {
        SceneObject o = _world.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// Makes a target that physics can detect but not push: being kinematic, it moves only when a
    /// test calls MovePosition.
    /// </summary>
    private HitRecorder body(string name, Vector3 position)
    {
        SceneObject o = obj(name, position);
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o.AddComponent<HitRecorder>();
    }

    /// <summary>
    /// Builds a trigger cube reaching 1 unit from its centre on each axis, turned by yaw radians
    /// about the vertical. configure runs last, so it can override the spike effect, but the
    /// component is already on an active object by then.
    /// </summary>
    private DamageArea area(Vector3 position, Action<DamageArea>? configure = null, float yaw = 0f)
    {
        SceneObject o = obj("area", position);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        DamageArea a = o.AddComponent<DamageArea>();
        a.damageEffect = DamageEffect.Spike;
        configure?.Invoke(a);
        return a;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_container_finds_its_own_or_its_parents_target_as_its_flags_allow(bool onParent, bool findInParent, bool found)
    {
        SceneObject root = obj("root", Vector3.Zero);
        SceneObject child = obj("child", Vector3.Zero, root.Transform);
        HitRecorder target = (onParent ? root : child).AddComponent<HitRecorder>();
        // The child is off while the container is added, so findInParent is already set when the
        // container is enabled and looks for its target.
        child.SetActive(false);
        ColliderContainer c = child.AddComponent<ColliderContainer>();
        c.findInParent = findInParent;
        child.SetActive(true);

        // With the target on the child itself the condition is true whatever found says, so the
        // row false, false, false still expects a target. Only the row true, false, false expects
        // none.
        Assert.Equal(found || !onParent, c.damageTarget is not null);
        if (c.damageTarget is not null)
        {
            Assert.Same(target, c.damageTarget);
        }
    }

    [Fact]
    public void A_redirect_forwards_hits_and_sword_answers_and_refuses_while_its_object_is_off()
    {
        HitRecorder target = obj("body", Vector3.Zero).AddComponent<HitRecorder>();
        target.grows = true;
        SceneObject bone = obj("bone", Vector3.Zero);
        // Switched off until targetObj is set, so that the redirect never wakes up without its
        // target.
        bone.SetActive(false);
        DamageRedirect r = bone.AddComponent<DamageRedirect>();
        r.targetObj = target.SceneObject;
        bone.SetActive(true);

        // 30 from a health of 100 leaves 70, so nothing is left over.
        Assert.True(r.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 30, DamageEffect.Sword, out int over));
        Assert.Equal(0, over);
        Assert.True(r.enableSwordGrowth());
        Assert.False(r.enableSwordShrink());

        bone.SetActive(false);
        // A refused hit hands back its whole damage as over damage, and the target's list still
        // holds only the first hit.
        Assert.False(r.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 30, DamageEffect.Sword, out over));
        Assert.Equal(30, over);
        Assert.Single(target.hits);
    }

    [Fact]
    public void A_redirect_pointing_at_itself_or_round_a_loop_takes_no_hits_instead_of_recursing()
    {
        SceneObject self = obj("self", Vector3.Zero);
        self.SetActive(false);
        DamageRedirect own = self.AddComponent<DamageRedirect>();
        own.targetObj = self;
        self.SetActive(true);

        // A loop of two: a points at b and b points back at a. Both objects stay off until both
        // links exist, so neither is enabled with half of the loop in place.
        SceneObject a = obj("a", Vector3.Zero);
        SceneObject b = obj("b", Vector3.Zero);
        a.SetActive(false);
        b.SetActive(false);
        DamageRedirect ra = a.AddComponent<DamageRedirect>();
        DamageRedirect rb = b.AddComponent<DamageRedirect>();
        ra.targetObj = b;
        rb.targetObj = a;
        a.SetActive(true);
        b.SetActive(true);

        // Following any of the three never reaches a real target, so each must refuse the hit,
        // return all 10 damage, deny growth and count as not alive.
        foreach (DamageRedirect r in new[] { own, ra, rb })
        {
            Assert.False(r.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 10, DamageEffect.Enemy, out int over));
            Assert.Equal(10, over);
            Assert.False(r.enableSwordGrowth());
            Assert.False(r.isAlive);
        }
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leads back to itself", StringComparison.Ordinal));
    }

    [Fact]
    public void An_area_hits_once_per_entry_and_a_continuous_one_every_step_inside_but_not_on_entry()
    {
        area(Vector3.Zero);
        area(new Vector3(10f, 0f, 0f), a => a.continuousDamage = true);
        HitRecorder once = body("once", new Vector3(0f, 0f, 5f));
        HitRecorder every = body("every", new Vector3(10f, 0f, 5f));
        // Both bodies start 5 units from the centre of areas that reach only 1 unit, so these
        // frames pass outside and the later move is a true entry.
        _world.RunFrames(2);

        once.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        every.GetComponent<Rigidbody>()!.MovePosition(new Vector3(10f, 0f, 0f));
        _world.RunFrames(6);

        Assert.Single(once.hits);
        // Six frames are six physics steps. The range leaves room for the steps spent on the move
        // and the entry, which deals no damage in a continuous area.
        Assert.InRange(every.hits.Count, 4, 6);
        Assert.All(once.hits.Concat(every.hits), h => Assert.Equal(typeof(DamageArea), h.Owner));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0f, -1f)]
    public void A_perpendicular_area_pushes_to_the_side_the_target_is_on_and_the_centre_line_to_the_left(float side, float expectedX)
    {
        // The area is not turned, so its sideways axis is the world's X. The point's Z of 0.3 must
        // not show in the push, and an X of exactly 0 counts as the left side.
        DamageArea a = area(Vector3.Zero, x => x.isPerpendicular = true);
        Vector3 push = a.pushDirection(new Vector3(side * 0.5f, 0f, 0.3f));
        Assert.Equal(new Vector3(expectedX, 0f, 0f), push);
    }

    [Fact]
    public void An_area_that_ignores_enemies_still_hurts_the_rest()
    {
        DamageArea a = area(Vector3.Zero, x => x.ignoreEnemies = true);
        HitRecorder enemy = obj("enemy", Vector3.Zero).AddComponent<HitRecorder>();
        enemy.type = new EnemyTargetType();
        HitRecorder prop = obj("prop", Vector3.Zero).AddComponent<HitRecorder>();
        prop.type = new PropTargetType();
        // The targets stand at the origin like the area, and only this collider is offset. The
        // expected direction of +X therefore shows that the push is measured to the collider that
        // was touched, not to the target object.
        SceneObject probe = obj("collider", Vector3.UnitX);
        Collider c = probe.AddComponent<SphereCollider>();

        a.applyDamage(c, enemy);
        a.applyDamage(c, prop);

        Assert.Empty(enemy.hits);
        Assert.Single(prop.hits);
        Assert.Equal(Vector3.UnitX, prop.hits[0].Direction);
    }

    [Fact]
    public void A_group_fires_once_after_a_reset_when_a_member_falls()
    {
        SceneObject g = obj("group", Vector3.Zero);
        // The group stays off until its members and effect are in place, so it is enabled with
        // everything it needs.
        g.SetActive(false);
        HitRecorder first = obj("m1", Vector3.Zero, g.Transform).AddComponent<HitRecorder>();
        HitRecorder second = obj("m2", Vector3.Zero, g.Transform).AddComponent<HitRecorder>();
        HitRecorder third = obj("m3", Vector3.Zero, g.Transform).AddComponent<HitRecorder>();
        DamageGroup group = g.AddComponent<DamageGroup>();
        group.effect = DamageEffect.Explosion;
        g.SetActive(true);

        // Health is set directly, so no break event is raised and the group has to notice the fall
        // from the member's state. Before the reset it must not fire, even with a member down for
        // two frames.
        second.health = 0;
        _world.RunFrames(2);
        Assert.Empty(first.hits);

        BehaviorManager.Instance!.reset();
        _world.RunFrames(1);
        Assert.False(group.isAlive);
        // The survivors take GROUP_DAMAGE once, and the member that had already fallen is left
        // out.
        Assert.Equal(DamageGroup.GROUP_DAMAGE, Assert.Single(first.hits).Damage);
        Assert.Single(third.hits);
        Assert.Empty(second.hits);

        // The second member is still down during these frames, so an unchanged count proves that
        // the group does not fire again.
        _world.RunFrames(3);
        Assert.Single(first.hits);
    }
}
