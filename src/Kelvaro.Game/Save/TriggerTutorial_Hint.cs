using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Save;

/// <summary>Shows the hint tutorial the first time in a save the hero enters (shared with the hint triggers).</summary>
[ContentType("TriggerTutorial_Hint")]
public sealed class TriggerTutorial_Hint : TriggerAction
{
    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            showOnce();
        }
    }

    /// <summary>Records the hint tutorial in the save and plays it, once per save.</summary>
    public static void showOnce()
    {
        SaveState? save = DataManager.data;
        TutorialManager? tutorials = TutorialManager.Instance;
        if (save is null || tutorials is null || save.isTutorialCompleted(TutorialManager.tutorialLevelHint))
        {
            return;
        }
        save.setTutorial(TutorialManager.tutorialLevelHint);
        tutorials.playHintSystemTutorial();
    }
}
