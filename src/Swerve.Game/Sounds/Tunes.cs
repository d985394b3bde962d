/*
 * Turns short design records into complete multi-track songs and reports their length without
 * composing them. SoundBank lists the designs, asks for a sample count to size each clip, and
 * calls Compose and renders the result when the clip's samples are first needed. Compose draws the
 * melodies from one seeded generator, picks a pattern per bar for each part, and pairs those
 * patterns with instrument functions that turn a note, a length and a loudness into a tone.
 * Nothing is kept between calls, so a design gives the same song each time. Positions within a bar
 * are counted in sixteen steps.
 */
using Swerve.Engine.Audio;
using Swerve.Engine.Audio.Synthesis;

namespace Swerve.Game.Sounds;

/// <summary>
/// The game's tunes: the menu's and one per map design, each written here as a key, a mode, a
/// tempo, two chord progressions and an energy (0 calm to 1 flat out), from which the parts are
/// composed: drums, bass, chords, a lead with a melody of its own (drawn from the tune's seed,
/// strong beats on the chord's notes) and, with more energy, an arpeggio. The form is A A' B A'',
/// repeated until the loop lasts at least 30 s. Energy rises with the map's number: faster,
/// denser drums, busier bass, brighter lead.
/// </summary>
public static class Tunes
{
    /// <summary>
    /// Samples per second for Compose and SampleCount alike, and SoundBank gives it to the clips;
    /// all three must agree, or a clip's stated length no longer fits its rendered samples.
    /// </summary>
    public const int Rate = 32_000;
    const double MinimumSeconds = 30.0;

    /// <summary>One tune's design. <see cref="Root"/> is the key's MIDI note (around middle C).</summary>
    public sealed record Design(string Name, int Root, int[] Mode, float Bpm, int[] Verse, int[] Bridge, float Energy, uint Seed, Waveform Lead);

