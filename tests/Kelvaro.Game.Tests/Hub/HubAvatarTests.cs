/*
 * Drives the avatar with simulated keys and reads back positions, the camera and what a stall's
 * character has noticed. Each test opens its own HubWorldVillage, places the avatar with standAt,
 * then holds keys for a number of frames with press or lets time pass with host.Step. Positions
 * are compared only after those frames have run.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Hub;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The village avatar on the real street: it walks both ways, stands still while held, and the stalls notice it.</summary>
public sealed class HubAvatarTests
{
    [Fact]
    public void The_avatar_walks_left_and_right_and_stays_on_the_ground()
    {
        using var v = new HubWorldVillage();
        v.standAt(-3f);
        float start = v.avatar.transform.Position.X;
        v.press(Key.Right, 40);
        float right = v.avatar.transform.Position.X;
        Assert.True(right > start + 1f, $"holding right moved it from {start} to {right}");
        v.press(Key.Left, 80);
        Assert.True(v.avatar.transform.Position.X < right - 1f, "holding left did not bring it back");
        Assert.Equal(0f, v.avatar.transform.Position.Y, 3);
    }

    [Fact]
    public void Entered_straight_from_the_title_the_camera_follows_the_avatar_and_stops_at_the_street_s_ends()
    {
        // The village is the first scene of the run: no level has put a camera controller on the main camera before.
        using var v = new HubWorldVillage();
        Engine.Rendering.Camera camera = Kelvaro.Game.Core.Boot.MainManager.Instance!.mainCamera!;
        float x() => camera.SceneObject.Transform.Position.X;
        v.standAt(-3f);
        v.host.Step(30);
        Assert.Equal(-3f, x(), 1);
        v.press(Key.Right, 50);
        // The camera gets 60 frames without input to catch up before it is held to the avatar's
        // position.
        v.host.Step(60);
        Assert.True(x() > -2f, $"the camera stayed at {x()} while the avatar walked to {v.avatar.transform.Position.X}");
        Assert.Equal(v.avatar.transform.Position.X, x(), 1);
        v.press(Key.Left, 240);
        v.host.Step(60);
        Assert.True(v.avatar.transform.Position.X < -8f, $"the avatar only reached {v.avatar.transform.Position.X}");
        // The avatar is past -8 while the camera rests at -6, so the camera has stopped at its
        // limit and no longer follows.
        Assert.Equal(-6f, x(), 1);
    }

    [Fact]
    public void While_a_character_holds_the_avatar_the_keys_move_nothing()
    {
        using var v = new HubWorldVillage();
        v.standAt(-3f);
        // The lock is static, so it belongs to no single village; it is set after the avatar has
        // been placed.
        PlayerHUB.lockMovement = true;
        v.press(Key.Right, 40);
        Assert.Equal(-3f, v.avatar.transform.Position.X, 2);
    }

    [Fact]
    public void Standing_at_a_stall_tells_the_character_and_walking_away_clears_it()
    {
        using var v = new HubWorldVillage();
        HubCentral central = v.character<HubCentral>("central");
        v.standAt(central.transform.Position.X);
        Assert.True(central.isPlayerNear);
        // Six units away is out of the stall's reach, so the flag has to drop without any key
        // press.
        v.standAt(central.transform.Position.X - 6f);
        Assert.False(central.isPlayerNear);
    }
}
