namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The three kinds of content a track block carries.</summary>
public enum DifficultyType
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
