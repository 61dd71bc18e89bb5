using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>
/// Holds the interface's current selection and routes input to it through the <see cref="UIInputModule"/> on the same
/// object. Selection changes send deselect to the old object and select to the new one; while they are being sent,
/// <see cref="AlreadySelecting"/> is true and a further change is refused (logged), as a handler that selects from its
/// own select callback would otherwise loop.
/// </summary>
[ContentType("EventSystem")]
public sealed class EventSystem : Behaviour
{
    private BaseEventData? _baseEventData;

    /// <summary>The most recently enabled event system of the game's world (game code reads it).</summary>
    public static EventSystem? Current => World.Current?.ExistingModule<UISystem>()?.EventSystem;

    public SceneObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>Selected when the event system starts.</summary>
    [Serialized]
    public SceneObject? FirstSelectedGameObject { get; set; }

    /// <summary>True while a selection change is sending its events.</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>Whether move, submit and cancel are sent.</summary>
    [Serialized]
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>How far (pixels) a pointer moves before a press becomes a drag.</summary>
    [Serialized]
    public float PixelDragThreshold { get; set; } = 10f;

    internal BaseEventData BaseEventDataCache
    {
        get
        {
            _baseEventData ??= new BaseEventData(this);
            _baseEventData.Reset();
            return _baseEventData;
        }
    }

