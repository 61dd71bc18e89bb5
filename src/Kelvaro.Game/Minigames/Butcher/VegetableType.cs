namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>The vegetables of the butcher's field; the field's per-kind tables are sized by the member count.</summary>
public enum VegetableType
{
    Beet = 0,
    Carrot = 1,
    Renkon = 2,
    Fruit = 3,
    Onion = 4,
}
