using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Level.Cutscenes;

/// <summary>The volume that starts a cutscene: the hero walking in (or the sword touching it) raises its event, and the volume goes away.</summary>
[ContentType("TriggerCutscene")]
public sealed class TriggerCutscene : TriggerAction, ISwordTouchable
{
    public event Action? eventWillGetTouchedBySword;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        eventWillGetTouchedBySword?.Invoke();
        SceneObject.SetActive(false);
    }

    public void getTouchedBySword() => eventWillGetTouchedBySword?.Invoke();
}
