using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// How a spawner's balls roll, burn and stop. One record is set on a spawner and handed by reference to every ball it
/// makes; nothing writes it while the game runs.
/// </summary>
public sealed class RollingBallData
{
    /// <summary>Which hits count toward a lit ball's bounces; bits, so kinds combine.</summary>
    [Flags]
    public enum CollidableOjects
    {
        None = 0,

        /// <summary>A reflection from an obstacle or from a helmeted enemy.</summary>
        DefaultObjects = 1,

        /// <summary>A push by anything that is not a ball.</summary>
        Sword = 2,

        /// <summary>A push by another ball.</summary>
        RollingBall = 4,

        All = -1,
    }

    /// <summary>Rolling speed, units a second.</summary>
    public float velocity = 2f;

    /// <summary>How many directions the ball may roll along, spread evenly; -1 for any horizontal one.</summary>
    public int numberOfDirections = -1;

    /// <summary>Turns the fan of directions, degrees.</summary>
    public float directionsBaseRotation;

    public int damage;

    public bool canDamagePlayer = true;

    public CollidableOjects objectsThatRegisterBounce;

    /// <summary>Counted bounces after which a lit ball explodes; negative for never.</summary>
    public int bouncesUntilExplode = -1;

    /// <summary>Seconds a lit fuse burns before the blast; 0 or less for no time limit.</summary>
    public float explosionFuseTime = -1f;

    public bool startWithLitFuse;

    public bool startInMovement;

    /// <summary>The point a ball that starts rolling rolls toward.</summary>
    public Transform? startMovementDirection;

    /// <summary>Seconds after a push at which the ball stops; 0 or less for off.</summary>
    public float countdownToStop = -1f;

    /// <summary>Reflections after a push at which the ball stops; negative for off.</summary>
    public int bouncesToStop = -1;

    /// <summary>Seconds a stop takes to slow the ball down; 0 or less stops it at once.</summary>
    public float stopMovementDuration;

    /// <summary>The speed factor over the slow-down, 0 to 1.</summary>
    public AnimationCurve? stopMovementCurve;

    /// <summary>Whether a bounce of <paramref name="kind"/> counts: its bit is set in <see cref="objectsThatRegisterBounce"/>.</summary>
    public bool countsBounce(CollidableOjects kind) => kind != CollidableOjects.None && (objectsThatRegisterBounce & kind) == kind;
}
