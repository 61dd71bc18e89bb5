namespace Kelvaro.Game.Players;

/// <summary>What rides on the sword's tip.</summary>
public enum AttachableObjectType
{
    Bomb = 0,
    TotemKey = 1,
    IceBlock = 2,
    QuestItem = 3,
}
