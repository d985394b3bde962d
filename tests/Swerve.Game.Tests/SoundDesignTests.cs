/*
 * Measures the rendered samples of the game's sounds and the songs they are composed from. Most
 * tests read finished clips from one shared SoundBank through Samples and hand them to
 * SoundAnalysis or Synth for figures such as spectrum, seam step and level. The melody and
 * repeatability tests also call Tunes.Compose themselves and hold the fresh song against the
 * bank's clip of the same name.
 */
using Swerve.Engine.Audio;
using Swerve.Engine.Audio.Synthesis;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Game.Tests;

/// <summary>The sounds as a player hears them: every effect its own, every tune long, varied, in
/// tune with the others' level and looping without a seam, nothing clipping.</summary>
public class SoundDesignTests
{
    static readonly SoundBank Bank = new();
    /// <summary>
    /// A name the bank does not know gives null from Get, so a mistyped name here fails with a
    /// NullReferenceException.
    /// </summary>
    static float[] Samples(string name) => Bank.Get(name)!.Samples;

    [Fact]
    public void No_two_effects_sound_alike_in_spectrum_or_in_envelope()
    {
        var names = SoundBank.EffectNames;
        // One frame count, taken from the longest effect in hundredths of a second, serves all
        // envelopes so that they can be correlated position by position. The + 1 makes up for the
        // remainder the integer division drops.
        int frames = names.Max(n => Bank.Get(n)!.SampleCount) / (AudioClip.DefaultSampleRate / 100) + 1;
        var bands = names.ToDictionary(n => n, n => SoundAnalysis.BandSpectrum(Samples(n), AudioClip.DefaultSampleRate));
        var envelopes = names.ToDictionary(n => n, n => SoundAnalysis.Envelope(Samples(n), AudioClip.DefaultSampleRate, frames));
        var alike = new List<string>();
        foreach (var a in names)
            foreach (var b in names.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                double spectrum = SoundAnalysis.Correlation(bands[a], bands[b]), envelope = SoundAnalysis.Correlation(envelopes[a], envelopes[b]);
                // Two effects count as alike only when both figures reach 0.95; the same timbre
                // with another envelope, or the reverse, passes. Pairs are collected so that a
                // failure lists them together.
                if (spectrum >= 0.95 && envelope >= 0.95) alike.Add($"{a}/{b}: spectrum {spectrum:0.000}, envelope {envelope:0.000}");
            }
        Assert.Empty(alike);
    }

    [Fact]
    public void Every_tune_lasts_30_s_has_a_melody_of_its_own_and_three_voices_most_of_the_time()
    {
        var melodies = new Dictionary<string, string>();
        foreach (var d in Tunes.All)
        {
            var song = Tunes.Compose(d);
            Assert.True(song.Seconds >= 30, $"{d.Name} lasts {song.Seconds:0.0} s");
            Assert.Equal(song.SampleCount, Bank.Get(d.Name)!.SampleCount);
            var lead = song.Tracks.Single(t => t.Name == "lead");
            var notes = song.Notes(lead).Select(n => n.Hit.Note).ToList();
            Assert.True(notes.Distinct().Count() >= 7, $"{d.Name} leads on {notes.Distinct().Count()} pitches");
            var voices = song.VoicesPerStep();
            // Integer arithmetic rounds the bound down and the comparison is strict: of 10 steps
            // the bound is 7, so at least 8 need three voices.
            Assert.True(voices.Count(v => v >= 3) > voices.Length * 3 / 4, $"{d.Name}: three voices on {voices.Count(v => v >= 3)} of {voices.Length} steps");
            // Notes are reduced to their pitch class, so a melody moved by whole octaves still
            // counts as the same one, while one moved to another key does not.
            Assert.True(melodies.TryAdd(string.Join(",", notes.Select(n => n % 12)), d.Name), $"{d.Name} leads with the melody of {d.Name}");
        }
        // Different keys and tempos, the energy (tempo) rising with the map.
        Assert.Equal(Tunes.All.Count(), Tunes.All.Select(d => d.Root % 12).Distinct().Count());
        // Comparing the tempos with their sorted copy lets neighbouring maps share a tempo but
        // fails on a drop.
        Assert.Equal(Tunes.Maps.Select(d => d.Bpm).Order(), Tunes.Maps.Select(d => d.Bpm));
    }

    [Fact]
    public void Tunes_loop_without_a_jump_at_the_seam()
    {
        foreach (var d in Tunes.All)
        {
            var s = Samples(d.Name);
            var steps = SoundAnalysis.Steps(s);
            // The limit is the tune's own 99.9th percentile step, so the seam is judged against
            // movement already present in that tune, not against a fixed figure.
            Assert.True(steps.Seam <= steps.P999, $"{d.Name}: the seam steps {steps.Seam:0.0000}, the tune's 99.9th percentile {steps.P999:0.0000}");
        }
        // The hum loops too, for as long as the car drives.
        var hum = SoundAnalysis.Steps(Samples("EngineHum"));
        Assert.True(hum.Seam <= hum.P999, $"EngineHum seam {hum.Seam}");
    }

    [Fact]
    public void Nothing_clips_and_the_tunes_play_within_4_dB_of_each_other()
    {
        foreach (var name in Bank.Names)
            Assert.True(Synth.Decibels(Synth.Peak(Samples(name))) <= -1f, $"{name} peaks at {Synth.Decibels(Synth.Peak(Samples(name))):0.00} dBFS");
        var levels = Tunes.All.Select(d => Synth.Decibels(Synth.Rms(Samples(d.Name)))).ToList();
        Assert.True(levels.Max() - levels.Min() <= 4f, $"tune levels from {levels.Min():0.0} to {levels.Max():0.0} dBFS");
    }

    [Theory]
    [InlineData(1, "Music01")]
    [InlineData(10, "Music10")]
    [InlineData(11, "Music01")]
    [InlineData(23, "Music03")]
    public void A_map_past_the_designed_tunes_plays_them_again_in_turn(int map, string design)
    {
        var clip = Bank.Get(SoundBank.TuneName(map))!;
        Assert.Equal(SoundBank.TuneName(map), clip.Name);
        // Map 23 comes round to the third of ten designs. The clip has the name asked for, yet it
        // must hold the very same sample array as the design, not a second copy.
        Assert.Same(Samples(design), clip.Samples);
        Assert.Null(Bank.Get("Music00"));
        Assert.Null(Bank.Get("Musicxx"));
    }

    [Fact]
    public void The_same_sounds_come_out_every_time()
    {
        // The seeded noise and composed melodies: a new render is the same to the sample.
        var d = Tunes.Maps[2];
        // Samples are compared exactly, with no tolerance, so the slightest change between two
        // renders fails.
        Assert.Equal(Tunes.Compose(d).Render(), Samples(d.Name));
    }
}
