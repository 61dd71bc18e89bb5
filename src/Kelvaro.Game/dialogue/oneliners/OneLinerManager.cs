using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The level's one-liner rules: level objects hand it what happened (a switch struck, an item collected, a prop
/// cut, a charm found) and the level's own subclass decides whether a line plays.
/// </summary>
public abstract class OneLinerManager : Singleton<OneLinerManager>
{
    /// <summary>Something of the level happened; the level's rules choose the line, if any.</summary>
    public abstract void playDialog(object component, object[] args);

    /// <summary>A prop was cut.</summary>
    public virtual void playDialogProp(object cuttable)
    {
    }

    /// <summary>A passive charm was found.</summary>
    public virtual void playDialogCharm(CharmPassiveType type, bool force)
    {
    }

    /// <summary>A trail charm was found.</summary>
    public virtual void playDialogCharm(CharmTrailType type, bool force)
    {
    }
}
