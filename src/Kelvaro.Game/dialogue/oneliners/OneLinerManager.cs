using Kelvaro.Engine.Physics;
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

    /// <summary>The gameplay tutorial reached a step: 0 teaches Left, 1 Right, 2 Forward, 3 closes the lesson.</summary>
    public virtual void playDialogTutorial(int tutorialStep)
    {
    }

    /// <summary>The hero was hit with this effect.</summary>
    public virtual void playDialogPlayerTookHit(DamageEffect effect)
    {
    }

    /// <summary>The hero drank a flask; <paramref name="isHealthFull"/> when it filled his health.</summary>
    public virtual void playDialogPlayerHealed(bool isHealthFull)
    {
    }

    /// <summary>The sword caught fire.</summary>
    public virtual void playDialogSwordOnFire()
    {
    }

    /// <summary>A bomb carried on the sword went off; <paramref name="resultList"/> holds what the blast reached.</summary>
    public virtual void playPlayerExplodedBomb(Collider?[] resultList)
    {
    }
}
