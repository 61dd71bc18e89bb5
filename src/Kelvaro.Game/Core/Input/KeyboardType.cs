namespace Kelvaro.Game.Core.Input;

/// <summary>The keyboard layout whose action variants drive the game; stored as its number.</summary>
public enum KeyboardType
{
    Qwerty = 0,
    Azerty = 1,
}
