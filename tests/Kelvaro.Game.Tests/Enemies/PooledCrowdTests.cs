using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>
/// Enemies come out of the enemy pool again and again, and each time must play as new ones: whatever a copy kept from
/// its last fight (its agent switched off, a dash's drag, where it last looked and aimed, its AI states' timers)
/// would show as another fight. Two worlds play the same: a crowd fights the hero and goes back to
/// the pool, then a crowd comes out at the same points and fights again, once as the same copies and once as new
/// ones.
/// </summary>
public sealed class PooledCrowdTests
{
    private const int firstFight = 420;
    private const int secondFight = 360;

    private static readonly Vector3 heroAt = new(23f, 0f, 13f);

    private static readonly string[] kinds = ["SimpleMinion", "DashMinion", "HelmetMinion", "SimpleMinion", "DashMinion", "HelmetMinion"];

    [Fact]
    public void A_crowd_taken_back_out_of_the_pool_fights_exactly_as_a_new_crowd_does()
    {
        List<ulong> asNew = fightTwice(reuseCopies: false, out int madeForNew);
        List<ulong> again = fightTwice(reuseCopies: true, out int madeForAgain);

        Assert.Equal(kinds.Length, madeForNew);
        Assert.Equal(0, madeForAgain);
        int parted = Enumerable.Range(0, asNew.Count).FirstOrDefault(i => asNew[i] != again[i], -1);
        Assert.True(parted < 0, $"the crowd back from the pool parted from a new crowd at frame {parted} of its fight");
    }

    /// <summary>
    /// The minion room with its own spawner off and the hero standing in it, unhurt: a crowd fights it, goes back to
    /// the pool, and a crowd comes out again at the same points (the same copies, or new ones when
    /// <paramref name="reuseCopies"/> is off). The enemies' state hash of every frame of the second fight, and how
    /// many copies the second crowd made.
    /// </summary>
    private static List<ulong> fightTwice(bool reuseCopies, out int copiesMade)
    {
        using var level = new HeroLevel();
        level.spawner("SimpleMinion").SceneObject.SetActive(false);
        Player.invulnerable = true;
        level.teleport(heroAt);
        List<EnemyBase> first = spawnCrowd(level);
        level.host.Step(firstFight / 2);
        // A blow each: knocked back, the helmets broken, the weak killed.
        foreach (EnemyBase enemy in first)
        {
            level.swordHit(enemy);
        }
        level.host.Step(firstFight / 2);
        Assert.Contains(first, e => e is EnemyMelee { helmet.isAlive: false });
        foreach (EnemyBase enemy in first)
        {
            enemy.animator?.killRoutines();
            enemy.deactivate();
        }
        Engine.Pools.Pool pool = PoolManager.Instance!.enemyPool!;
        if (!reuseCopies)
        {
            foreach (EnemyBase enemy in first)
            {
                enemy.SceneObject.Destroy();
            }
        }
        level.host.Step(1);
        level.teleport(heroAt);

        int before = pool.SpawnedCount;
        var made = new HashSet<SceneObject>(first.Select(e => e.SceneObject));
        List<EnemyBase> second = spawnCrowd(level);
        copiesMade = second.Count(e => !made.Contains(e.SceneObject));
        Assert.Equal(before + kinds.Length, pool.SpawnedCount);
        var hashes = new List<ulong>(secondFight);
        for (int frame = 0; frame < secondFight; frame++)
        {
            level.host.Step(1);
            hashes.Add(EnemyBase.stateHash() ^ (ulong)MathF.Round(level.hero.transform.Position.X * 1000f));
        }
        return hashes;
    }

    /// <summary>The kinds round the hero, a few metres out, facing it and awake.</summary>
    private static List<EnemyBase> spawnCrowd(HeroLevel level)
    {
        var crowd = new List<EnemyBase>();
        for (int i = 0; i < kinds.Length; i++)
        {
            float angle = i * MathF.Tau / kinds.Length;
            Vector3 at = heroAt + new Vector3(MathF.Sin(angle) * 3.5f, 0f, MathF.Cos(angle) * 3.5f);
            Quaternion facing = Quaternion.CreateFromYawPitchRoll(angle + MathF.PI, 0f, 0f);
            crowd.Add(level.spawnAwake<EnemyBase>("Templates/Enemies/" + kinds[i], at, facing));
        }
        return crowd;
    }
}
