/*
 * Turns two saved settings into the placement of the flask and skill buttons. One step slides the
 * shared height transform between two limits, the other hangs each item under the left or right
 * button. Both steps do nothing until the side buttons are assigned, and they can be run
 * separately when only one setting changes.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI.Hud;

/// <summary>Where the flask and skill buttons sit beside the side touch buttons: height and sides from the settings.</summary>
[ContentType("InputSkillHealth")]
public class InputSkillHealth : BaseBehavior
{
    public float minimunPositionY = -130f;

    public float maximunPositionY = 130f;

    public RectTransform? heightTransform;

    public RectTransform? leftButton;

    public RectTransform? rightButton;

    public RectTransform? healthItem;

    public RectTransform? skillCharm;

    public virtual void initializeLayout()
    {
        updatePosition();
        updateLayout();
    }

    public virtual void updatePosition()
    {
        if (leftButton is null || rightButton is null || heightTransform is null)
        {
            return;
        }
        // The setting is a share of the range: with the default limits, 0 gives -130, 0.5 gives 0
        // and 1 gives 130. Without a DataManager the share is 0, so the buttons sit at the
        // minimum.
        float t = Math.Clamp(DataManager.Instance is null ? 0f : DataManager.config.healthSkillPosition, 0f, 1f);
        heightTransform.AnchoredPosition = new Vector2(heightTransform.AnchoredPosition.X, minimunPositionY + ((maximunPositionY - minimunPositionY) * t));
    }

    public virtual void updateLayout()
    {
        if (leftButton is null || rightButton is null)
        {
            return;
        }
        bool invert = DataManager.Instance is not null && DataManager.config.invertHealthSkill;
        attach(healthItem, invert ? rightButton : leftButton);
        attach(skillCharm, invert ? leftButton : rightButton);
    }

    private static void attach(RectTransform? item, RectTransform parent)
    {
        if (item is null)
        {
            return;
        }
        item.SetParent(parent, false);
        item.LocalScale = Vector3.One;
    }
}
