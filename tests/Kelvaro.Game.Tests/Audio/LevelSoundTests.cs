/*
 * Drives the hero through shipped rooms and checks what is heard in two ways: by the audio
 * manager's counters and music state, and by the loudness of the recorded mix. The level helper
 * builds a HeroLevel whose callback installs the WAV recorder in _audio and then loads the game's
 * audio. Tests note FramesWritten as they step, and these marks later bound the ranges given to
 * peak. Since peak closes the recorder, stepping has to be finished before its first call. The egg
 * test runs in the enemy arena without a recorder and relies on counters and flags alone.
 */
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>
/// The first level as it ships, its mix written to a WAV file as a headless run's (<c>--audio-out</c>): the hero's
/// steps sound from his walk's animation events, and the minion room's fight switches the level music to combat
/// and back once the hero has left.
/// </summary>
public sealed class LevelSoundTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-level-sound-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by the callback in level(), so it stays null in a test that builds its HeroLevel
    /// directly.
    /// </summary>
    private HeadlessAudio? _audio;

    /// <summary>
    /// The recorder is disposed before the folder goes, because its WAV file lies in there. The
    /// existence check covers a test that recorded nothing.
    /// </summary>
    public void Dispose()
    {
        _audio?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string wav => Path.Combine(_folder, "level.wav");

    private HeroLevel level() => new(host =>
    {
        _audio = HeadlessAudio.Install(host.World, wav);
        AudioContent.LoadGameAudio(host.World);
    });

    /// <summary>The loudest sample of the mix over frames [from, to) of the written file.</summary>
    private float peak(long from, long to)
    {
        // Ends the recording so that the file can be read whole. A second call disposes again and
        // rereads the same file, so several ranges can be measured one after another.
        _audio!.Dispose();
        AudioClip mix = WavFile.Read("mix", File.ReadAllBytes(wav));
        float loudest = 0f;
        // Samples are interleaved, so a frame number is multiplied by the channel count: with two
        // channels, frames 10 to 12 are samples 20 to 23. The end is cut to the file's length, and
        // an empty range gives 0.
        for (long i = from * AudioMixer.Channels; i < Math.Min(to * AudioMixer.Channels, mix.Samples.Length); i++)
        {
            loudest = Math.Max(loudest, Math.Abs(mix.Samples[i]));
        }
        return loudest;
    }

    [Fact]
    public void The_heros_walk_is_heard_step_by_step_and_standing_still_is_not()
    {
        using HeroLevel game = level();
        // Music is muted so that the silence check and the step check measure the steps alone; the
        // next call applies the new volume to the manager.
        Game.Core.Config.instance.musicVolume = 0f;
        AudioManager.Instance!.updateMusicVolumes();
        game.host.Step(30);
        long still = _audio!.Writer!.FramesWritten;
        game.host.Step(30);
        long walk = _audio.Writer.FramesWritten;
        // The counter is read before walking and subtracted afterwards, so earlier steps don't
        // count. A sound that was never played has no entry and reads as 0.
        int before = AudioManager.Instance.soundsPlayed.GetValueOrDefault(AudioStringHelper.playerStep);

        game.press(Key.W, 60);
        long end = _audio.Writer.FramesWritten;

        // Sixty frames are one second: 1 / 0.4 = 2.5 walk cycles with two steps each make about 5,
        // and the range leaves room for starting and stopping.
        int steps = AudioManager.Instance.soundsPlayed.GetValueOrDefault(AudioStringHelper.playerStep) - before;
        // A second of walking on a walk of 0.4 s with two steps in it.
        Assert.InRange(steps, 3, 6);
        Assert.Equal(0f, peak(still, walk));
        Assert.True(peak(walk, end) > 0.02f, "the steps were asked for but not heard");
    }

    [Fact]
    public void The_minion_rooms_fight_plays_combat_music_and_the_level_music_goes_back_to_walking_after_it()
    {
        using HeroLevel game = level();
        var music = Assert.IsType<TovanLevelMusic>(AudioManager.Instance!.currentMusic);
        CombatMusicTrigger trigger = game.find<CombatMusicTrigger>("MinionRoomMusic");
        Assert.Equal(MusicState.Walking, music.state);

        game.enterMinionRoom();
        long entered = _audio!.Writer!.FramesWritten;
        // The state must change within a second, but the clip that is sounding changes later,
        // hence the separate and longer wait below.
        Assert.True(game.stepUntil(() => music.state == MusicState.Combat, 60), "no combat music in the minion room");
        // The switch lands on the next bar: a few seconds on, the top layer sounds a combat clip.
        Assert.True(game.stepUntil(() => music.ToString().Contains("/Combat", StringComparison.Ordinal), 60 * 5), music.ToString());
        // Taken only once a combat clip is on the top layer, so the loudness range starts in
        // combat music and not in the walking clip before it.
        long combat = _audio.Writer.FramesWritten;
        game.host.Step(120);

        game.teleport(EnemyRooms.startArea);
        Assert.False(trigger.isInside);
        Assert.True(game.stepUntil(() => music.state == MusicState.Walking, 10), "the music stayed on combat after the hero left");
        // FramesWritten is evaluated as an argument before peak closes the recorder, so the range
        // ends at the last frame mixed.
        Assert.True(peak(combat, _audio.Writer.FramesWritten) > 0.05f, "the combat music was set but not heard");
        Assert.True(entered < combat);
    }

    [Fact]
    public void A_room_whose_fight_is_over_plays_no_combat_music()
    {
        using HeroLevel game = level();
        var music = Assert.IsType<TovanLevelMusic>(AudioManager.Instance!.currentMusic);
        EnemyMelee minion = game.firstMinion();
        EnemySpawner spawner = game.spawner("SimpleMinion");
        // Combat has to be on at this point, or the later return to walking would prove nothing.
        Assert.Equal(MusicState.Combat, music.state);
        // Up to ten rounds of half a second kill whichever enemy the spawner has out. A round that
        // finds none, or a dead one, only lets time pass for the next to appear.
        for (int i = 0; i < 10 && !spawner.isDone; i++)
        {
            if (spawner.enemy is EnemyBase enemy && enemy.isAlive)
            {
                game.killOutright(enemy);
            }
            game.host.Step(30);
        }
        Assert.True(game.stepUntil(() => spawner.isDone, 600), "the room never cleared");
        Assert.True(game.stepUntil(() => music.state == MusicState.Walking, 120), "combat music went on in a cleared room");

        // Leaving and coming back makes a fresh entry, which must not start combat again now that
        // the spawner is done.
        game.teleport(EnemyRooms.startArea);
        game.enterMinionRoom();
        game.host.Step(30);
        Assert.Equal(MusicState.Walking, music.state);
        Assert.False(minion.isAlive);
    }

    [Fact]
    public void An_eggs_hatchling_holds_the_fight_while_it_is_out_and_alive_and_the_hatching_shakes_are_heard()
    {
        using var game = new HeroLevel(EnemyArena.scene);
        ProximityEgg egg = game.find<ProximityEgg>("Egg");
        CombatMusicTrigger trigger = game.world.CreateObject("EggFight").AddComponent<CombatMusicTrigger>();
        // The null entry checks that an empty slot in the list is tolerated. The entry is reported
        // by a direct call, and the unhatched egg must not yet count as an enemy.
        trigger.eggList = [null, egg];
        trigger.triggerEnter(null, game.hero.SceneObject);
        game.host.Step(2);
        Assert.False(trigger.hasEnemies);

        int shakes = AudioManager.Instance!.soundsPlayed.GetValueOrDefault(AudioStringHelper.eggShake);
        game.teleport(egg.transform.Position + new Vector3(3.5f, 0f, 0f));
        // The egg's delay is in seconds, so a delay of 2 would allow 2 * 60 + 5 = 125 frames.
        Assert.True(game.stepUntil(() => egg.spawnedEnemy is not null, (int)(egg.spawnDelay * 60) + 5), "no minion hatched");
        Assert.True(AudioManager.Instance.soundsPlayed.GetValueOrDefault(AudioStringHelper.eggShake) > shakes, "the hatching made no sound");
        game.host.Step(1);
        Assert.True(trigger.hasEnemies);
        Assert.True(trigger.isPlaying);

        var hatchling = (EnemyBase)egg.spawnedEnemy!;
        // Switched off, on again and then killed, with one frame after each change: the trigger
        // must re-evaluate the hatchling every time and not remember an earlier answer.
        hatchling.SceneObject.SetActive(false);
        game.host.Step(1);
        Assert.False(trigger.hasEnemies, "a hatchling that is not out counted");
        hatchling.SceneObject.SetActive(true);
        game.host.Step(1);
        Assert.True(trigger.hasEnemies);
        game.killOutright(hatchling);
        game.host.Step(1);
        Assert.False(trigger.hasEnemies, "a dead hatchling counted");
    }

    [Fact]
    public void The_door_puzzle_plays_puzzle_music_while_the_hero_is_at_it_and_unsolved()
    {
        using HeroLevel game = level();
        var music = Assert.IsType<TovanLevelMusic>(AudioManager.Instance!.currentMusic);
        PuzzleMusicTrigger trigger = game.find<PuzzleMusicTrigger>("DoorPuzzleMusic");
        Assert.NotNull(trigger.puzzle);
        Assert.False(trigger.puzzle!.isDone);

        game.teleport(new Vector3(-3f, 0f, 80f));
        Assert.True(game.stepUntil(() => music.state == MusicState.Puzzle, 10), "no puzzle music at the door puzzle");
        game.host.Step(120);
        // The puzzle is still unsolved here, so it is the hero's leaving that brings the walking
        // music back.
        game.teleport(EnemyRooms.startArea);
        Assert.True(game.stepUntil(() => music.state == MusicState.Walking, 10));
    }
}
