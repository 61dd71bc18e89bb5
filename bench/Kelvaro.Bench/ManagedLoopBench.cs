using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;

namespace Kelvaro.Bench;

/// <summary>
/// The game's managed frame loop: 1,000 components registered with the behaviour manager (in the shared list, so
/// each gets the frame and physics-step calls; the end-of-frame pass they leave to the interface's default is
/// skipped), a tenth of them on inactive objects. Prints the time per frame and the bytes allocated per steady-state
/// frame.
/// </summary>
public static class ManagedLoopBench
{
    private sealed class Spinner : BaseBehavior, IUpdatable
    {
        private float _angle;

        public void managedUpdate()
        {
            _angle += World.Time.DeltaTime * 90f;
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * 0.0174533f);
        }

        public void managedFixedUpdate() => _angle += 0.001f;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        var world = new World(new SteppedClock(1.0 / 60.0), seed: 1);
        World.Current = world;
        BehaviorManager manager = world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
        for (int i = 0; i < 1000; i++)
        {
            Spinner s = world.CreateObject("spinner " + i).AddComponent<Spinner>();
            manager.register(s);
            if (i % 10 == 0)
            {
                s.gameObject.SetActive(false);
            }
        }

        FrameCost cost = FrameCost.Measure(world, frames, warmUpFrames: 300);
        Console.WriteLine($"managed loop: 1000 registered updatables (100 inactive), {frames} frames");
        cost.Print();
        World.Current = null;
        return 0;
    }
}
