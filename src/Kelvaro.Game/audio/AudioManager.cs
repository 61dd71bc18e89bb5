using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Scenes;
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

    private readonly Dictionary<string, int> _interfaceSounds = new(StringComparer.Ordinal);
    private MainManager? _listeningTo;
    private SoundHandle? _counter;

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

    // Interface sounds: one operation each, silent while the effects volume is 0.
    public void playButtonPress() => playInterface("ButtonPress");

    public void playButtonSelect() => playInterface("ButtonSelect");

    public void playWindowOpen() => playInterface("WindowOpen");

    public void playWindowClose() => playInterface("WindowClose");

    public void playPauseUI() => playInterface("Pause");

    public void playPurchaseNotEnoughCoins() => playInterface("PurchaseNotEnoughCoins");

    public void playTitleFeedbackEnter() => playInterface("TitleFeedbackIn");

    public void playTitleFeedbackExit() => playInterface("TitleFeedbackOut");

    public void playRewardFeedback() => playInterface("RewardFeedback");

    public void playGameOver() => playInterface("GameOver");

    public void playLevelCompleted() => playInterface("LevelCompleted");

    public void playLevelCompleteCounter()
    {
        stopLevelCompleteCounter();
        _counter = playInterface("LevelCompleteCounter");
    }

    public void stopLevelCompleteCounter()
    {
        _counter?.Stop();
        _counter = null;
    }

    /// <summary>"CountdownNumber_1" for 3, "CountdownNumber_2" for 2, "CountdownNumber_3" for any other number.</summary>
    public void playCountdownNumber(int n) => playInterface(n switch
    {
        3 => "CountdownNumber_1",
        2 => "CountdownNumber_2",
        _ => "CountdownNumber_3",
    });

    public void playTimeIsFinishing() => playInterface("TimeIsFinishing");

    public void playTimeIsUp() => playInterface("TimesUp");

    /// <summary>How many interface sounds were asked for, by id (tests and the state dump read it).</summary>
    public IReadOnlyDictionary<string, int> interfaceSoundsPlayed => _interfaceSounds;

    private SoundHandle? playInterface(string id)
    {
        _interfaceSounds[id] = _interfaceSounds.GetValueOrDefault(id) + 1;
        if (Save.DataManager.Instance is not null && Save.DataManager.config.sfxVolume <= 0f)
        {
            return null;
        }
        return World.Module<AudioToolkit>().Play(id);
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

    /// <summary>An enemy's death sound; the enemy picks the sound for its kind (see the enemy animator).</summary>
    public void playEnemyDeath(Transform? transform, string soundId, Vector3 position) => playEnemySound(soundId, position);

    /// <summary>A minion's lunge: the dash sound for a dash attack, the bite otherwise.</summary>
    public void playEnemyMinionAttack(Transform? transform, bool isDashAttack, Vector3 position)
        => playEnemySound(isDashAttack ? "MinionDash" : "MinionBite", position);

    private void playEnemySound(string id, Vector3 position) => World.Module<AudioToolkit>().PlayAt(id, position);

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
    // ---- level sounds: each plays its item once, and nothing while the effects volume is 0 ----

    /// <summary>Plays the audio item <paramref name="id"/> at a position; nothing for an empty id or a silent effects volume.</summary>
    public void playSoundFromID(Transform? transform, string? id, Vector3 position)
    {
        _ = transform;
        if (string.IsNullOrEmpty(id) || Config.instance.sfxVolume <= 0f)
        {
            return;
        }
        World.Module<AudioToolkit>().PlayAt(id, position);
    }

    public void playCoinDrop(Transform? transform) => playOnce("CoinDrop");

    public void playPickupCoin(Transform? transform) => playOnce("CoinPickup");

    public void playHearthDrop(Transform? transform) => playOnce("HeartDrop");

    public void playPickupHealth(Transform? transform) => playOnce("HealthPickup");

    public void playLootSpawn(Transform? transform) => playOnce("LootSpawn");

    public void playSwitchReveal(Transform? transform) => playOnce("SwitchReveal");

    public void playSwitchActivate(Transform? transform, Vector3 position) => playSoundFromID(transform, "SwitchActivate", position);

    public void playSwitchDeactivate(Transform? transform, Vector3 position) => playSoundFromID(transform, "SwitchDeactivate", position);

    public void playKnifeCut(Transform? transform, float delay) => playOnce("KnifeCut", delay);

    public void playPropPopCut(Transform? transform, float delay) => playOnce("PropCutPop", delay);

    private void playOnce(string id, float delay = 0f)
    {
        if (Config.instance.sfxVolume > 0f)
        {
            World.Module<AudioToolkit>().Play(id, 1f, delay);
        }
    }
}
