/*
 * Holds the tuning values for a cut top, shared by a prop's own top and by pooled copies. A copy
 * waits timeToStartDisappear after its push, then timeDeactivateTop before despawning, 3.35
 * seconds with the defaults.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>How a cut-off top flies and vanishes; each read of a force draws a new value of its range.</summary>
[ContentType("CuttableObjectPhysics")]
public sealed class CuttableObjectPhysics : DataAsset
{
    public float mass;
    public float drag;
    public float angularDrag;
    public float upForceMin = 35f;
    public float upForceMax = 45f;
    public float directionForceMin = 55f;
    public float directionForceMax = 75f;
    public Vector3 scaleReduction = Vector3.Zero;
    public float yDownPosition = -3f;
    public float timeToStartDisappear = 2f;
    public float timeScaleAnimation = 0.85f;
    public float timeYPositionAnimation = 1.25f;
    public float timeDeactivateTop = 1.35f;

    public float upForce => between(upForceMin, upForceMax);

    public float directionForce => between(directionForceMin, directionForceMax);

    /// <summary>
    /// Linear blend with t from 0 up to but not including 1. Without a current world it gives the
    /// midpoint, so 35 to 45 yields 40.
    /// </summary>
    private static float between(float min, float max)
    {
        float t = World.Current is World world ? world.Random.NextSingle() : 0.5f;
        return min + ((max - min) * t);
    }
}
