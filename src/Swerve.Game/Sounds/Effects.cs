using Swerve.Engine.Audio;
using Swerve.Engine.Audio.Synthesis;

namespace Swerve.Game.Sounds;

/// <summary>
/// The game's sound effects, each made from the synthesiser's notes: what every one of them is
/// meant to sound like is said beside it. Each is brought to its own peak, none above −1 dBFS.
/// </summary>
public static class Effects
{
    const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Every effect by clip name, with its length in seconds.</summary>
    public static readonly (string Name, float Seconds, Func<float[]> Make)[] All =
    {
        ("EngineHum", 1f, EngineHum),
        ("Coin", 0.42f, Coin),
        ("Star", 1.3f, Star),
        ("Crash", 1.1f, Crash),
        ("ShieldBreak", 0.9f, ShieldBreak),
        ("Shuffle", 0.45f, Shuffle),
        ("Click", 0.06f, Click),
        ("LevelUp", 1.0f, LevelUp),
        ("Reward", 1.2f, Reward),
        ("NoCoins", 0.5f, NoCoins),
        ("Tick", 0.14f, Tick),
        ("Win", 2.2f, Win),
        ("Lose", 2.0f, Lose),
    };

    public static int SampleCount(float seconds) => (int)(seconds * Rate);

    static float[] Buffer(string name) => new float[SampleCount(All.First(e => e.Name == name).Seconds)];

    static int At(float seconds) => (int)(seconds * Rate);

    static float[] Done(float[] b, float peakDb = -2f)
    {
        // A short fade at the very end, so no effect stops on a step.
        int fade = Math.Min(b.Length / 4, At(0.004f));
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        Synth.NormalizePeak(b, peakDb);
        return b;
    }

