using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A level turret that fires a shot pattern. So far only what the shot patterns call back: the end of an attack,
/// which lets the turret fire again.
/// </summary>
[ContentType("Turret")]
public class Turret : BaseBehavior
{
    /// <summary>An attack is being processed; a new one waits for <see cref="finishAttack"/>.</summary>
    public bool isProcessingAttack { get; protected set; }

    public void finishAttack() => isProcessingAttack = false;
}