    /// <summary>
    /// Semitones above the root for each scale degree. Seven entries are required, because degrees
    /// wrap modulo 7 before they index a mode.
    /// </summary>
    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };

    /// <summary>
    /// Chord numbers in a progression count scale degrees from 0, so 0, 5, 3, 4 are the first,
    /// sixth, fourth and fifth chords of the key, one per bar. Energy 0.15 is enough for the snare
    /// but keeps the sparse bass and the half-note kick.
    /// </summary>
    public static readonly Design Menu = new("MenuMusic", 65, Major, 96f, new[] { 0, 5, 3, 4 }, new[] { 3, 4, 2, 5 }, 0.15f, 101, Waveform.Triangle);

    /// <summary>The map tunes in order: map n plays entry (n − 1) modulo their number.</summary>
    public static readonly Design[] Maps =
    {
        new("Music01", 60, Major, 100f, new[] { 0, 4, 5, 3 }, new[] { 3, 0, 4, 4 }, 0.0f, 11, Waveform.Square),
        new("Music02", 55, Mixolydian, 106f, new[] { 0, 6, 3, 0 }, new[] { 3, 4, 6, 4 }, 0.12f, 12, Waveform.Triangle),
        new("Music03", 62, Minor, 110f, new[] { 0, 5, 2, 6 }, new[] { 3, 4, 0, 4 }, 0.22f, 13, Waveform.Square),
        new("Music04", 57, Dorian, 115f, new[] { 0, 3, 0, 4 }, new[] { 6, 3, 2, 4 }, 0.33f, 14, Waveform.Saw),
        new("Music05", 64, Major, 120f, new[] { 5, 3, 0, 4 }, new[] { 1, 4, 0, 5 }, 0.44f, 15, Waveform.Square),
        new("Music06", 58, Minor, 124f, new[] { 0, 6, 5, 6 }, new[] { 3, 4, 5, 4 }, 0.55f, 16, Waveform.Saw),
        new("Music07", 63, Mixolydian, 128f, new[] { 0, 3, 6, 3 }, new[] { 5, 6, 0, 4 }, 0.66f, 17, Waveform.Square),
        new("Music08", 66, Dorian, 134f, new[] { 0, 2, 3, 4 }, new[] { 5, 3, 6, 4 }, 0.77f, 18, Waveform.Saw),
        new("Music09", 56, Minor, 140f, new[] { 0, 5, 6, 4 }, new[] { 2, 5, 3, 4 }, 0.88f, 19, Waveform.Square),
        new("Music10", 59, Minor, 146f, new[] { 0, 3, 5, 4 }, new[] { 5, 6, 0, 4 }, 1.0f, 20, Waveform.Saw),
    };

    /// <summary>
    /// SoundBank registers its tune clips from this sequence and caches samples by design name, so
    /// two designs sharing a name would share one tune.
    /// </summary>
    public static IEnumerable<Design> All => Maps.Prepend(Menu);

    /// <summary>
    /// Rounds up to whole four-bar sections. At 100 BPM a bar lasts 2.4 s and a section 9.6 s, so
    /// 30 s needs four sections: 16 bars, or 38.4 s. At 96 BPM three sections make exactly 30 s,
    /// giving 12 bars.
    /// </summary>
    public static int BarsOf(Design d)
    {
        double bar = 240.0 / d.Bpm;
        return 4 * (int)Math.Ceiling(MinimumSeconds / (4 * bar));
    }

    public static Song Compose(Design d)
    {
        int bars = BarsOf(d);
        var rnd = new NoiseSource(d.Seed);
        float e = d.Energy;
        // Sections of four bars: A, A' (its last bar answered differently), B, A''.
        var sections = new List<char>();
        // The form is cut off or begun again to fit the length: 12 bars give A a B, 20 bars give A
        // a B c A.
        for (int s = 0; s < bars / 4; s++) sections.Add("AaBc"[s % 4]);

        // Degrees outside 0 to 6 move by octaves. With root 60 in major, degree 9 is 60 + 12 + 4 =
        // 76, so the chord on degree 5 is 69, 72, 76.
        int Degree(int deg, int octave) => d.Root + 12 * octave + 12 * Floor(deg, 7) + d.Mode[Mod(deg, 7)];
        int[] Chord(int deg) => new[] { Degree(deg, 0), Degree(deg + 2, 0), Degree(deg + 4, 0) };

        // These four melodies draw from the same generator in turn, so reordering them, or adding
        // a draw, changes the tunes that follow. The variants keep the opening bars of the first
        // melody and take their endings from a full fresh one.
        var melodyA = Melody(ref rnd, d, d.Verse, e);
        var melodyA2 = melodyA.Take(3).Append(Melody(ref rnd, d, d.Verse, e)[3]).ToArray();
        var melodyB = Melody(ref rnd, d, d.Bridge, e);
        var melodyC = melodyA.Take(2).Concat(Melody(ref rnd, d, d.Verse, e).Skip(2)).ToArray();

        var drums = new Pattern?[bars];
        var bass = new Pattern?[bars];
        var chords = new Pattern?[bars];
        var lead = new Pattern?[bars];
        var arp = new Pattern?[bars];
        for (int bar = 0; bar < bars; bar++)
        {
            char section = sections[bar / 4];
            int inPhrase = bar % 4;
            int deg = (section == 'B' ? d.Bridge : d.Verse)[inPhrase];
            // The last bar of every second section: bars 7, 15 and so on, counted from 0.
            bool fill = inPhrase == 3 && (bar / 4) % 2 == 1;
            drums[bar] = Drums(e, fill, section == 'B');
            bass[bar] = Bass(e, Degree(deg, -2), d, deg, inPhrase);
            chords[bar] = Chords(e, Chord(deg));
            // Repeated sections reuse the same Pattern objects, so altering one bar's pattern in
            // place would alter its repeats too.
            lead[bar] = section switch { 'A' => melodyA[inPhrase], 'a' => melodyA2[inPhrase], 'B' => melodyB[inPhrase], _ => melodyC[inPhrase] };
            // The && binds first: from energy 0.3 the arpeggio plays outside the A sections, from
            // 0.6 in all of them, and below 0.3 the array stays null and the track is left out.
            arp[bar] = e >= 0.3f && section != 'A' || e >= 0.6f ? Arpeggio(e, Chord(deg)) : null;
        }

        float bright = 1800f + 4200f * e;
        // 15 / Bpm is the length of one step in seconds, which keeps the echoes in time: at 120
        // BPM the lead's three steps come to 0.375 s.
        var tracks = new List<Engine.Audio.Synthesis.Track>
        {
            new() { Name = "drums", Drums = true, Instrument = Kit, Bars = drums, Volume = 0.8f + 0.2f * e },
            new() { Name = "bass", Instrument = BassVoice(e), Bars = bass, Volume = 0.75f },
            new() { Name = "chords", Instrument = ChordVoice(e), Bars = chords, Volume = 0.22f },
            new() { Name = "lead", Instrument = LeadVoice(d.Lead, bright), Bars = lead, Volume = 0.42f, EchoSeconds = (float)(3 * 15.0 / d.Bpm), EchoFeedback = 0.3f, EchoMix = 0.25f },
        };
        if (arp.Any(a => a != null))
            tracks.Add(new() { Name = "arpeggio", Instrument = ArpVoice(bright), Bars = arp, Volume = 0.16f, EchoSeconds = (float)(2 * 15.0 / d.Bpm), EchoFeedback = 0.25f, EchoMix = 0.2f });
        return new Song { Bpm = d.Bpm, Bars = bars, Tracks = tracks, SampleRate = Rate };
    }

    /// <summary>
    /// C#'s % keeps the sign of a negative number. Mod(-1, 7) gives 6 and Floor(-1, 7) gives -1, so
    /// together they name the seventh degree one octave down.
    /// </summary>
    static int Mod(int a, int m) => ((a % m) + m) % m;
    static int Floor(int a, int m) => (int)Math.Floor(a / (double)m);

    /// <summary>Four bars of melody over a progression: a rhythm from the energy, the pitch walking the
    /// mode by small steps, landing on the chord's notes on the beats.</summary>
    static Pattern[] Melody(ref NoiseSource rnd, Design d, int[] progression, float e)
    {
        // Rhythms as (step, length); the busier ones for more energy.
        int[][] calm = { new[] { 0, 4, 4, 2, 6, 2, 8, 6, 14, 2 }, new[] { 0, 6, 6, 2, 8, 4, 12, 4 }, new[] { 0, 2, 2, 2, 4, 4, 10, 2, 12, 4 } };
        // Each row is flat pairs, so it needs an even count, and a step plus its length must not
        // pass 16.
        int[][] busy = { new[] { 0, 2, 2, 2, 4, 2, 6, 2, 8, 3, 11, 1, 12, 2, 14, 2 }, new[] { 0, 3, 3, 3, 6, 2, 8, 2, 10, 2, 12, 4 }, new[] { 0, 1, 2, 1, 4, 2, 6, 2, 8, 2, 10, 1, 12, 2, 14, 2 } };
        var pats = new Pattern[4];
        // Carried from bar to bar, so the line walks on across bar lines instead of starting
        // afresh.
        int pos = 7 + (int)rnd.Range(0f, 3f);   // scale index, an octave above the root
        for (int bar = 0; bar < 4; bar++)
        {
            // Energy is the chance of a busy bar: 0 always picks a calm rhythm, 0.44 a busy one in
            // about 44 of 100 bars.
            var set = rnd.Range(0f, 1f) < e ? busy : calm;
            // The 0.001 keeps the truncated index at 2 or less for three rhythms, even if the draw
            // reaches its upper end.
            var rhythm = set[(int)rnd.Range(0f, set.Length - 0.001f)];
            int chord = progression[bar];
            var hits = new List<Hit>();
            for (int k = 0; k < rhythm.Length; k += 2)
            {
                int step = rhythm[k], len = rhythm[k + 1];
                // Rounding gives moves of -2 to 2 scale steps.
                int move = (int)MathF.Round(rnd.Range(-2.4f, 2.4f));
                pos = Math.Clamp(pos + move, 4, 15);
                if (step % 4 == 0)
                {
                    // On a beat: the nearest note of the bar's chord.
                    int best = pos, dist = int.MaxValue;
                    // Scans upwards and replaces only on a strictly smaller distance, so a tie
                    // goes to the lower note: at 8 over chord 0, both 7 and 9 fit and 7 wins.
                    for (int c = pos - 3; c <= pos + 3; c++)
                        if (Mod(c - chord, 7) is 0 or 2 or 4 && Math.Abs(c - pos) < dist) { best = c; dist = Math.Abs(c - pos); }
                    // The range outranks the chord: at 15 over chord 2 the nearest chord note is
                    // 16, and the melody stays on 15.
                    pos = Math.Clamp(best, 4, 15);
                }
                if (bar == 3 && k == rhythm.Length - 2) len = Math.Max(len, 16 - step);
                int note = d.Root + 12 * Floor(pos, 7) + d.Mode[Mod(pos, 7)];
                hits.Add(new Hit(step, Math.Min(len, 16 - step), note, rnd.Range(0.75f, 1f)));
            }
            pats[bar] = new Pattern(hits);
        }
        return pats;
    }

    /// <summary>
    /// Drum hits carry these in place of a pitch, and Kit selects the sound by them; a number it
    /// does not list sounds as the closed hat.
    /// </summary>
    const int Kick = 36, Snare = 38, Hat = 42, OpenHat = 46, Clap = 39;

    static Pattern Drums(float e, bool fill, bool bridge)
    {
        var h = new List<Hit>();
        // Kick: on the half notes when calm, four on the floor with more energy, an extra push at the top.
        int kickEvery = e < 0.25f ? 8 : 4;
        for (int s = 0; s < 16; s += kickEvery) h.Add(new Hit(s, kickEvery, Kick));
        if (e >= 0.7f) h.Add(new Hit(14, 2, Kick, 0.7f));
        if (e >= 0.12f) { h.Add(new Hit(4, 4, Snare, 0.9f)); h.Add(new Hit(12, 4, Snare, 0.9f)); }
        else h.Add(new Hit(12, 4, Clap, 0.6f));
        int hatEvery = e >= 0.5f ? 1 : 2;
        for (int s = 0; s < 16; s += hatEvery)
        {
            bool off = s % 4 == 2;
            // Steps 2, 6, 10 and 14 open up from energy 0.35, except in the bridge, which keeps
            // closed hats throughout.
            if (off && e >= 0.35f && !bridge) h.Add(new Hit(s, hatEvery, OpenHat, 0.55f));
            else h.Add(new Hit(s, hatEvery, Hat, s % 4 == 0 ? 0.7f : 0.45f));
        }
        // Added over the regular hits, the roll swells through 0.4, 0.55, 0.7 and 0.85.
        if (fill) for (int s = 12; s < 16; s++) h.Add(new Hit(s, 1, Snare, 0.4f + 0.15f * (s - 12)));
        return new Pattern(h);
    }

    static Pattern Bass(float e, int root, Design d, int deg, int inPhrase)
    {
        var h = new List<Hit>();
        int fifth = root + 7, octave = root + 12;
        // Three densities: four hits, then eight with the octave at steps 6 and 14 and the fifth
        // at 12, then sixteen with the octave at 2, 6, 10 and 14. The fifth is 7 semitones above
        // the root.
        if (e < 0.2f) { h.Add(new Hit(0, 6, root)); h.Add(new Hit(6, 2, root)); h.Add(new Hit(8, 6, fifth, 0.8f)); h.Add(new Hit(14, 2, root, 0.7f)); }
        else if (e < 0.55f) for (int s = 0; s < 16; s += 2) h.Add(new Hit(s, 2, s % 8 == 6 ? octave : s == 12 ? fifth : root, s % 4 == 0 ? 1f : 0.75f));
        else for (int s = 0; s < 16; s++) h.Add(new Hit(s, 1, s % 4 == 2 ? octave : s == 13 || s == 14 ? fifth : root, s % 4 == 0 ? 1f : 0.65f));
        return new Pattern(h);
    }

    static Pattern Chords(float e, int[] chord)
    {
        var h = new List<Hit>();
        // Calm tunes hold the chord for the whole bar; others strike it five times, with lengths
        // 3, 3, 4, 2 and 4 filling the 16 steps.
        if (e < 0.5f) foreach (var n in chord) h.Add(new Hit(0, 16, n, 0.8f));
        else
            foreach (var (s, len) in new[] { (0, 3), (3, 3), (6, 4), (10, 2), (12, 4) })
                foreach (var n in chord) h.Add(new Hit(s, len, n, s == 0 ? 1f : 0.8f));
        return new Pattern(h);
    }

    static Pattern Arpeggio(float e, int[] chord)
    {
        var h = new List<Hit>();
        int[] order = { 0, 1, 2, 1 };
        int every = e >= 0.7f ? 1 : 2;
        // Four notes one octave above the chord, then the same four another octave up. For 60, 64,
        // 67 that is 72, 76, 79, 76, 84, 88, 91, 88; from energy 0.7 the run fits twice in a bar.
        for (int s = 0, k = 0; s < 16; s += every, k++) h.Add(new Hit(s, every, chord[order[k % 4]] + 12 + (k % 8 >= 4 ? 12 : 0), 0.8f));
        return new Pattern(h);
    }

    /// <summary>
    /// The length passed in is ignored: each drum has its own fixed gate, so a hit's length in the
    /// pattern does not change its sound.
    /// </summary>
    static Tone Kit(int drum, float seconds, float v) => drum switch
    {
        Kick => new Tone { Frequency = 160f, FrequencyEnd = 45f, SweepSeconds = 0.12f, Envelope = new(0.001f, 0.28f, 0f, 0.05f), Gate = 0.25f, Volume = 1.1f * v },
        Snare => new Tone { Wave = Waveform.Noise, Frequency = 30_000f, Envelope = new(0.001f, 0.14f, 0f, 0.05f), Gate = 0.12f, Filter = FilterKind.HighPass, Cutoff = 1200f, Volume = 0.55f * v, Seed = 5 },
        Clap => new Tone { Wave = Waveform.Noise, Frequency = 30_000f, Envelope = new(0.003f, 0.09f, 0f, 0.05f), Gate = 0.08f, Filter = FilterKind.LowPass, Cutoff = 2500f, Volume = 0.5f * v, Seed = 6 },
        OpenHat => new Tone { Wave = Waveform.Noise, Frequency = 30_000f, Envelope = new(0.001f, 0.16f, 0.1f, 0.05f), Gate = 0.12f, Filter = FilterKind.HighPass, Cutoff = 7000f, Volume = 0.28f * v, Seed = 7 },
        _ => new Tone { Wave = Waveform.Noise, Frequency = 30_000f, Envelope = new(0.0005f, 0.035f, 0f, 0.02f), Gate = 0.03f, Filter = FilterKind.HighPass, Cutoff = 8000f, Volume = 0.3f * v, Seed = 8 },
    };

    /// <summary>
    /// Called once per song to fix the energy; the function it returns makes each note. The gate
    /// stops at 85% of the length, parting repeated notes.
    /// </summary>
    static Instrument BassVoice(float e) => (note, seconds, v) => new Tone
    {
        Wave = e < 0.4f ? Waveform.Triangle : Waveform.Saw, Frequency = Synth.Midi(note), Envelope = new(0.004f, 0.12f, 0.6f, 0.05f),
        Gate = seconds * 0.85f, Filter = FilterKind.LowPass, Cutoff = 900f + 900f * e, CutoffEnd = 300f, SweepSeconds = 0.15f, Resonance = 1.1f, Volume = v,
    };

    /// <summary>
    /// The envelope changes at 0.5, the same energy at which Chords goes from held chords to stabs;
    /// move both together, or stabs get the slow attack.
    /// </summary>
    static Instrument ChordVoice(float e) => (note, seconds, v) => new Tone
    {
        Wave = Waveform.Saw, Frequency = Synth.Midi(note), Second = 1.004f, SecondLevel = 0.8f,
        Envelope = e < 0.5f ? new(0.08f, 0.4f, 0.7f, 0.25f) : new(0.005f, 0.15f, 0.4f, 0.1f),
        Gate = seconds * 0.9f, Filter = FilterKind.LowPass, Cutoff = 1200f + 1000f * e, Volume = v,
    };

    /// <summary>
    /// Only notes over 0.3 s get vibrato: at 146 BPM a step is about 0.103 s, so three steps
    /// qualify and two do not.
    /// </summary>
    static Instrument LeadVoice(Waveform wave, float bright) => (note, seconds, v) => new Tone
    {
        Wave = wave, PulseWidth = 0.3f, Frequency = Synth.Midi(note), Envelope = new(0.006f, 0.1f, 0.7f, 0.08f),
        Gate = seconds * 0.9f, Filter = FilterKind.LowPass, Cutoff = bright, Vibrato = seconds > 0.3f ? 0.12f : 0f, Volume = v,
    };

    static Instrument ArpVoice(float bright) => (note, seconds, v) => new Tone
    {
        Wave = Waveform.Square, PulseWidth = 0.18f, Frequency = Synth.Midi(note), Envelope = new(0.002f, 0.08f, 0.2f, 0.04f),
        Gate = seconds * 0.7f, Filter = FilterKind.LowPass, Cutoff = bright, Volume = v,
    };

    /// <summary>The sample count of a tune, known before it is rendered.</summary>
    public static int SampleCount(Design d) => new Song { Bpm = d.Bpm, Bars = BarsOf(d), Tracks = Array.Empty<Engine.Audio.Synthesis.Track>(), SampleRate = Rate }.SampleCount;
}
