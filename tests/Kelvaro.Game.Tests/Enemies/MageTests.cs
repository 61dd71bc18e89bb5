/*
 * Meets one mage at a time in the arena, with the other spawners switched off, and follows its
 * spells from cast to landing. The tests of a single spell set attackIndex first, then place the
 * hero, then step the level until a meteor or shot appears. What a spell is aimed at is recorded
 * on the frame it is first seen, because the hero is often moved right afterwards. The remaining
 * tests cover the alternation of spells and what a mage's death stops, gives and removes.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The fire and ice mages in their pens: they stop, cast, and their spells land where they were shown.</summary>
public sealed class MageTests
{
    /// <summary>The hero five metres west of the mage, facing it.</summary>
    private static void faceMage(HeroLevel level, EnemyBase mage)
    {
        // A yaw of 90 looks along +X, which from five units on the -X side is straight at the
        // mage.
        level.teleport(mage.transform.Position + new Vector3(-5f, 0f, 0f), 90f);
        level.recover();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fire_mages_big_meteor_falls_on_the_red_ring_shown_under_the_hero_and_hurts_only_a_hero_still_inside(bool stays)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyFireMage mage = level.alone<EnemyFireMage>("FireMage");
        // Index 1 is the big meteor and 0 the line. It is set before the hero is placed, because
        // waiting for the hero to recover already steps the level and the mage could begin its
        // cast.
        mage.attackIndex = 1;
        faceMage(level, mage);

        Assert.True(level.stepUntil(() => level.liveMeteors().Count > 0, 600), "the mage never cast");
        Meteor meteor = Assert.Single(level.liveMeteors());
        Vector3 heroAtCast = level.hero.transform.Position;
        Assert.True(Vector3.Distance(MageArena.flat(meteor.transform.Position), MageArena.flat(heroAtCast)) < 0.05f, "the meteor was not dropped on the hero");
        Assert.Equal(new Vector3(3f, 1f, 3f), meteor.transform.LocalScale);
        // The blast radius is half the ring's width: 3 wide gives 1.5.
        Assert.Equal(1.5f, meteor.radius);
        Assert.True(meteor.transform.Find("Ring")!.SceneObject.ActiveInHierarchy, "no warning ring before the blast");
        Assert.Equal(0, meteor.explosions);

        if (!stays)
        {
            // A shift of 2.5 clears the radius of 1.5, while the meteor stays where it was
            // dropped.
            level.teleport(heroAtCast + new Vector3(-2.5f, 0f, 0f), 90f);
        }
        // Read after the move and before the landing, so the difference below is the blast's
        // damage alone.
        int health = level.hero.health;
        Assert.True(level.stepUntil(() => meteor.explosions > 0, 120), "the meteor never landed");
        Assert.Equal(stays ? health - meteor.damage : health, level.hero.health);
        Assert.True(level.stepUntil(() => !meteor.SceneObject.ActiveSelf, 60), "the meteor did not go back to the pool");
    }

    [Fact]
    public void A_fire_mages_meteor_line_starts_on_the_hero_and_runs_ahead_of_the_blade_turning_ten_degrees_a_step()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyFireMage mage = level.alone<EnemyFireMage>("FireMage");
        mage.attackIndex = 0;
        faceMage(level, mage);

        var seen = new List<(Meteor meteor, Vector3 at, Vector3 scale, long frame)>();
        Vector3 blade = Vector3.Zero;
        Vector3 hero = Vector3.Zero;
        Assert.True(level.stepUntil(() =>
        {
            foreach (Meteor m in level.liveMeteors())
            {
                // A meteor stays live over many frames but is recorded only once, so its frame
                // number is that of its first appearance.
                if (!seen.Exists(s => s.meteor == m))
                {
                    // The line is laid out from the blade and the hero as they are at the first
                    // meteor, so both are kept from that frame.
                    if (seen.Count == 0)
                    {
                        blade = MageArena.flat(level.sword.direction);
                        hero = level.hero.transform.Position;
                    }
                    seen.Add((m, m.transform.Position, m.transform.LocalScale, level.world.Time.FrameCount));
                }
            }
            return seen.Count >= 3;
        }, 600), $"the line brought {seen.Count} meteors");

        Assert.True(Vector3.Distance(MageArena.flat(seen[0].at), MageArena.flat(hero)) < 0.05f, "the line did not start on the hero");
        Vector3 d = Vector3.Normalize(blade);
        for (int i = 1; i < 3; i++)
        {
            // The turn adds up from step to step: the first step lies 10 degrees off the blade,
            // the second 20.
            d = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathF.PI / 180f));
            Vector3 step = seen[i].at - seen[i - 1].at;
            Assert.Equal(1.2f, step.Length(), 3);
            // A dot product above 0.9999 allows less than one degree of error.
            Assert.True(Vector3.Dot(Vector3.Normalize(step), d) > 0.9999f, $"step {i} did not turn ten degrees from the blade");
            Assert.InRange(seen[i].frame - seen[i - 1].frame, 11, 13);
        }
        Assert.Equal([1.2f, 1.2f, 1.5f], seen.Select(s => s.scale.X));
        // The third meteor is the larger one, so the radii come to 0.6, 0.6 and 0.75.
        Assert.All(seen, s => Assert.Equal(s.scale.X * 0.5f, s.meteor.radius));
    }

    [Fact]
    public void A_mage_killed_in_the_middle_of_its_meteor_line_drops_no_further_meteor()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyFireMage mage = level.alone<EnemyFireMage>("FireMage");
        mage.attackIndex = 0;
        faceMage(level, mage);
        Assert.True(level.stepUntil(() => level.liveMeteors().Count > 0, 600), "the mage never cast");

        level.killOutright(mage);
        // Inactive meteors are counted as well, so one that has landed and been switched off does
        // not lower the number and hide a new one.
        int dropped = level.world.FindObjectsOfType<Meteor>(includeInactive: true).Count;
        // Meteors of a line come about 12 frames apart, so 60 frames leave ample time for a next
        // one to show.
        level.host.Step(60);

        Assert.Equal(1, dropped);
        Assert.Equal(dropped, level.world.FindObjectsOfType<Meteor>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData("FireMage")]
    [InlineData("IceMage")]
    public void After_a_random_first_spell_a_mage_strictly_alternates_its_two_spells(string kind)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyWizard mage = level.alone<EnemyWizard>(kind);
        faceMage(level, mage);
        int spell() => mage is EnemyFireMage f ? f.attackIndex : ((EnemyIceMage)mage).attackIndex;

        var spells = new List<int>();
        bool wasCasting = false;
        // The result of the wait is not used: running into the frame cap shows up as a wrong count
        // below.
        level.stepUntil(() =>
        {
            // The hero must outlive a run of spells.
            level.hero.setHealthMax(false);
            // A spell is counted once its cast is over (an ice burst is one spell of three casts).
            if (wasCasting && !mage.isAttacking)
            {
                spells.Add(spell());
                // Keep the hero in front of the mage and able to be hurt, whatever the spells did to it.
                level.teleport(mage.transform.Position + new Vector3(-5f, 0f, 0f), 90f);
            }
            // Updated last, so that the check above compares this frame with the one before and
            // catches the moment a cast ends.
            wasCasting = mage.isAttacking;
            return spells.Count >= 4;
        }, 3000);

        Assert.Equal(4, spells.Count);
        Assert.All(spells, s => Assert.InRange(s, 0, 1));
        for (int i = 1; i < spells.Count; i++)
        {
            Assert.NotEqual(spells[i - 1], spells[i]);
        }
    }

    [Fact]
    public void An_ice_burst_fires_three_shots_of_a_hundred_each_aimed_where_the_hero_stands_at_its_own_cast()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyIceMage mage = level.alone<EnemyIceMage>("IceMage");
        mage.attackIndex = 0;
        faceMage(level, mage);
        // Offsets from the mage, one for each shot; the first is where faceMage has already put
        // the hero.
        Vector3[] stands = [new(-5f, 0f, 0f), new(-4f, 0f, 3f), new(-4f, 0f, -3f)];

        var shots = new List<(Projectil shot, Vector3 direction, Vector3 towardsHero)>();
        Assert.True(level.stepUntil(() =>
        {
            foreach (Projectil p in level.world.FindObjectsOfType<Projectil>().Where(p => p.isActive))
            {
                // A shot is told apart by its object and its direction together, so a projectile
                // used again on a new course counts as a new shot.
                if (!shots.Exists(s => s.shot == p && s.direction == p.direction))
                {
                    Vector3 pivot = mage.projectilPivot!.Position;
                    // The expected aim is taken before the hero is moved below; afterwards it
                    // would point at the next stand.
                    shots.Add((p, p.direction, Vector3.Normalize(MageArena.flat(level.hero.transform.Position - pivot))));
                    if (shots.Count < stands.Length)
                    {
                        // Somewhere else before the next cast.
                        level.teleport(mage.transform.Position + stands[shots.Count], 90f);
                    }
                }
            }
            return shots.Count >= 3;
        }, 900), $"the burst fired {shots.Count} shots");

        Assert.All(shots, s =>
        {
            Assert.Equal(EnemyWizard.projectilDamage, s.shot.damage);
            Assert.True(s.shot.isEnemy);
        });
        Assert.All(shots, s => Assert.True(Vector3.Dot(s.direction, s.towardsHero) > 0.999f, "a shot was not aimed at the hero"));
        // The last two stands lie on either side of the mage's axis. Seen from its centre their
        // directions have a dot product of (16 - 9) / 25 = 0.28, far below the limit.
        Assert.True(Vector3.Dot(shots[1].direction, shots[2].direction) < 0.95f, "the later shots did not follow the hero");
        Assert.True(level.stepUntil(() => !mage.isAttacking, 120), "the burst never ended");
        // The shot counter must be back at zero once the burst is over.
        Assert.Equal(0, mage.projectilCount);
    }

    [Fact]
    public void An_ice_mages_meteor_is_four_wide_and_slows_the_hero_it_hurts()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyIceMage mage = level.alone<EnemyIceMage>("IceMage");
        mage.attackIndex = 1;
        faceMage(level, mage);

        Assert.True(level.stepUntil(() => level.liveMeteors().Count > 0, 600), "the mage never cast");
        Meteor meteor = Assert.Single(level.liveMeteors());
        Assert.Equal(new Vector3(4f, 1f, 4f), meteor.transform.LocalScale);
        Assert.Equal(2f, meteor.radius);
        Assert.Equal(DamageEffect.Slow, meteor.effectType);
        int health = level.hero.health;
        Assert.True(level.stepUntil(() => meteor.explosions > 0, 120), "the meteor never landed");

        Assert.Equal(health - meteor.damage, level.hero.health);
        Assert.True(level.hero.movement!.isSlowed, "the ice did not slow the hero");
    }

    [Theory]
    [InlineData("FireMage")]
    [InlineData("IceMage")]
    public void The_sword_kills_a_mage_and_grows_on_it(string kind)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyWizard mage = level.alone<EnemyWizard>(kind);
        faceMage(level, mage);
        // The growth checked at the end depends on this being allowed for the mage.
        Assert.True(mage.enableSwordGrowth());
        float size = level.sword.size;

        level.swordKill(mage);

        Assert.True(level.sword.size > size, "the mage's death gave the sword nothing");
        // The shared list of enemies must drop the mage on its death.
        Assert.DoesNotContain(mage, EnemyBase.enemies);
    }
}
