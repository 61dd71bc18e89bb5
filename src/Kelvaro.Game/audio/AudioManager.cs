using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Audio;

/// <summary>
/// The game's sound facade, always present in the main scene. So far it keeps the paused state and follows scene
/// loads; the sound operations join it with the audio toolkit.
/// </summary>
[ContentType("AudioManager")]
public sealed class AudioManager : Singleton<AudioManager>
{
    private MainManager? _listeningTo;

    /// <summary>True between <see cref="pauseAudio"/> and <see cref="unpauseAudio"/>.</summary>
    public bool isPaused { get; private set; }

    /// <summary>The music playing now; null when none plays.</summary>
    public string? currentMusic { get; private set; }

    /// <summary>How many scene loads this manager has followed (read by tests and the state dump).</summary>
    public int scenesLoaded { get; private set; }

    public void pauseAudio() => isPaused = true;

    public void unpauseAudio() => isPaused = false;

    /// <summary>Stops the gameplay sounds and the music, then starts the music of the scene now shown.</summary>
    public void onSceneLoaded()
    {
        scenesLoaded++;
        currentMusic = null;
    }

    protected override void Start()
    {
        // Every Awake of the main scene has run by now, so the scene road's manager exists when it is in that scene.
        _listeningTo = MainManager.Instance;
        if (_listeningTo is not null)
        {
            _listeningTo.onSceneLoaded += onSceneLoaded;
        }
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is not null)
        {
            _listeningTo.onSceneLoaded -= onSceneLoaded;
            _listeningTo = null;
        }
        base.OnDestroy();
    }
}
