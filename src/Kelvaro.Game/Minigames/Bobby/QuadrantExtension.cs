namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The loop's cyclic arithmetic: I, II, III, IV and round again.</summary>
public static class QuadrantExtension
{
    private static readonly int[] _indexByValue = [-1, 0, 1, -1, 2, -1, -1, -1, 3];

    private static readonly Quadrants[] _byIndex = [Quadrants.Quadrant_I, Quadrants.Quadrant_II, Quadrants.Quadrant_III, Quadrants.Quadrant_IV];

    /// <summary>0 to 3 for one quadrant; -1 for <see cref="Quadrants.None"/> and for a mix of several.</summary>
    public static int ToInt(this Quadrants quadrant)
    {
        int value = (int)quadrant;
        return value >= 0 && value < _indexByValue.Length ? _indexByValue[value] : -1;
    }

    /// <summary>The quadrant <paramref name="number"/> steps on (back for a negative number); None counts as index -1.</summary>
    public static Quadrants Increment(this Quadrants quadrant, int number)
    {
        int index = ((quadrant.ToInt() + number) % 4 + 4) % 4;
        return _byIndex[index];
    }

    /// <summary>The quadrant at an index 0 to 3 (taken modulo 4).</summary>
    public static Quadrants FromInt(int index) => _byIndex[(index % 4 + 4) % 4];
}
