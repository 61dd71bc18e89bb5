namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The run's kills and combo: a kill scores at the level it was made at; a kill beyond the streak length raises the
/// level (to 3 at most) and starts the streak again; a hit on the hero drops both.
/// </summary>
public sealed class GardenerKillScore
{
    /// <summary>The combo level, 0 to <see cref="GardenerRules.maxComboLevel"/>.</summary>
    public int comboStreak { get; private set; }

    /// <summary>Kills since the last step up or the last hit taken.</summary>
    public int comboConsectiveKilledEnemies { get; private set; }

    /// <summary>Kills of the run.</summary>
    public int enemiesKilledSession { get; private set; }

    /// <summary>One kill: its points, and whether the level went up with it.</summary>
    public (int Points, bool Raised) kill(int[]? comboScoreValue, int comboStartStreak)
    {
        enemiesKilledSession++;
        int points = GardenerRules.scoreValue(comboScoreValue, comboStreak);
        comboConsectiveKilledEnemies++;
        if (comboConsectiveKilledEnemies <= comboStartStreak)
        {
            return (points, false);
        }
        comboStreak = Math.Min(comboStreak + 1, GardenerRules.maxComboLevel);
        comboConsectiveKilledEnemies = 0;
        return (points, true);
    }

    /// <summary>The hero was hit: the combo is gone.</summary>
    public void hit()
    {
        comboStreak = 0;
        comboConsectiveKilledEnemies = 0;
    }

    public void reset()
    {
        hit();
        enemiesKilledSession = 0;
    }
}
