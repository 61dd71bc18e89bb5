namespace Kelvaro.Game.Tests.Level;

/// <summary>The caverns' levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    private static readonly Level[] caverns = [];
}
