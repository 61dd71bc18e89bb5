using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>
/// The one object of a level that draws the sword's ribbon: a ribbon hands it its material and mesh (world-space
/// vertices), so however many trail objects come and go there is one draw. It stands at the world origin.
/// </summary>
[ContentType("TrailDisplay")]
public sealed class TrailDisplay : Behaviour, IDrawSource
{
    public Material? material { get; private set; }

    public DynamicMesh? mesh { get; private set; }

    public bool IsVisible => mesh is { IndexCount: > 0 } && IsActiveAndEnabled;

    public (Vector3 Centre, float Radius) WorldBounds => mesh?.Bounds() ?? (Vector3.Zero, -1f);

    /// <summary>The display of the running level, made in the hero's scene on first use; none without a level.</summary>
    public static TrailDisplay? forLevel(World world)
    {
        PlayerSpawner? spawner = PlayerSpawner.Instance;
        if (spawner is null || spawner.IsDestroyed)
        {
            return null;
        }
        if (spawner.trailDisplay is { IsDestroyed: false } existing)
        {
            return existing;
        }
        SceneObject o = world.CreateObject("SwordTrailDisplay", null, spawner.SceneObject.Scene);
        o.Transform.Position = Vector3.Zero;
        spawner.trailDisplay = o.AddComponent<TrailDisplay>();
        return spawner.trailDisplay;
    }

    public void show(Material newMaterial, DynamicMesh newMesh)
    {
        material = newMaterial;
        mesh = newMesh;
    }

    public void AddDraws(DrawList list)
    {
        if (mesh is null || material is null)
        {
            return;
        }
        list.Add(new DrawItem(DrawKind.Dynamic, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), material, material.Color, Matrix4x4.CreateTranslation(mesh.Bounds().Centre), mesh));
    }

    protected override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().Add(this);
    }

    protected override void OnDestroy() => World.Module<RenderRegistry>().Remove(this);
}
