/*
 * Measures one synthetic frame of game work, repeated in a loop, and prints its average time and
 * allocation. Run builds a world, a pool manager, an input reader and two random pickers once, and
 * the local function round then reuses them all. The same round runs first unmeasured and then
 * between two readings of the clock and byte counter.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Bench;

/// <summary>
/// The game core's per-frame work: 200 spawns and returns through the game's pools (warm), every gameplay and menu
/// input query a frame reads, and draws from a deck and a weighted choice. Prints the time and bytes allocated per
/// round once everything is warm.
/// </summary>
public static class GameCoreBench
{
    public static int Run(string[] args)
    {
        // A missing or non-integer first argument gives 2000 rounds.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 2000;
        var world = new World(new SteppedClock(1.0 / 60.0), seed: 1);
        World.Current = world;
        PoolManager pools = world.CreateObject("PoolManager").AddComponent<PoolManager>();
        Transform template = world.CreateTemplateObject("Coin").Transform;
        var input = new InputData();
        input.initialize();
        SceneObject a = world.CreateTemplateObject("A");
        SceneObject b = world.CreateTemplateObject("B");
        var deck = new DeckRandomItem { list = [new DeckItem { template = a, total = 3 }, new DeckItem { template = b, total = 2 }] };
        var weighted = new WeightedRandomItem { duenessPerc = 0.5f, list = [new WeightedItem { template = a }, new WeightedItem { template = b, weight = 2f }] };
        weighted.reset();
        var spawned = new Transform[200];

        void round()
        {
            for (int i = 0; i < spawned.Length; i++)
            {
                spawned[i] = pools.spawn(PoolType.Enemy, template, new Vector3(i, 0, 0), Quaternion.Identity)!;
            }
            // Returning starts only after the whole array is filled, so 200 spawned objects are
            // out at once; returning each inside the first loop would never have more than one
            // out.
            for (int i = 0; i < spawned.Length; i++)
            {
                pools.despawn(PoolType.Enemy, spawned[i]);
            }
            input.update();
            // The single | evaluates every operand, whereas || would stop at the first true query
            // and leave the rest unmeasured.
            _ = input.getLeft() | input.getRight() | input.getForward() | input.getUseItem() | input.getUseSkill() | input.getTogglePause()
                | input.getUIDirectionDown(UIDirections.Up) | input.getUIDirection(UIDirections.Left) | input.getSubmitDown() | input.getTabLeft();
            deck.get();
            weighted.get();
        }

        for (int i = 0; i < 200; i++)
        {
            round();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread's allocations only. It is read before the timestamp here and after it
        // below, keeping the counter calls outside the timed span.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            round();
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"game core: 200 pooled spawns and returns, the input queries, a deck and a weighted draw; {rounds} rounds");
        // With a Frequency of 10,000,000, 40,000,000 ticks over 2000 rounds are 4000 ms, printed
        // as 2.0000.
        Console.WriteLine($"  time per round:      {elapsed * 1000.0 / Stopwatch.Frequency / rounds:F4} ms");
        Console.WriteLine($"  bytes per round:     {bytes / (double)rounds:F1}");
        World.Current = null;
        return 0;
    }
}
