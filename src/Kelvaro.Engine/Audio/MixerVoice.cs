namespace Kelvaro.Engine.Audio;

/// <summary>
/// The mixer's side of one playing sound. Fields without "Published" are touched only by the mixer thread; the
/// published ones are written by the mixer and read by the main thread (<see cref="AudioChannel"/>).
/// </summary>
internal sealed class MixerVoice
{
    /// <summary>Generation of the last start that ended (reached its end, was stopped or replaced).</summary>
    private int _publishedFinished;
    private long _publishedFrame;
    private long _publishedStart = -1;
    private int _publishedStartGeneration;

    // The expected end, with the generation it belongs to and the frame it was worked out at. Three values read
    // together, so they are guarded by a sequence counter (odd while the mixer writes).
    private int _endSequence;
    private int _endGeneration;
    private long _endFrame;
    private long _endStamp;

    private AudioClip? _clip;
    private int _generation;
    private double _position;
    private long _startFrame;
    private float _gain;
    private float _gainTarget;
    private float _gainStep;
    private float _pan;
    private float _fade = 1f;
    private float _fadeTarget = 1f;
    private float _fadeStep;
    private FadeEnd _fadeEnd;
    private bool _paused;

    private enum FadeEnd
    {
        None,
        Stop,
        Pause,
    }

    /// <summary>Scheduled end as an absolute frame (long.MaxValue: none).</summary>
    public long EndFrame { get; set; } = long.MaxValue;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>True while the voice is started and not ended (also while paused or waiting for its start).</summary>
    public bool InMix { get; private set; }

    /// <summary>True while the voice is in the mixer's list.</summary>
    public bool InList { get; set; }

    public int PublishedFinishedGeneration => Volatile.Read(ref _publishedFinished);

    public long PublishedFrame => Interlocked.Read(ref _publishedFrame);

    /// <summary>
    /// Where the current sound will end if nothing changes (its clip's end at its pitch, or its scheduled end), and the
    /// audio-clock frame that was worked out at. False until the mixer has taken the start of <paramref name="generation"/>.
    /// </summary>
    public bool TryGetExpectedEnd(int generation, out long endFrame, out long stamp)
    {
        while (true)
        {
            int before = Volatile.Read(ref _endSequence);
            if ((before & 1) != 0)
            {
                Thread.SpinWait(1);
                continue;
            }
            int gen = Volatile.Read(ref _endGeneration);
            endFrame = Interlocked.Read(ref _endFrame);
            stamp = Interlocked.Read(ref _endStamp);
            if (Volatile.Read(ref _endSequence) == before)
            {
                return gen == generation;
            }
        }
    }

    private void PublishEnd(long now, long position)
    {
        long end = EndFrame;
        if (!Loop && _clip is not null)
        {
            long start = Math.Max(now, _startFrame);
            long remaining = (long)Math.Ceiling((_clip.Frames - position) / (double)Pitch);
            end = Math.Min(end, start + Math.Max(0, remaining));
        }
        Interlocked.Increment(ref _endSequence);
        Volatile.Write(ref _endGeneration, _generation);
        Interlocked.Exchange(ref _endFrame, end);
        Interlocked.Exchange(ref _endStamp, now);
        Interlocked.Increment(ref _endSequence);
    }

    /// <summary>The frame the start of <paramref name="generation"/> sounds (or sounded) at; -1 until the mixer has taken it.</summary>
    public long PublishedStart(int generation)
        => Volatile.Read(ref _publishedStartGeneration) == generation ? Interlocked.Read(ref _publishedStart) : -1;

    public void Start(in MixerCommand c, long now)
    {
        if (InMix && _generation != c.Generation)
        {
            Volatile.Write(ref _publishedFinished, _generation);
        }
        _clip = c.Clip;
        _generation = c.Generation;
        _position = Math.Max(0, c.Offset);
        // A start in the past (or "now") sounds at the start of this block.
        _startFrame = Math.Max(c.Frame, now);
        Interlocked.Exchange(ref _publishedStart, _startFrame);
        Volatile.Write(ref _publishedStartGeneration, c.Generation);
        EndFrame = c.EndFrame;
        Pitch = c.Pitch;
        Loop = c.Flag;
        _gain = _gainTarget = c.Gain;
        _gainStep = 0f;
        _pan = c.Pan;
        _paused = false;
        _fadeEnd = FadeEnd.None;
        if (c.FadeIn > 0)
        {
            _fade = 0f;
            _fadeTarget = 1f;
            _fadeStep = 1f / c.FadeIn;
        }
        else
        {
            _fade = _fadeTarget = 1f;
            _fadeStep = 0f;
        }
        InMix = _clip is not null && _clip.Frames > 0;
        Interlocked.Exchange(ref _publishedFrame, (long)_position);
        PublishEnd(now, (long)_position);
        if (!InMix)
        {
            Volatile.Write(ref _publishedFinished, _generation);
        }
    }

