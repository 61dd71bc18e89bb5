using System.Numerics;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>What the sword carries when an arrow meets it.</summary>
public enum ArcherCarried
{
    None = 0,
    Bomb = 1,
    Other = 2,
}

/// <summary>How an arrow's meeting with the sword ends.</summary>
public enum ArcherSwordOutcome
{
    /// <summary>Sent back: scored, a reflected arrow flies away.</summary>
    Reflect = 0,

    /// <summary>The blade is no shield against it: the hero is hurt as if it had gone through.</summary>
    SwordHit = 1,

    /// <summary>It breaks on the carried object: only the particles.</summary>
    Nothing = 2,
}

/// <summary>The outcome of a sword meeting: what happens, whether a carried bomb goes off, whether the device shakes.</summary>
public readonly record struct ArcherSwordMeeting(ArcherSwordOutcome Outcome, bool ExplodesBomb, bool Vibrates);

/// <summary>
/// The arrow kinds' rules as one table: the damage each is fired with, how it ends on the sword by what the sword
/// carries, and what it adds to a reflection or a hit. The arrow components play these outcomes.
/// </summary>
public static class ArcherArrowRules
{
    /// <summary>The damage an arrow is fired with: coin, heart and power-up arrows hurt nobody.</summary>
    public static int firingDamage(ArcherArrowType type, int requested) => type switch
    {
        ArcherArrowType.Coin or ArcherArrowType.Heart or ArcherArrowType.PowerUp => 0,
        _ => requested,
    };

    /// <summary>The sword meets an arrow (a shield arrow from its open side) while carrying <paramref name="carried"/>.</summary>
    public static ArcherSwordMeeting onSword(ArcherArrowType type, ArcherCarried carried)
    {
        bool bomb = carried == ArcherCarried.Bomb;
        return type switch
        {
            // Only a carried bomb breaks a rock; the bomb goes with it.
            ArcherArrowType.Rock => bomb
                ? new ArcherSwordMeeting(ArcherSwordOutcome.Reflect, true, true)
                : new ArcherSwordMeeting(ArcherSwordOutcome.SwordHit, false, false),
            // A firework goes off on a bomb (and takes the hero's heart), breaks on anything else carried.
            ArcherArrowType.Firework => carried switch
            {
                ArcherCarried.None => new ArcherSwordMeeting(ArcherSwordOutcome.Reflect, false, false),
                ArcherCarried.Bomb => new ArcherSwordMeeting(ArcherSwordOutcome.SwordHit, true, false),
                _ => new ArcherSwordMeeting(ArcherSwordOutcome.Nothing, false, false),
            },
            _ => new ArcherSwordMeeting(ArcherSwordOutcome.Reflect, bomb, false),
        };
    }

    /// <summary>
    /// Whether a shield arrow flying along <paramref name="direction"/> meets a blade pointing along
    /// <paramref name="swordForward"/> on its open side: the side where direction × forward points up is open for
    /// orientation +1, the other for -1; a blade parallel to the arrow meets the shield.
    /// </summary>
    public static bool shieldOpen(Vector3 direction, Vector3 swordForward, int orientation)
    {
        Vector3 d = normalizedOrZero(direction);
        Vector3 f = normalizedOrZero(swordForward);
        Vector3 c = Vector3.Cross(d, f);
        if (c.LengthSquared() < 1e-10f)
        {
            return false;
        }
        return c.Y > 0f ? orientation == 1 : orientation == -1;
    }

    /// <summary>
    /// A point of the screen (canvas units from the centre) moved out of the HUD's top band: slid along the line from
    /// the hero's point through it down to the band's edge <paramref name="limit"/>; unchanged when already below.
    /// </summary>
    public static Vector2 slideBelowBand(Vector2 point, Vector2 hero, float limit)
    {
        if (point.Y <= limit || MathF.Abs(point.Y - hero.Y) < 1e-5f)
        {
            return point;
        }
        float x = point.X - ((point.X - hero.X) / (point.Y - hero.Y) * (point.Y - limit));
        return new Vector2(x, limit);
    }

    public static Vector3 normalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }
}
