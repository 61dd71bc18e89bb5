namespace Kelvaro.Game.Enemies;

/// <summary>What an enemy is doing, as its AI graph last set it; it picks the navigation speed.</summary>
public enum EnemyState
{
    Flee = 0,
    Wander = 1,
    Attack = 2,
    MoveBack = 3,
}
