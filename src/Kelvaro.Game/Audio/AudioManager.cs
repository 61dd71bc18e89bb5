using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Audio;

/// <summary>
/// The one door through which the game makes sound, always present in the main scene: one operation per game sound
/// (it knows the sound's id and how it is placed), a few that play an id the caller holds, the category volumes that
/// follow the player's two volume settings, the pause used by windows and scene changes, and the scene's layered
/// music, chosen at each scene load and driven every frame.
/// </summary>
[ContentType("AudioManager")]
public sealed class AudioManager : Singleton<AudioManager>, IUpdatable
{
    /// <summary>Factor on the music setting while audio is paused.</summary>
    public float volumeMusicOnPause = 0.25f;

    /// <summary>How many raw sources each music layer gets (two make clean joins).</summary>
    public int sourcesPerLayer = 2;

    // Music slots: the song of the audio library each one plays (empty: no music).
    public string mainMenuMusic = "Menu";
    public string grasslandHubMusic = "GrasslandHub";
    public string grasslandMusic = "Grassland";
    public string grasslandBossMusic = "GrasslandBoss";
    public string mountainHubMusic = "MountainHub";
    public string mountainMusic = "Mountain";
    public string mountainBossMusic = "MountainBoss";
    public string cavernHubMusic = "CavernHub";
    public string cavernMusic = "Cavern";
    public string cavernBossMusic = "CavernBoss";
    public string castleHubMusic = "CastleHub";
    public string castleMusic = "Castle";
    public string castleBossMusic = "CastleBoss";
    public string minigame01Music = "Minigame01";
    public string minigame02Music = "Minigame02";
    public string minigame03Music = "Minigame03";
    public string minigame04Music = "Minigame04";
    public string challenge01Music = "Challenge01";
    public string challenge02Music = "Challenge02";
    public string challenge03Music = "Challenge03";
    public string challenge04Music = "Challenge04";

    private readonly Dictionary<string, TovanBaseMusic> _musicBySong = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _soundsPlayed = new(StringComparer.Ordinal);
    private readonly List<float> _volumeGameplay = [];
    private MainManager? _listeningTo;
    private SoundHandle? _counter;
    private readonly HashSet<object> _pauseHolders = new(ReferenceEqualityComparer.Instance);
    private int _pauseCount;

    public AudioSource[] baseSourceList { get; private set; } = [];

    public AudioSource[] topSourceList { get; private set; } = [];

    /// <summary>
    /// True while any window, conversation or scene change holds audio paused. Requests are counted, so closing one
    /// of two nested windows does not resume the gameplay sounds under the other.
    /// </summary>
    public bool isPaused => _pauseCount > 0;

    /// <summary>How many pause requests are open.</summary>
    public int pauseCount => _pauseCount;

    /// <summary>
    /// Pause requests a scene load found still open besides the change's own (their windows never gave them back).
    /// It stays 0 while every window pairs its pause with its resume.
    /// </summary>
    public int pausesDroppedAtSceneLoad { get; private set; }

    /// <summary>The music of the current scene, or null.</summary>
    public TovanBaseMusic? currentMusic { get; private set; }

    public float volumeMusicNormal { get; private set; } = 1f;

    public float volumeInterfaceNormal { get; private set; } = 1f;

    /// <summary>The configured volume of each gameplay category, in the order of the category list (empty before start).</summary>
    public IReadOnlyList<float> volumeGameplay => _volumeGameplay;

    public float musicVolume => Config.instance.musicVolume * (isPaused ? volumeMusicOnPause : volumeMusicNormal);

    public float interfaceVolume => Config.instance.sfxVolume * volumeInterfaceNormal;

    /// <summary>How many scene loads this manager has followed (read by tests and the state dump).</summary>
    public int scenesLoaded { get; private set; }

    /// <summary>Every sound asked for (played or not), by id, with its count.</summary>
    public IReadOnlyDictionary<string, int> soundsPlayed => _soundsPlayed;

    /// <summary>Raised with the id of every sound asked for (the sound log of a play run listens).</summary>
    public static event Action<string>? soundRequested
    {
        add => RunState.part<RunFields>().soundRequested += value;
        remove => RunState.part<RunFields>().soundRequested -= value;
    }

    /// <summary>The run's listeners (<see cref="RunState"/>): one world's listeners never hear another's sounds.</summary>
    private sealed class RunFields
    {
        public Action<string>? soundRequested;
    }

    private AudioToolkit toolkit => World.Module<AudioToolkit>();

    private static bool gated => Config.instance.sfxVolume > 0f;

    // ---- pause, volumes, music ----

    public void pauseAudio()
    {
        _pauseCount++;
        if (_pauseCount == 1)
        {
            foreach (string category in AudioStringHelper.categoriesGameplay)
            {
                toolkit.PauseCategory(category);
            }
        }
        updateMusicVolumes();
        updateSFXVolumes();
    }

    /// <summary>
    /// A pause held by one owner (a window, the quest end): asking twice holds it once, and only that owner's
    /// <see cref="unpauseAudio(object)"/> gives it back, so a stray resume elsewhere cannot release it.
    /// </summary>
    public void pauseAudio(object holder)
    {
        if (_pauseHolders.Add(holder))
        {
            pauseAudio();
        }
    }

