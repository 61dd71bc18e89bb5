using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// The base of every window: open while its object is active in the hierarchy. Opening and closing run in the late
/// segment on unscaled time (so windows work while the game is frozen) and hold the interface lock in this window's
/// own name from the call until the next late step, so two windows opening or closing together never free the
/// interface for each other. Once the window shows, the base's opening calls its hooks
/// (<see cref="announceOpen"/>): <see cref="setFirstSelectedButton"/>, then <see cref="onCurrentInputTypeChanged"/>
/// with the current input and again at every change of input while the window stays open.
/// There is no window stack: each owner opens its windows, waits while <see cref="isOpen"/>, then reads their results.
/// </summary>
[ContentType("BaseWindow")]
public class BaseWindow : BaseBehavior
{
    public bool _exclusiveFocus;

    public Animator? _animator;

    /// <summary>Set while the player works inside this window, so its owner leaves the shared inputs to it.</summary>
    public bool exclusiveFocus
    {
        get => _exclusiveFocus;
        set => _exclusiveFocus = value;
    }

    public bool isOpen => IsAttached && SceneObject.ActiveInHierarchy;

    /// <summary>The window's animator: the one set, else the one on its object (kept once found).</summary>
    protected Animator? animator => cached(ref _animator);

    public virtual void setDependency(BaseWindow parent)
    {
    }

    public virtual void reset()
    {
    }

    public virtual void openWindow() => startRoutine(_openWindow(), RoutineSegment.LateUpdate);

    /// <summary>Closes at once, without the closing animation.</summary>
    public virtual void closeWindow() => startRoutine(_closeWindow(), RoutineSegment.LateUpdate);

    /// <summary>The close request of close buttons and cancel inputs: ignored while the interface is locked.</summary>
    public virtual void close()
    {
        if (lockInterface)
        {
            return;
        }
        holdInterface(this);
        AudioManager.Instance?.playButtonPress();
        if (animator is { } a && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            closeWindow();
        }
    }

    /// <summary>Gives up this window's hold on the interface (the end of an intro or popup animation).</summary>
    public virtual void unlockInterface() => releaseInterface(this);

    /// <summary>Gives pad and keyboard focus to the button the window starts on (called once the window shows).</summary>
    protected virtual void setFirstSelectedButton()
    {
    }

    /// <summary>Shows the glyphs and layout of the input in use: once the window shows, then at every change while it is open.</summary>
    protected virtual void onCurrentInputTypeChanged(InputSourceType type)
    {
    }

    /// <summary>The input the player uses now, as the interface was last told of it.</summary>
    protected internal static InputSourceType currentInputType
        => MainManager.Instance is not { } main ? InputSourceType.None
            : main.inputSourceType != InputSourceType.None ? main.inputSourceType
            : main.inputData?.currentInputSource ?? InputSourceType.None;

    /// <summary>
    /// The window shows: calls <see cref="setFirstSelectedButton"/> and <see cref="onCurrentInputTypeChanged"/> with the
    /// current input, and follows the input's changes until the window closes. The base's <see cref="_openWindow"/>
    /// calls it right after activating the window; a window that writes its own opening calls it where it first shows.
    /// </summary>
    protected void announceOpen()
    {
        setFirstSelectedButton();
        onCurrentInputTypeChanged(currentInputType);
        stopFollowingInput();
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged += followInput;
            _followedInput = main;
        }
    }

    private MainManager? _followedInput;

    private void followInput(InputSourceType type)
    {
        if (!isOpen)
        {
            // Closed or gone without the base's closing (an unloaded scene): stop listening.
            stopFollowingInput();
            return;
        }
        onCurrentInputTypeChanged(type);
    }

    private void stopFollowingInput()
    {
        if (_followedInput is { } main)
        {
            main.onCurrentInputTypeChanged -= followInput;
            _followedInput = null;
        }
    }

    protected virtual IEnumerator _openWindow()
    {
        holdInterface(this);
        SceneObject.SetActiveCustom(true);
        if (animator is { } a && a.IsInitialized)
        {
            a.Update(0f);
        }
        announceOpen();
        yield return null;
        releaseInterface(this);
    }

    protected virtual IEnumerator _closeWindow()
    {
        holdInterface(this);
        stopFollowingInput();
        SceneObject.SetActiveCustom(false);
        yield return null;
        releaseInterface(this);
    }

    /// <summary>Scrolls so that the target's centre sits in the middle of the view, clamped unless the view is unrestricted.</summary>
    protected static void snapTo(ScrollRect scrollRect, RectTransform target) => centreOn(scrollRect, target);

    /// <summary>Scrolls so that the target's centre sits in the middle of the view (what <see cref="ScrollOnSelect"/> does on a selection).</summary>
    public static void centreOn(ScrollRect scrollRect, RectTransform target)
    {
        RectTransform view = scrollRect.ViewRect;
        RectTransform? content = scrollRect.Content;
        if (content is null)
        {
            return;
        }
        RectTransform self = scrollRect.SceneObject.RectTransform ?? view;
        Vector3 targetCentre = getWorldPointInWidget(self, getWidgetWorldPoint(target));
        Vector3 viewCentre = getWorldPointInWidget(self, getWidgetWorldPoint(view));
        Vector3 difference = targetCentre - viewCentre;
        if (!scrollRect.Horizontal)
        {
            difference.X = 0f;
        }
        if (!scrollRect.Vertical)
        {
            difference.Y = 0f;
        }
        Vector2 room = content.Rect.Size - self.Rect.Size;
        Vector2 normalized = scrollRect.NormalizedPosition;
        Vector2 step = new(room.X > 0f ? difference.X / room.X : 0f, room.Y > 0f ? difference.Y / room.Y : 0f);
        normalized -= step;
        if (scrollRect.MovementType != MovementType.Unrestricted)
        {
            normalized = Vector2.Clamp(normalized, Vector2.Zero, Vector2.One);
        }
        scrollRect.NormalizedPosition = normalized;
    }

    /// <summary>The world point of a widget's centre (its pivot moved to the middle of its rectangle).</summary>
    protected static Vector3 getWidgetWorldPoint(RectTransform target)
    {
        Vector2 size = target.Rect.Size;
        Vector3 local = target.LocalPosition + new Vector3((0.5f - target.Pivot.X) * size.X, (0.5f - target.Pivot.Y) * size.Y, 0f);
        return target.Parent is { } parent ? parent.TransformPoint(local) : local;
    }

    protected static Vector3 getWorldPointInWidget(RectTransform target, Vector3 worldPoint) => target.InverseTransformPoint(worldPoint);
}
