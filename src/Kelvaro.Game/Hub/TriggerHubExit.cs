using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Hub;

/// <summary>The village's way out: walking into it opens the travel board.</summary>
[ContentType("TriggerHubExit")]
public sealed class TriggerHubExit : TriggerAction
{
    public HubUI? hudUI;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            hudUI?.openMap();
        }
    }
}
