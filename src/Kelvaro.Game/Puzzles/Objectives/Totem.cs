using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// A stack of pieces on a pivot. Only the lowest remaining piece can be solved; when it has hidden, the pieces above
/// drop into place, bouncing, and the next becomes the one to solve. Every respawn rebuilds the stack without the
/// pieces the save holds as solved.
/// </summary>
[ContentType("Totem")]
public sealed class Totem : BaseBehavior, IReset
{
    /// <summary>Seconds the pieces take to drop into place.</summary>
    public const float dropDuration = 0.6f;

    public Transform? modulePivot;
    public TotemModule?[] modules = [];

    /// <summary>The pieces are dropping.</summary>
    public bool isAnimating { get; private set; }

    /// <summary>Head pieces solved since the last reset.</summary>
    public int deliveredPieces { get; set; }

    /// <summary>The piece that can be solved now, or null when none is left.</summary>
    public TotemModule? activeModule => Array.Find(modules, m => m is { isActive: true });

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public void reset()
    {
        killRoutines();
        isAnimating = false;
        deliveredPieces = 0;
        Transform? pivot = modulePivot;
        bool first = true;
        foreach (TotemModule? m in modules)
        {
            if (m is null)
            {
                continue;
            }
            m.parent = this;
            m.reset();
            if (m.SceneObject.ActiveSelf)
            {
                if (first)
                {
                    first = false;
                    m.activate();
                }
                if (pivot is not null)
                {
                    m.transform.Position = pivot.Position;
                }
                pivot = m.childPivot ?? pivot;
            }
        }
        foreach (TotemModule? m in modules)
        {
            m?.initialize();
        }
    }

    /// <summary>Drops the remaining pieces into place; ignored while they drop.</summary>
    public void refreshModules()
    {
        if (isAnimating)
        {
            return;
        }
        isAnimating = true;
        startRoutine(drop(), RoutineSegment.Update);
    }

    private IEnumerator drop()
    {
        Vector3 p = modulePivot?.Position ?? transform.Position;
        bool first = true;
        foreach (TotemModule? m in modules)
        {
            if (m is null || !m.SceneObject.ActiveSelf)
            {
                continue;
            }
            if (first)
            {
                first = false;
                m.activate();
            }
            Vector3 step = m.childPivot is null ? Vector3.Zero : m.childPivot.Position - m.transform.Position;
            m.transform.TweenPosition(p, dropDuration).SetEase(Ease.OutBounce);
            p += step;
        }
        yield return Wait.Seconds(dropDuration);
        isAnimating = false;
    }
}
