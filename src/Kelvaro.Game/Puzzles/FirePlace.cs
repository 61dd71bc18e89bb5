using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// Flames that set the sword on fire when it touches them. <see cref="activate"/> lights the flames and switches the
/// hitbox on; <see cref="deactivate"/> puts both out; a mover carrying it plays and stops only the flames.
/// </summary>
[ContentType("FirePlace")]
public sealed class FirePlace : BaseBehavior, ISwordEffect
{
    public ParticleSystem? fireParticle;
    public SceneObject? hitbox;

    /// <summary>The visible flames, shown while they burn (a stand-in look beside the particles).</summary>
    public SceneObject? flames;

    public event Action? eventDidApplyEffect;

    public DamageEffect effect => DamageEffect.Fire;

    /// <summary>The flames burn.</summary>
    public bool isBurning => fireParticle?.IsPlaying ?? flames?.ActiveSelf ?? false;

    protected override void OnEnable() => activate();

    public override void activate()
    {
        playFlames();
        hitbox.SetActiveCustom(true);
    }

    public override void deactivate()
    {
        stopFlames();
        hitbox.SetActiveCustom(false);
    }

    public void playFlames()
    {
        fireParticle?.Play();
        flames.SetActiveCustom(true);
    }

    public void stopFlames()
    {
        fireParticle?.Stop();
        flames.SetActiveCustom(false);
    }

    public void callEffectApplied() => eventDidApplyEffect?.Invoke();
}
