using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>An owned charm's level, 1 to 3. Saves written by hand or by older builds may hold anything; it is clamped when read.</summary>
public abstract class CharmBase
{
    /// <summary>The stored level; written under this name in save files.</summary>
    [Serialized("_charmLevel")]
    public int _charmLevel = 1;

    public int charmLevel
    {
        get
        {
            _charmLevel = Math.Clamp(_charmLevel, 1, 3);
            return _charmLevel;
        }
        set => _charmLevel = Math.Clamp(value, 1, 3);
    }

    public void levelUp() => charmLevel = Math.Min(charmLevel + 1, 3);

    /// <summary>The level as read, without storing the clamped value back (comparisons change nothing).</summary>
    protected int clampedLevel => Math.Clamp(_charmLevel, 1, 3);
}

/// <summary>An owned active charm.</summary>
public sealed class CharmActive : CharmBase, IEquatable<CharmActive>
{
    /// <summary>Written under this name in save files.</summary>
    [Serialized("_charmType")]
    public CharmActiveType _charmType = CharmActiveType.None;

    public CharmActive()
    {
    }

    public CharmActive(CharmActiveType type)
    {
        _charmType = type;
    }

    public CharmActiveType charmType => _charmType;

    public CharmActive copy() => new(_charmType) { _charmLevel = _charmLevel };

    public bool Equals(CharmActive? other) => other is not null && _charmType == other._charmType && clampedLevel == other.clampedLevel;

    public override bool Equals(object? obj) => Equals(obj as CharmActive);

    public override int GetHashCode() => (int)_charmType;
}

/// <summary>An owned passive charm.</summary>
public sealed class CharmPassive : CharmBase, IEquatable<CharmPassive>
{
    /// <summary>Written under this name in save files.</summary>
    [Serialized("_charmType")]
    public CharmPassiveType _charmType = CharmPassiveType.None;

    public CharmPassive()
    {
    }

    public CharmPassive(CharmPassiveType type)
    {
        _charmType = type;
    }

    public CharmPassiveType charmType => _charmType;

    public CharmPassive copy() => new(_charmType) { _charmLevel = _charmLevel };

    public bool Equals(CharmPassive? other) => other is not null && _charmType == other._charmType && clampedLevel == other.clampedLevel;

    public override bool Equals(object? obj) => Equals(obj as CharmPassive);

    public override int GetHashCode() => (int)_charmType;
}
