using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.UI;

/// <summary>A list of listeners that a control calls (a button's click). A listener that throws is logged and the rest
/// still run.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (Action listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("UI", $"A listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}

/// <summary>A list of listeners called with a value (a slider's new value).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (Action<T> listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error("UI", $"A listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
