namespace Kelvaro.Engine.Platform;

/// <summary>
/// An answer that arrives later on the main thread. Callers poll <see cref="IsDone"/> frame by frame (a routine's
/// <c>Wait.Until(() =&gt; op.IsDone)</c>) or add to <see cref="Completed"/>. A failure is a value in
/// <see cref="Error"/>, never an exception.
/// </summary>
public class PlatformOperation
{
    private Action<PlatformOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Null when it succeeded; otherwise what went wrong, in words.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>Called once when the operation ends (at once when it has ended already).</summary>
    public event Action<PlatformOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(string? error)
    {
        if (IsDone)
        {
            return;
        }
        Error = error;
        IsDone = true;
        Action<PlatformOperation>? handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>An operation with a result.</summary>
public sealed class PlatformOperation<T> : PlatformOperation
{
    public T? Result { get; private set; }

    internal void Finish(T? result, string? error)
    {
        if (IsDone)
        {
            return;
        }
        Result = result;
        Finish(error);
    }
}
