namespace Swerve.Engine.Audio.Synthesis;

/// <summary>The shape of an oscillator. Noise comes from a seeded generator, so a sound made
/// twice is the same to the sample.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

public enum FilterKind { None, LowPass, HighPass }

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain 0 to 1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.15f, 0f, 0.05f);

    /// <summary>The level <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = 1f - (t - gate) / Release;
        return r <= 0f ? 0f : Held(gate) * r * r;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) { float d = 1f - t / Decay; return Sustain + (1f - Sustain) * d * d; }
        return Sustain;
    }
}

/// <summary>
/// One note of a synthesiser voice: an oscillator (and an optional second one, detuned or an
/// octave away), its pitch sweep (exponential, from <see cref="Frequency"/> to
/// <see cref="FrequencyEnd"/> over <see cref="SweepSeconds"/>), vibrato, envelope, and a low- or
/// high-pass filter whose cutoff sweeps the same way. Lasts <see cref="Gate"/> plus the release.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>The frequency the sweep ends on; 0 keeps <see cref="Frequency"/>.</summary>
    public float FrequencyEnd { get; init; }
    /// <summary>How long the pitch and filter sweeps take; 0: the whole note.</summary>
    public float SweepSeconds { get; init; }
    /// <summary>The square's share of the cycle that is high (0.5: a plain square).</summary>
    public float PulseWidth { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    public float Gate { get; init; } = 0.1f;
    public float Volume { get; init; } = 1f;
    public FilterKind Filter { get; init; }
    public float Cutoff { get; init; } = 4000f;
    /// <summary>The cutoff the filter sweep ends on; 0 keeps <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; init; }
    public float Resonance { get; init; } = 0.7f;
    /// <summary>Vibrato depth in semitones and its rate in Hz.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
    /// <summary>A second oscillator of the same shape at this ratio of the pitch (1.005: a chorus; 2: an octave up); 0: none.</summary>
    public float Second { get; init; }
    public float SecondLevel { get; init; } = 0.5f;
    public uint Seed { get; init; } = 1;

    public float Seconds => Gate + Envelope.Release;
}

/// <summary>A 32-bit xorshift generator: the synthesiser's noise, the same for the same seed.</summary>
public struct NoiseSource
{
    uint _state;
    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _state = x;
    }

    /// <summary>From −1 to 1.</summary>
    public float Next() => (NextUInt() >> 8) * (2f / 16_777_216f) - 1f;

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * (NextUInt() >> 8) / 16_777_216f;
}

/// <summary>A two-pole state-variable filter (low- and high-pass from one state), cutoff settable per sample.</summary>
public struct StateVariableFilter
{
    float _ic1, _ic2, _a1, _a2, _a3, _k;
    readonly int _sampleRate;

    public StateVariableFilter(int sampleRate, float cutoff, float resonance = 0.7f)
    {
        _sampleRate = sampleRate;
        _ic1 = _ic2 = 0f;
        _a1 = _a2 = _a3 = _k = 0f;
        Set(cutoff, resonance);
    }

    public void Set(float cutoff, float resonance)
    {
        float fc = Math.Clamp(cutoff, 10f, 0.45f * _sampleRate);
        float g = MathF.Tan(MathF.PI * fc / _sampleRate);
        _k = 1f / Math.Max(0.3f, resonance);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x, FilterKind kind)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.HighPass => x - _k * v1 - v2,
            _ => x,
        };
    }
}

