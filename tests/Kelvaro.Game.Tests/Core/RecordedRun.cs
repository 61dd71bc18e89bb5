using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;

namespace Kelvaro.Game.Tests.Core;

/// <summary>A recorded input file played to its end, the game's state hashed every 30th frame, and two plays compared.</summary>
internal static class RecordedRun
{
    /// <summary>Steps the host until the recording is played out, taking <paramref name="hash"/> on every 30th frame.</summary>
    public static List<ulong> hashes(HeadlessHost host, ReplayInputDevice device, Func<ulong> hash)
    {
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            host.Step(1);
            if (host.Frame % 30 == 0)
            {
                hashes.Add(hash());
            }
        }
        return hashes;
    }

    /// <summary>Two plays of one recording must hash alike frame for frame; the message names where they part.</summary>
    public static void assertSame(List<ulong> first, List<ulong> second)
    {
        Assert.True(first.Count > 100);
        int[] parted = [.. Enumerable.Range(0, Math.Min(first.Count, second.Count)).Where(i => first[i] != second[i])];
        int at = parted.Length > 0 ? parted[0] : -1;
        Assert.True(at < 0 && first.Count == second.Count, $"the runs part at hash {at} (frame {(at + 1) * 30}) of {first.Count}/{second.Count}; {parted.Length} differ: {string.Join(",", parted.Take(12))}");
    }
}
