/*
 * Checks how RenderTexture picks its size and how it maps points between a picture on the screen
 * and the camera's viewport. Screen y grows downwards and viewport y upwards, so the mapping flips
 * the vertical axis.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class RenderTextureTests
{
    /// <summary>
    /// The height is the smaller of screen height and cap, and the width follows from the aspect:
    /// 720 is capped to 540 and 540 * 16 / 9 = 960, while 360 stays and gives 640.
    /// </summary>
    [Theory]
    // aspect, screen height, cap; the texture's size
    [InlineData(16f / 9f, 720, 540, 960, 540)]
    [InlineData(16f / 9f, 360, 540, 640, 360)]
    [InlineData(1f, 2160, 1080, 1080, 1080)]
    public void A_framing_texture_takes_the_screen_height_up_to_its_cap(float aspect, int screenHeight, int cap, int width, int height)
    {
        RenderTexture t = RenderTexture.ForAspect(aspect, screenHeight, cap);
        Assert.Equal((width, height), (t.Width, t.Height));
        Assert.True(t.Page.IsRenderTarget);
        Assert.Empty(t.Page.Pixels);
        Assert.Equal((width, height), (t.Sprite.Width, t.Sprite.Height));
    }

    /// <summary>
    /// For (200, 275) the picture is 400 by 300, so x = (200 - 100) / 400 = 0.25 and y = 1 - (275 -
    /// 50) / 300 = 0.25.
    /// </summary>
    [Theory]
    // a screen point over a picture shown from (100, 50) to (500, 350); the camera's viewport point
    [InlineData(100f, 50f, 0f, 1f)]
    [InlineData(500f, 350f, 1f, 0f)]
    [InlineData(300f, 200f, 0.5f, 0.5f)]
    [InlineData(200f, 275f, 0.25f, 0.25f)]
    public void A_pointer_over_the_picture_maps_to_the_cameras_view_and_back(float x, float y, float vx, float vy)
    {
        var min = new Vector2(100f, 50f);
        var max = new Vector2(500f, 350f);
        Vector2 v = RenderTexture.ScreenToViewport(new Vector2(x, y), min, max)!.Value;
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Vector2 back = RenderTexture.ViewportToScreen(v, min, max);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    /// <summary>
    /// x = 99 lies one pixel left of the picture while y = 60 is within it; one axis outside is
    /// enough for null, with no clamping to the edge.
    /// </summary>
    [Fact]
    public void A_pointer_beside_the_picture_is_not_in_the_view()
        => Assert.Null(RenderTexture.ScreenToViewport(new Vector2(99f, 60f), new Vector2(100f, 50f), new Vector2(500f, 350f)));
}
