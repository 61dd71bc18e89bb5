using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>The crown of a totem: its reward object shows only once every piece below it is solved. Nothing solves it.</summary>
[ContentType("TotemTop")]
public sealed class TotemTop : TotemModule
{
    public SceneObject? target;
    public Collider? targetCollider;

    public override void activate()
    {
        base.activate();
        target.SetActiveCustom(true);
        if (targetCollider is not null)
        {
            targetCollider.Enabled = true;
        }
    }

    public override void reset()
    {
        base.reset();
        target.SetActiveCustom(false);
        if (targetCollider is not null)
        {
            targetCollider.Enabled = false;
        }
    }
}
