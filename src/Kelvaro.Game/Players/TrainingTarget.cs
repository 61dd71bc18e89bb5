using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Players;

/// <summary>
/// A practice prop for the sword: a straw dummy that lets the sword grow on every hit and falls over when broken,
/// or a rock that shrinks it and never breaks. A broken dummy stands up again after <see cref="reviveAfter"/>
/// seconds (0: only at the next respawn reset).
/// </summary>
[ContentType("TrainingTarget")]
public sealed class TrainingTarget : BaseBehavior, IDamageTarget, IDamageTarget_SwordResult, IReset
{
    public GenericTargetType? _targetType;

    public bool growsSword = true;

    public bool shrinksSword;

    /// <summary>Hits it takes before breaking; 0 never breaks.</summary>
    public int maxHealth = 300;

    public float reviveAfter = 4f;

    /// <summary>Shown while standing.</summary>
    public SceneObject? standingVisual;

    /// <summary>Shown while broken.</summary>
    public SceneObject? brokenVisual;

    /// <summary>Wobbles on a hit.</summary>
    public Transform? wobble;

    private TransformTween? _wobbling;

    private float _brokenTimer;

    public int health { get; private set; }

    public int hitsTaken { get; private set; }

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => maxHealth <= 0 || health > 0;

    public SceneObject targetObject => SceneObject;

    protected override void Awake()
    {
        base.Awake();
        reset();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    public bool enableSwordGrowth() => growsSword;

    public bool enableSwordShrink() => shrinksSword;

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (!isAlive)
        {
            return false;
        }
        hitsTaken++;
        if (maxHealth > 0)
        {
            health -= damage;
            overDamage = health <= 0 ? -health : 0;
            if (health <= 0)
            {
                health = 0;
                standingVisual.SetActiveCustom(false);
                brokenVisual.SetActiveCustom(true);
                _brokenTimer = reviveAfter;
            }
        }
        else
        {
            overDamage = 0;
        }
        if (wobble is not null && isAlive)
        {
            World.Tweens().Kill(wobble);
            wobble.LocalScale = new Vector3(1.25f, 0.8f, 1.25f);
            // One wobble kept and played again from the top: a dummy hit every few frames makes no tween.
            if (_wobbling is null || !ReferenceEquals(_wobbling.Target, wobble) || !_wobbling.PlayAgain(Vector3.One, 0.5f))
            {
                _wobbling = wobble.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutElastic) as TransformTween;
            }
        }
        eventObjectBreak?.Invoke(this, !isAlive, effect);
        return true;
    }

    public void reset()
    {
        health = maxHealth;
        _brokenTimer = 0f;
        standingVisual.SetActiveCustom(true);
        brokenVisual.SetActiveCustom(false);
        if (wobble is not null)
        {
            wobble.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (_brokenTimer > 0f)
        {
            _brokenTimer -= World.Time.DeltaTime;
            if (_brokenTimer <= 0f)
            {
                reset();
            }
        }
    }
}
