using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaro.Engine;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>
/// The letter motions of dialogue lines. A line marks a stretch with a tag pair such as
/// <c>&lt;waving&gt;world&lt;/waving&gt;</c>; the tag name is looked up in the dialogue manager's effect table and the
/// kind found decides the motion. Positions count the letters the player sees: rich-text tags before a stretch
/// (colours, sizes, button glyphs) do not shift it. Motions run on unscaled time, so they go on while the game is
/// frozen for a conversation, and stay until <see cref="cancel(UIText)"/>.
/// </summary>
public static class TextEffects
{
    /// <summary>The tag names the line parser knows, in the order it strips them.</summary>
    public static readonly string[] tagNames = ["yelling", "yellingExtreme", "waving", "whisper"];

    private static readonly ConditionalWeakTable<UIText, List<Tween>> _tweens = [];

    /// <summary>
    /// Strips the effect tags from the text, writes the stripped text back and starts the motions of the pairs whose
    /// id the table knows. Unmatched tags: an opening tag without a later closing one is removed and does nothing;
    /// a closing tag before its opening one stays. True when at least one motion started.
    /// </summary>
    public static bool applyEffects(UIText? text, TextEffectsDictionary? dictionary)
    {
        if (text is null)
        {
            return false;
        }
        var ranges = new List<(BaseEffectConfig Config, int Start, int End)>();
        string stripped = strip(text.Text, dictionary, ranges);
        text.Text = stripped;
        if (ranges.Count == 0)
        {
            return false;
        }
        ParsedText parsed = RichText.Parse(stripped, text.TagHandler, text.SpriteAtlas is { } atlas ? n => atlas.Find(n) is not null : null, text.RichText);
        bool applied = false;
        foreach ((BaseEffectConfig config, int start, int end) in ranges)
        {
            int first = characterOfSource(text, parsed, start, fromEnd: false);
            int last = characterOfSource(text, parsed, end, fromEnd: true);
            if (first < 0 || last < first)
            {
                continue;
            }
            applied |= apply(text, config, first, last);
        }
        return applied;
    }

    /// <summary>
    /// The string work of <see cref="applyEffects"/>: the text without its effect tags, and the source ranges (in the
    /// returned string) of each matched pair whose id has a motion, in the order the tags are processed.
    /// </summary>
    public static string strip(string text, TextEffectsDictionary? dictionary, List<(BaseEffectConfig Config, int Start, int End)> ranges)
    {
        foreach (string name in tagNames)
        {
            string open = $"<{name}>";
            string close = $"</{name}>";
            while (true)
            {
                int i = text.IndexOf(open, StringComparison.Ordinal);
                if (i < 0)
                {
                    break;
                }
                text = text.Remove(i, open.Length);
                shiftAll(ranges, i, open.Length);
                int j = text.IndexOf(close, StringComparison.Ordinal);
                if (j <= i)
                {
                    continue;
                }
                text = text.Remove(j, close.Length);
                shiftAll(ranges, j, close.Length);
                if (dictionary is not null && dictionary.TryGetValue(name, out BaseEffectConfig? config) && config is YellingEffectConfig or WavingEffectConfig or WhisperEffectConfig)
                {
                    ranges.Add((config, i, j - 1));
                }
            }
        }
        return text;
    }

    /// <summary>Starts a motion of the configuration's kind on the letters first..last; false for another kind.</summary>
    public static bool apply(UIText text, BaseEffectConfig config, int first, int last)
    {
        switch (config)
        {
            case YellingEffectConfig yelling:
                angryTween(text, yelling, first, last);
                return true;
            case WavingEffectConfig waving:
                wavingTween(text, waving, first, last);
                return true;
            case WhisperEffectConfig whisper:
                whisperTween(text, whisper, first, last);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Each letter of the range shakes about its place.</summary>
    public static void angryTween(UIText text, YellingEffectConfig config, int start, int end)
    {
        if (!clampRange(text, ref start, ref end))
        {
            return;
        }
        float duration = MathF.Max(0.01f, config.duration);
        for (int index = start; index <= end; index++)
        {
            int i = index;
            int seed = (i * 7919) + 17;
            Tween tween = tweens().Value(0f, 1f, duration, t =>
            {
                if (i >= text.CharacterCount)
                {
                    return;
                }
                float fade = config.fadeOut ? 1f - t : 1f;
                int step = (int)(t * Math.Max(1, config.vibrato));
                float angle = noise(seed + step) * MathF.PI * 2f * Math.Clamp(config.randomness, 0f, 180f) / 180f;
                var offset = new Vector2(MathF.Cos(angle + step), MathF.Sin(angle + step)) * config.strength * fade;
                if (config.snapping)
                {
                    offset = new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y));
                }
                text.EffectAt(i).Offset = offset;
            });
            tween.SetEase(Ease.Linear).SetUpdate(true).SetTarget(text);
            if (config.shouldLoop())
            {
                tween.SetLoops(-1, LoopType.Restart);
            }
            record(text, tween);
        }
    }

    /// <summary>Each letter circles round its place (centred on it, so it never strays past the radius), a step behind its left neighbour.</summary>
    public static void wavingTween(UIText text, WavingEffectConfig config, int start, int end)
    {
        if (!clampRange(text, ref start, ref end))
        {
            return;
        }
        int n = end - start + 1;
        float duration = MathF.Max(0.01f, config.duration);
        for (int k = 0; k < n; k++)
        {
            int i = start + k;
            float phase = Math.Clamp((float)k / n, 0f, 1f) / duration;
            Tween tween = tweens().Value(0f, 1f, duration, t =>
            {
                if (i >= text.CharacterCount)
                {
                    return;
                }
                float a = (t + phase) * MathF.PI * 2f;
                text.EffectAt(i).Offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * config.radius;
            });
            tween.SetEase(Ease.Linear).SetUpdate(true).SetTarget(text);
            if (config.shouldLoop())
            {
                tween.SetLoops(-1, LoopType.Restart);
            }
            record(text, tween);
        }
    }

