using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The poison fog a poison arrow lays over the arena: shown for a drawn time, then it clears; another poison arrow starts the time again.</summary>
[ContentType("ArcherPoisonFog")]
public class ArcherPoisonFog : BaseBehavior, IUpdatable
{
    public Animator? animator;

    public SceneObject[] fogList = [];

    public bool isAnimating { get; private set; }

    public float durationTime { get; private set; }

    /// <summary>The fog is up (shown or clearing).</summary>
    public bool isShown => SceneObject.ActiveSelf;

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        base.OnDisable();
    }

    public void activate(float duration)
    {
        durationTime = duration;
        isAnimating = true;
        SceneObject.SetActiveCustom(true);
        foreach (SceneObject piece in fogList)
        {
            piece.SetActiveCustom(true);
        }
        if (animator is { IsInitialized: true } a)
        {
            a.Play("Show", -1, 0f);
        }
    }

    public void managedUpdate()
    {
        if (durationTime <= 0f)
        {
            return;
        }
        durationTime -= World.Time.DeltaTime;
        if (durationTime <= 0f)
        {
            durationTime = 0f;
            hideFog();
        }
    }

    /// <summary>The fog clears: its animation ends hidden; without one it goes at once.</summary>
    public void hideFog()
    {
        isAnimating = false;
        if (animator is { IsInitialized: true })
        {
            setTrigger(animator, StringHelper.hide);
        }
        else
        {
            SceneObject.SetActiveCustom(false);
        }
    }

    public void reset()
    {
        durationTime = 0f;
        isAnimating = false;
        SceneObject.SetActiveCustom(false);
    }
}
