using System.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Bench;

/// <summary>
/// The game's own HUD during play in the first level (hearts, charms, orbs, coins, flask and skill buttons, the
/// hidden windows): the interface's layout and draw list per frame, timed and counted in bytes, once with nothing
/// changing, once with the hero losing and regaining health (the hearts animate) and once with a quest clock
/// counting on the quest panel, plus the bytes of the whole frame.
/// </summary>
public static class GameHudBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        if (GameBoot.start(host.World, "A1_L1") is { } error || !host.RunUntil(() => GameplayUI.Instance?.isInitialized ?? false, 900))
        {
            Console.WriteLine("hud bench: the level did not start");
            return 1;
        }
        host.Step(600);
        UISystem ui = host.World.Module<UISystem>();
        Player hero = PlayerSpawner.Instance!.player!;
        Measure(host, ui, frames, "steady HUD", null);
        int n = 0;
        Measure(host, ui, frames, "hearts changing", () =>
        {
            if (++n % 60 == 0)
            {
                hero.setHealth(hero.health > 150 ? hero.health - 50 : hero.stats!.getMaxHealth());
            }
        });
        // A challenge clock on the quest panel: its text changes once a second.
        Kelvaro.Game.Save.Quests.QuestManager.Instance?.debugQuest(new Kelvaro.Game.Save.Quests.QuestData
        {
            id = "Quest-Bench-Clock",
            successTasks = [new Kelvaro.Game.Save.Quests.EnemyDamageTargetTaskData { totalValue = 3 }],
            failureTasks = [new Kelvaro.Game.Save.Quests.TaskData_Time { _timeInSeconds = 3600 }],
        });
        host.Step(300);
        Measure(host, ui, frames, "quest clock", null);
        return 0;
    }

    private static void Measure(HeadlessHost host, UISystem ui, int frames, string what, Action? each)
    {
        for (int i = 0; i < 120; i++)
        {
            each?.Invoke();
            host.Step(1);
            ui.BuildDrawList();
        }
        long uiTicks = 0;
        long uiBytes = 0;
        long frameBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1);
            long mid = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            ui.BuildDrawList();
            uiTicks += Stopwatch.GetTimestamp() - t;
            long after = GC.GetAllocatedBytesForCurrentThread();
            frameBytes += mid - before;
            uiBytes += after - mid;
        }
        double ms = uiTicks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  {what,-16} layout + draw list {ms:F4} ms, {(double)uiBytes / frames:F1} B a frame ({ui.DrawList.Indices.Count / 3} triangles, {ui.DrawList.Batches.Count} batches); whole game frame {(double)frameBytes / frames:F1} B");
    }
}
