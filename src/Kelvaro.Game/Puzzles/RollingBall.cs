using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// The ball the sword pushes. So far only its identity: a damage owner of this class marks a kill by a rolling ball.
/// </summary>
public class RollingBall : BaseBehavior
{
}
