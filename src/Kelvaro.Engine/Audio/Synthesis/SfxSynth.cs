/*
 * Renders SfxSettings into an array of samples. Render builds a State, pulls one sample at a time
 * from Next until it returns false or the frame limit is reached, then smooths the ends and scales
 * the peak. State carries the oscillator, filters, envelope and phaser from sample to sample; its
 * constructor runs a full Reset, and Next runs a partial one at each repeat. Next also reads the
 * settings object directly, so it must not change during a render.
 */
namespace Kelvaro.Engine.Audio.Synthesis;

/// <summary>
/// The effect generator: a band-limited-enough oscillator (8x oversampled) through a pitch slide, vibrato,
/// arpeggio, duty sweep and repeat, a resonant low-pass and a high-pass filter, a phaser and a four-stage envelope
/// (attack, sustain with punch, decay). The classic retro effect recipe, rendered at 44.1 kHz mono. The same settings
/// and seed give the same samples every time.
/// </summary>
public static class SfxSynth
{
    /// <summary>Longest effect we render, in seconds: a guard against settings that never end.</summary>
    public const float MaximumLength = 6f;

    /// <summary>
    /// The field starts as null on each thread, which is why Render creates the buffer on demand
    /// instead of using an initializer.
    /// </summary>
    [ThreadStatic]
    private static float[]? t_rendering;

    /// <summary>
    /// The caller owns the returned array. It can be empty: a frequency limit above the base
    /// frequency can end the sound on the first call to Next.
    /// </summary>
    public static float[] Render(SfxSettings s, int seed)
    {
        // The XOR gives the noise a different random sequence from the one Resolve draws when both
        // receive the same seed.
        var state = new State(s, new Random(seed ^ 0x51F0));
        int maxFrames = (int)(MaximumLength * AudioMixer.SampleRate);
        if (s.Loop)
        {
            // A loop skips the envelope, so this length is what normally stops it. The lower bound
            // of 0.05 s is 2205 frames, equal to the SampleRate / 20 passed to MakeLoopable.
            maxFrames = (int)(Math.Clamp(s.LoopLength, 0.05f, MaximumLength) * AudioMixer.SampleRate);
        }
        // Effects are rendered side by side on the worker pool: each thread sums into a buffer it keeps, and only the
        // finished clip is a new array (a fresh second-long buffer per effect was most of the game's start-up bytes).
        float[] rendering = t_rendering ??= new float[Math.Min(AudioMixer.SampleRate, maxFrames)];
        int count = 0;
        // The limit is tested first, so no sample is generated that the buffer could not take.
        while (count < maxFrames && state.Next(out float sample))
        {
            if (count == rendering.Length)
            {
                // Doubling is capped at the limit: 44100 grows to 88200, 176400, then 264600 for a
                // six-second effect. The length is below maxFrames here, so each resize gains
                // room.
                Array.Resize(ref rendering, Math.Min(rendering.Length * 2, maxFrames));
                t_rendering = rendering;
            }
            rendering[count++] = sample;
        }
        // Beyond count the buffer may hold samples of an earlier effect, so only the filled part
        // is copied.
        float[] samples = rendering.AsSpan(0, count).ToArray();
        if (s.Loop)
        {
            samples = SynthMath.MakeLoopable(samples, AudioMixer.SampleRate / 20);
        }
        else
        {
            SynthMath.Declick(samples, 1, 64);
        }
        // Scaling comes last because blending or declicking the ends can change the peak.
        SynthMath.Normalize(samples, Math.Clamp(s.Gain, 0f, 1f));
        return samples;
    }

    private sealed class State
    {
        private readonly SfxSettings _p;
        private readonly Random _random;
        /// <summary>
        /// Holds recent filtered samples at the oversampled rate. The size must stay a power of
        /// two, since positions wrap with the mask 1023.
        /// </summary>
        private readonly float[] _phaserBuffer = new float[1024];
        private readonly float[] _noiseBuffer = new float[32];
        private readonly int[] _envelopeLength = new int[3];
        /// <summary>
        /// Phase and period count oversampled steps, eight per output sample, so a period of 800 is
        /// 100 output samples.
        /// </summary>
        private int _phase;
        private double _period;
        private double _maxPeriod;
        private double _slide;
        private double _deltaSlide;
        private float _duty;
        private float _dutySlide;
        private double _arpeggioFactor;
        private int _arpeggioTime;
        private int _arpeggioLimit;
        private float _lowPass;
        private float _lowPassDelta;
        private float _lowPassWidth;
        private float _lowPassWidthSweep;
        private float _lowPassDamping;
        private float _highPass;
        private float _highPassCut;
        private float _highPassSweep;
        private double _vibratoPhase;
        private double _vibratoSpeed;
        private double _vibratoDepth;
        /// <summary>
        /// 0 is attack, 1 sustain, 2 decay, and 3 means the sound has ended.
        /// </summary>
        private int _envelopeStage;
        private int _envelopeTime;
        private float _phaserPhase;
        private float _phaserDelta;
        private int _phaserPosition;
        private int _repeatTime;
        private int _repeatLimit;

