using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Services;

/// <summary>
/// Sits on a control next to the games-service panel and tells the panel, at the end of every frame, whether that
/// control holds the selection (and no service screen is up), so the panel could take the focus from it.
/// </summary>
[ContentType("GCAccessPointSelector")]
public sealed class GCAccessPointSelector : Behaviour, ISelectHandler, IDeselectHandler
{
    public bool isSelected;

    public void OnSelect(BaseEventData eventData) => isSelected = true;

    public void OnDeselect(BaseEventData eventData) => isSelected = false;

    protected override void LateUpdate() => AccessPoint.setFocus(!AccessPoint.isPresentingGameCenter() && isSelected);
}
