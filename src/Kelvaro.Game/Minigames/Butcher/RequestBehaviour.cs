/*
 * Shows one request as a card and runs its clock. A card is made by build, filled by Configure and
 * set going by StartCountdown, whose routine moves the bar each frame until the request ends. It
 * ends in one of three ways: the countdown runs out and calls fail, or a caller uses
 * CompleteRequest or HighlightPowerUp. All three set hasComplete, which stops both the countdown
 * and the glide, and give control back through a callback once the animation is over. Configure
 * can be run again on a used card, so it undoes whatever those endings left behind.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The card of one open request: a picture per vegetable asked for, a time bar that empties and shakes when
/// nearly out, a coloured border for special and power-up requests, and the completion and failure drops.
/// </summary>
[ContentType("RequestBehaviour")]
public sealed class RequestBehaviour : BaseBehavior
{
    public const float COMPLETE_FADE_DURATION = 1.2f;
    /// <summary>
    /// Share of the time left under which the row shakes: a 10 s request starts to shake once more
    /// than 7 s have passed.
    /// </summary>
    public const float shakeBelow = 0.3f;
    public const float dropTo = -116f;
    public const float lineSize = 64f;
    public const float barWidth = 1f;

    public static readonly Color REQUEST_DONE_COLOR = new(0f, 190f / 255f, 0f, 1f);
    public static readonly Color REQUEST_FAILED_COLOR = new(190f / 255f, 0f, 0f, 1f);
    public static readonly Color POWER_UP_REQUEST_BORDER_COLOR = new(236f / 255f, 0f, 140f / 255f, 1f);
    public static readonly Color REQUESTS_WITH_MULTIPLIER_BORDER_COLOR = new(1f, 116f / 255f, 35f / 255f, 1f);

    /// <summary>The card's own colour.</summary>
    public static readonly Color backgroundColor = new(0.98f, 0.95f, 0.88f, 1f);

    public RectTransform? sliderFill;
    public Image? sliderFillImage;
    public RectTransform? vegetablesContainer;
    public CanvasGroup? canvasGroup;
    public Image? background;
    public Image? border;
    public Image? powerUpIcon;

    public RequestData? requestData { get; private set; }

    public ButcherManager? butcherManager { get; private set; }

    /// <summary>Where the card glides to (its place in the column).</summary>
    public Vector2 target { get; set; }

    /// <summary>The images of the lines, in line order.</summary>
    public List<Image> vegetableGameObjects { get; } = [];

    /// <summary>
    /// True once the card is over, whether the request was completed or failed; it ends the
    /// countdown loop and stops Update from moving the card.
    /// </summary>
    public bool hasComplete { get; private set; }

    public bool isShaking { get; private set; }

    /// <summary>The bar's value, 1 full to 0 empty.</summary>
    public float timeValue { get; private set; } = 1f;

    private RoutineHandle _countdown;
    /// <summary>
    /// Images left over from earlier requests, hidden and reused by Configure before it creates new
    /// ones.
    /// </summary>
    private readonly Stack<Image> _spareImages = new();

    /// <summary>The card's picture for a line has faded (ticked off).</summary>
    public bool isLineTicked(int index) => index < vegetableGameObjects.Count && vegetableGameObjects[index].Color.A < 0.5f;

    public void Configure(RequestData request, ButcherManager? manager)
    {
        requestData = request;
        butcherManager = manager;
        // Comes before the image list is cleared, because killTweens reaches the fading pictures
        // through that list. It also ends a running shake, which is why clearing the isShaking
        // flag below is enough.
        killTweens();
        StopCountdown();
        hasComplete = false;
        isShaking = false;
        setBar(1f, ButcherPalette.gradient(1f));
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
        }
        if (vegetablesContainer is not null)
        {
            vegetablesContainer.AnchoredPosition = Vector2.Zero;
        }
        background?.Color = backgroundColor;
        // HighlightPowerUp hides the bar's fill, so a reused card has to show it again.
        sliderFill?.SceneObject.SetActiveCustom(true);
        foreach (Image old in vegetableGameObjects)
        {
            old.SceneObject.SetActiveCustom(false);
            _spareImages.Push(old);
        }
        vegetableGameObjects.Clear();
        for (int i = 0; i < request.vegetables.Count; i++)
        {
            VegetableType kind = request.vegetables[i].vegetableType;
            // Spare images are used up first; only when none is left is a new one created, and
            // that needs vegetablesContainer to be set.
            Image img = _spareImages.Count > 0 ? _spareImages.Pop() : UIKit.image(vegetablesContainer!, "Vegetable", null, Color.White);
            img.SceneObject.SetActiveCustom(true);
            UIKit.setPicture(img, ButcherPalette.picture(kind), ButcherPalette.of(kind));
            img.PreserveAspect = true;
            // The row reads right to left: the last line stands first.
            float x = (request.vegetables.Count - 1 - i) * lineSize;
            UIKit.place(img.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f + x, 6f), new Vector2(lineSize - 6f, lineSize - 6f), new Vector2(0f, 0.5f));
            vegetableGameObjects.Add(img);
        }
        showMarks(request);
        // Runs after setBar, which painted the bar with its usual gradient: a card opened during a
        // freeze takes the freeze colour instead.
        if (manager?.powerUpManager?.GetActivePowerUp(typeof(ButcherPowerUp_FreezeRequestTimeData)) is ButcherPowerUpData freeze)
        {
            sliderFillImage?.Color = freeze.requestBorderColor;
        }
        if (rectTransform is RectTransform rt)
        {
            // The height stays as it is and only the width follows the lines: two lines give 24 +
            // 2 * 64 = 152.
            rt.SizeDelta = new Vector2(width(request.vegetables.Count), rt.SizeDelta.Y);
        }
        if (vegetablesContainer is not null)
        {
            // The row slides in from 400 to the right within 1 s, while the whole card fades in
            // over 0.8 s.
            vegetablesContainer.AnchoredPosition = new Vector2(400f, 0f);
            vegetablesContainer.TweenAnchoredPosition(Vector2.Zero, 1f).SetEase(Ease.OutCubic);
        }
        fade(0f, 1f, 0.8f);
    }

    /// <summary>A card's width for its number of lines.</summary>
    public static float width(int lines) => 24f + (Math.Max(lines, 1) * lineSize);

    /// <summary>
    /// Picks one mark for the border and the corner icon. Extra points win over a power-up when a
    /// request has both, and without either the two images are hidden.
    /// </summary>
    private void showMarks(RequestData request)
    {
        Color? mark = null;
        string icon = string.Empty;
        if (request.giveMorePoints)
        {
            mark = REQUESTS_WITH_MULTIPLIER_BORDER_COLOR;
            icon = ButcherPalette.picturesFolder + "Special";
        }
        else if (request.powerUp is ButcherPowerUpData p)
        {
            // When completion starts the power-up directly, the card shows that power-up's own
            // colour and icon; otherwise, or without a manager or configuration, it gets the
            // general power-up look. A direct power-up with an empty icon name keeps its colour
            // but uses the general icon.
            bool direct = butcherManager?.configurationData?.executePowerUpOnRequestComplete == true;
            mark = direct ? p.requestBorderColor : POWER_UP_REQUEST_BORDER_COLOR;
            icon = direct && p.requestIcon.Length > 0 ? p.requestIcon : ButcherPalette.picturesFolder + "PowerUp";
        }
        border?.SceneObject.SetActiveCustom(mark is not null);
        powerUpIcon?.SceneObject.SetActiveCustom(mark is not null);
        if (mark is Color c)
        {
            border?.Color = c;
            if (powerUpIcon is not null)
            {
                UIKit.setPicture(powerUpIcon, UIPictures.load(icon), c);
                // Also puts the icon back in its corner at 40 by 40 after HighlightPowerUp has
                // moved it to the middle.
                UIKit.place(powerUpIcon.RectTransform, new Vector2(1f, 1f), new Vector2(12f, 12f), new Vector2(40, 40), new Vector2(1f, 1f));
            }
        }
    }

    public void StartCountdown()
    {
        if (requestData is null)
        {
            return;
        }
        // A countdown already running is killed first, since two routines would both write the bar
        // and the request's pastTime.
        StopCountdown();
        timeValue = 1f;
        // While time is paused the bar is not repainted, so a freeze colour set by Configure stays
        // visible.
        if (butcherManager is not { isGlobalTimePaused: true })
        {
            setBar(1f, ButcherPalette.gradient(1f));
        }
        _countdown = startRoutine(countdown());
    }

    public void StopCountdown()
    {
        // The world's routines are touched only while the card is attached; the handle is cleared
        // either way.
        if (IsAttached)
        {
            World.Routines.Kill(_countdown);
        }
        _countdown = RoutineHandle.None;
    }

    /// <summary>
    /// Adds up the unpaused frame time and turns it into the share left: 5 s passed of 20 gives
    /// 0.75. The elapsed time is local, so a restart begins at zero.
    /// </summary>
    private IEnumerator countdown()
    {
        float passed = 0f;
        while (!hasComplete && butcherManager is not { hasEnded: true } && requestData is RequestData r)
        {
            yield return null;
            // Checked after the wait and before the time is added, so paused frames take nothing
            // from the request.
            if (butcherManager is { isGlobalTimePaused: true })
            {
                continue;
            }
            passed += World.Time.DeltaTime;
            r.pastTime = passed;
            // A request time of zero or less gives 0 here, so such a request fails on its first
            // unpaused frame.
            float value = r.requestTime > 0f ? 1f - (passed / r.requestTime) : 0f;
            setBar(value, ButcherPalette.gradient(value));
            // The isShaking flag keeps the shake from being started again on every later frame.
            if (value < shakeBelow && !isShaking)
            {
                Shake();
            }
            if (value <= 0f)
            {
                fail(r);
                // The routine ends itself here, which is why fail does not call StopCountdown.
                yield break;
            }
        }
    }

    private void fail(RequestData r)
    {
        // The manager is told first, while the request still has its giveMorePoints flag and its
        // pastTime; both are changed below.
        butcherManager?.OnEndRequestTime(this);
        if (r.giveMorePoints)
        {
            // A request that runs out loses its extra points for good, and the card drops the mark
            // that promised them.
            r.giveMorePoints = false;
            border?.SceneObject.SetActiveCustom(false);
            powerUpIcon?.SceneObject.SetActiveCustom(false);
        }
        StopShaking();
        r.pastTime = 0f;
        r.hasResetTime = true;
        background?.Color = REQUEST_FAILED_COLOR;
        border?.Color = REQUEST_FAILED_COLOR;
        // Its place in the column goes at once, so the cards below glide up while it drops.
        ButcherHUD.hud?.leaveColumn(this);
        // The card is handed back when the drop ends after 1.2 s. The fade takes about 0.8 s, so
        // the card is invisible by then.
        drop(COMPLETE_FADE_DURATION, () => butcherManager?.hudRelease(this));
        fade(1f, 0f, 0.80004f);
        AudioManager.Instance?.playFeedbackNegative();
        hasComplete = true;
    }

    /// <summary>A line was cut: its picture fades.</summary>
    public void UpdateRequest(int index)
    {
        if (index < vegetableGameObjects.Count)
        {
            Image img = vegetableGameObjects[index];
            // The end alpha of 0.2 lies below the 0.5 that isLineTicked tests, so the line reads
            // as ticked only part way through the fade. The image is the tween's target, which
            // lets killTweens find it.
            World.Tweens().TweenColor(img, () => img.Color, c => img.Color = c, new Color(img.Color.R, img.Color.G, img.Color.B, 0.2f), 0.2f);
        }
    }

    /// <summary>Every line was cut: the card turns green and drops away.</summary>
    public void CompleteRequest(Action onFadeComplete)
    {
        hasComplete = true;
        StopCountdown();
        // Ends the endless shake and puts the row back at x 0 before the drop starts from there.
        StopShaking();
        background?.Color = REQUEST_DONE_COLOR;
        border?.Color = REQUEST_DONE_COLOR;
        // onFadeComplete runs when the 1.2 s drop ends, just after the 1.08 s fade, or at once if
        // the card has no row.
        drop(COMPLETE_FADE_DURATION, onFadeComplete);
        fade(1f, 0f, 1.08f);
        AudioManager.Instance?.playFeedbackPositive();
    }

    /// <summary>A power-up request was completed: its icon grows in the middle and the item is released from it.</summary>
    public void HighlightPowerUp(bool releaseItem, Action callback)
    {
        StopCountdown();
        StopShaking();
        sliderFill?.SceneObject.SetActiveCustom(false);
        foreach (Image img in vegetableGameObjects)
        {
            img.SceneObject.SetActiveCustom(false);
        }
        AudioManager.Instance?.playFeedbackPositive();
        hasComplete = true;
        background?.Color = REQUEST_DONE_COLOR;
        border?.Color = REQUEST_DONE_COLOR;
        if (powerUpIcon is not null)
        {
            UIKit.place(powerUpIcon.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72));
        }
        // The icon stands for 1 s before anything leaves. Without an item to release, the callback
        // comes 1 + 1.2 = 2.2 s after the call.
        World.Tweens().DelayedCall(1f, () =>
        {
            void fadeOut()
            {
                fade(1f, 0f, 1.2f);
                World.Tweens().DelayedCall(1.2f, callback);
            }
            if (releaseItem && butcherManager?.powerUpManager is ButcherPowerUpManager pm)
            {
                // The item starts 4 above the hero, or 4 above the world's origin when there is no
                // hero.
                Vector3 from = (Players.PlayerSpawner.Instance?.player?.transform.Position ?? Vector3.Zero) + new Vector3(0f, 4f, 0f);
                // The fade is passed on as a callback, so here the power-up manager decides when
                // the card begins to vanish.
                pm.SpawnPowerUpOnHud(from, fadeOut);
            }
            else
            {
                fadeOut();
            }
        }).SetTarget(this);
    }

    /// <summary>
    /// Null gives the bar back its gradient colour for the time now left, which ends an override
    /// such as the freeze colour.
    /// </summary>
    public void ChangeSliderColor(Color? color) => sliderFillImage?.Color = color ?? ButcherPalette.gradient(timeValue);

    public void Shake()
    {
        if (vegetablesContainer is null)
        {
            return;
        }
        isShaking = true;
        Vector2 at = vegetablesContainer.AnchoredPosition;
        // Swings 10 to the left and back, 0.2 s each way, with no end of its own: StopShaking,
        // drop or killTweens has to stop it.
        vegetablesContainer.TweenAnchoredPosition(new Vector2(at.X - 10f, at.Y), 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopShaking()
    {
        // Leaving early matters: the kill below hits every tween on the row, so without this test
        // it would also cut off a slide-in.
        if (!isShaking)
        {
            return;
        }
        isShaking = false;
        if (vegetablesContainer is not null)
        {
            World.Tweens().Kill(vegetablesContainer);
            // The kill can leave the row anywhere in its swing, so x is set back to 0.
            vegetablesContainer.AnchoredPosition = new Vector2(0f, vegetablesContainer.AnchoredPosition.Y);
        }
    }

    /// <summary>Glides a share of the way to its place each frame, so cards close up when one leaves.</summary>
    protected override void Update()
    {
        if (hasComplete || rectTransform is not RectTransform rt)
        {
            return;
        }
        // Covers 7.5% of the remaining way per frame: from 100 away to 92.5, then to about 85.6,
        // so the card slows as it nears its place.
        rt.AnchoredPosition = Vector2.Lerp(rt.AnchoredPosition, target, 0.075f);
    }

    private void setBar(float value, Color color)
    {
        // timeValue keeps the raw share, which can dip under 0 on the last frame: 10.02 s passed
        // of 10 gives -0.002. Only the drawn width is clamped.
        timeValue = value;
        if (sliderFill is not null)
        {
            sliderFill.AnchorMax = new Vector2(Math.Clamp(value, 0f, 1f), sliderFill.AnchorMax.Y);
        }
        sliderFillImage?.Color = color;
    }

    /// <summary>
    /// Moves the row of pictures, not the card itself, and then calls after. Without a row it calls
    /// after immediately, so callers still get their callback.
    /// </summary>
    private void drop(float seconds, Action after)
    {
        if (vegetablesContainer is null)
        {
            after();
            return;
        }
        // Slide-in and shake move the same row and would pull against the drop if they went on.
        World.Tweens().Kill(vegetablesContainer);
        vegetablesContainer.TweenAnchoredPosition(new Vector2(0f, dropTo), seconds).OnComplete(after);
    }

    private void fade(float from, float to, float seconds)
    {
        if (canvasGroup is not CanvasGroup g)
        {
            return;
        }
        // The start value is set directly, so the card jumps to it whatever alpha it had.
        g.Alpha = from;
        World.Tweens().TweenFloat(g, () => g.Alpha, a => g.Alpha = a, to, seconds).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Tweens are killed by target, and the card uses several: the row for slide, shake and drop,
    /// the canvas group for fades, the card itself for the delay in HighlightPowerUp, and each
    /// picture for its tick. A tween on a new target has to be added here, or it may run on into
    /// the next request.
    /// </summary>
    private void killTweens()
    {
        TweenManager tweens = World.Tweens();
        if (vegetablesContainer is not null)
        {
            tweens.Kill(vegetablesContainer);
        }
        if (canvasGroup is not null)
        {
            tweens.Kill(canvasGroup);
        }
        tweens.Kill(this);
        foreach (Image img in vegetableGameObjects)
        {
            tweens.Kill(img);
        }
    }

    /// <summary>A card of the HUD's column: background, border, the row of pictures, the bar and the corner icon.</summary>
    public static RequestBehaviour build(RectTransform column)
    {
        RectTransform root = UIKit.place(UIKit.rect(column, "Request"), new Vector2(1f, 1f), Vector2.Zero, new Vector2(width(1), 96f), new Vector2(1f, 1f));
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        // Added before the background and filled with -5, so the border shows as a rim around it.
        Image border = UIKit.panelImage(root, "Border", POWER_UP_REQUEST_BORDER_COLOR);
        UIKit.fill(border.RectTransform, -5f);
        Image back = UIKit.panelImage(root, "Background", backgroundColor);
        UIKit.fill(back.RectTransform);
        RectTransform row = UIKit.fill(UIKit.rect(root, "Vegetables"));
        Image barBack = UIKit.image(root, "Bar", null, new Color(0.2f, 0.18f, 0.16f, 0.5f));
        UIKit.place(barBack.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        // Anchored to both sides with a margin of 10, the bar follows the width Configure sets: 68
        // on a card 88 wide. The offsets 8 and 18 make it 10 high.
        barBack.RectTransform.AnchorMin = new Vector2(0f, 0f);
        barBack.RectTransform.AnchorMax = new Vector2(1f, 0f);
        barBack.RectTransform.OffsetMin = new Vector2(10f, 8f);
        barBack.RectTransform.OffsetMax = new Vector2(-10f, 18f);
        // A child of the bar, so the anchor that setBar writes is a share of the bar's width: 0.5
        // fills 34 of 68.
        Image fill = UIKit.image(barBack.RectTransform, "Fill", null, ButcherPalette.gradient(1f));
        UIKit.fill(fill.RectTransform);
        Image icon = UIKit.image(root, "Icon", null, Color.White);
        // The card comes back without a request or a manager; until Configure sets them,
        // StartCountdown returns without doing anything.
        RequestBehaviour card = root.SceneObject.AddComponent<RequestBehaviour>();
        card.canvasGroup = group;
        card.border = border;
        card.background = back;
        card.vegetablesContainer = row;
        card.sliderFill = fill.RectTransform;
        card.sliderFillImage = fill;
        card.powerUpIcon = icon;
        return card;
    }
}
