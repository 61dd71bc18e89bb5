/*
 * Stands in for an attachable on another object: the target is looked up in Awake, and each member
 * passes its call there.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>Forwards the attachable contract from one object to another.</summary>
[ContentType("AttachableObjectRedirect")]
public sealed class AttachableObjectRedirect : Behaviour, IAttachableObject
{
    public SceneObject? targetObj;

    private IAttachableObject? _target;

    /// <summary>
    /// Reads as Bomb while no target is resolved.
    /// </summary>
    public AttachableObjectType attachableType => _target?.attachableType ?? AttachableObjectType.Bomb;

    protected override void Awake()
    {
        IAttachableObject? found = targetObj?.GetComponent<IAttachableObject>();
        // A lookup that finds this redirect is dropped, since forwarding to itself would never
        // end.
        _target = ReferenceEquals(found, this) ? null : found;
    }

    public IAttachableObject? attachToSword(Sword sword) => _target?.attachToSword(sword);

    public bool tryCombineWithSwordEffect(DamageEffect swordEffect) => _target?.tryCombineWithSwordEffect(swordEffect) ?? false;

    public void detachFromSword(bool destroy) => _target?.detachFromSword(destroy);
}
