using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A platform or pillar on a fixed rhythm: it rises and sinks by <see cref="distanceToMove"/> (or sinks first), or
/// travels round a closed path at <see cref="movementVelocity"/>, from every reset. It may carry a fire place whose
/// flames it lights on each way up and puts out at the end of each way down. Under a controller it moves one pair of
/// moves at a time, when drawn.
/// </summary>
[ContentType("MoveVerticalPuzzle")]
public sealed class MoveVerticalPuzzle : BaseBehavior, IReset
{
    /// <summary>Vertical moves in one controlled sequence.</summary>
    public const int TOTAL_MOVE_IN_SEQUENCE = 2;

    public bool hasPath;
    public bool isFirstMoveDown;
    public float cooldownAfterFirstMove;
    public float movementDuration = 1f;
    public float cooldownAfterSecondMove;
    public float distanceToMove;
    public bool isLoop;
    public float delayToStartMove;
    public Transform?[] pathPoints = [];
    public float movementVelocity;
    public Ease easeType = Ease.InOutBack;
    public FirePlace? firePlace;

    /// <summary>Raised at the end of each controlled sequence.</summary>
    public event Action? sequenceCompleted;

    public float[] timeBetweenPathPoints { get; private set; } = [];

    /// <summary>The index of the point last headed for.</summary>
    public int currentPoint { get; private set; }

    /// <summary>False when the next move is the first of a pair.</summary>
    public bool isFirstMoveInSequence { get; private set; }

    public Vector3 startPosition { get; private set; }

    public Vector3 startLocalPosition { get; private set; }

    /// <summary>The next move goes up.</summary>
    public bool isRising { get; private set; }

    public MoveVerticalPuzzle_Controller? moveVerticalController { get; private set; }

    /// <summary>A path mover whose speed gives no finite leg times stands still (the content check names it).</summary>
    public bool pathUsable => !hasPath || (movementVelocity > 0f && float.IsFinite(movementVelocity) && pathPoints.Length > 0);

    protected override void Awake()
    {
        base.Awake();
        startPosition = transform.Position;
        startLocalPosition = transform.LocalPosition;
        if (hasPath)
        {
            timeBetweenPathPoints = legTimes(pathPoints, movementVelocity);
            if (!pathUsable)
            {
                Log.Error("VSK Puzzles", $"{SceneObject.Name}: a path mover needs points and a movementVelocity above 0 (it has {movementVelocity}); it stands still.");
            }
        }
        moveVerticalController = SceneObject.GetComponentInParent<MoveVerticalPuzzle_Controller>(true);
    }

    /// <summary>The travel time to each point from the one before it (the first from the last), at <paramref name="velocity"/>.</summary>
    public static float[] legTimes(Transform?[] points, float velocity)
    {
        var times = new float[points.Length];
        if (!(velocity > 0f))
        {
            return times;
        }
        for (int i = 0; i < points.Length; i++)
        {
            Transform? from = points[(i - 1 + points.Length) % points.Length];
            Transform? to = points[i];
            times[i] = from is null || to is null ? 0f : Vector3.Distance(from.Position, to.Position) / velocity;
        }
        return times;
    }

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
        }
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    protected override void Start() => reset();

    public void reset()
    {
        killRoutines();
        World.Tweens().Kill(transform);
        transform.Position = startPosition;
        transform.LocalPosition = startLocalPosition;
        isFirstMoveInSequence = false;
        currentPoint = 0;
        isRising = !isFirstMoveDown;
        firePlace?.stopFlames();
        moveVerticalController?.reset();
        if (isLoop && pathUsable)
        {
            startRoutine(loop());
        }
    }

    private IEnumerator loop()
    {
        if (delayToStartMove > 0f)
        {
            yield return Wait.Seconds(delayToStartMove);
        }
        while (true)
        {
            if (hasPath)
            {
                currentPoint = (currentPoint + 1) % pathPoints.Length;
                float time = timeBetweenPathPoints[currentPoint];
                if (pathPoints[currentPoint] is Transform target)
                {
                    transform.TweenPosition(target.Position, time).SetEase(easeType);
                }
                yield return Wait.Seconds(time);
            }
            else
            {
                yield return verticalMove();
            }
        }
    }

    /// <summary>The local height the next move heads for: back to the start, or the start moved by the distance.</summary>
    public float nextTargetHeight()
    {
        float y0 = startLocalPosition.Y;
        if (isRising == isFirstMoveDown)
        {
            return y0;
        }
        return isRising ? y0 + distanceToMove : y0 - distanceToMove;
    }

    private IEnumerator verticalMove()
    {
        if (isRising)
        {
            firePlace?.playFlames();
        }
        transform.TweenLocalPositionAxis(1, nextTargetHeight(), movementDuration).SetEase(easeType);
        float wait = movementDuration + (isFirstMoveInSequence ? cooldownAfterSecondMove : cooldownAfterFirstMove);
        isFirstMoveInSequence = !isFirstMoveInSequence;
        yield return Wait.Seconds(wait);
        if (!isRising)
        {
            firePlace?.stopFlames();
        }
        isRising = !isRising;
    }

    /// <summary>One controlled sequence: two vertical moves, then <see cref="sequenceCompleted"/>.</summary>
    public void moveOneSequence() => startRoutine(sequence());

    private IEnumerator sequence()
    {
        for (int i = 0; i < TOTAL_MOVE_IN_SEQUENCE; i++)
        {
            yield return verticalMove();
        }
        sequenceCompleted?.Invoke();
    }
}
