using Kelvaro.Engine.Audio;

namespace Kelvaro.Game.Audio;

/// <summary>One clip list on the base layer, chained back to back without bar alignment; no top layer.</summary>
public class TovanSimpleMusic : TovanBaseMusic
{
    public MusicData[] audioList = [];

    /// <summary>Music from a song of the library: every clip of the song in its order.</summary>
    public static TovanSimpleMusic fromSong(AudioSystem system, string song)
    {
        var music = new TovanSimpleMusic();
        MusicSongs.fill(music, system, song);
        music.audioList = MusicSongs.clips(system, song, "");
        music.validate();
        return music;
    }

    public override void playBase(MusicData? data, double delay)
    {
        double time = now;
        AudioSource? candidate = endLayer(baseSourceList, time + delay, delay > 0);
        if (candidate is null || data?.clip is null)
        {
            return;
        }
        startOn(candidate, data, time + Math.Max(0, delay), delay > 0, isBase: true);
    }

    public override void replaceBase(MusicData? data)
    {
        double time = now;
        AudioSource? candidate = endLayer(baseSourceList, time, endAhead: false);
        if (candidate is null || data?.clip is null)
        {
            return;
        }
        startOn(candidate, data, time, scheduled: true, isBase: true);
    }

    public override MusicData? getBaseClip() => pick(audioList, ref lastBaseIndex);

    protected override IEnumerable<MusicData> allClips() => audioList;
}
