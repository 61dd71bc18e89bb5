using Kelvaro.Engine.Audio.Synthesis;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// An audio folder's files read and checked, not yet in any world: what <see cref="AudioContent.Load"/> reads before it
/// adds anything, so the reading can run on another thread. The report holds the faults found so far.
/// </summary>
internal sealed class AudioContentFiles(string folder)
{
    public string Folder { get; } = folder;

    public AudioLoadReport Report { get; } = new();

    public bool FolderMissing { get; set; }

    /// <summary>Category volumes from the categories file; null without one.</summary>
    public Dictionary<string, float>? Categories { get; set; }

    public List<SongDefinition> Songs { get; } = [];

    public List<(string File, AudioItem Item)> Items { get; } = [];

    /// <summary>Where each item stands in its file, for messages.</summary>
    public Dictionary<AudioItem, string> Places { get; } = [];
}
