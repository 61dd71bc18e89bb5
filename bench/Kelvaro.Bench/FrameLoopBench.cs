using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.Tweens;

namespace Kelvaro.Bench;

/// <summary>
/// The bare frame loop under load: 1,000 objects with per-frame work, 500 routines waiting on timers and frames,
/// 500 endless tweens. Prints the time per frame and the bytes allocated per steady-state frame.
/// </summary>
public static class FrameLoopBench
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void Update()
        {
            _angle += World.Time.DeltaTime * 90f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * 0.0174533f);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        var world = new World(new SteppedClock(1.0 / 60.0), seed: 1);
        for (int i = 0; i < 1000; i++)
        {
            world.CreateObject("spinner " + i).AddComponent<Spinner>();
        }
        for (int i = 0; i < 500; i++)
        {
            world.Routines.Start(i % 2 == 0 ? Ticker(0.25 + (i % 7 * 0.1)) : FrameCounter(), (RoutineSegment)(i % 3 == 0 ? 2 : 0));
        }
        for (int i = 0; i < 500; i++)
        {
            Transform t = world.CreateObject("tweened " + i).Transform;
            t.TweenLocalPosition(new Vector3(i % 10, 1, 0), 0.5f + (i % 5 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        // Warm up: first frames start behaviours, grow lists and JIT the paths.
        FrameCost cost = FrameCost.Measure(world, frames, warmUpFrames: 300);
        Console.WriteLine($"frame loop: 1000 behaviours, 500 routines, 500 tweens, {frames} frames");
        cost.Print();
        Console.WriteLine($"  routines alive:      {world.Routines.Count}");
        return 0;
    }

    private static IEnumerator Ticker(double seconds)
    {
        var wait = new WaitSeconds(seconds);
        while (true)
        {
            yield return wait;
        }
    }

    private static IEnumerator FrameCounter()
    {
        int n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }
}
