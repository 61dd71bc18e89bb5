using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Level.Activators;

/// <summary>
/// Shows an object shared by several scenes only in the scenes it belongs to: the target is off from creation, and at
/// the end of every frame it is on exactly while the current scene is one of <see cref="sceneList"/>.
/// </summary>
[ContentType("LevelActivator")]
public sealed class LevelActivator : Behaviour
{
    public SceneObject? target;

    public SceneName[] sceneList = [];

    protected override void Awake() => target.SetActiveCustom(false);

    protected override void LateUpdate()
    {
        if (MainManager.Instance is not MainManager main || target is null)
        {
            return;
        }
        bool wanted = Array.IndexOf(sceneList ?? [], main.currentSceneName) >= 0;
        if (target.ActiveSelf != wanted)
        {
            target.SetActiveCustom(wanted);
        }
    }
}
