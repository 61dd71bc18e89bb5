namespace Kelvaro.Game.Save;

/// <summary>The three save slots; the member name is part of every file and cloud snapshot name.</summary>
public enum SaveSlot
{
    Slot01 = 0,
    Slot02 = 1,
    Slot03 = 2,
}
