using System.Numerics;
using Kelvaro.Engine.Scene;

namespace Kelvaro.Engine.Rendering;

/// <summary>The primitive shapes every renderer can draw without a built mesh; each fits a unit box at the origin unless noted.</summary>
public enum PrimitiveMesh
{
    None = 0,
    Box = 1,
    Sphere = 2,

    /// <summary>Height 2, radius 0.5, along Y.</summary>
    Capsule = 3,

    /// <summary>Height 2, radius 0.5, along Y.</summary>
    Cylinder = 4,

    /// <summary>A 10 x 10 square in the XZ plane, facing +Y.</summary>
    Plane = 5,

    /// <summary>A ramp: full height at -Z, zero height at +Z.</summary>
    Wedge = 6,

    /// <summary>A 1 x 1 square in the XY plane, facing -Z (sprites, billboards).</summary>
    Quad = 7,
}

/// <summary>Draws a primitive or a built mesh with a material, at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    public PrimitiveMesh Primitive = PrimitiveMesh.Box;

    /// <summary>A mesh built from data; drawn instead of <see cref="Primitive"/> when set.</summary>
    public Mesh? Mesh;

    /// <summary>Extra scale applied before the object's transform (a content shortcut for sizing primitives).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the mesh from the object's origin, in local space.</summary>
    public Vector3 Center = Vector3.Zero;

    public bool Enabled = true;

    public bool CastShadows = true;

    /// <summary>The shared material; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_material is not null && !_ownsMaterial)
            {
                _material = _material.Clone(_material.Name + " (Instance)");
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True when the renderer would draw now (enabled, on an active object, with a shape).</summary>
    public bool IsVisible => Enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy && (Mesh is not null || Primitive != PrimitiveMesh.None);
}

/// <summary>A mesh built from arrays: positions, optional per-vertex colours and uvs, and triangles (three indices each).</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = [];

    public Vector3[]? Normals { get; set; }

    public Mathematics.Color[]? Colors { get; set; }

    public Vector2[]? Uvs { get; set; }

    public int[] Triangles { get; set; } = [];

    /// <summary>Changes when the data changes; the backend re-uploads the mesh when it sees a new version.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Fills <see cref="Normals"/> with flat-shaded averages per vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t];
            int b = Triangles[t + 1];
            int c = Triangles[t + 2];
            // Left-handed space with clockwise front faces seen from outside.
            Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
        MarkChanged();
    }
}
