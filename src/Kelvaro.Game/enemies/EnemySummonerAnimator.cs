/*
 * Runs the summoner's summon clip and its death, in which loose rigid bodies take the place of the
 * animated model. The first activate records each part's local pose, and every activate puts the
 * parts back to that pose, hidden and kinematic. The _kill routine starts from the same recorded
 * poses, so activate has to run before it. It then throws the parts, sinks and hides them, and
 * calls finishDeath.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Enemies;

/// <summary>The summoner's look: its own summon clip, and a death in which its body falls apart into loose parts.</summary>
[ContentType("EnemySummonerAnimator")]
public class EnemySummonerAnimator : EnemyAnimator
{
    /// <summary>The loose body parts of the death, hidden and at rest while the summoner lives.</summary>
    public Rigidbody[] objectList = [];

    /// <summary>
    /// Both pose arrays run parallel to objectList by index, so the list must keep its length and
    /// order once they are recorded.
    /// </summary>
    private Vector3[] _posList = [];
    private Quaternion[] _rotList = [];
    private bool _recorded;

    public override void activate()
    {
        // Recorded only once: a later activation may find the parts scattered by a death, and that
        // must not become the rest pose.
        if (!_recorded)
        {
            _recorded = true;
            _posList = [.. objectList.Select(p => p.Transform.LocalPosition)];
            _rotList = [.. objectList.Select(p => p.Transform.LocalRotation)];
        }
        for (int i = 0; i < objectList.Length; i++)
        {
            Rigidbody part = objectList[i];
            // A sinking tween left from a death would go on moving the part after its pose is
            // restored.
            World.Tweens().Kill(part.Transform);
            part.SceneObject.SetActiveCustom(false);
            // Velocities are cleared while the part is still dynamic, before it turns kinematic.
            if (!part.IsKinematic)
            {
                part.Velocity = Vector3.Zero;
                part.AngularVelocity = Vector3.Zero;
            }
            part.IsKinematic = true;
            part.Transform.LocalPosition = _posList[i];
            part.Transform.LocalRotation = _rotList[i];
        }
        base.activate();
    }

    /// <summary>The summon clip starts on "attack02".</summary>
    public void attackSummon()
    {
        if (canAnimate(animator))
        {
            // Clears triggers still pending, so an old reset or attack02 does not act along with
            // the new one.
            animator!.ResetTrigger(StringHelper.reset);
            animator.ResetTrigger(StringHelper.attack02);
        }
        setTrigger(animator, StringHelper.attack02);
    }

    protected override IEnumerator _kill(Vector3 direction, Vector3 topPosition, Vector3 bottomPosition)
    {
        isAnimating = true;
        dropsAndSound();
        EnemyTargetType? stats = enemy?.stats;
        if (objectList.Length > 0)
        {
            for (int i = 0; i < objectList.Length; i++)
            {
                Rigidbody part = objectList[i];
                part.Transform.LocalPosition = _posList[i];
                part.Transform.LocalRotation = _rotList[i];
                part.SceneObject.SetActiveCustom(true);
                part.Position = part.Transform.Position;
                part.IsKinematic = false;
                part.Velocity = Vector3.Zero;
                part.AngularVelocity = Vector3.Zero;
            }
            playParticles(deathParticlesTemplate);
            yield return null;
            animator?.SceneObject.SetActiveCustom(false);
            float length = direction.Length();
            // A direction of almost no length gives no sideways push, which also avoids dividing
            // by zero. Without stats, direction (0, 0, 2) becomes (0, 0, 1) and the push (0, 175,
            // 175).
            Vector3 d = length <= 1e-5f ? Vector3.Zero : direction / length;
            Vector3 push = (d * (stats?.topModelDirectionForce ?? 175f)) + (Vector3.UnitY * (stats?.topModelUpForce ?? 175f));
            foreach (Rigidbody part in objectList)
            {
                // Pushing 0.3 below the part's position makes it tumble as well as fly.
                part.AddForceAtPosition(push, part.Position - (Vector3.UnitY * 0.3f), ForceMode.Impulse);
            }
            yield return Wait.Seconds(stats?.timeToDeactivateModels ?? 3f);
            float exit = stats?.timeToExitAnimation ?? 1.5f;
            foreach (Rigidbody part in objectList)
            {
                // Only parts above world height -1 are sunk, to local Y -3; they turn kinematic so
                // physics does not fight the tween.
                if (part.Transform.Position.Y > -1f)
                {
                    part.IsKinematic = true;
                    part.Transform.TweenLocalPositionAxis(1, -3f, exit);
                }
            }
            yield return Wait.Seconds(exit);
            foreach (Rigidbody part in objectList)
            {
                part.SceneObject.SetActiveCustom(false);
            }
        }
        // Reached at once when there are no parts, so the death still ends.
        finishDeath();
    }
}
