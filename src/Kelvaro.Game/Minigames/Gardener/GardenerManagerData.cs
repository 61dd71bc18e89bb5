using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener's tuning: the sword cut and the pay-out after each wave, the heart's chance and the combo scores.</summary>
[ContentType("GardenerManagerData")]
public sealed class GardenerManagerData : DataAsset
{
    /// <summary>Cut the sword back to <see cref="reducedSwordSizeOnWaveEnd"/> at the end of each wave.</summary>
    public bool shouldSwordSizeOnWaveEnd;

    public float reducedSwordSizeOnWaveEnd = 2f;

    /// <summary>The pause between the end of a wave and its rewards, in seconds.</summary>
    public float timeToSpawnRewards = 1f;

    /// <summary>Coins per wave: a whole number between the whole parts of x and y, both included.</summary>
    public Vector2 rewardRange;

    /// <summary>Kept for the designers; the coin spawner spaces the coins itself.</summary>
    public float delayBetweenCoins = 0.05f;

    /// <summary>The heart pick-up, from the item pool.</summary>
    public Transform? heartItem;

    /// <summary>Chance of a heart, in percent, once the heart cooldown has run out.</summary>
    public float heartChance = 35f;

    /// <summary>The upper bound of the random heart cooldown, in waves.</summary>
    public int heartWavesCooldown = 3;

    /// <summary>Consecutive kills beyond which the combo steps up.</summary>
    public int comboStartStreak = 4;

    /// <summary>The score of one kill, by combo level.</summary>
    public int[] comboScoreValue = [1, 2, 3, 4];

    public int getRewardValue() => GardenerRules.rewardValue(rewardRange, static (a, b) => BetterRandom.between(a, b) ?? a);

    public int getScoreValue(int currentComboScore) => GardenerRules.scoreValue(comboScoreValue, currentComboScore);
}
