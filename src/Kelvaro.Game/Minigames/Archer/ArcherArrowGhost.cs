using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>An arrow that fades to a faint shimmer a second after it is fired and shows again within 6 units of the hero; it hits all the same.</summary>
[ContentType("ArcherArrowGhost")]
public class ArcherArrowGhost : ArcherArrowProjectile
{
    /// <summary>How close to the hero a hidden ghost shows again.</summary>
    public const float showDistance = 6f;

    public Animator? ghostArrowAnimator;

    /// <summary>The faint look while hidden.</summary>
    public SceneObject? faint;

    public bool isHidden { get; private set; }

    public float currentTimeToDisapear { get; private set; }

    public override void activate(Vector3 direction, int damage, bool isEnemy)
    {
        base.activate(direction, damage, isEnemy);
        // Counted before the round's multiplier is applied: a second of flight.
        currentTimeToDisapear = velocity / (velocity * speedMultiplier);
        setArrowHidden(false, true);
    }

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (!isActive)
        {
            return;
        }
        if (!isHidden)
        {
            if (currentTimeToDisapear > 0f)
            {
                currentTimeToDisapear -= World.Time.DeltaTime;
                if (currentTimeToDisapear <= 0f)
                {
                    setArrowHidden(true);
                }
            }
            return;
        }
        if (PlayerSpawner.Instance?.player is Player hero && Vector3.DistanceSquared(hero.transform.Position, transform.Position) <= showDistance * showDistance)
        {
            setArrowHidden(false);
        }
    }

    public void setArrowHidden(bool state, bool force = false)
    {
        if (state == isHidden && !force)
        {
            return;
        }
        isHidden = state;
        setBool(ghostArrowAnimator, StringHelper.isHidden, state);
        visual.SetActiveCustom(!state);
        faint.SetActiveCustom(state);
    }
}
