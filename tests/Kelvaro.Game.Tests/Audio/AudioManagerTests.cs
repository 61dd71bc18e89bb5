/*
 * Boots a whole game world to the menu and drives the audio manager inside it, reading results
 * from category volumes, the ids in soundsPlayed and the state of the current music. The
 * constructor swaps the static Config.instance for one backed by a temporary file, and Dispose
 * puts the earlier one back. Save progress travels through the static DataManager.data, which
 * tests that depend on found keys fill themselves. Tests about level music first go through
 * openLevelWithMusic, which registers a song and opens the scene that plays it.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>The sound facade in a running game: pause, volumes, music slots, ids, and the music triggers.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the earlier config
    /// before it is replaced.
    /// </summary>
    private readonly Config _previousConfig = Config.instance;
    private readonly GameWorld _game;

    public AudioManagerTests()
    {
        Directory.CreateDirectory(_folder);
        // The config is in place before the world is built, and the categories are added before
        // the boot, so code running during startup finds both.
        Config.instance = new Config(new PreferenceStore(Path.Combine(_folder, "prefs.json")));
        _game = new GameWorld();
        foreach (string category in AudioContent.StandardCategories)
        {
            // Enemies starts at 0.5 so that tests can tell a volume scaled from its own base from
            // one simply set to the new value.
            toolkit.AddCategory(category, category == "Enemies" ? 0.5f : 1f);
        }
        _game.bootToMenu();
    }

    private AudioManager audio => AudioManager.Instance!;

    private AudioToolkit toolkit => _game.world.Module<AudioToolkit>();

    public void Dispose()
    {
        // The world is disposed while its config and folder still exist; only then is the config
        // restored and the folder deleted.
        _game.Dispose();
        Config.instance = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Nested_pauses_resume_only_when_both_have_closed()
    {
        // Two pauses need two unpauses. After the first unpause one pause is still open, so
        // everything must remain in the paused state.
        audio.pauseAudio();
        audio.pauseAudio();
        audio.unpauseAudio();
        Assert.True(audio.isPaused);
        Assert.True(toolkit.Categories["Boss"].IsPaused);
        // Pausing treats categories differently: Enemies drops to 0, while Music goes on at a
        // quarter of its base volume of 1.
        Assert.Equal(0f, toolkit.GetCategoryVolume("Enemies"));
        Assert.Equal(0.25f, toolkit.GetCategoryVolume("Music"), 5);

        audio.unpauseAudio();
        Assert.False(audio.isPaused);
        Assert.All(AudioStringHelper.categoriesGameplay, c => Assert.False(toolkit.Categories[c].IsPaused));
        // Resuming returns Enemies to its own base of 0.5, not to 1.
        Assert.Equal(0.5f, toolkit.GetCategoryVolume("Enemies"), 5);
        Assert.Equal(1f, toolkit.GetCategoryVolume("Music"), 5);
        // The expected value works out to 1, the volume Interface was added with.
        Assert.Equal(0.9f * 0f + 1f, toolkit.GetCategoryVolume("Interface"), 5);

        // An extra unpause does not count below zero: the next window still pauses.
        audio.unpauseAudio();
        audio.pauseAudio();
        Assert.True(audio.isPaused);
    }

    [Fact]
    public void The_volume_settings_scale_their_categories_and_a_zero_silences_only_its_own()
    {
        Config.instance.sfxVolume = 0.5f;
        // The test changes the setting first and then calls the matching update, which carries the
        // new value to the categories.
        audio.updateSFXVolumes();
        Config.instance.musicVolume = 0f;
        audio.updateMusicVolumes();
        // The setting multiplies the base volume: 0.5 × 0.5 = 0.25 for Enemies, 1 × 0.5 = 0.5 for
        // Interface. Props staying at 0.5 after the music update shows that the music zero does
        // not spread to effects.
        Assert.Equal(0.25f, toolkit.GetCategoryVolume("Enemies"), 5);
        Assert.Equal(0.5f, toolkit.GetCategoryVolume("Interface"), 5);
        Assert.Equal(0f, toolkit.GetCategoryVolume("Music"));
        Assert.Equal(0.5f, toolkit.GetCategoryVolume("Props"), 5);
    }

    [Fact]
    public void One_shots_are_skipped_at_effects_volume_zero_but_loops_still_start()
    {
        Config.instance.sfxVolume = 0f;
        SceneObject thing = _game.world.CreateObject("Bomb");
        audio.playEggHit(null, default);
        audio.playButtonPress();
        audio.playBombTickingLoop(thing.Transform);
        // Only the loop leaves an id behind; the egg hit and the button press are dropped before
        // they are recorded.
        Assert.Equal(["BombTicking"], audio.soundsPlayed.Keys);
    }

    /// <summary>
    /// Each row pairs a call with the exact id it must request, and a respelling on one side fails.
    /// Countdown ids run against the number shown: 3 gives _1, 1 gives _3, and 0 also ends on _3.
    /// Altar number 3 has its own sound, whereas 7 falls back to 01. Conversation names without a
    /// voice of their own, and null, use the generic one.
    /// </summary>
    public static TheoryData<Action<AudioManager>, string> idCases => new()
    {
        { a => a.playCountdownNumber(3), "CountdownNumber_1" },
        { a => a.playCountdownNumber(2), "CountdownNumber_2" },
        { a => a.playCountdownNumber(1), "CountdownNumber_3" },
        { a => a.playCountdownNumber(0), "CountdownNumber_3" },
        { a => a.playEnemyDeath(null, EnemyType.Drop, default), "LavaBallGuyDeath" },
        { a => a.playEnemyDeath(null, EnemyType.Summoner, default), "SummonerDeath" },
        { a => a.playEnemyDeath(null, EnemyType.Simple, default), "MinionDeath" },
        { a => a.playTotemAltarActivates(null, default, 3), "TotemAltarActivates03" },
        { a => a.playTotemAltarActivates(null, default, 7), "TotemAltarActivates01" },
        { a => a.playEndLevelPortalReceiveKey(null, 2), "EndLevelPortalReceiveKey02" },
        { a => a.playVoiceConversation("Nameless"), "ConversationShopkeeper" },
        { a => a.playVoiceConversation("shepherd"), "ConversationGeneric" },
        { a => a.playVoiceConversation("Queen"), "CastleBossVoice" },
        { a => a.playVoiceConversation(null), "ConversationGeneric" },
        { a => a.playSwordRicochet(null, ""), "SwordRicochet" },
        { a => a.playSwordRicochet(null, "SwordRicochetIceBlock"), "SwordRicochetIceBlock" },
        { a => a.playEnemyShoot(null, default), "ProjectileShoot" },
        { a => a.playNavigationUnlocked(null, default), "NagivationUnlocked" },
        { a => a.playCastleBossUltraChargeChargingLoop(null), "CastleBossUltraCharge-ChargingLoop" },
        { a => a.playPickupCoin2D(), "CoinPickup" },
        { a => a.playTimeIsUp(), "TimesUp" },
    };

    [Theory]
    [MemberData(nameof(idCases))]
    public void Each_operation_plays_its_id(Action<AudioManager> play, string id)
    {
        play(audio);
        // The whole key list is compared, so an operation that also played a second id would fail.
        Assert.Equal([id], audio.soundsPlayed.Keys);
    }

    [Fact]
    public void Portal_key_sounds_follow_the_keys_found_and_stay_silent_past_three()
    {
        DataManager.data = new SaveState { discoveredKeys = ["k1", "k2"] };
        audio.playPortalKeyActivate(null, default);
        audio.playPortalKeyPickup(null);
        // With two keys found, the activation sound uses the count plus one (03) and the pickup
        // sound the count itself (02).
        Assert.Equal(["PortalKeyActivate03", "PortalKeyPickup02"], audio.soundsPlayed.Keys);
        // Four keys put both sounds out of range. Any new id would raise the count of recorded
        // sounds above 2.
        DataManager.data.discoveredKeys.AddRange(["k3", "k4"]);
        audio.playPortalKeyActivate(null, default);
        audio.playPortalKeyPickup(null);
        Assert.Equal(2, audio.soundsPlayed.Count);
    }

    /// <summary>
    /// The DLC scenes share the songs of the matching act. The minigame numbers do not follow the
    /// scene numbers: MG02 maps to Minigame03 and MG03 to Minigame02. An empty string means the
    /// scene has no song. The save is null throughout, so none of these scenes needs one.
    /// </summary>
    [Theory]
    [InlineData(SceneName.MainMenu, "Menu")]
    [InlineData(SceneName.DLC_One_A1, "Grassland")]
    [InlineData(SceneName.A2_L4_Boss, "MountainBoss")]
    [InlineData(SceneName.A3_L2, "Cavern")]
    [InlineData(SceneName.DLC_One_A4, "Castle")]
    [InlineData(SceneName.Challenges_Progression_A1, "Challenge01")]
    [InlineData(SceneName.Challenges_A4, "Challenge04")]
    [InlineData(SceneName.MG02_Bobby, "Minigame03")]
    [InlineData(SceneName.MG03_Gardener, "Minigame02")]
    [InlineData(SceneName.MG04_Archer, "Minigame04")]
    [InlineData(SceneName.GameIntro, "")]
    [InlineData(SceneName.GameComplete, "")]
    public void Each_scene_plays_its_slot(SceneName scene, string song) => Assert.Equal(song, audio.slotSong(scene, null));

    /// <summary>
    /// A completed A4 level is not enough for the castle music: A2_L1 with A4_L1 gives CavernHub,
    /// and CastleHub appears in the row that has A3_L1 too. That row ends with A1_L1, so the last
    /// level in the list does not decide.
    /// </summary>
    [Theory]
    [InlineData(new SceneName[0], "GrasslandHub")]
    [InlineData(new[] { SceneName.A2_L1 }, "MountainHub")]
    [InlineData(new[] { SceneName.A2_L1, SceneName.A4_L1 }, "CavernHub")]
    [InlineData(new[] { SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1, SceneName.A1_L1 }, "CastleHub")]
    public void The_hub_plays_the_music_of_how_far_the_save_has_come(SceneName[] completed, string song)
    {
        var save = new SaveState();
        save.completedLevels.AddRange(completed);
        Assert.Equal(song, audio.slotSong(SceneName.HUB, save));
        // Without a save the hub has no song, rather than falling back to the grassland one.
        Assert.Equal("", audio.slotSong(SceneName.HUB, null));
    }

    [Fact]
    public void A_scene_load_stops_every_gameplay_sound_and_leaves_the_interface_playing()
    {
        // One second of silence is enough, because the test counts playing instances and the loop
        // mode keeps them alive.
        var clip = AudioClip.Mono("Hum", new float[AudioMixer.SampleRate]);
        // Interface is the control: it gets the same loop as the gameplay categories, so only its
        // category can explain why it survives.
        foreach (string category in AudioStringHelper.categoriesGameplay.Append("Interface"))
        {
            toolkit.AddItem(new AudioItem
            {
                Id = category + "Loop",
                Category = category,
                LoopMode = AudioLoopMode.Loop,
                Clips = [new AudioSubItem { Clip = clip }],
            });
            Assert.NotNull(toolkit.PlayAt(category + "Loop", System.Numerics.Vector3.Zero));
        }
        _game.world.RunFrames(2);

        _game.main.openScene(SceneName.A1_L1);
        _game.settle();

        Assert.All(AudioStringHelper.categoriesGameplay, c => Assert.Equal(0, toolkit.CountPlaying(c + "Loop")));
        Assert.Equal(1, toolkit.CountPlaying("InterfaceLoop"));
    }

    [Fact]
    public void A_key_found_moves_the_level_musics_key_layer_and_a_level_taken_up_again_starts_with_its_keys()
    {
        TovanLevelMusic music = openLevelWithMusic();
        music.key01AudioList = [MusicClock.clip("Key1", 2, 0.1f)];
        DataManager.data = new SaveState();
        Assert.Equal(0, music.keys);

        audio.recordKey("A1-L1-KEY01");
        // Recording the same key again must change neither the layer count nor the saved list.
        audio.recordKey("A1-L1-KEY01");
        Assert.Equal(1, music.keys);
        Assert.Equal(["A1-L1-KEY01"], DataManager.data.discoveredKeys);
        foreach (string id in new[] { "A1-L1-KEY02", "A1-L1-KEY03", "A1-L1-KEY04" })
        {
            audio.recordKey(id);
        }
        // The songs hold three key layers; a fourth key keeps the third.
        Assert.Equal(3, music.keys);

        _game.main.openScene(SceneName.A1_L3);
        _game.settle();
        // A1_L3 belongs to the same act and uses the same slot, so the music object carries over
        // with its three key layers.
        Assert.Same(music, audio.currentMusic);
        Assert.Equal(3, music.keys);
        Assert.Equal(MusicState.Walking, music.state);

        // Emptying the save before the next load shows that the layer count is taken from the save
        // on opening a scene, not kept by the music.
        DataManager.data.discoveredKeys.Clear();
        _game.main.openScene(SceneName.A1_L1);
        _game.settle();
        Assert.Equal(0, music.keys);
    }

    [Fact]
    public void The_combat_trigger_holds_combat_for_its_hold_time_after_the_hero_leaves()
    {
        TovanLevelMusic music = openLevelWithMusic();
        SceneObject hero = heroBody();
        CombatMusicTrigger trigger = _game.world.CreateObject("CombatVolume").AddComponent<CombatMusicTrigger>();
        trigger.spawnerList = [_game.world.CreateObject("Spawner").AddComponent<EnemySpawner>()];

        // This object lacks the player tag, so the trigger must ignore it and the music stays on
        // walking.
        trigger.triggerEnter(null, _game.world.CreateObject("Rolling ball"));
        _game.world.RunFrames(2);
        Assert.Equal(MusicState.Walking, music.state);

        trigger.triggerEnter(null, hero);
        _game.world.RunFrames(1);
        Assert.Equal(MusicState.Combat, music.state);
        _game.world.RunFrames(30);
        trigger.triggerExit(null, hero);
        // Combat must still hold 60 frames after the exit and be gone after 70, so the hold time
        // ends somewhere between the two.
        _game.world.RunFrames(60);
        Assert.Equal(MusicState.Combat, music.state);
        _game.world.RunFrames(10);
        Assert.Equal(MusicState.Walking, music.state);
    }

    [Fact]
    public void A_respawn_inside_a_puzzle_trigger_hands_the_music_back_to_walking()
    {
        TovanLevelMusic music = openLevelWithMusic();
        PuzzleMusicTrigger trigger = _game.world.CreateObject("PuzzleVolume").AddComponent<PuzzleMusicTrigger>();
        trigger.triggerEnter(null, heroBody());
        _game.world.RunFrames(1);
        Assert.Equal(MusicState.Puzzle, music.state);

        // The hero never sends an exit here. The reset alone has to clear the trigger's playing
        // flag and release the puzzle state, or the music would stay on puzzle after a respawn.
        BehaviorManager.Instance!.reset();
        _game.world.RunFrames(1);
        Assert.False(trigger.isPlaying);
        Assert.Equal(MusicState.Walking, music.state);
    }

    [Fact]
    public void A_puzzle_object_without_a_puzzle_is_named_in_the_log_and_the_hero_alone_holds_the_puzzle_music()
    {
        TovanLevelMusic music = openLevelWithMusic();
        SceneObject volume = _game.world.CreateObject("PuzzleVolume");
        // The volume is switched off while the component is added, so that puzzleObject is already
        // assigned when activation runs the trigger's check.
        volume.SetActive(false);
        PuzzleMusicTrigger trigger = volume.AddComponent<PuzzleMusicTrigger>();
        trigger.puzzleObject = _game.world.CreateObject("Signpost");
        volume.SetActive(true);
        Assert.Contains(_game.log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("Signpost holds no puzzle", StringComparison.Ordinal));
        // The unusable reference is cleared, and the trigger then works as one that needs only the
        // hero's presence.
        Assert.Null(trigger.puzzleObject);

        trigger.triggerEnter(null, heroBody());
        _game.world.RunFrames(1);
        Assert.Equal(MusicState.Puzzle, music.state);
    }

    [Fact]
    public void Animation_events_play_by_id_and_an_empty_id_plays_nothing()
    {
        AnimationAudio events = _game.world.CreateObject("Egg").AddComponent<AnimationAudio>();
        events.playAudio("");
        events.playAudioWithPosition("EggShake");
        events.playAudio("EggBreak");
        events.stopAudio("EggShake");
        // Stopping EggShake does not remove it: soundsPlayed records what was started, not what is
        // sounding now.
        Assert.Equal(["EggShake", "EggBreak"], audio.soundsPlayed.Keys);
    }

    [Fact]
    public void The_sting_stops_the_music_but_keeps_it_current()
    {
        TovanLevelMusic music = openLevelWithMusic();
        audio.playBossSting(null);
        Assert.Same(music, audio.currentMusic);
        // A null top clip shows the layers have stopped, although the music object is still the
        // current one.
        Assert.Null(music.currentTopClip);
        Assert.Contains("BossSting", audio.soundsPlayed.Keys);
    }

    /// <summary>
    /// The tag is what makes this object the hero to the music triggers; the name plays no part in
    /// that.
    /// </summary>
    private SceneObject heroBody()
    {
        SceneObject hero = _game.world.CreateObject("Hero");
        hero.Tag = StringHelper.player;
        return hero;
    }

    /// <summary>
    /// Registers a song with one clip per state in the grassland slot, then opens A1_L1, which
    /// plays that slot. The song has to be added before the scene opens so the load can pick it up.
    /// The assertion stops a caller early if another music became current.
    /// </summary>
    private TovanLevelMusic openLevelWithMusic()
    {
        var music = new TovanLevelMusic
        {
            name = "Test",
            walkingAudioList = [MusicClock.clip("Walking", 2, 0.2f)],
            combatAudioList = [MusicClock.clip("Combat", 2, 0.2f)],
            puzzleAudioList = [MusicClock.clip("Puzzle", 2, 0.2f)],
        };
        audio.addMusic(audio.grasslandMusic, music);
        _game.main.openScene(SceneName.A1_L1);
        _game.settle();
        Assert.Same(music, audio.currentMusic);
        return music;
    }
}
