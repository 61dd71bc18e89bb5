using System.Numerics;

namespace Kelvaro.Engine.Navigation;

/// <summary>A strip of walkable surface for drawing the mesh: corners in order round the strip, and its area.</summary>
public readonly record struct NavDebugQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, int Area);

public sealed partial class NavigationWorld
{
    /// <summary>
    /// The walkable surface as one agent type sees it, as strips along X (neighbouring cells of one row with the same
    /// area and a smooth surface merged), for the debug overlay. Fills <paramref name="into"/> after clearing it.
    /// </summary>
    public void GetDebugQuads(int agentTypeId, List<NavDebugQuad> into)
    {
        into.Clear();
        AgentGrid? g = Grid(agentTypeId);
        if (g is null)
        {
            return;
        }
        for (int z = 0; z < Depth; z++)
        {
            int x = 0;
            while (x < Width)
            {
                int i = (z * Width) + x;
                if (!g.Usable[i])
                {
                    x++;
                    continue;
                }
                int end = x;
                while (end + 1 < Width)
                {
                    int j = (z * Width) + end + 1;
                    int k = (z * Width) + end;
                    if (!g.Usable[j] || Areas[j] != Areas[i] || MathF.Abs(SlopeX[j] - SlopeX[i]) > 1e-3f || MathF.Abs(SlopeZ[j] - SlopeZ[i]) > 1e-3f
                        || MathF.Abs(SurfaceHeight(k, Origin + (new Vector2(end + 1, z + 0.5f) * Cell)) - SurfaceHeight(j, Origin + (new Vector2(end + 1, z + 0.5f) * Cell))) > 0.02f)
                    {
                        break;
                    }
                    end++;
                }
                float x0 = Origin.X + (x * Cell);
                float x1 = Origin.X + ((end + 1) * Cell);
                float z0 = Origin.Y + (z * Cell);
                float z1 = z0 + Cell;
                int last = (z * Width) + end;
                into.Add(new NavDebugQuad(
                    Corner(i, x0, z0), Corner(i, x0, z1), Corner(last, x1, z1), Corner(last, x1, z0), Areas[i]));
                x = end + 1;
            }
        }

        Vector3 Corner(int cell, float px, float pz) => new(px, SurfaceHeight(cell, new Vector2(px, pz)), pz);
    }

    /// <summary>The ends of every off-mesh link, for the debug overlay.</summary>
    public void GetDebugLinks(List<(Vector3 Start, Vector3 End, bool BiDirectional)> into)
    {
        into.Clear();
        foreach (Link? l in _links)
        {
            if (l is not null)
            {
                into.Add((l.A, l.B, l.BiDirectional));
            }
        }
    }
}
