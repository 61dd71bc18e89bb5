/*
 * Draws one sprite through a whole world frame and reads its quad's axes from the world matrix
 * that RecordingRenderer noted.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    /// <summary>
    /// The picture is 64 by 32, so the quad is 2 wide for a height of 1, and a flip negates the
    /// axis it mirrors.
    /// </summary>
    [Theory]
    // billboard, flip x, flip y; the drawn quad's x and y axes
    [InlineData(false, false, false, 2f, 1f)]
    [InlineData(false, true, false, -2f, 1f)]
    [InlineData(false, false, true, 2f, -1f)]
    [InlineData(true, false, false, 2f, 1f)]
    public void A_sprite_is_drawn_with_its_pictures_shape_flipped_and_facing_the_camera_when_asked(bool billboard, bool flipX, bool flipY, float xAxis, float yAxis)
    {
        var world = new World(new SteppedClock()) { RethrowCallbackErrors = true };
        world.Module<RecordingRenderer>();
        SceneObject cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        var page = new TexturePage(64, 32, TexturePixelFormat.Rgba32, "test");
        SceneObject sign = world.CreateObject("Sign");
        // A billboard ignores the object's turn; a fixed sprite keeps it.
        sign.Transform.LocalEulerAngles = billboard ? new Vector3(0f, 70f, 0f) : Vector3.Zero;
        SpriteRenderer s = sign.AddComponent<SpriteRenderer>();
        s.Sprite = new Sprite("wide", page, 0, 0, 64, 32);
        s.Billboard = billboard;
        s.FlipX = flipX;
        s.FlipY = flipY;
        s.Color = Color.Red;
        world.RunFrame();
        // Single throws unless the sign was drawn exactly once.
        RecordedDraw d = world.Module<RecordingRenderer>().DrawsOf("Sign").Single();
        Assert.Equal(Color.Red, d.Color);
        // M11 is the x part of the quad's x axis. Had the billboard kept its 70 degree turn, this
        // would be 2 * cos 70, about 0.68, so a full 2 shows that it faces the camera.
        Assert.Equal(xAxis, d.World.M11, 3);
        Assert.Equal(yAxis, d.World.M22, 3);
    }
}
