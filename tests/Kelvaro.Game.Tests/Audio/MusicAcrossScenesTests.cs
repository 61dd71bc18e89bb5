using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>
/// The music keeps playing scene after scene: the game's mix goes to a WAV file as a headless run's does
/// (<c>--audio-out</c>), and every scene's stretch of it is heard, long after the first clip of that scene has ended
/// (the next clips are chained by the sound facade's per-frame step, which a scene change must not drop).
/// </summary>
public sealed class MusicAcrossScenesTests : IDisposable
{
    // Constant levels: the file tells at every sample whether the layers sound.
    private const float baseLevel = 0.1f;
    private const float topLevel = 0.2f;
    private const double secondsPerScene = 7.0;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-music-" + Guid.NewGuid().ToString("N"));
    private readonly Config _previousConfig = Config.instance;
    private readonly GameWorld _game;
    private readonly HeadlessAudio _audio;

    public MusicAcrossScenesTests()
    {
        Directory.CreateDirectory(_folder);
        Config.instance = new Config(new PreferenceStore(Path.Combine(_folder, "prefs.json")));
        _game = new GameWorld(withMainScene: false);
        _audio = HeadlessAudio.Install(_game.world, Path.Combine(_folder, "mix.wav"));
        foreach (string category in AudioContent.StandardCategories)
        {
            _game.world.Module<AudioToolkit>().AddCategory(category, 1f);
        }
        _game.buildMainScene();
        _game.bootToMenu();
    }

    public void Dispose()
    {
        _audio.Dispose();
        _game.Dispose();
        Config.instance = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Both_layers_play_on_through_three_scene_changes()
    {
        AudioManager audio = AudioManager.Instance!;
        foreach (string song in new[] { audio.grasslandMusic, audio.mountainMusic })
        {
            audio.addMusic(song, levelMusic(song));
        }
        var heard = new List<(SceneName scene, long from, long to)>();
        foreach (SceneName scene in new[] { SceneName.A1_L1, SceneName.A2_L1, SceneName.A1_L3 })
        {
            Assert.True(_game.main.openScene(scene, immediate: false));
            _game.settle();
            Assert.NotNull(audio.currentMusic);
            long start = _audio.Writer!.FramesWritten;
            _game.world.RunFrames((int)(secondsPerScene * 60));
            // The last four seconds: the scene's first two-second clips ended long before.
            heard.Add((scene, _audio.Writer.FramesWritten - (4 * AudioMixer.SampleRate), _audio.Writer.FramesWritten));
            Assert.True(start < heard[^1].from);
        }
        _audio.Dispose();

        AudioClip mix = WavFile.Read("mix", File.ReadAllBytes(Path.Combine(_folder, "mix.wav")));
        foreach ((SceneName scene, long from, long to) in heard)
        {
            float quietest = float.MaxValue;
            for (long frame = from; frame < to; frame++)
            {
                quietest = Math.Min(quietest, mix.Samples[frame * AudioMixer.Channels]);
            }
            // Both layers at every sample: base and top added (the music category is at full volume).
            Assert.True(quietest > baseLevel + topLevel - 0.01f, $"{scene}: the music fell to {quietest} in the last seconds");
        }
        Assert.Equal(4, audio.scenesLoaded);
    }

    private static TovanLevelMusic levelMusic(string name) => new()
    {
        name = name,
        introAudioList = [MusicClock.clip(name + "Base", 2, baseLevel), MusicClock.clip(name + "Base2", 2, baseLevel)],
        walkingAudioList = [MusicClock.clip(name + "Walking", 2, topLevel), MusicClock.clip(name + "Walking2", 2, topLevel)],
    };
}
