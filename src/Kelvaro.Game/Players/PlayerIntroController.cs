using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Players;

/// <summary>On the intro model: the intro clip's events call these (a one-liner, particles, and the end of the intro).</summary>
[ContentType("PlayerIntroController")]
public sealed class PlayerIntroController : Behaviour
{
    /// <summary>Particles the clip plays at a moment of its own (optional).</summary>
    public ParticleSystem? particles;

    /// <summary>The hero's animator, set when the hero takes its intro model.</summary>
    public PlayerAnimator? playerAnimator;

    /// <summary>The intro's one-liner: the level's one-liner manager decides what is said for the intro model.</summary>
    public void playIntroOneLiner() => OneLinerManager.Instance?.playDialog(this, []);

    /// <summary>The particles, when there are any, and the release sound of a switch where the intro model stands.</summary>
    public void playParticles()
    {
        particles?.Play();
        Audio.AudioManager.Instance?.playSwitchDeactivate(Transform, Transform.Position);
    }

    /// <summary>The clip's last event: the intro ends.</summary>
    public void deactivate() => playerAnimator?.finishIntro();
}
