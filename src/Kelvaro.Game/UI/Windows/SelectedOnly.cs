using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// Shows its picture only while a control is selected (the gold frame around a selected card); at
/// <see cref="shownAlpha"/> while <see cref="isShown"/> holds instead (the card a detail panel shows while the focus
/// is on the panel's own button).
/// </summary>
[ContentType("SelectedOnly")]
public sealed class SelectedOnly : BaseBehavior
{
    public const float shownAlpha = 0.6f;

    public Selectable? selectable;

    /// <summary>Whether the control is the one on show though not selected; none for a frame of the selection alone.</summary>
    public Func<bool>? isShown { get; set; }

    private Graphic? _graphic;

    protected override void LateUpdate()
    {
        _graphic ??= GetComponent<Graphic>();
        if (_graphic is not null)
        {
            float alpha = UISelection.isSelected(selectable) ? 1f : isShown?.Invoke() == true ? shownAlpha : 0f;
            if (_graphic.Color.A != alpha)
            {
                _graphic.SetAlpha(alpha);
            }
        }
    }
}
