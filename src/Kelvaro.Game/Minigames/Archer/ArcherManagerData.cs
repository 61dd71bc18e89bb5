using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The archer's tuning: coins for a cleared wave, the combo ladder and its colours, the poison fog's length, when the
/// power-up arrow comes, the telegraph icons and how the waves grow. The asset is shared and read-only in play: the
/// round's difficulty scale is the manager's (<see cref="ArcherDifficulty"/>), never written here.
/// </summary>
[ContentType("ArcherManagerData")]
public sealed class ArcherManagerData : DataAsset
{
    /// <summary>Coins for a cleared wave: a whole number from x to y, both included.</summary>
    public Vector2 rewardRange;

    /// <summary>A combo step comes at the reflection that makes the run of reflections larger than this.</summary>
    public int comboStartStreak = 4;

    /// <summary>Points of one reflection by combo level; levels past the end use the last entry.</summary>
    public int[] comboScoreValue = [1, 2, 3, 4];

    /// <summary>The score text's colours; the first is used for a negative level.</summary>
    public Color[] comboTextColors =
    [
        new(1f, 0.807f, 0.07f, 1f),
        new(0.109f, 0.725f, 0.066f, 1f),
        new(0.07f, 0.552f, 1f, 1f),
        new(0.568f, 0.07f, 1f, 1f),
    ];

    public float poisonFogDurationTimeMin = 2f;

    public float poisonFogDurationTimeMax = 4f;

    /// <summary>Counted reflections before a power-up arrow (when not counting time).</summary>
    public int reflectedArrowsMin = 15;

    public int reflectedArrowsMax = 30;

    /// <summary>The power-up arrow comes after time spent in waves instead of after reflections.</summary>
    public bool powerUpUseTime;

    public float minTimeToPowerUp = 30f;

    public float maxTimeToPowerUp = 45f;

    /// <summary>The telegraph icon of each arrow kind (content paths of pictures), in <see cref="iconIndex"/> order.</summary>
    public string[] arrowSpriteList = [];

    /// <summary>Growth of the difficulty scale after each wave that asks for it.</summary>
    public float arrowDifficultyScaleIncreases = 0.05f;

    /// <summary>Upper bound of the arrow speed multiplier.</summary>
    public float arrowMaximumDifficultyScale = 2.25f;

    /// <summary>From this wave number on, entries marked as heart arrows are left out.</summary>
    public int waveToStopSpawnArcherArrowHeart = 12;

    private static readonly Color[] _levelColors =
    [
        new(1f, 0.807f, 0.07f, 1f),
        new(0.109f, 0.725f, 0.066f, 1f),
        new(0.07f, 0.552f, 1f, 1f),
        new(0.568f, 0.07f, 1f, 1f),
    ];

    /// <summary>Points of one reflection at combo level <paramref name="level"/>; 0 with no ladder at all.</summary>
    public int getScoreValue(int level)
        => comboScoreValue.Length == 0 ? 0 : comboScoreValue[Math.Clamp(level, 0, comboScoreValue.Length - 1)];

    /// <summary>Yellow, green, blue, purple for levels 0 to 3 and above; a negative level takes the first configured colour.</summary>
    public Color getComboTextColor(int level)
    {
        if (level < 0)
        {
            return comboTextColors.Length > 0 ? comboTextColors[0] : _levelColors[0];
        }
        return _levelColors[Math.Min(level, _levelColors.Length - 1)];
    }

    public int getRewardValue()
    {
        int low = (int)rewardRange.X;
        int high = (int)rewardRange.Y;
        return BetterRandom.between(low, high) ?? low;
    }

    public float getPoisonFogDurationTime() => uniform(poisonFogDurationTimeMin, poisonFogDurationTimeMax);

    public int getReflectedArrowsCount() => BetterRandom.between(reflectedArrowsMin, reflectedArrowsMax) ?? reflectedArrowsMin;

    public float getTimeToPowerUp() => uniform(minTimeToPowerUp, maxTimeToPowerUp);

    /// <summary>Where a kind's icon sits in <see cref="arrowSpriteList"/>: plain and reflected arrows share the first.</summary>
    public static int iconIndex(ArcherArrowType type) => type switch
    {
        ArcherArrowType.Shield => 1,
        ArcherArrowType.Rock => 2,
        ArcherArrowType.Firework => 3,
        ArcherArrowType.Coin => 4,
        ArcherArrowType.Heart => 5,
        ArcherArrowType.Ghost => 6,
        ArcherArrowType.Poison => 7,
        ArcherArrowType.PowerUp => 8,
        _ => 0,
    };

    /// <summary>The telegraph icon of a kind; none when the list is empty or too short.</summary>
    public string? getArrowType(ArcherArrowType type)
    {
        int i = iconIndex(type);
        return i < arrowSpriteList.Length ? arrowSpriteList[i] : null;
    }

    private static float uniform(float a, float b)
    {
        double t = Engine.World.Current?.Random.NextDouble() ?? 0.5;
        return a + ((b - a) * (float)t);
    }
}
