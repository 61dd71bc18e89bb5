using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>A level whose lines come from a shuffled deck: every line is dealt once before any repeats.</summary>
[ContentType("OneLinerManagerFastTrack")]
public sealed class OneLinerManagerFastTrack : OneLinerManager
{
    public List<OneLinerSequenceData?> oneLiners = [];

    private readonly List<int> _pending = [];

    /// <summary>This level answers no reports: its lines come from its triggers.</summary>
    public override void playDialog(object component, object[] args)
    {
    }

    /// <summary>The next line of the deck (reshuffled when it runs out); null without lines.</summary>
    public OneLinerSequenceData? GetOneLiner()
    {
        if (oneLiners.Count == 0)
        {
            return null;
        }
        if (_pending.Count == 0)
        {
            _pending.AddRange(Enumerable.Range(0, oneLiners.Count));
            for (int i = _pending.Count - 1; i > 0; i--)
            {
                int j = BetterRandom.between(0, i) ?? i;
                (_pending[i], _pending[j]) = (_pending[j], _pending[i]);
            }
        }
        int index = _pending[0];
        _pending.RemoveAt(0);
        return oneLiners[index];
    }
}
