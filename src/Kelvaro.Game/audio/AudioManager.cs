using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Audio;

/// <summary>
/// The game's sound facade over the audio toolkit, always present in the main scene. So far: pausing and resuming
/// the gameplay sounds (menus and scene changes pause them; music and interface sounds go on) and following scene
/// loads; the operation for each sound joins it as the sounds are made.
/// </summary>
[ContentType("AudioManager")]
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The toolkit categories of gameplay sounds: paused with the game, stopped at every scene load.</summary>
    public static readonly string[] gameplayCategories = ["Boss", "Enemies", "Level", "Player", "Props"];

    public const string musicCategory = "Music";

    private MainManager? _listeningTo;

    /// <summary>True between <see cref="pauseAudio"/> and <see cref="unpauseAudio"/>.</summary>
    public bool isPaused { get; private set; }

    /// <summary>The music playing now; null when none plays.</summary>
    public string? currentMusic { get; private set; }

    /// <summary>How many scene loads this manager has followed (read by tests and the state dump).</summary>
    public int scenesLoaded { get; private set; }

    public void pauseAudio()
    {
        isPaused = true;
        AudioToolkit toolkit = World.Module<AudioToolkit>();
        foreach (string category in gameplayCategories)
        {
            toolkit.PauseCategory(category);
        }
    }

    public void unpauseAudio()
    {
        isPaused = false;
        AudioToolkit toolkit = World.Module<AudioToolkit>();
        foreach (string category in gameplayCategories)
        {
            toolkit.ResumeCategory(category);
        }
    }

    /// <summary>Stops the gameplay sounds and the music, then starts the music of the scene now shown (none yet).</summary>
    public void onSceneLoaded()
    {
        scenesLoaded++;
        AudioToolkit toolkit = World.Module<AudioToolkit>();
        foreach (string category in gameplayCategories)
        {
            toolkit.StopCategory(category);
        }
        toolkit.StopCategory(musicCategory);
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
