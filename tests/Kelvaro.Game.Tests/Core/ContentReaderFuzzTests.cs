using CsCheck;
using Kelvaro.ContentCheck;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tests.Serialization;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Tests.Core;

/// <summary>A copy of the repository's content folder, made once for the fuzz tests, which replace its files one at a time.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        ContentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        string source = ContentManager.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kelvaro-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// The game's content readers and the content checker under seeded mutations of the real content: every input either
/// loads or is refused with a located <see cref="ContentException"/> (or, from the checker, a located line); nothing
/// else escapes. The readers run on a copy of the content folder with one file at a time replaced, so references to
/// the other files resolve as in the game.
/// </summary>
public sealed class ContentReaderFuzzTests(ContentCopy copy) : IClassFixture<ContentCopy>
{
    private readonly string _root = copy.Root;

    /// <summary>Relative paths of the content files with this suffix, in name order.</summary>
    private List<string> Files(string suffix)
        => [.. Directory.EnumerateFiles(_root, "*" + suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/')).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Reads mutations of the given files, each written in place of its file in the copy and read by
    /// <paramref name="read"/> with a new world and content manager; the file is put back after each.
    /// </summary>
    private void Fuzz(List<string> files, int count, ulong seed, Action<World, ContentManager, string, byte[]> read)
    {
        Assert.NotEmpty(files);
        List<byte[]> valid = [.. files.Select(f => File.ReadAllBytes(Path.Combine(_root, f)))];
        ReaderFuzz.Run(ReaderFuzz.JsonOf(valid), count, seed, input =>
        {
            string relative = files[input.File];
            string full = Path.Combine(_root, relative);
            File.WriteAllBytes(full, input.Bytes);
            try
            {
                var world = new World(new SteppedClock()) { RethrowCallbackErrors = true };
                var content = new ContentManager(world, _root);
                world.SetModule(content);
                try
                {
                    read(world, content, relative, input.Bytes);
                }
                catch (ContentException e)
                {
                    Assert.Matches(Located, e.Message);
                }
            }
            finally
            {
                File.WriteAllBytes(full, valid[input.File]);
            }
        }, input => $"{files[input.File]}:\n{ReaderFuzz.Show(input.Bytes)}");
    }

    /// <summary>"file(line,col): $.path: problem", or "file: $: problem" for a file-wide one.</summary>
    private const string Located = @"^[^\s(:]+(\(\d+,\d+\))?: \$";

    [Fact]
    public void Mutated_templates_load_or_are_refused_with_their_place()
        => Fuzz(Files(ContentManager.TemplateSuffix), 1500, 1, (_, content, relative, _) => content.LoadTemplate(ContentManager.StripSuffix(relative)));

    [Fact]
    public void Mutated_assets_and_materials_load_or_are_refused_with_their_place()
        => Fuzz(Files(ContentManager.AssetSuffix), 1500, 2, (_, content, relative, _) => content.LoadAsset(ContentManager.StripSuffix(relative), typeof(object)));

    [Fact]
    public void Mutated_animator_graphs_load_or_are_refused_with_their_place()
        => Fuzz(Files(".animator.json"), 1500, 3, (_, _, relative, bytes) => AnimatorGraphLoader.Parse(bytes, relative));

    [Fact]
    public void Mutated_scenes_load_asleep_or_are_refused_with_their_place()
        => Fuzz(Files(ContentManager.SceneSuffix), 500, 4, (world, _, relative, _) =>
            world.Module<SceneManager>().LoadScene(Path.GetFileName(ContentManager.StripSuffix(relative)), wake: false));

    [Fact]
    public void The_canonical_form_is_written_or_refused_with_a_reason_for_every_mutated_file()
    {
        List<string> files = [.. Files(".json")];
        List<byte[]> valid = [.. files.Select(f => File.ReadAllBytes(Path.Combine(_root, f)))];
        ReaderFuzz.Run(ReaderFuzz.JsonOf(valid), 3000, 5, input =>
        {
            string text = System.Text.Encoding.UTF8.GetString(input.Bytes);
            string? canonical = ContentFormatter.Format(text, files[input.File], out string? problem);
            Assert.True((canonical is null) != (problem is null));
            if (canonical is not null)
            {
                // The written form is a fixed point.
                Assert.Equal(canonical, ContentFormatter.Format(canonical, files[input.File], out _));
            }
        }, input => $"{files[input.File]}:\n{ReaderFuzz.Show(input.Bytes)}");
    }

    [Fact]
    public void The_checker_reports_every_mutated_file_with_its_place_and_never_stops()
    {
        // Small folders of a few mutated files of every kind the checker reads: each run reads them all.
        string[] kinds = [ContentManager.SceneSuffix, ContentManager.TemplateSuffix, ContentManager.AssetSuffix, ".animator.json", ".items.json", ".song.json", ".dravel", ".input.json"];
        List<string> files = [.. kinds.SelectMany(k => Files(k).Take(40)), .. Files(ContentManager.AssetSuffix).Where(f => f.StartsWith("Resources/Languages/UI/", StringComparison.Ordinal)).Take(6)];
        List<byte[]> valid = [.. files.Select(f => File.ReadAllBytes(Path.Combine(_root, f)))];
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-check-fuzz-" + Guid.NewGuid().ToString("N"));
        var checker = new ContentChecker(folder);
        try
        {
            Gen<(int File, byte[] Bytes)> one = ReaderFuzz.JsonOf(valid);
            Gen<(int File, byte[] Bytes)[]> some = Gen.Select(one, one, one, one, one, one, (a, b, c, d, e, f) => new[] { a, b, c, d, e, f });
            ReaderFuzz.Run(some, 200, 6, inputs =>
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
                foreach ((int file, byte[] bytes) in inputs)
                {
                    string path = Path.Combine(folder, files[file]);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, bytes);
                }
                foreach (string problem in checker.Run())
                {
                    Assert.DoesNotContain("Exception", problem, StringComparison.Ordinal);
                    Assert.DoesNotContain("could not be converted", problem, StringComparison.Ordinal);
                }
            }, inputs => string.Join("\n", inputs.Select(i => $"--- {files[i.File]}:\n{ReaderFuzz.Show(i.Bytes)}")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
