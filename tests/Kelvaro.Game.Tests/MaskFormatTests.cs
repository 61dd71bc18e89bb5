/*
 * Feeds small scene and animator documents to ContentFormatter and checks that masks and flag
 * enums come out as names. The component's $type and the field's name are what tell a mask from a
 * plain number, so a row carries both.
 */
using Kelvaro.ContentCheck;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests;

/// <summary><c>./kelvaro fmt</c> writes layer masks and flag enums by name wherever the game's types say a field holds one.</summary>
public sealed class MaskFormatTests
{
    /// <summary>
    /// The numbers are sums of bits. 2304 is 256 + 2048 and gives two layer names, while -1 has all
    /// bits set and becomes "Everything". 112 is 16 + 32 + 64, which collapses into FreezeRotation;
    /// 124 adds 4 and 8, the two position flags, which stay listed beside it.
    /// </summary>
    public static TheoryData<string, string, string> Masks => new()
    {
        // file, the field as written, as fmt writes it
        { "Scenes/S/S.scene.json", "\"$type\": \"NavMeshSurface\", \"walkableLayers\": 2304", "\"walkableLayers\": [\"Ground\", \"Bridge\"]" },
        { "Scenes/S/S.scene.json", "\"$type\": \"NavMeshSurface\", \"walkableLayers\": -1", "\"walkableLayers\": \"Everything\"" },
        { "Scenes/S/S.scene.json", "\"$type\": \"VisibilityRedirect\", \"visibilityLayer\": 512", "\"visibilityLayer\": [\"Player\"]" },
        { "Scenes/S/S.scene.json", "\"$type\": \"Rigidbody\", \"constraints\": 112", "\"constraints\": \"FreezeRotation\"" },
        { "Scenes/S/S.scene.json", "\"$type\": \"Rigidbody\", \"constraints\": 124", "\"constraints\": [\"FreezePositionY\", \"FreezePositionZ\", \"FreezeRotation\"]" },
        { "Scenes/S/S.scene.json", "\"$type\": \"Rigidbody\", \"constraints\": [\"FreezeRotationZ\", \"FreezeRotationX\", \"FreezeRotationY\"]", "\"constraints\": \"FreezeRotation\"" },
        { "Animators/A.animator.json", "\"$type\": \"FollowBehavior\", \"collisionLayer\": 1", "\"collisionLayer\": [\"Default\"]" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_mask_written_as_a_number_or_out_of_order_is_written_as_its_names(string file, string written, string canonical)
    {
        using var game = new GameWorld();
        // The file's suffix decides the nesting: animator fields sit in a state's behaviours,
        // scene fields in an object's components.
        string Wrap(string fields) => file.EndsWith(".animator.json", StringComparison.Ordinal)
            ? "{ \"states\": [ { \"name\": \"S\", \"behaviours\": [ { " + fields + " } ] } ] }"
            : "{ \"objects\": [ { \"name\": \"O\", \"components\": [ { " + fields + " } ] } ] }";

        string formatted = ContentFormatter.Format(Wrap(written), file, out string? problem)!;

        Assert.Null(problem);
        // The newline right after the value pins the list of names to a single line with nothing
        // following it.
        Assert.Contains(canonical + "\n", formatted, StringComparison.Ordinal);
        // Formatting its own output must change nothing, or repeated runs would keep rewriting
        // files.
        Assert.Equal(formatted, ContentFormatter.Format(formatted, file, out _));
    }
}
