using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>A culling trigger that switches on only with a long enough sword, its check object on and its puzzle not done; otherwise a later entry tries again.</summary>
[ContentType("TriggerCullingConditional")]
public sealed class TriggerCullingConditional : TriggerCulling
{
    public SceneObject? objectCheckActive;
    public SceneObject? puzzleObject;
    public float swordMinSize;

    public IPuzzle? puzzle { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
    }

    public override void activateObjects()
    {
        float size = PlayerSpawner.Instance?.player?.sword?.size ?? 0f;
        bool checkOn = objectCheckActive is null || objectCheckActive.ActiveInHierarchy;
        if (size >= swordMinSize && checkOn && (puzzle is null || !puzzle.isDone))
        {
            base.activateObjects();
        }
    }
}
