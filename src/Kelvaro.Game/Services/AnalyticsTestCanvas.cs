using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Services;

/// <summary>
/// A debug overlay that shows an analytics line for a few seconds over whatever scene runs: each new text shows it
/// for three more seconds, never more than three in all, and it fades out when the time is used up.
/// </summary>
[ContentType("AnalyticsTestCanvas")]
public sealed class AnalyticsTestCanvas : BaseBehavior, IUpdatable
{
    public const float SHOW_SECONDS = 3f;

    public UIText? logText;

    public CanvasGroup? canvasGroup;

    public float countdown;

    protected override void Start()
    {
        // It outlives the scene it was placed in, like the other debug overlays of the main scene.
        if (MainManager.Instance?.SceneObject.Scene is { } main && SceneObject.Transform.Parent is null && !ReferenceEquals(SceneObject.Scene, main))
        {
            World.MoveObjectToScene(SceneObject, main);
        }
        setAlpha(0f);
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void SetText(string text)
    {
        if (logText is not null)
        {
            logText.Text = text;
        }
        ShowCanvas(SHOW_SECONDS);
    }

    public void AddText(string text)
    {
        if (logText is not null)
        {
            logText.Text += "\n" + text;
        }
        ShowCanvas(SHOW_SECONDS);
    }

    public void ShowCanvas(float time)
    {
        setAlpha(1f);
        countdown = MathF.Min(countdown + time, SHOW_SECONDS);
    }

    public void managedUpdate()
    {
        if (countdown > 0f)
        {
            countdown -= World.Time.DeltaTime;
        }
        if (countdown <= 0f)
        {
            setAlpha(0f);
        }
    }

    private void setAlpha(float alpha)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
