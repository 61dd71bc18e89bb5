/*
 * Supplies the scripted route and expected results for A3_L1, which the bot tests pick up when
 * `levels` merges the area arrays into one dictionary keyed by scene name. The play test feeds the
 * steps to `RouteBot`, then holds the run to the chest list and the coin figure given here. The
 * replay test reads a recorded input file instead, so an edited route does not alter the replay
 * until that recording is written again.
 */
using System.Numerics;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The caverns' levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    /// <summary>
    /// The scene name has to be unique across the areas, since `ToDictionary` throws on a repeated
    /// key, and has to parse as a `SceneName`. 112 is a floor: a run ending with 111 coins fails,
    /// one with 130 passes.
    /// </summary>
    private static readonly Level[] caverns =
    [
        // The cavern mouth: the mouth, the worm den, the ball run, the altar hall, the way out.
        new Level("A3_L1",
        [
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 12.5f), 300),
            ("go", new Vector3(0f, 0f, 21f), 300),
            ("go", new Vector3(0f, 0f, 27f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("wait", default, 120),
            ("go", new Vector3(0f, 0f, 44f), 400),
            ("go", new Vector3(0f, 0f, 48.5f), 200),
            ("wait", default, 60),
            ("submit", default, 4),
            ("wait", default, 30),
            ("submit", default, 4),
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 52f), 200),
            ("go", new Vector3(0f, 0f, 57f), 200),
            ("wait", default, 200),
            ("go", new Vector3(-1.3f, 0f, 63f), 300),
            ("go", new Vector3(-1.3f, 0f, 66.5f), 200),
            ("go", new Vector3(0f, 0f, 67.5f), 200),
            ("go", new Vector3(0f, 0f, 72.5f), 300),
            ("go", new Vector3(0f, 0f, 79f), 300),
            ("wait", default, 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("wait", default, 300),
            ("go", new Vector3(-3f, 0f, 92f), 300),
            ("go", new Vector3(4.4f, 0f, 92f), 300),
            ("wait", default, 420),
            ("submit", default, 4),
            ("wait", default, 120),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(0f, 0f, 94f), 300),
            ("go", new Vector3(0f, 0f, 99f), 300),
            ("go", new Vector3(0f, 0f, 107f), 400),
            ("wait", default, 200),
        ], ["A3-L1-CHEST01"], ["", "A3-L1-CHECKPOINT03"], Coins: 112),
    ];
}
