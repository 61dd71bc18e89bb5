using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// While the hero is inside, the follow camera keeps to <see cref="anchor"/>; with a <see cref="switchObject"/> only
/// when the switch shows <see cref="switchState"/> as he enters. Leaving always drops the anchor.
/// </summary>
[ContentType("TriggerAnchor")]
public sealed class TriggerAnchor : TriggerAction
{
    public CameraAnchor? anchor;

    public SwitchObject? switchObject;

    public bool switchState;


    protected override void OnEnable() => joinResets();

    protected override void OnDisable() => leaveResets();

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        if (switchObject is null || switchObject.value == switchState)
        {
            PlayerSpawner.Instance?.cameraManager?.setAnchor(anchor);
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            PlayerSpawner.Instance?.cameraManager?.clear();
        }
    }
}
