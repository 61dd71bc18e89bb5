using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>Shows the level's (or the quest's) title when the hero first walks in, once per scene load.</summary>
[ContentType("TriggerTitleWindow")]
public sealed class TriggerTitleWindow : TriggerAction
{
    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        GameplayUI.Instance?.showTitleFeedbackWindow();
        SceneObject.SetActive(false);
    }
}
