using Kelvaro.Engine.Audio;

namespace Kelvaro.Engine.Raylib.Audio;

/// <summary>The desktop host's audio set-up in one call.</summary>
public static class RaylibAudio
{
    /// <summary>
    /// Opens the sound device (or the silent output when there is none), makes it the world's audio and loads the
    /// game's sounds and music definitions. Call before anything asks the world for its audio.
    /// </summary>
    public static AudioSystem Install(World world)
    {
        AudioSystem system = InstallDevice(world);
        AudioContent.LoadGameAudio(world);
        return system;
    }

    /// <summary>Opens the sound device (or the silent output) as the world's audio, without loading any content.</summary>
    public static AudioSystem InstallDevice(World world) => AudioSystem.Install(world, RaylibAudioOutput.OpenOrSilent());

    /// <summary>
    /// As <see cref="InstallDevice"/>, but the device opens on a thread of its own while the host opens its window;
    /// call <see cref="PendingAudioOutput.Wait"/> (through <see cref="FinishOpening"/>) before the first frame.
    /// </summary>
    public static AudioSystem InstallDeviceAlongside(World world) => AudioSystem.Install(world, new PendingAudioOutput(RaylibAudioOutput.OpenOrSilent));

    /// <summary>Waits for a device opened alongside the window and gives it the mixer; nothing for any other output.</summary>
    public static void FinishOpening(World world) => (world.Module<AudioSystem>().Output as PendingAudioOutput)?.Wait();
}
