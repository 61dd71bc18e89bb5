using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Extensions;

/// <summary>Helpers on transforms.</summary>
public static class TransformExtension
{
    /// <summary>Destroys every child object, last first, and returns the transform.</summary>
    public static Transform ClearChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            transform.World.Destroy(transform.GetChild(i).SceneObject);
        }
        return transform;
    }

    public static RectTransform ClearRect(this RectTransform rect)
    {
        ClearChildren(rect);
        return rect;
    }

    /// <summary>The per-axis product of the local scales of the transform and all its ancestors.</summary>
    public static Vector3 getWorldScale(this Transform transform)
    {
        Vector3 scale = Vector3.One;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            scale *= t.LocalScale;
        }
        return scale;
    }
}
