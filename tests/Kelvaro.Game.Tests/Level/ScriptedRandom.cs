using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Tests.Level;

/// <summary>Answers every draw with the next scripted value (the last one repeats), clamped into the asked range.</summary>
internal sealed class ScriptedRandom(params int[] values) : IRandomSource, IDisposable
{
    private readonly IRandomSource _previous = install();
    private int _next;

    private static IRandomSource install() => BetterRandom.source;

    public ScriptedRandom Use()
    {
        BetterRandom.source = this;
        return this;
    }

    public int next(int minimum, int maximumExclusive)
    {
        int v = values.Length == 0 ? minimum : values[Math.Min(_next, values.Length - 1)];
        _next++;
        return Math.Clamp(v, minimum, maximumExclusive - 1);
    }

    public void Dispose() => BetterRandom.source = _previous;
}
