using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Turns its object toward the main camera at the end of every frame: looking at it, copying its rotation, or only
/// about the vertical axis so that signs and sprites stay upright whatever the camera's pitch.
/// </summary>
[ContentType("Billboard")]
public sealed class Billboard : Behaviour
{
    public enum Methods
    {
        LookAt = 0,
        CopyRotation = 1,
        CameraDirection = 2,
    }

    public Methods method;

    /// <summary>Turn the forward axis round afterwards (for faces modelled looking the other way).</summary>
    public bool invertForward;

    protected override void LateUpdate()
    {
        if (Camera.MainOf(World) is not { } camera)
        {
            return;
        }
        Vector3 cameraPosition = camera.Transform.Position;
        switch (method)
        {
            case Methods.LookAt:
                Transform.LookAt(cameraPosition, Vector3.UnitY);
                break;
            case Methods.CopyRotation:
                Transform.Rotation = camera.Transform.Rotation;
                break;
            case Methods.CameraDirection:
                Vector3 flat = cameraPosition - Transform.Position;
                flat.Y = 0f;
                if (flat.LengthSquared() < 1e-10f)
                {
                    return;
                }
                Transform.Rotation = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                break;
        }
        if (invertForward)
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
    }
}
