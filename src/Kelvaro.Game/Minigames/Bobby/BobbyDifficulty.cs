using System.Numerics;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// Which difficulty the next track block gets. Each row of weights (easy, normal, hard) totals
/// <see cref="MAX_PERCENTAGE_DIFFICULTY"/>; every draw adds the current row to an accumulator and takes a full row
/// back from the difficulty it drew, so over a lap the blocks follow the row's shares without long streaks.
/// </summary>
public sealed class BobbyDifficulty
{
    public const float MAX_PERCENTAGE_DIFFICULTY = 100f;

    private readonly List<Vector3> _rows = [];

    /// <summary>The accumulator (easy, normal, hard).</summary>
    public Vector3 globalDifficultyPercentage { get; private set; }

    /// <summary>The lap as far as blocks are concerned: the row index (the last row serves every later lap).</summary>
    public int lapsToSpawnBlocksAmount { get; set; }

    public IReadOnlyList<Vector3> rows => _rows;

    /// <summary>
    /// Takes the rows, each normalised to a total of 100 (easy and normal rounded half to even, hard the rest). A row
    /// with a negative or non-finite weight, or with nothing to weigh, becomes all easy, and an empty list one easy
    /// row, so a draw always has a range.
    /// </summary>
    public BobbyDifficulty(IEnumerable<Vector3>? rows)
    {
        foreach (Vector3 row in rows ?? [])
        {
            _rows.Add(normalise(row));
        }
        if (_rows.Count == 0)
        {
            _rows.Add(new Vector3(MAX_PERCENTAGE_DIFFICULTY, 0f, 0f));
        }
        reset();
    }

    public static Vector3 normalise(Vector3 row)
    {
        float sum = row.X + row.Y + row.Z;
        if (!float.IsFinite(sum) || row.X < 0f || row.Y < 0f || row.Z < 0f || sum <= 0f)
        {
            return new Vector3(MAX_PERCENTAGE_DIFFICULTY, 0f, 0f);
        }
        float easy = MathF.Round(MAX_PERCENTAGE_DIFFICULTY * row.X / sum, MidpointRounding.ToEven);
        float normal = MathF.Round(MAX_PERCENTAGE_DIFFICULTY * row.Y / sum, MidpointRounding.ToEven);
        return new Vector3(easy, normal, MAX_PERCENTAGE_DIFFICULTY - easy - normal);
    }

    /// <summary>A new run: lap 0 and the accumulator at row 0.</summary>
    public void reset()
    {
        lapsToSpawnBlocksAmount = 0;
        globalDifficultyPercentage = _rows[0];
    }

    public Vector3 GetCurrentDifficultyPercentage() => _rows[Math.Min(_rows.Count - 1, Math.Max(0, lapsToSpawnBlocksAmount))];

    /// <summary>
    /// The next block's difficulty. <paramref name="between"/> draws a whole number in [minimum, maximum], both
    /// included (the game's seeded draw).
    /// </summary>
    public DifficultyType GetNextDifficultyType(Func<int, int, int> between)
    {
        Vector3 before = globalDifficultyPercentage;
        int total = (int)MathF.Round(before.X + before.Y + before.Z, MidpointRounding.ToEven);
        int d = between(1, Math.Max(1, total));
        Vector3 next = before + GetCurrentDifficultyPercentage();
        DifficultyType result;
        if (before.X >= d)
        {
            result = DifficultyType.Easy;
            next.X = MathF.Max(0f, next.X - MAX_PERCENTAGE_DIFFICULTY);
        }
        else if (before.X + before.Y >= d)
        {
            result = DifficultyType.Normal;
            next.Y = MathF.Max(0f, next.Y - MAX_PERCENTAGE_DIFFICULTY);
        }
        else
        {
            result = DifficultyType.Hard;
            next.Z = MathF.Max(0f, next.Z - MAX_PERCENTAGE_DIFFICULTY);
        }
        globalDifficultyPercentage = next;
        return result;
    }
}
