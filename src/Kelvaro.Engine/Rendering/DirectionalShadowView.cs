using System.Numerics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Where the directional light's shadow map looks this frame: a square <see cref="Size"/> wide, seen along the
/// light, centred a little ahead of the camera. The centre is snapped to whole texels across the light, so as the
/// camera moves the shadows' edges stay put instead of crawling.
/// </summary>
public readonly record struct DirectionalShadowView(Vector3 Centre, Vector3 Direction, Vector3 Up, float Size, float Depth, int MapSize)
{
    /// <summary>The view for <paramref name="camera"/>, or null when the quality level, the light or its strength
    /// mean no shadows.</summary>
    public static DirectionalShadowView? For(Camera camera, Light? light, RenderQuality quality)
    {
        if (!quality.DirectionalShadows || light is null || !light.IsActiveAndEnabled || light.Intensity <= 0f || quality.ShadowMapSize < 16)
        {
            return null;
        }
        Vector3 direction = Vector3.Normalize(light.Direction);
        if (!float.IsFinite(direction.X))
        {
            return null;
        }
        float size = Math.Max(quality.ShadowDistance, 1f);
        // Ahead of the camera along the ground, so what it looks at sits in the middle of the map.
        Vector3 forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        Vector3 focus = camera.Transform.Position + (flat * (size * 0.3f));
        Vector3 up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, direction));
        up = Vector3.Cross(direction, right);
        float texel = size / quality.ShadowMapSize;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        Vector3 centre = (right * x) + (up * y) + (direction * Vector3.Dot(focus, direction));
        return new DirectionalShadowView(centre, direction, up, size, size * 3f, quality.ShadowMapSize);
    }

    /// <summary>Where the light's view starts: far enough back that casters above the square are inside it.</summary>
    public Vector3 Eye => Centre - (Direction * (Depth * 0.5f));

    /// <summary>World size of one texel of the map.</summary>
    public float Texel => Size / MapSize;

    /// <summary>Across the map, square to <see cref="Up"/> and the light.</summary>
    public Vector3 Right => Vector3.Cross(Up, Direction);

    /// <summary>
    /// True when a sphere reaches into the box the light's map sees: the square across the light, from the light's
    /// start to its far end. What touches it can throw a shadow into the map, seen by the camera or not.
    /// </summary>
    public bool Touches(Vector3 centre, float radius)
    {
        Vector3 d = centre - Centre;
        float half = Size * 0.5f;
        return MathF.Abs(Vector3.Dot(d, Right)) <= half + radius
            && MathF.Abs(Vector3.Dot(d, Up)) <= half + radius
            && MathF.Abs(Vector3.Dot(d, Direction)) <= (Depth * 0.5f) + radius;
    }
}
