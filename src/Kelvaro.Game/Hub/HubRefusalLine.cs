using System.Collections;
using System.Numerics;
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
/// player's language, in the harm colour, for a moment, and the refusal sound plays with it.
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

    /// <summary>The key of the line shown last, empty before any refusal.</summary>
    public string lastKey { get; private set; } = "";

    /// <summary>True while the line is on screen.</summary>
    public bool isShown => text is not null && text.SceneObject.ActiveSelf;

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
        text.SceneObject.SetActive(true);
        World.Routines.Kill(_hide);
        _hide = startRoutine(hideLater(), RoutineSegment.LateUpdate);
    }

    /// <summary>Takes the line away at once (a new selection, the window closing).</summary>
    public void hide()
    {
        World.Routines.Kill(_hide);
        _hide = RoutineHandle.None;
        text?.SceneObject.SetActive(false);
    }

    private IEnumerator hideLater()
    {
        yield return Wait.UnscaledSeconds(shownSeconds);
        text?.SceneObject.SetActive(false);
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
    public static HubRefusalLine build(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize = 22f)
    {
        RectTransform holder = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f, 0f), position, size, new Vector2(0.5f));
        HubRefusalLine line = holder.SceneObject.AddComponent<HubRefusalLine>();
        line.text = UIKit.text(holder, "Text", fontSize);
        line.text.Color = UIKit.harm;
        line.text.WordWrap = true;
        UIKit.fill(line.text.RectTransform);
        line.text.SceneObject.SetActive(false);
        return line;
    }
}
