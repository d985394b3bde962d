using Swerve.Engine.Audio;
using Swerve.Engine.Data;
using Swerve.Game.Sounds;

namespace Swerve;

/// <summary>--export-sounds DIR: every clip and tune of the game as a 16-bit WAV named after the
/// clip (Coin.wav, Music01.wav, MenuMusic.wav), for listening and measuring. No window, no sound device.</summary>
public static class SoundExport
{
    public static int Run(string folder)
    {
        var bank = new SoundBank();
        try
        {
            Directory.CreateDirectory(folder);
            // Made side by side, written one by one.
            var names = bank.Names.ToArray();
            Parallel.ForEach(names, n => _ = bank.Get(n)!.Samples);
            foreach (var name in names)
            {
                var clip = bank.Get(name)!;
                using var f = new FileStream(Path.Combine(folder, name + ".wav"), FileMode.Create, FileAccess.Write);
                WavFile.Write(f, clip.Samples, clip.SampleRate);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"swerve: --export-sounds {OneLine.Of(folder)}: the folder cannot be written ({OneLine.Of(ex.Message)})");
            return Launcher.ExitBadArguments;
        }
        Console.Out.WriteLine($"{bank.Names.Count()} sounds written to {folder}");
        return 0;
    }
}
