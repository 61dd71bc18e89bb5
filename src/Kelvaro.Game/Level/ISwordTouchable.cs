namespace Kelvaro.Game.Level;

/// <summary>
/// Something that reacts to the sword's touch (a cutscene trigger): the sword calls <see cref="getTouchedBySword"/>
/// on a struck target that has it, and the target raises <see cref="eventWillGetTouchedBySword"/> for its listeners.
/// </summary>
public interface ISwordTouchable
{
    event Action? eventWillGetTouchedBySword;

    void getTouchedBySword();
}
