/*
 * Runs whole world frames through one measuring loop twice, first with an empty callback and then
 * with one that posts actions to the dispatcher before each frame. Both figures include whatever
 * else the world does in a frame, so the cost of the posts shows in the difference between them.
 * The busy pass runs a tenth of the frames, 2,000 for the default 20,000.
 */
using System.Diagnostics;
using Kelvaro.Engine;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>
/// The main-thread dispatcher that carries platform answers: what an idle frame costs (it runs every frame) and what a
/// busy one costs with many answers falling due. Prints time and bytes per frame.
/// </summary>
public static class DispatcherBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 20000;
        var world = new World(new SteppedClock(1.0 / 60.0));
        MainThreadDispatcher dispatcher = world.Module<MainThreadDispatcher>();
        world.RunFrames(100);

        (double idleMs, double idleBytes) = Measure(world, frames, () => { });
        int delivered = 0;
        // The delegate is made once and posted again each time, so the byte figure holds no new
        // delegate per post.
        Action count = () => delivered++;
        (double busyMs, double busyBytes) = Measure(world, frames / 10, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                // The second argument cycles through 0, 0.05, 0.10 and 0.15, five posts of each
                // per frame.
                dispatcher.Post(count, i % 4 * 0.05);
            }
        });

        Console.WriteLine($"dispatcher: {frames} idle frames, {frames / 10} frames posting 20 answers each ({delivered} delivered)");
        Console.WriteLine($"  idle frame:          {idleMs * 1000:F2} us, {idleBytes:F1} bytes");
        Console.WriteLine($"  busy frame:          {busyMs * 1000:F2} us, {busyBytes:F0} bytes");
        return 0;
    }

    private static (double ms, double bytes) Measure(World world, int frames, Action perFrame)
    {
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            perFrame();
            world.RunFrame();
        }
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / frames;
        return (ms, (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / frames);
    }
}
