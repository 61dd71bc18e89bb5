using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Bench;

/// <summary>
/// Bytes the pools spend making new copies (a pool that has no free copy of a template makes one): the part of a
/// frame's bytes that is the pools growing, not garbage. A copy is made once and kept for the rest of the play, so
/// this is a one-time cost. Counting starts at <see cref="Restart"/>, after its first <c>skip</c> frames.
/// </summary>
public sealed class PoolCopyBytes
{
    private int _skip;
    private int _frame;
    private bool _counting;
    private readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);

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
                _made[template.Name] = _made.GetValueOrDefault(template.Name) + 1;
            }
            return copy;
        });
    }

    /// <summary>Bytes of the copies made in the counted frames.</summary>
    public long Bytes { get; private set; }

    /// <summary>Copies made in the counted frames.</summary>
    public int Copies { get; private set; }

    /// <summary>The copies made in the counted frames by template name, most first.</summary>
    public string Made => string.Join(", ", _made.OrderByDescending(m => m.Value).ThenBy(m => m.Key, StringComparer.Ordinal).Select(m => $"{m.Key} {m.Value}"));

    /// <summary>Counts afresh from now, leaving out the first <paramref name="skip"/> frames.</summary>
    public void Restart(int skip)
    {
        _skip = skip;
        _frame = 0;
        _counting = skip <= 0;
        Bytes = 0;
        Copies = 0;
        _made.Clear();
    }
}
