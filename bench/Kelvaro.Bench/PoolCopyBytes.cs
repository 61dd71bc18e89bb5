using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Pools;

namespace Kelvaro.Bench;

/// <summary>
/// Bytes the pools spend growing: a pool that has no free copy of a template for a spawn makes one, and the copy's
/// first activation wakes it for the first time (its components find their parts, its animator binds its clips).
/// That is the part of a frame's bytes that is the pools growing, not garbage: a pool keeps its copies for the rest of
/// the play, so each is paid once. Counting starts at <see cref="Restart"/>, after its first <c>skip</c> frames.
/// </summary>
public sealed class PoolCopyBytes
{
    private readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);
    private int _skip;
    private int _frame;
    private bool _counting;

    public PoolCopyBytes(World world, int skip)
    {
        _skip = skip;
        world.AddSystem(FramePhase.Input, "BenchPoolCopyFrames", () => _counting = ++_frame > _skip);
        world.Module<PoolKit>().Grew += (_, template, bytes) =>
        {
            if (_counting)
            {
                Bytes += bytes;
                Copies++;
                _made[template.Name] = _made.GetValueOrDefault(template.Name) + 1;
            }
        };
    }

    /// <summary>Bytes of the copies made (and first woken) in the counted frames.</summary>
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
