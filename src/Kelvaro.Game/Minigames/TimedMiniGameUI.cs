using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The HUD of a minigame against the clock: the time left as text and as a shrinking bar, a red blink in the last
/// seconds, a green flash when time is added and a frozen colour while the clock stands. Its effects run on scaled
/// time, so they stand still with the game.
/// </summary>
[ContentType("TimedMiniGameUI")]
public class TimedMiniGameUI : MiniGameUI
{
    public Color DEFAULT_TIME_COLOR = new(0.99215686f, 0.5372549f, 0f, 1f);

    public Color EXTRA_TIME_COLOR = new(0.34901962f, 0.9882353f, 0.12941177f, 1f);

    public Color FREEZE_TIME_COLOR = new(0.39215687f, 0.8f, 0.8392157f, 1f);

    /// <summary>The time left below which the time text blinks red, in seconds.</summary>
    public float TIME_TO_START_BLINK = 5f;

    public UIText? timeText;

    public Image? timeDurationBarFill;

    public UIText? _extraTimeText;

    public float mBarFillWidth;

    public float mBarFillHeight;

    public Vector3 mExtraTimeTextLocalPosStarted;

    public bool mHasBlinkStarted;

    public bool mCanBlinkColor = true;

    private RoutineHandle _blink;
    private RoutineHandle _textColor;
    private RoutineHandle _barColor;
    private RoutineHandle _extraText;

    protected override string finishKey => StringHelper.bannerFinishTime;

