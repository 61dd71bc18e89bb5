using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;

using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// The full-screen overlay of the main scene that covers every scene change: it fades in, shows the load progress and
/// a loading tip while the old scene is replaced, and fades out when the new one is ready. The end of each fade half
/// calls back into <see cref="MainManager"/> (<see cref="changeScene"/>, <see cref="finishFadeOut"/>), which is what
/// moves the scene road on. A black fade runs the same halves without calling the scene road.
/// The halves run on unscaled time, so a change started while the game is frozen still completes: the overlay's
/// animator (its graph fires <see cref="changeScene"/> and <see cref="finishFadeOut"/> as clip events) must update in
/// unscaled time; without an initialised animator each half is a routine of <see cref="fadeDuration"/> on the late
/// segment that ends in the same calls.
/// </summary>
[ContentType("FadeManager")]
public sealed class FadeManager : BaseBehavior
{
    /// <summary>The index of the fixed loading message, shown when no random tip is wanted.</summary>
    public const int fixedLoadingMessage = 6;

    /// <summary>General tips are 0 to 5; the fixed message (6) and the four area tips follow.</summary>
    public const int generalLoadingMessages = 6;

    private static readonly SceneName[] AreaFirstLevels = [SceneName.A1_L1, SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1];

    /// <summary>The overlay's animator; its states play the fade halves.</summary>
    public Animator? animator;

    /// <summary>Fades the whole overlay (black cover, tip and bar) by <see cref="overlayAlpha"/>, and blocks the pointer while the overlay is up.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Holder of the tip text; shown by every scene-change fade.</summary>
    public SceneObject? loadingMessageParent;

    /// <summary>The tip text.</summary>
    public UIText? loadingMessage;

    /// <summary>A filled image whose fill shows the load progress 0 to 1.</summary>
    public Image? progressBarImage;

    /// <summary>Seconds of unscaled time each fade half takes.</summary>
    public float fadeDuration = 0.4f;

    /// <summary>The current fade is a black fade that must not call into the scene road.</summary>
    public bool ignoreScene;

    private float _progress = -1f;
    private RoutineHandle _half;
    private bool _halfIsFadeIn;

    /// <summary>The overlay is up: from the start of a fade-in until the end of the fade-out.</summary>
    public bool isFade { get; set; }

    /// <summary>A fade-in runs: from its start until its end.</summary>
    public bool isAnimating { get; set; }

    /// <summary>How opaque the overlay is now, 0 to 1 (the fade animations write it).</summary>
    [NonSerialized]
    public float overlayAlpha;

    /// <summary>The loading bar's fill, 0 to 1.</summary>
    public float progressFill { get; private set; }

    /// <summary>The index into <see cref="StringHelper.loadingMessage"/> of the tip shown, -1 before the first.</summary>
    public int loadingMessageIndex { get; private set; } = -1;

    /// <summary>The localization key of the tip shown, or null before the first.</summary>
    public string? loadingMessageKey => loadingMessageIndex < 0 ? null : StringHelper.loadingMessage[loadingMessageIndex];

    /// <summary>Starts a scene-change fade; ignored while the overlay is already up.</summary>
    public void fadeIn(bool showLoadingTip)
    {
        if (isFade)
        {
            return;
        }
        ignoreScene = false;
        isFade = true;
        isAnimating = true;
        playHalf(fadingIn: true, StringHelper.fadeIn);
        _progress = 0f;
        setFill(0f);
        loadingMessageParent.SetActiveCustom(true);
        setLoadingMessage(showLoadingTip);
    }

    /// <summary>Ends a scene-change fade; ignored when the overlay is not up.</summary>
    public void fadeOut()
    {
        if (!isFade)
        {
            return;
        }
        ignoreScene = false;
        playHalf(fadingIn: false, StringHelper.fadeOut);
    }

    /// <summary>A plain black fade that never calls the scene road; its caller starts both halves.</summary>
    public void gameFadeIn()
    {
        if (isFade)
        {
            return;
        }
        isFade = true;
        isAnimating = true;
        ignoreScene = true;
        playHalf(fadingIn: true, StringHelper.blackFadeIn);
        _progress = 0f;
        setFill(0f);
    }

    public void gameFadeOut()
    {
        if (!isFade)
        {
            return;
        }
        ignoreScene = true;
        playHalf(fadingIn: false, StringHelper.blackFadeOut);
    }

    /// <summary>The end of a fade-in.</summary>
    public void changeScene()
    {
        isAnimating = false;
        if (!ignoreScene)
        {
            MainManager.Instance?.changeScene();
        }
    }

