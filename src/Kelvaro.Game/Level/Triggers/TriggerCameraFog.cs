using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// Switches the level's fog to another set of colours when the hero walks in; the set stays until another fog zone
/// changes it. A zone in a later part of the level, which cannot name the rig's fog component, uses the camera rig's.
/// </summary>
[ContentType("TriggerCameraFog")]
public sealed class TriggerCameraFog : TriggerAction
{
    public LevelFogData? fogData;

    public MaterialSetPosition? cameraMaterial;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || fogData is null)
        {
            return;
        }
        MaterialSetPosition? fog = cameraMaterial ?? levelFog();
        if (fog is null)
        {
            return;
        }
        fog.fogData = fogData;
        fog.updateColors();
    }

    private static MaterialSetPosition? levelFog()
        => PlayerSpawner.Instance?.cameraManager?.gameplayPivot?.SceneObject.GetComponent<MaterialSetPosition>();
}
