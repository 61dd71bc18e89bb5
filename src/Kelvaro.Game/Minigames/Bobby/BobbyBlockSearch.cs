namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>What the block search asks of a template: where it may stand and which difficulties it carries.</summary>
public interface IBobbyBlockTemplate
{
    bool HasQuadrant(Quadrants quadrant);

    bool HasDifficulty(DifficultyType difficulty);
}

/// <summary>
/// The choice of the next block template. Templates come in passes over one shuffled order; a template picked for a
/// place it does not fit waits aside and goes first at the next request it fits. Every search ends: a request that
/// no template fits answers null at once (the set is checked when it is given), and a search looks at most at every
/// template of one pass plus those waiting.
/// </summary>
public sealed class BobbyBlockSearch<T> where T : class, IBobbyBlockTemplate
{
    private static readonly Quadrants[] _quadrants = [Quadrants.Quadrant_I, Quadrants.Quadrant_II, Quadrants.Quadrant_III, Quadrants.Quadrant_IV];

    private static readonly DifficultyType[] _difficulties = [DifficultyType.Easy, DifficultyType.Normal, DifficultyType.Hard];

    private readonly List<T> _all;
    private readonly Queue<T> _toPick = new();
    private readonly List<T> _pickedButNotUsed = [];

    public BobbyBlockSearch(IEnumerable<T> templates)
    {
        _all = [.. templates];
    }

    /// <summary>The templates in the order of the passes.</summary>
    public IReadOnlyList<T> all => _all;

    public IReadOnlyList<T> pickedButNotUsed => _pickedButNotUsed;

    public T? last { get; private set; }

    /// <summary>
    /// The places the template set cannot fill: one entry per quadrant and difficulty (among
    /// <paramref name="drawable"/>) that no template can stand in, as "Quadrant_II Hard".
    /// </summary>
    public IReadOnlyList<string> missing(IEnumerable<DifficultyType>? drawable = null)
    {
        List<string> gaps = [];
        DifficultyType[] difficulties = drawable is null ? _difficulties : [.. drawable];
        foreach (Quadrants q in _quadrants)
        {
            foreach (DifficultyType d in difficulties)
            {
                if (!fits(q, d))
                {
                    gaps.Add($"{q} {d}");
                }
            }
        }
        return gaps;
    }

    /// <summary>Some template can stand in <paramref name="quadrant"/> with <paramref name="difficulty"/>.</summary>
    public bool fits(Quadrants quadrant, DifficultyType difficulty) => _all.Exists(t => t.HasQuadrant(quadrant) && t.HasDifficulty(difficulty));

    /// <summary>The template for the place; null when none of the set fits it.</summary>
    public T? next(Quadrants quadrant, DifficultyType difficulty)
    {
        if (!fits(quadrant, difficulty))
        {
            return null;
        }
        int index = _pickedButNotUsed.FindIndex(t => t.HasQuadrant(quadrant) && t.HasDifficulty(difficulty));
        if (index >= 0)
        {
            T waiting = _pickedButNotUsed[index];
            _pickedButNotUsed.RemoveAt(index);
            return last = waiting;
        }
        // A fitting template is in the set and not waiting aside, so it is in this pass or the next: at most two passes.
        for (int looked = 0; looked <= 2 * _all.Count; looked++)
        {
            if (_toPick.Count == 0)
            {
                foreach (T t in _all)
                {
                    _toPick.Enqueue(t);
                }
            }
            T candidate = _toPick.Dequeue();
            if (candidate.HasQuadrant(quadrant) && candidate.HasDifficulty(difficulty))
            {
                return last = candidate;
            }
            if (!_pickedButNotUsed.Contains(candidate))
            {
                _pickedButNotUsed.Add(candidate);
            }
        }
        return null;
    }
}
