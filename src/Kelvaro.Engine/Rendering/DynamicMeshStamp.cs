using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// What a batch of rewritten meshes was last drawn from: each mesh, the version it had and the tint it was drawn in.
/// A backend that keeps the batch's vertices on the GPU asks <see cref="Update"/> every frame and fills and uploads
/// them again only when it answers true, so a trail or line that was not written since stays as it was uploaded.
/// </summary>
public sealed class DynamicMeshStamp
{
    private DynamicMesh?[] _meshes = new DynamicMesh?[4];
    private int[] _versions = new int[4];
    private Color[] _tints = new Color[4];
    private int _count = -1;

    /// <summary>
    /// Compares the <see cref="DrawKind.Dynamic"/> items <paramref name="start"/> .. +<paramref name="count"/> with
    /// those of the last call and keeps them for the next: true when anything differs (a mesh written, another mesh,
    /// another tint, more or fewer meshes) or on the first call. Items whose source is not a mesh are left out.
    /// </summary>
    public bool Update(IReadOnlyList<DrawItem> items, int start, int count)
    {
        bool changed = false;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            DrawItem item = items[start + i];
            if (item.Source is not DynamicMesh mesh)
            {
                continue;
            }
            if (n == _meshes.Length)
            {
                Array.Resize(ref _meshes, n * 2);
                Array.Resize(ref _versions, n * 2);
                Array.Resize(ref _tints, n * 2);
            }
            if (n >= _count || !ReferenceEquals(_meshes[n], mesh) || _versions[n] != mesh.Version || _tints[n] != item.Color)
            {
                changed = true;
                _meshes[n] = mesh;
                _versions[n] = mesh.Version;
                _tints[n] = item.Color;
            }
            n++;
        }
        if (n != _count)
        {
            changed = true;
            Array.Clear(_meshes, n, _meshes.Length - n);
            _count = n;
        }
        return changed;
    }

    /// <summary>Forgets what was drawn: the next <see cref="Update"/> answers true.</summary>
    public void Reset()
    {
        Array.Clear(_meshes);
        _count = -1;
    }
}
