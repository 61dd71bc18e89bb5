using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Bench;

/// <summary>
/// The shared minigame core during a run, headless on the stepped clock: the logic of a frame (the world's step, game
/// logic and physics included) and its bytes once warm. "core" is a stand-in minigame placed in the enemy arena: its
/// main routine scores every few frames, keeps a combo on the HUD and grants a shuffled power-up every few seconds, so
/// the HUD, the widget and the power-up routines all work. Each minigame scene in <see cref="Scenes"/> that is built
/// is then measured once its run plays. `--frames N` measures N frames (3,000 by default).
/// </summary>
public static class MinigameBench
{
    /// <summary>The minigame scenes measured after the core, each once its run plays (a scene not built yet is skipped).</summary>
    public static readonly List<string> Scenes = ["MG01_Butcher", "MG02_Bobby", "MG03_Gardener", "MG04_Archer"];

    public static int Run(string[] args)
    {
        int frames = 3000;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n))
            {
                frames = n;
            }
        }
        Console.WriteLine($"minigame: headless, stepped 1/60 s clock, {frames} measured frames after 600 unmeasured");
        using (HeadlessHost host = boot("EnemyArena"))
        {
            if (host.World is { } world && PlayerSpawner.Instance?.player?.SceneObject.Scene is Scene scene)
            {
                // The arena alone first: what the minigame adds is the difference.
                FrameCost arena = FrameCost.Measure(world, frames, 600);
                Console.WriteLine($"  arena alone: {arena.MillisecondsPerFrame:F4} ms a frame (main thread {arena.CpuMillisecondsPerFrame:F4} ms), {arena.BytesPerFrame:F1} B a frame");
                world.CreateObject("MiniGameUI", null, scene).AddComponent<MiniGameUI>();
                world.CreateObject("BenchMiniGame", null, scene).AddComponent<BenchMiniGame>();
                measure("core", host, frames);
            }
            else
            {
                Console.WriteLine("  core: not measured: the arena did not start");
            }
        }
        foreach (string name in Scenes)
        {
            if (ContentManager.FindContentRoot() is not { } root || !Directory.Exists(Path.Combine(root, "Scenes", name)))
            {
                Console.WriteLine($"  {name}: not measured: the scene is not built yet");
                continue;
            }
            using HeadlessHost host = boot(name);
            measure(name, host, frames);
        }
        return 0;
    }

    private static HeadlessHost boot(string scene)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        if (GameBoot.start(host.World, scene) is not null || !host.RunUntil(() => GameplayUI.Instance?.isInitialized ?? false, 1200))
        {
            Console.WriteLine($"  {scene}: the scene did not start");
        }
        return host;
    }

    private static void measure(string what, HeadlessHost host, int frames)
    {
        // A first run opens on the minigame's tutorial: it is read at once.
        bool playing()
        {
            if (Kelvaro.Game.Save.TutorialManager.Instance?.tutorialNewWindow is { isOpen: true } tutorial)
            {
                tutorial.close();
            }
            return MiniGameUI.Instance?.miniGame is { started: true };
        }
        if (!host.RunUntil(playing, 60 * 60))
        {
            Console.WriteLine($"  {what}: not measured: the run never started");
            return;
        }
        FrameCost cost = FrameCost.Measure(host.World, frames, 600);
        Console.WriteLine($"  {what}: {cost.MillisecondsPerFrame:F4} ms a frame (main thread {cost.CpuMillisecondsPerFrame:F4} ms), {cost.BytesPerFrame:F1} B a frame");
    }

    /// <summary>A minigame that never ends: points, a combo and a shuffled power-up now and then.</summary>
    private sealed class BenchMiniGame : MiniGameBase
    {
        private readonly BenchPowerUp _power = new();

        public override void playTutorial()
        {
        }

        public override IEnumerator _processMiniGame()
        {
            int frame = 0;
            while (true)
            {
                yield return null;
                frame++;
                if (frame % 10 == 0)
                {
                    score++;
                    MiniGameUI.Instance?.setScore(score);
                    MiniGameUI.Instance?.setCombo(frame / 10 % 50, 1 + (frame / 600 % 4));
                }
                if (frame % 300 == 0)
                {
                    _power.execute();
                }
            }
        }
    }

    private sealed class BenchPowerUp : BaseShufllePowerUpData
    {
        public override float duration => 2f;

        public override IEnumerator executeShuffledPowerUp()
        {
            elapsedDuration = duration;
            while (elapsedDuration > 0f)
            {
                yield return null;
                elapsedDuration -= World.Current!.Time.DeltaTime;
            }
        }
    }
}
