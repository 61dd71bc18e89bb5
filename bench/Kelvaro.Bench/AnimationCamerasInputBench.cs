/*
 * Measures the cost of a steady frame when animators, cameras and input all work at once. Run
 * builds the scene first, then registers a driver in the Update phase that moves the hero, fires
 * triggers, switches cameras, shakes them and presses keys on fixed frame counts.
 * FrameCost.Measure then runs the world and takes the figures. Graphs, driver and receiver are
 * tied together by plain names: parameters, child objects and event methods must be spelt alike
 * where they are declared and where they are used.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using static Kelvaro.Engine.Input.InputActionMap;

namespace Kelvaro.Bench;

/// <summary>
/// A busy level's animation, camera and input work: 50 enemies with an AI graph (state behaviours, triggers) and a
/// visual animator (four curves, events, cross-fades) each, a camera brain blending between follow cameras with an
/// impulse listener and ten live impulses, and 60 input actions read from a gamepad and the keyboard. Prints the time
/// and bytes per steady-state frame.
/// </summary>
public static class AnimationCamerasInputBench
{
    /// <summary>
    /// Target of the clip events made in VisualGraph, which name these two methods as text;
    /// renaming one here means renaming it there.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int Hits;

        public void AttackFrame(int power) => Hits += power;

        public void Footstep() => Hits++;
    }

    /// <summary>
    /// Keeps the AI graph moving with no outside input: each of its two states runs one of these
    /// and asks to leave after about 0.7 s. The recipes build it with a factory, so each call gives
    /// an instance with a timer of its own.
    /// </summary>
    private sealed class Wander : StateBehaviour
    {
        private float _time;

        /// <summary>
        /// Without this reset the timer would still stand past 0.7 when a state is entered again,
        /// and the state would ask to leave on its first update.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _time = 0f;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // Counts the step that Run gives the clock rather than asking for it, so the two must
            // change together. 0.7 s is 42 steps of 1/60 s, give or take one for float rounding.
            _time += 1f / 60f;
            if (_time > 0.7f)
            {
                animator.SetTrigger(NextHash);
            }
        }
    }

    private static readonly int NextHash = AnimatorHash.Of("next");
    private static readonly int AttackHash = AnimatorHash.Of("attack");

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        var world = new World(new SteppedClock(1.0 / 60.0), seed: 1);
        AnimatorGraph ai = AiGraph();
        AnimatorGraph visual = VisualGraph();
        var visuals = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            SceneObject enemy = world.CreateObject("Enemy " + i);
            enemy.Transform.Position = new Vector3(i % 10, 0, i / 10);
            enemy.AddComponent<Animator>().Graph = ai;
            SceneObject model = world.CreateObject("Model", enemy.Transform);
            world.CreateObject("Arm", model.Transform);
            model.AddComponent<Receiver>();
            Animator v = model.AddComponent<Animator>();
            v.Graph = visual;
            visuals.Add(v);
        }

        SceneObject main = world.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        CameraBrain brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f);
        SceneObject hero = world.CreateObject("Hero");
        var cameras = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject o = world.CreateObject("Cam " + i);
            VirtualCamera c = o.AddComponent<VirtualCamera>();
            c.Follow = c.LookAt = hero.Transform;
            c.FollowOffset = new Vector3(i * 2, 6, -10);
            c.Damping = new Vector3(0.3f, 0.3f, 0.3f);
            c.Priority = 10 + i;
            o.AddComponent<ImpulseListener>();
            // Cam 0 alone starts active. The driver never touches it, so there is a camera to fall
            // back on when the others are off.
            o.SetActive(i == 0);
            cameras.Add(o);
        }
        ImpulseSource impulses = world.CreateObject("Shaker").AddComponent<ImpulseSource>();
        world.Module<CameraImpulses>().IgnoreTimeScale = true;

        InputSystem input = world.Module<InputSystem>();
        var device = new ScriptedInputDevice();
        input.SetDevice(device);
        int pad = device.ConnectGamepad("Pad");
        var map = new InputActionMap();
        for (int i = 0; i < 60; i++)
        {
            // The bindings wrap round, so actions share inputs: Action0, Action26 and Action52 all
            // read the same key. One in three is an axis, giving 20 axes and 40 buttons.
            map.Add("Action" + i, i % 3 == 0 ? InputActionType.Axis : InputActionType.Button,
                KeyBinding(Key.A + (i % 26)), ButtonBinding((GamepadButton)(i % 17)), AxisBinding((GamepadAxis)(i % 6), AxisSide.Negative));
        }
        input.Actions = map;

        long frame = 0;
        world.AddSystem(Kelvaro.Engine.Hosting.FramePhase.Update, "bench driver", () =>
        {
            frame++;
            hero.Transform.Position = new Vector3(MathF.Sin(frame * 0.01f) * 5f, 0, frame * 0.01f);
            if (frame % 90 == 0)
            {
                foreach (Animator v in visuals)
                {
                    v.SetTrigger(AttackHash);
                }
            }
            if (frame % 120 == 0)
            {
                // Cycles 1, 2, 3, 0. Frame 240 gives 2 and turns on Cam 2 in place of Cam 1; frame
                // 480 gives 0, which matches no index in the loop, so all three go off and Cam 0
                // is left. Two seconds between switches leave the 0.5 s blend time to finish.
                int live = (int)(frame / 120 % 4);
                for (int i = 1; i < cameras.Count; i++)
                {
                    cameras[i].SetActive(i == live);
                }
            }
            if (frame % 30 == 0)
            {
                impulses.GenerateImpulse(0.5f);
            }
            device.SetAxis(pad, GamepadAxis.LeftX, MathF.Sin(frame * 0.1f));
            if (frame % 20 == 0)
            {
                // Holds a new key for ten frames out of twenty: the one after A at frame 20,
                // released at 30, the next at 40, and A itself at 520, when the count wraps at 26.
                device.Hold(Key.A + (int)(frame / 20 % 26));
            }
            else if (frame % 20 == 10)
            {
                device.ReleaseAll();
            }
        });

        // The 600 warm-up frames cover a full round of the cameras (480 frames) and six attacks,
        // so the first use of each falls outside the figures.
        FrameCost cost = FrameCost.Measure(world, frames, warmUpFrames: 600);
        Console.WriteLine($"animation, cameras, input: 100 animators, 4 cameras + 10 impulses, 60 actions, {frames} frames");
        cost.Print();
        Console.WriteLine($"  live camera:         {brain.ActiveVirtualCamera?.Name}");
        return 0;
    }

    private static AnimatorGraph AiGraph()
    {
        var g = new AnimatorGraph("AI").AddParameter("next", AnimatorParameterType.Trigger);
        g.AddState(new AnimatorState("Patrol")
        {
            Behaviours = [new StateBehaviourRecipe(() => new Wander(), "Wander")],
            Transitions = [new AnimatorTransition { Destination = "Chase", Conditions = [new AnimatorCondition("next", ConditionMode.If)] }],
        });
        g.AddState(new AnimatorState("Chase")
        {
            Behaviours = [new StateBehaviourRecipe(() => new Wander(), "Wander")],
            Transitions = [new AnimatorTransition { Destination = "Patrol", Conditions = [new AnimatorCondition("next", ConditionMode.If)] }],
        });
        return g;
    }

    private static AnimatorGraph VisualGraph()
    {
        var walk = new AnimationClip("Walk") { Length = 0.8f, Loop = true };
        walk.AddCurve("", "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, 0.1f), new Keyframe(0.8f, 0)));
        walk.AddCurve("Arm", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, -20), new Keyframe(0.4f, 20), new Keyframe(0.8f, -20)));
        walk.AddCurve("", "localScale.y", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.4f, 1.05f), new Keyframe(0.8f, 1)));
        walk.AddCurve("Arm", "localPosition.z", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.8f, 0.2f)));
        walk.AddEvent(new AnimationEvent(0.4f, "Footstep"));
        var attack = new AnimationClip("Attack") { Length = 0.5f };
        attack.AddCurve("Arm", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 90), new Keyframe(0.5f, 0)));
        attack.AddCurve("", "localScale.y", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0.9f)));
        attack.AddEvent(new AnimationEvent(0.25f, "AttackFrame") { Argument = AnimationEventArgument.Int, IntParameter = 2 });
        var g = new AnimatorGraph("Visual").AddParameter("attack", AnimatorParameterType.Trigger);
        g.AddState(new AnimatorState("Walk")
        {
            Clip = walk,
            Transitions = [new AnimatorTransition { Destination = "Attack", Duration = 0.1f, Conditions = [new AnimatorCondition("attack", ConditionMode.If)] }],
        });
        // No condition here: the state leaves by exit time, so an attack ends by itself. Triggers
        // come 90 frames (1.5 s) apart, well over the clip's 0.5 s, so the model is walking again
        // when the next one arrives.
        g.AddState(new AnimatorState("Attack")
        {
            Clip = attack,
            Transitions = [new AnimatorTransition { Destination = "Walk", HasExitTime = true, ExitTime = 0.9f, Duration = 0.1f }],
        });
        return g;
    }
}