    /// <summary>Gives back the pause <paramref name="holder"/> holds; nothing when it holds none.</summary>
    public void unpauseAudio(object holder)
    {
        if (_pauseHolders.Remove(holder))
        {
            unpauseAudio();
        }
    }

    /// <summary>Whether <paramref name="holder"/> holds a pause now.</summary>
    public bool holdsPause(object holder) => _pauseHolders.Contains(holder);

    public void unpauseAudio()
    {
        if (_pauseCount == 0)
        {
            return;
        }
        _pauseCount--;
        if (_pauseCount == 0)
        {
            foreach (string category in AudioStringHelper.categoriesGameplay)
            {
                toolkit.ResumeCategory(category);
            }
        }
        updateMusicVolumes();
        updateSFXVolumes();
    }

    public void updateMusicVolumes()
    {
        float volume = musicVolume;
        setVolume(toolkit, AudioStringHelper.categoryMusic, volume);
        currentMusic?.update(volume);
    }

    public void updateSFXVolumes()
    {
        AudioToolkit kit = toolkit;
        setVolume(kit, AudioStringHelper.categoryInterface, interfaceVolume);
        if (_volumeGameplay.Count != AudioStringHelper.categoriesGameplay.Count)
        {
            return;
        }
        float sfx = Config.instance.sfxVolume;
        for (int i = 0; i < _volumeGameplay.Count; i++)
        {
            setVolume(kit, AudioStringHelper.categoriesGameplay[i], isPaused ? 0f : sfx * _volumeGameplay[i]);
        }
    }

    /// <summary>Stops every sound and the music's sources and forgets the music (without stopping it through the asset).</summary>
    public void stopAll()
    {
        AudioToolkit kit = toolkit;
        kit.StopCategory(AudioStringHelper.categoryMusic);
        kit.StopCategory(AudioStringHelper.categoryInterface);
        foreach (AudioSource source in baseSourceList)
        {
            source.Stop();
        }
        foreach (AudioSource source in topSourceList)
        {
            source.Stop();
        }
        currentMusic = null;
        foreach (string category in AudioStringHelper.categoriesGameplay)
        {
            kit.StopCategory(category);
        }
    }

    /// <summary>Stops the gameplay sounds and the old music, then starts the music of the scene now shown.</summary>
    public void onSceneLoaded()
    {
        scenesLoaded++;
        // The windows of the scene that went away can no longer close: only the scene change's own pause stays open.
        if (_pauseCount > 1)
        {
            pausesDroppedAtSceneLoad += _pauseCount - 1;
            Log.Warning("Audio", $"{_pauseCount - 1} audio pause(s) outlived their scene; dropped.");
            _pauseCount = 1;
        }
        _pauseHolders.Clear();
        foreach (string category in AudioStringHelper.categoriesGameplay)
        {
            toolkit.StopCategory(category);
        }
        if (currentMusic is not null)
        {
            currentMusic.stop();
            currentMusic = null;
        }
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneName.GameIntro;
        if (musicFor(slotSong(scene, DataManager.data)) is { } music)
        {
            ensureSources();
            currentMusic = music;
            music.initialize(baseSourceList, topSourceList);
            int keys = MainManager.Instance is { isPhaseLevel: true } ? keysFound(DataManager.data) : 0;
            if (music is TovanLevelMusic level && keys > 0)
            {
                // A level taken up again from a save starts with the key layer of the keys it has found.
                level.reset(MusicState.Walking, keys);
            }
            else
            {
                music.reset();
            }
            Log.Info("Audio", $"Music \"{music.name}\" for {scene}.");
        }
        updateMusicVolumes();
        updateSFXVolumes();
    }

    /// <summary>
    /// Records a portal key found in the level (once per id, saved soon) and lets the level music's key layer follow
    /// the number found: the base layer takes that count's clips at the next bar. Other music is left as it is.
    /// </summary>
    public void recordKey(string? id)
    {
        if (DataManager.data is not SaveState save || string.IsNullOrEmpty(id))
        {
            return;
        }
        save.discoverKey(id);
        (currentMusic as TovanLevelMusic)?.updateKeys(keysFound(save));
    }

    /// <summary>The key layer for a save: the keys it has found, three at most (the layers the songs hold).</summary>
    public static int keysFound(SaveState? save) => Math.Min(3, save?.discoveredKeys.Count ?? 0);

