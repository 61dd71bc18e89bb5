/*
 * Creates the objects that the code-built scenes share: a drawn primitive, a main camera and a
 * sun. Each helper returns what it made, so that the caller can add colliders or adjust the light.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Desktop.Scenes;

/// <summary>Small helpers for building grey-box scenes in code.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Position and scale are local, so they are relative to the parent when one is given. No
    /// collider is added; a caller that wants collision adds its own.
    /// </summary>
    public static SceneObject Shape(World world, Scene scene, string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f, Transform? parent = null)
    {
        SceneObject o = world.CreateObject(name, parent, scene);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Primitive = mesh;
        r.SharedMaterial = material;
        return o;
    }

    public static Camera MainCamera(World world, Scene scene, Vector3 position, Vector3 lookAt, Color background)
    {
        SceneObject o = world.CreateObject("Main Camera", scene: scene);
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        // Needs the position set first, since the direction is worked out from it.
        o.Transform.LookAt(lookAt);
        Camera camera = o.AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 200f;
        return camera;
    }

    public static Light Sun(World world, Scene scene, Vector3 eulerDegrees)
    {
        SceneObject o = world.CreateObject("Sun", scene: scene);
        o.Transform.LocalEulerAngles = eulerDegrees;
        return o.AddComponent<Light>();
    }

    /// <summary>
    /// Text that does not parse gives white instead of an exception.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out Color c) ? c : Color.White;
}
