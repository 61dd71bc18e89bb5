using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// Spins its object about its own up axis, continuously or in steps of a full turn's <see cref="_stepsAmount"/>-th.
/// A timed stepped rotator alternates a step with a pause; a puzzle-controlled one turns one step at each change of
/// its puzzle and stands still otherwise. A one-shot callback (the ricochet cannon's shot) runs in the next pause.
/// The speed must be non-zero (the content check refuses 0); a rotator given none anyway stands still.
/// </summary>
[ContentType("CustomRotatePuzzle")]
public sealed class CustomRotatePuzzle : BaseBehavior, IUpdatable
{
    public delegate void OneShotAction();

    public SceneObject? _puzzleObject;
    public bool _ignoreTimeScale;
    public bool _isSteppedRotation;
    public bool _controlledByPuzzle;
    public int _stepsAmount = 8;
    public float _delayBetweenSteps = 2f;
    public float _angularVelocity;
    public AnimationCurve? _stepAnimationCurve;

    private OneShotAction? _oneShotAction;
    private float _lastCurveValue;

    public IPuzzle? _puzzle { get; private set; }

    public bool _isRotating { get; private set; }

    /// <summary>Time into the current step, or pause time left.</summary>
    public float _stepDelayCounter { get; private set; }

    public float _stepSize { get; private set; }

    public float _stepDuration { get; private set; }

    /// <summary>Frozen: no time passes for the rotator (the ricochet cannon sets it while it shoots).</summary>
    public bool _blockTime { get; set; }

    public Vector3 _rotationVector { get; private set; } = Vector3.UnitY;

    public float _absoluteAngularVelocity { get; private set; }

    public bool _puzzleFlag { get; private set; }

    /// <summary>False when the speed or the step count cannot turn it (logged once when created); it then stands still.</summary>
    public bool isValid { get; private set; } = true;

    public bool hasOneShotAction => _oneShotAction is not null;

    /// <summary>What is wrong with these settings for turning, or null.</summary>
    public static string? fault(float angularVelocity, bool stepped, int stepsAmount)
        => !float.IsFinite(angularVelocity) || angularVelocity == 0f ? $"angularVelocity {angularVelocity} must be above 0 or below 0 (its sign picks the direction)"
            : stepped && stepsAmount <= 0 ? $"stepsAmount {stepsAmount} must be above 0"
            : null;

    protected override void Awake()
    {
        base.Awake();
        _puzzle = PuzzleLookup.resolve(_puzzleObject);
        string? problem = fault(_angularVelocity, _isSteppedRotation, _stepsAmount);
        isValid = problem is null;
        if (problem is not null)
        {
            Log.Error("Game", $"Rotator '{SceneObject.Name}': {problem}; it stands still.");
        }
        _stepSize = _stepsAmount > 0 ? 360f / _stepsAmount : 0f;
        _stepDelayCounter = _delayBetweenSteps;
        _rotationVector = _angularVelocity >= 0f ? Vector3.UnitY : -Vector3.UnitY;
        _absoluteAngularVelocity = MathF.Abs(_angularVelocity);
        _stepDuration = isValid ? _stepSize / _absoluteAngularVelocity : 0f;
        if (_controlledByPuzzle)
        {
            _blockTime = true;
        }
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void blockMovement(bool block) => _blockTime = block;

    /// <summary>Runs <paramref name="oneShot"/> in the next pause between steps (at once when in one, or when puzzle-driven).</summary>
    public void setOneShotAction(OneShotAction? oneShot)
    {
        if (oneShot is null)
        {
            return;
        }
        if ((!_isRotating && _stepDelayCounter > 0f) || _controlledByPuzzle)
        {
            oneShot();
            return;
        }
        _oneShotAction = oneShot;
    }

    public void managedLateUpdate()
    {
        if (!isValid)
        {
            return;
        }
        float dt = _ignoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        if (!_isSteppedRotation)
        {
            transform.Rotate(_rotationVector * (dt * _absoluteAngularVelocity));
            return;
        }
        step(dt);
    }

    private void step(float dt)
    {
        bool blocked = _blockTime;
        if (_controlledByPuzzle && _puzzle is not null && _puzzle.isDone != _puzzleFlag)
        {
            _puzzleFlag = _puzzle.isDone;
            _blockTime = false;
            startStep();
        }
        if (blocked)
        {
            dt = 0f;
        }
        if (_isRotating)
        {
            _stepDelayCounter = MathF.Min(_stepDelayCounter + dt, _stepDuration);
            float t = _stepDelayCounter / _stepDuration;
            transform.Rotate(_rotationVector * ((curve(t) - curve(_lastCurveValue)) * _stepSize));
            _lastCurveValue = t;
            if (_stepDelayCounter >= _stepDuration)
            {
                _isRotating = false;
                _stepDelayCounter = _delayBetweenSteps;
                if (_controlledByPuzzle)
                {
                    _blockTime = true;
                }
            }
            return;
        }
        if (_stepDelayCounter > 0f && !_controlledByPuzzle)
        {
            OneShotAction? pending = _oneShotAction;
            _oneShotAction = null;
            pending?.Invoke();
            _stepDelayCounter -= dt;
            if (_stepDelayCounter <= 0f)
            {
                startStep();
            }
        }
    }

    private void startStep()
    {
        _isRotating = true;
        _stepDelayCounter = 0f;
        _lastCurveValue = 0f;
    }

    private float curve(float t) => _stepAnimationCurve?.Evaluate(t) ?? t;
}
