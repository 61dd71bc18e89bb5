/*
 * Checks the JSON that a world's StateDump module writes, by parsing it again and reading single
 * values. The tests build small worlds in code, some with extra sections registered as writer
 * callbacks, then call ToJson. Besides the normal layout they cover what could make the JSON
 * invalid: callbacks that fail or write badly, and positions that JSON numbers cannot hold.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Hosting;

public sealed class StateDumpTests
{
    [Fact]
    public void The_dump_lists_frame_scenes_and_every_object_by_path_with_its_pose_and_sections()
    {
        var world = new World(new SteppedClock(), seed: 42) { RethrowCallbackErrors = true };
        Scene level = world.CreateScene("Level");
        SceneObject hero = world.CreateObject("Hero", scene: level);
        hero.Transform.Position = new Vector3(1f, 2f, 3f);
        SceneObject sword = world.CreateObject("Sword", hero.Transform);
        sword.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The inactive child must still be listed, with its active flag false.
        sword.SetActive(false);
        // Creating a second scene does not change the active one, which stays "Level" in the dump.
        world.CreateScene("Other");
        StateDump dump = world.Module<StateDump>();
        // The callback has to write exactly one complete JSON value, which becomes the value under
        // the section's name.
        dump.AddSection("hero", w =>
        {
            w.WriteStartObject();
            w.WriteNumber("health", 3);
            w.WriteEndObject();
        });
        world.RunFrames(5);

        using JsonDocument doc = JsonDocument.Parse(dump.ToJson());
        JsonElement root = doc.RootElement;

        Assert.Equal(5, root.GetProperty("frame").GetInt32());
        Assert.Equal(42, root.GetProperty("seed").GetInt32());
        Assert.Equal("Level", root.GetProperty("activeScene").GetString());
        Assert.Equal(["Level", "Other"], root.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()));
        JsonElement[] objects = [.. root.GetProperty("scenes")[0].GetProperty("objects").EnumerateArray()];
        Assert.Equal(["Hero", "Hero/Sword"], objects.Select(o => o.GetProperty("path").GetString()));
        JsonElement swordEntry = objects[1];
        Assert.False(swordEntry.GetProperty("active").GetBoolean());
        // Positions are in world space: the parent's y of 2 plus the local 1 gives 3.
        Assert.Equal(3f, swordEntry.GetProperty("position").GetProperty("y").GetSingle());
        Assert.Equal(3, root.GetProperty("sections").GetProperty("hero").GetProperty("health").GetInt32());
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("writes nothing")]
    [InlineData("writes half a value")]
    public void A_broken_section_reads_as_an_error_and_the_rest_of_the_dump_survives(string fault)
    {
        var world = new World();
        world.CreateObject("Thing", scene: world.CreateScene("Level"));
        StateDump dump = world.Module<StateDump>();
        dump.AddSection("broken", w =>
        {
            // "writes nothing" matches no case on purpose, which leaves the section without a
            // value. The half-written case opens an object and never closes it; put straight into
            // the dump, that would swallow whatever follows.
            switch (fault)
            {
                case "throws": throw new InvalidOperationException("no hero yet");
                case "writes half a value": w.WriteStartObject(); w.WriteNumber("a", 1); break;
            }
        });
        dump.AddSection("fine", w => w.WriteStringValue("ok"));

        using JsonDocument doc = JsonDocument.Parse(dump.ToJson());

        JsonElement sections = doc.RootElement.GetProperty("sections");
        // Each fault is turned into an object with an "error" entry in the section's own place, so
        // the section added after it and the scene list still read normally.
        Assert.True(sections.GetProperty("broken").TryGetProperty("error", out _));
        Assert.Equal("ok", sections.GetProperty("fine").GetString());
        Assert.Equal("Thing", doc.RootElement.GetProperty("scenes")[0].GetProperty("objects")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void An_object_at_a_position_that_is_not_a_number_still_dumps()
    {
        var world = new World(new SteppedClock());
        world.CreateScene("Level");
        // No scene is given, so the object goes to the active one, "Level", where the checks look
        // for it.
        world.CreateObject("Lost").Transform.Position = new Vector3(float.NaN, float.PositiveInfinity, 1f);

        using JsonDocument doc = JsonDocument.Parse(world.Module<StateDump>().ToJson());

        JsonElement position = doc.RootElement.GetProperty("scenes")[0].GetProperty("objects")[0].GetProperty("position");
        // JSON has no number for NaN or infinity, so those two come out as strings, while the
        // finite z on the same object stays a number.
        Assert.Equal(("NaN", "Infinity", 1f), (position.GetProperty("x").GetString(), position.GetProperty("y").GetString(), position.GetProperty("z").GetSingle()));
    }
}