    public void StopOrFade(int generation, int fadeFrames)
    {
        if (!InMix || generation != _generation)
        {
            return;
        }
        if (fadeFrames <= 0 || _paused)
        {
            Finish();
            return;
        }
        BeginFade(0f, fadeFrames, FadeEnd.Stop);
    }

    public void Pause(int generation, int fadeFrames)
    {
        if (!InMix || generation != _generation || _paused)
        {
            return;
        }
        if (fadeFrames <= 0)
        {
            _paused = true;
            return;
        }
        BeginFade(0f, fadeFrames, FadeEnd.Pause);
    }

    public void Resume(int generation, int fadeFrames)
    {
        if (!InMix || generation != _generation)
        {
            return;
        }
        if (!_paused && _fadeEnd != FadeEnd.Pause)
        {
            return;
        }
        _paused = false;
        if (fadeFrames <= 0)
        {
            _fade = _fadeTarget = 1f;
            _fadeStep = 0f;
            _fadeEnd = FadeEnd.None;
            return;
        }
        BeginFade(1f, fadeFrames, FadeEnd.None);
    }

    public void FadeTo(int generation, float target, int frames)
    {
        if (!InMix || generation != _generation || _fadeEnd == FadeEnd.Stop)
        {
            return;
        }
        BeginFade(target, Math.Max(frames, 1), FadeEnd.None);
    }

    public void Seek(int generation, long frame)
    {
        if (generation != _generation || _clip is null)
        {
            return;
        }
        _position = Math.Clamp(frame, 0, Math.Max(0, _clip.Frames - 1));
        Interlocked.Exchange(ref _publishedFrame, (long)_position);
    }

    /// <summary>Gain changes glide over a short ramp so moving sounds and volume changes do not click.</summary>
    public void SetGain(float gain, float pan)
    {
        _pan = Math.Clamp(pan, -1f, 1f);
        if (gain == _gainTarget)
        {
            return;
        }
        _gainTarget = gain;
        _gainStep = (_gainTarget - _gain) / GainRampFrames;
    }

    /// <summary>Frames over which a gain change glides (about 6 ms).</summary>
    public const int GainRampFrames = 256;

