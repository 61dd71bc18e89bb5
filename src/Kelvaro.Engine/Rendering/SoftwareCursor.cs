using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A mouse cursor drawn by the game over everything else, for when the pointer needs a picture: the desktop window's
/// own cursor cannot take an image. While it has an image (and is <see cref="Visible"/>), the backend hides the
/// system cursor and draws the picture so its <see cref="HotSpot"/> (pixels from the picture's top-left) sits on the
/// pointer; without one the system cursor comes back. It follows the input system's cursor visibility too.
/// </summary>
public sealed class SoftwareCursor : IWorldModule<SoftwareCursor>
{
    private readonly World _world;
    private readonly AtlasPacker _packer = new(256, "cursors");

    private SoftwareCursor(World world)
    {
        _world = world;
    }

    public Sprite? Image { get; private set; }

    /// <summary>Pixels from the picture's top-left corner to the point that touches.</summary>
    public Vector2 HotSpot { get; private set; }

    /// <summary>Size on screen in pixels; the picture's own size by default.</summary>
    public Vector2 Size { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>True when the cursor picture is to be drawn this frame.</summary>
    public bool IsShown => Image is not null && Visible && (_world.ExistingModule<InputSystem>()?.CursorVisible ?? true);

    /// <summary>Where the picture's top-left corner goes on screen (pixels from the top-left), for the pointer there.</summary>
    public Vector2 TopLeft(Vector2 pointer) => pointer - (HotSpot * (Image is { Width: > 0 } s ? Size.X / s.Width : 1f));

    public static SoftwareCursor Create(World world) => new(world);

    /// <summary>Shows <paramref name="image"/> as the cursor (null goes back to the system cursor).</summary>
    public void Set(Sprite? image, Vector2 hotSpot, Vector2? size = null)
    {
        Image = image;
        HotSpot = hotSpot;
        Size = size ?? (image is null ? Vector2.Zero : image.Size);
    }

    /// <summary>Shows a cursor picture given as pixels (the input system's cursor images).</summary>
    public void Set(CursorImage image, Vector2 hotSpot)
        => Set(_packer.Add(image.Name, new PicturePixels(image.Width, image.Height, image.Rgba)), hotSpot);
}
