using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// A zone of the level that restricts the camera rig: either a rectangle the follow point is clamped to (x maps to
/// world x, y to world z, both relative to the anchor's position), or, with <see cref="useTarget"/>, a point the view
/// leans towards. Handed to the rig by the anchor trigger.
/// </summary>
[ContentType("CameraAnchor")]
public sealed class CameraAnchor : Behaviour
{
    /// <summary>x, y: the rectangle's lower corner; z, w: its width and height.</summary>
    public Vector4 boundingRectangle;

    public bool useTarget;

    public Transform? target;

    /// <summary>Switched on while the anchor is active.</summary>
    public SceneObject? virtualCamera;
}
