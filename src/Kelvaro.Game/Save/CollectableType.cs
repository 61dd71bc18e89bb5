namespace Kelvaro.Game.Save;

/// <summary>The collectables of the content pack, stored in saves by value.</summary>
public enum CollectableType
{
    None = -1,
    TeaTable = 0,
    Toolbox = 1,
    Umbrella = 2,
    Skate = 3,
    SharpeningWheel = 4,
    Cat = 5,
    Skis = 6,
    Scarecrow = 7,
}
