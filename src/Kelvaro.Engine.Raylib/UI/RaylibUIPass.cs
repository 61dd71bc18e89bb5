using Kelvaro.Engine.Raylib.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.UI;

/// <summary>
/// Draws the interface over the world: the UI system's draw list as textured triangles through rlgl, one texture per
/// glyph or sprite page (uploaded when first used and again whenever the engine changed its pixels), clip rectangles
/// as scissor boxes.
/// </summary>
public sealed class RaylibUIPass : IRaylibPass, IDisposable
{
    private const int TrianglesPerChunk = 1000;
    private readonly GpuTextureCache _textures = new();

    public int Order => IRaylibPass.InterfaceOrder;

    /// <summary>Triangles drawn in the last frame.</summary>
    public int LastTriangles { get; private set; }

    public void Draw(World world)
    {
        UISystem? ui = world.ExistingModule<UISystem>();
        if (ui is null)
        {
            return;
        }
        UIDrawList list = ui.BuildDrawList();
        LastTriangles = list.Indices.Count / 3;
        if (list.Batches.Count == 0)
        {
            return;
        }
        ReadOnlySpan<UIVertex> vertices = list.VertexSpan;
        ReadOnlySpan<int> indices = list.IndexSpan;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        RectF? scissor = null;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        IReadOnlyList<UIDrawBatch> batches = list.Batches;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            UIDrawBatch batch = batches[bi];
            if (batch.Clip != scissor)
            {
                if (scissor is not null)
                {
                    RL.EndScissorMode();
                }
                scissor = batch.Clip;
                if (scissor is RectF r)
                {
                    RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
            }
            uint texture = batch.Texture is TexturePage page ? TextureFor(page) : Rlgl.GetTextureIdDefault();
            // A camera's render texture lies upside down in GL: its rows run from the bottom.
            bool flip = batch.Texture is TexturePage { IsRenderTarget: true };
            for (int start = 0; start < batch.IndexCount; start += TrianglesPerChunk * 3)
            {
                int count = Math.Min(TrianglesPerChunk * 3, batch.IndexCount - start);
                // Each triangle goes as a quad with its last corner doubled: quads are rlgl's own textured path
                // (the one its sprite drawing takes), with no batch realignment between draws.
                Rlgl.CheckRenderBatchLimit(count / 3 * 4);
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                for (int k = 0; k + 2 < count; k += 3)
                {
                    int at = batch.IndexStart + start + k;
                    UIVertex a = vertices[indices[at]];
                    UIVertex b = vertices[indices[at + 1]];
                    UIVertex c = vertices[indices[at + 2]];
                    // Screen y grows downwards, so the engine's clockwise corners are counter-clockwise for GL.
                    Emit(a, flip);
                    Emit(b, flip);
                    Emit(c, flip);
                    Emit(c, flip);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        if (scissor is not null)
        {
            RL.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private static void Emit(in UIVertex v, bool flip)
    {
        Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void Dispose() => _textures.Dispose();

    private uint TextureFor(TexturePage page) => _textures.Get(page).Id;
}
