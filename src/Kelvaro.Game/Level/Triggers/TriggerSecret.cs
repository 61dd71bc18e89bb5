/*
 * The puzzles are resolved once in Awake, and the same array is handed to the sword on entry and
 * again on exit, so both calls name the same set.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>Tells the hero's sword which secrets are near while he is inside (the secret finder points at them).</summary>
[ContentType("TriggerSecret")]
public sealed class TriggerSecret : TriggerAction
{
    public SceneObject?[] puzzleObjectList = [];

    public IPuzzle?[] puzzleList { get; private set; } = [];

    protected override void Awake()
    {
        base.Awake();
        puzzleList = PuzzleLookup.resolveAll(puzzleObjectList);
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player) && target.GetComponent<Player>()?.sword is Sword sword)
        {
            // The puzzles travel together with a fresh array of their scene objects in list order.
            // The null-forgiving mark only quiets the compiler: empty slots are passed on as null.
            sword.setSecret(puzzleList, [.. puzzleObjectList.Select(o => o!)]);
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            // A hero without a Player component or a sword is passed over silently.
            target.GetComponent<Player>()?.sword?.removeSecret(puzzleList);
        }
    }
}
