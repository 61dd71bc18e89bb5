/*
 * Checks that switching a pooled model off undoes what play did to its parts. The test builds a
 * crate with two children, adds ResetModel last, spoils poses, activity, sprite, colour and hinge
 * anchor, then deactivates the root and compares each value with the one it had before.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core.Visuals;

namespace Kelvaro.Game.Tests.Core;

public sealed class ResetModelTests
{
    [Fact]
    public void A_pooled_model_broken_apart_scaled_and_recoloured_is_whole_again_when_switched_off()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        SceneObject model = world.CreateObject("crate");
        SceneObject lid = world.CreateObject("lid");
        SceneObject splinter = world.CreateObject("splinter");
        lid.Transform.SetParent(model.Transform, false);
        splinter.Transform.SetParent(model.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Switched off before ResetModel is added, so the reset has to reach inactive children too
        // and leave this one inactive again.
        splinter.SetActive(false);
        SpriteRenderer label = splinter.AddComponent<SpriteRenderer>();
        Sprite picture = new("label", TexturePage.RenderTarget(4, 4, "label"), 0, 0, 4, 4);
        label.Sprite = picture;
        lid.AddComponent<Rigidbody>();
        HingeJoint hinge = lid.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0.5f, 0f, 0f);
        // The state at this point is what the asserts expect back, so the set-up above must be
        // complete before the component is added.
        model.AddComponent<ResetModel>();

        lid.Transform.LocalPosition = new Vector3(3, -2, 1);
        lid.Transform.LocalScale = new Vector3(0.5f);
        lid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        splinter.SetActive(true);
        label.Color = new Color(1f, 0f, 0f, 0.2f);
        label.Sprite = null;
        hinge.Anchor = new Vector3(0f, 2f, 0f);
        // No frame is run after this call, so the reset has to happen during the deactivation
        // itself.
        model.SetActive(false);

        Assert.Equal(new Vector3(0, 1, 0), lid.Transform.LocalPosition);
        Assert.Equal(Vector3.One, lid.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, lid.Transform.LocalRotation);
        Assert.False(splinter.ActiveSelf);
        Assert.Equal(Color.White, label.Color);
        Assert.Same(picture, label.Sprite);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), hinge.Anchor);
    }
}