    protected override void build(RectTransform canvas)
    {
        base.build(canvas);
        RectTransform clock = UIKit.place(UIKit.rect(hudRoot!.RectTransform!, "Clock"), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420, 90));
        timeText = UIKit.text(clock, "Time", 52f);
        UIKit.place(timeText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(300, 56));
        Image back = UIKit.panelImage(clock, "BarBack", UIKit.panel);
        UIKit.place(back.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(404, 22));
        timeDurationBarFill = UIKit.image(back.RectTransform, "Fill", UIKit.panelSprite, DEFAULT_TIME_COLOR, sliced: true);
        UIKit.place(timeDurationBarFill.RectTransform, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(400, 18), new Vector2(0f, 0.5f));
        _extraTimeText = UIKit.text(clock, "ExtraTime", 40f, TextAlignment.Left);
        UIKit.place(_extraTimeText.RectTransform, new Vector2(1f, 1f), new Vector2(70f, -28f), new Vector2(160, 50));
        _extraTimeText.Color = EXTRA_TIME_COLOR with { A = 0f };
        timeText.Color = DEFAULT_TIME_COLOR;
        recordLayout();
    }

    /// <summary>The bar's full size and the added-time text's place, as laid out.</summary>
    public void recordLayout()
    {
        if (timeDurationBarFill is not null)
        {
            mBarFillWidth = timeDurationBarFill.RectTransform.SizeDelta.X;
            mBarFillHeight = timeDurationBarFill.RectTransform.SizeDelta.Y;
        }
        if (_extraTimeText is not null)
        {
            mExtraTimeTextLocalPosStarted = _extraTimeText.RectTransform.LocalPosition;
        }
    }

    public override void reset()
    {
        base.reset();
        mCanBlinkColor = true;
        if (_extraTimeText is not null)
        {
            World.Routines.Kill(_extraText);
            _extraTimeText.Color = _extraTimeText.Color with { A = 0f };
            _extraTimeText.RectTransform.LocalPosition = mExtraTimeTextLocalPosStarted;
        }
        stopBlink();
    }

    public override IEnumerator _miniGameEnd()
    {
        AudioManager.Instance?.playTimeIsUp();
        yield return base._miniGameEnd();
    }

    /// <summary>The time left and its bar; the red blink starts below the threshold and stops above it.</summary>
    public void setTimeText(float time, float minigameDuration)
    {
        if (timeText is null)
        {
            return;
        }
        timeText.setText(StringHelper.parseTimeToTextFormat(time));
        if (timeDurationBarFill is not null)
        {
            timeDurationBarFill.RectTransform.SizeDelta = new Vector2(calculateDurationBarSize(time, minigameDuration), mBarFillHeight);
        }
        if (!mCanBlinkColor)
        {
            return;
        }
        if (time < TIME_TO_START_BLINK && !mHasBlinkStarted)
        {
            mHasBlinkStarted = true;
            _blink = startRoutine(_blinkRed(), RoutineSegment.Update);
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
        return currentTime / totalTime * mBarFillWidth;
    }

    /// <summary>Time added: the green flash (unless the clock is frozen) and the added time rising and fading.</summary>
    public void setExtraTimeText(float time)
    {
        if (mCanBlinkColor)
        {
            mCanBlinkColor = false;
            stopBlink();
            World.Routines.Kill(_textColor);
            World.Routines.Kill(_barColor);
            _textColor = startRoutine(_flashText(), RoutineSegment.Update);
            _barColor = startRoutine(_flashBar(), RoutineSegment.Update);
        }
        if (_extraTimeText is not null)
        {
            _extraTimeText.setText("+" + StringHelper.parseTimeToTextFormat(time));
            World.Routines.Kill(_extraText);
            _extraText = startRoutine(_showExtraText(), RoutineSegment.Update);
        }
    }

    public void SetColorBlue()
    {
        mCanBlinkColor = false;
        stopBlink();
        tweenColors(FREEZE_TIME_COLOR, false);
    }

    public void SetColorDefault()
    {
        mCanBlinkColor = true;
        tweenColors(DEFAULT_TIME_COLOR, true);
    }

    private void tweenColors(Color to, bool allowBlinkAtEnd)
    {
        World.Routines.Kill(_textColor);
        World.Routines.Kill(_barColor);
        if (timeText is not null)
        {
            _textColor = startRoutine(fade(c => timeText.Color = c, timeText.Color, to, 0.25f, 0f, allowBlinkAtEnd), RoutineSegment.Update);
        }
        if (timeDurationBarFill is not null)
        {
            _barColor = startRoutine(fade(c => timeDurationBarFill.Color = c, timeDurationBarFill.Color, to, 0.25f, 0f, false), RoutineSegment.Update);
        }
    }

    private void stopBlink()
    {
        mHasBlinkStarted = false;
        World.Routines.Kill(_blink);
        if (timeText is not null)
        {
            timeText.Color = DEFAULT_TIME_COLOR;
        }
        if (timeDurationBarFill is not null)
        {
            timeDurationBarFill.Color = DEFAULT_TIME_COLOR;
        }
    }

    private IEnumerator _blinkRed()
    {
        while (true)
        {
            AudioManager.Instance?.playTimeIsFinishing();
            yield return fade(c => timeText!.Color = c, DEFAULT_TIME_COLOR, Color.Red, 0.25f, 0f, false);
            yield return fade(c => timeText!.Color = c, Color.Red, DEFAULT_TIME_COLOR, 0.75f, 0f, false);
        }
    }

    private IEnumerator _flashText()
    {
        if (timeText is null)
        {
            mCanBlinkColor = true;
            yield break;
        }
        yield return fade(c => timeText.Color = c, timeText.Color, EXTRA_TIME_COLOR, 0.25f, 0f, false);
        yield return fade(c => timeText.Color = c, EXTRA_TIME_COLOR, DEFAULT_TIME_COLOR, 0.25f, 1f, true);
    }

    private IEnumerator _flashBar()
    {
        if (timeDurationBarFill is null)
        {
            yield break;
        }
        yield return fade(c => timeDurationBarFill.Color = c, timeDurationBarFill.Color, EXTRA_TIME_COLOR, 0.25f, 0f, false);
        yield return fade(c => timeDurationBarFill.Color = c, EXTRA_TIME_COLOR, DEFAULT_TIME_COLOR, 0.25f, 1f, false);
    }

    private IEnumerator _showExtraText()
    {
        UIText text = _extraTimeText!;
        Vector3 home = mExtraTimeTextLocalPosStarted;
        Color shown = text.Color with { A = 1f };
        float elapsed = 0f;
        while (elapsed < 0.25f)
        {
            float t = elapsed / 0.25f;
            text.RectTransform.LocalPosition = new Vector3(home.X, MathF.Round(home.Y * (1f - t)), home.Z);
            text.Color = shown with { A = t };
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        text.RectTransform.LocalPosition = home with { Y = 0f };
        text.Color = shown;
        yield return Wait.Seconds(1);
        elapsed = 0f;
        while (elapsed < 0.25f)
        {
            float t = elapsed / 0.25f;
            text.RectTransform.LocalPosition = new Vector3(home.X, MathF.Round(home.Y * t), home.Z);
            text.Color = shown with { A = 1f - t };
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        text.RectTransform.LocalPosition = home;
        text.Color = shown with { A = 0f };
    }

    /// <summary>A colour moving from one to another over scaled seconds, after a delay.</summary>
    private IEnumerator fade(Action<Color> write, Color from, Color to, float seconds, float delay, bool allowBlinkAtEnd)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            write(Color.Lerp(from, to, elapsed / seconds));
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        write(to);
        if (allowBlinkAtEnd)
        {
            mCanBlinkColor = true;
        }
    }
}
