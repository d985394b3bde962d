/*
 * The synthesizer is tested by measuring the samples it makes: the strongest frequency, the
 * loudness (RMS) and the peak of a buffer. Synth.Add mixes a Tone into a buffer the test supplies,
 * and Filter and Echo then change such a buffer in place. The tones use an envelope that is at
 * full level for the whole gate, so that it does not colour the measurements. The last two tests
 * go further up, to a rendered Song and to a WAV file written and read back.
 */
using Swerve.Engine.Audio;
using Swerve.Engine.Audio.Synthesis;
using Xunit;

namespace Swerve.Engine.Tests;

public class SynthTests
{
    const int Rate = 44_100;

    /// <summary>
    /// Picks the strongest bin of the spectrum and turns its index into hertz. Bin 0 is skipped, as
    /// it holds the constant offset and not a pitch. The answer moves in steps of Rate / FrameSize,
    /// so callers check a range.
    /// </summary>
    static float DominantHz(float[] s)
    {
        var m = SoundAnalysis.Spectrum(s, 0);
        int best = 1;
        for (int i = 1; i < m.Length; i++) if (m[i] > m[best]) best = i;
        return best * (float)Rate / SoundAnalysis.FrameSize;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Each_oscillator_sounds_at_its_pitch_and_a_sweep_ends_where_it_is_told(Waveform wave)
    {
        var s = new float[Rate];
        Synth.Add(s, 0, new Tone { Wave = wave, Frequency = 430.66f, Gate = 1f, Envelope = new(0f, 0f, 1f, 0f) }, Rate);
        Assert.InRange(DominantHz(s), 420f, 440f);
        var sweep = new float[Rate];
        Synth.Add(sweep, 0, new Tone { Wave = wave, Frequency = 200f, FrequencyEnd = 1722.6f, SweepSeconds = 0.5f, Gate = 1f, Envelope = new(0f, 0f, 1f, 0f) }, Rate);
        // The sweep lasts 0.5 s, so the second half of the buffer holds only the final pitch.
        Assert.InRange(DominantHz(sweep[(Rate / 2)..]), 1700f, 1745f);
    }

    [Fact]
    public void The_envelope_rises_decays_holds_and_releases()
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.4 s. With a gate of 1 s, 0.05 is
        // halfway up the attack, 0.6 is past the decay, 1.2 is halfway through the release and
        // 1.41 is just after its end at 1.4.
        var e = new Envelope(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(0.5f, e.Level(0.05f, 1f), 3);
        Assert.Equal(1f, e.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, e.Level(0.6f, 1f), 3);
        Assert.InRange(e.Level(1.2f, 1f), 0.01f, 0.49f);
        Assert.Equal(0f, e.Level(1.41f, 1f));
        // Let go during the attack: the release starts from where it got to.
        Assert.InRange(e.Level(0.06f, 0.05f), 0.4f, 0.5f);
    }

    [Fact]
    public void Filters_keep_their_side_of_the_cutoff()
    {
        float Through(FilterKind kind, float hz)
        {
            var s = new float[Rate / 4];
            for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(2 * MathF.PI * hz * i / Rate);
            Synth.Filter(s, kind, 1000f, Rate);
            // Only the second half is measured, to leave out the filter's settling at the start.
            // An unfiltered sine has an RMS of about 0.707, so above 0.6 means nearly untouched.
            return Synth.Rms(s.AsSpan(s.Length / 2));
        }
        Assert.True(Through(FilterKind.LowPass, 100f) > 0.6f && Through(FilterKind.LowPass, 10_000f) < 0.02f);
        Assert.True(Through(FilterKind.HighPass, 10_000f) > 0.6f && Through(FilterKind.HighPass, 100f) < 0.02f);
    }

    [Fact]
    public void Noise_repeats_for_its_seed_and_differs_for_another()
    {
        float[] Noise(uint seed)
        {
            var s = new float[1000];
            Synth.Add(s, 0, new Tone { Wave = Waveform.Noise, Frequency = 44_100f, Gate = 1f, Envelope = new(0f, 0f, 1f, 0f), Seed = seed }, Rate);
            return s;
        }
        Assert.Equal(Noise(3), Noise(3));
        Assert.NotEqual(Noise(3), Noise(4));
        // Noise that leaned to one side would add a constant offset; 1000 samples should average
        // near zero.
        Assert.InRange(Noise(3).Average(), -0.1f, 0.1f);
    }

    [Fact]
    public void A_looped_note_and_echo_run_round_the_seam()
    {
        var loop = new float[Rate / 2];
        // The note lasts 0.1 s, or 4410 samples, but starts 100 before the end, so the other 4310
        // have to wrap round to the start.
        Synth.Add(loop, loop.Length - 100, new Tone { Frequency = 441f, Gate = 0.1f, Envelope = new(0f, 0f, 1f, 0f) }, Rate, wrap: true);
        Assert.True(Synth.Peak(loop.AsSpan(0, 2000)) > 0.9f);   // the note's end came in at the start
        var echo = new float[Rate];
        echo[0] = 1f;
        Synth.Echo(echo, 0.25f, 0.5f, 0.5f, Rate);
        // A delay of 0.25 s is 11,025 samples. The single impulse comes back at half its level,
        // and each further repeat is half the one before.
        Assert.Equal((0.5f, 0.25f, 0.125f), (echo[Rate / 4], echo[Rate / 2], echo[3 * Rate / 4]));
    }

    [Fact]
    public void A_song_is_a_loop_its_notes_placed_by_tempo()
    {
        // At 120 beats a minute a bar takes 2 s, so with 16 steps to the bar a step is 0.125 s, or
        // 1000 samples at 8000 Hz. The hits then cover samples 0 to 4000 and 8000 to 12000.
        var bar = new Pattern(new[] { new Hit(0, 4, 69), new Hit(8, 4, 72) });
        var song = new Song
        {
            Bpm = 120f, Bars = 2, SampleRate = 8000,
            Tracks = new[] { new Track { Name = "lead", Bars = new Pattern?[] { bar, null }, Instrument = (n, s, v) => new Tone { Frequency = Synth.Midi(n), Gate = s, Envelope = new(0f, 0f, 1f, 0f) } } },
        };
        Assert.Equal(4.0, song.Seconds, 6);
        Assert.Equal(32000, song.SampleCount);
        // The second bar is null and adds no notes.
        Assert.Equal(new long[] { 0, 8 }, song.Notes(song.Tracks[0]).Select(n => n.Step));
        var s = song.Render();
        Assert.True(Synth.Peak(s) <= Synth.FromDecibels(-1f));
        // Sound during the first hit, silence in the gap before the second, and silence from
        // sample 16000, where the empty bar starts.
        Assert.True(Synth.Rms(s.AsSpan(0, 4000)) > 0.05f && Synth.Rms(s.AsSpan(4000, 4000)) == 0f && Synth.Rms(s.AsSpan(16000)) == 0f);
    }

    [Fact]
    public void A_wav_file_holds_the_samples_in_16_bits()
    {
        var s = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f };
        using var m = new MemoryStream();
        WavFile.Write(m, s, 22_050);
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, m.ToArray());
            var (back, rate) = WavFile.Read(path);
            Assert.Equal(22_050, rate);
            // A 44-byte header and two bytes for each of the 6 samples make 56. Reading Length
            // here also needs WavFile.Write to leave the stream open.
            Assert.Equal(44 + 2 * s.Length, m.Length);
            // The 2 is out of range and must come back as 1, not wrapped round to a negative
            // value. Three decimals leave room for the rounding to 16 bits.
            for (int i = 0; i < s.Length; i++) Assert.Equal(Math.Clamp(s[i], -1f, 1f), back[i], 3);
        }
        finally { File.Delete(path); }
    }
}
