namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>One line of a request: the vegetable asked for and whether it has been cut.</summary>
public sealed class VegetableTypeAndCutted
{
    public VegetableType vegetableType;

    public bool isCutted;

    public VegetableTypeAndCutted(VegetableType vegetableType) => this.vegetableType = vegetableType;
}
