/*
 * Renders a song offline by stepping a recording session until its audio clock reaches the wanted
 * length, then writes the recording to a file. The arguments are checked before the session is
 * made, and each timed change is handed to the song between two steps, once the clock has reached
 * its time.
 */
using System.Globalization;
using Kelvaro.Engine.Audio;
using Kelvaro.Game.Audio;

namespace Kelvaro.Desktop.Commands;

/// <summary>
/// <c>audio-render --music SONG SECONDS OUT.wav [T=STATE|T=keysN ...]</c>: plays a song's layered music as the game
/// does, changing its state or keys at the given seconds (<c>10=Combat</c>, <c>20=keys2</c>), and writes the mix.
/// </summary>
internal static class MusicRender
{
    /// <summary>
    /// Reads args[0] to args[2] unchecked, so the caller must pass at least the song, the length
    /// and the output path.
    /// </summary>
    public static int Run(string[] args, string audioFolder, TextWriter stdout, TextWriter stderr)
    {
        if (!double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds <= 0 || seconds > 600)
        {
            stderr.WriteLine($"kelvaro audio-render --music: \"{args[1]}\" is not a length in seconds (up to 600)");
            return ExitCodes.Usage;
        }
        var changes = new List<(double At, string What)>();
        foreach (string change in args[3..])
        {
            // Only the time is checked here, because whether "Combat" or "keys2" means anything
            // depends on the kind of song.
            string[] parts = change.Split('=', 2);
            if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at))
            {
                stderr.WriteLine($"kelvaro audio-render --music: \"{change}\" is not TIME=STATE or TIME=keysN");
                return ExitCodes.Usage;
            }
            changes.Add((at, parts[1]));
        }
        var session = new MusicSession(audioFolder, args[0], record: true);
        if (session.music is not TovanBaseMusic music || !music.isValid)
        {
            stderr.WriteLine($"kelvaro audio-render --music: no playable song \"{args[0]}\"");
            return ExitCodes.Failed;
        }
        // The loop below looks only at the next change, so they must be in time order.
        changes.Sort((a, b) => a.At.CompareTo(b.At));
        int next = 0;
        while (session.system.DspTime < seconds)
        {
            // Several changes can fall due before one step. A change timed at or after the end is
            // not reached and prints nothing.
            while (next < changes.Count && changes[next].At <= session.system.DspTime)
            {
                apply(music, changes[next].What, stdout, session.system.DspTime);
                next++;
            }
            session.step();
        }
        WavFile.Write(args[2], session.recording(args[0]));
        stdout.WriteLine($"{args[0]}: {seconds:0.###} s at {music.bpm} bpm in {music.beats} (bar {music.timeSignature:0.####} s) written to {args[2]}");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Tries the text as a state, then as a key count, then as a boss stage, and reports what fits
    /// none. For a boss song "stage1" and "1" are the same: 0 resets, 1 starts the battle, any
    /// other number starts the last phase.
    /// </summary>
    private static void apply(TovanBaseMusic music, string what, TextWriter stdout, double now)
    {
        if (music is TovanLevelMusic level && Enum.TryParse(what, ignoreCase: true, out MusicState state))
        {
            level.set(state);
            stdout.WriteLine($"{now:0.000} s: {state}, lands at {level.topLastPlay:0.000} s");
        }
        else if (music is TovanLevelMusic keyed && what.StartsWith("keys", StringComparison.OrdinalIgnoreCase) && int.TryParse(what[4..], out int keys))
        {
            keyed.updateKeys(keys);
            stdout.WriteLine($"{now:0.000} s: keys {keys}, lands at {keyed.baseLastPlay:0.000} s");
        }
        else if (music is TovanBossMusic boss && int.TryParse(what.Replace("stage", "", StringComparison.OrdinalIgnoreCase), out int stage))
        {
            (stage switch { 0 => (Action)boss.resetBattle, 1 => boss.startBattle, _ => boss.startLastPhase })();
            stdout.WriteLine($"{now:0.000} s: stage {boss.stage}");
        }
        else
        {
            stdout.WriteLine($"{now:0.000} s: \"{what}\" does not apply to this song; ignored");
        }
    }
}
