using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>One live particle (in the emitter's simulation space).</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color Color;
}
