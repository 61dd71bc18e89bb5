using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// A pressure plate: the first time anything on <see cref="hitLayer"/> stands on it, it is pressed for the rest of
/// the level run (saved by <see cref="id"/>). It feels an upright square of 0.84 by 0.84 aligned with the world axes
/// (it does not turn with the plate), from 0.5 below to 1.0 above its origin, at its centre and four corners.
/// </summary>
[ContentType("GroundButton")]
public sealed class GroundButton : BaseBehavior, IPuzzle, IUpdatable, IReset
{
    /// <summary>Corner offset of the four outer rays.</summary>
    public const float margin = 0.42f;

    /// <summary>Length of every ray, cast straight up from half a unit below the plate.</summary>
    public const float length = 1.5f;

    /// <summary>Ray origins relative to the plate, in world axes, in the order they are tried.</summary>
    public static readonly Vector3[] rayOrigins =
    [
        new(0f, -0.5f, 0f),
        new(margin, -0.5f, margin),
        new(-margin, -0.5f, margin),
        new(margin, -0.5f, -margin),
        new(-margin, -0.5f, -margin),
    ];

    public string id = string.Empty;
    public LayerMask hitLayer;

    public bool isDone { get; private set; }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerReset(this);
        BehaviorManager.Instance?.registerFixedUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        BehaviorManager.Instance?.unregisterFixedUpdate(this);
    }

    public void reset() => isDone = DataManager.data?.puzzlesDone.Contains(id) ?? false;

    public void managedFixedUpdate()
    {
        if (isDone)
        {
            return;
        }
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        Vector3 at = transform.Position;
        foreach (Vector3 origin in rayOrigins)
        {
            if (physics.Raycast(at + origin, Vector3.UnitY, length, hitLayer))
            {
                isDone = true;
                DataManager.data?.finishPuzzleObjective(id);
                return;
            }
        }
    }
}
