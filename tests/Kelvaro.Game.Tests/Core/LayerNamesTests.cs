/*
 * Reads small JSON documents into a LayerMask field and checks the resulting bits, or the place
 * named in the error. A GameWorld is created before each read, and the last test ties the layer
 * numbers used in the masks to the names in the shipped settings and to the hero's template.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Core;

/// <summary>The game's layers have names from its physics settings, and content writes layers and masks by name.</summary>
public sealed class LayerNamesTests
{
    private sealed class MaskHolder
    {
        public LayerMask mask = LayerMask.None;
    }

    [Theory]
    [InlineData("\"Player\"", 1 << 9)]
    [InlineData("[\"Player\", \"Sword\"]", (1 << 9) | (1 << 10))]
    [InlineData("[]", 0)]
    [InlineData("\"Everything\"", -1)]
    [InlineData("[\"Trigger\", 19]", (1 << 28) | (1 << 19))]
    public void Masks_read_from_a_name_or_a_list_of_names_and_a_layer_without_a_name_by_its_number(string json, int bits)
    {
        using var game = new GameWorld();
        MaskHolder read = ContentJson.ReadStrict<MaskHolder>("{ \"mask\": " + json + " }", "mask.json");
        Assert.Equal(bits, read.mask.Value);
        // Writing the mask and reading it back must give the same bits, whichever form the writer
        // picks.
        Assert.Equal(bits, ContentJson.ReadStrict<MaskHolder>(ContentJson.Write(read), "again.json").mask.Value);
    }

    /// <summary>
    /// Layer 19 is accepted by number in the test above, but 13 is refused here because it has a
    /// name, Loose. A bare 512 fails although it equals the Player bit, 1 &lt;&lt; 9.
    /// </summary>
    [Theory]
    [InlineData("\"Players\"", "$.mask")]
    [InlineData("[\"Player\", \"Nope\"]", "$.mask[1]")]
    [InlineData("[40]", "$.mask[0]")]
    [InlineData("true", "$.mask")]
    [InlineData("512", "$.mask")]
    [InlineData("[\"Trigger\", 13]", "$.mask[1]")]
    public void A_mask_naming_no_layer_or_given_as_a_number_is_an_error_at_its_place(string json, string path)
    {
        using var game = new GameWorld();
        ContentException e = Assert.Throws<ContentException>(() => ContentJson.ReadStrict<MaskHolder>("{ \"mask\": " + json + " }", "mask.json"));
        // The colon closes the path, so an expected $.mask is not satisfied by an error at
        // $.mask[1].
        Assert.Contains(path + ":", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_name_the_layers_the_hero_and_levels_stand_on()
    {
        using var game = new GameWorld();
        // Covers layers 8 to 15 in order, which puts Player at 9 and Sword at 10, as the mask rows
        // assume.
        Assert.Equal(["Ground", "Player", "Sword", "Bridge", "Enemy", "Loose", "Soft", "Gap"], [.. Enumerable.Range(8, 8).Select(PhysicsLayers.LayerToName)]);
        Assert.Equal(PhysicsLayers.TriggerLayer, PhysicsLayers.NameToLayer("Trigger"));

        SceneObject hero = game.world.Module<ContentManager>().LoadTemplate("Templates/Player/Hero");
        Assert.Equal("Player", PhysicsLayers.LayerToName(hero.Layer));
        Assert.Equal("Sword", PhysicsLayers.LayerToName(hero.GetComponentInChildren<Sword>(includeInactive: true)!.SceneObject.Layer));
    }
}
