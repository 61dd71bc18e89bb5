/*
 * Holds the tuning data that OneLinerManager reads when gameplay reports a common event: each line
 * is handed to play together with its chance, and an empty line slot stays silent.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>The lines any level may say about common events, each with its chance in percent.</summary>
[ContentType("OneLinerGeneralData")]
public sealed class OneLinerGeneralData : DataAsset
{
    public OneLinerSequenceData? playerTookHitEnemy;

    public int tookHitEnemyChance = 20;

    public OneLinerSequenceData? playerTookHitSpike;

    public int tookHitSpikeChance = 20;

    public OneLinerSequenceData? playerHealed;

    public OneLinerSequenceData? playerHealedFull;

    /// <summary>
    /// Shared by both healing lines; the manager picks playerHealedFull when health is full and
    /// playerHealed otherwise.
    /// </summary>
    public int healedChance = 20;

    public OneLinerSequenceData? playerHitStone;

    public int hitStoneChance = 20;

    public OneLinerSequenceData? playerExplodedBomb;

    public int explodedBombChance = 20;

    public OneLinerSequenceData? swordCaughtFire;

    public int swordCaughtFireChance = 20;

    public OneLinerSequenceData? spikeOnFire;

    public int spikeOnFireChance = 5;

    public OneLinerSequenceData? cutOnions;

    public int cutOnionsChance = 20;

    public OneLinerSequenceData? unicornTrail;

    public int unicornTrailChance = 10;

    public OneLinerSequenceData? mirrorPassive;

    /// <summary>
    /// Ignored when the charm report is forced, which plays at 100 instead.
    /// </summary>
    public int mirrorPassiveChance = 10;

    public OneLinerSequenceData? lift;

    public int liftChance = 10;

    /// <summary>The prop kind that counts as an onion.</summary>
    public GenericTargetType? onionTargetType;

    public int onionCountToTrigger = 6;

    /// <summary>
    /// Seconds allowed between two cuts, not for the whole run: each cut resets the elapsed time to
    /// zero.
    /// </summary>
    public float onionTimeWindow = 5.5f;
}
