using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Level;

/// <summary>
/// The trigger volumes a body (the hero, an enemy) is inside, in entry order, with the collider each was entered
/// through: a volume entered with two colliders is there twice. Entering tells the volume, leaving tells it again,
/// and every volume hears a stay from <see cref="stayAll"/>. A volume switched off or destroyed while the body is
/// inside leaves at the next <see cref="prune"/>, whether or not its exit arrives, so no stay goes to a volume the
/// body can no longer be in.
/// </summary>
public sealed class TriggerOccupancy
{
    private readonly List<(Collider Collider, TriggerAction Trigger)> _entries = [];

    public int count => _entries.Count;

    public TriggerAction at(int index) => _entries[index].Trigger;

    /// <summary>A collider of a volume was entered; colliders without a <see cref="TriggerAction"/> are ignored.</summary>
    public void enter(Collider other, SceneObject body)
    {
        if (other.SceneObject.GetComponent<TriggerAction>() is TriggerAction trigger)
        {
            trigger.triggerEnter(other, body);
            _entries.Add((other, trigger));
        }
    }

    /// <summary>The collider was left: its first entry goes and its volume is told, unless it is gone.</summary>
    public void exit(Collider other, SceneObject body)
    {
        // A plain loop: a predicate capturing the collider would be made on every exit.
        int i = 0;
        while (i < _entries.Count && !ReferenceEquals(_entries[i].Collider, other))
        {
            i++;
        }
        if (i == _entries.Count)
        {
            return;
        }
        TriggerAction trigger = _entries[i].Trigger;
        _entries.RemoveAt(i);
        if (!trigger.IsDestroyed)
        {
            trigger.triggerExit(other, body);
        }
    }

    /// <summary>Every volume in the list hears one stay, without a collider.</summary>
    public void stayAll(SceneObject body)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Trigger.triggerStay(null, body);
        }
    }

    public void prune()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            (Collider c, TriggerAction t) = _entries[i];
            if (t.IsDestroyed || c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || !t.IsActiveAndEnabled)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    public void clear() => _entries.Clear();
}
