using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>A flag that other objects set (a puzzle trigger, a boss); nobody is told when it changes.</summary>
[ContentType("DummyPuzzle")]
public class DummyPuzzle : BaseBehavior, IPuzzle
{
    [Serialized]
    protected bool _isDone;

    public virtual bool isDone => _isDone;

    public void set(bool state) => _isDone = state;

    public virtual void toggle() => _isDone = !_isDone;
}
