using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Jitters its object's local position: legs of frequency seconds towards random points within
/// amplitude of where the shake began, until the duration has run out; then it puts the object
/// back. A request shorter than the running shake is ignored. With <see cref="realTime"/> it keeps going while the
/// game is frozen.
/// </summary>
[ContentType("ShakeTransform")]
public sealed class ShakeTransform : Behaviour
{
    public bool realTime;

    private Vector3 _originalPosition;
    private Vector3 _currentPosition;
    private Vector3 _targetPosition;
    private float _amplitude = 0.1f;
    private float _frequency = 0.2f;
    private float _duration;
    private float _shakeTimer = float.MaxValue;
    private double _lastTime;

    public float duration => _duration;

    public bool isShaking => _shakeTimer < _frequency;

    public void shake(float amplitude, float frequency, float duration)
    {
        if (_duration <= 0f)
        {
            _originalPosition = Transform.LocalPosition;
        }
        if (duration <= _duration)
        {
            return;
        }
        _frequency = frequency;
        _duration = duration;
        _amplitude = amplitude;
        _shakeTimer = 0f;
        _currentPosition = Transform.LocalPosition;
        _targetPosition = nextTarget();
    }

    /// <summary>Idle again; the position is not restored.</summary>
    public void reset()
    {
        _amplitude = 0f;
        _frequency = 0f;
        _duration = 0f;
        _shakeTimer = float.MaxValue;
    }

    protected override void Update()
    {
        double now = World.Time.RealtimeSinceStartup;
        float step = realTime ? (float)(now - _lastTime) : World.Time.DeltaTime;
        _lastTime = now;
        if (_shakeTimer >= _frequency)
        {
            return;
        }
        _shakeTimer += step;
        Transform.LocalPosition = Vector3.Lerp(_currentPosition, _targetPosition, Math.Clamp(_shakeTimer / _frequency, 0f, 1f));
        if (_shakeTimer < _frequency)
        {
            return;
        }
        _duration -= _shakeTimer;
        if (_duration <= 0f)
        {
            Transform.LocalPosition = _originalPosition;
            _shakeTimer = float.MaxValue;
            return;
        }
        _shakeTimer = 0f;
        _currentPosition = Transform.LocalPosition;
        _targetPosition = nextTarget();
    }

    private Vector3 nextTarget()
    {
        Random random = World.Random;
        Vector3 p = new((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1));
        p = p.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(p);
        return _originalPosition + (p * (float)(((random.NextDouble() * 2) - 1) * _amplitude));
    }
}
