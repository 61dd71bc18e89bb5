using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>The butcher run's tuning: the clock, scoring, coins, the flow of requests and what stands in the field.</summary>
[ContentType("ButcherManagerData")]
public sealed class ButcherManagerData : DataAsset
{
    /// <summary>The clock's starting value and its ceiling, in seconds.</summary>
    public float minimumGameplayTime = 180f;

    /// <summary>Factor on a completed request's remaining seconds given back to the clock.</summary>
    public float timeMultiplierAddedToGlobalTime = 0.5f;

    public float timeToDespawnVegetable = 4f;

    public float timeToDespawnSheep = 4f;

    public float timeToRespawnVegetable = 8f;

    public float timeToDisappearVegetable = 2f;

    public float timeToAppearVegetable = 0.5f;

    public int scorePerVegetable = 10;

    public int scorePerRequest = 50;

    public int scoreMultiplierPerSpecialRequest = 2;

    public int scorePerSecondsRemaining = 5;

    public bool followRequestsToIncreaseCombo = true;

    public bool followVegetablesToIncreaseCombo;

    /// <summary>The combo multiplier's ceiling; 0 sets none.</summary>
    public int maxComboMultiplier = 5;

    public int minAmountCoinsPerRequest = 1;

    public int maxAmountCoinsPerRequest = 3;

    /// <summary>Chance, in percent, that a request without power-up is special.</summary>
    public int specialRequestPercentage = 15;

    public int minRequestAmount = 1;

    public bool changeMinRequestAmountAfterSomeTime;

    public float timeToChangeMinRequestAmount;

    public int minRequestAmountAfterSomeTime = 2;

    public int maxRequestAmount = 4;

    public float timeGivenToCutEachVegetable = 8f;

    public float timeBonusPerRequest = 6f;

    public float timeBetweenRequests = 7f;

    /// <summary>Above 0, requests come one at a time with this pause between them.</summary>
    public float freeTimeBetweenRequests;

    public int vegetablesPerTypeAmount = 3;

    public bool shuffleVegetableTypePositions = true;

    public bool shuffleVegetableOrder = true;

    public int bombSpawnerAmount = 1;

    public bool shuffleBombSpawnerPositions = true;

    public int stonesAmountOnStart = 2;

    /// <summary>Kept for the tuning files; stone places are always shuffled.</summary>
    public bool shuffleStonePositions = true;

    /// <summary>Stones added during the run: -1 without end, 0 none.</summary>
    public int extraStonesAmount = 3;

    public float firstStoneDelay = 20f;

    public float timeBetweenStoneSpawn = 20f;

    public int sheepsAmountOnStart = 2;

    public bool shuffleSheepPositions = true;

    /// <summary>Sheep added during the run: -1 without end, 0 none.</summary>
    public int extraSheepsAmount = -1;

    public float firstSheepDelay = 15f;

    public float timeBetweenSheepSpawn = 15f;

    public bool canSheepsDestroyVegetables;

    /// <summary>Every how many created requests one carries a power-up: 0 never, -1 every one.</summary>
    public int requestsBetweenPowerUps = 4;

    /// <summary>A power-up request grants its power-up at once (true) or releases an item into the field (false).</summary>
    public bool executePowerUpOnRequestComplete;

    public int minimumStoneAmountToSortPowerUp = 3;

    public int minimumSheepAmountToSortPowerUp = 2;

    public bool StonesAmountOnStartBiggerThan0 => stonesAmountOnStart > 0;

    public bool ExtraStoneAmountDifferentThan0 => extraStonesAmount != 0;

    public bool SheepsAmountOnStartBiggerThan0 => sheepsAmountOnStart > 0;

    public bool ExtraSheepsAmountDifferentThan0 => extraSheepsAmount != 0;

    public bool HasAnySheep => sheepsAmountOnStart != 0 || extraSheepsAmount != 0;
}
