using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Recolours its renderer's own mesh through the vertex colours, remembering the colours it had when created so white
/// puts them back. With <see cref="keepUpdated"/> a changed <see cref="color"/> is applied at the end of the frame.
/// </summary>
[ContentType("ChangeVertexColor")]
public sealed class ChangeVertexColor : Behaviour
{
    private static readonly Color white = new(1f, 1f, 1f, 1f);

    public Color color = white;

    public bool setColorOnAwake = true;

    public bool keepUpdated;

    public Color currentColor { get; private set; }

    public Color[]? originalColors { get; private set; }

    public Mesh? mesh { get; private set; }

    protected override void Awake()
    {
        mesh = GetComponent<MeshRenderer>()?.OwnMesh;
        originalColors = mesh?.Colors is { } colors ? (Color[])colors.Clone() : null;
        if (setColorOnAwake)
        {
            setCustomColor(true);
        }
    }

    protected override void LateUpdate()
    {
        if (keepUpdated)
        {
            setCustomColor(false);
        }
    }

    public void setCustomColor(bool forceUpdate)
    {
        if (mesh is null || (!forceUpdate && color == currentColor))
        {
            return;
        }
        fill(color);
        currentColor = color;
    }

    public void setColor(Color c)
    {
        if (c == white)
        {
            setOriginalColors();
            return;
        }
        color = c;
        setCustomColor(false);
    }

    /// <summary>The colour's red, green and blue with another alpha on every vertex; <see cref="color"/> stays as it was.</summary>
    public void setAlpha(float alpha) => fill(color with { A = alpha });

    public void setOriginalColors()
    {
        if (mesh is not null)
        {
            mesh.Colors = originalColors is null ? null : (Color[])originalColors.Clone();
        }
    }

    private void fill(Color c)
    {
        if (mesh is not null)
        {
            mesh.Colors = [.. Enumerable.Repeat(c, mesh.Vertices.Length)];
        }
    }
}
