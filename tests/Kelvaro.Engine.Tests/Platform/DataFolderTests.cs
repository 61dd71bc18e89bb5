/*
 * Checks that a DataFolder writes, replaces, lists, reads, deletes and sets aside files by plain
 * name, and refuses names that point elsewhere. Both tests work on real files in a temporary
 * folder.
 */
using Kelvaro.Engine.Platform;

namespace Kelvaro.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder.
    /// </summary>
    private readonly DataFolder _data = new(Path.Combine(Path.GetTempPath(), "kelvaro-data-" + Guid.NewGuid().ToString("N")));

    /// <summary>
    /// The folder may never have been created, for instance when only refused names were tried,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data.Root))
        {
            Directory.Delete(_data.Root, recursive: true);
        }
    }

    [Fact]
    public void Files_are_written_whole_listed_read_and_deleted()
    {
        Assert.Empty(_data.List());
        _data.WriteText("Kelvaro_Slot01_2026-01-02T10-00-00", "{\"coins\": 1}");
        _data.WriteText("Kelvaro_Slot01_2026-01-03T10-00-00", "{\"coins\": 2}");
        _data.WriteText("Kelvaro_Slot02_2026-01-01T10-00-00", "{\"coins\": 3}");
        // Writing to an existing name replaces it: the list below shows the name once, with 4
        // coins.
        _data.WriteText("Kelvaro_Slot01_2026-01-03T10-00-00", "{\"coins\": 4}");
        // A temporary file left by a crash mid-write is not a save.
        File.WriteAllText(Path.Combine(_data.Root, "Kelvaro_Slot01_x" + AtomicFile.TempMarker + "abcd"), "{\"co");

        Assert.Equal(["Kelvaro_Slot01_2026-01-02T10-00-00", "Kelvaro_Slot01_2026-01-03T10-00-00"], _data.List("Kelvaro_Slot01_*"));
        Assert.Equal("{\"coins\": 4}", _data.TryReadText("Kelvaro_Slot01_2026-01-03T10-00-00"));
        Assert.True(_data.Delete("Kelvaro_Slot02_2026-01-01T10-00-00"));
        Assert.False(_data.Delete("Kelvaro_Slot02_2026-01-01T10-00-00"));
        Assert.Null(_data.TryRead("missing"));
        // The file is renamed, not copied: the old name is missing from the final list.
        Assert.Equal("Kelvaro_Slot01_2026-01-02T10-00-00.corrupt-1", _data.KeepAside("Kelvaro_Slot01_2026-01-02T10-00-00"));
        Assert.Equal(["Kelvaro_Slot01_2026-01-02T10-00-00.corrupt-1", "Kelvaro_Slot01_2026-01-03T10-00-00"], _data.List());
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => _data.WriteText(name, "x"));
        Assert.Throws<ArgumentException>(() => _data.TryRead(name));
    }
}
