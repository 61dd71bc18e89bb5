/*
 * Boots the "Sandbox" scene on a headless host, swaps in a prepared save, then measures two things
 * in turn: creating the HubUI component, and repeated frames with its travel window open. Each
 * figure is the difference between two readings of the stopwatch or of the current thread's
 * allocation counter, so bytes allocated on other threads are not counted.
 */
using System.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// The hub's interface built in code: the time and bytes to build every hub window, then, with the travel board
/// open on a save with every level finished, the interface's layout and draw list per frame and the bytes of the
/// whole frame.
/// </summary>
public static class HubWindowsBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HubUI).Assembly] });
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        // A non-null result from the boot call counts as failure and skips the wait; otherwise the
        // host runs until loading and fading are over and more than one scene exists.
        if (GameBoot.start(host.World, "Sandbox") is not null || !host.RunUntil(() => MainManager.Instance is { isLoadingAndFading: false } && host.World.Scenes.Count() > 1, 900))
        {
            Console.WriteLine("hub bench: the scene did not open");
            return 1;
        }
        // Casts 16 consecutive numbers, starting at A1_L1, back to SceneName, so the enum must
        // keep those levels contiguous. Done before the counters are read, which keeps it out of
        // the build figure.
        DataManager.data = new SaveState { completedLevels = [.. Enumerable.Range((int)SceneName.A1_L1, 16).Select(i => (SceneName)i)] };
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        SceneObject o = host.World.CreateObject("HubUI", null, host.World.ActiveScene);
        HubUI ui = o.AddComponent<HubUI>();
        double buildMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"  build every hub window  {buildMs:F1} ms, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024.0:F0} KB");
        ui.showTravelWindow();
        var board = (HubTravelBoardWindow)ui.hubTravelWindow!;
        // A null map fails the pattern, so the wait also covers the time before it exists.
        host.RunUntil(() => board.map is { isOpening: false } && !board.isAnimating, 900);
        host.Step(120);
        UISystem system = host.World.Module<UISystem>();
        long uiTicks = 0;
        long uiBytes = 0;
        long frameBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1);
            long mid = GC.GetAllocatedBytesForCurrentThread();
            // The clock starts after the step, so the time covers only BuildDrawList, while the
            // step contributes bytes alone.
            long t = Stopwatch.GetTimestamp();
            system.BuildDrawList();
            uiTicks += Stopwatch.GetTimestamp() - t;
            frameBytes += mid - before;
            uiBytes += GC.GetAllocatedBytesForCurrentThread() - mid;
        }
        double ms = uiTicks * 1000.0 / Stopwatch.Frequency / frames;
        // Three indices make a triangle: 1,200 indices print as 400. Both counts describe the last
        // list built.
        Console.WriteLine($"  map open               layout + draw list {ms:F4} ms, {(double)uiBytes / frames:F1} B a frame ({system.DrawList.Indices.Count / 3} triangles, {system.DrawList.Batches.Count} batches); whole game frame {(double)frameBytes / frames:F1} B");
        return 0;
    }
}
