using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>One particle as the backend draws it: a quad's world matrix (engine space) and its colour.</summary>
public readonly record struct ParticleInstance(Matrix4x4 World, Color Color);

/// <summary>What the backend asks of a particle draw item: its live particles as camera-facing quads.</summary>
public interface IParticleSource
{
    int ParticleCount { get; }

    /// <summary>Writes up to <c>into.Length</c> particles facing a camera at <paramref name="cameraPosition"/> with
    /// the given up axis; returns how many were written.</summary>
    int WriteInstances(Span<ParticleInstance> into, Vector3 cameraPosition, Vector3 cameraUp);
}
