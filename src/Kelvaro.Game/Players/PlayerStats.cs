using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Players;

/// <summary>The hero's tuning, one asset for the game; every value comes from the designers.</summary>
[ContentType("PlayerStats")]
public sealed class PlayerStats : DataAsset
{
    public string name = string.Empty;

    /// <summary>After a hit that costs health, further hits cost nothing for this long (s).</summary>
    public float damageCooldown;

    /// <summary>After such a hit, ricochets are ignored for this long (s).</summary>
    public float stunDuration;

    /// <summary>Base maximum health (100 per heart).</summary>
    public int maxHealth;

    public int healthItemRestore;

    public float healthItemCooldown;

    /// <summary>Heart-upgrade pieces that make one extra heart.</summary>
    public int healthUpgradePieces;

    public float slowDuration;

    public float slowDrag;

    /// <summary>Push of the Forward input.</summary>
    public float forwardForce;

    public float normalDrag;

#pragma warning disable IDE1006 // The designers' field names, as stored in the asset files.
    public float fowardForceHUB;
#pragma warning restore IDE1006

    public float normalDragHUB;

    /// <summary>Turning torque while moving fast.</summary>
    public float torqueMin;

    /// <summary>Turning torque while moving slowly (speed below 2).</summary>
    public float torqueMax;

    /// <summary>Share (0 to 1) of the torque that fades as the sword grows.</summary>
    public float torqueDecayPercent;

    public float reflectionImpulse;

    public float reflectionTorque;

    /// <summary>Base knock-back impulse.</summary>
    public float knockbackImpulse;

    /// <summary>The hero's maximum health in the current scene with the saved heart upgrades.</summary>
    public int getMaxHealth()
    {
        MainManager? main = MainManager.Instance;
        if (main is not null && main.isMiniGameArcher)
        {
            return 600;
        }
        if (main is not null && main.isMiniGameGardener)
        {
            return 500;
        }
        int pieces = DataManager.data?.healthUpgrade ?? 0;
        return healthUpgradePieces > 0 ? maxHealth + (pieces / healthUpgradePieces * 100) : maxHealth;
    }
}
