using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// One heart of a life bar: 2 full, 1 half, 0 empty. Its animator (when it has one) takes the stage and the hit,
/// restore and show triggers; the drawn heart follows the value at once and bounces on a change.
/// </summary>
[ContentType("HUDHeart")]
public sealed class HUDHeart : BaseBehavior
{
    public Animator? animator;

    public SceneObject? heartShadow;

    public Image? heartImage;

    public Image? heartFill;

    public HUDLifeBar? hudLifeBar;

    public int healthValue;

    public bool isActiveSlot { get; private set; } = true;

    public bool lastHit { get; private set; }

    private TransformTween? _pulse;

    public void initialize(bool state, bool hasVitalityCharm, bool isActive)
    {
        SceneObject.SetActiveCustom(state);
        heartShadow?.SetActiveCustom(state);
        if (!state)
        {
            return;
        }
        healthValue = 2;
        isActiveSlot = isActive;
        setBool(animator, StringHelper.isActive, isActive);
        setInt(animator, StringHelper.stage, 2);
        setVitalityCharmState(hasVitalityCharm);
        show();
    }

    /// <summary>Sets the value; true when it changed.</summary>
    public bool updateState(int value)
    {
        if (value == healthValue)
        {
            return false;
        }
        healthValue = value;
        return true;
    }

    public void updateStateAnimator(bool lostHealth)
    {
        setInt(animator, StringHelper.stage, healthValue);
        setTrigger(animator, lostHealth ? StringHelper.hit : StringHelper.restore);
        show();
        if (IsAttached && SceneObject.ActiveInHierarchy)
        {
            Transform t = transform;
            World.Tweens().Kill(t);
            t.LocalScale = new Vector3(lostHealth ? 1.35f : 1.2f);
            // One pulse kept and played again: a heart that changes makes no tween.
            if (_pulse is null || !ReferenceEquals(_pulse.Target, t) || !_pulse.PlayAgain(Vector3.One, 0.25f))
            {
                _pulse = t.TweenScale(1f, 0.25f) as TransformTween;
            }
            _pulse?.SetEase(lostHealth ? Ease.OutBack : Ease.OutQuad);
        }
    }

    public void setVitalityCharmState(bool state)
    {
        if (heartFill is not null)
        {
            heartFill.Color = state ? UIKit.cut : UIKit.harm;
        }
    }

    public void setRestoring(bool state)
    {
        lastHit = state;
        setBool(animator, StringHelper.lastHit, state);
    }

    public void setNewHeartAnimation() => setTrigger(animator, StringHelper.show);

    private void show()
    {
        if (heartFill is not null)
        {
            heartFill.FillAmount = healthValue / 2f;
        }
        if (heartImage is not null)
        {
            heartImage.Color = isActiveSlot ? new Engine.Mathematics.Color(0.16f, 0.08f, 0.1f, 0.85f) : new Engine.Mathematics.Color(0.3f, 0.3f, 0.35f, 0.4f);
        }
    }
}
