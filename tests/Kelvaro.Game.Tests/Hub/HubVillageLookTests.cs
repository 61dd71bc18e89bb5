/*
 * Checks, by sprite name, the pictures the village shows: each action bubble must carry the one
 * named after its own action, and the walk hint must change its left and right pictures with the
 * input device. Each test builds and disposes its own HubWorldVillage. The walk hint test is one
 * ordered run, where each phase starts from the device the phase before left in use.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>What the village shows on its bubbles and its walk hint: pictures that say what they are, for the device in use.</summary>
public sealed class HubVillageLookTests
{
    [Fact]
    public void Every_action_bubble_carries_the_picture_of_its_own_action()
    {
        using var v = new HubWorldVillage();
        HubActionButton[] bubbles = [.. v.world.FindObjectsOfType<HubActionButton>(includeInactive: true)];
        Assert.NotEmpty(bubbles);
        foreach (HubActionButton bubble in bubbles)
        {
            // SingleOrDefault gives null for a bubble without a renderer, which the next assert
            // reports by name, but throws when there are two or more.
            SpriteRenderer? icon = bubble.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).SingleOrDefault();
            Assert.True(icon?.Sprite is not null, $"the {bubble.action} bubble of {bubble.SceneObject.Transform.Parent?.SceneObject.Name} has no picture");
            Assert.Equal("Pictures/Hub/Actions/" + bubble.action, icon!.Sprite!.Name);
        }
        // Equal counts mean each HubAction value has at least one bubble, so a new value without a
        // bubble fails here.
        Assert.Equal(Enum.GetValues<HubAction>().Length, bubbles.Select(b => b.action).Distinct().Count());
    }

    private static string? side(HubWalkGuide guide, bool left) => (left ? guide.left : guide.right)!.Sprite?.Name;

    [Fact]
    public void The_walk_hint_shows_the_keys_until_a_pad_or_a_touch_is_used_and_follows_the_device()
    {
        using var v = new HubWorldVillage();
        HubWalkGuide guide = v.ui.walkGuide!;
        // The start-up default is touch, but no one has touched: a desktop player sees the arrow keys.
        Assert.True(MainManager.Instance!.inputData!.isDefaultSource);
        Assert.Equal(HubWalkGuide.folder + "KeyLeft", side(guide, true));
        Assert.Equal(HubWalkGuide.folder + "KeyRight", side(guide, false));

        v.input.MoveMouse(new System.Numerics.Vector2(640f, 300f));
        v.host.Step(1);
        // The left mouse button alone brings up the touch pictures; no touch is simulated.
        v.input.Hold(MouseButton.Left);
        v.host.Step(2);
        v.input.Release(MouseButton.Left);
        v.host.Step(2);
        Assert.Equal(HubWalkGuide.folder + "TouchLeft", side(guide, true));
        Assert.Equal(HubWalkGuide.folder + "TouchRight", side(guide, false));

        int pad = v.input.ConnectGamepad("Xbox Wireless Controller");
        v.input.Hold(pad, GamepadButton.DPadLeft);
        v.host.Step(3);
        v.input.Release(pad, GamepadButton.DPadLeft);
        v.host.Step(2);
        Assert.Equal(HubWalkGuide.folder + "PadLeft", side(guide, true));
        Assert.Equal(HubWalkGuide.folder + "PadRight", side(guide, false));

        // Going back to a key after the pad shows that the hint can return to a device used
        // earlier.
        v.press(Key.Left, 2);
        v.host.Step(2);
        Assert.Equal(HubWalkGuide.folder + "KeyLeft", side(guide, true));
    }
}
