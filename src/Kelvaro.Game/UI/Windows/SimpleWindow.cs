using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>A window that keeps a start button selected, so a click on empty space never leaves a pad without focus.</summary>
[ContentType("SimpleWindow")]
public class SimpleWindow : BaseWindow, IUpdatable
{
    public Button? startButton;

    public override void openWindow()
    {
        base.openWindow();
        UISelection.select(startButton);
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public virtual void managedUpdate()
    {
        if (isOpen && startButton is not null && UISelection.isEmpty())
        {
            UISelection.select(startButton);
        }
    }

}
