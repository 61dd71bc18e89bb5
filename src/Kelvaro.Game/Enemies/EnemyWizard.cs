using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The spell caster: it stands still to cast, faces the hero at once and plays its cast clip; what happens at the
/// clip's cast moment is the kind's <see cref="EnemyBase.processAttack"/>. It offers two spells to its kinds: a pooled
/// magic shot from <see cref="projectilPivot"/> and a meteor of a given size dropped on a point.
/// </summary>
[ContentType("EnemyWizard")]
public class EnemyWizard : EnemyBase
{
    /// <summary>Damage of a wizard's magic shot.</summary>
    public const int projectilDamage = 100;

    /// <summary>Where the magic shots start.</summary>
    public Transform? projectilPivot;

    /// <summary>Casts begun since the wizard was made (read by tests).</summary>
    public int castsStarted { get; private set; }

    /// <summary>Starts a cast towards <paramref name="direction"/> when the wizard may attack and its cooldown is over.</summary>
    public override void attack(Vector3 direction)
    {
        if (!canAttack || isAttackCooldown)
        {
            return;
        }
        castsStarted++;
        movement?.stop();
        isAttacking = true;
        canAttack = false;
        attackDirection = direction;
        animator?.setDirection(direction, true);
        animator?.attack();
    }

    public override void cancelAttack()
    {
        base.cancelAttack();
        finishAttack();
    }

    /// <summary>The cast is over: a spell still under way stops, and the cooldown starts.</summary>
    public override void finishAttack()
    {
        killRoutines();
        isGettingDirection = false;
        isAttacking = false;
        canAttack = true;
        base.finishAttack();
    }

    /// <summary>A magic shot from the pivot along <paramref name="direction"/>.</summary>
    public virtual void shoot(Vector3 direction, Transform? projectilTemplate)
    {
        Transform pivot = projectilPivot ?? transform;
        if (projectilTemplate is null
            || PoolManager.Instance?.spawn(PoolType.Enemy, projectilTemplate, pivot.Position, projectilTemplate.LocalRotation) is not Transform spawned)
        {
            return;
        }
        if (spawned.SceneObject.GetComponent<Projectil>() is Projectil shot)
        {
            shot.activate(direction, projectilDamage, true);
            AudioManager.Instance?.playMagicProjectile(transform, pivot.Position);
        }
    }

    /// <summary>A meteor of size <paramref name="scale"/> dropped on <paramref name="position"/>: its disc is (scale, 1, scale), its radius scale / 2.</summary>
    public virtual Meteor? spawnMeteor(Transform? template, Vector3 position, float scale)
    {
        if (template is null
            || PoolManager.Instance?.spawn(PoolType.Enemy, template, position, template.LocalRotation) is not Transform spawned)
        {
            return null;
        }
        spawned.LocalScale = new Vector3(scale, 1f, scale);
        if (spawned.SceneObject.GetComponent<Meteor>() is not Meteor meteor)
        {
            return null;
        }
        meteor.radius = scale * 0.5f;
        meteor.activate();
        return meteor;
    }

    private KeptRoutine? _meteorCast;

    /// <summary>The kept run is made with the copy, so not even its first play makes anything.</summary>
    protected override void Awake()
    {
        base.Awake();
        _meteorCast = new KeptRoutine(this, meteorStep);
    }

    /// <summary>
    /// The wait that ends a meteor cast after <paramref name="endDelay"/>: kept while the delay stays the same. A kind
    /// calls it in its Awake with its delay, so not even the copy's first meteor makes it.
    /// </summary>
    protected void keepMeteorEnd(float endDelay) => KeptRoutine.wait(ref _meteorEnd, endDelay);

    private Transform? _meteorTemplate;
    private float _meteorScale;
    private WaitSeconds? _meteorEnd;

    /// <summary>The meteor spell: one meteor of size <paramref name="scale"/> dropped where the hero stands, and the cast over <paramref name="endDelay"/> later.</summary>
    protected void castMeteorOnHero(Transform? template, float scale, float endDelay)
    {
        _meteorTemplate = template;
        _meteorScale = scale;
        keepMeteorEnd(endDelay);
        (_meteorCast ??= new KeptRoutine(this, meteorStep)).start();
    }

    private object? meteorStep(int step)
    {
        if (step == 0)
        {
            if (hero is Player p)
            {
                spawnMeteor(_meteorTemplate, p.transform.Position, _meteorScale);
            }
            return _meteorEnd;
        }
        finishAttack();
        return KeptRoutine.end;
    }

    /// <summary>The horizontal unit vector from <paramref name="from"/> to the hero (zero without a hero or when on top of it).</summary>
    protected static Vector3 flatTowardsHero(Vector3 from)
    {
        if (hero is not Player p)
        {
            return Vector3.Zero;
        }
        Vector3 d = p.transform.Position - from;
        d.Y = 0f;
        float length = d.Length();
        return length <= 1e-5f ? Vector3.Zero : d / length;
    }

    /// <summary>The first spell is a coin toss; after that the two spells strictly alternate.</summary>
    public static int nextSpell(int last) => last < 0 ? Core.Choices.BetterRandom.between(0, 1) ?? 0 : 1 - last;
}
