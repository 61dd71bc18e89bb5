/*
 * Runs a timed sequence as one routine on unscaled waits, since it holds the game's time scale
 * frozen while it counts. The playCountdown overloads fill in defaults and hand over to start,
 * whose routine _playCountdown does the work from taking the freeze to closing the window.
 * stopCountdown is the other way out and can come in the middle of a run, so both exits go through
 * releaseFreeze, which relies on _holdsFreeze to give back only what was taken. A run is refused
 * while isCountdownRunning is set or the window is active, so build has to leave the root
 * inactive.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Popups;

/// <summary>
/// The 3-2-1 before play starts: freezes game time, counts with a sound and a bounce of two arrows, shows an optional
/// closing text, fades out, gives the time back and lets the hero play his entry. Stopping it early ends the running
/// count and gives back exactly the freeze it took.
/// </summary>
[ContentType("CountdownWindow")]
public sealed class CountdownWindow : BaseBehavior
{
    public delegate void CountdownEventHandler();

    public Animator? animator;

    public SceneObject? holder;

    public SceneObject? countHolder;

    public SceneObject? phraseHolder;

    public UIText? textCountdown;

    public UIText? textPhrase;

    public RectTransform? arrowLeft;

    public RectTransform? arrowRight;

    public CanvasGroup? canvasGroup;

    public CanvasGroup? countCanvasGroup;

    public CanvasGroup? phraseCanvasGroup;

    /// <summary>
    /// What stopCountdown kills. The routine clears it shortly before its end, so a later stop
    /// finds nothing to kill.
    /// </summary>
    private RoutineHandle? _routine;
    /// <summary>
    /// True from taking the freeze until giving it back; a stop before or after a countdown
    /// therefore releases nothing.
    /// </summary>
    private bool _holdsFreeze;

    public event CountdownEventHandler? onCountdownStart;

    /// <summary>
    /// A natural end raises this only when notifyOnEnd was set, and while the freeze is still held.
    /// stopCountdown raises it whatever that flag was, after the freeze is given back.
    /// </summary>
    public event CountdownEventHandler? onCountdownEnd;

    public bool isCountdownRunning { get; set; }

    /// <summary>
    /// The alphas go back to 1 because a finished run leaves canvasGroup at 0, and a run with a
    /// closing text leaves countCanvasGroup at 0 too; without this the next count would be
    /// invisible.
    /// </summary>
    public override void activate()
    {
        base.activate();
        holder?.SetActiveCustom(true);
        setAlpha(canvasGroup, 1f);
        setAlpha(countCanvasGroup, 1f);
    }

    public override void deactivate()
    {
        base.deactivate();
        holder?.SetActiveCustom(false);
    }

    /// <summary>
    /// The close trigger is used only when the animator has a graph to react to it; otherwise the
    /// window hides at once. build assigns no animator, so a window straight from it takes the
    /// second path.
    /// </summary>
    public void close()
    {
        if (animator?.Graph is not null)
        {
            setTrigger(animator, StringHelper.close);
        }
        else
        {
            deactivate();
        }
    }

    /// <summary>
    /// The empty text skips the closing phrase. A count of 3 with a delay of 0.5 lasts 0.5 + 3 x
    /// 0.6 + 0.15 = 2.45 unscaled seconds.
    /// </summary>
    public void playCountdown(int countNumber, float delayToStart, bool notifyOnEnd)
        => start(countNumber, delayToStart, 0f, string.Empty, false, 0.15f, notifyOnEnd);

    /// <summary>
    /// The closing text adds its own wait: a count of 3, a delay of 0.5 and a text wait of 1 last
    /// 0.5 + 1.8 + 1 + 0.15 = 3.45 seconds.
    /// </summary>
    public void playCountdown(int countNumber, float delayToStart, string goText, float goTextWaitTime)
        => start(countNumber, delayToStart, goTextWaitTime, goText, true, 0.15f, true);

    public void playCountdown(int countNumber, float delayToStart, string goText, float goTextWaitTime, bool goTextHasAnimation, float goTextFadeOutDuration)
        => start(countNumber, delayToStart, goTextWaitTime, goText, goTextHasAnimation, goTextFadeOutDuration, true);

    /// <summary>Ends a countdown at once: the count stops, its freeze is given back once, the end event is raised.</summary>
    public void stopCountdown()
    {
        // The routine is killed before the freeze is released; left alive it would go on counting
        // in unfrozen time and reach its own ending as well.
        if (_routine is { } r)
        {
            World.Routines.Kill(r);
            _routine = null;
        }
        releaseFreeze();
        isCountdownRunning = false;
        onCountdownEnd?.Invoke();
        deactivate();
    }

    private void start(int countNumber, float delayToStart, float waitTime, string goText, bool goTextHasAnimation, float fadeOut, bool notifyOnEnd)
        => _routine = startRoutine(_playCountdown(countNumber, delayToStart, waitTime, goText, goTextHasAnimation, fadeOut, notifyOnEnd), RoutineSegment.LateUpdate);

    private IEnumerator _playCountdown(int countNumber, float delayToStart, float waitTime, string goText, bool goTextHasAnimation, float goTextFadeOutDuration, bool notifyOnEnd)
    {
        // A refused run takes no freeze and raises no event, but still lets the hero play his
        // entry a frame later. The active check also covers a window whose closing animation is
        // still on screen after the running flag was cleared.
        if (isCountdownRunning || SceneObject.ActiveInHierarchy)
        {
            yield return null;
            PlayerSpawner.Instance?.tryPlayIntroAnimation();
            yield break;
        }
        // Taken before the start delay, so play stands still during the delay too. The flag is set
        // in the same step, so a stop that comes during the delay still gives the freeze back.
        TimeManager.Instance?.disableTimeScale(0f);
        _holdsFreeze = true;
        isCountdownRunning = true;
        if (delayToStart > 0f)
        {
            yield return Wait.UnscaledSeconds(delayToStart);
        }
        onCountdownStart?.Invoke();
        activate();
        countHolder?.SetActiveCustom(true);
        phraseHolder?.SetActiveCustom(false);
        // Each number stays for 0.6 seconds, the last one being 1. A countNumber of zero or less
        // shows no number and goes on to the text or the fade.
        for (int n = countNumber; n >= 1; n--)
        {
            AudioManager.Instance?.playCountdownNumber(n);
            textCountdown.setText(NumberText.of(n));
            bounce(arrowLeft, -50f);
            bounce(arrowRight, 50f);
            yield return Wait.UnscaledSeconds(0.6);
        }
        if (!string.IsNullOrEmpty(goText))
        {
            phraseHolder?.SetActiveCustom(true);
            LocalizationManager.Instance?.setTextAndFont(goText, textPhrase, true);
            AudioManager.Instance?.playTitleFeedbackEnter();
            // The number fades out while the phrase fades in, both over 0.15 seconds. The phrase
            // is set to 0 first because an earlier run leaves it at 1.
            fadeGroup(countCanvasGroup, 0f, 0.15f);
            setAlpha(phraseCanvasGroup, 0f);
            fadeGroup(phraseCanvasGroup, 1f, 0.15f);
            if (goTextHasAnimation && phraseHolder is not null)
            {
                // The scale is put back to zero since the tween grows from the current value,
                // which is 1 after an earlier run. It lasts as long as the wait below.
                phraseHolder.Transform.LocalScale = Vector3.Zero;
                phraseHolder.Transform.TweenScale(1f, waitTime).SetEase(Ease.OutCubic).SetUpdate(true);
            }
            yield return Wait.UnscaledSeconds(waitTime);
        }
        // The fade runs on its own, so the routine waits the same time before it closes the
        // window.
        fadeGroup(canvasGroup, 0f, goTextFadeOutDuration);
        yield return Wait.UnscaledSeconds(goTextFadeOutDuration);
        // Both are cleared before the event, so its handlers see a countdown that is no longer
        // running.
        isCountdownRunning = false;
        _routine = null;
        if (notifyOnEnd)
        {
            onCountdownEnd?.Invoke();
        }
        releaseFreeze();
        close();
        PlayerSpawner.Instance?.tryPlayIntroAnimation();
    }

    private void releaseFreeze()
    {
        if (_holdsFreeze)
        {
            _holdsFreeze = false;
            TimeManager.Instance?.enableTimeScale(0f);
        }
    }

    private static void bounce(RectTransform? arrow, float offset)
    {
        if (arrow is null)
        {
            return;
        }
        // The resting place is read anew at each call, which works only because the arrow is back
        // by then: two legs of 0.15 seconds make 0.3, within the 0.6 between numbers. The left
        // arrow goes from -150 to -200 and returns.
        Vector2 home = arrow.AnchoredPosition;
        arrow.TweenAnchoredPosition(home + new Vector2(offset, 0f), 0.15f).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
    }

    private static void setAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }

    private void fadeGroup(CanvasGroup? group, float alpha, float duration)
    {
        if (group is null)
        {
            return;
        }
        // Without a duration the final alpha is set directly and no tween is made, as with a
        // fade-out time of zero.
        if (duration <= 0f)
        {
            group.Alpha = alpha;
            return;
        }
        World.Tweens().TweenFloat(group, () => group.Alpha, a => group.Alpha = a, alpha, duration).SetUpdate(true);
    }

    public static CountdownWindow build(RectTransform canvas)
    {
        RectTransform root = UIKit.fill(UIKit.rect(canvas, "CountdownWindow"));
        CountdownWindow w = root.SceneObject.AddComponent<CountdownWindow>();
        RectTransform holder = UIKit.fill(UIKit.rect(root, "Holder"));
        w.holder = holder.SceneObject;
        w.canvasGroup = holder.SceneObject.AddComponent<CanvasGroup>();
        RectTransform count = UIKit.place(UIKit.rect(holder, "Count"), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        w.countHolder = count.SceneObject;
        w.countCanvasGroup = count.SceneObject.AddComponent<CanvasGroup>();
        w.textCountdown = UIKit.text(count, "Number", 150f);
        UIKit.fill(w.textCountdown.RectTransform);
        w.textCountdown.Color = UIKit.gold;
        w.textCountdown.Style = TextStyle.ColoredOutline;
        w.textCountdown.OutlineColor = new Engine.Mathematics.Color(0.25f, 0.12f, 0.05f);
        w.arrowLeft = UIKit.diamond(count, "ArrowLeft", new Vector2(0.5f), new Vector2(-150f, 0f), 34f);
        w.arrowRight = UIKit.diamond(count, "ArrowRight", new Vector2(0.5f), new Vector2(150f, 0f), 34f);
        RectTransform phrase = UIKit.place(UIKit.rect(holder, "Phrase"), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 140));
        w.phraseHolder = phrase.SceneObject;
        w.phraseCanvasGroup = phrase.SceneObject.AddComponent<CanvasGroup>();
        w.textPhrase = UIKit.overWorld(UIKit.text(phrase, "Text", 72f));
        UIKit.fill(w.textPhrase.RectTransform);
        root.SceneObject.SetActive(false);
        return w;
    }
}
