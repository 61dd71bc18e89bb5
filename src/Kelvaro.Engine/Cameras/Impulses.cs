using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Cameras;

/// <summary>How an impulse's signal is turned for a listener.</summary>
public enum ImpulseDirectionMode
{
    /// <summary>As generated, wherever the listener is.</summary>
    Fixed = 0,

    /// <summary>Turned so that the signal's push points from the source to the listener.</summary>
    RotateTowardSource = 1,
}

/// <summary>How an impulse weakens beyond its radius over its dissipation distance.</summary>
public enum ImpulseDissipationMode
{
    LinearDecay = 0,
    SoftDecay = 1,
    ExponentialDecay = 2,
}

/// <summary>How an impulse fits a raw signal of finite length into its envelope.</summary>
public enum ImpulseRepeatMode
{
    /// <summary>The signal is stretched to last the envelope.</summary>
    Stretch = 0,

    /// <summary>The signal repeats.</summary>
    Loop = 1,
}

/// <summary>
/// One impulse in flight: a signal under an envelope, felt at full strength within <see cref="Radius"/> of
/// <see cref="Position"/> and fading to nothing over <see cref="DissipationDistance"/> beyond it, on the channels of
/// <see cref="Channel"/> (a bit mask).
/// </summary>
public sealed class ImpulseEvent
{
    // What an impulse made from a definition owns: its envelope (filled from the definition's) and its signal, kept
    // with the event for the next impulse once this one is over.
    private readonly ImpulseEnvelope _ownEnvelope;
    internal ImpulseDefinition.DefinitionSignal? OwnSignal;

    public ImpulseEvent()
    {
        _ownEnvelope = new ImpulseEnvelope();
        Envelope = _ownEnvelope;
    }

    public float StartTime;

    public ImpulseEnvelope Envelope;

    public ISignalSource6D? Signal;

    public Vector3 Position;

    public float Radius = 100f;

    public int Channel = 1;

    public ImpulseDirectionMode DirectionMode;

    public ImpulseDissipationMode DissipationMode;

    public float DissipationDistance = 100f;

    public bool Expired(float now) => Signal is null || now - StartTime > Envelope.Duration;

    /// <summary>The event's own envelope holding a copy of <paramref name="source"/>.</summary>
    internal ImpulseEnvelope OwnEnvelopeLike(ImpulseEnvelope source) => _ownEnvelope.CopyFrom(source);

    /// <summary>Made new again for an impulse starting at <paramref name="now"/>: every field as a new event has it.</summary>
    internal void Renew(float now)
    {
        StartTime = now;
        Envelope = _ownEnvelope.Reset();
        Signal = null;
        Position = Vector3.Zero;
        Radius = 100f;
        Channel = 1;
        DirectionMode = ImpulseDirectionMode.Fixed;
        DissipationMode = ImpulseDissipationMode.LinearDecay;
        DissipationDistance = 100f;
    }

    /// <summary>Ends the impulse: with <paramref name="forceNoDecay"/> at once, else it decays from now.</summary>
    public void Cancel(float now, bool forceNoDecay)
    {
        float elapsed = now - StartTime;
        if (forceNoDecay)
        {
            Envelope = new ImpulseEnvelope { HoldForever = false, AttackTime = 0f, SustainTime = 0f, DecayTime = 0f };
            StartTime = now - 1e-4f;
            return;
        }
        float sustain = MathF.Max(0f, elapsed - Envelope.AttackTime);
        ImpulseEnvelope shortened = Envelope.Clone();
        shortened.HoldForever = false;
        shortened.SustainTime = sustain;
        Envelope = shortened;
    }

    /// <summary>The share of the signal felt at a distance from the source, 0 to 1.</summary>
    public float DistanceDecay(float distance)
    {
        if (distance <= Radius)
        {
            return 1f;
        }
        if (DissipationDistance <= 0f)
        {
            return 0f;
        }
        float x = MathX.Clamp01((distance - Radius) / DissipationDistance);
        return DissipationMode switch
        {
            ImpulseDissipationMode.SoftDecay => 0.5f * (1f + MathF.Cos(MathF.PI * x)),
            ImpulseDissipationMode.ExponentialDecay => (1f - x) * MathF.Exp(-3f * x),
            _ => 1f - x,
        };
    }

    /// <summary>The signal as a listener at <paramref name="listener"/> feels it now; false when it feels nothing.</summary>
    public bool GetDecayedSignal(Vector3 listener, bool use2DDistance, float now, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (Signal is null)
        {
            return false;
        }
        Vector3 delta = listener - Position;
        if (use2DDistance)
        {
            delta.Y = 0f;
        }
        float time = now - StartTime;
        float strength = Envelope.GetValueAt(time) * DistanceDecay(delta.Length());
        if (strength <= 0f)
        {
            return false;
        }
        Signal.GetSignal(time, out position, out rotation);
        if (DirectionMode == ImpulseDirectionMode.RotateTowardSource && delta.LengthSquared() > 1e-8f)
        {
            Quaternion turn = FromTo(-Vector3.UnitY, Vector3.Normalize(delta));
            position = Vector3.Transform(position, turn);
        }
        position *= strength;
        rotation = MathX.SlerpUnclamped(Quaternion.Identity, rotation, strength);
        return true;
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.99999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitZ, from);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}

