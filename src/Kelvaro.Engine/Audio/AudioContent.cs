using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaro.Engine.Audio.Synthesis;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Audio;

/// <summary>What a load of the audio content did: counts, and every problem with the file and place it is in.</summary>
public sealed class AudioLoadReport
{
    public int Items { get; internal set; }

    public int Clips { get; internal set; }

    public int Songs { get; internal set; }

    public List<string> Errors { get; } = [];
}

/// <summary>
/// Loads the audio content folder (content/Audio): "categories.json" (category volumes), "Items/*.items.json" (the
/// item table), "Music/*.song.json" (songs for the step sequencer) and any sound files the items name. Every clip is
/// synthesised or decoded at load, or, for the game's own start, on a background worker so the first frame does not
/// wait for them (a sound asked for before the worker has made it is made then). A broken file or entry is reported
/// (file, line, JSON path) and skipped: the rest still loads, and a missing sound only means silence.
/// </summary>
public static partial class AudioContent
{
    public const string CategoriesFile = "categories.json";
    public const string ItemsFolder = "Items";
    public const string MusicFolder = "Music";

    /// <summary>The categories the game's sound table uses, with volume 1, made even when the file lacks them.</summary>
    public static readonly string[] StandardCategories = ["Music", "Interface", "Boss", "Enemies", "Level", "Navigation", "Player", "Props"];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // The readers of the three file kinds are written at build time: the reflection-built ones cost the game's
        // start about a fifth of a second on first use.
        TypeInfoResolver = AudioFiles.Default,
        // An unknown name lists the names, not the enum's .NET type.
        Converters = { new NamedEnumConverter() },
    };

    /// <summary>
    /// Loads the game's audio (the "Audio" folder of the world's content) into the world's audio modules; the clips
    /// are made in the background (problems with them are logged as they are found).
    /// </summary>
    public static AudioLoadReport LoadGameAudio(World world)
    {
        return Load(GameAudioFolder(world.Module<ContentManager>().Root), world.Module<AudioSystem>(), world.Module<AudioToolkit>(), inBackground: true);
    }

    /// <summary>The game's audio folder: the "Audio" folder of a content folder (of the working folder's when there is none).</summary>
    public static string GameAudioFolder(string? contentRoot) => contentRoot is null ? "content/Audio" : Path.Combine(contentRoot, "Audio");

    /// <summary>
    /// Starts reading and checking the files of <paramref name="audioFolder"/> on a thread of its own, for a host with
    /// a window to open meanwhile: nothing of any world is touched until <see cref="AudioContentRead.Apply"/>, on the
    /// world's thread, puts them in.
    /// </summary>
    public static AudioContentRead ReadAlongside(string audioFolder) => new(audioFolder, () => Read(audioFolder));

    /// <summary>
    /// Loads everything under <paramref name="audioFolder"/> into the world's audio and toolkit. With
    /// <paramref name="inBackground"/> the clips are made by a background worker (or on first use), so the report
    /// counts them but cannot list their problems, which are logged instead.
    /// </summary>
    public static AudioLoadReport Load(string audioFolder, AudioSystem system, AudioToolkit toolkit, bool inBackground = false)
        => Apply(Read(audioFolder), system, toolkit, inBackground);

    /// <summary>The files of an audio folder read and checked (every fault in the report), nothing made or added yet.</summary>
    internal static AudioContentFiles Read(string audioFolder)
    {
        var files = new AudioContentFiles(audioFolder);
        AudioLoadReport report = files.Report;
        if (!Directory.Exists(audioFolder))
        {
            files.FolderMissing = true;
            Fail(report, $"No audio content folder at {audioFolder}: the game runs silent.");
            return files;
        }
        string categories = Path.Combine(audioFolder, CategoriesFile);
        if (File.Exists(categories))
        {
            var problems = new List<string>();
            files.Categories = Parse<CategoriesFileData>(categories, problems, out _)?.Categories;
            problems.ForEach(p => Fail(report, p));
        }

        // The files are read side by side on the worker pool (most of a first reading is the readers warming up);
        // what each one holds and every problem go into the report file by file, in the order one reading gives.
        string[] songFiles = [.. Files(Path.Combine(audioFolder, MusicFolder), "*.song.json")];
        string[] itemFiles = [.. Files(Path.Combine(audioFolder, ItemsFolder), "*.items.json")];
        var read = new FileRead[songFiles.Length + itemFiles.Length];
        Parallel.For(0, read.Length, i => read[i] = i < songFiles.Length ? ReadSong(songFiles[i]) : ReadItems(itemFiles[i - songFiles.Length]));
        foreach (FileRead one in read)
        {
            one.Problems.ForEach(p => Fail(report, p));
            if (one.Song is not null)
            {
                files.Songs.Add(one.Song);
            }
            foreach ((string file, AudioItem item, string place) in one.Items)
            {
                files.Places[item] = place;
                files.Items.Add((file, item));
            }
        }
        return files;
    }

    /// <summary>What one file of the folder gave: a song, or items with their places, and its problems.</summary>
    private sealed class FileRead
    {
        public List<string> Problems { get; } = [];

        public SongDefinition? Song { get; set; }

        public List<(string File, AudioItem Item, string Place)> Items { get; } = [];
    }

    private static FileRead ReadSong(string file)
    {
        var read = new FileRead();
        SongDefinition? song = Parse<SongDefinition>(file, read.Problems, out ContentNode? songTree);
        if (song is null)
        {
            return read;
        }
        if (string.IsNullOrEmpty(song.Name))
        {
            song.Name = Path.GetFileName(file)[..^".song.json".Length];
        }
        List<string> problems = Sequencer.Validate(song);
        if (problems.Count > 0)
        {
            foreach (string p in problems)
            {
                read.Problems.Add(At(file, songTree, "$", static t => t, p));
            }
            return read;
        }
        read.Song = song;
        return read;
    }

    private static FileRead ReadItems(string file)
    {
        var read = new FileRead();
        ItemsFile? parsed = Parse<ItemsFile>(file, read.Problems, out ContentNode? tree);
        if (parsed is null)
        {
            return read;
        }
        for (int n = 0; n < parsed.Items.Count; n++)
        {
            AudioItem? item = parsed.Items[n];
            int index = n;
            string path = Serialization.ContentPath.Index("$.items", n);
            ContentNode? Entry(ContentNode t) => t["items"] is { } list && index < list.Items.Count ? list.Items[index] : null;
            if (item is null || string.IsNullOrEmpty(item.Id))
            {
                read.Problems.Add(At(file, tree, path, Entry, "The item has no id."));
                continue;
            }
            if (string.IsNullOrEmpty(item.Category))
            {
                read.Problems.Add(At(file, tree, path, Entry, $"The item \"{item.Id}\" has no category."));
                continue;
            }
            read.Items.Add((file, item, At(file, tree, path, Entry, "").TrimEnd(' ', ':')));
        }
        return read;
    }

    /// <summary>Puts read files into a world's audio and toolkit (see <see cref="Load"/>); the report of both steps.</summary>
    internal static AudioLoadReport Apply(AudioContentFiles files, AudioSystem system, AudioToolkit toolkit, bool inBackground)
    {
        AudioLoadReport report = files.Report;
        foreach (string name in StandardCategories)
        {
            toolkit.AddCategory(name);
        }
        if (files.FolderMissing)
        {
            return report;
        }
        foreach ((string name, float volume) in files.Categories ?? [])
        {
            toolkit.AddCategory(name, Math.Max(0f, volume));
        }
        foreach (SongDefinition song in files.Songs)
        {
            system.AddSong(song);
            report.Songs++;
        }
        if (inBackground)
        {
            RenderItemsLater(files.Folder, files.Items, files.Places, system, report);
        }
        else
        {
            RenderItems(files.Folder, files.Items, files.Places, system, report);
        }
        foreach ((string file, AudioItem item) in files.Items)
        {
            if (toolkit.FindItem(item.Id) is not null)
            {
                Fail(report, $"{files.Places[item]}: The item \"{item.Id}\" is defined twice; the later one stands.");
            }
            toolkit.AddItem(item);
            report.Items++;
        }
        Log.Info(AudioSystem.LogTag, $"Audio content: {report.Items} items, {report.Songs} songs, {report.Clips} clips, {report.Errors.Count} problems.");
        return report;
    }

    /// <summary>The seed a clip gets when its entry names none: stable from the item id and the clip's place.</summary>
    public static int DefaultSeed(string id, int index) => StableHash.Of(id) + index * 7919;

    /// <summary>Makes the clip of one sub-item (synthesis, a file, or a library clip).</summary>
    public static AudioClip MakeClip(string audioFolder, AudioSystem system, string id, int index, AudioSubItem sub)
    {
        int seed = sub.Seed ?? DefaultSeed(id, index);
        string name = $"Sfx/{id}/{index}";
        int sources = (sub.Sfx is null ? 0 : 1) + (sub.Voice is null ? 0 : 1) + (sub.File is null ? 0 : 1) + (sub.ClipName is null ? 0 : 1);
        if (sources != 1)
        {
            throw new InvalidDataException($"clip {index} of \"{id}\" names {sources} sources; give exactly one of sfx, voice, file, clipName.");
        }
        if (sub.Sfx is not null)
        {
            return AudioClip.Mono(name, SfxSynth.Render(sub.Sfx.Resolve(seed), seed));
        }
        if (sub.Voice is not null)
        {
            return AudioClip.Mono(name, VoiceSynth.Render(sub.Voice, seed));
        }
        if (sub.ClipName is not null)
        {
            return system.FindClip(sub.ClipName) ?? throw new InvalidDataException($"clip {index} of \"{id}\": no clip named \"{sub.ClipName}\".");
        }
        string path = ContentPath(audioFolder, sub.File!);
        byte[] bytes = File.ReadAllBytes(path);
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => WavFile.Read(name, bytes),
            ".ogg" => OggFile.Read(name, bytes),
            _ => throw new InvalidDataException($"{sub.File}: only .wav and .ogg files are read."),
        };
    }

    /// <summary>A file named by content, resolved inside the audio folder; a name that leads outside it is refused.</summary>
    public static string ContentPath(string audioFolder, string relative)
    {
        string root = Path.GetFullPath(audioFolder);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(relative) || !full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"\"{relative}\" is not a path inside the audio content folder.");
        }
        return full;
    }

    private static void RenderItems(string audioFolder, List<(string File, AudioItem Item)> items, Dictionary<AudioItem, string> places, AudioSystem system, AudioLoadReport report)
    {
        var jobs = new List<(string File, AudioItem Item, int Index)>();
        foreach ((string file, AudioItem item) in items)
        {
            for (int i = 0; i < item.Clips.Count; i++)
            {
                jobs.Add((file, item, i));
            }
        }
        var errors = new string?[jobs.Count];
        Parallel.For(0, jobs.Count, j =>
        {
            (string file, AudioItem item, int index) = jobs[j];
            try
            {
                item.Clips[index].Clip = MakeClip(audioFolder, system, item.Id, index, item.Clips[index]);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or UnauthorizedAccessException)
            {
                errors[j] = string.Create(CultureInfo.InvariantCulture, $"{places[item]}.clips[{index}]: The item \"{item.Id}\": {e.Message}");
            }
        });
        for (int j = 0; j < jobs.Count; j++)
        {
            if (errors[j] is { } error)
            {
                Fail(report, error);
                continue;
            }
            AudioClip? clip = jobs[j].Item.Clips[jobs[j].Index].Clip;
            if (clip is not null && clip.Name.StartsWith("Sfx/", StringComparison.Ordinal))
            {
                system.AddClip(clip);
                report.Clips++;
            }
        }
    }

    private static void RenderItemsLater(string audioFolder, List<(string File, AudioItem Item)> items, Dictionary<AudioItem, string> places, AudioSystem system, AudioLoadReport report)
    {
        var jobs = new List<AudioSubItem>();
        foreach ((_, AudioItem item) in items)
        {
            for (int i = 0; i < item.Clips.Count; i++)
            {
                AudioSubItem sub = item.Clips[i];
                int index = i;
                sub.MakeClipLater(() =>
                {
                    try
                    {
                        AudioClip clip = MakeClip(audioFolder, system, item.Id, index, sub);
                        if (clip.Name.StartsWith("Sfx/", StringComparison.Ordinal))
                        {
                            system.AddClip(clip);
                        }
                        return clip;
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // Made on a worker or inside a play call: a broken clip is silence and a log line, never a crash.
                        Log.Warning(AudioSystem.LogTag, string.Create(CultureInfo.InvariantCulture, $"{places[item]}.clips[{index}]: The item \"{item.Id}\": {e.Message}"));
                        return null;
                    }
                });
                jobs.Add(sub);
                if (sub.ClipName is null)
                {
                    report.Clips++;
                }
            }
        }
        system.MakeClipsInBackground(jobs);
    }

    /// <summary>Reads a file; every fault is reported as "file(line,col): $.path: message" and gives null.</summary>
    private static T? Parse<T>(string file, List<string> problems, out ContentNode? tree)
        where T : class
    {
        tree = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            // The node tree places syntax faults and stray bytes, and later faults of single entries.
            tree = ContentNode.Parse(bytes, file);
            // Every number of these files is read into a float: one past the float range would be infinity in the mixer.
            if (BeyondFloat(tree) is { } bad)
            {
                problems.Add(bad.Node.Issue(bad.Path, $"{bad.Node} is not a finite number.").ToString());
                return null;
            }
            T? value = JsonSerializer.Deserialize<T>(bytes.AsSpan(ContentNode.ByteOrderMarkLength(bytes)), Options);
            if (value is null)
            {
                problems.Add(tree.Issue("$", "An empty document.").ToString());
            }
            return value;
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
        }
        catch (JsonException e)
        {
            // The tree read the file whole, so the fault is placed at the start of the value it names.
            ContentNode? at = tree is not null && e.Path is not null ? tree.At(e.Path) : null;
            string problem = JsonProblems.Plain(FirstLine(e.Message), at);
            problems.Add(at is not null
                ? at.Issue(e.Path!, problem).ToString()
                : new ContentIssue(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Path ?? "$", problem).ToString());
        }
        catch (IOException e)
        {
            problems.Add($"{file}: $: {e.Message}");
        }
        return null;
    }

    private static string FirstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }

    /// <summary>The first number of the tree that no float can hold, with its path; null when there is none.</summary>
    private static (ContentNode Node, string Path)? BeyondFloat(ContentNode root)
    {
        var pending = new Stack<(ContentNode, string)>();
        pending.Push((root, "$"));
        while (pending.Count > 0)
        {
            (ContentNode node, string path) = pending.Pop();
            switch (node.Kind)
            {
                case ContentNodeKind.Number:
                    if (!double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !float.IsFinite((float)d))
                    {
                        return (node, path);
                    }
                    break;
                case ContentNodeKind.Object:
                    for (int i = node.Members.Count - 1; i >= 0; i--)
                    {
                        pending.Push((node.Members[i].Value, Serialization.ContentPath.Key(path, node.Members[i].Key)));
                    }
                    break;
                case ContentNodeKind.Array:
                    for (int i = node.Items.Count - 1; i >= 0; i--)
                    {
                        pending.Push((node.Items[i], Serialization.ContentPath.Index(path, i)));
                    }
                    break;
            }
        }
        return null;
    }

    /// <summary>A problem of one entry of a file, placed at the entry when the file's node tree has it.</summary>
    private static string At(string file, ContentNode? tree, string path, Func<ContentNode, ContentNode?> find, string message)
    {
        ContentNode? node = tree is null ? null : find(tree);
        return (node ?? tree)?.Issue(path, message).ToString() ?? $"{file}: {path}: {message}";
    }

    private static IEnumerable<string> Files(string folder, string pattern)
        => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal) : [];

    private static void Fail(AudioLoadReport report, string message)
    {
        report.Errors.Add(message);
        Log.Warning(AudioSystem.LogTag, message);
    }

    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonSerializable(typeof(ItemsFile))]
    [JsonSerializable(typeof(SongDefinition))]
    [JsonSerializable(typeof(CategoriesFileData))]
    private sealed partial class AudioFiles : JsonSerializerContext;

    private sealed class ItemsFile
    {
        public List<AudioItem> Items { get; set; } = [];
    }

    private sealed class CategoriesFileData
    {
        public Dictionary<string, float> Categories { get; set; } = [];
    }
}
