namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>Where a conversation balloon's tail points: short or long, towards the left or the right speaker.</summary>
public enum LegPivots
{
    ShortLeft = 0,
    LongLeft = 1,
    ShortRight = 2,
    LongRight = 3,
    None = 4,
}
