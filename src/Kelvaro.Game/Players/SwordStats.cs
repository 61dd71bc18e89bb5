using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>The sword's tuning. A blade whose shortest and longest lengths are not apart is refused at load.</summary>
[ContentType("SwordStats")]
public sealed class SwordStats : DataAsset
{
    /// <summary>Damage of every sword hit.</summary>
    public int swordDamage = 100;

    /// <summary>Shortest blade length (world units).</summary>
    public float minSize;

    /// <summary>Longest blade length.</summary>
    public float maxSize;

    /// <summary>Progress gained per growth step (and lost by the small shrink).</summary>
    public float growthStep;

    /// <summary>Chance, 0 to 1, that a growth makes the sword's face laugh.</summary>
    public float chanceToLaughAfterKill;

    public float timeToShowSleepFace;

    public float velocityToShowSpinningFace;

    /// <summary>Duration of the fire and of the energy charge, seconds.</summary>
    public float fireEffectDuration;

    public float velocityToShowTrail;

    public float velocityToHideTrail;

    /// <summary>Layers searched by the slash and the lightning.</summary>
    public LayerMask collisionLayer;

    /// <summary>The length range as the size curve uses it; never zero for a loaded asset.</summary>
    public float sizeRange => maxSize - minSize;

    /// <summary>Why these values cannot drive a sword, or null when they can.</summary>
    public string? problem()
    {
        if (!float.IsFinite(minSize) || !float.IsFinite(maxSize))
        {
            return "minSize and maxSize must be numbers";
        }
        if (!(maxSize > minSize))
        {
            return $"maxSize ({maxSize}) must be greater than minSize ({minSize}): the size curve needs a length range";
        }
        return null;
    }

    protected override void OnLoaded()
    {
        string? p = problem();
        if (p is not null)
        {
            throw new ContentException(AssetPath + ".asset.json", 0, 0, "$.maxSize", $"Sword stats {AssetPath}: {p}.");
        }
    }
}
