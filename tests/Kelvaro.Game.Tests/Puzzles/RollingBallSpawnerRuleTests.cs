/*
 * Checks the id masks by which a spawner names its balls and recognises them again.
 * IdMask.tryParse splits a mask into a prefix and one number placeholder or gives a reason for
 * refusing it; format then builds an id from a number, and owns decides whether an id could have
 * come from that mask. The last test runs the content check on a spawner in a loaded world, where
 * a bad mask matters only if the spawner saves.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Tests.Core;
using IdMask = Kelvaro.Game.Puzzles.RollingBallSpawner.IdMask;

namespace Kelvaro.Game.Tests.Puzzles;

public sealed class RollingBallSpawnerRuleTests
{
    [Theory]
    [InlineData("Balls_{0:00}", "Balls_", "Balls_07")]
    [InlineData("B{0}", "B", "B7")]
    [InlineData("Room-2_{0:000}", "Room-2_", "Room-2_007")]
    public void A_mask_is_a_prefix_and_one_number_placeholder(string mask, string prefix, string seventh)
    {
        // The reason for a refusal is passed as the assertion's message, so a failing row says why
        // its mask was turned down.
        Assert.True(IdMask.tryParse(mask, out IdMask parsed, out string? problem), problem);
        Assert.Equal(prefix, parsed.prefix);
        Assert.Equal(seventh, parsed.format(7));
    }

    // Short masks, masks with no number at the end, with a second placeholder or none before the number are refused.
    [Theory]
    [InlineData("")]
    [InlineData("{0:00}")]
    [InlineData("Balls")]
    [InlineData("Balls_{1:00}")]
    [InlineData("Balls_{0:##}")]
    [InlineData("Balls_{0}_end")]
    [InlineData("Balls{0}_{0:00}")]
    [InlineData("Balls_{0:00")]
    public void A_mask_that_cannot_number_its_balls_is_refused_with_a_reason(string mask)
    {
        Assert.False(IdMask.tryParse(mask, out _, out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    // The prefix plus a number of this mask's own form; another spawner's longer prefix is not claimed.
    [Theory]
    [InlineData("Ball_1_{0:00}", "Ball_1_01", true)]
    [InlineData("Ball_1_{0:00}", "Ball_1_12", true)]
    [InlineData("Ball_1_{0:00}", "Ball_1_2_01", false)]
    [InlineData("Ball_1_{0:00}", "Ball_1_", false)]
    [InlineData("Ball_1_{0:00}", "Ball_1_1", false)]
    [InlineData("Ball_1_{0:00}", "Ball_1_00", false)]
    [InlineData("Ball_1_{0:00}", "Ball_1_-1", false)]
    [InlineData("Ball_1_{0:00}", "Ball_1_01x", false)]
    [InlineData("Ball_1_{0:00}", "ball_1_01", false)]
    [InlineData("Ball_{0}", "Ball_123", true)]
    public void A_spawner_owns_only_ids_of_its_own_prefix_and_number(string mask, string id, bool owns)
    {
        Assert.True(IdMask.tryParse(mask, out IdMask parsed, out _));
        // What follows the prefix must be just what the mask would write for a number from 1 up.
        // With two digits, 1 is written 01, so "Ball_1_1" is not owned, and neither is 00;
        // "Ball_1_2_01" fails because "2_01" is no number.
        Assert.Equal(owns, parsed.owns(id));
    }

    [Fact]
    public void The_content_check_names_a_saving_spawner_with_a_bad_mask_and_passes_one_that_saves_nothing()
    {
        using var game = new GameWorld(withMainScene: false);
        SceneObject o = game.world.CreateObject("BadSpawner");
        RollingBallSpawner spawner = o.AddComponent<RollingBallSpawner>();
        spawner.useSaveData = true;
        // The closing brace is missing, so the mask cannot be parsed.
        spawner.idMask = "Ball{0:00";
        var errors = new List<string>();
        var check = new RollingBallSpawnerCheck();
        check.CheckLoaded("Scenes/X/X.scene.json", spawner, errors);
        string error = Assert.Single(errors);
        Assert.Contains("Scenes/X/X.scene.json", error, StringComparison.Ordinal);
        Assert.Contains("BadSpawner", error, StringComparison.Ordinal);
        // The mask stays broken and only the flag changes, so the empty list shows that the check
        // looks at saving spawners alone.
        spawner.useSaveData = false;
        errors.Clear();
        check.CheckLoaded("Scenes/X/X.scene.json", spawner, errors);
        Assert.Empty(errors);
    }
}
