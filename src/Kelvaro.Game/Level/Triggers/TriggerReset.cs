/*
 * Targets are looked up on enable and used on fire, which runs the base activation first, then
 * resets the target, then the children.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>An activator that also resets its target and, when asked, every reset component among its own children (never itself).</summary>
[ContentType("TriggerReset")]
public sealed class TriggerReset : TriggerActivator
{
    public bool resetChildren;

    public IReset? targetReset { get; private set; }

    public List<IReset> targetList { get; } = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        targetReset = target?.SceneObject.GetComponent<IReset>();
        if (resetChildren)
        {
            targetList.Clear();
            // Children inactive at this moment are left out until the next enable; the list is
            // emptied first so that re-enabling does not keep stale entries.
            SceneObject.GetComponentsInChildren(targetList, includeInactive: false);
        }
    }

    protected override void fire()
    {
        base.fire();
        targetReset?.reset();
        if (!resetChildren)
        {
            return;
        }
        foreach (IReset r in targetList)
        {
            // The search can return this component too, so it is skipped here.
            if (!ReferenceEquals(r, this))
            {
                r.reset();
            }
        }
    }
}
