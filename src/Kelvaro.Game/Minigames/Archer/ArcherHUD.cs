using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The archer's interface over the shared minigame HUD: the wave banner and the wave number, the points of each
/// reflection floating where it happened in the combo's colour, a red flash when an arrow gets through, and a frame
/// while a frenzy or gold wave runs.
/// </summary>
[ContentType("ArcherHUD")]
public sealed class ArcherHUD : MiniGameUI
{
    /// <summary>How many reflection texts can show at once.</summary>
    public const int textIndicatorCount = 8;

    public const float flashTime = 0.35f;

    public static readonly Color frenzyColor = new(0.86f, 0.27f, 0.95f, 0.42f);

    public static readonly Color goldColor = new(1f, 0.8f, 0.2f, 0.42f);

    public string bannerAnimator = "Animators/Minigames/Archer/WaveBanner";

    public HUDIndicators? indicators;

    public SceneObject? frenzyIndicator;

    public GardenerBannerWave? bannerWave;

    public Image? flashDamageFeedback;

    public Image? powerUpEffectFeedback;

    public Animator? powerUpEffectFeedbackAnimator;

    public UIText? waveText;

    /// <summary>What ArcherHUD keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public ArcherHUD? hud;
    }

    /// <summary>The interface when it is the archer's, else none.</summary>
    public static ArcherHUD? hud
    {
        get => RunState.part<RunFields>().hud;
        private set => RunState.part<RunFields>().hud = value;
    }

    /// <summary>The registered minigame when it is the archer.</summary>
    public ArcherManager? archerMiniGame => miniGame as ArcherManager;

    /// <summary>The effect overlay's kind while it shows, else none.</summary>
    public MiniGamePowerUp shownEffect { get; private set; }

    /// <summary>How many damage flashes have started (a test's and a player's witness of every hit).</summary>
    public int flashes { get; private set; }

    private readonly string?[] _plus = new string?[16];
    private int _shownWave = -1;
    private string? _waveTextValue;

    protected override void Awake()
    {
        base.Awake();
        hud = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(hud, this))
        {
            hud = null;
        }
        base.OnDestroy();
    }

    protected override void build(RectTransform canvas)
    {
        base.build(canvas);
        RectTransform root = hudRoot!.Transform as RectTransform ?? canvas;
        RectTransform wave = UIKit.place(UIKit.rect(root, "Wave"), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(300f, 70f), new Vector2(0.5f, 1f));
        Image back = UIKit.panelImage(wave, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        waveText = UIKit.text(wave, "Value", 44f);
        UIKit.fill(waveText.RectTransform, 4f);
        waveText.Color = UIKit.ink;
        RectTransform frenzy = UIKit.place(UIKit.rect(root, "Frenzy"), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(300f, 10f), new Vector2(0.5f, 1f));
        UIKit.fill(UIKit.image(frenzy, "Bar", UIKit.panelSprite, frenzyColor with { A = 1f }, sliced: true).RectTransform);
        frenzyIndicator = frenzy.SceneObject;
        frenzy.SceneObject.SetActive(false);

        // The points of each reflection, over the play area.
        RectTransform texts = UIKit.fill(UIKit.rect(canvas, "ReflectionTexts"));
        indicators = texts.SceneObject.AddComponent<HUDIndicators>();
        var list = new HUDTextIndicator[textIndicatorCount];
        for (int i = 0; i < list.Length; i++)
        {
            RectTransform item = UIKit.place(UIKit.rect(texts, "Points " + i.ToString(CultureInfo.InvariantCulture)), new Vector2(0.5f), Vector2.Zero, new Vector2(160f, 60f));
            ArcherHUDTextIndicator indicator = item.SceneObject.AddComponent<ArcherHUDTextIndicator>();
            indicator.text = UIKit.overWorld(UIKit.text(item, "Text", 46f));
            UIKit.fill(indicator.text.RectTransform);
            indicator.indicatorTransform = item;
            item.SceneObject.SetActive(false);
            list[i] = indicator;
        }
        indicators.textIndicators = list;

        // Harm is red: the flash of an arrow that got through.
        flashDamageFeedback = UIKit.image(canvas, "DamageFlash", null, UIKit.harm with { A = 0f });
        UIKit.fill(flashDamageFeedback.RectTransform);
        flashDamageFeedback.RaycastTarget = false;
        flashDamageFeedback.SceneObject.SetActive(false);
        powerUpEffectFeedback = UIKit.image(canvas, "PowerUpEffect", null, goldColor);
        UIKit.fill(powerUpEffectFeedback.RectTransform);
        powerUpEffectFeedback.RaycastTarget = false;
        powerUpEffectFeedback.SceneObject.SetActive(false);

        // The wave banner across the middle.
        RectTransform banner = UIKit.place(UIKit.rect(canvas, "WaveBanner"), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(1280f, 150f));
        banner.SceneObject.AddComponent<CanvasGroup>();
        Image band = UIKit.image(banner, "Band", null, UIKit.backdrop);
        UIKit.fill(band.RectTransform);
        UIText title = UIKit.overWorld(UIKit.text(banner, "Title", 80f));
        UIKit.fill(title.RectTransform);
        title.Color = UIKit.gold;
        RectTransform left = UIKit.place(UIKit.rect(banner, "Left"), new Vector2(0.5f), new Vector2(-260f, 0f), new Vector2(90f, 14f));
        UIKit.fill(UIKit.image(left, "Line", UIKit.panelSprite, UIKit.gold, sliced: true).RectTransform);
        RectTransform right = UIKit.place(UIKit.rect(banner, "Right"), new Vector2(0.5f), new Vector2(260f, 0f), new Vector2(90f, 14f));
        UIKit.fill(UIKit.image(right, "Line", UIKit.panelSprite, UIKit.gold, sliced: true).RectTransform);
        Animator animator = banner.SceneObject.AddComponent<Animator>();
        animator.Graph = AnimatorGraphContent.Load(World.Module<ContentManager>(), bannerAnimator);
        bannerWave = banner.SceneObject.AddComponent<GardenerBannerWave>();
        bannerWave.bannerAnimator = animator;
        bannerWave.titleText = title;
        bannerWave.titleLeftDetail = left;
        bannerWave.titleRightDetail = right;
        banner.SceneObject.SetActive(false);
        setWaveText(1);
    }

    public override void reset()
    {
        base.reset();
        indicators?.reset();
        setFrenzyIndicator(false);
        bannerWave?.SceneObject.SetActiveCustom(false);
        hidePowerUpEffectFeedback();
        flashDamageFeedback?.SceneObject.SetActiveCustom(false);
    }

    public override void setState(bool hidden)
    {
        bool changed = hidden != state;
        base.setState(hidden);
        if (!changed || indicators is null)
        {
            return;
        }
        if (hidden)
        {
            indicators.fadeOutIndicators();
        }
        else
        {
            indicators.fadeInIndicators();
        }
    }

    public void setFrenzyIndicator(bool on) => frenzyIndicator.SetActiveCustom(on);

    /// <summary>The banner of wave <paramref name="index"/>, then the wave number in the corner.</summary>
    public void showWaveFeedback(int index)
    {
        bannerWave?.showWaveFeedback(index);
        setWaveText(archerMiniGame?.currentWave ?? index);
    }

    public void setWaveText(int wave)
    {
        if (waveText is null || (wave == _shownWave && ReferenceEquals(waveText.Text, _waveTextValue)))
        {
            return;
        }
        _shownWave = wave;
        LocalizationManager.Instance?.setTextAndFontWithMask(GardenerBannerWave.waveKey, waveText, false, wave.ToString(CultureInfo.InvariantCulture));
        _waveTextValue = waveText.Text;
    }

    /// <summary>The points of a reflection, "+N" in the combo's colour, at the reflection's place on the screen.</summary>
    public void showReflectedArrowScoreText(int score, Vector3 reflectePosition)
    {
        if (indicators?.getTextIndicator() is not HUDTextIndicator t)
        {
            return;
        }
        t.activate(plusText(score));
        t.setTextColor(getTextComboColor());
        if (t.indicatorTransform is RectTransform rt && GameplayUI.Instance is GameplayUI ui)
        {
            rt.AnchoredPosition = ui.worldToCanvasHUDPosition(reflectePosition);
        }
    }

    /// <summary>"+N", made once for the small values a reflection pays.</summary>
    public string plusText(int points)
        => points is >= 0 and < 16
            ? _plus[points] ??= "+" + points.ToString(CultureInfo.InvariantCulture)
            : "+" + points.ToString(CultureInfo.InvariantCulture);

    public Color getTextComboColor()
        => archerMiniGame is { miniGameData: { } data } game ? data.getComboTextColor(game.comboStreak) : new Color(1f, 0.807f, 0.07f, 1f);

    /// <summary>An arrow got through: a red flash over the screen, restarted by a hit while one shows.</summary>
    public void showPlayerDamageFeedback()
    {
        if (flashDamageFeedback is not Image flash)
        {
            return;
        }
        flashes++;
        TweenManager tweens = World.Tweens();
        tweens.Kill(flash);
        flash.Color = UIKit.harm with { A = 0.5f };
        flash.SceneObject.SetActiveCustom(true);
        tweens.TweenFloat(flash, () => flash.Color.A, a => flash.Color = flash.Color.WithAlpha(a), 0f, flashTime)
            .SetUpdate(true)
            .OnComplete(onshowPlayerDamageFeedbackFinished);
    }

    public void onshowPlayerDamageFeedbackFinished() => flashDamageFeedback?.SceneObject.SetActiveCustom(false);

    /// <summary>A frenzy (purple) or gold wave (gold) frames the screen while it runs.</summary>
    public void showPowerUpEffectFeedback(MiniGamePowerUp kind)
    {
        if (kind is not (MiniGamePowerUp.ArcherFrenzyWave or MiniGamePowerUp.ArcherGoldWave))
        {
            return;
        }
        shownEffect = kind;
        setTrigger(powerUpEffectFeedbackAnimator, kind == MiniGamePowerUp.ArcherFrenzyWave ? StringHelper.hit : StringHelper.stage);
        setFrenzyIndicator(kind == MiniGamePowerUp.ArcherFrenzyWave);
        if (powerUpEffectFeedback is Image overlay)
        {
            overlay.Color = kind == MiniGamePowerUp.ArcherFrenzyWave ? frenzyColor : goldColor;
            overlay.SceneObject.SetActiveCustom(true);
        }
    }

    public void hidePowerUpEffectFeedback()
    {
        shownEffect = MiniGamePowerUp.None;
        setTrigger(powerUpEffectFeedbackAnimator, StringHelper.hide);
        setFrenzyIndicator(false);
        powerUpEffectFeedback?.SceneObject.SetActiveCustom(false);
    }

    public void onHidePowerUpEffectFeedbackFinished() => flashDamageFeedback?.SceneObject.SetActiveCustom(false);
}
