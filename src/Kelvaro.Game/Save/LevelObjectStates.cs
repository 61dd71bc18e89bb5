using System.Numerics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save;

/// <summary>A bridge whose state differs from the level's start.</summary>
public sealed class BridgeState : IEquatable<BridgeState>
{
    public string id = string.Empty;
    public bool isHidden;

    public BridgeState()
    {
    }

    public BridgeState(string id, bool isHidden)
    {
        this.id = id;
        this.isHidden = isHidden;
    }

    public BridgeState copy() => new(id, isHidden);

    public bool Equals(BridgeState? other) => other is not null && string.Equals(id, other.id, StringComparison.Ordinal) && isHidden == other.isHidden;

    public override bool Equals(object? obj) => Equals(obj as BridgeState);

    public override int GetHashCode() => HashCode.Combine(id, isHidden);
}

/// <summary>A switch and its position.</summary>
public sealed class SwitchState : IEquatable<SwitchState>
{
    public string id = string.Empty;
    public bool state;

    public SwitchState()
    {
    }

    public SwitchState(string id, bool state)
    {
        this.id = id;
        this.state = state;
    }

    public SwitchState copy() => new(id, state);

    public bool Equals(SwitchState? other) => other is not null && string.Equals(id, other.id, StringComparison.Ordinal) && state == other.state;

    public override bool Equals(object? obj) => Equals(obj as SwitchState);

    public override int GetHashCode() => HashCode.Combine(id, state);
}

/// <summary>A pushed block and where it stands.</summary>
public sealed class IceBlockState : IEquatable<IceBlockState>
{
    public string id = string.Empty;

    /// <summary>A place that is not finite is read and then dropped with its record when the file is read.</summary>
    [AcceptsNonFinite]
    public Vector3 position;

    public IceBlockState()
    {
    }

    public IceBlockState(string id, Vector3 position)
    {
        this.id = id;
        this.position = position;
    }

    public IceBlockState copy() => new(id, position);

    public bool Equals(IceBlockState? other)
        => other is not null && string.Equals(id, other.id, StringComparison.Ordinal) && SaveMath.SamePosition(position, other.position);

    public override bool Equals(object? obj) => Equals(obj as IceBlockState);

    public override int GetHashCode() => id.GetHashCode(StringComparison.Ordinal);
}

/// <summary>A movable object (a rolling ball) and its state.</summary>
public sealed class ObjectState : IEquatable<ObjectState>
{
    public string id = string.Empty;
    public bool isSpawned;

    /// <summary>A place that is not finite is read and then dropped with its record when the file is read.</summary>
    [AcceptsNonFinite]
    public Vector3 position;

    public ObjectState()
    {
    }

    public ObjectState(string id, bool isSpawned, Vector3 position)
    {
        this.id = id;
        this.isSpawned = isSpawned;
        this.position = position;
    }

    public ObjectState copy() => new(id, isSpawned, position);

    public bool Equals(ObjectState? other)
        => other is not null && string.Equals(id, other.id, StringComparison.Ordinal) && isSpawned == other.isSpawned && SaveMath.SamePosition(position, other.position);

    public override bool Equals(object? obj) => Equals(obj as ObjectState);

    public override int GetHashCode() => id.GetHashCode(StringComparison.Ordinal);
}

/// <summary>A charm picked up in this level run, for the level-complete window.</summary>
public sealed class CharmCollected : IEquatable<CharmCollected>
{
    public CharmType type;

    /// <summary>The integer value of the charm's type in its kind's enumeration.</summary>
    public int enumIndex;

    public CharmCollected()
    {
    }

    public CharmCollected(CharmType type, int enumIndex)
    {
        this.type = type;
        this.enumIndex = enumIndex;
    }

    public CharmCollected copy() => new(type, enumIndex);

    public bool Equals(CharmCollected? other) => other is not null && type == other.type && enumIndex == other.enumIndex;

    public override bool Equals(object? obj) => Equals(obj as CharmCollected);

    public override int GetHashCode() => HashCode.Combine(type, enumIndex);
}

internal static class SaveMath
{
    /// <summary>Positions closer than this (squared) are the same position.</summary>
    public const float SamePositionSquared = 1e-10f;

    public static bool SamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SamePositionSquared;
}
