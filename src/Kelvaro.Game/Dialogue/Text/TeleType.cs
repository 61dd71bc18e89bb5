using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>
/// The typewriter: reveals a text letter by letter on unscaled time (it keeps typing while the game is frozen) and
/// calls back when the whole text shows. The player's text-speed option sets how fast: normal types each letter in
/// 0.715 of <see cref="delayCharacters"/>, fast in 0.4 of it.
/// </summary>
[ContentType("TeleType")]
public sealed class TeleType : BaseBehavior
{
    /// <summary>The speed factors of the text-speed option, by its value (0 normal, 1 fast).</summary>
    public static readonly float[] speedFactors = [0.715f, 0.4f];

    public float delayCharacters = 0.05f;

    public bool playOnEnable = true;

    public UIText? text;

    private Action? _completion;

    public bool isWriting { get; private set; }

    /// <summary>The seconds one letter takes now: the delay times the text-speed factor.</summary>
    public float characterDelay => delayCharacters * speedFactor(Config.instance?.textSpeed ?? 0);

    public static float speedFactor(int textSpeed) => speedFactors[Math.Clamp(textSpeed, 0, speedFactors.Length - 1)];

    /// <summary>Finds the text on this object when none is set and lays it out now.</summary>
    public void initialize()
    {
        text ??= SceneObject.GetComponent<UIText>();
        text?.ForceMeshUpdate();
    }

    /// <summary>Types the text already in the component again, with no callback.</summary>
    public void write() => write(null, delayCharacters, 0f, 0f, null);

    /// <summary>
    /// Types <paramref name="newText"/> (or the present text when empty) at <paramref name="delay"/> seconds per letter
    /// before the speed factor, after <paramref name="wait"/> seconds; calls <paramref name="completion"/> when all
    /// shows and <paramref name="hideDelay"/> more seconds have passed. A write in progress is dropped without its call.
    /// </summary>
    public void write(string? newText, float delay, float hideDelay, float wait, Action? completion)
    {
        killRoutines();
        initialize();
        if (!string.IsNullOrEmpty(newText) && text is not null)
        {
            text.Text = newText;
        }
        _completion = completion;
        delayCharacters = delay;
        isWriting = true;
        startRoutine(reveal(hideDelay, wait), RoutineSegment.LateUpdate);
    }

    /// <summary>Shows every letter at once and calls the last write's callback (again, if it was already called).</summary>
    public void forceFinishWriting()
    {
        killRoutines();
        if (text is not null)
        {
            text.MaxVisibleCharacters = int.MaxValue;
        }
        isWriting = false;
        _completion?.Invoke();
    }

    /// <summary>Hides every letter (a balloon before it opens).</summary>
    public void hideAll()
    {
        if (text is not null)
        {
            text.MaxVisibleCharacters = 0;
        }
    }

    protected override void OnEnable()
    {
        initialize();
        if (playOnEnable && text is not null)
        {
            hideAll();
            write();
        }
    }

    protected override void OnDisable()
    {
        killRoutines();
        isWriting = false;
    }

    private IEnumerator reveal(float hideDelay, float wait)
    {
        isWriting = true;
        text?.ForceMeshUpdate();
        yield return null;
        hideAll();
        int total = text?.CharacterCount ?? 0;
        int shown = 0;
        if (wait > 0f)
        {
            yield return Wait.Seconds(wait);
        }
        // Letters come out by elapsed time, not one per wait, so a short delay is not rounded up to whole frames.
        double elapsed = 0;
        while (shown < total)
        {
            if (text is not null)
            {
                text.MaxVisibleCharacters = shown;
            }
            yield return null;
            elapsed += World.Time.UnscaledDeltaTime;
            float delay = characterDelay;
            shown = delay <= 0f ? total : (int)Math.Min(total, Math.Floor((elapsed + 1e-6) / delay));
        }
        if (text is not null)
        {
            text.MaxVisibleCharacters = int.MaxValue;
        }
        if (hideDelay > 0f)
        {
            yield return Wait.Seconds(hideDelay);
        }
        isWriting = false;
        _completion?.Invoke();
    }
}
