/*
 * Poses, releases and sinks the loose rigid bodies that replace the summoner's model when it dies,
 * and triggers its summon clip. The first activation records each part's local pose, and the death
 * puts the parts back to it, so activate must run before splitDeathStep. The death runs as
 * numbered steps, each returning what to wait for before the next. Physics moves the parts until
 * step 2 makes them kinematic and hands them to tweens kept in _sinks.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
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
    /// Rest poses by index: entry i belongs to objectList[i], so the list must keep its order and
    /// length after the first activation.
    /// </summary>
    private Vector3[] _posList = [];
    private Quaternion[] _rotList = [];
    private bool _recorded;

    public override void activate()
    {
        // Recorded once only: after a death the parts lie where they fell, and a second recording
        // would take that as their rest pose.
        if (!_recorded)
        {
            _recorded = true;
            _posList = [.. objectList.Select(p => p.Transform.LocalPosition)];
            _rotList = [.. objectList.Select(p => p.Transform.LocalRotation)];
        }
        for (int i = 0; i < objectList.Length; i++)
        {
            Rigidbody part = objectList[i];
            // A sink still running would go on moving the part after its pose is restored below.
            World.Tweens().Kill(part.Transform);
            part.SceneObject.SetActiveCustom(false);
            // Velocities are cleared while the body is still dynamic, before the switch to
            // kinematic.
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
            animator!.ResetTrigger(StringHelper.reset);
            animator.ResetTrigger(StringHelper.attack02);
        }
        setTrigger(animator, StringHelper.attack02);
    }

    private TransformTween?[] _sinks = [];

    protected override void prepareDeath()
    {
        base.prepareDeath();
        // Builds the sinks once per list length, so the second call, from step 2 of the death,
        // normally finds them ready.
        if (_sinks.Length != objectList.Length)
        {
            _sinks = new TransformTween?[objectList.Length];
            for (int i = 0; i < objectList.Length; i++)
            {
                _sinks[i] = madeSink(objectList[i].Transform);
            }
        }
    }

    /// <summary>The death in loose parts: put back and freed; a frame later pushed apart; left lying; sunk; gone.</summary>
    protected override object? splitDeathStep(int step)
    {
        EnemyTargetType? stats = enemy?.stats;
        switch (step)
        {
            case 0:
                isAnimating = true;
                dropsAndSound();
                // With no parts there is nothing to push or sink, so the death finishes in this
                // step.
                if (objectList.Length == 0)
                {
                    finishDeath();
                    return KeptRoutine.end;
                }
                for (int i = 0; i < objectList.Length; i++)
                {
                    Rigidbody part = objectList[i];
                    part.Transform.LocalPosition = _posList[i];
                    part.Transform.LocalRotation = _rotList[i];
                    part.SceneObject.SetActiveCustom(true);
                    // The body takes the restored transform's place, because step 1 reads
                    // part.Position to aim its push.
                    part.Position = part.Transform.Position;
                    part.IsKinematic = false;
                    part.Velocity = Vector3.Zero;
                    part.AngularVelocity = Vector3.Zero;
                }
                playParticles(deathParticlesTemplate);
                return null;
            case 1:
                animator?.SceneObject.SetActiveCustom(false);
                Vector3 push = topHalfPush(deathDirection, stats);
                foreach (Rigidbody part in objectList)
                {
                    // Pushing 0.3 below the body's position lets a sideways force turn the part as
                    // well: one at height 1 is pushed at 0.7.
                    part.AddForceAtPosition(push, part.Position - (Vector3.UnitY * 0.3f), deathPushMode);
                }
                return deactivateModelsWait(stats);
            case 2:
                float exit = stats?.timeToExitAnimation ?? 1.5f;
                prepareDeath();
                for (int i = 0; i < objectList.Length; i++)
                {
                    Rigidbody part = objectList[i];
                    // A part at height -0.4 is sunk; one at -1.2 has already dropped out, stays
                    // dynamic and is just hidden in the last step.
                    if (part.Transform.Position.Y > -1f)
                    {
                        part.IsKinematic = true;
                        sink(part.Transform, ref _sinks[i], exit);
                    }
                }
                return exitWait(stats);
            default:
                foreach (Rigidbody part in objectList)
                {
                    part.SceneObject.SetActiveCustom(false);
                }
                finishDeath();
                return KeptRoutine.end;
        }
    }
}
