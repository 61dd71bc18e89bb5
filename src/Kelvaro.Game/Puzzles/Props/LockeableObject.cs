using System.Collections;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visuals;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A passage or a piece of the level that is shut while its puzzle is unsolved: dark and in its locked materials,
/// with blockers on and the colliders that let the hero use it off. When the puzzle is solved the colliders swap back
/// at once and, after <see cref="delay"/>, an unlock show brightens it. Tied to a quest instead, it locks while that
/// quest is active and ignores its puzzle. It is a source itself: done while unlocked.
/// </summary>
[ContentType("LockeableObject")]
public sealed class LockeableObject : BaseBehavior, IPuzzle
{
    /// <summary>The tint of the locked look, and where the unlock show's brightening starts.</summary>
    public static readonly Color lockedColor = new(0f, 0f, 0f, 1f);

    /// <summary>Length of the unlock show's brightening, in unscaled seconds.</summary>
    public const float brightenDuration = 0.6f;

    /// <summary>Unscaled seconds from the end of the brightening to the normal materials.</summary>
    public const float materialsWait = 1f;

    /// <summary>Scaled seconds after creation, beyond <see cref="delay"/>, in which an unlock plays no sound.</summary>
    public const float silentStart = 2f;

    public string questID = string.Empty;
    public SceneObject? puzzleObject;
    public SceneObject? emphasisParticles;
    public SceneObject?[] lockedCollider = [];
    public Collider?[] deactivateCollider = [];
    public float delay = 1.5f;
    public ParticleSystem? unlockParticles;

    public IPuzzle? puzzle { get; private set; }

    /// <summary>Unlocked.</summary>
    public bool isDone { get; private set; }

    public ChangeMaterial[] rendererList { get; private set; } = [];

    /// <summary>Time left during which the unlock show plays no sound.</summary>
    public float waitTimer { get; private set; }

    /// <summary>The unlock show is under way.</summary>
    public bool isShowing { get; private set; }

    /// <summary>How many unlock shows played their sound (a test's window on the silence rule).</summary>
    public int unlockSoundsPlayed { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
        rendererList = [.. SceneObject.GetComponentsInChildren<ChangeMaterial>(includeInactive: false)];
        isDone = true;
        emphasisParticles.SetActiveCustom(true);
        foreach (ChangeMaterial m in rendererList)
        {
            m.set(0);
        }
        setColliders(locked: false);
        waitTimer = delay + silentStart;
    }

    protected override void LateUpdate()
    {
        if (waitTimer > 0f)
        {
            waitTimer -= World.Time.DeltaTime;
        }
        if (puzzle is not null && string.IsNullOrEmpty(questID))
        {
            if (isDone == puzzle.isDone)
            {
                return;
            }
            isDone = puzzle.isDone;
            if (isDone)
            {
                killShow();
                isShowing = true;
                startRoutine(unlockShow(), RoutineSegment.LateUpdate);
            }
            else
            {
                applyLockLook();
            }
            setColliders(!isDone);
            return;
        }
        if (isDone && !string.IsNullOrEmpty(questID) && QuestManager.Instance?.activeQuest is { } quest && string.Equals(quest.id, questID, StringComparison.Ordinal))
        {
            isDone = false;
            applyLockLook();
            setColliders(locked: true);
        }
    }

    /// <summary>
    /// The locked look. A lock that lands while an unlock show runs ends that show too, or the show would put the
    /// unlocked materials back on a locked object.
    /// </summary>
    private void applyLockLook()
    {
        killShow();
        emphasisParticles.SetActiveCustom(false);
        foreach (ChangeMaterial m in rendererList)
        {
            m.setColor(lockedColor);
            m.set(1);
        }
    }

    private void killShow()
    {
        killRoutines();
        World.Tweens().Kill(this);
        World.Tweens().Kill(transform);
        isShowing = false;
    }

    private void setColliders(bool locked)
    {
        foreach (SceneObject? o in lockedCollider)
        {
            o.SetActiveCustom(locked);
        }
        foreach (Collider? c in deactivateCollider)
        {
            if (c is not null)
            {
                c.Enabled = !locked;
            }
        }
    }

    private IEnumerator unlockShow()
    {
        if (delay > 0f)
        {
            yield return Wait.UnscaledSeconds(delay);
        }
        emphasisParticles.SetActiveCustom(isDone);
        if (waitTimer <= 0f)
        {
            unlockSoundsPlayed++;
            AudioManager.Instance?.playNavigationUnlocked(transform, transform.Position);
        }
        World.Tweens().Value(0f, 1f, brightenDuration, paint).SetTarget(this).SetUpdate(true);
        unlockParticles?.Play();
        yield return Wait.UnscaledSeconds(materialsWait);
        foreach (ChangeMaterial m in rendererList)
        {
            m.set(0);
        }
        isShowing = false;
    }

    private void paint(float t)
    {
        var c = new Color(t, t, t, 1f);
        foreach (ChangeMaterial m in rendererList)
        {
            m.setColor(c);
        }
    }
}
