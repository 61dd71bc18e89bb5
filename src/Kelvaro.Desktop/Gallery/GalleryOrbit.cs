using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Desktop.Gallery;

/// <summary>Moves its object round a circle and up and down, so the gallery's trails and shadows have motion to show.</summary>
internal sealed class GalleryOrbit : Behaviour
{
    private Vector3 _centre;
    private float _radius;
    private float _speed;
    private float _phase;
    private float _bob;

    public void Set(Vector3 centre, float radius, float speed, float phase, float bob = 0.3f)
    {
        _centre = centre;
        _radius = radius;
        _speed = speed;
        _phase = phase;
        _bob = bob;
    }

    protected override void Update()
    {
        float t = ((float)World.Time.TimeSinceStart * _speed) + _phase;
        Transform.Position = _centre + new Vector3(MathF.Cos(t) * _radius, (MathF.Sin(t * 1.7f) + 1f) * _bob, MathF.Sin(t) * _radius);
    }
}
