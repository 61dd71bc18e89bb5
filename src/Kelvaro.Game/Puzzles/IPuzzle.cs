namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A riddle's one signal: whether it is solved. Consumers poll it every frame and act when it differs from the value
/// they last acted on; a source carries no event, no id and no reset of its own.
/// </summary>
public interface IPuzzle
{
    bool isDone { get; }
}