/// <summary>
/// The world's impulses: events added by sources, summed where a listener asks. Time is scaled game time unless
/// <see cref="IgnoreTimeScale"/> is set, in which case impulses keep shaking while the game is frozen.
/// </summary>
public sealed class CameraImpulses : IWorldModule<CameraImpulses>
{
    private readonly World _world;
    private readonly List<ImpulseEvent> _events = [];

    // Events that are over, to be made new for the next impulses: a shake in steady play makes nothing.
    private readonly Stack<ImpulseEvent> _spares = new();

    private CameraImpulses(World world)
    {
        _world = world;
    }

    public static CameraImpulses Create(World world) => new(world);

    public bool IgnoreTimeScale { get; set; }

    /// <summary>The clock impulses start and are sampled on.</summary>
    public float CurrentTime => (float)(IgnoreTimeScale ? _world.Time.UnscaledTime : _world.Time.ScaledTime);

    public int ActiveCount => _events.Count;

    /// <summary>An event starting now, to be filled in and passed to <see cref="AddImpulseEvent"/>.</summary>
    public ImpulseEvent NewImpulseEvent()
    {
        float now = CurrentTime;
        TakeBackExpired(now);
        if (_spares.TryPop(out ImpulseEvent? e))
        {
            e.Renew(now);
            return e;
        }
        return new ImpulseEvent { StartTime = now };
    }

    /// <summary>
    /// Moves the events that are over to the spares, keeping the order of the rest: the same ones a listener drops
    /// when it next samples, so what it feels does not change.
    /// </summary>
    private void TakeBackExpired(float now)
    {
        int kept = 0;
        for (int i = 0; i < _events.Count; i++)
        {
            ImpulseEvent e = _events[i];
            if (e.Expired(now))
            {
                _spares.Push(e);
            }
            else
            {
                _events[kept++] = e;
            }
        }
        _events.RemoveRange(kept, _events.Count - kept);
    }

    public void AddImpulseEvent(ImpulseEvent e) => _events.Add(e);

    public void Clear() => _events.Clear();

    /// <summary>The sum of every live impulse felt at a point on the channels of the mask; false when there is none.</summary>
    public bool GetImpulseAt(Vector3 listener, bool use2DDistance, int channelMask, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        float now = CurrentTime;
        bool any = false;
        for (int i = _events.Count - 1; i >= 0; i--)
        {
            ImpulseEvent e = _events[i];
            if (e.Expired(now))
            {
                _events.RemoveAt(i);
                _spares.Push(e);
                continue;
            }
            if ((e.Channel & channelMask) == 0)
            {
                continue;
            }
            if (e.GetDecayedSignal(listener, use2DDistance, now, out Vector3 p, out Quaternion r))
            {
                any = true;
                position += p;
                rotation = Quaternion.Normalize(rotation * r);
            }
        }
        return any;
    }
}

/// <summary>
/// The designer's description of an impulse: its raw six-axis signal with amplitude and frequency gains, how it fits
/// the envelope, whether each impulse starts at a random point of an endless signal, and how far it carries.
/// </summary>
public sealed class ImpulseDefinition
{
    public int ImpulseChannel = 1;

    public SixAxisSignal? RawSignal = SixAxisSignal.Bump();

    public float AmplitudeGain = 1f;

    public float FrequencyGain = 1f;

    public ImpulseRepeatMode RepeatMode;

    /// <summary>Start each impulse of an endless signal at a random time, so repeated shakes differ.</summary>
    public bool Randomize = true;

    public ImpulseEnvelope TimeEnvelope = new();

    public float ImpactRadius = 100f;

    public ImpulseDirectionMode DirectionMode;

    public ImpulseDissipationMode DissipationMode = ImpulseDissipationMode.ExponentialDecay;

    public float DissipationDistance = 100f;

    /// <summary>Adds an impulse at a point; the velocity's length is its strength, its direction the way it pushes.</summary>
    public ImpulseEvent CreateEvent(CameraImpulses impulses, Vector3 position, Vector3 velocity, Random random)
    {
        ImpulseEvent e = impulses.NewImpulseEvent();
        e.Envelope = e.OwnEnvelopeLike(TimeEnvelope);
        e.Signal = e.OwnSignal = e.OwnSignal is { } kept ? kept.Renew(this, velocity, random) : new DefinitionSignal(this, velocity, random);
        e.Position = position;
        e.Radius = ImpactRadius;
        e.Channel = ImpulseChannel;
        e.DirectionMode = DirectionMode;
        e.DissipationMode = DissipationMode;
        e.DissipationDistance = DissipationDistance;
        impulses.AddImpulseEvent(e);
        return e;
    }

