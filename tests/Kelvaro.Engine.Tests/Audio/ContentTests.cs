/*
 * Checks how audio content gets from JSON files on disk into an audio system and its toolkit, with
 * faults collected in a report instead of thrown. Some tests load the repository's own content
 * folder; others write small folders under the temp path and delete them afterwards. Loads go into
 * the system and toolkit of an AudioFixture, and the tests then look at items, clip names and
 * error texts. Clips made from "sfx" entries or songs may be produced later than the load, which
 * is why some tests look at the clip table before and after.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Audio.Synthesis;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class ContentTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds Kelvaro.sln. At the drive root
    /// Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kelvaro.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Kelvaro.sln not found above the test folder.");
    }

    private static string AudioFolder => Path.Combine(RepositoryRoot(), "content", "Audio");

    [Fact]
    public void The_game_audio_content_loads_without_problems_and_every_item_makes_sound()
    {
        var f = new AudioFixture();
        AudioLoadReport report = AudioContent.Load(AudioFolder, f.System, f.Toolkit);

        Assert.Empty(report.Errors);
        // Every item written in the files is loaded: none dropped, none counted twice.
        int written = 0;
        // Counts straight from the JSON, independently of the loader, so that the two totals can
        // be compared.
        foreach (string path in Directory.GetFiles(Path.Combine(AudioFolder, "Items"), "*.items.json"))
        {
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            written += document.RootElement.GetProperty("items").GetArrayLength();
        }
        // Without this lower limit, an empty folder would pass with zero items written and zero
        // loaded.
        Assert.True(written > 200, $"only {written} items written");
        Assert.Equal(written, report.Items);
        // The category name is passed as the message, so a failure says which one is missing.
        Assert.All(AudioContent.StandardCategories, c => Assert.True(f.Toolkit.Categories.ContainsKey(c), c));
        foreach (AudioItem item in f.Toolkit.Items.Values)
        {
            Assert.Contains(item.Category, AudioContent.StandardCategories);
            Assert.NotEmpty(item.Clips);
            // The pattern also fails a clip that is null or has no frames, so Peak runs only on a
            // clip with samples.
            Assert.All(item.Clips, c => Assert.True(c.Clip is { Frames: > 0 } clip && clip.Peak() > 0.05f, $"{item.Id} is silent"));
        }
        // Holds in both directions: each of the six categories must have an item, and an item in a
        // further category fails. Interface and Music are filtered out first and so are not
        // required here.
        Assert.Equal(["Boss", "Enemies", "Level", "Navigation", "Player", "Props"], f.Toolkit.Items.Values.Select(i => i.Category).Where(c => c is not "Interface" and not "Music").Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_song_clip_renders_to_whole_bars()
    {
        var f = new AudioFixture();
        AudioContent.Load(AudioFolder, f.System, f.Toolkit);
        Assert.NotEmpty(f.System.Songs);
        foreach (SongDefinition song in f.System.Songs.Values)
        {
            // One song at a time: every clip of every song at once would hold hundreds of megabytes.
            Assert.True(f.System.PrepareSong(song.Name));
            foreach ((string name, SongClip clip) in song.Clips)
            {
                AudioClip rendered = f.System.FindClip($"Music/{song.Name}/{name}")!;
                // Repeats count as real length: a clip of 4 bars with a repeat of 2 must be
                // exactly as long as 8 bars of that song.
                Assert.Equal(Sequencer.ClipFrames(song, clip.Bars.Count * clip.Repeat), rendered.Frames);
                Assert.True(rendered.Peak() > 0.02f, $"{rendered.Name} is silent");
            }
            // Must follow the checks on this song, as it drops its rendered clips before the next
            // song is prepared. The last assertion confirms that none stay behind.
            f.System.ForgetRenderedMusic();
        }
        Assert.DoesNotContain(f.System.Clips.Keys, name => name.StartsWith("Music/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The property Path hides System.IO.Path inside this class, which is why the full name is
    /// written out. Only the Items folder is created here; Write does not create folders, so a test
    /// that needs deeper ones makes them first.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The random part keeps tests that run at the same time out of each other's folders.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelvaro-audio-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(System.IO.Path.Combine(Path, "Items"));
        }

        public string Path { get; }

        public void Write(string relative, string text) => File.WriteAllText(System.IO.Path.Combine(Path, relative), text);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    [Fact]
    public void A_broken_file_is_reported_with_file_line_and_path_and_the_rest_still_loads()
    {
        using var folder = new TempFolder();
        folder.Write("Items/good.items.json", """{ "items": [ { "id": "Ping", "category": "Interface", "clips": [ { "sfx": { "preset": "blip" } } ] } ] }""");
        folder.Write("Items/bad.items.json", "{ \"items\": [\n  { \"id\": \"Pong\",\n    \"categori\": \"Interface\" } ] }");
        // The path climbs out of the content folder, and the loader must report it instead of
        // opening the file.
        folder.Write("Items/escape.items.json", """{ "items": [ { "id": "Sneak", "category": "Props", "clips": [ { "file": "../../etc/passwd.wav" } ] } ] }""");
        // A clip names one source, so giving both "sfx" and "file" is an error even though "hit"
        // is a valid preset.
        folder.Write("Items/two.items.json", """{ "items": [ { "id": "Both", "category": "Props", "clips": [ { "sfx": { "preset": "hit" }, "file": "x.wav" } ] } ] }""");
        folder.Write("Items/preset.items.json", """{ "items": [ { "id": "Odd", "category": "Props", "clips": [ { "sfx": { "preset": "kazoo" } } ] } ] }""");
        var f = new AudioFixture();

        AudioLoadReport report = AudioContent.Load(folder.Path, f.System, f.Toolkit);

        Assert.NotNull(f.Toolkit.FindItem("Ping"));
        Assert.NotNull(f.Toolkit.Play("Ping"));
        // One format for every problem: file(line,col): $.path: message.
        string bad = Assert.Single(report.Errors, e => e.Contains("bad.items.json", StringComparison.Ordinal));
        Assert.Contains("bad.items.json(3,", bad, StringComparison.Ordinal);
        Assert.Contains("$.items[0].categori", bad, StringComparison.Ordinal);
        // Column 14 is the opening brace of the item, after the 13 characters that begin the list.
        // Faults in a clip carry the item's position, while the path goes on down to the clip
        // itself.
        Assert.Contains(report.Errors, e => e.Contains("escape.items.json(1,14): $.items[0].clips[0]: The item \"Sneak\"", StringComparison.Ordinal) && e.Contains("not a path inside", StringComparison.Ordinal));
        Assert.Contains(report.Errors, e => e.Contains("two.items.json(1,14): $.items[0].clips[0]", StringComparison.Ordinal) && e.Contains("exactly one", StringComparison.Ordinal));
        Assert.Contains(report.Errors, e => e.Contains("preset.items.json(1,14): $.items[0].clips[0]", StringComparison.Ordinal) && e.Contains("kazoo", StringComparison.Ordinal));
    }

    [Fact]
    public void Sound_content_read_beside_the_window_goes_into_its_world_once_and_another_folder_is_read_again()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "Audio", "Items"));
        content.Write("Audio/Items/good.items.json", """{ "items": [ { "id": "Ping", "category": "Interface", "clips": [ { "sfx": { "preset": "blip" } } ] } ] }""");
        content.Write("Audio/Items/bad.items.json", """{ "items": [ { "id": "Pong", "categori": "Interface" } ] }""");
        using var other = new TempFolder();
        Directory.CreateDirectory(Path.Combine(other.Path, "Audio", "Items"));
        other.Write("Audio/Items/other.items.json", """{ "items": [ { "id": "Bell", "category": "Level", "clips": [ { "sfx": { "preset": "blip" } } ] } ] }""");

        // Only reads the folder; nothing reaches a world until Apply is called with one.
        AudioContentRead read = AudioContent.ReadAlongside(AudioContent.GameAudioFolder(content.Path));
        var f = new AudioFixture();
        // Apply compares the folder that was read with the one this module gives, so the module
        // has to be set first.
        f.World.SetModule(new Engine.Content.ContentManager(f.World, content.Path));
        AudioLoadReport report = read.Apply(f.World);
        // Applying again to the same world returns the first report and adds nothing, so Ping is
        // not loaded twice.
        Assert.Same(report, read.Apply(f.World));
        Assert.NotNull(f.Toolkit.Play("Ping"));
        Assert.Equal(1, report.Items);
        // The faults found while reading are in the report, and nothing was added twice.
        Assert.Contains(report.Errors, e => e.Contains("bad.items.json(1,", StringComparison.Ordinal));
        Assert.Single(report.Errors);

        // Reads one folder but applies to a world that uses another. What was read is then
        // dropped, its fault included, and the world's own folder is loaded: Bell is there and
        // Ping is not.
        AudioContentRead elsewhere = AudioContent.ReadAlongside(AudioContent.GameAudioFolder(content.Path));
        var g = new AudioFixture();
        g.World.SetModule(new Engine.Content.ContentManager(g.World, other.Path));
        Assert.Empty(elsewhere.Apply(g.World).Errors);
        Assert.NotNull(g.Toolkit.FindItem("Bell"));
        Assert.Null(g.Toolkit.FindItem("Ping"));
    }

    [Fact]
    public async Task Held_clip_making_waits_for_its_release_and_a_sound_played_meanwhile_is_made_by_its_play()
    {
        using var folder = new TempFolder();
        folder.Write("Items/two.items.json", """{ "items": [ { "id": "Ping", "category": "Interface", "clips": [ { "sfx": { "preset": "blip" } } ] }, { "id": "Thud", "category": "Props", "clips": [ { "sfx": { "preset": "hit" } }, { "sfx": { "preset": "hit" }, "seed": 4 } ] } ] }""");
        var f = new AudioFixture();
        // Has to come before the load, which would otherwise start making clips in the background.
        f.System.HoldClipMaking();

        AudioLoadReport report = AudioContent.Load(folder.Path, f.System, f.Toolkit, inBackground: true);

        // Counts the clips described, one for Ping and two for Thud, although none has been made
        // yet.
        Assert.Equal(3, report.Clips);
        Assert.DoesNotContain(f.System.Clips.Keys, name => name.StartsWith("Sfx/", StringComparison.Ordinal));
        // Playing needs the clip now, so Play makes it in spite of the hold, and only that one.
        // Names follow "Sfx/item id/clip index".
        Assert.NotNull(f.Toolkit.Play("Ping"));
        Assert.Equal(["Sfx/Ping/0"], f.System.Clips.Keys.Where(name => name.StartsWith("Sfx/", StringComparison.Ordinal)));

        // The returned task ends when the held clips are made, so it must be awaited before the
        // clip table is read.
        await f.System.ReleaseClipMaking();
        Assert.Equal(["Sfx/Ping/0", "Sfx/Thud/0", "Sfx/Thud/1"], f.System.Clips.Keys.Where(name => name.StartsWith("Sfx/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // Nothing is left held: a second release has nothing to do.
        Assert.True(f.System.ReleaseClipMaking().IsCompleted);
    }

    [Fact]
    public void A_missing_folder_leaves_the_standard_categories_and_plays_nothing()
    {
        var f = new AudioFixture();
        // A missing folder is one entry in the report, not an exception. The standard categories
        // are set up all the same, and playing an unknown id gives null.
        AudioLoadReport report = AudioContent.Load("/nonexistent/kelvaro/audio", f.System, f.Toolkit);
        Assert.Single(report.Errors);
        Assert.Equal(AudioContent.StandardCategories.Length, f.Toolkit.Categories.Count);
        Assert.Null(f.Toolkit.Play("EggHit"));
    }

    [Fact]
    public void Sound_files_named_by_content_are_read()
    {
        using var folder = new TempFolder();
        var samples = new float[2000];
        for (int i = 0; i < samples.Length; i++)
        {
            // 2000 samples at 0.05 radians are about 16 full waves, so some sample lies close
            // enough to a crest for the peak to be 0.5 to three decimals after the round trip
            // through the WAV format.
            samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }
        // Written beside the Items folder, not inside it: "file" is resolved from the audio
        // folder, not from the item file's own place.
        File.WriteAllBytes(Path.Combine(folder.Path, "tone.wav"), WavFile.Encode(AudioClip.Mono("tone", samples)));
        folder.Write("Items/file.items.json", """{ "items": [ { "id": "Tone", "category": "Level", "clips": [ { "file": "tone.wav" } ] } ] }""");
        var f = new AudioFixture();
        AudioLoadReport report = AudioContent.Load(folder.Path, f.System, f.Toolkit);
        Assert.Empty(report.Errors);
        AudioClip clip = f.Toolkit.FindItem("Tone")!.Clips[0].Clip!;
        Assert.Equal(2000, clip.Frames);
        Assert.Equal(0.5f, clip.Peak(), 3);
    }
}

/// <summary>
/// Checks that AudioContentCheck claims audio item files but not scenes, reports a fault only
/// against the file that holds it, and checks clip names on loaded audio sources through a separate
/// call.
/// </summary>
public sealed class AudioContentCheckTests
{
    [Fact]
    public void The_content_checker_reports_audio_problems_against_the_file_they_are_in()
    {
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Audio", "Items"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Audio", "Items", "ok.items.json"), """{ "items": [ { "id": "Ok", "category": "Props", "clips": [ { "sfx": { "preset": "hit" } } ] } ] }""");
            // The JSON is well formed, but the clip name points to a song that does not exist
            // here, so the fault shows only when names are looked up.
            File.WriteAllText(Path.Combine(root, "Audio", "Items", "bad.items.json"), """{ "items": [ { "id": "Bad", "category": "Props", "clips": [ { "clipName": "Music/None/Here" } ] } ] }""");
            var world = new World();
            var content = new Kelvaro.Engine.Content.ContentManager(world, root);
            var check = new AudioContentCheck();
            var errors = new List<string>();
            foreach (string relative in new[] { "Audio/Items/bad.items.json", "Audio/Items/ok.items.json" })
            {
                Assert.True(check.Handles(relative));
                // The node passed in is an empty object, so the fault can only be found by reading
                // the folder behind the content manager.
                check.CheckFile(relative, Kelvaro.Engine.Serialization.ContentNode.Parse("{}", relative), content, errors);
            }
            // Both files were checked, so exactly one error means that checking the good file does
            // not repeat the fault of the bad one.
            string error = Assert.Single(errors);
            Assert.StartsWith("Audio/Items/bad.items.json(1,14): $.items[0].clips[0]: ", error, StringComparison.Ordinal);
            Assert.Contains("Music/None/Here", error, StringComparison.Ordinal);
            Assert.False(check.Handles("Scenes/A/A.scene.json"));

            // A source in a scene gets its clip name from loaded data, so it goes through
            // CheckLoaded. The list still holds the earlier error, hence a search instead of a
            // count.
            AudioSource source = world.CreateObject("Speaker").AddComponent<AudioSource>();
            source.ClipName = "Music/Missing/Clip";
            check.CheckLoaded("Scenes/A/A.scene.json", source, errors);
            Assert.Contains(errors, e => e.Contains("Music/Missing/Clip", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
