using Swerve.Engine.Audio;

namespace Swerve.Game.Sounds;

/// <summary>
/// The game's sounds, made at start-up (no sound files ship with the game): the engine hum, the
/// effects, and one short looping tune per map ("Music01" to "Music10") plus the menu's. The
/// effects are made at once; a tune is made the first time it is played. The data names clips by
/// these names.
/// </summary>
public sealed class SoundBank
{
    public static readonly string[] EffectNames = { "EngineHum", "Coin", "Star", "Crash", "ShieldBreak", "Shuffle", "Click", "LevelUp" };
    public const int MapTunes = 10;
    const int Rate = AudioClip.DefaultSampleRate;
    const int MusicRate = 22_050;

    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public SoundBank()
    {
        Add("EngineHum", EngineHum());
        Add("Coin", Coin());
        Add("Star", Star());
        Add("Crash", Crash());
        Add("ShieldBreak", ShieldBreak());
        Add("Shuffle", Shuffle());
        Add("Click", Click());
        Add("LevelUp", LevelUp());
        for (int i = 1; i <= MapTunes; i++) AddTune($"Music{i:00}", Tune.ForMap(i));
        AddTune("MenuMusic", Tune.Menu());
    }

    public IEnumerable<string> Names => _clips.Keys;
    public AudioClip? Get(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    void Add(string name, float[] samples) => _clips[name] = new AudioClip(name, samples, Rate);

    void AddTune(string name, Tune tune) =>
        _clips[name] = new AudioClip(name, tune.SampleCount(MusicRate), MusicRate, () => tune.Render(MusicRate));

    // ---- Building blocks ----

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];
    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    enum Wave { Sine, Square, Saw, Triangle }

