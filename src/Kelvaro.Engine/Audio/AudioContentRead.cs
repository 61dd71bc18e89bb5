using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The game's audio folder being read on a thread of its own (<see cref="AudioContent.ReadAlongside"/>) while the host
/// does something else: the reading touches no world, and <see cref="Apply"/> puts what was read into one.
/// </summary>
public sealed class AudioContentRead
{
    private readonly string _folder;
    private readonly Thread _thread;
    private AudioContentFiles? _files;
    private Exception? _failure;
    private AudioLoadReport? _applied;

    internal AudioContentRead(string folder, Func<AudioContentFiles> read)
    {
        _folder = folder;
        _thread = new Thread(() =>
        {
            try
            {
                _files = read();
            }
            catch (Exception e)
            {
                _failure = e;
            }
        })
        { IsBackground = true, Name = "Audio content" };
        _thread.Start();
    }

    /// <summary>
    /// Waits for the reading and puts it into the world's audio and toolkit (clips made in the background), once; later
    /// calls give the same report. A world whose content is another folder than the one read gets its own read now.
    /// </summary>
    public AudioLoadReport Apply(World world)
    {
        if (_applied is not null)
        {
            return _applied;
        }
        _thread.Join();
        string wanted = AudioContent.GameAudioFolder(world.Module<ContentManager>().Root);
        if (_failure is not null || _files is null || !string.Equals(Path.GetFullPath(wanted), Path.GetFullPath(_folder), StringComparison.Ordinal))
        {
            if (_failure is not null)
            {
                Log.Warning(AudioSystem.LogTag, $"Reading the sound content beside the window failed ({_failure.GetType().Name}: {_failure.Message}); it is read again.");
            }
            _applied = AudioContent.LoadGameAudio(world);
            return _applied;
        }
        _applied = AudioContent.Apply(_files, world.Module<AudioSystem>(), world.Module<AudioToolkit>(), inBackground: true);
        return _applied;
    }
}