/// <summary>Renders notes into buffers and works on whole buffers: echo, filter, mix, levels.</summary>
public static class Synth
{
    /// <summary>
    /// Adds <paramref name="tone"/> into <paramref name="buffer"/> from sample <paramref name="start"/>.
    /// With <paramref name="wrap"/> the buffer is a loop: what runs past its end comes in at its
    /// start, so a tune's last notes ring on into its first bar and the seam is not heard.
    /// </summary>
    public static void Add(Span<float> buffer, int start, Tone tone, int sampleRate, bool wrap = false)
    {
        int n = (int)(tone.Seconds * sampleRate);
        if (n <= 0 || buffer.Length == 0) return;
        float sr = sampleRate;
        float f0 = tone.Frequency, f1 = tone.FrequencyEnd > 0f ? tone.FrequencyEnd : f0;
        float c0 = tone.Cutoff, c1 = tone.CutoffEnd > 0f ? tone.CutoffEnd : c0;
        float sweep = tone.SweepSeconds > 0f ? tone.SweepSeconds : tone.Seconds;
        float pitchRatio = MathF.Log(f1 / f0), cutRatio = MathF.Log(c1 / c0);
        var noise = new NoiseSource(tone.Seed);
        var filter = new StateVariableFilter(sampleRate, c0, tone.Resonance);
        double phase = 0, phase2 = 0;
        float heldNoise = 0f;
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (wrap) at %= buffer.Length;
            else if (at >= buffer.Length) break;
            if (at < 0) continue;
            float t = i / sr;
            float env = tone.Envelope.Level(t, tone.Gate);
            float s = Math.Min(1f, t / sweep);
            float f = f0 * MathF.Exp(pitchRatio * s);
            if (tone.Vibrato != 0f) f *= MathF.Pow(2f, tone.Vibrato / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t));
            float dt = f / sr;
            float v;
            if (tone.Wave == Waveform.Noise)
            {
                // Noise "pitch": a new random value every 1/f seconds (full-rate above the sample rate).
                phase += dt;
                if (phase >= 1.0 || dt >= 1f) { phase -= Math.Floor(phase); heldNoise = noise.Next(); }
                v = heldNoise;
            }
            else
            {
                v = Oscillate(tone.Wave, (float)phase, dt, tone.PulseWidth);
                phase += dt; if (phase >= 1.0) phase -= 1.0;
                if (tone.Second > 0f)
                {
                    float dt2 = dt * tone.Second;
                    v += tone.SecondLevel * Oscillate(tone.Wave, (float)phase2, dt2, tone.PulseWidth);
                    phase2 += dt2; if (phase2 >= 1.0) phase2 -= Math.Floor(phase2);
                }
            }
            if (tone.Filter != FilterKind.None)
            {
                if ((i & 15) == 0 && c1 != c0) filter.Set(c0 * MathF.Exp(cutRatio * s), tone.Resonance);
                v = filter.Process(v, tone.Filter);
            }
            buffer[at] += v * env * tone.Volume;
        }
    }

    /// <summary>One sample of an oscillator at <paramref name="phase"/> (0 to 1) advancing <paramref name="dt"/>
    /// a sample; the square and the saw are band-limited at their edges.</summary>
    public static float Oscillate(Waveform wave, float phase, float dt, float pulseWidth = 0.5f)
    {
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Saw: return 2f * phase - 1f - Blep(phase, dt);
            case Waveform.Square:
                float pw = Math.Clamp(pulseWidth, 0.05f, 0.95f);
                float sq = phase < pw ? 1f : -1f;
                float p2 = phase - pw; if (p2 < 0f) p2 += 1f;
                return sq + Blep(phase, dt) - Blep(p2, dt);
            case Waveform.Triangle: return 4f * MathF.Abs(phase - 0.5f) - 1f;
            default: return 0f;
        }
    }

    static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A feedback echo: each repeat <paramref name="delaySeconds"/> later, <paramref name="feedback"/> as
    /// loud as the one before, the first at <paramref name="mix"/>. A loop's echo runs round the seam.</summary>
    public static void Echo(Span<float> buffer, float delaySeconds, float feedback, float mix, int sampleRate, bool wrap = false)
    {
        int d = Math.Max(1, (int)(delaySeconds * sampleRate));
        int n = buffer.Length;
        if (n <= d && !wrap) return;
        var wet = new float[n];
        // Twice round a loop, so the repeats that cross the seam are there from the first bar.
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                float back = j >= 0 ? wet[j] : wrap ? wet[((j % n) + n) % n] : 0f;
                float dry = j >= 0 ? buffer[j] : wrap ? buffer[((j % n) + n) % n] : 0f;
                wet[i] = dry + back * feedback;
            }
        for (int i = 0; i < n; i++) buffer[i] += wet[i] * mix;
    }

    /// <summary>Runs a whole buffer through a fixed filter.</summary>
    public static void Filter(Span<float> buffer, FilterKind kind, float cutoff, int sampleRate, float resonance = 0.7f)
    {
        var f = new StateVariableFilter(sampleRate, cutoff, resonance);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = f.Process(buffer[i], kind);
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="mix"/> from <paramref name="offset"/>.</summary>
    public static void Mix(Span<float> mix, ReadOnlySpan<float> source, float gain, int offset = 0, bool wrap = false)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if (wrap) at %= mix.Length;
            else if (at >= mix.Length) break;
            mix[at] += source[i] * gain;
        }
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0f;
        foreach (var v in buffer) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>The root-mean-square level.</summary>
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in buffer) sum += (double)v * v;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    public static float Decibels(float level) => 20f * MathF.Log10(Math.Max(level, 1e-9f));
    public static float FromDecibels(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Scales the buffer so its peak is at <paramref name="db"/> dBFS.</summary>
    public static void NormalizePeak(Span<float> buffer, float db)
    {
        float p = Peak(buffer);
        if (p <= 0f) return;
        float g = FromDecibels(db) / p;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Scales the buffer to an average level of <paramref name="rmsDb"/> dBFS, then rounds off
    /// the peaks above <paramref name="kneeDb"/> so none passes <paramref name="ceilingDb"/>.</summary>
    public static void Master(Span<float> buffer, float rmsDb, float kneeDb = -5f, float ceilingDb = -1.2f)
    {
        float r = Rms(buffer);
        if (r <= 0f) return;
        float g = FromDecibels(rmsDb) / r;
        float knee = FromDecibels(kneeDb), room = FromDecibels(ceilingDb) - knee;
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i] * g, a = MathF.Abs(v);
            if (a > knee) v = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), v);
            buffer[i] = v;
        }
    }

    /// <summary>The frequency of a MIDI note number (69: A at 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
