using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Cameras;

/// <summary>
/// The pose a virtual camera asks for: a raw position and rotation from its body and aim, plus corrections that
/// later stages (shake, impulses, game hooks) add without disturbing the raw pose the damping works from.
/// </summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    /// <summary>Added to <see cref="Position"/> for the final pose.</summary>
    public Vector3 PositionCorrection;

    /// <summary>Applied after <see cref="Rotation"/> (in the camera's own frame) for the final pose.</summary>
    public Quaternion OrientationCorrection;

    /// <summary>The point the camera aims at, when it aims at one (NaN otherwise); blends keep it in view.</summary>
    public Vector3 ReferenceLookAt;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        PositionCorrection = Vector3.Zero;
        OrientationCorrection = Quaternion.Identity;
        ReferenceLookAt = new Vector3(float.NaN);
    }

    public readonly bool HasLookAt => !float.IsNaN(ReferenceLookAt.X);

    public readonly Vector3 FinalPosition => Position + PositionCorrection;

    public readonly Quaternion FinalOrientation => Quaternion.Normalize(Rotation * OrientationCorrection);

    /// <summary>
    /// The blend of two final poses: position and field of view straight, rotation by the shortest arc. When both
    /// aim at a point, the blend aims at the blended point, so a shared target stays in view all the way through
    /// (the corrections, such as shake, are blended on top).
    /// </summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathX.Clamp01(t);
        Vector3 position = Vector3.Lerp(a.Position, b.Position, t);
        Quaternion rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t));
        var blended = new CameraState(position, rotation, MathX.LerpUnclamped(a.FieldOfView, b.FieldOfView, t));
        if (a.HasLookAt && b.HasLookAt)
        {
            Vector3 lookAt = Vector3.Lerp(a.ReferenceLookAt, b.ReferenceLookAt, t);
            Vector3 toward = lookAt - position;
            if (toward.LengthSquared() > 1e-8f)
            {
                blended.Rotation = MathX.LookRotation(toward, Vector3.UnitY);
            }
            blended.ReferenceLookAt = lookAt;
        }
        blended.PositionCorrection = Vector3.Lerp(a.PositionCorrection, b.PositionCorrection, t);
        blended.OrientationCorrection = Quaternion.Normalize(Quaternion.Slerp(a.OrientationCorrection, b.OrientationCorrection, t));
        return blended;
    }
}

/// <summary>The steps of a virtual camera's update; extensions are called after each.</summary>
public enum CameraStage
{
    /// <summary>Where the camera is (follow, body offset, damping).</summary>
    Body = 0,

    /// <summary>Where it looks (look-at, damping).</summary>
    Aim = 1,

    /// <summary>Noise and shake.</summary>
    Noise = 2,

    /// <summary>The last chance to change the pose.</summary>
    Finalize = 3,
}
