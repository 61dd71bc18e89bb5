using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>One volley of a projectile attack: a straight line of shots, or a fan spread over twice its angle.</summary>
[ContentType("BossProjectilAttackPart")]
public sealed class BossProjectilAttackPart : DataAsset
{
    public int projectilCount = 1;

    /// <summary>Half the fan's width, in degrees.</summary>
    public float angle = 30f;

    /// <summary>Turns the whole fan, in degrees.</summary>
    public float angleOffset;

    public float timeBetweenProjectils;

    /// <summary>Mirrors the fan.</summary>
    public bool invert;

    /// <summary>A fan (more than one shot over an angle) rather than a straight volley.</summary>
    public bool isFan => projectilCount > 1 && angle > 0f;

    /// <summary>The yaw of shot <paramref name="shot"/> (from 0), in degrees from the muzzle's forward: 0 for a straight volley, else from angleOffset - angle up to angleOffset + angle.</summary>
    public float shotAngle(int shot)
    {
        if (!isFan)
        {
            return 0f;
        }
        float a = angleOffset - angle + (shot * 2f * angle / (projectilCount - 1));
        return invert ? -a : a;
    }
}
