/*
 * Chooses clips for two layers that the base class schedules: the key count selects the base list,
 * the state the top list. fromSong fills the lists and validates them; initialize must then supply
 * sources and mixer before reset starts playback. From there update keeps asking getBaseClip and
 * getTopClip for the next clip, while updateKeys and set each swap one layer and leave the other
 * playing.
 */
using Kelvaro.Engine.Audio;

namespace Kelvaro.Game.Audio;

/// <summary>
/// Level, hub, challenge and minigame music: the base layer follows the portal keys found (0 to 3), the top layer
/// the game's state; both change on the next bar boundary.
/// </summary>
public sealed class TovanLevelMusic : TovanBaseMusic
{
    public MusicData[] introAudioList = [];

    public MusicData[] key01AudioList = [];

    public MusicData[] key02AudioList = [];

    public MusicData[] key03AudioList = [];

    public MusicData[] walkingAudioList = [];

    public MusicData[] combatAudioList = [];

    public MusicData[] puzzleAudioList = [];

    public MusicData[] conversationAudioList = [];

    public MusicState state { get; private set; }

    public int keys { get; private set; }

    /// <summary>A layered song: "Base0" to "Base3" by keys, "Walking*", "Combat*", "Puzzle*", "Conversation*" by state.</summary>
    public static TovanLevelMusic fromSong(AudioSystem system, string song)
    {
        var music = new TovanLevelMusic();
        MusicSongs.fill(music, system, song);
        music.introAudioList = MusicSongs.clips(system, song, "Base0");
        music.key01AudioList = MusicSongs.clips(system, song, "Base1");
        music.key02AudioList = MusicSongs.clips(system, song, "Base2");
        music.key03AudioList = MusicSongs.clips(system, song, "Base3");
        music.walkingAudioList = MusicSongs.clips(system, song, "Walking");
        music.combatAudioList = MusicSongs.clips(system, song, "Combat");
        music.puzzleAudioList = MusicSongs.clips(system, song, "Puzzle");
        music.conversationAudioList = MusicSongs.clips(system, song, "Conversation");
        // Runs last because it checks the tempo and the filled lists. A missing song has bpm 0 and
        // fails here, but an empty list passes.
        music.validate();
        return music;
    }

    public override void reset()
    {
        // Both selectors are set before base.reset, which picks the first clips through them.
        state = MusicState.Walking;
        keys = 0;
        base.reset();
    }

    public void reset(MusicState startState, int startKeys)
    {
        state = startState;
        keys = startKeys;
        base.reset();
    }

    public void updateKeys(int count)
    {
        if (count == keys)
        {
            return;
        }
        keys = count;
        // The old index belongs to another list; kept at 1, it would force clip 0 of a two-clip
        // list instead of a random first pick.
        lastBaseIndex = -1;
        // At 120 bpm and 4 beats a bar lasts 2 s, so a change 5 s after the start is heard 1 s
        // later.
        replaceBase(getBaseClip());
    }

    public void set(MusicState next)
    {
        if (next == state)
        {
            return;
        }
        state = next;
        lastTopIndex = -1;
        // A second change before the bar line reuses the source still waiting, so only the latest
        // state is heard.
        replaceTop(getTopClip());
    }

    /// <summary>
    /// A count outside 0 to 3 picks nothing, so the base layer falls silent at the bar line.
    /// </summary>
    public override MusicData? getBaseClip() => pick(keys switch
    {
        0 => introAudioList,
        1 => key01AudioList,
        2 => key02AudioList,
        3 => key03AudioList,
        _ => null,
    }, ref lastBaseIndex);

    public override MusicData? getTopClip() => pick(state switch
    {
        MusicState.Walking => walkingAudioList,
        MusicState.Combat => combatAudioList,
        MusicState.Puzzle => puzzleAudioList,
        MusicState.Conversation => conversationAudioList,
        _ => null,
    }, ref lastTopIndex);

    protected override IEnumerable<MusicData> allClips() =>
    [
        .. introAudioList, .. key01AudioList, .. key02AudioList, .. key03AudioList,
        .. walkingAudioList, .. combatAudioList, .. puzzleAudioList, .. conversationAudioList,
    ];
}
