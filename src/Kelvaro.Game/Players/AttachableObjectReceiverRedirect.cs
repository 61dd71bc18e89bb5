/*
 * Lets a collider's object stand in for a receiver that lives elsewhere, by resolving the target
 * once in Awake and passing each contact on.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>Forwards attachable contacts from one object to another's receiver.</summary>
[ContentType("AttachableObjectReceiverRedirect")]
public sealed class AttachableObjectReceiverRedirect : Behaviour, IAttachableObjectReceiver
{
    public SceneObject? targetObj;

    private IAttachableObjectReceiver? _target;

    protected override void Awake()
    {
        IAttachableObjectReceiver? found = targetObj?.GetComponent<IAttachableObjectReceiver>();
        // Finding itself would make each contact call this method endlessly, so that counts as no
        // target.
        _target = ReferenceEquals(found, this) ? null : found;
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (attachableObject is not null && _target is not null)
        {
            _target.attachableObjectColliderEnter(attachableObject);
        }
    }
}