    /// <summary>The engine: a low saw and square with their harmonics, a throb, a little rasp; one
    /// second holding a whole number of every cycle, so it loops without a seam. The car's speed
    /// sets its pitch and loudness as it plays.</summary>
    static float[] EngineHum()
    {
        var b = Buffer("EngineHum");
        const float f = 56f;   // 56 cycles a second, 28 of the half-speed rumble, 11 throbs
        // Two rounds, filtered through, and the second kept: the filter has settled where the loop starts again.
        var two = new float[2 * b.Length];
        for (int i = 0; i < two.Length; i++)
        {
            float t = (i % b.Length) / (float)Rate;
            float v = 0.55f * Synth.Oscillate(Waveform.Saw, f * t % 1f, f / Rate)
                + 0.35f * Synth.Oscillate(Waveform.Square, 2f * f * t % 1f, 2f * f / Rate, 0.3f)
                + 0.25f * MathF.Sin(2f * MathF.PI * f * 0.5f * t)
                + 0.08f * MathF.Sin(2f * MathF.PI * f * 6f * t);
            two[i] = v * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 11f * t));
        }
        Synth.Filter(two, FilterKind.LowPass, 900f, Rate);
        Array.Copy(two, b.Length, b, 0, b.Length);
        // Low in the mix: it plays all race long, under the tune and the pickups.
        Synth.NormalizePeak(b, -9f);
        return b;
    }

    /// <summary>Coin: two bright square notes, the second a fourth higher and ringing.</summary>
    static float[] Coin()
    {
        var b = Buffer("Coin");
        var note = new Tone { Wave = Waveform.Square, PulseWidth = 0.25f, Envelope = new(0.002f, 0.05f, 0.8f, 0.03f), Gate = 0.07f, Filter = FilterKind.LowPass, Cutoff = 7000f };
        Synth.Add(b, 0, note with { Frequency = Synth.Midi(83) }, Rate);
        Synth.Add(b, At(0.075f), note with { Frequency = Synth.Midi(88), Envelope = new(0.002f, 0.3f, 0f, 0.04f), Gate = 0.3f }, Rate);
        return Done(b, -3f);
    }

    /// <summary>Star: a bell chime (partials at bell ratios, long decay) with glittering blips above it and an echo.</summary>
    static float[] Star()
    {
        var b = Buffer("Star");
        float f = Synth.Midi(91);
        var bell = new Tone { Envelope = new(0.003f, 0.9f, 0f, 0.05f), Gate = 0.9f };
        foreach (var (ratio, level) in new[] { (1f, 1f), (2.76f, 0.45f), (5.4f, 0.25f), (8.93f, 0.12f) })
            Synth.Add(b, 0, bell with { Frequency = f * ratio, Volume = level, Envelope = new(0.003f, 0.9f / ratio, 0f, 0.05f) }, Rate);
        Synth.Add(b, 0, bell with { Frequency = f / 2f, Volume = 0.5f }, Rate);
        var rnd = new NoiseSource(7);
        for (int k = 0; k < 14; k++)
        {
            float start = 0.05f + k * 0.045f + rnd.Range(0f, 0.02f);
            Synth.Add(b, At(start), new Tone { Wave = Waveform.Triangle, Frequency = rnd.Range(2600f, 6200f), Envelope = new(0.001f, 0.06f, 0f, 0.02f), Gate = 0.06f, Volume = 0.35f * (1f - k / 16f) }, Rate);
        }
        Synth.Echo(b, 0.11f, 0.4f, 0.35f, Rate);
        return Done(b);
    }

    /// <summary>Crash: a burst of noise closing from bright to dull, a low thump falling in pitch, and a short metal crunch.</summary>
    static float[] Crash()
    {
        var b = Buffer("Crash");
        Synth.Add(b, 0, new Tone { Wave = Waveform.Noise, Frequency = 40_000f, Envelope = new(0.001f, 0.7f, 0f, 0.2f), Gate = 0.7f, Filter = FilterKind.LowPass, Cutoff = 7000f, CutoffEnd = 250f, Seed = 11, Volume = 0.9f }, Rate);
        Synth.Add(b, 0, new Tone { Frequency = 130f, FrequencyEnd = 38f, SweepSeconds = 0.3f, Envelope = new(0.001f, 0.4f, 0f, 0.1f), Gate = 0.4f, Volume = 1.2f }, Rate);
        Synth.Add(b, At(0.01f), new Tone { Wave = Waveform.Square, Frequency = 95f, FrequencyEnd = 60f, Envelope = new(0.001f, 0.12f, 0f, 0.05f), Gate = 0.12f, Filter = FilterKind.LowPass, Cutoff = 1800f, Volume = 0.35f }, Rate);
        Synth.Add(b, At(0.12f), new Tone { Wave = Waveform.Noise, Frequency = 9000f, Envelope = new(0.001f, 0.25f, 0f, 0.1f), Gate = 0.2f, Filter = FilterKind.HighPass, Cutoff = 2500f, Seed = 12, Volume = 0.25f }, Rate);
        return Done(b, -1.5f);
    }

    /// <summary>Shield breaking: a glassy shatter, many small high pings at odd pitches over a hiss, and a falling ring.</summary>
    static float[] ShieldBreak()
    {
        var b = Buffer("ShieldBreak");
        Synth.Add(b, 0, new Tone { Wave = Waveform.Noise, Frequency = 40_000f, Envelope = new(0.001f, 0.3f, 0f, 0.1f), Gate = 0.25f, Filter = FilterKind.HighPass, Cutoff = 4500f, Seed = 21, Volume = 0.5f }, Rate);
        var rnd = new NoiseSource(22);
        for (int k = 0; k < 40; k++)
        {
            float start = MathF.Pow(rnd.Range(0f, 1f), 2f) * 0.55f;
            float f = rnd.Range(1800f, 7500f);
            Synth.Add(b, At(start), new Tone { Wave = Waveform.Sine, Frequency = f, FrequencyEnd = f * 1.02f, Envelope = new(0.0005f, rnd.Range(0.04f, 0.18f), 0f, 0.02f), Gate = 0.15f, Volume = rnd.Range(0.15f, 0.4f) }, Rate);
        }
        Synth.Add(b, 0, new Tone { Wave = Waveform.Triangle, Frequency = 2400f, FrequencyEnd = 900f, Envelope = new(0.001f, 0.5f, 0f, 0.1f), Gate = 0.5f, Volume = 0.3f, Second = 1.41f, SecondLevel = 0.6f }, Rate);
        return Done(b);
    }

    /// <summary>Shuffle: a card riffle, a run of short papery flicks coming faster and then slowing.</summary>
    static float[] Shuffle()
    {
        var b = Buffer("Shuffle");
        float t = 0f;
        var rnd = new NoiseSource(31);
        for (int k = 0; k < 16; k++)
        {
            float gap = 0.012f + 0.02f * MathF.Abs(k - 9) / 9f;
            Synth.Add(b, At(t), new Tone { Wave = Waveform.Noise, Frequency = 40_000f, Envelope = new(0.0005f, 0.012f, 0f, 0.005f), Gate = 0.012f, Filter = FilterKind.HighPass, Cutoff = rnd.Range(1800f, 3200f), Seed = (uint)(40 + k), Volume = rnd.Range(0.6f, 1f) }, Rate);
            t += gap;
        }
        Synth.Filter(b, FilterKind.LowPass, 7000f, Rate);
        return Done(b, -4f);
    }

    /// <summary>Click: a short dry tick.</summary>
    static float[] Click()
    {
        var b = Buffer("Click");
        Synth.Add(b, 0, new Tone { Wave = Waveform.Noise, Frequency = 40_000f, Envelope = new(0.0002f, 0.004f, 0f, 0.002f), Gate = 0.004f, Filter = FilterKind.HighPass, Cutoff = 3000f, Seed = 51, Volume = 0.7f }, Rate);
        Synth.Add(b, 0, new Tone { Frequency = 2200f, FrequencyEnd = 1500f, Envelope = new(0.0005f, 0.018f, 0f, 0.005f), Gate = 0.02f, Volume = 0.6f }, Rate);
        return Done(b, -6f);
    }

    /// <summary>Level-up: a rising arpeggio of five notes to the octave above, with an echo.</summary>
    static float[] LevelUp()
    {
        var b = Buffer("LevelUp");
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int k = 0; k < notes.Length; k++)
            Synth.Add(b, At(k * 0.075f), new Tone { Wave = Waveform.Square, PulseWidth = 0.35f, Frequency = Synth.Midi(notes[k]), Envelope = new(0.002f, 0.08f, 0.5f, 0.12f), Gate = k == notes.Length - 1 ? 0.3f : 0.07f, Filter = FilterKind.LowPass, Cutoff = 5000f, Vibrato = k == notes.Length - 1 ? 0.15f : 0f, Volume = 0.6f }, Rate);
        Synth.Echo(b, 0.15f, 0.3f, 0.3f, Rate);
        return Done(b);
    }

    /// <summary>Reward (a purchase or a claim): a bright jingle on a bell and a triangle, up a major chord and back to the fifth.</summary>
    static float[] Reward()
    {
        var b = Buffer("Reward");
        (float At, int Note, float Gate)[] tune = { (0f, 79, 0.08f), (0.09f, 84, 0.08f), (0.18f, 88, 0.08f), (0.27f, 91, 0.35f), (0.3f, 86, 0.32f) };
        foreach (var (at, note, gate) in tune)
        {
            Synth.Add(b, At(at), new Tone { Wave = Waveform.Triangle, Frequency = Synth.Midi(note), Envelope = new(0.002f, 0.2f, 0.4f, 0.3f), Gate = gate, Volume = 0.7f }, Rate);
            Synth.Add(b, At(at), new Tone { Frequency = Synth.Midi(note + 12), Envelope = new(0.001f, 0.25f, 0f, 0.1f), Gate = 0.25f, Volume = 0.25f }, Rate);
        }
        Synth.Echo(b, 0.09f, 0.35f, 0.25f, Rate);
        return Done(b);
    }

    /// <summary>Not enough coins: a soft low buzz twice, the second lower ("uh-uh").</summary>
    static float[] NoCoins()
    {
        var b = Buffer("NoCoins");
        var buzz = new Tone { Wave = Waveform.Square, PulseWidth = 0.4f, Envelope = new(0.01f, 0.05f, 0.8f, 0.05f), Gate = 0.13f, Filter = FilterKind.LowPass, Cutoff = 700f, Second = 1.01f };
        Synth.Add(b, 0, buzz with { Frequency = 123f }, Rate);
        Synth.Add(b, At(0.2f), buzz with { Frequency = 110f, Gate = 0.18f, FrequencyEnd = 100f }, Rate);
        return Done(b, -5f);
    }

    /// <summary>Tick: a wooden knock for a counting second, lower and rounder than the click.</summary>
    static float[] Tick()
    {
        var b = Buffer("Tick");
        Synth.Add(b, 0, new Tone { Wave = Waveform.Triangle, Frequency = 1050f, FrequencyEnd = 700f, SweepSeconds = 0.03f, Envelope = new(0.0008f, 0.06f, 0f, 0.02f), Gate = 0.06f }, Rate);
        Synth.Add(b, 0, new Tone { Frequency = 520f, Envelope = new(0.001f, 0.08f, 0f, 0.03f), Gate = 0.08f, Volume = 0.5f }, Rate);
        return Done(b, -4f);
    }

    /// <summary>Win: a fanfare, a triplet up to a held major chord with a bright lead and a timpani-like thump.</summary>
    static float[] Win()
    {
        var b = Buffer("Win");
        var lead = new Tone { Wave = Waveform.Saw, Envelope = new(0.01f, 0.1f, 0.7f, 0.25f), Filter = FilterKind.LowPass, Cutoff = 4500f, Second = 1.006f, SecondLevel = 0.7f, Volume = 0.45f };
        (float At, int Note, float Gate)[] line = { (0f, 72, 0.1f), (0.12f, 72, 0.1f), (0.24f, 72, 0.1f), (0.36f, 77, 0.3f), (0.72f, 79, 0.2f), (0.96f, 84, 0.9f) };
        foreach (var (at, note, gate) in line) Synth.Add(b, At(at), lead with { Frequency = Synth.Midi(note), Gate = gate, Vibrato = gate > 0.5f ? 0.2f : 0f }, Rate);
        foreach (var note in new[] { 60, 64, 67 })
            Synth.Add(b, At(0.96f), new Tone { Wave = Waveform.Square, Frequency = Synth.Midi(note), Envelope = new(0.03f, 0.3f, 0.6f, 0.4f), Gate = 0.8f, Filter = FilterKind.LowPass, Cutoff = 2000f, Volume = 0.22f }, Rate);
        foreach (var at in new[] { 0f, 0.36f, 0.96f })
            Synth.Add(b, At(at), new Tone { Frequency = 98f, FrequencyEnd = 70f, Envelope = new(0.002f, 0.35f, 0f, 0.1f), Gate = 0.3f, Volume = 0.6f }, Rate);
        Synth.Echo(b, 0.2f, 0.3f, 0.2f, Rate);
        return Done(b);
    }

    /// <summary>Lose: a sad fall, four notes sliding down by semitones, the last one wobbling and fading low.</summary>
    static float[] Lose()
    {
        var b = Buffer("Lose");
        var voice = new Tone { Wave = Waveform.Square, PulseWidth = 0.3f, Envelope = new(0.01f, 0.1f, 0.7f, 0.12f), Filter = FilterKind.LowPass, Cutoff = 1600f, Volume = 0.5f, Second = 0.5f, SecondLevel = 0.4f };
        int[] notes = { 67, 66, 65 };
        for (int k = 0; k < notes.Length; k++) Synth.Add(b, At(k * 0.3f), voice with { Frequency = Synth.Midi(notes[k]), Gate = 0.22f }, Rate);
        Synth.Add(b, At(0.9f), voice with { Frequency = Synth.Midi(64), FrequencyEnd = Synth.Midi(62), Gate = 0.75f, Vibrato = 0.35f, VibratoRate = 6f, Envelope = new(0.01f, 0.2f, 0.6f, 0.3f) }, Rate);
        return Done(b);
    }
}
