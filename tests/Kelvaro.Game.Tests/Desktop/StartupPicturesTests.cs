/*
 * Checks the picture list that one start leaves for the next, first as parsed text and then as a
 * file on disk. The round trip loads a picture through one library, keeps the list in a temporary
 * folder, and begins a second library from it. The test framework builds a new instance per test,
 * so the folder is not shared, and Dispose removes it with whatever was written.
 */
using Kelvaro.Desktop.Play;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Game.Tests.Desktop;

public sealed class StartupPicturesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-start-pictures-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_list_reads_only_whole_lines_of_a_path_and_two_sizes()
    {
        // Two lines survive. Sizes of 0 are accepted, while 4097, -1, a missing size, an empty
        // path and a word in place of a number each drop their line without an exception.
        List<(string, int, int)> read = StartupPictures.Parse(
        [
            "Pictures/UI/Heart\t64\t64",
            "Pictures/UI/Coin\t0\t0",
            "Pictures/UI/Wide\t4097\t10",
            "Pictures/UI/Minus\t-1\t10",
            "Pictures/UI/Short\t10",
            "\t10\t10",
            "Pictures/UI/Words\tten\t10",
            "garbage \u0000 line",
        ]);
        Assert.Equal([("Pictures/UI/Heart", 64, 64), ("Pictures/UI/Coin", 0, 0)], read);
    }

    [Fact]
    public void A_kept_list_is_what_the_next_start_draws_ahead_and_a_scene_name_cannot_leave_the_folder()
    {
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Pictures"));
        File.WriteAllText(Path.Combine(content, "Pictures", "Dot.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10" width="10" height="10"><circle cx="5" cy="5" r="4" fill="#F2B33D"/></svg>""");
        var first = new PictureLibrary(new ContentManager(new World(new SteppedClock()), content));
        first.Load("Pictures/Dot", 16, 16);
        // The "../../" must vanish from the file name: the list lands directly in the folder as
        // start.A1_L1.pictures, and FileFor has to arrive at the same path or the next start would
        // not find it.
        StartupPictures.Keep(first, "../../A1_L1", _folder);

        string kept = Assert.Single(Directory.GetFiles(_folder, "*.pictures"));
        Assert.Equal(Path.Combine(_folder, "start.A1_L1.pictures"), kept);
        Assert.Equal(StartupPictures.FileFor(_folder, "../../A1_L1"), kept);
        Assert.Equal([("Pictures/Dot", 16, 16)], StartupPictures.Parse(File.ReadAllLines(kept)));

        // A torn list is only a smaller head start.
        File.AppendAllText(kept, "Pictures/Dot\t16");
        var next = new PictureLibrary(new ContentManager(new World(new SteppedClock()), content));
        StartupPictures.Begin(next, "../../A1_L1", _folder);
        // The second library must give the same pixels as the first, whatever part of the list it
        // could use.
        Assert.Equal(first.Load("Pictures/Dot", 16, 16).Page.Pixels, next.Load("Pictures/Dot", 16, 16).Page.Pixels);
        // No list exists under this name, so the call passes simply by not throwing.
        StartupPictures.Begin(next, "NoListForThis", _folder);
    }
}
