namespace Kelvaro.Game.Players;

/// <summary>Something that charges the sword on contact (fire, energy) or strips what it carries.</summary>
public interface ISwordEffect
{
    /// <summary>The charge given; <see cref="DamageEffect.None"/> is ignored by the sword.</summary>
    DamageEffect effect { get; }

    /// <summary>Told by the sword after it took the charge.</summary>
    void callEffectApplied();
}
