namespace Kelvaro.Game.Tests.Level;

/// <summary>The castle's levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    private static readonly Level[] castle = [];
}
