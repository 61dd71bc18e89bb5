/*
 * Checks how the sword takes charges, carried objects and lightning. Each test starts its own
 * HeroLevel and calls the real Sword, giving it small fakes in place of pickups: Source counts how
 * often its charge was accepted, and Carried remembers whether it was destroyed. HitRecorder
 * stands on the receiving side and keeps the hits, so the effect of a charge is read from the last
 * one. The order of setSwordEffect and trySetAttachableObject matters, because whichever comes
 * second is tested against what the sword already holds.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Players;

public sealed class SwordChargeTests
{
    private sealed class Source(DamageEffect effect) : ISwordEffect
    {
        /// <summary>
        /// Zero after setSwordEffect means that the sword refused the charge.
        /// </summary>
        public int applied { get; private set; }

        public DamageEffect effect { get; } = effect;

        public void callEffectApplied() => applied++;
    }

    private sealed class Carried(AttachableObjectType type, bool survivesCharges) : IAttachableObject
    {
        public bool destroyed { get; private set; }

        public AttachableObjectType attachableType { get; } = type;

        public IAttachableObject? attachToSword(Sword sword) => this;

        /// <summary>
        /// The plain Sword effect is accepted by every object. Any other one is accepted only with
        /// survivesCharges; otherwise the object marks itself destroyed and answers false, which
        /// tells the sword that the pair is lost.
        /// </summary>
        public bool tryCombineWithSwordEffect(DamageEffect swordEffect)
        {
            bool ok = survivesCharges || swordEffect == DamageEffect.Sword;
            destroyed |= !ok;
            return ok;
        }

        /// <summary>
        /// The flag only ever goes from false to true, so detaching without destroying cannot wipe
        /// out an earlier loss.
        /// </summary>
        public void detachFromSword(bool destroy) => destroyed |= destroy;
    }

    [Fact]
    public void A_fire_charge_hits_with_fire_until_it_runs_out()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        var fire = new Source(DamageEffect.Fire);
        HitRecorder target = level.world.CreateObject("target").AddComponent<HitRecorder>();
        // Enough health for the target to outlast both hits.
        target.health = 10000;

        sword.setSwordEffect(fire, Vector3.Zero);
        sword.processHit(target, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(1, fire.applied);
        Assert.Equal(DamageEffect.Fire, target.hits[^1].Effect);
        Assert.Equal(typeof(Sword), target.hits[^1].Owner);

        // Turns the duration from seconds into frames at 60 a second, with five more so that the
        // charge has surely run out.
        level.host.Step((int)(sword.stats!.fireEffectDuration * 60f) + 5);
        sword.processHit(target, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(DamageEffect.Sword, target.hits[^1].Effect);
    }

    [Fact]
    public void An_energy_charge_sets_the_long_blade_and_leaves_the_middle_one()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        sword.setSwordEffect(new Source(DamageEffect.SwordEnergy), Vector3.Zero);
        // The long blade is 6 units but never over the sword's own maximum. Clearing the charge
        // then leaves 2.4.
        Assert.Equal(Math.Min(6f, sword.stats!.maxSize), sword.size, 3);

        sword.clearSwordEffects();
        Assert.Equal(DamageEffect.Sword, sword.swordEffect);
        Assert.Equal(2.4f, sword.size, 3);
    }

    [Fact]
    public void A_charge_the_carried_object_cannot_take_costs_both_and_a_laser_only_the_object()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        var bomb = new Carried(AttachableObjectType.Bomb, survivesCharges: false);
        sword.trySetAttachableObject(bomb);
        Assert.Same(bomb, sword.currentAttachableObject);

        var fire = new Source(DamageEffect.Fire);
        // The bomb refuses fire, so both go: the slot is empty, the sword is back to its plain
        // effect and the source is never told that it was applied.
        sword.setSwordEffect(fire, Vector3.Zero);
        Assert.True(bomb.destroyed);
        Assert.Null(sword.currentAttachableObject);
        Assert.Equal(DamageEffect.Sword, sword.swordEffect);
        Assert.Equal(0, fire.applied);

        var key = new Carried(AttachableObjectType.TotemKey, survivesCharges: true);
        // Here the charge comes first and the key joins it. DestroyAttachable takes the key even
        // though it survives charges, and leaves the fire burning.
        sword.setSwordEffect(new Source(DamageEffect.Fire), Vector3.Zero);
        sword.trySetAttachableObject(key);
        sword.setSwordEffect(new Source(DamageEffect.DestroyAttachable), Vector3.Zero);
        Assert.True(key.destroyed);
        Assert.Equal(DamageEffect.Fire, sword.swordEffect);
    }

    [Fact]
    public void A_second_object_costs_both_unless_both_are_totem_keys()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        var first = new Carried(AttachableObjectType.TotemKey, true);
        var second = new Carried(AttachableObjectType.TotemKey, true);
        sword.trySetAttachableObject(first);
        // Of two keys the first stays on the sword and the second is used up. A bomb after that
        // costs both the key and itself.
        sword.trySetAttachableObject(second);
        Assert.False(first.destroyed);
        Assert.True(second.destroyed);

        var bomb = new Carried(AttachableObjectType.Bomb, true);
        sword.trySetAttachableObject(bomb);
        Assert.True(first.destroyed);
        Assert.True(bomb.destroyed);
    }

    [Fact]
    public void Lightning_stuns_only_targets_whose_type_is_exactly_an_enemy()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        // The two targets stand one unit to either side of the blade's tip, so the distance is
        // equal and only the kind of target can decide who is stunned.
        MovementBase enemy = stunnable(level, "enemy", new EnemyTargetType(), sword.swordTipPivot.Position + Vector3.UnitX);
        MovementBase prop = stunnable(level, "prop", new PropTargetType(), sword.swordTipPivot.Position - Vector3.UnitX);
        level.host.Step(1);

        var audio = Kelvaro.Game.Audio.AudioManager.Instance!;
        // The level may have played these sounds already, so the checks below compare with the
        // counts from before the attack.
        int sparks = audio.soundsPlayed.GetValueOrDefault("CharmLightingActivate");
        int hits = audio.soundsPlayed.GetValueOrDefault("CharmLightingHits");

        sword.lightningAttack(2f, 3f);

        Assert.True(enemy.isStunned);
        Assert.False(prop.isStunned);
        Assert.Equal(sparks + 1, audio.soundsPlayed.GetValueOrDefault("CharmLightingActivate"));
        // The enemy stands inside both spheres, so it is struck, and heard, twice.
        Assert.Equal(hits + 2, audio.soundsPlayed.GetValueOrDefault("CharmLightingHits"));
    }

    private static MovementBase stunnable(HeroLevel level, string name, GenericTargetType type, Vector3 at)
    {
        SceneObject o = level.world.CreateObject(name, null, level.spawner!.SceneObject.Scene);
        // The object is put together while switched off and switched on last, so it becomes active
        // with its place, body and target type already set.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.4f;
        o.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        o.AddComponent<HitRecorder>().type = type;
        o.AddComponent<ColliderContainer>();
        MovementBase m = o.AddComponent<MovementBase>();
        if (type is EnemyTargetType)
        {
            o.AddComponent<EnemyBase>();
        }
        o.SetActive(true);
        return m;
    }
}
