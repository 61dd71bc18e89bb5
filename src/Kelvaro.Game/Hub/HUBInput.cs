using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The hub's on-screen touch buttons: the frame shows for touch while nothing is open, and a pressed button shrinks
/// a little. The frame's animator is written only when one of its three inputs changes.
/// </summary>
[ContentType("HUBInput")]
public sealed class HUBInput : BaseBehavior, IUpdatable
{
    /// <summary>The scale of a touch button held down.</summary>
    public const float pressedScale = 0.96f;

    public InputData? inputData;

    public Animator? inputFrame;

    public TouchZoneButton? leftTouchButton;

    public TouchZoneButton? rightTouchButton;

    public TouchZoneButton? confirmTouchButton;

    public TouchZoneButton? cancelTouchButton;

    private readonly bool[] _pressed = new bool[4];

    public bool isWindowOpen { get; private set; }

    public bool isPlayerInteracting { get; private set; }

    public InputSourceType currentInputType { get; private set; } = InputSourceType.Touch;

    /// <summary>How many times the frame's animator has been written (it is written only on a change).</summary>
    public int frameRefreshes { get; private set; }

    private InputSourceType source => inputData?.currentInputSource ?? MainManager.Instance?.inputSourceType ?? InputSourceType.None;

    protected override void Start()
    {
        if (source == InputSourceType.None)
        {
            MainManager.Instance?.resetInput();
        }
        isWindowOpen = false;
        isPlayerInteracting = false;
        currentInputType = source;
        refresh();
    }

    protected override void OnEnable()
    {
        inputFrame?.Update(0f);
        BehaviorManager.Instance?.registerLateUpdate(this);
        Array.Clear(_pressed);
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void setWindowState(bool state)
    {
        if (state != isWindowOpen)
        {
            isWindowOpen = state;
            refresh();
        }
    }

    public void setPlayerInteracting(bool state)
    {
        if (state != isPlayerInteracting)
        {
            isPlayerInteracting = state;
            refresh();
        }
    }

    public void setInputType(InputSourceType type)
    {
        if (type != currentInputType)
        {
            currentInputType = type;
            refresh();
        }
    }

    public void managedLateUpdate()
    {
        inputData ??= MainManager.Instance?.inputData;
        setPlayerInteracting(PlayerHUB.lockMovement);
        setInputType(source);
        follow(0, leftTouchButton);
        follow(1, rightTouchButton);
        follow(2, confirmTouchButton);
        follow(3, cancelTouchButton);
    }

    private void follow(int index, TouchZoneButton? button)
    {
        bool pressed = button?.isPressed ?? false;
        if (button is null || pressed == _pressed[index])
        {
            return;
        }
        _pressed[index] = pressed;
        button.transform.LocalScale = Vector3.One * (pressed ? pressedScale : 1f);
    }

    /// <summary>"hide" is true exactly while the frame is wanted (touch, nothing open); the graph decides what that shows.</summary>
    private void refresh()
    {
        frameRefreshes++;
        bool touch = currentInputType == InputSourceType.Touch;
        setBool(inputFrame, StringHelper.hide, !isWindowOpen && touch);
        setBool(inputFrame, StringHelper.isActive, !isWindowOpen && touch && PlayerHUB.lockMovement);
    }
}
