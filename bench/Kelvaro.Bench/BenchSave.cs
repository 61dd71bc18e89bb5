using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// The save a benchmark plays from: a new game that has watched the first level's intro and read its first lesson,
/// written to slot 1 of the host's own data folder, so the level starts in play (a fresh save opens on the intro and
/// the hero stands through it).
/// </summary>
public static class BenchSave
{
    public static void SeenIntro(HeadlessHost host)
    {
        var content = new ContentManager(host.World, ContentManager.FindContentRoot());
        SaveState save = content.LoadAsset<SaveStateTemplate>("Data/Saves/NewGame").getState();
        save.setIntro();
        save.setTutorial(StringHelper.tutorialGameplay);
        host.Data.Write(SaveFiles.fileName(SaveSlot.Slot01, new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local)), SaveText.writeUtf8(save));
    }
}
