using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Players;

/// <summary>
/// Placed on every collider that can be struck: finds once, when created, the capabilities that belong to that
/// collider (damage target, sword effect, attachable, attachable receiver, trigger) and hands them to hitters, so no
/// hitter searches a struck object's hierarchy. Objects added to or removed from the hierarchy later are not seen.
/// </summary>
[ContentType("ColliderContainer")]
public sealed class ColliderContainer : BaseBehavior
{
    /// <summary>Search the ancestors when nothing is found on the object (or below it).</summary>
    public bool findInParent = true;

    /// <summary>Search the object and its descendants; otherwise the object alone.</summary>
    public bool findInChildren = true;

    /// <summary>The descendant search includes inactive objects.</summary>
    public bool findInactive;

    public ISwordEffect? swordEffect { get; set; }

    public IAttachableObject? attachableObject { get; set; }

    public IAttachableObjectReceiver? attachableObjectReceiver { get; set; }

    public IDamageTarget? damageTarget { get; set; }

    public TriggerAction? triggerAction { get; set; }

    protected override void Awake()
    {
        base.Awake();
        swordEffect = findInAllLevels<ISwordEffect>();
        attachableObject = findInAllLevels<IAttachableObject>();
        attachableObjectReceiver = findInAllLevels<IAttachableObjectReceiver>();
        damageTarget = findInAllLevels<IDamageTarget>();
        triggerAction = findInAllLevels<TriggerAction>();
    }

    private T? findInAllLevels<T>()
        where T : class
    {
        T? found = findInChildren ? SceneObject.GetComponentInChildren<T>(findInactive) : SceneObject.GetComponent<T>();
        if (found is null && findInParent)
        {
            found = SceneObject.GetComponentInParent<T>(includeInactive: true);
        }
        return found;
    }
}
