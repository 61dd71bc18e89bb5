using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The way through A1_L1's glade and switch room, from the glade's checkpoint to the end goal: the coins, the ring
/// of bushes spun through, the crate, the chest, the switch, the bridge, the pad, the door and the goal.
/// </summary>
internal static class GladeRoute
{
    public static readonly (string What, Vector3 At, int Frames)[] Plan =
    [
        ("go", new Vector3(0f, 0f, 53.5f), 160),
        ("wait", default, 40),
        ("go", new Vector3(-4.2f, 0f, 60f), 260),
        ("spin", default, 90),
        ("wait", default, 40),
        ("go", new Vector3(2.6f, 0f, 60.8f), 260),
        ("spin", default, 150),
        ("wait", default, 90),
        ("go", new Vector3(0f, 0f, 63.4f), 220),
        ("go", new Vector3(0f, 0f, 66.5f), 60),
        ("wait", default, 420),
        ("submit", default, 4),
        ("wait", default, 60),
        ("go", new Vector3(3.4f, 0f, 64.5f), 160),
        ("go", new Vector3(1.6f, 0f, 68.4f), 160),
        ("go", new Vector3(3.4f, 0f, 68.2f), 120),
        ("go", new Vector3(5.5f, 0f, 70f), 40),
        ("wait", default, 80),
        ("go", new Vector3(3.4f, 0f, 64.5f), 100),
        ("go", new Vector3(2.5f, 0f, 66.5f), 100),
        ("go", new Vector3(0f, 0f, 71f), 200),
        ("go", new Vector3(0f, 0f, 78f), 260),
        ("go", new Vector3(-5f, 0f, 82f), 260),
        ("wait", default, 60),
        ("go", new Vector3(0f, 0f, 85.5f), 220),
        ("go", new Vector3(0f, 0f, 95.5f), 360),
        ("wait", default, 160),
    ];

    /// <summary>Writes a save that starts at the glade's checkpoint into the host's data folder (before boot).</summary>
    public static void seedSave(HeadlessHost host)
    {
        var content = new ContentManager(host.World, ContentManager.FindContentRoot());
        SaveState save = content.LoadAsset<SaveStateTemplate>("Data/Saves/NewGame").getState();
        save.checkpointID = RoomsLevel.gladeCheckpoint;
        host.Data.Write(SaveFiles.fileName(SaveSlot.Slot01, new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local)), SaveText.writeUtf8(save));
    }
}