    /// <summary>The song of the music slot a scene plays (empty: none); the hub's follows how far the save has come.</summary>
    public string slotSong(SceneName scene, SaveState? save) => scene switch
    {
        SceneName.MainMenu => mainMenuMusic,
        SceneName.HUB => save is null ? "" : hubStage(save) switch
        {
            0 => grasslandHubMusic,
            1 => mountainHubMusic,
            2 => cavernHubMusic,
            _ => castleHubMusic,
        },
        SceneName.A1_L1 or SceneName.A1_L2 or SceneName.A1_L3 or SceneName.DLC_One_A1 => grasslandMusic,
        SceneName.A1_L4_Boss => grasslandBossMusic,
        SceneName.A2_L1 or SceneName.A2_L2 or SceneName.A2_L3 or SceneName.DLC_One_A2 => mountainMusic,
        SceneName.A2_L4_Boss => mountainBossMusic,
        SceneName.A3_L1 or SceneName.A3_L2 or SceneName.A3_L3 or SceneName.DLC_One_A3 => cavernMusic,
        SceneName.A3_L4_Boss => cavernBossMusic,
        SceneName.A4_L1 or SceneName.A4_L2 or SceneName.A4_L3 or SceneName.DLC_One_A4 => castleMusic,
        SceneName.A4_L4_Boss => castleBossMusic,
        SceneName.Challenges_A1 or SceneName.Challenges_Progression_A1 => challenge01Music,
        SceneName.Challenges_A2 => challenge02Music,
        SceneName.Challenges_A3 => challenge03Music,
        SceneName.Challenges_A4 => challenge04Music,
        SceneName.MG01_Butcher => minigame01Music,
        SceneName.MG02_Bobby => minigame03Music,
        SceneName.MG03_Gardener => minigame02Music,
        SceneName.MG04_Archer => minigame04Music,
        _ => "",
    };

    /// <summary>
    /// The music asset of a song, made and checked the first time it is asked for (its clips render then, inside the
    /// scene load); null for an empty name or a song the library does not hold.
    /// </summary>
    public TovanBaseMusic? musicFor(string song)
    {
        if (string.IsNullOrEmpty(song))
        {
            return null;
        }
        if (_musicBySong.TryGetValue(song, out TovanBaseMusic? known))
        {
            return known;
        }
        AudioSystem system = World.Module<AudioSystem>();
        if (!system.Songs.TryGetValue(song, out Engine.Audio.Synthesis.SongDefinition? definition))
        {
            return null;
        }
        system.PrepareSong(song);
        TovanBaseMusic music = definition.Clips.ContainsKey("Stage1A") ? TovanBossMusic.fromSong(system, song)
            : definition.Clips.ContainsKey("Base0") ? TovanLevelMusic.fromSong(system, song)
            : TovanSimpleMusic.fromSong(system, song);
        _musicBySong[song] = music;
        return music;
    }

    /// <summary>Puts a ready music asset in the library under a song name (tests and tools).</summary>
    internal void addMusic(string song, TovanBaseMusic music) => _musicBySong[song] = music;

    private static int hubStage(SaveState save)
    {
        int count = 0;
        foreach (SceneName level in (ReadOnlySpan<SceneName>)[SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1])
        {
            if (save.completedLevels.Contains(level))
            {
                count++;
            }
        }
        return count;
    }

    private void ensureSources()
    {
        if (baseSourceList.Length > 0)
        {
            return;
        }
        int count = Math.Max(1, sourcesPerLayer);
        baseSourceList = makeSources("MusicBase", count);
        topSourceList = makeSources("MusicTop", count);
    }

    private AudioSource[] makeSources(string name, int count)
    {
        SceneObject layer = World.CreateObject(name, transform, SceneObject.Scene);
        var sources = new AudioSource[count];
        for (int i = 0; i < count; i++)
        {
            sources[i] = layer.AddComponent<AudioSource>();
            sources[i].MixerGroup = AudioStringHelper.categoryMusic;
        }
        return sources;
    }

    protected override void Start()
    {
        _listeningTo = MainManager.Instance;
        if (_listeningTo is not null)
        {
            _listeningTo.onSceneLoaded += onSceneLoaded;
        }
        BehaviorManager.Instance?.registerUpdate(this);
#if DEBUG
        SceneObject.AddComponent<MusicPlayer>();
#endif
        startRoutine(_startUp());
    }

    private IEnumerator _startUp()
    {
        _pauseCount = 0;
        _pauseHolders.Clear();
        volumeMusicNormal = 1f;
        AudioToolkit kit = toolkit;
        volumeInterfaceNormal = configured(kit, AudioStringHelper.categoryInterface);
        _volumeGameplay.Clear();
        foreach (string category in AudioStringHelper.categoriesGameplay)
        {
            _volumeGameplay.Add(configured(kit, category));
        }
        while (DataManager.Instance is null || DataManager.data is null)
        {
            yield return null;
        }
        updateMusicVolumes();
        updateSFXVolumes();
    }

    // A world without the sound content (some tests and tools) has no categories: nothing to set, nothing to warn of.
    private static void setVolume(AudioToolkit kit, string category, float volume)
    {
        if (kit.Categories.ContainsKey(category))
        {
            kit.SetCategoryVolume(category, volume);
        }
    }

    private static float configured(AudioToolkit kit, string category)
        => kit.Categories.TryGetValue(category, out AudioCategory? c) ? c.ConfiguredVolume : 1f;

