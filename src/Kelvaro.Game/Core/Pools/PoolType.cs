namespace Kelvaro.Game.Core.Pools;

/// <summary>The game's object pools; <see cref="Debug"/> (and any other value) has no pool.</summary>
public enum PoolType
{
    Player = 0,
    Item = 1,
    Enemy = 2,
    Level = 3,
    Dialog = 4,
    Debug = 5,
}
