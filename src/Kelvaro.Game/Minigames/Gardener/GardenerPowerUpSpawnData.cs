using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>When the gardener's power-up items come, by time or by the enemies spawned, and how long they and the fireplace last.</summary>
[ContentType("GardenerPowerUpSpawnData")]
public sealed class GardenerPowerUpSpawnData : DataAsset
{
    public const int spawnByTime = 0;
    public const int spawnByEnemyCount = 1;

    /// <summary>Seconds an uncut item stays.</summary>
    public float powerUpDespawnTimer = 20f;

    /// <summary>Living enemies needed for an item to come.</summary>
    public int minEnemyQuantityToSpawn = 3;

    /// <summary>Below this hero health an item comes whatever the enemy count.</summary>
    public int forceSpawnIfPlayerHealthIsLowerThan = 300;

    public bool spawnFireplaceIfThereIsNoPowerUp = true;

    /// <summary>Seconds the fireplace stays lit.</summary>
    public float fireplaceTime = 10f;

    /// <summary><see cref="spawnByTime"/> or <see cref="spawnByEnemyCount"/>.</summary>
    public int spawnMode;

    public int enemyMinSpawn = 5;
    public int enemyMaxSpawn = 10;

    public float timeSpawnMin = 15f;
    public float timeSpawnMax = 30f;

    /// <summary>A delay in [<see cref="timeSpawnMin"/>, <see cref="timeSpawnMax"/>].</summary>
    public float getSpawnTimeToPowerUp() => timeSpawnMin + ((float)(World.Current?.Random.NextDouble() ?? 0d) * (timeSpawnMax - timeSpawnMin));

    /// <summary>A spawn count in [<see cref="enemyMinSpawn"/>, <see cref="enemyMaxSpawn"/>], both included.</summary>
    public int getEnemySpawnCountToPowerUp() => BetterRandom.between(enemyMinSpawn, enemyMaxSpawn) ?? enemyMinSpawn;
}
