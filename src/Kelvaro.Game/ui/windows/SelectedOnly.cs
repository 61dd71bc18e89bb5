using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>Shows its picture only while a control is selected (the gold frame around a selected card).</summary>
[ContentType("SelectedOnly")]
public sealed class SelectedOnly : BaseBehavior
{
    public Selectable? selectable;

    private Graphic? _graphic;

    protected override void LateUpdate()
    {
        _graphic ??= GetComponent<Graphic>();
        if (_graphic is not null)
        {
            bool on = UISelection.isSelected(selectable);
            float alpha = on ? 1f : 0f;
            if (_graphic.Color.A != alpha)
            {
                _graphic.SetAlpha(alpha);
            }
        }
    }
}
