/*
 * Plays one animation clip on a small object tree and checks that its curves reach transforms, the
 * active flag, colours and a component's members, while curves without a target are only logged.
 * The clip sits in a one-state graph on the root's animator, and a clock stepping 0.25 s brings it
 * first to its middle and then to its end. Panel and Gauge receive values from the clip, and
 * Vector3Tolerance compares the angles at the middle.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Animation;

public sealed class AnimatedPropertyTests
{
    private sealed class Panel : Behaviour, IAnimatableColor
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// The starting values differ from what the clip gives half way, so a member that was never
    /// written fails the check.
    /// </summary>
    private sealed class Gauge : Behaviour
    {
        public float Fill = -1f;
        public int Count = -1;
        public bool Lit = false;
        public Vector3 Offset = Vector3.One;
        public Color Tint = Color.Black;

        public float Level { get; set; }
    }

    [Fact]
    public void Each_kind_of_property_a_clip_can_drive_reads_its_curve_and_bad_bindings_are_logged_not_fatal()
    {
        var log = new RecordingLogSink();
        // Sinks belong to the static log, so the finally block takes this one out even when an
        // assertion fails.
        Log.AddSink(log);
        try
        {
            static AnimationCurve Ramp(float to) => new(new Keyframe(0f, 0f), new Keyframe(1f, to));
            var clip = new AnimationClip("Everything") { Length = 1f };
            // A path names a child of the animator's object, and an empty path the object itself.
            // The last three curves have no target: no such child, no such member, no w in a
            // position.
            clip.AddCurve("Body", "localPosition.x", Ramp(4f))
                .AddCurve("Body", "localScale.z", Ramp(8f))
                .AddCurve("Body", "localEulerAngles.x", Ramp(40f))
                .AddCurve("Body", "localEulerAngles.y", Ramp(360f))
                .AddCurve("Flag", "active", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 0f)) { Interpolation = CurveInterpolation.Constant })
                .AddCurve("Body", "color.g", Ramp(1f))
                .AddCurve("Ui", "alpha", Ramp(0.5f))
                .AddCurve("", "Gauge.Fill", Ramp(2f))
                .AddCurve("", "Gauge.Count", Ramp(10f))
                .AddCurve("", "Gauge.Lit", Ramp(2f))
                .AddCurve("", "Gauge.Level", Ramp(6f))
                .AddCurve("", "Gauge.Offset.y", Ramp(-2f))
                .AddCurve("", "Gauge.Tint.b", Ramp(1f))
                .AddCurve("Nowhere", "localPosition.x", Ramp(1f))
                .AddCurve("", "Gauge.Missing", Ramp(1f))
                .AddCurve("", "localPosition.w", Ramp(1f));
            var graph = new AnimatorGraph("Everything");
            graph.AddState(new AnimatorState("Play") { Clip = clip });

            var world = new World(new SteppedClock(0.25)) { RethrowCallbackErrors = true };
            SceneObject root = world.CreateObject("Root");
            SceneObject body = world.CreateObject("Body", root.Transform);
            MeshRenderer renderer = body.AddComponent<MeshRenderer>();
            var shared = new Material("Shared", Color.Black);
            renderer.SharedMaterial = shared;
            SceneObject flag = world.CreateObject("Flag", root.Transform);
            Panel panel = world.CreateObject("Ui", root.Transform).AddComponent<Panel>();
            Gauge gauge = root.AddComponent<Gauge>();
            root.AddComponent<Animator>().Graph = graph;

            world.RunFrames(2); // half way
            Assert.Equal(2f, body.Transform.LocalPosition.X, 4);
            Assert.Equal(4f, body.Transform.LocalScale.Z, 4);
            Assert.Equal(new Vector3(20f, 180f, 0f), body.Transform.LocalEulerAngles, new Vector3Tolerance(0.01f));
            // Constant interpolation holds 1 up to the key at 0.4, so at 0.5 s the value is
            // already 0.
            Assert.False(flag.ActiveSelf);
            Assert.Equal(0.5f, renderer.Material!.Color.G, 4);
            // The animated green went to the renderer's own material, and the shared one keeps its
            // black.
            Assert.Equal(0f, shared.Color.G);
            Assert.Equal(0.25f, panel.Color.A, 4);
            // Lit's ramp to 2 stands at 1 here, which reads as true.
            Assert.Equal((1f, 5, true, 3f, -1f, 0.5f), (gauge.Fill, gauge.Count, gauge.Lit, gauge.Level, gauge.Offset.Y, gauge.Tint.B));

            world.RunFrames(2); // the end: 40 and 360 degrees stay as set, not read back as other angles
            Assert.Equal(40f, body.Transform.LocalEulerAngles.X, 2);
            // Three unbound curves leave three messages after four frames, so the complaint is not
            // repeated each frame.
            Assert.Equal(3, log.Count(e => e.Message.Contains("is not bound", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b)
            => MathF.Abs(Wrap(a.X - b.X)) <= tolerance && MathF.Abs(Wrap(a.Y - b.Y)) <= tolerance && MathF.Abs(Wrap(a.Z - b.Z)) <= tolerance;

        /// <summary>
        /// Vectors that are equal within the tolerance must hash alike, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;

        /// <summary>
        /// Brings a difference into -180 to 180 degrees, so a full turn counts as none: 360 becomes
        /// 0, then 540, then 180, and ends at 0.
        /// </summary>
        private static float Wrap(float d) => ((d % 360f) + 540f) % 360f - 180f;
    }
}
