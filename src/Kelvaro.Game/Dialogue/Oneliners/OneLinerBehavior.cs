using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// Marks a speaker of one-liners in the scene: balloons for its id float over this object. It registers with the
/// scene's one-liner manager (waiting for one to exist) while enabled; one anchor per id per scene.
/// </summary>
[ContentType("OneLinerBehavior")]
public sealed class OneLinerBehavior : BaseBehavior
{
    public BalloonOwners id;

    /// <summary>The balloon sits radius x 60 canvas units from the anchor's screen point.</summary>
    public float radius = 1.5f;

    public bool useAnotherTransformForFace;

    public Transform? face;

    private OneLinerBalloon? _activeBalloon;
    private RoutineHandle? _registration;

    /// <summary>The balloon showing this speaker's line now; null once it went back to the pool.</summary>
    public OneLinerBalloon? activeBalloon
    {
        get => _activeBalloon is { } b && b.IsAttached && b.SceneObject.ActiveInHierarchy && ReferenceEquals(b.behavior, this) ? b : null;
        set => _activeBalloon = value;
    }

    /// <summary>The point the tail and a closing balloon aim at.</summary>
    public Transform faceTransform => useAnotherTransformForFace && face is not null ? face : transform;

    protected override void OnEnable() => _registration = startRoutine(register(), RoutineSegment.Update);

    protected override void OnDisable()
    {
        if (_registration is { } r)
        {
            World.Routines.Kill(r);
            _registration = null;
        }
        if (OneLinerManager.Instance is { } manager && manager.idToObject.TryGetValue(id, out OneLinerBehavior? registered) && ReferenceEquals(registered, this))
        {
            manager.idToObject.Remove(id);
        }
    }

    private IEnumerator register()
    {
        while (OneLinerManager.Instance is null)
        {
            yield return null;
        }
        OneLinerManager manager = OneLinerManager.Instance;
        if (manager.idToObject.TryGetValue(id, out OneLinerBehavior? other) && other.IsAttached && !ReferenceEquals(other, this))
        {
            Log.Warning("Dialogue", $"There is a behavior \"{id}\" already");
            yield break;
        }
        manager.idToObject[id] = this;
    }
}
