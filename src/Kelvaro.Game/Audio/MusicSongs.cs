using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Audio.Synthesis;

namespace Kelvaro.Game.Audio;

/// <summary>Builds music assets from the songs of the audio library: tempo, bar and clip lists by clip-name prefix.</summary>
public static class MusicSongs
{
    /// <summary>Name, tempo and beats of a song; a missing song leaves bpm 0 so the load check reports it.</summary>
    public static void fill(TovanBaseMusic music, AudioSystem system, string song)
    {
        music.name = song;
        if (system.Songs.TryGetValue(song, out SongDefinition? definition))
        {
            music.bpm = definition.Bpm;
            music.beats = definition.Beats;
        }
        else
        {
            music.bpm = 0;
        }
    }

    /// <summary>The song's clips whose names start with <paramref name="prefix"/>, in the song's order.</summary>
    public static MusicData[] clips(AudioSystem system, string song, string prefix)
    {
        if (!system.Songs.TryGetValue(song, out SongDefinition? definition))
        {
            return [];
        }
        var list = new List<MusicData>();
        foreach (string clip in definition.Clips.Keys)
        {
            if (clip.StartsWith(prefix, StringComparison.Ordinal))
            {
                list.Add(new MusicData { clipName = $"Music/{song}/{clip}" });
            }
        }
        return [.. list];
    }
}
