using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The variants of one difficulty of a block, each shown once a pass: the first pass in the template's order, the
/// later ones shuffled. A single variant is shown every time.
/// </summary>
public sealed class VariantPass<T> where T : class
{
    private readonly List<T> _variants;
    private readonly Queue<T> _left = new();

    public VariantPass(IEnumerable<T> variants)
    {
        _variants = [.. variants];
    }

    public int count => _variants.Count;

    public IReadOnlyList<T> variants => _variants;

    public T? next()
    {
        if (_left.Count == 0)
        {
            foreach (T v in _variants)
            {
                _left.Enqueue(v);
            }
            // The shuffle orders the next pass, so the first follows the template.
            _variants.Shuffle();
        }
        return _variants.Count switch
        {
            0 => null,
            1 => _variants[0],
            _ => _left.Dequeue(),
        };
    }
}
