using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Hub;

/// <summary>
/// A zone of the street: while the avatar stands in it, the characters beyond it that have something new get an
/// indicator at that edge of the screen.
/// </summary>
[ContentType("TriggerHubIndicator")]
public sealed class TriggerHubIndicator : TriggerAction
{
    public HubCharacterIndicators? hudIndicators;

    public HubCharacter[] charactersLeft = [];

    public HubCharacter[] charactersRight = [];

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            activateIndicators();
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            deactivateIndicators();
        }
    }

    public void activateIndicators()
    {
        foreach (HubCharacter c in charactersLeft)
        {
            if (c is not null && c.hasNotification)
            {
                hudIndicators?.activateIndicatorLeft(c.type);
            }
        }
        foreach (HubCharacter c in charactersRight)
        {
            if (c is not null && c.hasNotification)
            {
                hudIndicators?.activateIndicatorRight(c.type);
            }
        }
    }

    /// <summary>Leaving the zone takes down every listed character's indicator, on both sides, news or not.</summary>
    public void deactivateIndicators()
        => hudIndicators?.deactivateIndicators(charactersLeft.Concat(charactersRight).Where(c => c is not null).Select(c => c.type));
}
