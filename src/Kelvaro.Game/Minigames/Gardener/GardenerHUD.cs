using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The gardener's interface over the shared minigame HUD: the wave counter and the wave banner, the score copied from
/// the manager, and the curse overlay of the power-up widget. <see cref="hud"/> is it while the gardener's scene runs;
/// the hero's damage handling finds the manager through it.
/// </summary>
[ContentType("GardenerHUD")]
public sealed class GardenerHUD : MiniGameUI
{
    /// <summary>The curse overlay's caption.</summary>
    public const string curseKey = "MINI_GAME_GARDENER_CURSE";

    /// <summary>How long the wave banner shows, in unscaled seconds.</summary>
    public const float bannerTime = 1.8f;

    public GardenerBannerWave? bannerWave;

    public UIText? waveText;

    private int _shownWave = -1;

    /// <summary>What GardenerHUD keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public GardenerHUD? hud;
    }

    /// <summary>The gardener's interface, or none outside its scene.</summary>
    public static GardenerHUD? hud
    {
        get => RunState.part<RunFields>().hud;
        private set => RunState.part<RunFields>().hud = value;
    }

    public GardenerManager? gardenerMiniGame => miniGame as GardenerManager;

    public GardenerPowerUpHUD? gardernerPowerUpHUD => powerUpHUD as GardenerPowerUpHUD;

    /// <summary>The wave the counter shows.</summary>
    public int shownWave => _shownWave;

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
        powerUpHUD ??= HUDMiniGamesPowerUp.build<GardenerPowerUpHUD>(canvas);
        base.build(canvas);
        RectTransform root = hudRoot!.Transform as RectTransform ?? canvas;
        // Top middle: the top right corner holds the run's coins.
        RectTransform counter = UIKit.place(UIKit.rect(root, "Wave"), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(240f, 60f), new Vector2(0.5f, 1f));
        Image back = UIKit.panelImage(counter, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        waveText = UIKit.overWorld(UIKit.text(counter, "Value", 36f));
        UIKit.fill(waveText.RectTransform, 4f);
        waveText.Color = UIKit.ink;

        RectTransform banner = UIKit.place(UIKit.rect(canvas, "BannerWave"), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1280f, 150f));
        Image band = UIKit.image(banner, "Band", null, UIKit.backdrop);
        UIKit.fill(band.RectTransform);
        UIText title = UIKit.overWorld(UIKit.text(banner, "Title", 80f));
        UIKit.fill(title.RectTransform);
        title.Color = UIKit.gold;
        RectTransform left = UIKit.diamond(banner, "Left", new Vector2(0.5f), new Vector2(-300f, 0f), 28f);
        RectTransform right = UIKit.diamond(banner, "Right", new Vector2(0.5f), new Vector2(300f, 0f), 28f);
        bannerWave = banner.SceneObject.AddComponent<GardenerBannerWave>();
        bannerWave.bannerAnimator = banner.SceneObject.AddComponent<Animator>();
        bannerWave.titleText = title;
        bannerWave.titleLeftDetail = left;
        bannerWave.titleRightDetail = right;
        banner.SceneObject.AddComponent<FinishBanner>().duration = bannerTime;
        banner.SceneObject.SetActive(false);

        RectTransform curse = UIKit.place(UIKit.rect(canvas, "Curse"), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1280f, 90f));
        Image curseBand = UIKit.image(curse, "Band", null, new Color(0.34f, 0.06f, 0.3f, 0.8f));
        UIKit.fill(curseBand.RectTransform);
        UIText caption = UIKit.overWorld(UIKit.text(curse, "Caption", 52f));
        UIKit.fill(caption.RectTransform);
        caption.Color = new Color(1f, 0.8f, 0.95f, 1f);
        ButcherPowerDownScreenFeedback feedback = curse.SceneObject.AddComponent<ButcherPowerDownScreenFeedback>();
        feedback.curseText = caption;
        feedback.localizationKey = curseKey;
        curse.SceneObject.SetActive(false);
        if (gardernerPowerUpHUD is GardenerPowerUpHUD panel)
        {
            panel.powerDownFeedback = feedback;
        }
        setWaveText(1);
    }

    public override void reset()
    {
        base.reset();
        gardernerPowerUpHUD?.hidePowerDownFeedback();
        setWaveText(1);
    }

    /// <summary>The counter reads the wave (only rewritten when it changes).</summary>
    public void setWaveText(int wave)
    {
        if (waveText is null || wave == _shownWave)
        {
            return;
        }
        _shownWave = wave;
        LocalizationManager.Instance?.setTextAndFontWithMask(GardenerBannerWave.waveKey, waveText, false, wave.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The banner of a starting wave, and the counter.</summary>
    public void showWaveFeedback(int index)
    {
        if (bannerWave is null)
        {
            return;
        }
        bannerWave.showWaveFeedback(index);
        Transform t = bannerWave.transform;
        World.Tweens().Kill(t);
        t.LocalScale = new Vector3(0.7f);
        t.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetTarget(t);
        setWaveText(gardenerMiniGame?.currentWave ?? index);
    }
}