    static float Osc(Wave w, float phase)
    {
        phase -= MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
            Wave.Square => phase < 0.5f ? 0.7f : -0.7f,
            Wave.Saw => 2f * phase - 1f,
            _ => 1f - 4f * MathF.Abs(phase - 0.5f),
        };
    }

    /// <summary>Adds a note with a short attack and an exponential decay, wrapping past the end when <paramref name="wrap"/>.</summary>
    static void Note(float[] buf, int rate, float start, float length, float hz, float gain, Wave wave, float decay = 6f, bool wrap = false, float slideTo = 0f)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        float attack = 0.004f * rate;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int j = s0 + i;
            if (j >= buf.Length) { if (!wrap) break; j %= buf.Length; }
            float t = i / (float)rate;
            float env = MathF.Min(1f, i / attack) * MathF.Exp(-decay * t) * MathF.Min(1f, (n - i) / attack);
            float f = slideTo > 0 ? hz + (slideTo - hz) * (i / (float)n) : hz;
            phase += f / rate;
            buf[j] += gain * env * Osc(wave, (float)phase);
        }
    }

    /// <summary>Seeded white noise (the same sounds every run).</summary>
    sealed class Noise(uint seed)
    {
        uint _s = seed == 0 ? 1u : seed;
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s / (float)uint.MaxValue * 2f - 1f; }
    }

    static void NoiseBurst(float[] buf, float start, float length, float gain, float decay, float smoothing, uint seed)
    {
        var noise = new Noise(seed);
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float low = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            low += (noise.Next() - low) * smoothing;   // one-pole low-pass: smaller is duller
            buf[s0 + i] += gain * low * MathF.Exp(-decay * t) * MathF.Min(1f, i / (0.002f * Rate));
        }
    }

    static float[] Limit(float[] buf, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max > peak) for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }

    // ---- Effects ----

    /// <summary>One second of a low motor, a whole number of cycles of every partial so it loops without a click.</summary>
    static float[] EngineHum()
    {
        var b = Buffer(1f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float wobble = 1f + 0.15f * MathF.Sin(2f * MathF.PI * 6f * t);
            b[i] = 0.22f * Osc(Wave.Saw, 55f * t) * wobble + 0.14f * MathF.Sin(2f * MathF.PI * 110f * t) + 0.06f * Osc(Wave.Square, 27f * t);
        }
        return Limit(b, 0.5f);
    }

    static float[] Coin()
    {
        var b = Buffer(0.3f);
        Note(b, Rate, 0f, 0.07f, Midi(83), 0.35f, Wave.Square, 10f);
        Note(b, Rate, 0.07f, 0.23f, Midi(88), 0.35f, Wave.Square, 9f);
        return Limit(b);
    }

    static float[] Star()
    {
        var b = Buffer(0.6f);
        int[] notes = { 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++)
        {
            Note(b, Rate, i * 0.06f, 0.4f, Midi(notes[i]), 0.22f, Wave.Triangle, 7f);
            Note(b, Rate, i * 0.06f, 0.3f, Midi(notes[i] + 12), 0.08f, Wave.Sine, 10f);
        }
        return Limit(b);
    }

    static float[] Crash()
    {
        var b = Buffer(0.7f);
        NoiseBurst(b, 0f, 0.7f, 0.8f, 6f, 0.25f, 7);
        Note(b, Rate, 0f, 0.5f, 90f, 0.6f, Wave.Sine, 8f, slideTo: 40f);
        return Limit(b);
    }

    static float[] ShieldBreak()
    {
        var b = Buffer(0.6f);
        foreach (var (hz, g) in new[] { (2093f, 0.2f), (3136f, 0.15f), (4699f, 0.1f), (2637f, 0.12f) })
            Note(b, Rate, 0f, 0.6f, hz, g, Wave.Sine, 9f);
        NoiseBurst(b, 0f, 0.25f, 0.35f, 18f, 0.9f, 11);
        Note(b, Rate, 0.02f, 0.4f, 600f, 0.2f, Wave.Triangle, 6f, slideTo: 200f);
        return Limit(b);
    }

    static float[] Shuffle()
    {
        var b = Buffer(0.5f);
        for (int i = 0; i < 6; i++) NoiseBurst(b, i * 0.075f, 0.06f, 0.5f, 40f, 0.5f, (uint)(20 + i));
        return Limit(b, 0.7f);
    }

    static float[] Click()
    {
        var b = Buffer(0.05f);
        Note(b, Rate, 0f, 0.05f, 1500f, 0.5f, Wave.Sine, 60f);
        NoiseBurst(b, 0f, 0.01f, 0.2f, 300f, 0.8f, 3);
        return Limit(b, 0.7f);
    }

    static float[] LevelUp()
    {
        var b = Buffer(1.0f);
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++) Note(b, Rate, i * 0.08f, 0.3f, Midi(notes[i]), 0.22f, Wave.Square, 6f);
        foreach (var n in new[] { 84, 88, 91 }) Note(b, Rate, 0.42f, 0.58f, Midi(n), 0.16f, Wave.Triangle, 3f);
        return Limit(b);
    }

    // ---- Tunes ----

    /// <summary>
    /// A short looping tune: four bars over a chord progression, a lead melody that walks the
    /// scale (chord tones on the strong beats), a bass on the root and a light beat. Each map has
    /// its own key, scale, tempo, progression and melody; a tune is the same every run.
    /// </summary>
    sealed class Tune
    {
        static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
        static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
        static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
        static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };
        static readonly int[][] Progressions = { new[] { 0, 5, 3, 4 }, new[] { 0, 3, 4, 3 }, new[] { 0, 4, 5, 3 }, new[] { 5, 3, 0, 4 }, new[] { 0, 6, 5, 4 }, new[] { 0, 2, 3, 4 } };

        int _root;       // MIDI note of the key
        int[] _scale = Major;
        int[] _progression = Progressions[0];
        float _bpm;
        Wave _lead;
        uint _seed;
        int _bars = 4;

        public static Tune ForMap(int map)
        {
            int[][] scales = { Major, Minor, Dorian, Mixolydian };
            return new Tune
            {
                _root = 57 + (map * 5) % 12,
                _scale = scales[map % scales.Length],
                _progression = Progressions[(map * 7) % Progressions.Length],
                _bpm = 104 + (map * 13) % 44,
                _lead = map % 3 == 0 ? Wave.Triangle : map % 3 == 1 ? Wave.Square : Wave.Saw,
                _seed = (uint)(0x9E3779B9u * (uint)map),
            };
        }

        public static Tune Menu() => new() { _root = 60, _scale = Major, _progression = new[] { 0, 3, 5, 4 }, _bpm = 96, _lead = Wave.Triangle, _seed = 0xC0FFEEu };

        float Beat => 60f / _bpm;
        float Seconds => _bars * 4 * Beat;
        public int SampleCount(int rate) => (int)(Seconds * rate);

        int Degree(int degree, int octave = 0)
        {
            int o = (int)Math.Floor(degree / 7.0);
            int d = ((degree % 7) + 7) % 7;
            return _root + 12 * (octave + o) + _scale[d];
        }

        public float[] Render(int rate)
        {
            var buf = new float[SampleCount(rate)];
            var noise = new Noise(_seed | 1);
            float beat = Beat;
            int step = 0;   // melody position in scale degrees
            for (int bar = 0; bar < _bars; bar++)
            {
                int chord = _progression[bar % _progression.Length];
                float barStart = bar * 4 * beat;
                // Bass: root on every beat, fifth on the off-beats of beats 2 and 4.
                for (int b = 0; b < 4; b++)
                {
                    Note(buf, rate, barStart + b * beat, beat * 0.9f, Midi(Degree(chord, -2)), 0.22f, Wave.Triangle, 3f, wrap: true);
                    if (b % 2 == 1) Note(buf, rate, barStart + (b + 0.5f) * beat, beat * 0.4f, Midi(Degree(chord + 4, -2)), 0.14f, Wave.Triangle, 5f, wrap: true);
                }
                // Pad: the chord, quietly, held for the bar.
                foreach (int off in new[] { 0, 2, 4 })
                    Note(buf, rate, barStart, 4 * beat, Midi(Degree(chord + off, -1)), 0.05f, Wave.Sine, 0.6f, wrap: true);
                // Lead: eighth notes, some rests; chord tones on beats, scale steps between.
                for (int e = 0; e < 8; e++)
                {
                    float r = (noise.Next() + 1f) * 0.5f;
                    if (e % 2 == 1 && r < 0.3f) continue;
                    if (e % 2 == 0)
                    {
                        int[] tones = { chord, chord + 2, chord + 4, chord + 7 };
                        int target = tones[(int)(r * 3.99f)];
                        step = Math.Abs(target - step) > 4 ? target : (target + step) / 2 + (target > step ? 1 : 0);
                    }
                    else step += r < 0.65f ? 1 : -1;
                    step = Math.Clamp(step, -2, 11);
                    float len = (e == 7 || r > 0.85f) ? beat * 0.9f : beat * 0.45f;
                    Note(buf, rate, barStart + e * beat * 0.5f, len, Midi(Degree(step, 1)), 0.12f, _lead, 4f, wrap: true);
                }
                // Beat: a soft kick on 1 and 3, a tick on the off-beats.
                for (int b = 0; b < 4; b++)
                {
                    if (b % 2 == 0) Note(buf, rate, barStart + b * beat, 0.15f, 110f, 0.35f, Wave.Sine, 20f, wrap: true, slideTo: 45f);
                    int at = (int)((barStart + (b + 0.5f) * beat) * rate);
                    for (int i = 0; i < rate / 40 && at + i < buf.Length; i++)
                        buf[at + i] += 0.05f * noise.Next() * MathF.Exp(-i / (rate * 0.006f));
                }
            }
            return Limit(buf, 0.6f);
        }
    }
}
