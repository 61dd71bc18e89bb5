using Kelvaro.Engine;

namespace Kelvaro.Game.Core;

/// <summary>
/// What the game keeps for one run beside its objects: the save in hand, the interface's holds, the hero's locks, the
/// play counters and the like. It is a world module, so every <see cref="World"/> starts with none of it and a second
/// world in one process plays as the first did. The game's static members for that state (<c>Player.lockGameplay</c>,
/// <c>GameOverWindow.timesShown</c>, ...) keep their names and read and write a part of this module: each holder
/// declares a small class of its fields and reaches it with <see cref="part{T}"/>, made on first use in each world.
/// A mutable static field anywhere else fails <c>RunStateTests</c> unless that test's list names it with a reason (a
/// cache, a constant table, a start option, a test seam).
/// </summary>
public sealed class RunState : IWorldModule<RunState>
{
    // The slot numbers parts are filed under, handed out once per part type for the process.
    private static int _slotCount;

    // The module of the world asked for last, so the accessors skip the module lookup. Held weakly: a world that is
    // done with must not be kept alive by the last question asked of it.
    private static readonly WeakReference<RunState?> _last = new(null);

    // The run of code that runs with no world (a class tested on its own, the content checker): no world sees it.
    private static readonly RunState _worldless = new(null);

    // Numbers each module its own range for counters that must never repeat an earlier world's values.
    private static long _made;

    private readonly World? _world;
    private object?[] _parts = new object?[16];

    private RunState(World? world)
    {
        _world = world;
        numbersFrom = nextNumbers();
    }

    /// <summary>
    /// A start for counters whose values must differ from every earlier world's (a load's or a sign-in's number, so a
    /// late answer to an earlier world's request is never taken for this world's).
    /// </summary>
    public long numbersFrom { get; private set; }

    /// <summary>The running world's module, or the worldless one when no world runs.</summary>
    public static RunState current
    {
        get
        {
            World? world = World.Current;
            if (_last.TryGetTarget(out RunState? last) && last is not null && ReferenceEquals(last._world, world))
            {
                return last;
            }
            last = world is null ? _worldless : world.Module<RunState>();
            _last.SetTarget(last);
            return last;
        }
    }

    /// <summary>The running world's part of type <typeparamref name="T"/>, made with its defaults on first use.</summary>
    public static T part<T>()
        where T : class, new()
        => current.get<T>();

    /// <summary>Replaces the running world's part of type <typeparamref name="T"/> with a new one, every field at its default.</summary>
    public static void renew<T>()
        where T : class, new()
        => current.make<T>();

    public static RunState Create(World world) => new(world);

    /// <summary>
    /// Forgets every part, as a new world would (and takes a new range of numbers). Tests that run without a world,
    /// which share the worldless run, call this between them.
    /// </summary>
    internal void forget()
    {
        Array.Clear(_parts);
        numbersFrom = nextNumbers();
    }

    private static long nextNumbers() => Interlocked.Increment(ref _made) << 32;

    private T get<T>()
        where T : class, new()
    {
        int slot = Slot<T>.index;
        object?[] parts = _parts;
        if (slot < parts.Length && parts[slot] is T found)
        {
            return found;
        }
        return make<T>();
    }

    private T make<T>()
        where T : class, new()
    {
        int slot = Slot<T>.index;
        if (slot >= _parts.Length)
        {
            Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        }
        var made = new T();
        _parts[slot] = made;
        return made;
    }

    private static class Slot<T>
    {
        public static readonly int index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
