using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A picture in the world on a quad one unit tall (its width follows the picture's shape), tinted by
/// <see cref="Color"/>, mirrored by <see cref="FlipX"/> and <see cref="FlipY"/>. With <see cref="Billboard"/> it
/// turns to face the camera that draws it; otherwise it lies as its object does, facing -Z. Drawn with depth, blended
/// by alpha, unlit.
/// </summary>
[ContentType("SpriteRenderer")]
public sealed class SpriteRenderer : Behaviour, IDrawSource
{
    private static readonly ConditionalWeakTable<Sprite, Material> UnlitMaterials = [];
    private static readonly ConditionalWeakTable<Sprite, Material> LitMaterials = [];

    [Serialized]
    public Sprite? Sprite { get; set; }

    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    public bool Billboard;

    /// <summary>Lit sprites take the sun like any surface (signs, posters); unlit ones keep their colours (icons, markers).</summary>
    public bool Lit;

    public bool IsVisible => Sprite is not null && IsActiveAndEnabled;

    public (Vector3 Centre, float Radius) WorldBounds => (Transform.Position, Transform.LossyScale.Length() + 0.75f);

    /// <summary>The quad's size in local units: one tall, as wide as the picture's shape.</summary>
    public Vector2 Size => Sprite is { Height: > 0 } s ? new Vector2((float)s.Width / s.Height, 1f) : Vector2.One;

    public void AddDraws(DrawList list)
    {
        Sprite sprite = Sprite!;
        // One material per picture, shared by every sprite showing it, so they draw together.
        Material material = Lit
            ? LitMaterials.GetValue(sprite, static s => new Material("Sprite " + s.Name, Color.White) { Transparent = true, DoubleSided = true, Texture = s })
            : UnlitMaterials.GetValue(sprite, static s => new Material("Sprite " + s.Name, Color.White) { Unlit = true, Transparent = true, DoubleSided = true, Texture = s });
        Vector2 size = Size;
        Matrix4x4 local = Matrix4x4.CreateScale(FlipX ? -size.X : size.X, FlipY ? -size.Y : size.Y, 1f);
        Matrix4x4 world;
        if (Billboard)
        {
            Vector3 position = Transform.Position;
            Vector3 toCamera = list.CameraPosition - position;
            Quaternion face = toCamera.LengthSquared() > 1e-8f ? MathX.LookRotation(-toCamera, Vector3.UnitY) : Quaternion.Identity;
            world = local * Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(face) * Matrix4x4.CreateTranslation(position);
        }
        else
        {
            world = local * Transform.LocalToWorldMatrix;
        }
        list.Add(new DrawItem(DrawKind.Mesh, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), material, Color, world));
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().Add(this);
    }

    // A behaviour that never woke gets no OnDestroy; it is never visible either (destroyed), so it draws nothing.
    protected internal override void OnDestroy() => World.Module<RenderRegistry>().Remove(this);
}
