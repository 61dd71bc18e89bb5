/*
 * Tests the summoners by taking their decisions away from them. tame stops both state machines,
 * cancels running attacks, places the wanted summoner and waits out its cooldown; attackWith then
 * orders one attack with scripted random draws, so that its number is known beforehand. The tests
 * step the host and watch isAttacking for the end, the summoner's enemy field for the egg thrown
 * last, and the enemy pool for shots. Between two attacks the cooldown is waited out again.
 */
using System.Numerics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Level;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The summoners' yard, south of the west wing: one throws eggs and fires volleys, the other only fires.</summary>
public sealed class SummonerTests
{
    private static readonly Vector3 yard = new(-42f, 0f, -22f);

    /// <summary>
    /// The summoner of the named spawner at a point, the hero far off; both summoners of the yard have their graphs
    /// switched off, so only what the test orders happens.
    /// </summary>
    private static EnemySummoner tame(HeroLevel level, string spawner, Vector3 at)
    {
        level.teleport(new Vector3(-26f, 0f, -29f), 0f);
        EnemySummoner s = level.first<EnemySummoner>(spawner);
        // Both are stopped, not just the one asked for, because the other's shots and eggs would
        // come out of the same enemy pool that the tests search and count.
        foreach (string name in (string[])["Summoner", "SummonerRanged"])
        {
            EnemySummoner other = name == spawner ? s : level.first<EnemySummoner>(name);
            other.stateMachine!.Enabled = false;
            if (other.isAttacking)
            {
                other.cancelAttack();
            }
        }
        level.place(s, at);
        // A cancelled attack can leave a cooldown behind, so it is given up to 200 steps to run
        // out before the test orders its own.
        level.stepUntil(() => !s.isAttackCooldown, 200);
        return s;
    }

    /// <summary>
    /// The scripted draws are in force only while attack itself runs. Anything drawn later, as the
    /// host steps through the attack, does not come from the script.
    /// </summary>
    private static void attackWith(EnemySummoner s, Vector3 direction, params int[] draws)
    {
        using (new ScriptedRandom(draws).Use())
        {
            s.attack(direction);
        }
    }

    [Fact]
    public void The_summoner_throws_an_egg_in_front_of_it_the_hero_standing_by_it_hatches_a_minion_and_the_sword_kills_the_summoner()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemySummoner s = tame(level, "Summoner", yard);
        level.teleport(yard + new Vector3(0f, 0f, 6.5f), 0f);
        level.host.Step(5);

        attackWith(s, Vector3.UnitZ, 0);
        Assert.Equal(0, s.attackIndex);
        Assert.True(level.stepUntil(() => s.enemy is not null, 120), "no egg was thrown");
        Transform egg = s.enemy!;
        // throwDuration is in seconds, so 60 steps for each second cover the flight, and two more
        // let the egg come to rest before it is measured.
        level.host.Step((int)(EnemySummoner.throwDuration * 60) + 2);
        Vector3 landed = egg.Position - s.transform.Position;
        // The egg may land up to throwSpread off the point throwDistance ahead, on either axis,
        // with 0.05 added as slack.
        Assert.Equal(EnemySummoner.throwDistance, landed.Z, EnemySummoner.throwSpread + 0.05f);
        Assert.True(MathF.Abs(landed.X) <= EnemySummoner.throwSpread + 0.05f);
        Assert.Equal(0f, egg.Position.Y, 0.1f);
        Assert.True(level.stepUntil(() => !s.isAttacking, 60), "the throw never ended the attack");

        var nest = egg.SceneObject.GetComponent<ProximityEgg>()!;
        // The hero was placed 6.5 in front of the summoner, on the side the egg is thrown to, so
        // his nearness is what hatches it.
        Assert.True(level.stepUntil(() => nest.spawnedEnemy is not null, 200), "the thrown egg never hatched by the hero");
        Assert.False(egg.SceneObject.ActiveSelf);

