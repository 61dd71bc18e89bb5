using System.Collections;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level;

/// <summary>
/// The base of every trigger volume. The volume does not listen for overlaps itself: the moving body (the hero, the
/// sword, enemies, rolling balls) calls <see cref="triggerEnter"/>, <see cref="triggerStay"/> and
/// <see cref="triggerExit"/> with the collider that touched and its own object, and the volume filters by the
/// target's tag. On creation the volume's collider becomes a trigger and its object (with its direct children)
/// moves to the trigger layer. The base registers for nothing: a volume that must re-arm on a respawn registers
/// itself with the behaviour manager's reset list.
/// </summary>
public abstract class TriggerAction : BaseBehavior, IReset
{
    protected override void Awake()
    {
        base.Awake();
        Collider? own = GetComponent<Collider>();
        if (own is not null)
        {
            own.IsTrigger = true;
        }
        if (LayerNames.TryGetLayer(StringHelper.layerTrigger, out int layer))
        {
            SceneObject.SetLayer(layer);
        }
    }

    public virtual void reset()
    {
    }

    private bool _onResetList;

    /// <summary>Puts the volume on the respawn's reset list, once however often it is called.</summary>
    protected void joinResets()
    {
        if (!_onResetList && BehaviorManager.Instance is BehaviorManager manager)
        {
            _onResetList = true;
            manager.registerReset(this);
        }
    }

    /// <summary>Takes the volume off the respawn's reset list, when it is on it.</summary>
    protected void leaveResets()
    {
        if (_onResetList)
        {
            _onResetList = false;
            BehaviorManager.Instance?.unregisterReset(this);
        }
    }

    /// <summary>
    /// Puts the volume on the respawn's reset list and arms it (<see cref="reset"/>) once a save is loaded, for a
    /// volume whose state reads what the save has already played.
    /// </summary>
    protected void resetOnceSaveLoaded()
    {
        BehaviorManager.Instance?.registerReset(this);
        startRoutine(_resetOnceSaveLoaded());
    }

    private IEnumerator _resetOnceSaveLoaded()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        reset();
    }

    /// <summary>A body started to overlap the volume; <paramref name="other"/> is the collider that touched.</summary>
    public virtual void triggerEnter(Collider? other, SceneObject target)
    {
    }

    /// <summary>Every physics step while the body stays inside (the hero and enemies pass no collider).</summary>
    public virtual void triggerStay(Collider? other, SceneObject target)
    {
    }

    public virtual void triggerExit(Collider? other, SceneObject target)
    {
    }
}
