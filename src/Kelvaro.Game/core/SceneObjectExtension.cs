using Kelvaro.Engine.Scene;

namespace Kelvaro.Game.Core;

/// <summary>Small helpers on scene objects shared by the whole game.</summary>
public static class SceneObjectExtension
{
    /// <summary>
    /// Sets the object's own active flag only when the object exists and the flag differs, so no enable or disable
    /// callbacks run for an object that already has that state.
    /// </summary>
    public static void SetActiveCustom(this SceneObject? sceneObject, bool active)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.ActiveSelf == active)
        {
            return;
        }
        sceneObject.SetActive(active);
    }
}
