using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Touch;

/// <summary>Keeps other on-screen button images at the touch buttons' opacity setting, following a change at once.</summary>
[ContentType("BaseInputAlpha")]
public class BaseInputAlpha : BaseBehavior, IUpdatable
{
    public Image[] touchButtonsImage = [];
    public float currentAlpha = 1f;

    /// <summary>The settings it follows; the run's settings unless a test gives its own.</summary>
    public Config? config { get; set; }

    private Config settings => config ?? Config.instance;

    public virtual void managedLateUpdate()
    {
        float alpha = settings.inputAlpha;
        if (gameObject.ActiveInHierarchy && alpha != currentAlpha)
        {
            currentAlpha = alpha;
            updateTouchAlpha();
        }
    }

    public virtual void updateTouchAlpha() => touchButtonsImage.setAlpha(currentAlpha);

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerLateUpdate(this);
        currentAlpha = settings.inputAlpha;
        updateTouchAlpha();
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);
}
