namespace Kelvaro.Game.Dialogue.Triggers;

/// <summary>What must hold for a dialogue trigger's line.</summary>
public enum TriggerDialogConditions
{
    None = -1,
    SwordBiggerThan = 0,
    SwordSmallerThan = 1,
    SwordOnFire = 2,
    SwordHasObject = 3,
    LifeBiggerThan = 4,
    LifeSmallerThan = 5,
    HasCompletedPuzzles = 6,
}
