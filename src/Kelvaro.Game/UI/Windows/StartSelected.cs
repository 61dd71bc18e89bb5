using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.UI.Windows;

/// <summary>On a button: whenever its object is shown, the button takes the selection (and shows its selected look).</summary>
[ContentType("StartSelected")]
public sealed class StartSelected : Behaviour
{
    public Button? button { get; private set; }

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        UISelection.select(button);
    }
}
