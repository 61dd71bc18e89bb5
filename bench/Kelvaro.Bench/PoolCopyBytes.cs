using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Bench;

/// <summary>
/// Bytes the pools spend making new copies (a pool that has no free copy of a template makes one): the part of a
/// frame's bytes that is the pools still growing, not garbage. The first <c>skip</c> frames (a warm-up) are not counted.
/// </summary>
public sealed class PoolCopyBytes
{
    private readonly int _skip;
    private int _frame;
    private bool _counting;

    public PoolCopyBytes(World world, int skip)
    {
        _skip = skip;
        world.AddSystem(FramePhase.Input, "BenchPoolCopyFrames", () => _counting = ++_frame > _skip);
        // The same copy the game's pools make, measured.
        world.Module<PoolKit>().UseInstantiator((template, parent) =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            SceneObject copy = world.Instantiate(template, parent);
            if (_counting)
            {
                Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Copies++;
            }
            return copy;
        });
    }

    /// <summary>Bytes of the copies made in the counted frames.</summary>
    public long Bytes { get; private set; }

    /// <summary>Copies made in the counted frames.</summary>
    public int Copies { get; private set; }
}
