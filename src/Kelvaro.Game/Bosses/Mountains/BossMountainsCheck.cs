using Kelvaro.Engine.Content;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>
/// The content check of the mountain boss and its attacks. A step the boss can never take (a summon, a volley with
/// no asset, a tail sweep with no asset and an empty tail list) would hold its sequence until the next hit, and a
/// volley or tail with nothing to fire would hold the head or the tail timer.
/// </summary>
public sealed class BossMountainsCheck : LoadedObjectCheck
{
    /// <summary>The decoration slots the boss keeps.</summary>
    public const int decorationSlots = 6;

    protected override IEnumerable<string> ProblemsOf(object loaded) => problems(loaded);

    /// <summary>What is wrong with the boss or one of its attacks, one line each.</summary>
    public static IEnumerable<string> problems(object loaded)
    {
        switch (loaded)
        {
            case BossMountains boss:
                foreach (string p in bossProblems(boss))
                {
                    yield return $"{boss.SceneObject.Name}: {p}";
                }
                break;
            case BossProjectilAttack { attackList.Length: 0 }:
                yield return "a projectile attack needs at least one part in attackList";
                break;
            case BossProjectilAttack { instant: true, attackList.Length: > 3 } volley:
                yield return $"an instant projectile attack fires at most 3 parts (it lists {volley.attackList.Length})";
                break;
            case BossTailAttack { tailAttackPrefab: null }:
                yield return "a tail attack needs its tailAttackPrefab";
                break;
            case BossTailAttack { attackList.Length: 0 }:
                yield return "a tail attack needs at least one point in attackList";
                break;
        }
    }

    private static IEnumerable<string> bossProblems(BossMountains boss)
    {
        if (boss.decorationSpawnList.Length > decorationSlots)
        {
            yield return $"decorationSpawnList has {boss.decorationSpawnList.Length} points; the boss keeps {decorationSlots}";
        }
        string[] names =
        [
            "attackSequenceStarting",
            "attackSequence01_F1", "attackSequence02_F1", "attackSequence03_F1", "attackSequenceEnding01_F1", "attackSequenceEnding02_F1",
            "attackSequence01_F2", "attackSequence02_F2", "attackSequence03_F2", "attackSequenceEnding01_F2", "attackSequenceEnding02_F2",
            "attackSequence01_F3", "attackSequence02_F3", "attackSequence03_F3", "attackSequenceEnding01_F3", "attackSequenceEnding02_F3",
            "attackSequenceEnding",
        ];
        AttackItem[][] lists = boss.allSequences();
        for (int l = 0; l < lists.Length; l++)
        {
            for (int i = 0; i < lists[l].Length; i++)
            {
                AttackItem item = lists[l][i];
                string at = $"{names[l]}[{i}]";
                if (item.type == AttackType.Summon)
                {
                    yield return $"{at} is a Summon, which this boss cannot do: the sequence would stop there";
                }
                else if (item.type == AttackType.Projectil && item.attackObject is not BossProjectilAttack)
                {
                    yield return $"{at} is a Projectil step without a projectile attack: the sequence would stop there";
                }
                else if (item.type == AttackType.Tail && item.attackObject is not BossTailAttack && boss.tailAttackList.Length == 0)
                {
                    yield return $"{at} is a Tail step without a tail attack, and tailAttackList is empty";
                }
            }
        }
    }
}
