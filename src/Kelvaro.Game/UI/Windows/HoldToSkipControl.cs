using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// A press-or-hold control on the submit and cancel inputs: a tap (let go before a fifth of the way) goes on to the
/// next thing; holding fills a ring over <c>1 / progressSpeed</c> seconds of unscaled time (5 s by default), which
/// shows with its "hold to skip" text once a fifth is filled, and skips when full. Holding both inputs counts as one
/// hold; letting go of either ends it. It works while the game is frozen.
/// </summary>
[ContentType("HoldToSkipControl")]
public sealed class HoldToSkipControl : BaseBehavior, IUpdatable
{
    /// <summary>The part of the hold below which a release is a tap, and above which the ring and the text show.</summary>
    public const float tapPart = 0.2f;

    public InputData? inputData;

    public float progressSpeed = 0.2f;

    public Image? holdFillImage;

    public SceneObject? skipText;

    public event Action? nextAction;

    public event Action? skipAction;

    public bool isHolding { get; private set; }

    public float progress { get; private set; }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        progress = 0f;
        isHolding = false;
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public void setHolding(bool state)
    {
        if (isHolding && !state && progress < tapPart)
        {
            nextAction?.Invoke();
        }
        if (GetComponent<Animator>() is { } a)
        {
            a.ResetTrigger(StringHelper.normal);
            a.ResetTrigger(StringHelper.pressed);
            setTrigger(a, state ? StringHelper.pressed : StringHelper.normal);
        }
        isHolding = state;
    }

    public void managedUpdate()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (isHolding)
        {
            progress += progressSpeed * World.Time.UnscaledDeltaTime;
            if (progress >= 1f)
            {
                progress = 0f;
                // A full hold is no tap: the hold ends without the next step.
                isHolding = false;
                setHolding(false);
                skipAction?.Invoke();
            }
        }
        else
        {
            progress = 0f;
        }
        if (inputData is null)
        {
            return;
        }
        if (inputData.getSubmitDown() || inputData.getCancelDown())
        {
            if (!isHolding)
            {
                setHolding(true);
            }
        }
        else if (isHolding && (inputData.getSubmitUp() || inputData.getCancelUp()))
        {
            setHolding(false);
        }
    }

    public void managedLateUpdate()
    {
        if (!SceneObject.ActiveInHierarchy || holdFillImage is null)
        {
            return;
        }
        holdFillImage.FillAmount = progress;
        bool shown = progress > tapPart;
        holdFillImage.SceneObject.SetActiveCustom(shown);
        skipText.SetActiveCustom(shown);
    }
}