    /// <summary>The end of a fade-out.</summary>
    public void finishFadeOut()
    {
        isFade = false;
        isAnimating = false;
        if (!ignoreScene)
        {
            // The tip belongs to scene changes; a later black fade shows none.
            loadingMessageParent.SetActiveCustom(false);
            MainManager.Instance?.fadeOutFinished();
        }
    }

    /// <summary>
    /// Picks the tip: without <paramref name="randomMessage"/> the fixed first message; otherwise one of the six
    /// general tips or, for each area whose first level the save has completed, that area's tip.
    /// </summary>
    public void setLoadingMessage(bool randomMessage)
    {
        loadingMessageIndex = randomMessage ? pickTip(completedAreaFirstLevels(), World.Random) : fixedLoadingMessage;
        if (loadingMessage is not null && !loadingMessage.IsDestroyed)
        {
            // The tip in the player's language and its font; before the languages are loaded, none.
            if (LocalizationManager.Instance is LocalizationManager texts)
            {
                texts.setTextAndFontWithMask(StringHelper.loadingMessage[loadingMessageIndex], loadingMessage, false);
            }
            else
            {
                loadingMessage.Text = string.Empty;
            }
        }
    }

    /// <summary>
    /// A uniform draw from 0 to the bound, both ends included: the six general tips (0 to 5), and each area first level
    /// completed adds the next entry of the tip table ("LOADING_MESSAGE_01", then the grasslands, mountains and caverns
    /// tips). With all four completed the castle's tip (the table's last entry) joins too; without that one extra entry
    /// it could never be drawn.
    /// </summary>
    internal static int pickTip(int areasReached, Random random)
    {
        int areas = Math.Clamp(areasReached, 0, AreaFirstLevels.Length);
        int bound = generalLoadingMessages - 1 + areas + (areas == AreaFirstLevels.Length ? 1 : 0);
        return random.Next(0, bound + 1);
    }

    internal static int completedAreaFirstLevels()
    {
        List<SceneName>? completed = DataManager.data?.completedLevels;
        if (completed is null)
        {
            return 0;
        }
        int n = 0;
        foreach (SceneName level in AreaFirstLevels)
        {
            if (completed.Contains(level))
            {
                n++;
            }
        }
        return n;
    }

    protected override void LateUpdate()
    {
        showOverlay();
        // The bar mirrors the load progress of the scene being opened.
        if (!isFade)
        {
            return;
        }
        SceneData? scene = MainManager.Instance?.currentScene;
        if (scene is not null && scene.progress != _progress)
        {
            _progress = scene.progress;
            setFill(Math.Clamp(_progress, 0f, 1f));
        }
    }

    private void setFill(float fill)
    {
        progressFill = fill;
        if (progressBarImage is not null && !progressBarImage.IsDestroyed)
        {
            progressBarImage.FillAmount = fill;
        }
    }

    private void showOverlay()
    {
        if (canvasGroup is null || canvasGroup.IsDestroyed)
        {
            return;
        }
        float alpha = Math.Clamp(overlayAlpha, 0f, 1f);
        if (canvasGroup.Alpha != alpha)
        {
            canvasGroup.Alpha = alpha;
        }
        if (canvasGroup.BlocksRaycasts != isFade)
        {
            canvasGroup.BlocksRaycasts = isFade;
        }
    }

    private void playHalf(bool fadingIn, int trigger)
    {
        if (canAnimate(animator))
        {
            animator!.SetTrigger(trigger);
            return;
        }
        if (World.Routines.IsRunning(_half))
        {
            World.Routines.Kill(_half);
            if (_halfIsFadeIn)
            {
                isAnimating = false;
            }
        }
        _halfIsFadeIn = fadingIn;
        _half = startRoutine(half(fadingIn), RoutineSegment.LateUpdate);
    }

    private IEnumerator half(bool fadingIn)
    {
        float from = fadingIn ? 0f : 1f;
        float to = fadingIn ? 1f : 0f;
        overlayAlpha = from;
        double start = World.Time.UnscaledTime;
        while (true)
        {
            yield return null;
            float t = fadeDuration <= 0f ? 1f : (float)Math.Min(1.0, (World.Time.UnscaledTime - start) / fadeDuration);
            overlayAlpha = from + ((to - from) * t);
            if (t >= 1f)
            {
                break;
            }
        }
        _half = RoutineHandle.None;
        if (fadingIn)
        {
            changeScene();
        }
        else
        {
            finishFadeOut();
        }
    }
}
