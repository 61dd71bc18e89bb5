/*
 * Identifies a one-liner's speaker, by which balloons choose their scale, look and placement.
 */
namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>Who says a one-liner.</summary>
public enum BalloonOwners
{
    None = -1,
    Sword = 0,
    Shepherd = 1,
    Swordsmith = 2,
    Taskmaster = 3,
    Shopkeeper = 4,
    BossCaverns = 5,
    Queen = 6,
    SwordIntro = 7,
    Bobby = 8,
}
