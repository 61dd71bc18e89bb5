using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Players;

/// <summary>On the intro model: the intro clip's events call these (a one-liner, particles, and the end of the intro).</summary>
[ContentType("PlayerIntroController")]
public sealed class PlayerIntroController : Behaviour
{
    /// <summary>Particles the clip plays at a moment of its own (optional).</summary>
    public SceneObject? particles;

    /// <summary>The hero's animator, set when the hero takes its intro model.</summary>
    public PlayerAnimator? playerAnimator;

    /// <summary>The intro's one-liner; the level's one-liner manager speaks it once that manager exists.</summary>
    public void playIntroOneLiner()
    {
    }

    public void playParticles() => particles.SetActiveCustom(true);

    /// <summary>The clip's last event: the intro ends.</summary>
    public void deactivate() => playerAnimator?.finishIntro();
}
