namespace Kelvaro.Game.Save;

/// <summary>The hub's characters, stored in saves by value.</summary>
public enum CharacterType
{
    None = -1,
    Swordsmith = 0,
    Shopkeeper = 1,
    Taskmaster = 2,
    Butcher = 3,
    Bobby = 4,
    Gardener = 5,
    Archer = 6,
    ForgeMaster = 7,
    Shepherd = 8,
    Nameless = 9,
    Queen = 10,
    Swordie = 11,
    DeliveryMan = 12,
}
