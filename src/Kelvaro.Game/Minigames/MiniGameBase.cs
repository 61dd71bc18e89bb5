using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The manager of a minigame scene. Each minigame runs its own cycle (initialise, reset, tutorial, countdown, start,
/// play, end); the hero waits, unmoving, until the play phase has begun.
/// </summary>
public abstract class MiniGameBase : BaseBehavior
{
    /// <summary>The play phase has begun.</summary>
    public bool started { get; protected set; }
}
