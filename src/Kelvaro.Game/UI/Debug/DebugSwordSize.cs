using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.UI.Debug;

/// <summary>
/// The developers' readout of the sword's size and the hero's speed, switched on and off with Tab. It exists only in
/// a run with debugging on: in any other run its object is switched off at start and it never shows.
/// </summary>
[ContentType("DebugSwordSize")]
public sealed class DebugSwordSize : Behaviour
{
    public Sword? sword;

    public UIText? textMesh;

    public bool isEnabled { get; private set; }

    protected override void Start()
    {
        isEnabled = false;
        if (MainManager.Instance is { cheatsEnabled: true } && textMesh is not null)
        {
            textMesh.SceneObject.SetActive(false);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The readout in the HUD's top left corner, in a run with debugging on; nothing otherwise.</summary>
    public static DebugSwordSize? buildIfEnabled(RectTransform hud)
    {
        if (MainManager.Instance is not { cheatsEnabled: true })
        {
            return null;
        }
        RectTransform root = Windows.UIKit.place(Windows.UIKit.rect(hud, "DebugSwordSize"), new Vector2(0f, 1f), new Vector2(30f, -110f), new Vector2(260, 70), new Vector2(0f, 1f));
        DebugSwordSize readout = root.SceneObject.AddComponent<DebugSwordSize>();
        readout.textMesh = Windows.UIKit.text(root, "Text", 24f);
        Windows.UIKit.fill(readout.textMesh.RectTransform);
        readout.textMesh.Alignment = TextAlignment.Left;
        readout.textMesh.VerticalAlignment = VerticalAlignment.Top;
        return readout;
    }

    /// <summary>The readout: the size, and on the next line the speed when there is a hero.</summary>
    public static string readout(float size, float? speed)
        => size.ToString(CultureInfo.InvariantCulture) + "\n" + (speed is { } v ? string.Format(CultureInfo.InvariantCulture, "Vel: {0:0.000}", v) : string.Empty);

    protected override void Update()
    {
        if (textMesh is null)
        {
            return;
        }
        if (World.Module<InputSystem>().GetKeyDown(Key.Tab))
        {
            isEnabled = !isEnabled;
            textMesh.SceneObject.SetActive(isEnabled);
        }
        Player? hero = PlayerSpawner.Instance?.player;
        Sword? shown = sword ?? hero?.sword;
        if (isEnabled && shown is not null)
        {
            textMesh.Text = readout(shown.size, hero?.movement?.body?.Velocity.Length());
        }
    }
}
