using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Kelvaro.Game.Core.Choices;

/// <summary>Where <see cref="BetterRandom"/> draws from: a uniform whole number in [minimum, maximum), maximum above minimum.</summary>
public interface IRandomSource
{
    int next(int minimum, int maximumExclusive);
}

/// <summary>
/// Small random whole numbers drawn without bias over the whole range: from the running world's seeded random, so a
/// replay with the same seed and input makes the same choices, or, outside a world, from the platform's
/// cryptographic source. A variant avoids repeating the previous result of the same caller.
/// An empty range (maximum below minimum)
/// has no value: the draw answers null, and callers must handle it instead of indexing an empty array.
/// </summary>
public static class BetterRandom
{
    private static readonly ConditionalWeakTable<object, StrongBox<int>> _lastByCaller = [];

    /// <summary>How many times a repeated value is drawn again before it is allowed to stand.</summary>
    public const int redraws = 10;

    /// <summary>The source of every draw; tests and replays may put a seeded one in.</summary>
    public static IRandomSource source { get; set; } = new DefaultRandomSource();

    /// <summary>A uniform value in [minimumValue, maximumValue], both ends included; null when maximumValue is below minimumValue.</summary>
    public static int? between(int minimumValue, int maximumValue)
    {
        if (maximumValue < minimumValue)
        {
            return null;
        }
        if (maximumValue == minimumValue)
        {
            return minimumValue;
        }
        if (maximumValue < int.MaxValue)
        {
            return source.next(minimumValue, maximumValue + 1);
        }
        if (minimumValue > int.MinValue)
        {
            // [min, int.MaxValue] has no exclusive bound in int: draw [min - 1, int.MaxValue) and shift up by one.
            return source.next(minimumValue - 1, int.MaxValue) + 1;
        }
        // The whole int range: two independent 16-bit halves give every one of the 2^32 values equally often.
        uint high = (uint)source.next(0, 1 << 16);
        uint low = (uint)source.next(0, 1 << 16);
        return unchecked((int)((high << 16) | low));
    }

    /// <summary>
    /// A value in the range that differs, where it can, from the last one this <paramref name="caller"/> was given: a
    /// repeat is drawn again up to <see cref="redraws"/> times. Each caller (a spawner, a wave manager) has its own
    /// memory, so one caller's draws never steer another's. Null for an empty range (the memory is kept).
    /// </summary>
    public static int? betweenNotTheSameTwice(object caller, int minimumValue, int maximumValue)
    {
        ArgumentNullException.ThrowIfNull(caller);
        int? result = between(minimumValue, maximumValue);
        if (result is null)
        {
            return null;
        }
        if (_lastByCaller.TryGetValue(caller, out StrongBox<int>? last))
        {
            for (int i = 0; i < redraws && result == last.Value; i++)
            {
                result = between(minimumValue, maximumValue);
            }
            last.Value = result!.Value;
        }
        else
        {
            _lastByCaller.Add(caller, new StrongBox<int>(result.Value));
        }
        return result;
    }

    /// <summary>Forgets the last result of a caller (its next draw is never redrawn).</summary>
    public static void forget(object caller) => _lastByCaller.Remove(caller);

    private sealed class DefaultRandomSource : IRandomSource
    {
        public int next(int minimum, int maximumExclusive)
            => Engine.World.Current is Engine.World world ? world.Random.Next(minimum, maximumExclusive) : RandomNumberGenerator.GetInt32(minimum, maximumExclusive);
    }
}
