using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Quality;

/// <summary>Shows the object meant for this build's platform and hides the others' (the game ships one build, the handheld one).</summary>
[ContentType("PlatformBuild_SceneObject")]
public sealed class PlatformBuild_SceneObject : BaseBehavior
{
    public SceneObject? steamObject;
    public SceneObject? windowsObject;
    public SceneObject? iOSObject;
    public SceneObject? androidObject;

    protected override void Awake()
    {
        base.Awake();
        steamObject.SetActiveCustom(false);
        windowsObject.SetActiveCustom(false);
        iOSObject.SetActiveCustom(false);
        androidObject.SetActiveCustom(false);
        androidObject.SetActiveCustom(true);
    }
}
