/*
 * Boots the minigame scene headless, presses through its tutorial card, then loads the field by
 * hand before FrameCost takes its figures. Setup must follow that order, because the managers it
 * changes are reached through ButcherManager.instance, which is used only after the run reports
 * itself started. An Update system added to the world keeps cutting vegetables during the measured
 * frames, and it shares the run and the managers with the setup code.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// The butcher's run at its busiest: four cards counting down, every sheep out, stones standing, vegetables growing
/// back and a power-down darkening the field, the frame's logic timed and counted in bytes once warm.
/// </summary>
public static class ButcherBench
{
    /// <summary>
    /// Returns 1 when the tutorial or the run is not reached within its frame limit, and 0 once
    /// figures are printed. A first argument that is missing or not a whole number gives 1200
    /// frames.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1200;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        var input = new ScriptedInputDevice();
        host.World.Module<InputSystem>().SetDevice(input);
        if (GameBoot.start(host.World, "MG01_Butcher") is not null
            || !host.RunUntil(() => TutorialManager.Instance?.isTutorialPlaying == true, 1200))
        {
            Console.WriteLine("butcher bench: the run did not reach its tutorial");
            return 1;
        }
        // The card takes presses once its opening moment is over.
        host.RunUntil(() => !(TutorialManager.Instance!.tutorialNewWindow?.isLocked ?? false), 120);
        // Enter is held across two stepped frames so that the scripted device shows the key down
        // while the game polls it, then released so it does not stay pressed into the run.
        input.Hold(Key.Enter);
        host.Step(2);
        input.Release(Key.Enter);
        if (!host.RunUntil(() => ButcherManager.instance is { started: true }, 600))
        {
            Console.WriteLine("butcher bench: the run did not start");
            return 1;
        }
        ButcherManager butcher = ButcherManager.instance!;
        ButcherRun run = butcher.run;
        // Equal minimum and maximum leave no range for the number of requests.
        run.data.maxRequestAmount = 4;
        run.data.minRequestAmount = 4;
        foreach (var spawner in butcher.sheepsManager!.normalSheeps)
        {
            // Only spawners without a living sheep are filled. The new sheep is then listed and
            // its break event hooked to OnSheepKill here, so the manager hears of its death.
            if (spawner.enemy is not { isAlive: true })
            {
                spawner.spawn();
                if (spawner.enemy is { } sheep)
                {
                    butcher.sheepsManager.sheepGameObjects.Add(sheep);
                    sheep.eventObjectBreak += butcher.sheepsManager.OnSheepKill;
                }
            }
        }
        host.Step(60);
        // Keep the field busy through the measure: a cut every second, the clock topped up, the darkening on.
        int n = 0;
        host.World.AddSystem(Engine.Hosting.FramePhase.Update, "bench: butcher cuts", () =>
        {
            // Acts on calls 60, 120, 180 and so on, one game second apart at 60 frames a second.
            if (++n % 60 != 0)
            {
                return;
            }
            run.globalTime = run.data.minimumGameplayTime;
            foreach (var slots in butcher.vegetablesManager!.vegetableGameObjectsList)
            {
                foreach (var o in slots)
                {
                    if (o?.GetComponent<MinigameVegetable>() is { isAlive: true } v)
                    {
                        // The return after the hit leaves both loops, so one pass cuts at most one
                        // vegetable, the first living one found.
                        v.takeDamage(PlayerSpawner.Instance!.player!.SceneObject, typeof(Sword), v.transform.Position, System.Numerics.Vector3.UnitX, 9999, DamageEffect.Sword, out _);
                        return;
                    }
                }
            }
        });
        // The long duration is set before reset and execute, so the effect starts with it already
        // in place.
        butcher.powerUpManager!.powerUpPaintVegetablesData!.effectDuration = 9999f;
        butcher.powerUpManager.powerUpPaintVegetablesData.reset();
        butcher.powerUpManager.powerUpPaintVegetablesData.execute();
        FrameCost cost = FrameCost.Measure(host.World, frames, 600);
        Console.WriteLine($"butcher at its busiest: {run.requests.Count} requests open, {butcher.sheepsManager.sheepGameObjects.Count} sheep, {butcher.stonesManager!.stoneAmounts} stones");
        cost.Print();
        return 0;
    }
}
