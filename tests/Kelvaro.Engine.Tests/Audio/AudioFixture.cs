using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Audio;

/// <summary>A world whose audio clock moves only when the test advances it, with a listener at the origin facing +Z.</summary>
internal sealed class AudioFixture
{
    public AudioFixture(int blockFrames = 512, bool listener = true)
    {
        World = new World(new SteppedClock(0)) { RethrowCallbackErrors = true };
        Output = new ManualAudioOutput(blockFrames);
        System = AudioSystem.Install(World, Output);
        Toolkit = World.Module<AudioToolkit>();
        if (listener)
        {
            ListenerObject = World.CreateObject("Ears");
            ListenerObject.AddComponent<AudioListener>();
        }
    }

    public World World { get; }

    public ManualAudioOutput Output { get; }

    public AudioSystem System { get; }

    public AudioToolkit Toolkit { get; }

    public SceneObject? ListenerObject { get; }

    public AudioMixer Mixer => System.Mixer;

    /// <summary>A mono clip whose every sample is <paramref name="value"/>.</summary>
    public static AudioClip Constant(string name, int frames, float value)
    {
        var samples = new float[frames];
        Array.Fill(samples, value);
        return AudioClip.Mono(name, samples);
    }

    /// <summary>
    /// A mono clip whose sample i is (i + 1) / (2 frames): every position has its own value, and it stays at half scale,
    /// where the mix's limiter never acts.
    /// </summary>
    public static AudioClip Ramp(string name, int frames)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = (i + 1) / (2f * frames);
        }
        return AudioClip.Mono(name, samples);
    }

    public AudioItem AddItem(string id, string category, AudioClip clip, Action<AudioItem>? setup = null, float pan = 0f)
    {
        var item = new AudioItem
        {
            Id = id,
            Category = category,
            MinTimeBetweenPlays = 0f,
            Clips = [new AudioSubItem { Clip = clip, Pan2D = pan }],
        };
        setup?.Invoke(item);
        Toolkit.AddItem(item);
        return item;
    }

    public SceneObject Thing(string name, Vector3 position)
    {
        SceneObject o = World.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>Largest absolute sample of one channel over recorded frames [from, from + count).</summary>
    public float Peak(int channel, long from, int count)
    {
        float[] data = channel == 0 ? Output.Left(from, count) : Output.Right(from, count);
        return data.Max(MathF.Abs);
    }
}
