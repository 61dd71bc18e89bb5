namespace Kelvaro.Game.Audio;

/// <summary>The top layer of a level's music.</summary>
public enum MusicState
{
    Walking = 0,
    Combat = 1,
    Puzzle = 2,
    Conversation = 3,
}
