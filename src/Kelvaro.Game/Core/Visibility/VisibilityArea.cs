using System.Collections;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visibility;

/// <summary>
/// A region of a level whose pausable contents run only while the hero is inside. At creation the area collects every
/// <see cref="IPausable"/> on its object and below it (active objects only) and pauses them; entering resumes them in
/// order, leaving pauses them again. The hero may have several colliders: the area counts those inside, so it is left
/// only when the last of them goes out.
/// </summary>
[ContentType("VisibilityArea")]
public sealed class VisibilityArea : BaseBehavior
{
    /// <summary>What VisibilityArea keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public readonly List<VisibilityArea> areaList = [];
    }

    private static List<VisibilityArea> _areaList => RunState.part<RunFields>().areaList;
    private readonly HashSet<object> _inside = [];

    /// <summary>Every area that exists now, in creation order.</summary>
    public static IReadOnlyList<VisibilityArea> areaList => _areaList;

    /// <summary>The hero is inside.</summary>
    public bool isVisible { get; private set; }

    /// <summary>The pausable components found at creation.</summary>
    public IPausable[] list { get; private set; } = [];

    /// <summary>How many of the hero's colliders are inside now.</summary>
    public int collidersInside => _inside.Count;

    /// <summary>Resumes everything under the area.</summary>
    public void triggerEnter()
    {
        isVisible = true;
        foreach (IPausable p in list)
        {
            p.resume();
        }
    }

    /// <summary>Pauses everything under the area.</summary>
    public void triggerExit()
    {
        isVisible = false;
        foreach (IPausable p in list)
        {
            p.pause();
        }
    }

    /// <summary>One of the hero's colliders came in; the first one in resumes the area. The same collider twice counts once.</summary>
    public void colliderEnter(object collider)
    {
        if (_inside.Add(collider) && _inside.Count == 1)
        {
            triggerEnter();
        }
    }

    /// <summary>One of the hero's colliders went out; the last one out pauses the area. A collider that was not inside changes nothing.</summary>
    public void colliderExit(object collider)
    {
        if (_inside.Remove(collider) && _inside.Count == 0)
        {
            triggerExit();
        }
    }

    /// <summary>
    /// The level start's warm-up: every area that is not visible runs for one frame, then those that were not visible
    /// before and have no hero collider inside by then are paused again. Run it as a routine and wait for it.
    /// </summary>
    public static IEnumerator warmUp()
    {
        var wereVisible = new HashSet<VisibilityArea>();
        var woken = new List<VisibilityArea>();
        foreach (VisibilityArea area in _areaList)
        {
            if (area.isVisible)
            {
                wereVisible.Add(area);
            }
            else
            {
                woken.Add(area);
                area.triggerEnter();
            }
        }
        yield return null;
        foreach (VisibilityArea area in woken)
        {
            if (!area.IsDestroyed && !wereVisible.Contains(area) && area.collidersInside == 0)
            {
                area.triggerExit();
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        isVisible = false;
        list = [.. SceneObject.GetComponentsInChildren<IPausable>(includeInactive: false)];
        foreach (IPausable p in list)
        {
            p.pause();
        }
        _areaList.Add(this);
    }

    protected override void OnDestroy()
    {
        _areaList.Remove(this);
        base.OnDestroy();
    }
}
