namespace Kelvaro.Game.Tests.Level;

/// <summary>The mountains' levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    private static readonly Level[] mountains = [];
}
