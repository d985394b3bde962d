namespace Swerve.Engine.Audio.Synthesis;

/// <summary>A note of a pattern: from step <see cref="Step"/> (sixteenths from the bar's start) for
/// <see cref="Steps"/> steps, MIDI note <see cref="Note"/> (a drum kit reads it as the drum).</summary>
public readonly record struct Hit(int Step, int Steps, int Note, float Velocity = 1f);

/// <summary>One bar of notes for one instrument.</summary>
public sealed class Pattern
{
    public Pattern(IEnumerable<Hit> hits) => Hits = hits.OrderBy(h => h.Step).ToArray();
    public IReadOnlyList<Hit> Hits { get; }
}

/// <summary>Makes the note an instrument plays: MIDI note, seconds held, loudness (0 to 1).</summary>
public delegate Tone Instrument(int note, float seconds, float velocity);

/// <summary>An instrument, its level and echo, and the pattern it plays in each bar (null: rests).</summary>
public sealed class Track
{
    public required string Name { get; init; }
    public required Instrument Instrument { get; init; }
    public float Volume { get; init; } = 1f;
    public required Pattern?[] Bars { get; init; }
    /// <summary>A drum kit's notes are drums, not pitches: they are not counted as melody.</summary>
    public bool Drums { get; init; }
    public float EchoSeconds { get; init; }
    public float EchoFeedback { get; init; } = 0.35f;
    public float EchoMix { get; init; } = 0.3f;
}

/// <summary>
/// A tune: a tempo, a number of bars of sixteen steps, and tracks (drums, bass, chords, lead...)
/// each playing one pattern a bar. It renders as one seamless loop: every note that rings on past
/// the last bar, and every echo, comes back in at the first, so the loop has no seam to hear.
/// </summary>
public sealed class Song
{
    public const int StepsPerBar = 16;
    public required float Bpm { get; init; }
    public required int Bars { get; init; }
    public required IReadOnlyList<Track> Tracks { get; init; }
    public int SampleRate { get; init; } = AudioClip.DefaultSampleRate;
    /// <summary>The average level the whole loop is brought to, in dBFS.</summary>
    public float LevelDb { get; init; } = -17f;

    public double StepSeconds => 60.0 / Bpm / 4.0;
    public double Seconds => Bars * StepsPerBar * StepSeconds;
    public int SampleCount => (int)Math.Round(Seconds * SampleRate);

    int SampleOf(long step) => (int)Math.Round(step * StepSeconds * SampleRate);

    /// <summary>Every note of a track in playing order: its first step from the tune's start, and the note.</summary>
    public IEnumerable<(long Step, Hit Hit)> Notes(Track track)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var p = track.Bars[bar % track.Bars.Length];
            if (p == null) continue;
            foreach (var h in p.Hits) yield return ((long)bar * StepsPerBar + h.Step, h);
        }
    }

    /// <summary>How many tracks sound (a note held) at each step.</summary>
    public int[] VoicesPerStep()
    {
        var count = new int[Bars * StepsPerBar];
        foreach (var t in Tracks)
        {
            var on = new bool[count.Length];
            foreach (var (step, h) in Notes(t))
                for (long s = step; s < step + Math.Max(1, h.Steps); s++) on[s % on.Length] = true;
            for (int i = 0; i < on.Length; i++) if (on[i]) count[i]++;
        }
        return count;
    }

    public float[] Render()
    {
        int n = SampleCount;
        var mix = new float[n];
        var part = new float[n];
        foreach (var t in Tracks)
        {
            Array.Clear(part);
            foreach (var (step, h) in Notes(t))
            {
                float held = (float)(Math.Max(1, h.Steps) * StepSeconds);
                Synth.Add(part, SampleOf(step), t.Instrument(h.Note, held, h.Velocity), SampleRate, wrap: true);
            }
            if (t.EchoSeconds > 0f) Synth.Echo(part, t.EchoSeconds, t.EchoFeedback, t.EchoMix, SampleRate, wrap: true);
            Synth.Mix(mix, part, t.Volume);
        }
        Synth.Master(mix, LevelDb);
        return mix;
    }
}
