namespace Kelvaro.Engine.Rendering;

/// <summary>
/// What throws the light's shadows this frame: the visible mesh renderers on the camera's layers that lie in the
/// light's own view (<see cref="DirectionalShadowView.Touches"/>), not only in the camera's. A tree just off the
/// screen still lays its shadow across the path the camera sees. Transparent things cast none.
/// </summary>
public static class ShadowCasters
{
    /// <summary>Fills <paramref name="list"/> with the casters for <paramref name="view"/>, batched as the camera's list is.</summary>
    public static void Collect(RenderRegistry registry, in DirectionalShadowView view, Camera camera, DrawList list)
    {
        list.Begin(camera, view.Eye);
        int mask = camera.CullingMask;
        IReadOnlyList<IDrawSource> sources = registry.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i] is not MeshRenderer renderer || !renderer.IsVisible || (mask & (1 << renderer.Layer)) == 0)
            {
                continue;
            }
            // The shared material: asking for the renderer's own would give every caster a copy of it, and the
            // screen's list would then draw each caster on its own.
            if (renderer.SharedMaterial is { Blended: true })
            {
                continue;
            }
            (System.Numerics.Vector3 centre, float radius) = renderer.WorldBounds;
            if (radius >= 0f && !view.Touches(centre, radius))
            {
                continue;
            }
            renderer.AddDraws(list);
        }
        list.End();
    }
}
