using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>A floating text of the field (points won, time lost), drawn on the HUD over a point of the world that rises.</summary>
[ContentType("ButcherFeedbackText")]
public sealed class ButcherFeedbackText : BaseBehavior
{
    public UIText? textMesh;
    public SceneObject? timeIcon;

    /// <summary>The point of the world the text stands over.</summary>
    public Vector3 worldPosition { get; set; }

    public void SetText(string text, Color color, bool hasTimeIcon)
    {
        textMesh.setText(text);
        if (textMesh is not null)
        {
            textMesh.Color = color;
        }
        timeIcon.SetActiveCustom(hasTimeIcon);
    }

    protected override void LateUpdate()
    {
        if (rectTransform is RectTransform rt && GameplayUI.Instance is GameplayUI ui)
        {
            rt.AnchoredPosition = ui.worldToCanvasHUDPosition(worldPosition);
        }
    }
}