    /// <summary>The letters rise in one after another (faded and small at first), then settle.</summary>
    public static void whisperTween(UIText text, WhisperEffectConfig config, int start, int end)
    {
        if (!clampRange(text, ref start, ref end))
        {
            return;
        }
        int n = end - start + 1;
        float up = MathF.Max(0.01f, config.durationGoingUp);
        float down = MathF.Max(0f, config.durationGoingDown);
        float fade = MathF.Max(0.01f, config.durationFade);
        float grow = MathF.Max(0.01f, config.durationScale);
        float letter = MathF.Max(up + down, MathF.Max(fade, grow));
        float total = (config.textDelay * (n - 1) / Math.Max(1, n)) + letter;
        Tween tween = tweens().Value(0f, total, total, clock =>
        {
            int count = text.CharacterCount;
            for (int k = 0; k < n; k++)
            {
                int i = start + k;
                if (i >= count)
                {
                    break;
                }
                float t = clock - (Math.Clamp((float)k / n, 0f, 1f) * config.textDelay);
                ref CharacterEffect effect = ref text.EffectAt(i);
                if (t <= 0f)
                {
                    effect.Offset = Vector2.Zero;
                    effect.Alpha = config.startingAlpha;
                    effect.Scale = config.startingScale;
                    continue;
                }
                float height = t < up
                    ? config.heightGoingUp * Easing.Evaluate(Ease.InOutCubic, t / up)
                    : config.heightGoingUp + ((config.finalHeight - config.heightGoingUp) * (down <= 0f ? 1f : Easing.Evaluate(config.curveGoingDown, Math.Min(1f, (t - up) / down))));
                effect.Offset = new Vector2(0f, height);
                effect.Alpha = config.startingAlpha + ((1f - config.startingAlpha) * Math.Min(1f, t / fade));
                effect.Scale = config.startingScale + ((1f - config.startingScale) * backOut(Math.Min(1f, t / grow), config.overshoot));
            }
        });
        tween.SetEase(Ease.Linear).SetUpdate(true).SetTarget(text);
        if (config.shouldLoop())
        {
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        record(text, tween);
    }

    /// <summary>Stops every motion of the text and puts its letters back: in place, full size, fully shown.</summary>
    public static void cancel(UIText? text)
    {
        if (text is null)
        {
            return;
        }
        if (_tweens.TryGetValue(text, out List<Tween>? list))
        {
            foreach (Tween t in list)
            {
                t.Kill();
            }
            list.Clear();
        }
        text.ResetEffects();
    }

    /// <summary>How many motions run on the text now.</summary>
    public static int runningCount(UIText text)
        => _tweens.TryGetValue(text, out List<Tween>? list) ? list.Count(static t => t.IsActive) : 0;

    private static bool clampRange(UIText text, ref int start, ref int end)
    {
        int count = text.CharacterCount;
        start = Math.Max(0, start);
        end = Math.Min(end, count - 1);
        return count > 0 && start <= end;
    }

    private static void record(UIText text, Tween tween)
    {
        List<Tween> list = _tweens.GetOrCreateValue(text);
        list.RemoveAll(static t => !t.IsActive);
        list.Add(tween);
    }

    private static TweenManager tweens() => World.Current!.Tweens();

    /// <summary>The laid-out letter that shows the source character at <paramref name="source"/> (or the nearest one inside the range).</summary>
    private static int characterOfSource(UIText text, ParsedText parsed, int source, bool fromEnd)
    {
        int plain = -1;
        if (fromEnd)
        {
            for (int p = parsed.SourceIndex.Length - 1; p >= 0; p--)
            {
                if (parsed.SourceIndex[p] <= source)
                {
                    plain = p;
                    break;
                }
            }
        }
        else
        {
            for (int p = 0; p < parsed.SourceIndex.Length; p++)
            {
                if (parsed.SourceIndex[p] >= source)
                {
                    plain = p;
                    break;
                }
            }
        }
        if (plain < 0)
        {
            return -1;
        }
        IReadOnlyList<LayoutCharacter> characters = text.TextInfo.Characters;
        for (int k = 0; k < characters.Count; k++)
        {
            if (plain >= characters[k].Start && plain < characters[k].Start + Math.Max(1, characters[k].Length))
            {
                return k;
            }
        }
        return plain < characters.Count ? plain : characters.Count - 1;
    }

    /// <summary>Moves the ranges found so far past a tag taken out at <paramref name="at"/>.</summary>
    private static void shiftAll(List<(BaseEffectConfig Config, int Start, int End)> ranges, int at, int length)
    {
        for (int k = 0; k < ranges.Count; k++)
        {
            (BaseEffectConfig c, int s, int e) = ranges[k];
            ranges[k] = (c, s >= at ? s - length : s, e >= at ? e - length : e);
        }
    }

    private static float noise(int n)
    {
        unchecked
        {
            uint x = (uint)n * 2654435761u;
            x ^= x >> 13;
            x *= 1274126177u;
            return (x & 0xFFFF) / 65535f;
        }
    }

    private static float backOut(float t, float overshoot)
    {
        float s = overshoot;
        t -= 1f;
        return (t * t * (((s + 1f) * t) + s)) + 1f;
    }
}
