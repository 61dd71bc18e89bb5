/*
 * Checks when DynamicMeshStamp says a batch of rewritten meshes has to be filled again. One stamp
 * is carried through a list of frames, each of which changes something, builds its draw items and
 * calls Update, so every expected answer depends on the frames before it. Strip and Triangle
 * supply the small meshes, and Item wraps them in draw items that differ only in mesh and tint.
 * After Reset, the same stamp is asked about runs inside a longer list.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class DynamicMeshStampTests
{
    private static DynamicMesh Strip(string name, float x)
    {
        var mesh = new DynamicMesh(name);
        Triangle(mesh, x);
        return mesh;
    }

    [Fact]
    public void A_batch_is_filled_again_exactly_when_one_of_its_meshes_or_tints_changed()
    {
        var world = new World(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        SceneObject owner = world.CreateObject("Trails");
        var material = new Material("ribbon", Color.White) { Transparent = true };
        Mesh quad = PrimitiveMeshes.Get(PrimitiveMesh.Quad);
        DynamicMesh first = Strip("first", 0f);
        DynamicMesh second = Strip("second", 3f);
        // Owner, quad, material and matrix are the same for each item, so only the mesh, its
        // contents, its tint or its place in the run can change the answer.
        DrawItem Item(DynamicMesh mesh, Color? tint = null) => new(DrawKind.Dynamic, owner, quad, material, tint ?? Color.White, Matrix4x4.Identity, mesh);
        // Something that is not a rewritten mesh in the run is passed over, whatever it is.
        DrawItem stranger = new(DrawKind.Dynamic, owner, quad, material, Color.White, Matrix4x4.Identity, "not a mesh");

        (string Case, Action Change, DrawItem[] Items, bool Filled)[] frames =
        [
            ("the first frame", () => { }, [Item(first), Item(second)], true),
            ("nothing written", () => { }, [Item(first), Item(second)], false),
            ("a source that is not a mesh joins", () => { }, [Item(first), stranger, Item(second)], false),
            ("the second mesh rewritten as it was", () => { second.Clear(); Triangle(second, 3f); }, [Item(first), Item(second)], true),
            ("nothing written again", () => { }, [Item(first), Item(second)], false),
            ("the first mesh tinted", () => { }, [Item(first, Color.Red), Item(second)], true),
            ("the two swap places", () => { }, [Item(second), Item(first, Color.Red)], true),
            ("one mesh leaves", () => { }, [Item(second)], true),
            ("it comes back", () => { }, [Item(second), Item(first, Color.Red)], true),
            ("a vertex added", () => first.AddVertex(Vector3.One, Color.White, Vector2.One), [Item(second), Item(first, Color.Red)], true),
            ("still", () => { }, [Item(second), Item(first, Color.Red)], false),
            ("none left", () => { }, [], true),
            ("still none", () => { }, [], false),
        ];
        var stamp = new DynamicMeshStamp();
        // The order of the rows matters. Rewriting the second mesh with the same three vertices
        // still expects a fill, so a write counts even when the contents end up equal, and the row
        // after it expects none.
        foreach ((string name, Action change, DrawItem[] items, bool filled) in frames)
        {
            change();
            Assert.True(stamp.Update(items, 0, items.Length) == filled, name);
        }

        // A batch whose slot was left unused forgets what it held; only a run of the list is compared.
        stamp.Reset();
        // Update takes a start and a count: (1, 2) covers second, first and (0, 2) covers first,
        // second. The same two meshes in the other order therefore count as a change.
        DrawItem[] list = [Item(first), Item(second), Item(first)];
        Assert.True(stamp.Update(list, 1, 2));
        Assert.False(stamp.Update(list, 1, 2));
        Assert.True(stamp.Update(list, 0, 2));
    }

    private static void Triangle(DynamicMesh mesh, float x)
    {
        int a = mesh.AddVertex(new Vector3(x, 0f, 0f), Color.White, Vector2.Zero);
        int b = mesh.AddVertex(new Vector3(x, 1f, 0f), Color.White, Vector2.UnitY);
        int c = mesh.AddVertex(new Vector3(x + 1f, 0f, 0f), Color.White, Vector2.UnitX);
        mesh.AddTriangle(a, b, c);
    }
}
