using System.Numerics;

namespace Kelvaro.Engine.UI;

/// <summary>One finger on the screen (position in pixels, y up).</summary>
public readonly record struct UITouch(int FingerId, Vector2 Position);

/// <summary>
/// What the interface reads of the input devices: named axes and buttons for navigation (the host maps keys and pad to
/// them), the mouse, and the fingers down. Positions are screen pixels with y up from the bottom.
/// </summary>
public interface IUIInputSource
{
    /// <summary>-1 to 1; for digital inputs -1, 0 or 1.</summary>
    float GetAxisRaw(string axis);

    /// <summary>True in the frame the named button went down.</summary>
    bool GetButtonDown(string button);

    bool MousePresent { get; }

    Vector2 MousePosition { get; }

    /// <summary>True while a mouse button is held (0 left, 1 right, 2 middle).</summary>
    bool GetMouseButton(int button);

    Vector2 MouseScrollDelta { get; }

    /// <summary>The fingers down now.</summary>
    IReadOnlyList<UITouch> Touches { get; }
}

/// <summary>Input set by code: tests drive the interface with it, and so can a game's own input layer.</summary>
public sealed class ScriptedUIInput : IUIInputSource
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttonsDown = new(StringComparer.Ordinal);
    private readonly bool[] _mouse = new bool[3];
    private readonly List<UITouch> _touches = [];

    public bool MousePresent { get; set; } = true;

    public Vector2 MousePosition { get; set; } = new(-1000f, -1000f);

    public Vector2 MouseScrollDelta { get; set; }

    public IReadOnlyList<UITouch> Touches => _touches;

    public float GetAxisRaw(string axis) => _axes.GetValueOrDefault(axis);

    public bool GetButtonDown(string button) => _buttonsDown.Contains(button);

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _mouse[button];

    public void SetAxis(string axis, float value) => _axes[axis] = value;

    /// <summary>The button counts as pressed until <see cref="EndFrame"/>.</summary>
    public void PressButton(string button) => _buttonsDown.Add(button);

    public void SetMouseButton(int button, bool held) => _mouse[button] = held;

    public void SetTouches(params UITouch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Forgets one-frame presses and the scroll; call after each frame.</summary>
    public void EndFrame()
    {
        _buttonsDown.Clear();
        MouseScrollDelta = Vector2.Zero;
    }
}
