using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>
/// One block of the caverns arena's barrier grid. Its colour says which switch puzzle it follows: it stands in its
/// start state while that puzzle is not done and in the other one while it is. State true is sunk (passable), false
/// raised. A block rising under the hero pushes him off its square.
/// </summary>
[ContentType("BossBarrier")]
public sealed class BossBarrier : BaseBehavior, IPuzzle, IUpdatable, IReset
{
    /// <summary>The block's square: this wide in x and in z, centred on the block.</summary>
    public const float squareSize = 3.3f;

    public SceneObject? greenPuzzleObject;
    public SceneObject? bluePuzzleObject;
    public SceneObject? yellowPuzzleObject;
    public Animator? barrierAnimator;

    /// <summary>The raised block's colliders, on while the state is false.</summary>
    public SceneObject? colliders;

    public IPuzzle? puzzleGreen { get; private set; }
    public IPuzzle? puzzleBlue { get; private set; }
    public IPuzzle? puzzleYellow { get; private set; }

    /// <summary>The barrier's state: true sunk, false raised.</summary>
    public bool isDone { get; private set; }

    /// <summary>The barrier works (false until its first reset).</summary>
    public bool isActive { get; private set; }

    public BarrierColor currentColor { get; private set; } = BarrierColor.None;

    public bool startState { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzleGreen = PuzzleLookup.resolve(greenPuzzleObject);
        puzzleBlue = PuzzleLookup.resolve(bluePuzzleObject);
        puzzleYellow = PuzzleLookup.resolve(yellowPuzzleObject);
    }

    protected override void Start() => reset();

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerUpdate(this);
            manager.registerFixedUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterUpdate(this);
            manager.unregisterFixedUpdate(this);
        }
    }

    /// <summary>The colour and start state in force; the state follows at the next frame.</summary>
    public void set(BarrierColor color, bool state)
    {
        currentColor = color;
        startState = state;
        setInt(barrierAnimator, StringHelper.color, (int)color);
    }

    /// <summary>Working, colourless and raised.</summary>
    public void reset()
    {
        killRoutines();
        isActive = true;
        currentColor = BarrierColor.None;
        setInt(barrierAnimator, StringHelper.color, (int)BarrierColor.None);
        setState(false);
    }

    public void setState(bool state)
    {
        bool changed = isDone != state;
        isDone = state;
        setBool(barrierAnimator, StringHelper.isActive, state);
        colliders.SetActiveCustom(!state);
        if (changed && isActive)
        {
            AudioManager.Instance?.playColorBarrier(transform, transform.Position);
        }
    }

    /// <summary>The puzzle a colour follows (none for <see cref="BarrierColor.None"/> or an unset colour).</summary>
    public IPuzzle? puzzleOf(BarrierColor color) => color switch
    {
        BarrierColor.Green => puzzleGreen,
        BarrierColor.Blue => puzzleBlue,
        BarrierColor.Yellow => puzzleYellow,
        _ => null,
    };

    public void managedUpdate()
    {
        if (!isActive || puzzleOf(currentColor) is not IPuzzle p)
        {
            return;
        }
        bool wanted = startState ^ p.isDone;
        if (isDone != wanted)
        {
            setState(wanted);
        }
    }

    public void managedFixedUpdate()
    {
        if (!isActive || currentColor == BarrierColor.None || isDone || PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        if (inSquare(transform.Position, hero.transform.Position) && hero.movement is MovementBase movement)
        {
            // The block's square is no walkable ground, so the teleport sets him down at the nearest spot that is:
            // a block rising under the hero pushes him off.
            movement.teleport(transform.Position);
        }
    }

    /// <summary>Whether <paramref name="point"/> lies on the square of a block at <paramref name="centre"/> (the near edges in, the far edges out).</summary>
    public static bool inSquare(Vector3 centre, Vector3 point)
    {
        const float half = squareSize / 2f;
        return point.X >= centre.X - half && point.X < centre.X + half && point.Z >= centre.Z - half && point.Z < centre.Z + half;
    }
}