    /// <summary>
    /// The definition's raw signal scaled by the impulse's velocity: gains applied, stretched or looped into the
    /// envelope, and turned so that the signal's down is the velocity's direction.
    /// </summary>
    public sealed class DefinitionSignal : ISignalSource6D
    {
        private ImpulseDefinition _definition;
        private Vector3 _velocity;
        private float _startTimeOffset;

        public DefinitionSignal(ImpulseDefinition definition, Vector3 velocity, Random random)
        {
            _definition = definition;
            Renew(definition, velocity, random);
        }

        /// <summary>The signal of a new impulse of <paramref name="definition"/>, drawing its start as a new one would.</summary>
        internal DefinitionSignal Renew(ImpulseDefinition definition, Vector3 velocity, Random random)
        {
            _definition = definition;
            _velocity = velocity;
            _startTimeOffset = 0f;
            if (definition.Randomize && (definition.RawSignal?.SignalDuration ?? 0f) <= 0f)
            {
                _startTimeOffset = (float)((random.NextDouble() * 2000.0) - 1000.0);
            }
            return this;
        }

        public float SignalDuration => _definition.RawSignal?.SignalDuration ?? 0f;

        public void GetSignal(float timeSinceSignalStart, out Vector3 position, out Quaternion rotation)
        {
            ImpulseDefinition d = _definition;
            float time = _startTimeOffset + (d.FrequencyGain * timeSinceSignalStart);
            float duration = SignalDuration;
            if (duration > 0f)
            {
                if (d.RepeatMode == ImpulseRepeatMode.Loop)
                {
                    time %= duration;
                }
                else if (d.TimeEnvelope.Duration > 1e-4f && !float.IsInfinity(d.TimeEnvelope.Duration))
                {
                    time *= d.TimeEnvelope.Duration / duration;
                }
            }
            if (d.RawSignal is null)
            {
                position = Vector3.Zero;
                rotation = Quaternion.Identity;
                return;
            }
            d.RawSignal.GetSignal(time, out position, out rotation);
            float gain = _velocity.Length() * d.AmplitudeGain;
            position *= gain;
            if (_velocity.LengthSquared() > 1e-10f)
            {
                position = Vector3.Transform(position, ImpulseEvent.FromTo(-Vector3.UnitY, Vector3.Normalize(_velocity)));
            }
            rotation = MathX.SlerpUnclamped(Quaternion.Identity, rotation, gain);
        }
    }
}

/// <summary>Generates impulses from its <see cref="Definition"/> at its object's position.</summary>
[ContentType("ImpulseSource")]
public sealed class ImpulseSource : Behaviour
{
    public ImpulseDefinition Definition = new();

    /// <summary>The velocity of <see cref="GenerateImpulse()"/>: straight down at strength 1.</summary>
    public Vector3 DefaultVelocity = -Vector3.UnitY;

    public ImpulseEvent GenerateImpulse() => GenerateImpulseAt(Transform.Position, DefaultVelocity);

    public ImpulseEvent GenerateImpulse(float force) => GenerateImpulseAt(Transform.Position, DefaultVelocity * force);

    public ImpulseEvent GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(Transform.Position, velocity);

    public ImpulseEvent GenerateImpulseAt(Vector3 position, Vector3 velocity)
        => Definition.CreateEvent(World.Module<CameraImpulses>(), position, velocity, World.Random);
}

/// <summary>
/// Makes a virtual camera feel impulses: after aiming it adds the impulse summed at <see cref="ListenerPosition"/>
/// (the camera by default) on the channels of <see cref="ChannelMask"/>, scaled by <see cref="Gain"/>.
/// </summary>
[ContentType("ImpulseListener")]
public class ImpulseListener : VirtualCameraExtension
{
    public int ChannelMask = 1;

    public float Gain = 1f;

    public bool Use2DDistance;

    /// <summary>Where the impulse is sampled; games may sample at the hero instead of the camera.</summary>
    protected virtual Vector3 ListenerPosition(in CameraState state) => state.FinalPosition;

    public override void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Aim)
        {
            return;
        }
        if (World.ExistingModule<CameraImpulses>() is not { } impulses
            || !impulses.GetImpulseAt(ListenerPosition(state), Use2DDistance, ChannelMask, out Vector3 position, out Quaternion rotation))
        {
            return;
        }
        state.PositionCorrection -= position * Gain;
        state.OrientationCorrection = Quaternion.Normalize(state.OrientationCorrection * MathX.SlerpUnclamped(Quaternion.Identity, rotation, -Gain));
    }
}