    /// <summary>Selects <paramref name="selected"/> (null clears the selection).</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? data = null)
    {
        if (AlreadySelecting)
        {
            Log.Warning("UI", $"Selecting '{selected?.Name}' while another selection is being made: ignored.");
            return;
        }
        data ??= BaseEventDataCache;
        AlreadySelecting = true;
        try
        {
            if (ReferenceEquals(selected, CurrentSelectedGameObject))
            {
                return;
            }
            SceneObject? previous = CurrentSelectedGameObject;
            ExecuteEvents.Execute(previous, data, ExecuteEvents.Deselect);
            CurrentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    /// <summary>True when the pointer (the mouse by default) is over an object of the interface.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
        => GetComponent<UIInputModule>()?.PointerData(pointerId)?.PointerEnter is not null;

    protected internal override void OnEnable()
    {
        World.Module<UISystem>().EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        UISystem ui = World.Module<UISystem>();
        if (ReferenceEquals(ui.EventSystem, this))
        {
            ui.EventSystem = null;
        }
    }

    protected internal override void Start()
    {
        if (FirstSelectedGameObject is not null && CurrentSelectedGameObject is null)
        {
            SetSelectedGameObject(FirstSelectedGameObject);
        }
    }

    internal void Process()
    {
        if (CurrentSelectedGameObject is { } sel && (sel.IsDestroyed || !sel.ActiveInHierarchy))
        {
            // A selected object that went away no longer holds the selection (no deselect: it cannot answer).
            CurrentSelectedGameObject = null;
        }
        if (GetComponent<UIInputModule>() is { Enabled: true } module)
        {
            module.Process();
        }
    }
}

/// <summary>
/// Turns input into interface events. Navigation: the axes named <see cref="HorizontalAxis"/> and
/// <see cref="VerticalAxis"/> send moves to the selected object (a first move at once, repeats after
/// <see cref="RepeatDelay"/> at <see cref="InputActionsPerSecond"/>, on unscaled time), and the buttons named
/// <see cref="SubmitButton"/> and <see cref="CancelButton"/> send submit and cancel. All four names can be changed at any
/// time. Pointers: the mouse and every finger get enter/exit, down/up/click and begin-drag/drag/end-drag; the object
/// that handled a down is the one that gets its up, wherever the pointer is then.
/// </summary>
[ContentType("UIInputModule")]
public sealed class UIInputModule : Behaviour
{
    private const float MoveThreshold = 0.5f;
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly HashSet<int> _touchesLastFrame = [];
    private readonly HashSet<int> _touchesThisFrame = [];
    private readonly List<int> _ended = [];
    private readonly bool[] _mouseHeld = new bool[3];
    private AxisEventData? _axisData;
    private double _previousActionTime;
    private Vector2 _lastMoveVector;
    private int _consecutiveMoveCount;

    [Serialized]
    public string HorizontalAxis { get; set; } = "Horizontal";

    [Serialized]
    public string VerticalAxis { get; set; } = "Vertical";

    [Serialized]
    public string SubmitButton { get; set; } = "Submit";

    [Serialized]
    public string CancelButton { get; set; } = "Cancel";

    [Serialized]
    public float InputActionsPerSecond { get; set; } = 10f;

    [Serialized]
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Where input comes from (tests set a scripted one); when null, the interface's default source.</summary>
    [Serialized]
    public IUIInputSource? Source { get; set; }

    private EventSystem EventSystem => GetComponent<EventSystem>()!;

    /// <summary>The state of a pointer (-1 the mouse), or null when it has not been seen.</summary>
    public PointerEventData? PointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    internal void Process()
    {
        if ((Source ?? World.Module<UISystem>().DefaultInputSource) is not IUIInputSource source)
        {
            return;
        }
        EventSystem es = EventSystem;
        if (es.SendNavigationEvents)
        {
            bool used = SendMove(es, source);
            if (!used)
            {
                SendSubmitAndCancel(es, source);
            }
        }
        if (source.Touches.Count > 0 || _touchesLastFrame.Count > 0)
        {
            ProcessTouches(es, source);
        }
        else if (source.MousePresent)
        {
            ProcessMouse(es, source);
        }
    }

    private bool SendMove(EventSystem es, IUIInputSource source)
    {
        var movement = new Vector2(source.GetAxisRaw(HorizontalAxis), source.GetAxisRaw(VerticalAxis));
        double now = World.Time.UnscaledTime;
        if (MathF.Abs(movement.X) < MoveThreshold && MathF.Abs(movement.Y) < MoveThreshold)
        {
            _consecutiveMoveCount = 0;
            return false;
        }
        bool similar = Vector2.Dot(movement, _lastMoveVector) > 0;
        if (similar && _consecutiveMoveCount == 1)
        {
            if (now < _previousActionTime + RepeatDelay)
            {
                return false;
            }
        }
        else if (similar && _consecutiveMoveCount > 1)
        {
            if (now < _previousActionTime + (1.0 / Math.Max(InputActionsPerSecond, 0.01f)))
            {
                return false;
            }
        }
        else
        {
            _consecutiveMoveCount = 0;
        }
        _axisData ??= new AxisEventData(es);
        _axisData.Reset();
        _axisData.MoveVector = movement;
        _axisData.MoveDir = MathF.Abs(movement.X) > MathF.Abs(movement.Y)
            ? (movement.X > 0 ? MoveDirection.Right : MoveDirection.Left)
            : (movement.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        ExecuteEvents.Execute(es.CurrentSelectedGameObject, _axisData, ExecuteEvents.Move);
        _previousActionTime = now;
        _lastMoveVector = movement;
        _consecutiveMoveCount++;
        return _axisData.Used;
    }

    private void SendSubmitAndCancel(EventSystem es, IUIInputSource source)
    {
        if (es.CurrentSelectedGameObject is null)
        {
            return;
        }
        if (source.GetButtonDown(SubmitButton))
        {
            ExecuteEvents.Execute(es.CurrentSelectedGameObject, es.BaseEventDataCache, ExecuteEvents.Submit);
        }
        if (source.GetButtonDown(CancelButton))
        {
            ExecuteEvents.Execute(es.CurrentSelectedGameObject, es.BaseEventDataCache, ExecuteEvents.Cancel);
        }
    }

    private void ProcessMouse(EventSystem es, IUIInputSource source)
    {
        PointerEventData data = Pointer(es, -1);
        Vector2 position = source.MousePosition;
        data.Delta = position - data.Position;
        data.Position = position;
        data.Button = PointerButton.Left;
        SceneObject? hit = World.Module<UISystem>().Raycast(position);
        data.PointerCurrentRaycast = hit;
        bool held = source.GetMouseButton(0);
        bool pressed = held && !_mouseHeld[0];
        bool released = !held && _mouseHeld[0];
        _mouseHeld[0] = held;
        ProcessPress(es, data, hit, pressed, released);
        if (!released)
        {
            ProcessMove(data, hit);
        }
        ProcessDrag(es, data);
        if (source.MouseScrollDelta != Vector2.Zero)
        {
            data.ScrollDelta = source.MouseScrollDelta;
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.Scroll);
        }
    }

    private void ProcessTouches(EventSystem es, IUIInputSource source)
    {
        UISystem ui = World.Module<UISystem>();
        HashSet<int> seen = _touchesThisFrame;
        seen.Clear();
        foreach (UITouch touch in source.Touches)
        {
            seen.Add(touch.FingerId);
            bool began = !_touchesLastFrame.Contains(touch.FingerId);
            PointerEventData data = Pointer(es, touch.FingerId);
            data.Delta = began ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.Button = PointerButton.Left;
            SceneObject? hit = ui.Raycast(touch.Position);
            data.PointerCurrentRaycast = hit;
            if (began)
            {
                ProcessMove(data, hit);
            }
            ProcessPress(es, data, hit, began, released: false);
            ProcessDrag(es, data);
        }
        _ended.Clear();
        foreach (int id in _touchesLastFrame)
        {
            if (!seen.Contains(id))
            {
                _ended.Add(id);
            }
        }
        foreach (int id in _ended)
        {
            PointerEventData data = Pointer(es, id);
            SceneObject? hit = ui.Raycast(data.Position);
            data.PointerCurrentRaycast = hit;
            ProcessPress(es, data, hit, pressed: false, released: true);
            // A lifted finger leaves whatever it was over.
            HandleEnterExit(data, null);
            _pointers.Remove(id);
        }
        _touchesLastFrame.Clear();
        _touchesLastFrame.UnionWith(seen);
    }

    private PointerEventData Pointer(EventSystem es, int id)
    {
        if (!_pointers.TryGetValue(id, out PointerEventData? data))
        {
            data = new PointerEventData(es) { PointerId = id };
            _pointers[id] = data;
        }
        data.Reset();
        return data;
    }

    private static void ProcessPress(EventSystem es, PointerEventData data, SceneObject? hit, bool pressed, bool released)
    {
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.PressPosition = data.Position;
            data.RawPointerPress = hit;
            // Pressing somewhere else than the selection drops it (a selectable under the pointer then takes it).
            SceneObject? selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
            if (!ReferenceEquals(selectHandler, es.CurrentSelectedGameObject))
            {
                es.SetSelectedGameObject(null, data);
            }
            SceneObject? press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDown)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            data.ClickCount = 1;
            data.PointerPress = press;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            SceneObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
            }
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            }
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    private void ProcessMove(PointerEventData data, SceneObject? hit) => HandleEnterExit(data, hit);

