/*
 * Declares the concrete charm assets and the shape of their tuning. A charm with levels nests an
 * Effects class and passes it to its generic base, which holds three such records and returns the
 * one for the current level through Effect. Level 0, a charm not owned, still yields the first
 * record, so having an Effect does not prove ownership. None of these classes sets its charm type:
 * it stays None, and the catalogue cannot find the asset, unless the asset's data fills it in.
 */
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>
/// The three records start as separate but equal objects, so levels differ only where the asset's
/// data sets them apart.
/// </summary>
[ContentType("CharmActive_SwordSlash")]
public sealed class CharmActive_SwordSlash : CharmActive<CharmActive_SwordSlash.Effects>
{
    public sealed class Effects
    {
        public float _cooldown = 10f;

        /// <summary>
        /// Read-only view of the field, so callers going through Effect need not touch the tuning
        /// itself.
        /// </summary>
        public float Cooldown => _cooldown;
    }
}

[ContentType("CharmActive_GhostSword")]
public sealed class CharmActive_GhostSword : CharmActive<CharmActive_GhostSword.Effects>
{
    public sealed class Effects
    {
        public float _duration = 6f;
        public float _cooldown = 15f;

        public float Duration => _duration;

        public float Cooldown => _cooldown;
    }
}

/// <summary>
/// These values have no initialisers and start at 0, so an asset that leaves one out gets zero
/// rather than a usable default.
/// </summary>
[ContentType("CharmActive_ForceShield")]
public sealed class CharmActive_ForceShield : CharmActive<CharmActive_ForceShield.Effects>
{
    public sealed class Effects
    {
        public float knockbackForce;
        public float explosionRange;
        public float duration;
        public float cooldown;
    }
}

/// <summary>
/// Its charm type comes from the asset's data, not from the class name, which differs from the
/// enum's LightningSpark.
/// </summary>
[ContentType("CharmActive_Lightning")]
public sealed class CharmActive_Lightning : CharmActive<CharmActive_Lightning.Effects>
{
    public sealed class Effects
    {
        public float radius;
        public float stunDuration;
        public float cooldown;
    }
}

[ContentType("CharmActive_Fast")]
public sealed class CharmActive_Fast : CharmActive<CharmActive_Fast.Effects>
{
    public sealed class Effects
    {
        public float _duration = 10f;
        public float _cooldown = 10f;
        /// <summary>
        /// A multiplier of 1 is neutral: a level that leaves it unset changes no speed.
        /// </summary>
        public float _speedMultiplier = 1f;

        public float Duration => _duration;

        public float Cooldown => _cooldown;

        public float SpeedMultiplier => _speedMultiplier;
    }
}

[ContentType("CharmActive_Tornado")]
public sealed class CharmActive_Tornado : CharmActive<CharmActive_Tornado.Effects>
{
    /// <summary>
    /// Sits outside Effects, so it is shared by the three levels, unlike chargeCooldown, which can
    /// differ per level.
    /// </summary>
    public float tornadosCooldown = 2f;
    public sealed class Effects
    {
        public float _sizeMultiplier = 1f;
        public float _speedMultiplier = 1f;
        public int charges = 1;
        public float chargeCooldown = 8f;

        public float SizeMultiplier => _sizeMultiplier;

        public float SpeedMultiplier => _speedMultiplier;
    }
}

[ContentType("CharmPassive_Mirror")]
public sealed class CharmPassive_Mirror : CharmPassive<CharmPassive_Mirror.Effects>
{
    public sealed class Effects
    {
        public float _speed = 1f;
        public float _reflectScale = 1f;

        public float Speed => _speed;

        public float ReflectScale => _reflectScale;
    }
}

/// <summary>Sword hits on breakables count as heavy blows; no tuning.</summary>
[ContentType("CharmPassive_RockSturdy")]
public sealed class CharmPassive_RockSturdy : CharmPassive
{
}

/// <summary>
/// Read both durations from the same Effect: each access looks the level up again, so a level
/// change in between would mix two records.
/// </summary>
[ContentType("CharmPassive_EnergyBoost")]
public sealed class CharmPassive_EnergyBoost : CharmPassive<CharmPassive_EnergyBoost.Effects>
{
    public sealed class Effects
    {
        public float _energyBoostEffectDuration = 1.2f;
        public float _energyBoostSkillCooldown = 0.75f;

        public float EnergyBoostEffectDuration => _energyBoostEffectDuration;

        public float EnergyBoostSkillCooldown => _energyBoostSkillCooldown;
    }
}

/// <summary>Secret areas announce themselves; no tuning.</summary>
[ContentType("CharmPassive_SecretFinder")]
public sealed class CharmPassive_SecretFinder : CharmPassive
{
}

/// <summary>
/// Both values start at 0 in each record, so the health given on revival has to come from the
/// asset's data.
/// </summary>
[ContentType("CharmPassive_PhoenixBlessing")]
public sealed class CharmPassive_PhoenixBlessing : CharmPassive<CharmPassive_PhoenixBlessing.Effects>
{
    public sealed class Effects
    {
        public float cooldownDuration;
        public int reviveHealth;
    }
}

/// <summary>
/// Whole-number bonuses that start at 0, meaning no bonus until a level sets one.
/// </summary>
[ContentType("CharmPassive_Challenger")]
public sealed class CharmPassive_Challenger : CharmPassive<CharmPassive_Challenger.Effects>
{
    public sealed class Effects
    {
        public int bonusDamage;
        public int bonusCoins;
        public int chestBonusCoins;
    }
}

[ContentType("CharmPassive_WielderOfVitality")]
public sealed class CharmPassive_WielderOfVitality : CharmPassive<CharmPassive_WielderOfVitality.Effects>
{
    public sealed class Effects
    {
        public float cooldownDuration;
    }
}
