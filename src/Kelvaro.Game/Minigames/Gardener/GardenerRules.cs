using System.Numerics;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The gardener's numbers as plain rules, so the manager, the obstacles and the power-up spawner only carry them out:
/// the score of a kill, the coins and the heart after a wave, which wave comes next, how many obstacles stand and
/// where, when a power-up item comes and where a meteor falls. Every draw is handed in, so a rule reads the same in
/// a test as in play.
/// </summary>
public static class GardenerRules
{
    /// <summary>The highest combo level, whatever the length of the score table.</summary>
    public const int maxComboLevel = 3;

    /// <summary>A random draw in [min, max], both ends included.</summary>
    public delegate int Between(int min, int max);

    /// <summary>The score of one kill at combo <paramref name="level"/>: the table's entry, the level clamped to the table.</summary>
    public static int scoreValue(int[]? comboScoreValue, int level)
    {
        if (comboScoreValue is null || comboScoreValue.Length == 0)
        {
            return 0;
        }
        return comboScoreValue[Math.Clamp(level, 0, comboScoreValue.Length - 1)];
    }

    /// <summary>The coins of a finished wave: a whole number between the truncated ends of the range, both included.</summary>
    public static int rewardValue(Vector2 rewardRange, Between between)
    {
        int low = (int)rewardRange.X;
        int high = (int)rewardRange.Y;
        return high < low ? low : between(low, high);
    }

    /// <summary>
    /// After a wave's coins: the heart cooldown moves on a wave, and when it has run out (or in the first waves of a
    /// run, <paramref name="currentIndex"/> ≤ 3) it is drawn anew and a heart is rolled; the first waves always give one.
    /// </summary>
    public static bool heartAfterWave(ref int cooldownHeart, int currentIndex, float heartChance, int heartWavesCooldown, Between between)
    {
        cooldownHeart--;
        bool early = currentIndex <= 3;
        if (cooldownHeart >= 1 && !early)
        {
            return false;
        }
        cooldownHeart = between(1, Math.Max(1, heartWavesCooldown));
        int roll = between(0, 100);
        return heartChance > roll || early;
    }

    /// <summary>Which list a wave comes from.</summary>
    public enum WaveSource
    {
        None,
        Scripted,
        Random,
    }

    /// <summary>
    /// The wave at <paramref name="currentIndex"/>: the scripted list in order, then the random list by
    /// <paramref name="drawRandom"/>. With no random wave the last scripted one is played again, so a long run never
    /// draws from an empty range; with neither list there is no wave.
    /// </summary>
    public static (WaveSource Source, int Index) pickWave(int currentIndex, int scriptedCount, int randomCount, Func<int, int> drawRandom)
    {
        if (currentIndex >= 0 && currentIndex < scriptedCount)
        {
            return (WaveSource.Scripted, currentIndex);
        }
        if (randomCount > 0)
        {
            return (WaveSource.Random, Math.Clamp(drawRandom(randomCount), 0, randomCount - 1));
        }
        return scriptedCount > 0 ? (WaveSource.Scripted, scriptedCount - 1) : (WaveSource.None, -1);
    }

    /// <summary>Obstacles before wave <paramref name="wave"/> (from 1): 1, 2, 3, then 4 from the fourth wave on.</summary>
    public static int obstacleCount(int wave)
    {
        wave = Math.Min(wave, 4);
        return wave < 2 ? 1 : wave;
    }

    /// <summary>The first zone is spots 0 to 3; the second is spot 4 to the last.</summary>
    public const int firstZoneSize = 4;

    /// <summary>
    /// A spot for obstacle <paramref name="index"/> of <paramref name="count"/>: any spot when it stands alone, else
    /// the even ones in the first zone and the odd ones in the second. A zone the field lacks falls back to every spot.
    /// </summary>
    public static int obstacleSpot(int index, int count, int positions, Between between)
    {
        if (positions <= 0 || count < 1)
        {
            return 0;
        }
        if (count == 1)
        {
            return between(0, positions - 1);
        }
        if (index % 2 == 0)
        {
            return between(0, Math.Min(firstZoneSize, positions) - 1);
        }
        return positions > firstZoneSize ? between(firstZoneSize, positions - 1) : between(0, positions - 1);
    }

    /// <summary>Draws for a free spot before the draw gives up.</summary>
    public const int spotDraws = 100;

    /// <summary>
    /// A free spot for obstacle <paramref name="index"/>: drawn in its zone up to <see cref="spotDraws"/> times, then
    /// the first free spot of the field; -1 when every spot is taken (the obstacle is left out).
    /// </summary>
    public static int freeObstacleSpot(int index, int count, int positions, Func<int, bool> used, Between between)
    {
        for (int i = 0; i < spotDraws; i++)
        {
            int spot = obstacleSpot(index, count, positions, between);
            if (!used(spot))
            {
                return spot;
            }
        }
        for (int spot = 0; spot < positions; spot++)
        {
            if (!used(spot))
            {
                return spot;
            }
        }
        return -1;
    }

    /// <summary>What a power-up spawn check does.</summary>
    public enum SpawnCheck
    {
        Nothing,
        Item,
        Fireplace,
    }

    /// <summary>
    /// An item comes when the hero is low on health or enough enemies live; otherwise a fireplace is lit when spikes
    /// have appeared; without a hero nothing happens.
    /// </summary>
    public static SpawnCheck spawnCheck(bool heroExists, int heroHealth, int forceBelowHealth, int livingEnemies, int minEnemies, bool hasSpikes)
    {
        if (!heroExists)
        {
            return SpawnCheck.Nothing;
        }
        if (heroHealth < forceBelowHealth || livingEnemies >= minEnemies)
        {
            return SpawnCheck.Item;
        }
        return hasSpikes ? SpawnCheck.Fireplace : SpawnCheck.Nothing;
    }

    /// <summary>
    /// Whether the next meteor falls on the hero: the count goes up a meteor at a time and every
    /// <paramref name="meteorPlayerCount"/>-th one (the count back to 0) is aimed at the hero.
    /// </summary>
    public static bool nextMeteorOnHero(ref int targetCount, int meteorPlayerCount)
    {
        targetCount++;
        if (targetCount < meteorPlayerCount)
        {
            return false;
        }
        targetCount = 0;
        return true;
    }

    /// <summary>Whether a wave whose entries are all handled is over: no enemy lives, or the stragglers have had their time.</summary>
    public static bool waveOver(int livingEnemies, float secondsWaited, float timeout)
        => livingEnemies <= 0 || (timeout > 0f && secondsWaited >= timeout);
}