        public State(SfxSettings p, Random random)
        {
            _p = p;
            _random = random;
            Reset(restart: false);
        }

        /// <summary>
        /// A restart rewinds only pitch, slide, duty and arpeggio. Envelope, filters, vibrato and
        /// phaser keep running, because resetting them at each repeat would stop the envelope from
        /// finishing and cause jumps in the output.
        /// </summary>
        private void Reset(bool restart)
        {
            // The 0.001 keeps the period finite at frequency 0, where it is 100000. A base of 0.3
            // gives about 1099 steps, near 321 Hz.
            _period = 100.0 / (_p.BaseFrequency * _p.BaseFrequency + 0.001);
            _maxPeriod = 100.0 / (_p.FrequencyLimit * _p.FrequencyLimit + 0.001);
            // Cubing keeps the sign and gives fine control near 0. A slide of 0.5 makes the factor
            // 0.99875, which shortens the period and raises the pitch with each sample.
            _slide = 1.0 - Math.Pow(_p.Slide, 3.0) * 0.01;
            _deltaSlide = -Math.Pow(_p.DeltaSlide, 3.0) * 0.000001;
            _duty = 0.5f - _p.Duty * 0.5f;
            _dutySlide = -_p.DutySweep * 0.00005f;
            _arpeggioFactor = _p.ArpeggioChange >= 0f
                ? 1.0 - _p.ArpeggioChange * _p.ArpeggioChange * 0.9
                : 1.0 + _p.ArpeggioChange * _p.ArpeggioChange * 10.0;
            _arpeggioTime = 0;
            // 0 turns the arpeggio off. Speed 0 waits 20032 samples, about 0.45 s.
            _arpeggioLimit = _p.ArpeggioSpeed >= 1f ? 0 : (int)(Math.Pow(1.0 - _p.ArpeggioSpeed, 2.0) * 20000 + 32);
            if (restart)
            {
                return;
            }
            _lowPass = 0f;
            _lowPassDelta = 0f;
            _lowPassWidth = MathF.Pow(_p.LowPassCutoff, 3f) * 0.1f;
            _lowPassWidthSweep = 1f + _p.LowPassSweep * 0.0001f;
            // Resonance lowers the damping so the filter rings: at cutoff 0.5 it is 0.1125 without
            // resonance and about 0.0054 at full resonance.
            _lowPassDamping = Math.Min(0.8f, 5f / (1f + _p.LowPassResonance * _p.LowPassResonance * 20f) * (0.01f + _lowPassWidth));
            _highPass = 0f;
            _highPassCut = _p.HighPassCutoff * _p.HighPassCutoff * 0.1f;
            _highPassSweep = 1f + _p.HighPassSweep * 0.0003f;
            _vibratoPhase = 0;
            _vibratoSpeed = _p.VibratoSpeed * _p.VibratoSpeed * 0.01;
            _vibratoDepth = _p.VibratoDepth * 0.5;
            _envelopeStage = 0;
            _envelopeTime = 0;
            // Stage lengths in output samples: 0.3 is about 9000, or 0.2 s, and 1 is 100000, or
            // 2.27 s. Three stages at 1 would exceed MaximumLength and be cut off.
            _envelopeLength[0] = (int)(_p.Attack * _p.Attack * 100000f);
            _envelopeLength[1] = (int)(_p.Sustain * _p.Sustain * 100000f);
            _envelopeLength[2] = (int)(_p.Decay * _p.Decay * 100000f);
            // Squaring loses the sign, so Math.Sign restores it. The largest offset, 1020, still
            // fits the phaser buffer.
            _phaserPhase = _p.PhaserOffset * _p.PhaserOffset * 1020f * Math.Sign(_p.PhaserOffset);
            _phaserDelta = _p.PhaserSweep * _p.PhaserSweep * Math.Sign(_p.PhaserSweep);
            _phaserPosition = 0;
            Array.Clear(_phaserBuffer);
            FillNoise();
            _repeatTime = 0;
            _repeatLimit = _p.RepeatSpeed <= 0f ? 0 : (int)(Math.Pow(1.0 - _p.RepeatSpeed, 2.0) * 20000 + 32);
        }

        private void FillNoise()
        {
            for (int i = 0; i < _noiseBuffer.Length; i++)
            {
                _noiseBuffer[i] = (float)(_random.NextDouble() * 2.0 - 1.0);
            }
        }

