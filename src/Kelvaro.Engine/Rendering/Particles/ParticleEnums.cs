namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>Where new particles start and which way they fly, in the emitter's own space (forward is +Z).</summary>
public enum ParticleShapeType
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point = 0,

    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere = 1,

    /// <summary>From inside the front half (+Z) of a sphere, outwards.</summary>
    Hemisphere = 2,

    /// <summary>From a disc of the shape radius facing +Z, spreading by the cone angle.</summary>
    Cone = 3,

    /// <summary>From inside a unit box scaled by the shape scale, along +Z.</summary>
    Box = 4,

    /// <summary>From a disc of the shape radius in the XY plane (within the arc), outwards along the plane.</summary>
    Circle = 5,

    /// <summary>From a line along X of twice the shape radius, along +Y.</summary>
    Edge = 6,
}

/// <summary>Whether live particles move with the emitter (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those alive live out their lifetime.</summary>
    StopEmitting = 0,

    /// <summary>No new particles and every live one is removed at once.</summary>
    StopEmittingAndClear = 1,
}

/// <summary>What happens to the emitter's object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    /// <summary>Back to its pool when the object is a pooled effect (a copy taken out of a pool); otherwise nothing.</summary>
    ReturnToPool = 0,

    /// <summary>Nothing.</summary>
    None = 1,

    /// <summary>The object is switched off.</summary>
    Disable = 2,

    /// <summary>The object is destroyed.</summary>
    Destroy = 3,
}

/// <summary>How a particle's quad faces the camera.</summary>
public enum ParticleRenderMode
{
    /// <summary>Square to the camera, turned by the particle's rotation.</summary>
    Billboard = 0,

    /// <summary>Stretched along its velocity, long side on screen as it flies.</summary>
    Stretched = 1,
}