    private void ProcessDrag(EventSystem es, PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerPress is null && data.RawPointerPress is null && !data.Dragging)
        {
            return;
        }
        if (!data.Dragging && Vector2.Distance(data.PressPosition, data.Position) >= es.PixelDragThreshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (data.Dragging)
        {
            if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                // The drag takes the press: the pressed control gets its up and no click.
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            if (data.IsPointerMoving)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
            }
        }
    }

    /// <summary>Sends exits to the objects the pointer left and enters to those it came into, up to their common parent.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? newEnter)
    {
        if (ReferenceEquals(data.PointerEnter, newEnter))
        {
            return;
        }
        SceneObject? common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (Transform? t = data.PointerEnter.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnter;
        if (newEnter is not null)
        {
            List<SceneObject> chain = EnterChain;
            chain.Clear();
            for (Transform? t = newEnter.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                chain.Add(t.SceneObject);
            }
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                ExecuteEvents.Execute(chain[i], data, ExecuteEvents.PointerEnter);
                data.Hovered.Add(chain[i]);
            }
            // The list outlives the world: left filled, it would keep the world's objects alive.
            chain.Clear();
        }
    }

    [ThreadStatic]
    private static List<SceneObject>? _enterChain;

    private static List<SceneObject> EnterChain => _enterChain ??= [];

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (Transform? t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }
        return null;
    }
}
