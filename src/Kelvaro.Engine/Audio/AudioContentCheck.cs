using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The content checker's view of the audio folder: every file under "Audio/" loads as the game loads it (items
/// synthesised, songs validated, files decoded, clip names resolved), and every source in a scene or template names
/// a clip that exists. The folder is loaded once, on the first audio file the checker meets.
/// </summary>
public sealed class AudioContentCheck : IContentCheck
{
    private const string Folder = "Audio/";
    private AudioLoadReport? _report;
    private AudioSystem? _system;
    private string _root = "";

    public bool Handles(string relativePath)
        => relativePath.StartsWith(Folder, StringComparison.Ordinal) && relativePath.EndsWith(".json", StringComparison.Ordinal);

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        Load(content);
        string full = Path.GetFullPath(Path.Combine(_root, relativePath));
        foreach (string problem in _report!.Errors)
        {
            if (problem.StartsWith(full, StringComparison.Ordinal))
            {
                errors.Add(relativePath + problem[full.Length..]);
            }
        }
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is AudioSource { ClipName.Length: > 0 } source && _system is not null && !_system.ClipNames.Contains(source.ClipName))
        {
            errors.Add($"{relativePath}: AudioSource on \"{source.Name}\" names the clip \"{source.ClipName}\", which no song or item makes.");
        }
    }

    private void Load(ContentManager content)
    {
        if (_report is not null)
        {
            return;
        }
        _root = content.Root ?? ".";
        var world = new World(new SteppedClock(0));
        _system = AudioSystem.Install(world, new ManualAudioOutput());
        _report = AudioContent.Load(Path.Combine(_root, "Audio"), _system, world.Module<AudioToolkit>());
    }
}
