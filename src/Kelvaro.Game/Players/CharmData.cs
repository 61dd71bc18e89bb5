using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Players;

/// <summary>The display side of a charm: localization keys of its texts and its pictures. Data assets; never written at run time.</summary>
public abstract class CharmData : DataAsset
{
    public string charmName = string.Empty;
    public string charmSubTitle = string.Empty;
    public string charmDescription = string.Empty;
    public string iconDetailed = string.Empty;
    public string iconFlat = string.Empty;
}

/// <summary>An active charm's asset.</summary>
public abstract class CharmActive : CharmData
{
    public string iconFlatNoBorders = string.Empty;
    public CharmActiveType _charmType = CharmActiveType.None;

    public CharmActiveType charmType => _charmType;

    /// <summary>The owned level in the live save (0 when not owned), or 1 with no save loaded.</summary>
    public int currentLevel => DataManager.data?.getCharmLevel(_charmType) ?? 1;
}

/// <summary>An active charm whose tuning has three level records; <see cref="Effect"/> is the one for the level owned now.</summary>
public abstract class CharmActive<TEffects> : CharmActive
    where TEffects : class, new()
{
    public TEffects _level01 = new();
    public TEffects _level02 = new();
    public TEffects _level03 = new();

    public TEffects Effect => CharmLevels.pick(currentLevel, _level01, _level02, _level03);
}

/// <summary>A passive charm's asset.</summary>
public abstract class CharmPassive : CharmData
{
    public CharmPassiveType _charmType = CharmPassiveType.None;

    public CharmPassiveType charmType => _charmType;

    public int currentLevel => DataManager.data?.getCharmLevel(_charmType) ?? 1;
}

/// <summary>A passive charm whose tuning has three level records; <see cref="Effect"/> is the one for the level owned now.</summary>
public abstract class CharmPassive<TEffects> : CharmPassive
    where TEffects : class, new()
{
    public TEffects _level01 = new();
    public TEffects _level02 = new();
    public TEffects _level03 = new();

    public TEffects Effect => CharmLevels.pick(currentLevel, _level01, _level02, _level03);
}

/// <summary>A trail charm's asset; trails have no levels.</summary>
[ContentType("CharmTrail")]
public sealed class CharmTrail : CharmData
{
    public CharmTrailType _charmType = CharmTrailType.None;
    public string bigArt = string.Empty;

    public CharmTrailType charmType => _charmType;
}

/// <summary>The three level records of a charm, and the one for the level owned now.</summary>
public static class CharmLevels
{
    /// <summary>Level 1 (and a charm not owned) gives the first record, 3 and above the third.</summary>
    public static TEffects pick<TEffects>(int level, TEffects level01, TEffects level02, TEffects level03) => Math.Clamp(level, 1, 3) switch
    {
        1 => level01,
        2 => level02,
        _ => level03,
    };
}
