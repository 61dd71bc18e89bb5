namespace Kelvaro.Game.Core.Touch;

/// <summary>The three touch zones; the values are stored in the touch-button order settings.</summary>
public enum TouchDirections
{
    None = 0,
    Left = 1,
    Right = 2,
    Foward = 3,
}
