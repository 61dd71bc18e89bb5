namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The reflection score and its combo ladder. Each reflection pays the points of the current level; a run of
/// reflections longer than the tuning's start streak raises the level (up to 3) and starts the run again. A hit drops
/// both. The first reflection of a run does not count toward the power-up arrow.
/// </summary>
public sealed class ArcherCombo
{
    /// <summary>The highest combo level.</summary>
    public const int maxLevel = 3;

    private readonly ArcherManagerData _data;

    public ArcherCombo(ArcherManagerData data) => _data = data;

    public int comboStreak { get; private set; }

    public int comboConsectiveReflectedArrows { get; private set; }

    /// <summary>The outcome of one reflection.</summary>
    public readonly record struct Reflection(int Points, bool CountsForPowerUp, bool LevelRaised);

    /// <summary>Scores one reflection: its points are those of the level before any step it causes.</summary>
    public Reflection reflect()
    {
        int points = _data.getScoreValue(comboStreak);
        int run = comboConsectiveReflectedArrows + 1;
        bool counts = run >= 2;
        if (run <= _data.comboStartStreak)
        {
            comboConsectiveReflectedArrows = run;
            return new Reflection(points, counts, false);
        }
        comboStreak = Math.Min(comboStreak + 1, maxLevel);
        comboConsectiveReflectedArrows = 0;
        return new Reflection(points, counts, true);
    }

    /// <summary>An arrow reached the hero: the level and the run start again.</summary>
    public void hit()
    {
        comboStreak = 0;
        comboConsectiveReflectedArrows = 0;
    }
}
