using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Input;

/// <summary>
/// Shows the mouse cursor while the mouse is used and hides it after <see cref="idleSeconds"/> of stillness
/// (counted while it stays still, paused while it moves, restarted by a click or a new show).
/// </summary>
[ContentType("CursorManager")]
public sealed class CursorManager : Singleton<CursorManager>
{
    public const float idleSeconds = 2f;

    /// <summary>Movement in pixels per frame above which the mouse counts as moved.</summary>
    public const float moveThreshold = 0.1f;

    public static readonly Vector2 hotSpot = new(9f, 9f);

    public CursorImage? cursorTexture;

    public float mouseTimer { get; private set; }

    public Vector2 lastPosition { get; private set; }

    public Vector2 delta { get; private set; }

    public bool isVisible => input.CursorVisible;

    private InputSystem input => World.Module<InputSystem>();

    public void show()
    {
        if (cursorTexture is not null)
        {
            input.SetCursor(cursorTexture, hotSpot);
        }
        mouseTimer = idleSeconds;
        input.CursorVisible = true;
    }

    /// <summary>Hides the cursor; the button under it gets a pointer-exit, so no hover stays lit after the cursor is gone.</summary>
    public void hide()
    {
        input.CursorVisible = false;
        delta = Vector2.Zero;
        lastPosition = input.MousePosition;
        if (World.FindObjectOfType<EventSystem>() is EventSystem events)
        {
            // The interface counts pixels from the bottom; the mouse from the top.
            var point = new Vector2(lastPosition.X, World.Module<Screen>().Height - lastPosition.Y);
            SceneObject? under = World.Module<UISystem>().Raycast(point);
            var data = new PointerEventData(events) { PointerId = -1, Position = point };
            ExecuteEvents.ExecuteHierarchy<IPointerExitHandler>(under, data, ExecuteEvents.PointerExit);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (cursorTexture is not null)
        {
            input.SetCursor(cursorTexture, hotSpot);
        }
        hide();
    }

    protected override void LateUpdate()
    {
        InputSystem system = input;
        delta = system.MousePosition - lastPosition;
        lastPosition = system.MousePosition;
        bool moved = delta.Length() > moveThreshold;
        if (moved && !system.CursorVisible)
        {
            show();
        }
        else if (!moved && system.CursorVisible)
        {
            if (system.GetMouseButton(MouseButton.Left) || system.GetMouseButton(MouseButton.Right) || system.GetMouseButton(MouseButton.Middle))
            {
                show();
            }
            if (mouseTimer > 0f)
            {
                mouseTimer -= (float)World.Time.UnscaledDeltaTime;
                if (mouseTimer <= 0f)
                {
                    hide();
                }
            }
        }
    }
}
