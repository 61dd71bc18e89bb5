namespace Kelvaro.Game.Hub;

/// <summary>What a village character can be asked to do; each is one action bubble over it.</summary>
public enum HubAction
{
    Talk = 1,
    Shop = 3,
    Quest = 4,
    MiniGame = 5,
    Map = 6,
    Tutorial = 8,
}
