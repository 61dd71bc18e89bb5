using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Save;

/// <summary>Offers a puzzle's hint: inside the volume the HUD shows the hint button; the first hint reached in a save also shows the hint tutorial.</summary>
[ContentType("PuzzleHintTrigger")]
public sealed class PuzzleHintTrigger : TriggerAction
{
    public PuzzleHintAnimation? puzzleHintAnimation;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || puzzleHintAnimation is null)
        {
            return;
        }
        TriggerTutorial_Hint.showOnce();
        GameplayUI.Instance?.hud?.showLevelHintButton(puzzleHintAnimation.SceneObject);
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || puzzleHintAnimation is null)
        {
            return;
        }
        GameplayUI.Instance?.hud?.hideLevelHintButton();
        if (puzzleHintAnimation.SceneObject.ActiveSelf)
        {
            puzzleHintAnimation.hintCamera?.SetActive(false);
        }
    }

    public override void reset() => puzzleHintAnimation?.SceneObject.SetActive(false);
}
