namespace Kelvaro.Engine.Input;

/// <summary>
/// Keeps the mouse button changes a device sees between two frames, so that a click whose press and release both
/// fall between two frames still reaches the game: the press shows in one frame and the release in the next. A
/// device samples its buttons as often as it can (<see cref="Sample"/>) and lets the latch correct the frame it
/// reports (<see cref="ApplyTo"/>). Changes come out in the order they happened, one per frame; a fast double click
/// therefore reads pressed, released, pressed over three frames.
/// </summary>
public sealed class InputEventLatch
{
    // Up to this many changes wait per button; beyond that the last one is overwritten, so the latch still ends on
    // the button's real state (nobody clicks that fast).
    private const int MaxPending = 4;

    private readonly ButtonChanges[] _buttons = [new(), new(), new()];

    /// <summary>Notes the state of a mouse button read from the device now.</summary>
    public void Sample(MouseButton button, bool down) => _buttons[(int)button].sample(down);

    /// <summary>
    /// Replaces each mouse button of <paramref name="frame"/> (already filled with the buttons' state now) with the
    /// next change not yet shown, when there is one.
    /// </summary>
    public void ApplyTo(InputFrame frame)
    {
        for (int b = 0; b < _buttons.Length; b++)
        {
            frame.MouseButtons[b] = _buttons[b].next(frame.MouseButtons[b]);
        }
    }

    /// <summary>Forgets every change not yet shown (the window lost focus, the device was replaced).</summary>
    public void Clear()
    {
        foreach (ButtonChanges b in _buttons)
        {
            b.clear();
        }
    }

    private sealed class ButtonChanges
    {
        private readonly bool[] _pending = new bool[MaxPending];
        private int _count;
        private bool _sampled;
        private bool _shown;

        public void sample(bool down)
        {
            if (down == _sampled)
            {
                return;
            }
            _sampled = down;
            if (_count < MaxPending)
            {
                _pending[_count++] = down;
            }
            else
            {
                _pending[MaxPending - 1] = down;
            }
        }

        public bool next(bool now)
        {
            sample(now);
            // Skip changes that only repeat what is shown (a change list that ended where it began).
            int first = 0;
            while (first < _count && _pending[first] == _shown)
            {
                first++;
            }
            if (first < _count)
            {
                _shown = _pending[first];
                first++;
            }
            Array.Copy(_pending, first, _pending, 0, _count - first);
            _count -= first;
            return _shown;
        }

        public void clear()
        {
            _count = 0;
            _sampled = _shown;
        }
    }
}
