/*
 * Runs the game with --export-sounds as a separate process and checks what it leaves on disk. The
 * good case compares the file names with those of a SoundBank built in the test, then reads two
 * files back against that bank's clips. The bad cases aim the export at paths blocked by an
 * ordinary file, which must survive.
 */
using Swerve.Engine.Audio;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>--export-sounds writes every sound of the game as a WAV anyone can play, with no
/// window or sound device (DISPLAY unset), and refuses a folder it cannot write with one line.</summary>
public sealed class SoundExportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-sounds-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static GameProcess.Outcome Export(string folder) =>
        GameProcess.Start(new[] { "--export-sounds", folder }, setUp: psi => psi.Environment.Remove("DISPLAY"));

    [Fact]
    public void Every_clip_and_tune_is_written_as_a_16_bit_wav_named_after_it()
    {
        var folder = Path.Combine(_dir, "new folder");
        var o = Export(folder);
        Assert.True(o.Code == 0, o.Err);
        Assert.Equal("", o.Err);
        var bank = new SoundBank();
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        // Both sides are sorted, so order does not matter, but a missing or an extra file fails.
        Assert.Equal(bank.Names.Select(n => n + ".wav").Order(), files);
        Assert.Contains("Coin.wav", files);
        Assert.Contains("Music01.wav", files);
        Assert.Contains("MenuMusic.wav", files);
        foreach (var name in new[] { "Coin", "Music07" })
        {
            var (samples, rate) = WavFile.Read(Path.Combine(folder, name + ".wav"));
            var clip = bank.Get(name)!;
            Assert.Equal((clip.SampleCount, clip.SampleRate), (samples.Length, rate));
            // Compares samples 0, 997, 1994 and so on. The clip's float goes through the same
            // 16-bit step as the file, since the raw value could differ by the precision lost
            // there.
            for (int i = 0; i < samples.Length; i += 997) Assert.Equal(WavFile.ToPcm(clip.Samples[i]) / 32768f, samples[i]);
        }
    }

    public static TheoryData<string> BadFolders() => new() { "under a file", "a file" };

    [Theory, MemberData(nameof(BadFolders))]
    public void A_folder_that_cannot_be_written_ends_with_one_line_and_exit_2(string kind)
    {
        var file = Path.Combine(_dir, "notes");
        File.WriteAllText(file, "x");
        // Neither path can become a folder: one is the file itself, the other has that file as its
        // parent.
        var o = Export(kind == "a file" ? file : Path.Combine(file, "sounds"));
        Assert.Equal(2, o.Code);
        var lines = o.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("swerve: --export-sounds ", lines[0]);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