    public void Mix(Span<float> output, long blockStart, int frames)
    {
        if (!InMix || _paused)
        {
            return;
        }
        AudioClip clip = _clip!;
        float[] data = clip.Samples;
        int channels = clip.Channels;
        int clipFrames = clip.Frames;
        float panLeft = _pan > 0f ? 1f - _pan : 1f;
        float panRight = _pan < 0f ? 1f + _pan : 1f;
        int i = 0;
        if (_startFrame > blockStart)
        {
            if (_startFrame >= blockStart + frames)
            {
                // Not sounding yet: a fade has nothing to fade, so a pause or stop takes effect at once.
                if (_fadeEnd == FadeEnd.Stop)
                {
                    Finish();
                }
                else if (_fadeEnd == FadeEnd.Pause)
                {
                    _fadeEnd = FadeEnd.None;
                    _fade = _fadeTarget;
                    _fadeStep = 0f;
                    _paused = true;
                }
                return;
            }
            i = (int)(_startFrame - blockStart);
        }
        double position = _position;
        float pitch = Pitch;
        // The ramps in locals, written back at every way out, so the loop keeps them in registers.
        float gain = _gain;
        float gainStep = _gainStep;
        float fade = _fade;
        float fadeStep = _fadeStep;
        long endFrame = EndFrame;
        for (; i < frames; i++)
        {
            if (blockStart + i >= endFrame)
            {
                _position = position;
                Store(gain, gainStep, fade, fadeStep);
                Finish();
                return;
            }
            if (position >= clipFrames)
            {
                if (Loop)
                {
                    position -= clipFrames * Math.Floor(position / clipFrames);
                }
                else
                {
                    _position = clipFrames;
                    Store(gain, gainStep, fade, fadeStep);
                    Finish();
                    return;
                }
            }
            int index = (int)position;
            float frac = (float)(position - index);
            if (frac == 0f && pitch == 1f && gainStep == 0f && fadeStep == 0f)
            {
                // The common case (own pitch, steady volume): a straight run up to the block's, the clip's or the
                // scheduled end, whichever comes first; the checks above take over from there.
                int run = Math.Min(frames - i, clipFrames - index);
                if (endFrame - blockStart - i < run)
                {
                    run = (int)(endFrame - blockStart - i);
                }
                float gl = gain * fade * panLeft;
                float gr = gain * fade * panRight;
                MixRun(output.Slice(i * 2, run * 2), data.AsSpan(index * channels, run * channels), channels, gl, gr);
                position += run;
                i += run - 1;
                continue;
            }
            float left, right;
            if (frac == 0f)
            {
                left = data[index * channels];
                right = channels == 2 ? data[index * channels + 1] : left;
            }
            else
            {
                int next = index + 1;
                if (next >= clipFrames)
                {
                    next = Loop ? 0 : index;
                }
                float l0 = data[index * channels], l1 = data[next * channels];
                left = l0 + (l1 - l0) * frac;
                if (channels == 2)
                {
                    float r0 = data[index * channels + 1], r1 = data[next * channels + 1];
                    right = r0 + (r1 - r0) * frac;
                }
                else
                {
                    right = left;
                }
            }
            if (gainStep != 0f)
            {
                gain += gainStep;
                if ((gainStep > 0f && gain >= _gainTarget) || (gainStep < 0f && gain <= _gainTarget))
                {
                    gain = _gainTarget;
                    gainStep = 0f;
                }
            }
            bool fadeDone = false;
            if (fadeStep != 0f)
            {
                fade += fadeStep;
                if ((fadeStep > 0f && fade >= _fadeTarget) || (fadeStep < 0f && fade <= _fadeTarget))
                {
                    fade = _fadeTarget;
                    fadeStep = 0f;
                    fadeDone = true;
                }
            }
            float g = gain * fade;
            output[i * 2] += left * g * panLeft;
            output[i * 2 + 1] += right * g * panRight;
            position += pitch;
            if (fadeDone && _fadeEnd != FadeEnd.None)
            {
                FadeEnd end = _fadeEnd;
                _fadeEnd = FadeEnd.None;
                if (end == FadeEnd.Stop)
                {
                    _position = position;
                    Store(gain, gainStep, fade, fadeStep);
                    Finish();
                    return;
                }
                _paused = true;
                break;
            }
        }
        Store(gain, gainStep, fade, fadeStep);
        _position = position;
        Interlocked.Exchange(ref _publishedFrame, (long)position);
        if (!_paused)
        {
            PublishEnd(blockStart + frames, (long)Math.Ceiling(position));
        }
    }

    /// <summary>Adds a run of samples at a steady gain: mono to both sides, stereo side by side.</summary>
    private static void MixRun(Span<float> output, ReadOnlySpan<float> samples, int channels, float gainLeft, float gainRight)
    {
        int frames = output.Length / 2;
        if (channels == 2)
        {
            for (int f = 0; f < frames; f++)
            {
                output[f * 2] += samples[f * 2] * gainLeft;
                output[f * 2 + 1] += samples[f * 2 + 1] * gainRight;
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                float v = samples[f];
                output[f * 2] += v * gainLeft;
                output[f * 2 + 1] += v * gainRight;
            }
        }
    }

    private void Store(float gain, float gainStep, float fade, float fadeStep)
    {
        _gain = gain;
        _gainStep = gainStep;
        _fade = fade;
        _fadeStep = fadeStep;
    }

    private void BeginFade(float target, int frames, FadeEnd end)
    {
        _fadeTarget = target;
        _fadeEnd = end;
        _fadeStep = (target - _fade) / frames;
        if (_fadeStep == 0f)
        {
            // Already there: the end action happens at once.
            if (end == FadeEnd.Stop)
            {
                Finish();
            }
            else if (end == FadeEnd.Pause)
            {
                _paused = true;
            }
            _fadeEnd = FadeEnd.None;
        }
    }

    private void Finish()
    {
        InMix = false;
        _paused = false;
        Interlocked.Exchange(ref _publishedFrame, (long)_position);
        Volatile.Write(ref _publishedFinished, _generation);
    }
}
