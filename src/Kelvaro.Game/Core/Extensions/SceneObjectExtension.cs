using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Extensions;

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

    /// <summary>Element <paramref name="index"/> on and every other element off; an index outside the array changes nothing.</summary>
    public static void SetActiveAt(this SceneObject?[]? objects, int index)
    {
        if (objects is null || index < 0 || index >= objects.Length)
        {
            return;
        }
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].SetActiveCustom(i == index);
        }
    }

    /// <summary>Sets the layer of the object and of its direct children (not deeper).</summary>
    public static void SetLayer(this SceneObject? sceneObject, int layer)
    {
        if (sceneObject is null)
        {
            return;
        }
        sceneObject.Layer = layer;
        Transform t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.Layer = layer;
        }
    }

    public static void activateAll(this SceneObject?[]? objects) => setAll(objects, true);

    public static void deactivateAll(this SceneObject?[]? objects) => setAll(objects, false);

    private static void setAll(SceneObject?[]? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }
        foreach (SceneObject? o in objects)
        {
            o.SetActiveCustom(active);
        }
    }
}
