namespace Kelvaro.Game.Core.Input;

/// <summary>The gamepad controls whose glyphs the texts show.</summary>
public enum GamepadControls
{
    LeftStick = 0,
    ButtonA = 1,
    ButtonB = 2,
    ButtonX = 3,
    ButtonY = 4,
    LB = 5,
    RB = 6,
    LT = 7,
    RT = 8,
}
