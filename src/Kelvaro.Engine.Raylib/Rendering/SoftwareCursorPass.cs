/*
 * Draws a cursor sprite at the pointer in place of the system cursor. Each Draw works out whether
 * the sprite should show, switches the system cursor only when that answer differs from the
 * previous one, then draws the sprite scaled to the cursor's size from a texture page held in the
 * cache until Dispose.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>Draws the <see cref="SoftwareCursor"/> on top of everything, hiding the system cursor while it shows.</summary>
public sealed class SoftwareCursorPass : IRaylibPass, IDisposable
{
    private readonly GpuTextureCache _textures = new();
    /// <summary>
    /// The answer last acted on, so raylib's hide and show calls run only on a change, not every
    /// frame.
    /// </summary>
    private bool _hidSystemCursor;

    /// <summary>Above the interface and every overlay.</summary>
    public int Order => IRaylibPass.InterfaceOrder + 100;

    public void Draw(World world)
    {
        SoftwareCursor? cursor = world.ExistingModule<SoftwareCursor>();
        bool shown = cursor is { IsShown: true } && RL.IsCursorOnScreen();
        if (shown != _hidSystemCursor)
        {
            if (shown)
            {
                RL.HideCursor();
            }
            else if (world.ExistingModule<InputSystem>()?.CursorVisible ?? true)
            {
                // The game may want no cursor at all, so the system's returns only if the input
                // system has it visible or no input system exists.
                RL.ShowCursor();
            }
            _hidSystemCursor = shown;
        }
        if (!shown || cursor!.Image is not { } sprite)
        {
            return;
        }
        Vector2 pointer = world.ExistingModule<InputSystem>()?.MousePosition ?? RL.GetMousePosition();
        Vector2 at = cursor.TopLeft(pointer);
        Texture2D texture = _textures.Get(sprite.Page);
        var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var target = new Rectangle(at.X, at.Y, cursor.Size.X, cursor.Size.Y);
        RL.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, Color.White);
    }

    public void Dispose() => _textures.Dispose();
}
