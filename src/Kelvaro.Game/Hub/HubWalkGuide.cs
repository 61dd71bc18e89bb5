using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The two pictures either side of the village's "Walk" hint, drawn for the device in use: the arrow keys on a
/// keyboard, the left stick pushed each way on a pad, the two halves of the screen on touch. They follow the device
/// as the player changes it.
/// </summary>
[ContentType("HubWalkGuide")]
public sealed class HubWalkGuide : BaseBehavior
{
    public const string folder = "Pictures/Hub/Walk/";

    public Image? left;

    public Image? right;

    /// <summary>The device the pictures were last drawn for.</summary>
    public InputSourceType shownFor { get; private set; } = (InputSourceType)(-2);

    private MainManager? _main;

    /// <summary>The pictures of the two sides on a device; the keys stand in before any device was used.</summary>
    public static (string Left, string Right) pictures(InputSourceType source) => source switch
    {
        InputSourceType.Gamepad or InputSourceType.PS4 => (folder + "PadLeft", folder + "PadRight"),
        InputSourceType.Touch => (folder + "TouchLeft", folder + "TouchRight"),
        _ => (folder + "KeyLeft", folder + "KeyRight"),
    };

    protected override void OnEnable()
    {
        _main = MainManager.Instance;
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged += onInputChanged;
        }
        show(sourceInUse);
    }

    protected override void OnDisable()
    {
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged -= onInputChanged;
        }
        _main = null;
    }

    /// <summary>The device the hint names: the one the player used, the keyboard before any.</summary>
    public static InputSourceType sourceInUse => MainManager.Instance?.inputData?.sourceInUse ?? MainManager.Instance?.inputSourceType ?? InputSourceType.None;

    private void onInputChanged(InputSourceType source) => show(sourceInUse);

    public void show(InputSourceType source)
    {
        shownFor = source;
        (string l, string r) = pictures(source);
        if (left is not null)
        {
            UIKit.setPicture(left, UIPictures.load(l, 128), UIKit.ink);
        }
        if (right is not null)
        {
            UIKit.setPicture(right, UIPictures.load(r, 128), UIKit.ink);
        }
    }
}
