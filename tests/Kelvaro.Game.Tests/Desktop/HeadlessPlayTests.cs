/*
 * Runs the play command inside the test process with --headless and judges it by its exit code,
 * its captured output and the JSON state dump it leaves. The tests call Play, which puts the
 * command name in front of the arguments and hands CommandTable.Run two string writers. Files go
 * under one folder per test instance, which Dispose deletes. A good run and a repeated one must
 * return ExitCodes.Ok, a fault met during the run ExitCodes.Failed, and a content folder that is
 * not there ExitCodes.Usage.
 */
using System.Text.Json;
using Kelvaro.Desktop.Commands;
using Kelvaro.Desktop.Scenes;
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Tests.Desktop;

public sealed class HeadlessPlayTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder. xUnit builds a new instance for each test, so the
    /// Guid keeps tests from seeing each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end without the folder ever having been made, as with the missing content
        // folder, and Directory.Delete throws on a path that is not there.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (int Code, string Out, string Err) Play(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandTable.Run(["play", .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_headless_run_plays_the_scene_file_and_dumps_the_world_at_exit()
    {
        // Neither the test folder nor "deep" exists yet, so the run passes only if writing the
        // dump also creates the missing parent folders.
        string dump = Path.Combine(_folder, "deep", "state.json");

        (int code, string output, string errors) = Play("--headless", "--scene", "Greybox", "--frames", "12", "--seed", "5", "--dump-state", dump, "--stats");

        Assert.True(code == ExitCodes.Ok, errors);
        Assert.Contains("12 headless frames", output);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        JsonElement root = doc.RootElement;
        Assert.Equal(12, root.GetProperty("frame").GetInt32());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        // Twelve frames of 1/60 s make 0.2 s, so a headless run must count time in fixed steps and
        // not by how long the machine took.
        Assert.Equal(0.2, root.GetProperty("unscaledTime").GetDouble(), 3);
        // Single throws on no match and on two, so these lookups also check that the scene and the
        // object are each dumped exactly once.
        JsonElement greybox = root.GetProperty("scenes").EnumerateArray().Single(s => s.GetProperty("name").GetString() == "Greybox");
        JsonElement ramp = greybox.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Ramp");
        Assert.True(ramp.GetProperty("active").GetBoolean());
        Assert.Equal(5f, ramp.GetProperty("position").GetProperty("x").GetSingle());
        // The run shares this process with the tests, so it must not leave its world behind as the
        // current one.
        Assert.Null(World.Current);
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_dump_the_same_state()
    {
        string first = Path.Combine(_folder, "a.json");
        string second = Path.Combine(_folder, "b.json");
        Assert.Equal(ExitCodes.Ok, Play("--headless", "--scene", "Primitives300", "--frames", "30", "--seed", "3", "--dump-state", first).Code);
        Assert.Equal(ExitCodes.Ok, Play("--headless", "--scene", "Primitives300", "--frames", "30", "--seed", "3", "--dump-state", second).Code);
        // The whole text is compared, so a wall-clock time or an unseeded random value anywhere in
        // the dump would fail this.
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
    }

    [Fact]
    public void A_dump_that_cannot_be_written_fails_the_run_with_a_message()
    {
        Directory.CreateDirectory(_folder);
        string blocked = Path.Combine(_folder, "file");
        // A plain file stands where the dump's parent folder would have to be, so the write fails
        // without any need for special permissions.
        File.WriteAllText(blocked, "");

        (int code, _, string errors) = Play("--headless", "--frames", "1", "--dump-state", Path.Combine(blocked, "state.json"));

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("could not write the state dump", errors);
    }

    [Fact]
    public void A_broken_scene_file_is_reported_with_its_place_and_fails_the_run()
    {
        string scenes = Path.Combine(_folder, "content", "Scenes", "Broken");
        Directory.CreateDirectory(scenes);
        // The text is well-formed JSON, so the error has to come from reading the key and not from
        // parsing. The file sits at Scenes/NAME/NAME.scene.json below the content folder, which is
        // where --scene Broken looks.
        File.WriteAllText(Path.Combine(scenes, "Broken.scene.json"), "{\n  \"objects\": [\n    { \"name\": \"x\", \"bogusKey\": 1 }\n  ]\n}\n");

        (int code, _, string errors) = Play("--headless", "--frames", "30", "--content", Path.Combine(_folder, "content"), "--scene", "Broken");

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("error(s) were logged during the run", errors);
        Assert.Contains("Broken.scene.json", errors);
        Assert.Contains("bogusKey", errors);
    }

    [Fact]
    public void A_content_folder_that_does_not_exist_is_a_usage_error()
    {
        (int code, _, string errors) = Play("--headless", "--content", Path.Combine(_folder, "nowhere"));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("--content", errors);
    }

    [Fact]
    public void Game_code_that_throws_fails_the_run_but_the_frames_and_the_dump_go_on()
    {
        // The scene must be registered before Play, because the command finds it by the name given
        // to --scene.
        BuiltInScenes.Register("ThrowsOnFrame3", world =>
        {
            Scene scene = world.CreateScene("ThrowsOnFrame3");
            world.CreateObject("Faulty", scene: scene).AddComponent<ThrowsOnFrame3>();
            return scene;
        });
        string dump = Path.Combine(_folder, "state.json");

        (int code, _, string errors) = Play("--headless", "--frames", "6", "--scene", "ThrowsOnFrame3", "--dump-state", dump);

        Assert.Equal(ExitCodes.Failed, code);
        // Only frame 3 of the six throws, so a count of 1 shows that the later updates ran without
        // a fault.
        Assert.Contains("threw 1 time(s)", errors);
        Assert.Contains("frame 3 went wrong", errors);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(6, doc.RootElement.GetProperty("frame").GetInt32());
    }

    private sealed class ThrowsOnFrame3 : Behaviour
    {
        protected override void Update()
        {
            // The test is for equality so that the behaviour throws once. With >= it would throw
            // again on later frames and the expected count of 1 would be wrong.
            if (World.Time.FrameCount == 3)
            {
                throw new InvalidOperationException("frame 3 went wrong");
            }
        }
    }
}
