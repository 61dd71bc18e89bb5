namespace Kelvaro.Game.Minigames.Archer;

/// <summary>Which wave is played next: the test wave in test mode, the scripted list in order, then the deck, else the last scripted wave again.</summary>
public static class ArcherWaveChoice
{
    public static ArcherWaveData? choose(bool debug, ArcherWaveData? debugWave, IReadOnlyList<ArcherWaveData> scripted, int index, DeckArcherWave? deck)
    {
        if (debug)
        {
            return debugWave;
        }
        if (index >= 0 && index < scripted.Count)
        {
            return scripted[index];
        }
        if (deck?.get() is ArcherWaveData drawn)
        {
            return drawn;
        }
        return scripted.Count > 0 ? scripted[^1] : null;
    }
}
