using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// A short line that answers a press the village refuses (too few coins, a place not built yet): it says why in the
/// player's language, in the harm colour (lightened for the dark panels), for a moment, and the refusal sound plays with it.
/// </summary>
[ContentType("HubRefusalLine")]
public sealed class HubRefusalLine : BaseBehavior
{
    /// <summary>The shop's buy with fewer coins than the price.</summary>
    public const string notEnoughCoinsKey = "SHOP_NOT_ENOUGH_COINS";

    /// <summary>A level or minigame offered in the village whose scene is not built yet.</summary>
    public const string notBuiltKey = "HUB_NOT_BUILT_YET";

    /// <summary>How long the line stays, in unscaled seconds.</summary>
    public const float shownSeconds = 2.5f;

    public UIText? text;

    /// <summary>What shows and hides with the line: its dark backing, or the text alone without one.</summary>
    public SceneObject? shown;

    private SceneObject? shownObject => shown ?? text?.SceneObject;

    /// <summary>The key of the line shown last, empty before any refusal.</summary>
    public string lastKey { get; private set; } = "";

    /// <summary>True while the line is on screen.</summary>
    public bool isShown => shownObject is { ActiveSelf: true };

    private RoutineHandle _hide;

    /// <summary>Shows the line of <paramref name="key"/> and plays the refusal sound.</summary>
    public void refuse(string key)
    {
        lastKey = key;
        AudioManager.Instance?.playPurchaseNotEnoughCoins();
        if (text is null)
        {
            return;
        }
        string line = LocalizationManager.Instance?.getTextUI(key) ?? string.Empty;
        text.setText(line.Length > 0 ? line : key);
        shownObject?.SetActive(true);
        World.Routines.Kill(_hide);
        _hide = startRoutine(hideLater(), RoutineSegment.LateUpdate);
    }

    /// <summary>Takes the line away at once (a new selection, the window closing).</summary>
    public void hide()
    {
        World.Routines.Kill(_hide);
        _hide = RoutineHandle.None;
        shownObject?.SetActive(false);
    }

    private IEnumerator hideLater()
    {
        yield return Wait.UnscaledSeconds(shownSeconds);
        shownObject?.SetActive(false);
        _hide = RoutineHandle.None;
    }

    /// <summary>
    /// Whether <paramref name="scene"/> can be opened: it has scene files. Without a game manager (a window shown on
    /// its own) nothing can be told, and the scene counts as built.
    /// </summary>
    public static bool isBuilt(SceneName scene)
    {
        if (MainManager.Instance is not MainManager main)
        {
            return true;
        }
        int index = (int)scene;
        return index >= 0 && index < main.sceneList.Length && main.sceneList[index] is { hasParts: true };
    }

    /// <summary>A hidden line under <paramref name="parent"/>, centred at <paramref name="position"/> from the parent's bottom.</summary>
    public static HubRefusalLine build(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize = 22f, bool backing = false)
    {
        RectTransform holder = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f, 0f), position, size, new Vector2(0.5f));
        HubRefusalLine line = holder.SceneObject.AddComponent<HubRefusalLine>();
        RectTransform home = holder;
        if (backing)
        {
            // Over a busy picture (the map, the street) the line sits on a dark strip of its own.
            Image back = UIKit.panelImage(holder, "Back", new Color(0.05f, 0.07f, 0.12f, 0.88f));
            UIKit.fill(back.RectTransform);
            line.shown = back.SceneObject;
            home = back.RectTransform;
        }
        line.text = UIKit.text(home, "Text", fontSize);
        line.text.Color = UIKit.harmInk;
        line.text.WordWrap = true;
        UIKit.fill(line.text.RectTransform, 4f);
        (line.shown ?? line.text.SceneObject).SetActive(false);
        return line;
    }
}
