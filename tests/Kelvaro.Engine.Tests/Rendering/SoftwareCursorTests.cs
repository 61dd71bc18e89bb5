/*
 * Checks where SoftwareCursor places its picture and that it is shown only while it has a picture
 * and both its own and the input system's visibility flags are on.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class SoftwareCursorTests
{
    [Fact]
    public void The_cursor_picture_puts_its_hot_spot_on_the_pointer_and_shows_only_when_it_should()
    {
        var world = new World(new SteppedClock());
        SoftwareCursor cursor = world.Module<SoftwareCursor>();
        Assert.False(cursor.IsShown);
        cursor.Set(new CursorImage("hand", 32, 32, new byte[32 * 32 * 4]), new Vector2(4f, 2f));
        Assert.True(cursor.IsShown);
        // The corner is the pointer less the hot spot: 100 - 4 and 200 - 2.
        Assert.Equal(new Vector2(96f, 198f), cursor.TopLeft(new Vector2(100f, 200f)));
        // Drawn twice as big, the hot spot moves with the picture.
        cursor.Size = new Vector2(64f, 64f);
        // 64 / 32 doubles the hot spot to (8, 4), which gives 92 and 196.
        Assert.Equal(new Vector2(92f, 196f), cursor.TopLeft(new Vector2(100f, 200f)));
        world.Module<InputSystem>().CursorVisible = false;
        Assert.False(cursor.IsShown);
        world.Module<InputSystem>().CursorVisible = true;
        cursor.Visible = false;
        Assert.False(cursor.IsShown);
        cursor.Visible = true;
        // The cast selects the Sprite overload, as a bare null has no type of its own.
        cursor.Set((Kelvaro.Engine.Text.Sprite?)null, Vector2.Zero);
        Assert.False(cursor.IsShown);
    }
}
