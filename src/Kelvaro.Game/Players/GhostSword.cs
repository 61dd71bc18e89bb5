using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Players;

/// <summary>
/// The ghost sword: a spectral blade that takes the real blade's place for a while. It follows the real sword's pose,
/// hits enemies (and props it passes through) for 100 and grows the real sword as the real one's hits do.
/// </summary>
[ContentType("GhostSword")]
public sealed class GhostSword : BaseBehavior, ITriggerListener, ICollisionListener
{
    /// <summary>An extra turn about the vertical axis, degrees.</summary>
    public const float SWORD_ROTATION_DEGREES = 0f;

    public Sword? sword;
    public Ostrel? ghostTrail;
    public Collider? ghostSwordCollider;
    public Animator? animator;

    /// <summary>The ghost's own blade model, stretched to the real blade's length.</summary>
    public Transform? ghostBlade;

    public SoundHandle? ghostSwordLoop { get; private set; }

    public int hitCount { get; private set; }

    public Vector3 direction => transform.Forward;

    public override void activate()
    {
        SceneObject.SetActiveCustom(true);
        if (ghostSwordLoop is not { IsPlaying: true })
        {
            ghostSwordLoop = AudioManager.Instance?.playCharmGhostSwordLoop(transform);
        }
        animator?.Update(0f);
        followSword();
    }

    public override void deactivate()
    {
        SceneObject.SetActiveCustom(false);
        ghostTrail?.clear();
    }

    /// <summary>The ghost fades out; the hide clip's last event (or, without a clip, this call) puts it away.</summary>
    public void stopSkill()
    {
        ghostSwordLoop?.Stop();
        ghostSwordLoop = null;
        if (animator is { Graph: not null, IsActiveAndEnabled: true })
        {
            setTrigger(animator, StringHelper.hide);
            return;
        }
        deactivate();
    }

    private void followSword()
    {
        if (sword is null)
        {
            return;
        }
        transform.Position = sword.transform.Position;
        transform.Rotation = sword.transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SWORD_ROTATION_DEGREES * MathF.PI / 180f);
        if (ghostBlade is not null && sword.animator?.blade is Transform real)
        {
            ghostBlade.LocalScale = real.LocalScale;
            ghostBlade.LocalPosition = real.LocalPosition;
        }
        if (ghostSwordCollider is BoxCollider box && sword.animator?.bladeCollider is BoxCollider realBox)
        {
            box.Size = realBox.Size;
            box.Center = realBox.Center;
        }
    }

    protected override void Update() => followSword();

    protected override void LateUpdate()
    {
        if (ghostTrail is not null)
        {
            ghostTrail.Emit = sword?.animator?.currentTrail?.Emit ?? false;
        }
    }

    // The ghost's own collider is a trigger, so every contact comes here; what the other collider is decides.
    void ITriggerListener.OnTriggerEnter(Collider other) => hit(other, solid: !other.IsTrigger);

    void ITriggerListener.OnTriggerExit(Collider other)
    {
    }

    void ICollisionListener.OnCollisionEnter(Collision collision) => hit(collision.Collider, solid: true);

    /// <summary>Solid contacts hit enemies only; passing through also hits props.</summary>
    private void hit(Collider? other, bool solid)
    {
        if (other?.SceneObject.GetComponent<ColliderContainer>()?.damageTarget is not IDamageTarget t)
        {
            return;
        }
        Type? kind = t.targetType?.GetType();
        bool enemy = kind == typeof(Enemies.EnemyTargetType);
        if (!(enemy || (!solid && kind == typeof(PropTargetType))))
        {
            return;
        }
        hitCount++;
        Sword? real = PlayerSpawner.Instance?.player?.sword ?? sword;
        real?.tryChangeSwordSize(t);
        Vector3 point = ghostSwordCollider is not null ? other.ClosestPointOnBounds(ghostSwordCollider.Bounds.Center) : other.Transform.Position;
        t.takeDamage(SceneObject, typeof(GhostSword), point, direction, 100, DamageEffect.Sword, out _);
    }
}
