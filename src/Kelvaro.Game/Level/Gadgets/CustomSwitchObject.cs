using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A switch that a projectile can flip as well as the sword. A projectile's flip holds nobody, knocks nobody back and
/// has no cooldown; a custom switch that sinks is switched off (and saved off).
/// </summary>
[ContentType("CustomSwitchObject")]
public sealed class CustomSwitchObject : SwitchObject
{
    public enum ToggleSource
    {
        None = 0,
        Player = 1,
        Projectil = 2,
    }

    /// <summary>What last flipped the switch.</summary>
    public ToggleSource toggleSource { get; private set; }

    public override float torqueSign => 1f;

    public override bool releasePushesHero => toggleSource == ToggleSource.Player;

    protected override bool skipRevealCheck => false;

    public override void reset()
    {
        isHidden = false;
        toggleSource = ToggleSource.None;
        setValue(savedValue());
        isAnimating = false;
        initialized = true;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.projectil))
        {
            toggleSource = ToggleSource.Projectil;
            toggle(false);
            return;
        }
        base.triggerEnter(other, target);
    }

    public override void toggle() => toggle(true);

    public void toggle(bool freezePlayer)
    {
        playAudioActivation();
        if (freezePlayer)
        {
            this.freezePlayer();
        }
        else if (lockTimeScale)
        {
            TimeManager.Instance?.disableTimeScale(0.2f);
        }
        flip();
    }

    public override void hide()
    {
        bool wasShown = !isHidden && parentAnimator is not null;
        base.hide();
        if (wasShown)
        {
            setValue(false);
        }
    }

    protected override void onSwordStrike() => toggleSource = ToggleSource.Player;
}