    public void managedUpdate() => currentMusic?.update(musicVolume);

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        if (_listeningTo is not null)
        {
            _listeningTo.onSceneLoaded -= onSceneLoaded;
            _listeningTo = null;
        }
        base.OnDestroy();
    }

    // ---- sounds whose id the caller holds ----

    /// <summary>Plays item <paramref name="id"/> in front of the listener; nothing for an empty id or a silent effects volume.</summary>
    public void playSoundFromID(Transform? transform, string? id, float volume, float delay)
    {
        if (!string.IsNullOrEmpty(id) && gated)
        {
            note(id);
            toolkit.Play(id, volume, delay, 0f);
        }
    }

    /// <summary>Plays item <paramref name="id"/> at a position; nothing for an empty id or a silent effects volume.</summary>
    public void playSoundFromID(Transform? transform, string? id, Vector3 position)
    {
        if (!string.IsNullOrEmpty(id) && gated)
        {
            note(id);
            toolkit.PlayAt(id, position);
        }
    }

    /// <summary>Stops every playing instance of item <paramref name="id"/> at once, whatever the volume setting.</summary>
    public void stopSoundFromID(string? id)
    {
        if (!string.IsNullOrEmpty(id))
        {
            toolkit.StopAll(id);
        }
    }

    // ---- operations with their own rule ----

    public void playHelmetBreak(Transform? parent)
    {
        if (gated)
        {
            note(AudioStringHelper.helmetBreak);
            toolkit.PlayAttached(AudioStringHelper.helmetBreak, parent);
        }
    }

    public void playMounBossPartCutLevel(Transform? transform)
    {
        if (transform is not null)
        {
            at(AudioStringHelper.mounBossPartCutLevel, transform.Position);
        }
    }

    public SoundHandle? playFireBarrierLoop(Transform? parent)
    {
        note(AudioStringHelper.fireBarrier);
        return parent is null ? null : toolkit.PlayAt(AudioStringHelper.fireBarrier, parent.Position);
    }

    public void playEnemyDeath(Transform? transform, EnemyType type, Vector3 position) => at(type switch
    {
        EnemyType.Drop => AudioStringHelper.lavaBallGuyDeath,
        EnemyType.Ranged => AudioStringHelper.wormDeath,
        EnemyType.Sheep => AudioStringHelper.enemyDeathSheep,
        EnemyType.Spear => AudioStringHelper.dashMinionDeath,
        EnemyType.Bird => AudioStringHelper.flyingMinioDeath,
        EnemyType.Tall => AudioStringHelper.tallBirdDeath,
        EnemyType.Summoner => AudioStringHelper.summonerDeath,
        _ => AudioStringHelper.minionDeath,
    }, position);

    /// <summary>An enemy's death sound by the id its animator picked for its kind.</summary>
    public void playEnemyDeath(Transform? transform, string soundId, Vector3 position) => at(soundId, position);

    public void playEnemyMinionAttack(Transform? transform, bool isDashAttack, Vector3 position)
        => at(isDashAttack ? AudioStringHelper.minionDash : AudioStringHelper.minionBite, position);

    public void playTotemAltarActivates(Transform? transform, Vector3 position, int count) => at(count switch
    {
        2 => AudioStringHelper.totemAltarActivates02,
        3 => AudioStringHelper.totemAltarActivates03,
        _ => AudioStringHelper.totemAltarActivates01,
    }, position);

    public void playEndLevelPortalReceiveKey(Transform? transform, int keys)
    {
        string? id = keys switch
        {
            1 => AudioStringHelper.endLevelPortalReceiveKey01,
            2 => AudioStringHelper.endLevelPortalReceiveKey02,
            3 => AudioStringHelper.endLevelPortalReceiveKey03,
            _ => null,
        };
        if (id is not null)
        {
            front(id);
        }
    }

    public void playPortalKeyActivate(Transform? transform, Vector3 position)
    {
        string? id = (DataManager.data?.discoveredKeys.Count ?? 0) switch
        {
            0 => AudioStringHelper.portalKeyActivate01,
            1 => AudioStringHelper.portalKeyActivate02,
            2 => AudioStringHelper.portalKeyActivate03,
            _ => null,
        };
        if (id is not null)
        {
            at(id, position);
        }
    }

    public void playPortalKeyPickup(Transform? transform)
    {
        string? id = (DataManager.data?.discoveredKeys.Count ?? 0) switch
        {
            1 => AudioStringHelper.portalKeyPickup01,
            2 => AudioStringHelper.portalKeyPickup02,
            3 => AudioStringHelper.portalKeyPickup03,
            _ => null,
        };
        if (id is not null)
        {
            front(id);
        }
    }

    /// <summary>"CountdownNumber_1" for 3, "CountdownNumber_2" for 2, "CountdownNumber_3" for any other number.</summary>
    public void playCountdownNumber(int number) => front(number switch
    {
        3 => AudioStringHelper.countdownNumber_1,
        2 => AudioStringHelper.countdownNumber_2,
        _ => AudioStringHelper.countdownNumber_3,
    });

    public void playSwordRicochet(Transform? transform, string? customAudio)
        => front(string.IsNullOrEmpty(customAudio) ? AudioStringHelper.swordRicochet : customAudio);

    public void playPlayerDamage(Transform? transform, DamageEffect effect) => front(AudioStringHelper.playerDamage);

    public void playKnifeCut(Transform? transform, float delay) => front(AudioStringHelper.knifeCut, delay);

    public void playPropPopCut(Transform? transform, float delay) => front(AudioStringHelper.propCutPop, delay);

    /// <summary>Stops the layered music (it stays current, so a boss stage change restarts it) and plays the sting.</summary>
    public void playBossSting(Transform? transform)
    {
        currentMusic?.stop();
        note(AudioStringHelper.bossSting);
        toolkit.Play(AudioStringHelper.bossSting);
    }

    public SoundHandle? playPowerUpShuffleLoop() => gated ? front(AudioStringHelper.powerUpShuffle) : null;

    public void stopPowerUpShuffleLoop() => toolkit.StopAll(AudioStringHelper.powerUpShuffle, 0.25f);

    public void stopWallSliderAnimationLoop()
    {
        if (gated)
        {
            toolkit.StopAll(AudioStringHelper.wallSliderLoop);
        }
    }

    public void playWallSliderEnd(Transform? transform, Vector3 position)
    {
        if (gated)
        {
            toolkit.StopAll(AudioStringHelper.wallSliderLoop);
            at(AudioStringHelper.wallSliderEnd, position);
        }
    }

    public void playLevelCompleteCounter()
    {
        _counter?.Stop();
        _counter = front(AudioStringHelper.levelCompleteCounter);
    }

    public void stopLevelCompleteCounter()
    {
        _counter = null;
        toolkit.StopAll(AudioStringHelper.levelCompleteCounter);
    }

    /// <summary>The butcher minigame's spawn hooks: no sound.</summary>
    public void playVegetableMinigameSpawn()
    {
    }

    public void playStoneMinigameSpawn()
    {
    }

    /// <summary>The voice blip of a conversation line, by the speaker's exact name.</summary>
    public void playVoiceConversation(string? talkerName)
    {
        switch (talkerName)
        {
            case "Shepherd": playConversationShepherd(); break;
            case "Butcher": playConversationButcher(); break;
            case "Swordie": playConversationSword(); break;
            case "Bobby": playConversationBobby(); break;
            case "Archer": playConversationArcher(); break;
            case "Gardener": playConversationGardener(); break;
            case "Taskmaster": playConversationTaskmaster(); break;
            case "Swordsmith": playConversationSwordsmith(); break;
            case "Deliveryman": playConversationDeliveryman(); break;
            case "Shopkeeper" or "Nameless": playConversationShopkeeper(); break;
            case "Queen": playCastleBossVoice(); break;
            case "ForgeMaster": playCavernBossVoiceDamaged(null); break;
            default: playConversationGeneric(); break;
        }
    }

    /// <summary>A one-liner's voice by its speaker kind name (the balloon owners of the one-liners).</summary>
    public void playOneLinerTalk(Transform? transform, string? owner)
    {
        switch (owner)
        {
            case "Sword" or "SwordIntro": playVoiceSwordieOneLiner(); break;
            case "Shepherd": playVoiceShepherdOneLiner(); break;
            case "Swordsmith": playConversationSwordsmith(); break;
            case "Taskmaster": playConversationTaskmaster(); break;
            case "Shopkeeper": playConversationShopkeeper(); break;
            case "Bobby": playConversationBobby(); break;
            case "BossCaverns": playCavernBossVoiceArmored(); break;
            case "Queen": playCastleBossVoice(); break;
            default: break;
        }
    }

    // ---- the shapes ----

    private SoundHandle? front(string id, float delay = 0f)
    {
        if (!gated)
        {
            return null;
        }
        note(id);
        return toolkit.Play(id, 1f, delay);
    }

    private void at(string id, Vector3 position)
    {
        if (gated)
        {
            note(id);
            toolkit.PlayAt(id, position);
        }
    }

    private void follow(string id, Transform? transform, Vector3 position)
    {
        if (gated)
        {
            note(id);
            toolkit.PlayAt(id, position, transform);
        }
    }

    private SoundHandle? loop(string id, Transform? parent)
    {
        note(id);
        return toolkit.PlayAttached(id, parent);
    }

    private void note(string id)
    {
        _soundsPlayed[id] = _soundsPlayed.GetValueOrDefault(id) + 1;
        RunState.part<RunFields>().soundRequested?.Invoke(id);
        if (Log.Writes(LogLevel.Debug))
        {
            Log.Debug("Audio", "sound " + id);
        }
    }

    // ---- in front of the listener, silent while the effects volume is 0 ----
    public void playLootSpawn(Transform? transform) => front("LootSpawn");

    public void playGrassBossSpawn(Transform? transform) => front("GrassBossSpawn");

    public void playGrassBossCircularAttack(Transform? transform) => front("GrassBossCircularAttack");

    public void playGrassBossConePreAttack(Transform? transform) => front("GrassBossConeAttackPre");

    public void playGrassBossConeAttack(Transform? transform) => front("GrassBossConeAttack");

    public void playGrassBossMeleeSummon(Transform? transform) => front("GrassBossMeleeSummon");

    public void playGrassBossStonesAttack(Transform? transform) => front("GrassBossStonesAttack");

    public void playGrassBossPartCut(Transform? transform) => front("GrassBossPartCut");

    public void playGrassBossDeath(Transform? transform) => front("GrassBossDeath");

    public void playGrassBossBridgeReveal(Transform? transform) => front("GrassBossBridgeReveal");

    public void playMounBossGrowl(Transform? transform) => front("MounBossGrowl");

    public void playMounBossTailAttack(Transform? transform) => front("MounBossTailAttack");

    public void playMounBossTailAttackHit(Transform? transform) => front("MounBossTailAttackHit");

    public void playMounBossLightingAttack(Transform? transform) => front("MounBossLightingAttack");

    public void playMounBossPartCut(Transform? transform) => front("MounBossPartCut");

    public void playMounBossHeadCut(Transform? transform) => front("MounBossHeadCut");

    public void playMounBossElevatorSpawn(Transform? transform) => front("MounBossElevatorSpawn");

    public void playCavernBossScream(Transform? transform) => front("CavernBossScream");

    public void playCavernBossVoiceDamaged(Transform? transform) => front("CavernBossVoiceDamaged");

    public void playCavernsBossDiveAttack(Transform? transform) => front("CavernsBossDiveAttack");

    public void playCavernsBossBombThrowDive(Transform? transform) => front("CavernsBossBombThrowDive");

    public void playCavernsBossStompAttack(Transform? transform) => front("CavernsBossStompAttack");

    public void playCavernsBossLastStomp(Transform? transform) => front("CavernsBossLastStomp");

    public void playCavernsBossBombThrow(Transform? transform) => front("CavernsBossBombThrow");

    public void playCavernsBossChangeLevelPuzzles(Transform? transform) => front("CavernsBossChangeLevelPuzzles");

    public void playCavernsBossBombDamage(Transform? transform) => front("CavernsBossBombDamage");

    public void playCavernsBossDeath(Transform? transform) => front("CavernsBossDeath");

    public void playCastleBossChargeAttack(Transform? transform) => front("CastleBossChargeAttack");

    public void playCastleBossChargeAttackCharging(Transform? transform) => front("CastleBossChargeAttack-Charging");

    public void playCastleBossDamage(Transform? transform) => front("CastleBossDamage");

    public void playCastleBossJumpAttack(Transform? transform) => front("CastleBossJumpAttack");

    public void playCastleBossPunchAttack01(Transform? transform) => front("CastleBossPunchAttack01");

    public void playCastleBossPunchAttack02(Transform? transform) => front("CastleBossPunchAttack02");

    public void playCastleBossPunchAttack03(Transform? transform) => front("CastleBossPunchAttack03");

    public void playCastleBossRangedAttack(Transform? transform) => front("CastleBossRangedAttack");

    public void playCastleBossRangedAttackOrb(Transform? transform) => front("CastleBossRangedAttack-Orb");

    public void playCastleBossUltraChargeAttack(Transform? transform) => front("CastleBossUltraChargeAttack");

    public void playCastleBossWallSummon(Transform? transform) => front("CastleBossWallSummon");

    public void playIceWallBreak(Transform? transform) => front("IceWallBreak");

    public void playPillarBreak(Transform? transform) => front("PillarBreak");

    public void playCoinDrop(Transform? transform) => front("CoinDrop");

    public void playHearthDrop(Transform? transform) => front("HeartDrop");

    public void playSacrificialAltarActivate(Transform? transform) => front("SacrificialAltarActivate");

    public void playSacrificialAltarCompleted(Transform? transform) => front("SacrificialAltarCompleted");

    public void playBridgeRotate(Transform? transform) => front("BridgeRotate");

    public void playElevatorUp(Transform? transform) => front("ElevatorUp");

    public void playElevatorDown(Transform? transform) => front("ElevatorDown");

    public void playEndLevelPortalOpen(Transform? transform) => front("EndLevelPortalOpen");

    public void playEndLevelPortalCamera(Transform? transform) => front("EndLevelPortalCamera");

    public void playSwitchReveal(Transform? transform) => front("SwitchReveal");

    public void playWallSliderAnimationLoop(Transform? transform) => front("WallSliderLoop");

    public void playPortalKeyUISocketed(Transform? transform) => front("PortalKeyUISocketed");

    public void playPlayerDeath(Transform? transform) => front("PlayerDeath");

    public void playCharmForceShieldActivation(Transform? transform) => front("CharmForceShieldActivation");

    public void playCharmForceShieldExplosion(Transform? transform) => front("CharmForceShieldExplosion");

    public void playCharmLightingActivate(Transform? transform) => front("CharmLightingActivate");

    public void playCharmPhoenixBlessing(Transform? transform) => front("CharmPhoenixBlessing");

    public void playCharmRockSturdyRockBreak(Transform? transform) => front("CharmRockSturdyRockBreak");

    public void playCharmSecretFinderTrigger(Transform? transform) => front("CharmSecretFinderTrigger");

    public void playPickupCoin(Transform? transform) => front("CoinPickup");

    public void playPickupHealth(Transform? transform) => front("HealthPickup");

    public void playSwordReflectProjectil(Transform? transform) => front("SwordReflectProjectil");

    public void playSwordEnergy(Transform? transform) => front("SwordEnergy");

    private void playCavernBossVoiceArmored() => front("CavernBossVoiceArmored");

    private void playCastleBossVoice() => front("CastleBossVoice");

    private void playVoiceShepherdOneLiner() => front("VoiceShepherdOneLiner");

    private void playVoiceSwordieOneLiner() => front("VoiceSwordieOneLiner");

    public void playComboFail() => front("ComboFail");

    public void playPickupCoin2D() => front("CoinPickup");

    public void playConversationGeneric() => front("ConversationGeneric");

    public void playConversationShepherd() => front("ConversationShepherd");

    public void playConversationSword() => front("ConversationSword");

    public void playConversationSwordsmith() => front("ConversationSwordsmith");

    public void playConversationShopkeeper() => front("ConversationShopkeeper");

    public void playConversationTaskmaster() => front("ConversationTaskmaster");

    public void playConversationButcher() => front("ConversationButcher");

    public void playConversationNameless() => front("ConversationNameless");

    public void playConversationBobby() => front("ConversationBobby");

    public void playConversationArcher() => front("ConversationArcher");

    public void playConversationGardener() => front("ConversationGardener");

    public void playConversationDeliveryman() => front("ConversationDeliveryman");

    public void playButtonPress() => front("ButtonPress");

    public void playButtonSelect() => front("ButtonSelect");

    public void playSliderChange() => front("SliderChange");

    public void playDialogInteract() => front("DialogInteract");

    public void playGameOver() => front("GameOver");

    public void playHealthItemUse() => front("HealthItemUse");

    public void playMapLevelComplete() => front("MapLevelComplete");

    public void playMapLevelStart() => front("MapLevelStart");

    public void playMapWindowOpen() => front("MapWindowOpen");

    public void playPauseUI() => front("Pause");

    public void playPauseWindowChangeGeneric() => front("PauseWindowChangeGeneric");

    public void playPauseWindowChangeTabCharms() => front("PauseWindowTab_Charms");

    public void playPauseWindowChangeTabClothes() => front("PauseWindowTab_Clothes");

    public void playPauseWindowChangeTabSettings() => front("PauseWindowTab_Settings");

    public void playPauseWindowChangeTabStatus() => front("PauseWindowTab_Status");

    public void playPauseWindowChangeTabTrails() => front("PauseWindowTab_Trails");

    public void playPurchaseComplete() => front("PurchaseComplete");

    public void playPurchaseNotEnoughCoins() => front("PurchaseNotEnoughCoins");

    public void playRewardFeedback() => front("RewardFeedback");

    public void playSkillUse() => front("SkillUse");

    public void playSkillCooldownFinish() => front("SkillCooldownFinish");

    public void playTitleFeedbackEnter() => front("TitleFeedbackIn");

    public void playTitleFeedbackExit() => front("TitleFeedbackOut");

    public void playWindowOpen() => front("WindowOpen");

    public void playWindowClose() => front("WindowClose");

    public void playLevelCompleted() => front("LevelCompleted");

    public void playMinigameFinish() => front("MiniGameFinish");

    public void playMinigameBestScore() => front("MiniGameBestScore");

    public void playFeedbackNegative() => front("FeedbackNegative");

    public void playFeedbackPositive() => front("FeedbackPositive");

    public void playTimeIsFinishing() => front("TimeIsFinishing");

    public void playTimeIsUp() => front("TimesUp");

    public void playInterfaceGardenerPowerUp() => front("InterfaceGardenerPowerUp");

    public void playInterfaceGardenerPowerDown() => front("InterfaceGardenerPowerDown");

    // ---- at a world position, left there ----
    public void playEggHit(Transform? transform, Vector3 position) => at("EggHit", position);

    public void playEnemyShoot(Transform? transform, Vector3 position) => at("ProjectileShoot", position);

    public void playTurretShoot(Transform? transform, Vector3 position) => at(AudioStringHelper.turretShoot, position);

    public void playFlyingMinionDive(Transform? transform, Vector3 position) => at("FlyingMinionDive", position);

    public void playWormEmerge(Transform? transform, Vector3 position) => at("WormEmerge", position);

    public void playWormBurrow(Transform? transform, Vector3 position) => at("WormBurrow", position);

    public void playTallBirdFirstLegCut(Transform? transform, Vector3 position) => at("TallBirdLegCut01", position);

    public void playTallBirdLegCut(Transform? transform, Vector3 position) => at("TallBirdLegCut02", position);

    public void playSummonMinion(Transform? transform, Vector3 position) => at("SummonMinion", position);

    public void playMagicProjectile(Transform? transform, Vector3 position) => at("MagicProjectile", position);

    public void playFireAttackAntecipation(Transform? transform, Vector3 position) => at("FireMageAttackAntecipation", position);

    public void playFireAttackExplosion(Transform? transform, Vector3 position) => at("FireMageAttackExplosion", position);

    public void playIceAttackAntecipation(Transform? transform, Vector3 position) => at("IceMageAttackAntecipation", position);

    public void playIceAttackExplosion(Transform? transform, Vector3 position) => at("IceMageAttackExplosion", position);

    public void playMounBossProjectileShoot(Transform? transform, Vector3 position) => at("MounBossProjectileShoot", position);

    public void playAttachObject(Transform? transform, Vector3 position) => at("AttachObject", position);

    public void playBombSpawn(Transform? transform, Vector3 position) => at("BombSpawn", position);

    public void playBombExplosion(Transform? transform, Vector3 position) => at("BombExplosion", position);

    public void playBombPickup(Transform? transform, Vector3 position) => at("BombPickup", position);

    public void playTotemKeySpawn(Transform? transform, Vector3 position) => at("TotemKeySpawn", position);

    public void playTotemKeyBreak(Transform? transform, Vector3 position) => at("TotemKeyBreaks", position);

    public void playTreeImpact(Transform? transform, Vector3 position) => at("TreeCutImpact", position);

    public void playSpikeFireHit(Transform? transform, Vector3 position) => at("SpikeFireHit", position);

    public void playCannonShot(Transform? transform, Vector3 position) => at("CannonShot", position);

    public void playCannonShotItemLand(Transform? transform, Vector3 position) => at("CannonShotItemLand", position);

    public void playColorBarrier(Transform? transform, Vector3 position) => at("ColorBarrier", position);

    public void playStomperAntecipation(Transform? transform, Vector3 position) => at("StomperAntecipation", position);

    public void playStomperHit(Transform? transform, Vector3 position) => at("StomperHit", position);

    public void playIceBlockHit(Transform? transform, Vector3 position) => at("IceBlockHit", position);

    public void playIceBlockBumb(Transform? transform, Vector3 position) => at("IceBlockBump", position);

    public void playNPCDissapearSmoke(Transform? transform, Vector3 position) => at("NPCDissapearSmoke", position);

    public void playCagedNPC(Transform? transform, Vector3 position) => at("CagedNPC", position);

    public void playSwitchActivate(Transform? transform, Vector3 position) => at("SwitchActivate", position);

    public void playSwitchDeactivate(Transform? transform, Vector3 position) => at("SwitchDeactivate", position);

    public void playWallSliderStarts(Transform? transform, Vector3 position) => at("WallSliderStarts", position);

    public void playSwordVaultAnimation(Transform? transform, Vector3 position) => at("SwordVaultAnimation", position);

    public void playNavigationUnlocked(Transform? transform, Vector3 position) => at("NagivationUnlocked", position);

    public void playGearRailCall(Transform? transform, Vector3 position) => at("GearRailCall", position);

    public void playCharmLightingHits(Transform? transform, Vector3 position) => at("CharmLightingHits", position);

    public void playCharmTornadoSpawn(Transform? transform, Vector3 position) => at("CharmTornadoSpawn", position);

    // ---- at a position, then moving with the transform ----
    public void playMimicAmbush(Transform? transform, Vector3 position) => follow("MimicAmbush", transform, position);

    public void playTallBirdJump(Transform? transform, Vector3 position) => follow("TallBirdJump", transform, position);

    public void playTallBirdStomp(Transform? transform, Vector3 position) => follow("TallBirdStomp", transform, position);

    public void playPoisonPlantAntecipation(Transform? transform, Vector3 position) => follow("PoisonPlantAntecipation", transform, position);

    public void playPoisonPlantRelease(Transform? transform, Vector3 position) => follow("PoisonPlantRelease", transform, position);

    // ---- loops riding on a transform; they start whatever the effects volume (the category silences them) ----
    public SoundHandle? playLavaLiquidLoop(Transform? parent) => loop("LavaBallGuyLiquidLoop", parent);

    public SoundHandle? playGrassBossFlowerLoop(Transform? parent) => loop("GrassBossFlowerLoop", parent);

    public SoundHandle? playMounBossVulnerableLoop(Transform? parent) => loop("MounBossVulnerable", parent);

    public SoundHandle? playCavernsBossIdleFlyingLoop(Transform? parent) => loop("CavernsBossIdleFlyingLoop", parent);

    public SoundHandle? playCastleBossUltraChargeChargingLoop(Transform? parent) => loop("CastleBossUltraCharge-ChargingLoop", parent);

    public SoundHandle? playIceBlockSlide(Transform? parent) => loop("IceBlockSlide", parent);

    public SoundHandle? playBombTickingLoop(Transform? parent) => loop("BombTicking", parent);

    public SoundHandle? playSpikeBurningLoop(Transform? parent) => loop("SpikeBurning", parent);

    public SoundHandle? playCannonSuctionLoop(Transform? parent) => loop("CannonSuctionLoop", parent);

    public SoundHandle? playLaserLoop(Transform? parent) => loop("TurretLaserLoop", parent);

    public SoundHandle? playGearRailLoop(Transform? parent) => loop("GearRailRotate", parent);

    public SoundHandle? playCharmGhostSwordLoop(Transform? parent) => loop("CharmGhostSwordLoop", parent);

    public SoundHandle? playCharmTornadoLoop(Transform? parent) => loop("CharmTornadoLoop", parent);

    public SoundHandle? playCharmFastFeet(Transform? parent) => loop("CharmFastFeet", parent);

    public SoundHandle? playPlayerSlidingOnIcedGround(Transform? parent) => loop("PlayerSlidingOnIcedGround", parent);

    public SoundHandle? playSwordFire(Transform? parent) => loop("SwordFire", parent);

    /// <summary>The mirror charm's hum on the spinning blade (its owner raises the volume with the spin).</summary>
    public SoundHandle? playSwordReflectLoop(Transform? parent) => loop("SwordReflectLoop", parent);
}
