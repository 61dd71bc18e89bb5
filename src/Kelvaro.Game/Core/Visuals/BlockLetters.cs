using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// A word built from blocks, the way the title reads: each letter is five rows of a small block font, each run of
/// blocks in a row one box in <see cref="face"/> with a thinner box in <see cref="shade"/> set behind and below it.
/// The letters are built as children when the object wakes, one per letter, left to right with one block between.
/// </summary>
[ContentType("BlockLetters")]
public sealed class BlockLetters : Behaviour
{
    /// <summary>The rows of each letter, top first; '#' is a block.</summary>
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['K'] = ["#...#", "#..#.", "###..", "#..#.", "#...#"],
        ['E'] = ["####", "#...", "###.", "#...", "####"],
        ['L'] = ["#...", "#...", "#...", "#...", "####"],
        ['V'] = ["#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['A'] = [".##.", "#..#", "####", "#..#", "#..#"],
        ['R'] = ["###.", "#..#", "###.", "#.#.", "#..#"],
        ['O'] = [".##.", "#..#", "#..#", "#..#", ".##."],
    };

    public string text = string.Empty;

    /// <summary>The side of one block.</summary>
    public float block = 0.5f;

    /// <summary>How deep the face boxes are.</summary>
    public float depth = 0.6f;

    public Material? face;

    public Material? shade;

    /// <summary>Where the shade box sits from its face box, and how deep it is.</summary>
    public Vector3 shadeOffset = new(0f, -0.12f, 0.45f);

    public float shadeDepth = 0.3f;

    /// <summary>The x of the first letter's left edge.</summary>
    public float startX;

    protected override void Awake()
    {
        float x = startX;
        foreach (char c in text)
        {
            if (!Font.TryGetValue(char.ToUpperInvariant(c), out string[]? rows))
            {
                Log.Warning("BlockLetters", $"{SceneObject.Name}: the block font has no \"{c}\"; the letter is left out.");
                continue;
            }
            SceneObject letter = World.CreateObject(c.ToString(), Transform, SceneObject.Scene);
            letter.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            for (int row = 0; row < rows.Length; row++)
            {
                float y = (rows.Length - 1 - row + 0.5f) * block;
                string line = rows[row];
                for (int start = 0; start < line.Length; start++)
                {
                    if (line[start] != '#')
                    {
                        continue;
                    }
                    int end = start;
                    while (end + 1 < line.Length && line[end + 1] == '#')
                    {
                        end++;
                    }
                    float width = (end - start + 1) * block;
                    var centre = new Vector3((start * block) + (width / 2f), y, 0f);
                    addBox(letter, face, new Vector3(width, block, depth), centre);
                    addBox(letter, shade, new Vector3(width, block, shadeDepth), centre + shadeOffset);
                    start = end;
                }
            }
            x += (rows[0].Length + 1) * block;
        }
    }

    private static void addBox(SceneObject owner, Material? material, Vector3 size, Vector3 centre)
    {
        MeshRenderer box = owner.AddComponent<MeshRenderer>();
        box.Primitive = PrimitiveMesh.Box;
        box.Size = size;
        box.Center = centre;
        box.SharedMaterial = material;
    }
}
