namespace Kelvaro.Game.Core.Input;

/// <summary>The four ways a menu can be pushed.</summary>
public enum UIDirections
{
    None = 0,
    Up = 1,
    Left = 2,
    Right = 3,
    Down = 4,
}
