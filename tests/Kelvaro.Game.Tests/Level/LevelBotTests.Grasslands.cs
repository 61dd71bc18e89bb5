/*
 * Holds the bot's route through A1_L2 together with the chests, checkpoint views and coins that go
 * with it. `LevelBotTests` reads the array through its lazily built `levels` dictionary, so the
 * entry becomes a theory case by being listed here. Its coin figure also reaches
 * `LevelEconomyTests`, which adds up an area only when all four of its scenes are in the merged
 * dictionary.
 */
using System.Numerics;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The grasslands' levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    /// <summary>
    /// Both listed chests must be opened, because the play test compares the number found in the
    /// save with the length of this list. Raising 20 makes the play test stricter and also credits
    /// the first area with more coins, so it should stay at or below what the run really collects.
    /// </summary>
    private static readonly Level[] grasslands =
    [
        // The hill road: meadow, the fight room, the plant's walk, the button and switch gates, the top.
        new Level("A1_L2",
        [
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 12.5f), 300),
            ("go", new Vector3(0f, 0f, 21f), 300),
            ("go", new Vector3(0f, 0f, 27f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 300),
            ("wait", default, 120),
            ("go", new Vector3(0f, 0f, 44f), 400),
            ("go", new Vector3(0f, 0f, 48.5f), 200),
            ("go", new Vector3(2f, 0f, 52f), 200),
            ("go", new Vector3(2f, 0f, 58.5f), 300),
            ("go", new Vector3(0.2f, 0f, 61.5f), 200),
            ("go", new Vector3(-1.6f, 0f, 64f), 200),
            ("go", new Vector3(-1.2f, 0f, 67f), 200),
            ("go", new Vector3(0f, 0f, 72f), 300),
            ("wait", default, 60),
            ("go", new Vector3(-2f, 0f, 76f), 200),
            ("go", new Vector3(-4.4f, 0f, 78f), 200),
            ("wait", default, 420),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(1f, 0f, 80f), 300),
            ("go", new Vector3(4.4f, 0f, 80f), 200),
            ("wait", default, 120),
            ("go", new Vector3(0f, 0f, 84f), 300),
            ("go", new Vector3(0f, 0f, 90f), 300),
            ("go", new Vector3(-3.2f, 0f, 94f), 200),
            ("wait", default, 420),
            ("submit", default, 4),
            ("wait", default, 60),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(0f, 0f, 94f), 200),
            ("go", new Vector3(0f, 0f, 99f), 400),
            ("wait", default, 200),
        ], ["A1-L2-CHEST01", "A1-L2-CHEST02"], ["", "A1-L2-CHECKPOINT03"], Coins: 20),
    ];
}
