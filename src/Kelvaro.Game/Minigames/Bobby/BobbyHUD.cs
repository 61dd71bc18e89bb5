using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The race's HUD: the clock of a timed minigame, with the lap counter, the combo's success or miss message, and a
/// black screen that hides the track while it is being built.
/// </summary>
[ContentType("BobbyHUD")]
public sealed class BobbyHUD : TimedMiniGameUI
{
    public const string lapKey = "MINI_GAME_LAP";
    public const string comboMissKey = "MINI_GAME_COMBO_MISS";
    public const string comboCompleteKey = "QUEST_COMPLETED";

    /// <summary>How long a combo message stays (its pop and a moment to read it).</summary>
    public const float comboMessageTime = 1.2f;

    public static readonly Color DEFAULT_MULTIPLIER_COLOR = new(0.415686f, 0.819608f, 0.501961f, 1f);
    public static readonly Color ComboFailColor = new(128 / 255f, 0f, 128 / 255f, 1f);
    public static readonly Color ComboCompleteColor = new(29 / 255f, 188 / 255f, 0f, 1f);

    public UIText? _lapText;

    public UIText? _comboText;

    public BlackFadeWindow? _blackFadeWindow;

    private readonly object _comboHide = new();
    private bool _listening;

    public BobbyManager? miniGameBobby { get; private set; }

    /// <summary>The black screen, made with the HUD when the scene starts.</summary>
    public BlackFadeWindow? BlackFadeWindow
    {
        get
        {
            attach();
            return _blackFadeWindow;
        }
    }

    public bool comboMessageShown => _comboText is not null && _comboText.SceneObject.ActiveSelf;

    protected override void build(RectTransform canvas)
    {
        base.build(canvas);
        RectTransform root = (RectTransform)hudRoot!.Transform;
        RectTransform lap = UIKit.place(UIKit.rect(root, "Lap"), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(240, 70), new Vector2(1f, 1f));
        Image back = UIKit.panelImage(lap, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        _lapText = UIKit.text(lap, "Value", 40f);
        UIKit.fill(_lapText.RectTransform, 4f);
        _comboText = UIKit.overWorld(UIKit.text(root, "ComboMessage", 64f));
        UIKit.place(_comboText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(900, 90));
        _comboText.SceneObject.SetActive(false);
        // The black screen stands over the HUD's canvas, apart from the HUD so it shows while the HUD hides.
        RectTransform fade = UIKit.fill(UIKit.rect(canvas, "BlackFade"));
        Image black = UIKit.image(fade, "Black", null, new Color(0f, 0f, 0f, 0f));
        UIKit.fill(black.RectTransform);
        _blackFadeWindow = fade.SceneObject.AddComponent<BlackFadeWindow>();
        _blackFadeWindow._image = black;
        setLapText(1);
        // The HUD is built hidden: it shows when the run starts.
        hudRoot.SetActiveCustom(!state);
    }

    protected override IEnumerator? StartRoutine()
    {
        if (LocalizationManager.Instance is LocalizationManager texts && !_listening)
        {
            _listening = true;
            texts.onLanguageChanged += HandleOnLanguageChanged;
        }
        _comboText?.SceneObject.SetActive(false);
        return null;
    }

    protected override void OnDestroy()
    {
        if (_listening && LocalizationManager.Instance is LocalizationManager texts)
        {
            texts.onLanguageChanged -= HandleOnLanguageChanged;
        }
        World.Tweens().KillById(_comboHide);
        base.OnDestroy();
    }

    public override void reset()
    {
        base.reset();
        if (baseComboMultiplierText is UIText multiplier)
        {
            World.Tweens().Kill(multiplier.Transform);
            multiplier.Color = DEFAULT_MULTIPLIER_COLOR;
            multiplier.Transform.LocalScale = Vector3.One;
        }
        World.Tweens().KillById(_comboHide);
        _comboText?.SceneObject.SetActive(false);
    }

    public override void setMiniGame(MiniGameBase game)
    {
        base.setMiniGame(game);
        miniGameBobby = game as BobbyManager;
    }

    public void HandleOnLanguageChanged() => setLapText((miniGameBobby?.LapsAmount ?? 0) + 1);

    /// <summary>The lap being run ("Lap 2"), in the language's font.</summary>
    public void setLapText(int lap)
    {
        if (_lapText is null)
        {
            return;
        }
        if (LocalizationManager.Instance is LocalizationManager texts)
        {
            texts.setTextAndFontWithMask(lapKey, _lapText, true, lap);
        }
        else
        {
            _lapText.setText(lap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The combo's end: green for a success, purple for a miss; a second message restarts the first.</summary>
    public void ShowComboMessage(bool isCompleted)
    {
        if (_comboText is not UIText text)
        {
            return;
        }
        string key = isCompleted ? comboCompleteKey : comboMissKey;
        text.Text = LocalizationManager.Instance?.getTextUI(key) ?? key;
        LocalizationManager.Instance?.SetFontOutline(text, true);
        text.Color = isCompleted ? ComboCompleteColor : ComboFailColor;
        TweenManager tweens = World.Tweens();
        tweens.KillById(_comboHide);
        tweens.Kill(text.Transform);
        text.SceneObject.SetActive(true);
        text.Transform.LocalScale = new Vector3(0.4f);
        text.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        tweens.DelayedCall(comboMessageTime, () => text.SceneObject.SetActive(false)).SetId(_comboHide);
    }
}
