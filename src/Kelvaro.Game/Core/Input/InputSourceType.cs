namespace Kelvaro.Game.Core.Input;

/// <summary>What the player is playing with; the values are stored and compared, so they are fixed.</summary>
public enum InputSourceType
{
    None = -1,
    Keyboard = 0,
    Gamepad = 1,
    PS4 = 2,
    Touch = 3,
}
