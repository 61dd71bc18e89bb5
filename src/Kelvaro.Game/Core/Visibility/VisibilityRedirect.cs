using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visibility;

/// <summary>
/// A trigger volume of a visibility area: bodies on a layer of <see cref="visibilityLayer"/> (the hero's) that come in
/// or go out are reported to <see cref="target"/>, which counts them. The volume's own trigger callbacks call
/// <see cref="bodyEnter"/> and <see cref="bodyExit"/> with the other collider's object and the collider itself (two
/// colliders on one object are two bodies inside).
/// </summary>
[ContentType("VisibilityRedirect")]
public sealed class VisibilityRedirect : Behaviour, ITriggerListener
{
    /// <summary>Layer mask of the bodies that count as the hero.</summary>
    public LayerMask visibilityLayer;

    public VisibilityArea? target;

    public void bodyEnter(SceneObject? body, object? collider = null)
    {
        if (counts(body))
        {
            target!.colliderEnter(collider ?? body!);
        }
    }

    public void bodyExit(SceneObject? body, object? collider = null)
    {
        if (counts(body))
        {
            target!.colliderExit(collider ?? body!);
        }
    }

    private bool counts(SceneObject? body)
        => body is not null && target is not null && !target.IsDestroyed && body.Layer is >= 0 and < 32 && (visibilityLayer & (1 << body.Layer)) != 0;

    void ITriggerListener.OnTriggerEnter(Collider other) => bodyEnter(other.SceneObject, other);

    void ITriggerListener.OnTriggerExit(Collider other) => bodyExit(other.SceneObject, other);
}
