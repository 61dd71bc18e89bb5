using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of the engine's render textures, by page id: made when a camera first draws into one, shared with
/// the interface pass (which shows them), freed when the window closes.
/// </summary>
internal static class RenderTargets
{
    private static readonly Dictionary<int, RenderTexture2D> Targets = [];

    /// <summary>The target for a page, made at its size on first use.</summary>
    public static RenderTexture2D For(Engine.Rendering.RenderTexture texture)
    {
        if (!Targets.TryGetValue(texture.Page.Id, out RenderTexture2D target))
        {
            target = RL.LoadRenderTexture(texture.Width, texture.Height);
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Targets[texture.Page.Id] = target;
        }
        return target;
    }

    /// <summary>What a camera drew into the page; false when nothing has drawn into it yet.</summary>
    public static bool TryGet(int pageId, out Texture2D texture)
    {
        bool found = Targets.TryGetValue(pageId, out RenderTexture2D target);
        texture = target.Texture;
        return found;
    }

    public static void Clear()
    {
        foreach (RenderTexture2D t in Targets.Values)
        {
            RL.UnloadRenderTexture(t);
        }
        Targets.Clear();
    }
}
