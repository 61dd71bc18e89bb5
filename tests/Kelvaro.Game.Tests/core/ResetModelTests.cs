/*
 * Checks that ResetModel restores the children of a model when the model is switched off, so a
 * pooled object can be reused in its starting pose.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core.Visuals;

namespace Kelvaro.Game.Tests.Core;

public sealed class ResetModelTests
{
    [Fact]
    public void a_pooled_model_gets_its_pose_back_when_switched_off()
    {
        // Rethrowing callback errors makes an exception inside the component fail the test.
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        World.Current = world;
        SceneObject model = world.CreateObject("crate");
        SceneObject lid = world.CreateObject("lid");
        SceneObject splinter = world.CreateObject("splinter");
        lid.Transform.SetParent(model.Transform, false);
        splinter.Transform.SetParent(model.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        splinter.SetActive(false);
        // The component is added once the starting pose is set, and that pose is the one restored;
        // the changes below come after it.
        model.AddComponent<ResetModel>();

        lid.Transform.LocalPosition = new Vector3(3, -2, 1);
        lid.Transform.LocalScale = new Vector3(0.5f);
        lid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        splinter.SetActive(true);
        model.SetActive(false);

        Assert.Equal(new Vector3(0, 1, 0), lid.Transform.LocalPosition);
        // Scale and rotation were never set before the component was added, so their defaults are
        // what must return.
        Assert.Equal(Vector3.One, lid.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, lid.Transform.LocalRotation);
        Assert.False(splinter.ActiveSelf);
    }
}
