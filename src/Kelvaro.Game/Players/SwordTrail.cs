using System.Numerics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>
/// The particles that come with a trail ribbon (bubbles, petals, confetti, snow): they play while the ribbon emits and
/// stretch along the blade, their rates and their spread along it growing with its length as at length 1.35.
/// </summary>
[ContentType("SwordTrail")]
public sealed class SwordTrail : BaseBehavior
{
    /// <summary>The blade length the particles are made for.</summary>
    public const float designLength = 1.35f;

    public Ostrel? trail;

    /// <summary>Parent of the particles; none for a ribbon alone.</summary>
    public Transform? trailParticles;

    private ParticleSystem[] _particles = [];
    private float[] _rates = [];
    private Vector3[] _shapeScales = [];

    public bool isPlaying { get; private set; }

    public IReadOnlyList<ParticleSystem> particles => _particles;

    protected override void Awake()
    {
        base.Awake();
        trail ??= GetComponent<Ostrel>();
        if (trailParticles is null)
        {
            return;
        }
        _particles = [.. trailParticles.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.SceneObject.ActiveInHierarchy)];
        _rates = new float[_particles.Length];
        _shapeScales = new Vector3[_particles.Length];
        for (int i = 0; i < _particles.Length; i++)
        {
            _particles[i].Stop();
            _particles[i].Clear();
            _rates[i] = _particles[i].RateOverTime;
            _shapeScales[i] = _particles[i].ShapeScale;
        }
        isPlaying = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        isPlaying = false;
    }

    protected override void LateUpdate()
    {
        if (_particles.Length == 0 || trailParticles is null || PlayerSpawner.Instance?.player?.sword is not Sword sword)
        {
            return;
        }
        float s = sword.size;
        // The trail object rides at the tip turned back towards the hilt: the blade's middle is half its length behind.
        trailParticles.LocalPosition = new Vector3(0f, 0f, s * 0.5f);
        float k = s / designLength;
        for (int i = 0; i < _particles.Length; i++)
        {
            _particles[i].RateOverTime = _rates[i] * k;
            _particles[i].ShapeScale = new Vector3(_shapeScales[i].X, _shapeScales[i].Y, _shapeScales[i].Z * k);
        }
        bool emit = trail?.Emit ?? false;
        if (emit && !isPlaying)
        {
            isPlaying = true;
            foreach (ParticleSystem p in _particles)
            {
                p.Play();
            }
        }
        else if (!emit && isPlaying)
        {
            isPlaying = false;
            foreach (ParticleSystem p in _particles)
            {
                p.Stop();
            }
        }
    }
}
