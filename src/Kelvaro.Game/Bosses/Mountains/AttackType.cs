namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>What one step of the mountain boss's sequence does. The numbers are stored in content by name.</summary>
public enum AttackType
{
    Tail = 0,
    Projectil = 1,
    Summon = 2,
    SwordVault = 3,
    AreaAttack = 4,
    ShowVulnerableBodyNear = 5,
    ShowVulnerableBodyFar = 6,
    Wait = 7,
}
