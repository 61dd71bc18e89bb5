/*
 * Builds the clock and animates it through tweens, deriving bar size and text movement from values
 * that recordLayout measures first. The caller passes the time to setTimeText, which also starts
 * and stops the low-time blink. Blink, green flash and freeze colour all write to the same time
 * text, so mCanBlinkColor decides whether the blink may run, and two tween ids let one effect be
 * cancelled without the other. The green flash and SetColorBlue close that gate; the flash's last
 * tween, SetColorDefault or reset opens it again.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The HUD of a minigame against the clock: the time left and a bar that shrinks with it, a red blink in the last
/// seconds, a green flash with the time added, and the freeze colour while the clock stands still. Its tweens run
/// on scaled time, so they stand still while the game is frozen.
/// </summary>
[ContentType("TimedMiniGameUI")]
public class TimedMiniGameUI : MiniGameUI
{
    public Color DEFAULT_TIME_COLOR = new(0.99215686f, 0.5372549f, 0f, 1f);
    public Color EXTRA_TIME_COLOR = new(0.34901962f, 0.9882353f, 0.12941177f, 1f);
    public Color FREEZE_TIME_COLOR = new(0.39215687f, 0.8f, 0.8392157f, 1f);
    public float TIME_TO_START_BLINK = 5f;

    public static readonly Color blinkColor = new(1f, 0f, 0f, 1f);

    public UIText? timeText;

    public Image? timeDurationBarFill;

    public UIText? _extraTimeText;

    /// <summary>
    /// Ids passed to KillById: one for the blink, the other shared by the green flash and both
    /// freeze fades, so either group can be stopped alone.
    /// </summary>
    private readonly object _blinkTag = new();
    private readonly object _flashTag = new();

    /// <summary>
    /// Width of the full bar, the 100% that calculateDurationBarSize scales from; 320 for the bar
    /// made in build.
    /// </summary>
    public float mBarFillWidth { get; private set; }

    public float mBarFillHeight { get; private set; }

    public Vector3 mExtraTimeTextLocalPosStarted { get; private set; }

    public bool mHasBlinkStarted { get; private set; }

    /// <summary>
    /// False during the green flash and the freeze; setTimeText then neither starts nor stops a
    /// blink, and greenFlash ignores further calls.
    /// </summary>
    public bool mCanBlinkColor { get; private set; } = true;

    /// <summary>The colour the time text ends its tweens on (the freeze colour while frozen).</summary>
    public Color timeTargetColor { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        recordLayout();
    }

    /// <summary>
    /// Measures the resting layout. It has to run while the bar is still full and the added-time
    /// text at rest, because setTimeText overwrites the bar's size and setExtraTimeText moves the
    /// text.
    /// </summary>
    private void recordLayout()
    {
        if (timeDurationBarFill?.RectTransform is RectTransform bar)
        {
            mBarFillWidth = bar.SizeDelta.X;
            mBarFillHeight = bar.SizeDelta.Y;
        }
        if (_extraTimeText is not null)
        {
            mExtraTimeTextLocalPosStarted = _extraTimeText.Transform.LocalPosition;
        }
        timeTargetColor = DEFAULT_TIME_COLOR;
    }

    /// <summary>The clock at the top middle: time, bar and the added-time text below them.</summary>
    protected override void build(RectTransform canvas)
    {
        // Runs first because hudRoot is dereferenced on the next line.
        base.build(canvas);
        RectTransform root = (RectTransform)hudRoot!.Transform;
        RectTransform clock = UIKit.place(UIKit.rect(root, "Clock"), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(360, 96), new Vector2(0.5f, 1f));
        Image back = UIKit.panelImage(clock, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        timeText = UIKit.text(clock, "Time", 52f);
        UIKit.place(timeText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(340, 58), new Vector2(0.5f, 1f));
        timeText.Color = DEFAULT_TIME_COLOR;
        RectTransform barBack = UIKit.place(UIKit.rect(clock, "BarBack"), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(320, 14), new Vector2(0.5f, 0f));
        UIKit.image(barBack, "Back", null, UIKit.backdrop);
        UIKit.fill((RectTransform)barBack.Children[0]);
        timeDurationBarFill = UIKit.image(barBack, "Fill", null, DEFAULT_TIME_COLOR);
        // Placed by its left edge, so a smaller width shortens the bar from the right.
        UIKit.place(timeDurationBarFill.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(320, 14), new Vector2(0f, 0.5f));
        _extraTimeText = UIKit.overWorld(UIKit.text(root, "ExtraTime", 40f));
        UIKit.place(_extraTimeText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(300, 50), new Vector2(0.5f, 1f));
        _extraTimeText.Color = EXTRA_TIME_COLOR;
        setAlpha(_extraTimeText, 0f);
        // Measured again here, now that the widgets just created have their final size and place.
        recordLayout();
    }

    /// <summary>
    /// Cancels the running effects between rounds. The flash tweens are killed before stopBlink
    /// restores the default colours, otherwise a flash still running would paint over them.
    /// </summary>
    public override void reset()
    {
        base.reset();
        mCanBlinkColor = true;
        if (_extraTimeText is not null)
        {
            World.Tweens().Kill(_extraTimeText);
            World.Tweens().Kill(_extraTimeText.Transform);
            setAlpha(_extraTimeText, 0f);
            _extraTimeText.Transform.LocalPosition = mExtraTimeTextLocalPosStarted;
        }
        World.Tweens().KillById(_flashTag);
        stopBlink();
    }

    protected override string finishKey => StringHelper.bannerFinishTime;

    /// <summary>
    /// Not an iterator itself, so the sound plays as soon as this is called, not when the returned
    /// routine is first advanced.
    /// </summary>
    public override IEnumerator _miniGameEnd()
    {
        AudioManager.Instance?.playTimeIsUp();
        return base._miniGameEnd();
    }

    /// <summary>The time left and its bar; below the blink threshold the text blinks red, above it stops.</summary>
    public void setTimeText(float time, float minigameDuration)
    {
        if (timeText is null)
        {
            return;
        }
        timeText.setText(StringHelper.parseTimeToTextFormat(time));
        if (timeDurationBarFill?.RectTransform is RectTransform bar)
        {
            bar.SizeDelta = new Vector2(calculateDurationBarSize(time, minigameDuration), mBarFillHeight);
        }
        // Text and bar are already updated at this point, so the numbers stay current during a
        // flash or freeze; only the blink is held back.
        if (!mCanBlinkColor)
        {
            return;
        }
        // With the threshold at 5, a time of 4.9 starts the blink and exactly 5 stops it.
        // mHasBlinkStarted keeps calls in between from starting a second cycle.
        if (time < TIME_TO_START_BLINK && !mHasBlinkStarted)
        {
            startBlink();
        }
        else if (time >= TIME_TO_START_BLINK && mHasBlinkStarted)
        {
            stopBlink();
        }
    }

    public virtual float calculateDurationBarSize(float currentTime, float totalTime)
    {
        if (totalTime == 0f)
        {
            Log.Warning(BasePowerUpData.logTag, "TimedMiniGameUI calculateDurationBarSize -> Trying to divide per zero!!");
            return 0f;
        }
        // For example, 15 s left of 60 on a 320 wide bar gives 80; a time below zero gives 0, not
        // a negative width.
        return MathF.Max(0f, currentTime / totalTime * mBarFillWidth);
    }

    /// <summary>The time added, flashing the clock green (unless frozen) and floating up under it.</summary>
    public void setExtraTimeText(float time)
    {
        greenFlash();
        if (_extraTimeText is not UIText extra)
        {
            return;
        }
        TweenManager tweens = World.Tweens();
        extra.setText("+" + StringHelper.parseTimeToTextFormat(time));
        // The fade is keyed to the text and the movement to its transform, so both are killed
        // before a new run starts over an old one.
        tweens.Kill(extra);
        tweens.Kill(extra.Transform);
        Transform t = extra.Transform;
        t.LocalPosition = mExtraTimeTextLocalPosStarted + new Vector3(0f, -30f, 0f);
        // Starts 30 below the resting place, rises to it in 0.25 s, waits 1 s, then rises 30 more
        // while the fade below runs on the same timing: 1.5 s in all.
        t.TweenLocalPositionAxis(1, mExtraTimeTextLocalPosStarted.Y, 0.25f).OnComplete(() =>
            t.TweenLocalPositionAxis(1, mExtraTimeTextLocalPosStarted.Y + 30f, 0.25f).SetDelay(1f));
        tweens.TweenFloat(extra, () => extra.Color.A, a => setAlpha(extra, a), 1f, 0.25f).OnComplete(() =>
            tweens.TweenFloat(extra, () => extra.Color.A, a => setAlpha(extra, a), 0f, 0.25f).SetDelay(1f));
    }

    /// <summary>A text's fill and outline faded together (an outline left alone reads as a black text).</summary>
    public static void setAlpha(UIText text, float alpha)
    {
        text.Color = text.Color with { A = alpha };
        text.OutlineColor = text.OutlineColor with { A = alpha };
    }

    private void greenFlash()
    {
        if (!mCanBlinkColor)
        {
            return;
        }
        // The gate stays closed for the whole flash: 0.25 s to green, 1 s held, 0.25 s back. If
        // time is still short afterwards, the next setTimeText call starts the blink again.
        mCanBlinkColor = false;
        stopBlink();
        tweenTime(EXTRA_TIME_COLOR, 0.25f).OnComplete(() => tweenTime(DEFAULT_TIME_COLOR, 0.25f).SetDelay(1f).OnComplete(() => mCanBlinkColor = true));
    }

    public void SetColorBlue()
    {
        mCanBlinkColor = false;
        stopBlink();
        // A green flash still under way has to go, or its remaining steps would fade the clock
        // back to the default colour and reopen the gate during the freeze.
        World.Tweens().KillById(_flashTag);
        timeTargetColor = FREEZE_TIME_COLOR;
        tweenTime(FREEZE_TIME_COLOR, 0.25f);
    }

    public void SetColorDefault()
    {
        mCanBlinkColor = true;
        World.Tweens().KillById(_flashTag);
        timeTargetColor = DEFAULT_TIME_COLOR;
        tweenTime(DEFAULT_TIME_COLOR, 0.25f).OnComplete(() => mCanBlinkColor = true);
    }

    /// <summary>Time text and bar to one colour together; the text's tween is the one returned.</summary>
    private Tween tweenTime(Color end, float duration)
    {
        TweenManager tweens = World.Tweens();
        if (timeDurationBarFill is Image bar)
        {
            tweens.TweenColor(bar, () => bar.Color, c => bar.Color = c, end, duration).SetId(_flashTag);
        }
        UIText? text = timeText;
        // Runs even without a time text, so that callbacks chained on the returned tween, such as
        // the one reopening the gate, still have a tween to complete.
        return tweens.TweenColor(this, () => text?.Color ?? end, c =>
        {
            if (text is not null)
            {
                text.Color = c;
            }
        }, end, duration).SetId(_flashTag);
    }

    private void startBlink()
    {
        mHasBlinkStarted = true;
        blinkCycle();
    }

    /// <summary>
    /// One pulse: the sound, 0.25 s to red and 0.75 s back, then itself again, so about one sound
    /// per second until stopBlink clears the flag and kills the tweens.
    /// </summary>
    private void blinkCycle()
    {
        if (!mHasBlinkStarted || timeText is not UIText text)
        {
            return;
        }
        AudioManager.Instance?.playTimeIsFinishing();
        TweenManager tweens = World.Tweens();
        tweens.TweenColor(_blinkTag, () => text.Color, c => text.Color = c, blinkColor, 0.25f).SetId(_blinkTag).OnComplete(() =>
            tweens.TweenColor(_blinkTag, () => text.Color, c => text.Color = c, DEFAULT_TIME_COLOR, 0.75f).SetId(_blinkTag).OnComplete(blinkCycle));
    }

    /// <summary>
    /// Snaps text and bar to the default colour at once, so a fade started right after it begins
    /// from there.
    /// </summary>
    private void stopBlink()
    {
        mHasBlinkStarted = false;
        World.Tweens().KillById(_blinkTag);
        timeText?.Color = DEFAULT_TIME_COLOR;
        timeDurationBarFill?.Color = DEFAULT_TIME_COLOR;
    }
}
