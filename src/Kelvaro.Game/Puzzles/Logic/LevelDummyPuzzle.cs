using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>A flag that goes back to its start state each time its object is switched on.</summary>
[ContentType("LevelDummyPuzzle")]
public sealed class LevelDummyPuzzle : DummyPuzzle
{
    public bool puzzelStartState = true;

    protected override void OnEnable() => set(puzzelStartState);
}
