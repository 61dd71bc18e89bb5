using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Desktop.Gallery;

/// <summary>Spins its object about the vertical axis, so a gallery blade leaves its ribbon.</summary>
internal sealed class GallerySpin : Behaviour
{
    public float Speed = 3f;

    protected override void Update()
        => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)World.Time.TimeSinceStart * Speed);
}
