using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Animation;

/// <summary>
/// A clip event is delivered once for every pass of its clip that crosses its key time, whatever happens around it:
/// loop wraps, leaving and coming back, plays and fades to the state already playing, speed changes, and frames
/// long enough to cross several keys.
/// </summary>
public sealed class AnimatorEventTests
{
    private sealed class Counter : Behaviour
    {
        public int Starts;
        public int Hits;

        public void Start_() => Starts++;

        public void Hit() => Hits++;
    }

    /// <summary>
    /// Swing: 1 s, not looping, "Start_" at 0 and "Hit" at 0.5, back to Idle at its end. Spin: 1 s, looping, the same
    /// two events. Idle: a 1 s loop with none. The trigger "swing" goes to Swing from any state but Swing itself.
    /// </summary>
    private static AnimatorGraph Graph()
    {
        var graph = new AnimatorGraph("Events").AddParameter("swing", AnimatorParameterType.Trigger);
        graph.AddState(new AnimatorState("Idle") { Clip = AnimationClip.StandIn("Idle", 1f, loop: true) });
        graph.AddState(new AnimatorState("Swing")
        {
            Clip = AnimationClip.StandIn("Swing", 1f, loop: false, (0f, "Start_"), (0.5f, "Hit")),
            Transitions = [new AnimatorTransition { Destination = "Idle", HasExitTime = true, ExitTime = 1f }],
        });
        graph.AddState(new AnimatorState("Spin") { Clip = AnimationClip.StandIn("Spin", 1f, loop: true, (0f, "Start_"), (0.5f, "Hit")) });
        graph.AnyStateTransitions.Add(new AnimatorTransition { Destination = "Swing", Conditions = [new AnimatorCondition("swing", ConditionMode.If)] });
        return graph;
    }

    [Theory]
    // script (frames are 1/60 s; "jump S" is one frame of S seconds), then the passes' starts and hits delivered
    [InlineData("trigger swing; run 90", 1, 1)]
    [InlineData("trigger swing; run 90; trigger swing; run 90", 2, 2)]
    [InlineData("trigger swing; run 20; play Idle; run 10; trigger swing; run 90", 2, 1)]
    [InlineData("play Swing; run 10; play Swing; run 90", 1, 1)]
    [InlineData("play Swing; run 40; play Swing 0; run 90", 2, 2)]
    [InlineData("fade Swing 0.3; run 1; fade Swing 0.3; run 90", 1, 1)]
    [InlineData("fade Swing 0.3; run 5; play Swing; run 90", 1, 1)]
    [InlineData("play Spin; run 195", 4, 3)]
    [InlineData("play Spin; jump 2.6", 3, 3)]
    [InlineData("play Spin; run 30; speed 3; run 40", 3, 3)]
    [InlineData("play Spin; run 45; speed 0; run 60; speed 1; run 10", 1, 1)]
    [InlineData("play Spin; run 50; play Swing; run 90", 2, 2)]
    public void An_event_is_delivered_once_for_each_pass_that_crosses_its_key(string script, int starts, int hits)
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        world.Time.MaximumDeltaTime = 10f;
        SceneObject o = world.CreateObject("Swinger");
        Counter counter = o.AddComponent<Counter>();
        Animator animator = o.AddComponent<Animator>();
        animator.Graph = Graph();
        world.RunFrame();
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] w = step.Split(' ');
            switch (w[0])
            {
                case "run":
                    world.RunFrames(int.Parse(w[1], CultureInfo.InvariantCulture));
                    break;
                case "jump":
                    animator.Update(float.Parse(w[1], CultureInfo.InvariantCulture));
                    break;
                case "trigger":
                    animator.SetTrigger(w[1]);
                    break;
                case "speed":
                    animator.Speed = float.Parse(w[1], CultureInfo.InvariantCulture);
                    break;
                case "play":
                    if (w.Length > 2)
                    {
                        animator.Play(w[1], -1, float.Parse(w[2], CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        animator.Play(w[1]);
                    }
                    break;
                case "fade":
                    animator.CrossFadeInFixedTime(w[1], float.Parse(w[2], CultureInfo.InvariantCulture));
                    break;
                default:
                    throw new ArgumentException($"unknown step '{step}'");
            }
        }
        Assert.Equal((starts, hits), (counter.Starts, counter.Hits));
    }
}