        /// <summary>The next output sample; false when the sound has ended.</summary>
        public bool Next(out float output)
        {
            output = 0f;
            _repeatTime++;
            // The restart also re-arms the arpeggio, so its jump happens again in each repeat.
            if (_repeatLimit != 0 && _repeatTime >= _repeatLimit)
            {
                _repeatTime = 0;
                Reset(restart: true);
            }
            _arpeggioTime++;
            if (_arpeggioLimit != 0 && _arpeggioTime >= _arpeggioLimit)
            {
                // Clearing the limit makes the jump happen once until the next restart.
                _arpeggioLimit = 0;
                _period *= _arpeggioFactor;
            }
            _slide += _deltaSlide;
            _period *= _slide;
            // With no frequency limit the pitch just holds at the longest period; with one,
            // reaching it ends the sound.
            if (_period > _maxPeriod)
            {
                _period = _maxPeriod;
                if (_p.FrequencyLimit > 0f)
                {
                    return false;
                }
            }
            double periodNow = _period;
            if (_vibratoDepth > 0)
            {
                _vibratoPhase += _vibratoSpeed;
                periodNow = _period * (1.0 + Math.Sin(_vibratoPhase) * _vibratoDepth);
            }
            // The floor of 8 steps is one cycle per output sample, and it also keeps the divisions
            // and the modulo below away from zero.
            int period = Math.Max(8, (int)periodNow);
            _duty = Math.Clamp(_duty + _dutySlide, 0f, 0.5f);

            if (!_p.Loop)
            {
                _envelopeTime++;
                // A zero-length attack is passed on the first call, since time 1 exceeds 0; the
                // sustain then starts at time 0 with its full punch.
                while (_envelopeStage < 3 && _envelopeTime > _envelopeLength[_envelopeStage])
                {
                    _envelopeTime = 0;
                    _envelopeStage++;
                }
                if (_envelopeStage >= 3)
                {
                    return false;
                }
            }
            float envelope = _p.Loop ? 1f : _envelopeStage switch
            {
                0 => _envelopeLength[0] == 0 ? 1f : _envelopeTime / (float)_envelopeLength[0],
                1 => 1f + (1f - _envelopeTime / (float)Math.Max(1, _envelopeLength[1])) * 2f * _p.Punch,
                _ => 1f - _envelopeTime / (float)Math.Max(1, _envelopeLength[2]),
            };

            _phaserPhase += _phaserDelta;
            // A sweep can carry the phase through zero; the absolute value then makes the delay
            // grow again.
            int phaserOffset = Math.Min(1023, Math.Abs((int)_phaserPhase));
            if (_highPassSweep != 1f)
            {
                // The lower bound lets an upward sweep start from a cutoff of 0, which
                // multiplication alone could not move.
                _highPassCut = Math.Clamp(_highPassCut * _highPassSweep, 0.00001f, 0.1f);
            }

            float sum = 0f;
            for (int si = 0; si < 8; si++)
            {
                _phase++;
                if (_phase >= period)
                {
                    // The remainder carries over, which keeps the pitch accurate and handles a
                    // period that has just shrunk below the phase.
                    _phase %= period;
                    if (_p.Wave == Waveform.Noise)
                    {
                        // New values for each cycle keep the noise from repeating as a steady
                        // tone.
                        FillNoise();
                    }
                }
                float fp = _phase / (float)period;
                float sample = _p.Wave switch
                {
                    Waveform.Square => fp < _duty ? 0.5f : -0.5f,
                    Waveform.Sawtooth => 1f - fp * 2f,
                    Waveform.Sine => MathF.Sin(fp * 2f * MathF.PI),
                    Waveform.Triangle => 1f - 4f * MathF.Abs(fp - 0.5f),
                    _ => _noiseBuffer[_phase * 32 / period],
                };
                float previous = _lowPass;
                _lowPassWidth = Math.Clamp(_lowPassWidth * _lowPassWidthSweep, 0f, 0.1f);
                if (_p.LowPassCutoff < 1f)
                {
                    _lowPassDelta += (sample - _lowPass) * _lowPassWidth;
                    _lowPassDelta -= _lowPassDelta * _lowPassDamping;
                }
                else
                {
                    _lowPass = sample;
                    _lowPassDelta = 0f;
                }
                _lowPass += _lowPassDelta;
                // The high-pass adds up the low-pass output's changes and leaks part of the total
                // away. With a cut of 0 it equals the low-pass output.
                _highPass += _lowPass - previous;
                _highPass -= _highPass * _highPassCut;
                sample = _highPass;
                _phaserBuffer[_phaserPosition & 1023] = sample;
                // The write comes first, so an offset of 0 adds the sample to itself. Adding 1024
                // keeps the index positive for offsets up to 1023.
                sample += _phaserBuffer[(_phaserPosition - phaserOffset + 1024) & 1023];
                _phaserPosition = (_phaserPosition + 1) & 1023;
                sum += sample * envelope;
            }
            // No clipping here: a resonant filter may overshoot, and the finished sound is scaled to its peak anyway.
            output = float.IsFinite(sum) ? sum / 8f : 0f;
            return true;
        }
    }
}
