using System.Numerics;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The mountains' levels as the bot plays them.</summary>
public sealed partial class LevelBotTests
{
    private static readonly Level[] mountains =
    [
        // The pass: the snowfield, the vault in the wall, the fight room, the lift to the chest ledge, the switch gate.
        new Level("A2_L1",
        [
            ("wait", default, 30),
            ("go", new Vector3(0f, 0f, 12f), 300),
            ("go", new Vector3(0f, 0f, 19f), 300),
            ("go", new Vector3(0f, 0f, 25f), 400),
            ("go", new Vector3(0f, 0f, 27.5f), 300),
            ("fight", default, 600),
            ("fight", default, 600),
            ("fight", default, 600),
            ("wait", default, 120),
            ("go", new Vector3(0f, 0f, 44f), 400),
            ("go", new Vector3(0f, 0f, 48.5f), 200),
            ("go", new Vector3(-5f, 0f, 49.5f), 300),
            ("go", new Vector3(-5f, 0f, 53f), 300),
            ("wait", default, 300),
            ("go", new Vector3(2f, 6f, 62f), 300),
            ("go", new Vector3(4.9f, 6f, 62f), 300),
            ("wait", default, 420),
            ("submit", default, 4),
            ("wait", default, 60),
            ("go", new Vector3(0f, 6f, 68f), 300),
            ("go", new Vector3(1f, 6f, 78f), 300),
            ("go", new Vector3(4.4f, 6f, 78f), 300),
            ("wait", default, 120),
            ("go", new Vector3(0f, 6f, 82f), 300),
            ("go", new Vector3(0f, 6f, 90f), 300),
            ("go", new Vector3(0f, 6f, 100f), 400),
            ("wait", default, 200),
        ], ["A2-L1-CHEST01"], ["", "A2-L1-CHECKPOINT03"], Coins: 60),
    ];
}
