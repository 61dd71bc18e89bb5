using System.Numerics;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Cameras;

public sealed class ImpulseTests
{
    /// <summary>A constant push of one unit down and no turn (a wave that never moves from its low point), so strengths read straight off the offset.</summary>
    private static SixAxisSignal ConstantSignal() => new() { PositionY = [new SignalWave(0f, 1f, -MathF.PI / 2f)] };

    private static (World World, ImpulseSource Source) Make()
    {
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        SceneObject o = world.CreateObject("Rig");
        ImpulseSource source = o.AddComponent<ImpulseSource>();
        source.Definition = new ImpulseDefinition
        {
            RawSignal = ConstantSignal(),
            TimeEnvelope = new ImpulseEnvelope { AttackTime = 0f, SustainTime = 0.5f, DecayTime = 0.5f },
            ImpactRadius = 2f,
            DissipationDistance = 10f,
            DissipationMode = ImpulseDissipationMode.LinearDecay,
        };
        return (world, source);
    }

    private static float StrengthAt(CameraImpulses impulses, Vector3 at, int mask = 1)
        => impulses.GetImpulseAt(at, false, mask, out Vector3 p, out _) ? p.Length() : 0f;

    [Fact]
    public void The_impulse_at_a_point_falls_off_with_distance_and_dies_after_its_envelope()
    {
        (World world, ImpulseSource source) = Make();
        world.RunFrame();
        source.GenerateImpulse(2f);
        CameraImpulses impulses = world.Module<CameraImpulses>();

        // Full strength (2) inside the radius, linear fall over the next 10 units, nothing beyond.
        Assert.Equal(2f, StrengthAt(impulses, new Vector3(1, 0, 0)), 3);
        Assert.Equal(2f, StrengthAt(impulses, new Vector3(0, 0, 2)), 3);
        Assert.Equal(1f, StrengthAt(impulses, new Vector3(7, 0, 0)), 3);
        Assert.Equal(0f, StrengthAt(impulses, new Vector3(12.5f, 0, 0)));
        // On another channel it is not felt at all.
        Assert.Equal(0f, StrengthAt(impulses, Vector3.Zero, mask: 2));

        world.RunFrames(7); // 0.7 s: past the sustain, decaying
        float decaying = StrengthAt(impulses, Vector3.Zero);
        Assert.InRange(decaying, 0.01f, 1.99f);
        world.RunFrames(4); // 1.1 s: past the envelope
        Assert.Equal(0f, StrengthAt(impulses, Vector3.Zero));
        Assert.Equal(0, impulses.ActiveCount);
    }

    [Fact]
    public void A_shake_after_the_earlier_ones_are_over_allocates_nothing_and_feels_as_the_first_did()
    {
        (World world, ImpulseSource source) = Make();
        CameraImpulses impulses = world.Module<CameraImpulses>();
        world.RunFrame();
        float[] shake(float sustain)
        {
            ImpulseEvent e = source.GenerateImpulse(2f);
            // A custom shake lengthens its own event (as the camera manager's does).
            e.Envelope.SustainTime = sustain;
            var felt = new float[32];
            for (int i = 0; i < felt.Length; i++)
            {
                felt[i] = StrengthAt(impulses, new Vector3(7, 0, 0));
                world.RunFrame();
            }
            return felt;
        }
        float[] first = shake(0.5f);
        shake(2.5f);
        Assert.Equal(0, impulses.ActiveCount);

        // The events of the first two are taken again: nothing of the lengthened one is left in them (the clock's
        // later readings differ from the first's in their last bits only).
        float[] again = shake(0.5f);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], again[i], 1e-4f);
        }
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                source.GenerateImpulse(2f);
                world.RunFrames(12);
            }
        }));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void Impulses_on_unscaled_time_keep_going_while_the_game_is_frozen(bool ignoreTimeScale, float strengthAfterSustain)
    {
        (World world, ImpulseSource source) = Make();
        CameraImpulses impulses = world.Module<CameraImpulses>();
        impulses.IgnoreTimeScale = ignoreTimeScale;
        world.RunFrame();
        world.Time.TimeScale = 0f;
        source.GenerateImpulse(2f);
        world.RunFrames(20);
        // Frozen scaled time keeps the impulse at full strength; unscaled time has run it out.
        Assert.Equal(2f - strengthAfterSustain, StrengthAt(impulses, Vector3.Zero), 3);
    }

    [Fact]
    public void A_listener_on_a_camera_shakes_the_final_pose_and_settles_when_the_impulse_ends()
    {
        (World world, ImpulseSource source) = Make();
        SceneObject main = world.CreateObject("Main Camera");
        main.AddComponent<Camera>();
        CameraBrain brain = main.AddComponent<CameraBrain>();
        SceneObject vcam = world.CreateObject("Cam");
        vcam.AddComponent<VirtualCamera>();
        vcam.AddComponent<ImpulseListener>().Gain = 0.5f;
        world.RunFrame();
        source.GenerateImpulse(2f);
        world.RunFrame();
        // The listener subtracts the signal: a downward push of 2 at gain 0.5 lifts the view by 1.
        Assert.Equal(new Vector3(0, 1, 0), brain.Transform.Position);
        world.RunFrames(12);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
    }

    [Fact]
    public void A_definition_signal_points_along_the_velocity_and_scales_with_its_length_and_gain()
    {
        var definition = new ImpulseDefinition { RawSignal = ConstantSignal(), AmplitudeGain = 0.5f, Randomize = false };
        var signal = new ImpulseDefinition.DefinitionSignal(definition, new Vector3(4, 0, 0), new Random(1));
        signal.GetSignal(0.3f, out Vector3 p, out _);
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
    }

    [Theory]
    // attack, sustain, decay, time, value
    [InlineData(0.2f, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(0.2f, 0.5f, 0.5f, 0.1f, 0.5f)]
    [InlineData(0.2f, 0.5f, 0.5f, 0.6f, 1f)]
    [InlineData(0.2f, 0.5f, 0.5f, 0.95f, 0.5f)]
    [InlineData(0.2f, 0.5f, 0.5f, 1.2f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    public void The_envelope_rises_holds_and_falls(float attack, float sustain, float decay, float time, float expected)
    {
        var envelope = new ImpulseEnvelope { AttackTime = attack, SustainTime = sustain, DecayTime = decay };
        Assert.Equal(expected, envelope.GetValueAt(time), 3);
    }
}
