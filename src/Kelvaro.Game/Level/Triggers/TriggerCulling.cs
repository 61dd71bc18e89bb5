/*
 * An entry either switches the object groups at once or starts a countdown per group, which Update
 * runs down to the same activateObjects and deactivateObjects calls. A countdown above zero is
 * pending, and zero or below is idle. Only activateObjects clears isActive, so an override that
 * declines to call it leaves the trigger armed for the next entry.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// Switches groups of objects on and off as the hero walks in (after optional delays) and resets what lies under its
/// reset parents, switched-off objects included. It switches on once, until something resets it.
/// </summary>
[ContentType("TriggerCulling")]
public class TriggerCulling : TriggerAction
{
    public SceneObject?[] resetableParents = [];
    public SceneObject?[] activatebleObjects = [];
    public SceneObject?[] deactivatebleObjects = [];
    public float activateTimer;
    public float deactivateTimer;

    private List<IReset>? _resetList;

    public float elapsedTimeActivate { get; private set; }

    public float elapsedTimeDeactivate { get; private set; }

    /// <summary>The trigger can still switch its objects on.</summary>
    public bool isActive { get; protected set; } = true;

    /// <summary>
    /// Built once and cached, so reset components added under the parents later are not picked up.
    /// </summary>
    public IReadOnlyList<IReset> resetList => _resetList ??= buildResetList();

    protected override void Awake()
    {
        base.Awake();
        _resetList ??= buildResetList();
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!isActive || !target.CompareTag(StringHelper.player))
        {
            return;
        }
        if (activateTimer > 0f)
        {
            // While isActive is still true, a further entry puts the full delay back instead of
            // letting the countdown continue.
            elapsedTimeActivate = activateTimer;
        }
        else
        {
            activateObjects();
        }
        if (deactivateTimer > 0f)
        {
            elapsedTimeDeactivate = deactivateTimer;
        }
        else
        {
            deactivateObjects();
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (elapsedTimeActivate > 0f)
        {
            // With a timer of 0.5 and frames of 0.2, the value goes 0.3, 0.1, -0.1 and the objects
            // switch on in the third frame; being negative, it then stays idle.
            elapsedTimeActivate -= dt;
            if (elapsedTimeActivate <= 0f)
            {
                activateObjects();
            }
        }
        if (elapsedTimeDeactivate > 0f)
        {
            elapsedTimeDeactivate -= dt;
            if (elapsedTimeDeactivate <= 0f)
            {
                deactivateObjects();
            }
        }
    }

    public virtual void activateObjects()
    {
        activatebleObjects.activateAll();
        // The resets run after the objects are switched on, so they act on objects already in
        // their active state.
        foreach (IReset r in resetList)
        {
            r.reset();
        }
        isActive = false;
    }

    public virtual void deactivateObjects() => deactivatebleObjects.deactivateAll();

    public override void reset()
    {
        isActive = true;
        // Zeroing both countdowns cancels a switch still pending, which would otherwise undo the
        // states set below.
        elapsedTimeActivate = 0f;
        elapsedTimeDeactivate = 0f;
        activatebleObjects.deactivateAll();
        deactivatebleObjects.activateAll();
    }

    private List<IReset> buildResetList()
    {
        var list = new List<IReset>();
        foreach (SceneObject? parent in resetableParents)
        {
            parent?.GetComponentsInChildren(list, includeInactive: true);
        }
        return list;
    }
}
