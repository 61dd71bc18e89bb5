using Kelvaro.Engine.Audio;

namespace Kelvaro.Game.Audio;

/// <summary>Boss music: three stage lists on the base layer that the fight switches between at once.</summary>
public sealed class TovanBossMusic : TovanSimpleMusic
{
    public MusicData[] stage01AudioList = [];

    public MusicData[] stage02AudioList = [];

    public MusicData[] stage03AudioList = [];

    /// <summary>0 before the fight, 1 during it, 2 in its last phase.</summary>
    public int stage { get; private set; }

    /// <summary>A boss song: clips "Stage1*", "Stage2*" and "Stage3*" fill the three stages.</summary>
    public static new TovanBossMusic fromSong(AudioSystem system, string song)
    {
        var music = new TovanBossMusic();
        MusicSongs.fill(music, system, song);
        music.stage01AudioList = MusicSongs.clips(system, song, "Stage1");
        music.stage02AudioList = MusicSongs.clips(system, song, "Stage2");
        music.stage03AudioList = MusicSongs.clips(system, song, "Stage3");
        music.validate();
        return music;
    }

    public override void reset()
    {
        stage = 0;
        base.reset();
    }

    public void resetBattle()
    {
        if (currentBaseClip is null)
        {
            reset();
            return;
        }
        toStage(0);
    }

    public void startBattle() => toStage(1);

    public void startLastPhase() => toStage(2);

    public override MusicData? getBaseClip() => pick(stage switch
    {
        0 => stage01AudioList,
        1 => stage02AudioList,
        2 => stage03AudioList,
        _ => null,
    }, ref lastBaseIndex);

    protected override IEnumerable<MusicData> allClips() => [.. stage01AudioList, .. stage02AudioList, .. stage03AudioList];

    private void toStage(int next)
    {
        if (stage == next)
        {
            return;
        }
        stage = next;
        lastBaseIndex = -1;
        replaceBase(getBaseClip());
    }
}
