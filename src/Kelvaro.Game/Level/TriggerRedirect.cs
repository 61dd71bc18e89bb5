using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level;

/// <summary>
/// A second collider acting for a volume that lies elsewhere: enter, stay and exit are passed on to
/// <see cref="target"/> with this collider, so the receiver sees the redirect's collider. Resets are not passed on.
/// </summary>
[ContentType("TriggerRedirect")]
public sealed class TriggerRedirect : TriggerAction
{
    public TriggerAction? target;

    private TriggerAction? receiver => target;

    public override void triggerEnter(Collider? other, SceneObject target) => receiver?.triggerEnter(other, target);

    public override void triggerStay(Collider? other, SceneObject target) => receiver?.triggerStay(other, target);

    public override void triggerExit(Collider? other, SceneObject target) => receiver?.triggerExit(other, target);
}