        float size = level.sword.size;
        level.swordKill(s);
        Assert.True(level.sword.size > size);
    }

    /// <summary>
    /// A draw equal to the previous attack's number is passed over. In the first row [2] gives 2,
    /// then [2, 2, 0] skips both twos and gives 0, then [0, 1] skips the 0 and gives 1. The
    /// ranged-only row gives 2 for each draw, repeats included.
    /// </summary>
    public static TheoryData<bool, int[][], int[]> draws => new()
    {
        // every attack's draws, and the attack numbers they give
        { false, [[2], [2, 2, 0], [0, 1]], [2, 0, 1] },
        { false, [[0], [1], [1, 1, 2], [2, 2, 2, 0]], [0, 1, 2, 0] },
        { true, [[0], [1], [2]], [2, 2, 2] },
    };

    [Theory]
    [MemberData(nameof(draws))]
    public void No_attack_number_follows_itself_and_a_ranged_only_summoner_always_fires(bool rangedOnly, int[][] script, int[] expected)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemySummoner s = tame(level, rangedOnly ? "SummonerRanged" : "Summoner", yard);
        var got = new List<int>();
        foreach (int[] attack in script)
        {
            attackWith(s, Vector3.UnitZ, attack);
            Assert.True(s.isAttacking);
            got.Add(s.attackIndex);
            // The number is all that is wanted, so the attack is cut short. It still counts as the
            // previous one for the next draw.
            s.cancelAttack();
            level.stepUntil(() => !s.isAttackCooldown, 200);
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_volley_is_three_shots_each_aimed_at_where_the_hero_stands_when_it_leaves()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemySummoner s = tame(level, "SummonerRanged", yard);
        // Straight ahead of the summoner and 45 degrees to either side, so a shot aimed at an
        // earlier stand falls far below the 0.98 limit, which allows about 11 degrees.
        Vector3[] stands = [yard + new Vector3(0f, 0f, 7f), yard + new Vector3(5f, 0f, 5f), yard + new Vector3(-5f, 0f, 5f)];
        level.teleport(stands[0], 180f);
        Pool pool = PoolManager.Instance!.enemyPool!;
        var shots = new List<(Projectil shot, Vector3 towards, Vector3 direction)>();
        // A rise in this sound's count is how the loop learns that a shot left during the step.
        static int played() => Kelvaro.Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("MagicProjectile");
        int sounds = played();

        s.attack(Vector3.UnitZ);
        for (int frame = 0; frame < 600 && s.isAttacking; frame++)
        {
            level.host.Step(1);
            if (played() == sounds)
            {
                continue;
            }
            sounds = played();
            // The shot just fired is the one nearest the staff.
            Vector3 pivot = s.projectilPivot!.Position;
            Projectil p = pool.Spawned.Select(o => o.GetComponent<Projectil>()).OfType<Projectil>().Where(x => x.isActive)
                .OrderBy(x => Vector3.DistanceSquared(x.transform.Position, pivot)).First();
            // Taken before the hero is moved to his next stand, so it points to where he stood as
            // this shot left.
            Vector3 d = level.hero.transform.Position - s.transform.Position;
            shots.Add((p, Vector3.Normalize(d with { Y = 0f }), p.direction));
            if (shots.Count < stands.Length)
            {
                level.teleport(stands[shots.Count], 180f);
            }
        }

        Assert.True(shots.Count == 3, $"{shots.Count} shots");
        Assert.All(shots, x =>
        {
            Assert.Equal(EnemyWizard.projectilDamage, x.shot.damage);
            Assert.True(Vector3.Dot(Vector3.Normalize(x.direction with { Y = 0f }), x.towards) > 0.98f, $"a shot went {x.direction}, not towards the hero ({x.towards})");
        });
    }

    [Fact]
    public void With_no_free_spot_for_its_egg_the_summoner_gives_up_after_a_bounded_search_and_finishes_its_attack()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        // Facing the yard's west wall two steps away: every spot in front of it is under the wall.
        EnemySummoner s = tame(level, "Summoner", new Vector3(-45.5f, 0f, -22f));
        s.attackDirection = -Vector3.UnitX;
        // Asked directly first, to show that the wall leaves no spot. That needs attackDirection
        // set by hand, as no attack has been ordered yet.
        Assert.False(s.findEggSpot(out _));
        static int eggsOut() => PoolManager.Instance!.enemyPool!.Spawned.Count(o => o.GetComponent<ProximityEgg>() is not null);
        // Compared with the count afterwards, so eggs already lying about do not matter.
        int eggs = eggsOut();

        attackWith(s, -Vector3.UnitX, 0);
        Assert.Equal(0, s.attackIndex);
        Assert.True(level.stepUntil(() => !s.isAttacking, 180), "the attack never finished");

        // Exactly one throw is given up for the one attack ordered, and the limit of 180 steps
        // above shows that the search does not go on for ever.
        Assert.Equal(1, s.throwsGivenUp);
        Assert.Null(s.enemy);
        Assert.Equal(eggs, eggsOut());
        Assert.True(s.isAttackCooldown, "the given-up attack did not end with its cooldown");
    }

    [Fact]
    public void Killing_the_summoner_takes_back_the_egg_it_threw_last_and_leaves_an_earlier_one()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemySummoner s = tame(level, "Summoner", yard);

        attackWith(s, Vector3.UnitZ, 0);
        Assert.True(level.stepUntil(() => s.enemy is not null && !s.isAttacking, 180));
        Transform first = s.enemy!;
        level.stepUntil(() => !s.isAttackCooldown, 200);
        // The draw is 1 because 0 would repeat the last attack's number, and this attack throws an
        // egg too. It goes along +X, away from the first egg on the +Z side.
        attackWith(s, Vector3.UnitX, 1);
        Assert.True(level.stepUntil(() => s.enemy != first && s.enemy is not null, 180));
        Transform last = s.enemy!;

        level.killOutright(s);
        level.host.Step(2);

        // By now the summoner's enemy field holds only the later egg, and that is the one its
        // death takes back.
        Assert.False(last.SceneObject.ActiveSelf);
        Assert.True(first.SceneObject.ActiveSelf);
    }
}
