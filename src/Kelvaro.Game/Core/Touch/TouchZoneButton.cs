using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Touch;

/// <summary>
/// One on-screen touch zone: held from the pointer-down on it until that pointer goes up, wherever it is then (the
/// interface sends the pointer-up to the object that took the pointer-down). The mouse counts only off handhelds.
/// </summary>
[ContentType("TouchZoneButton")]
public sealed class TouchZoneButton : BaseBehavior, IPointerDownHandler, IPointerUpHandler
{
    public bool allowMouseControl = true;

    public bool isPressed { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (accepts(eventData))
        {
            isPressed = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (accepts(eventData))
        {
            isPressed = false;
        }
    }

    public void reset() => isPressed = false;

    protected override void Awake()
    {
        base.Awake();
        if (World.Module<PlatformServices>().Device.IsHandheld)
        {
            allowMouseControl = false;
        }
    }

    // Mouse pointers have the ids -1, -2 and -3 (left, right, middle button); fingers have their own.
    private bool accepts(PointerEventData eventData) => allowMouseControl || eventData.PointerId is not (-1 or -2 or -3);
}
