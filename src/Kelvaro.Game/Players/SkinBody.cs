namespace Kelvaro.Game.Players;

/// <summary>The silhouette of a skin's body.</summary>
public enum SkinBody
{
    Tunic = 0,
    Armour = 1,
    Gown = 2,
    Round = 3,
    Wheelchair = 4,
    Pot = 5,
    Float = 6,
    Tail = 7,
}
