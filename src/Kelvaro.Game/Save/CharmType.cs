namespace Kelvaro.Game.Save;

/// <summary>The three kinds of charm.</summary>
public enum CharmType
{
    Trail = 0,
    Active = 1,
    Passive = 2,
}
