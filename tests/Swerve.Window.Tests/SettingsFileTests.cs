using Swerve.Desktop;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>A settings file the game cannot read is never written over: the defaults are used, and
/// the first save keeps the old text beside it, so a slip in a hand edit (or another program's file
/// named by --settings) loses nothing.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-settings-file").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("{\n  \"MusicVolume\": 0.2,\n  \"Language\": \"fr\",\n}\n", true)]   // a trailing comma left by a hand edit
    [InlineData("export PATH=$HOME/bin:$PATH\n", true)]                              // another program's file
    [InlineData("[0.2, \"fr\"]", true)]                                               // JSON, but not settings
    [InlineData("{ \"MusicVolume\": 0.2, \"Language\": \"fr\" }", false)]               // readable: simply saved over
    public void An_unreadable_settings_file_is_kept_beside_at_the_first_save(string text, bool unreadable)
    {
        var path = Path.Combine(_dir, "desktop-settings.json");
        var aside = path + ".unreadable";
        File.WriteAllText(path, text);
        var warnings = new List<string>();

        var s = DesktopSettings.Load(path, warnings.Add);
        Assert.Equal(unreadable ? 0.7f : 0.2f, s.MusicVolume);
        if (unreadable) Assert.Contains(aside, Assert.Single(warnings));
        else Assert.Empty(warnings);
        s.MusicVolume = 0.4f;
        s.Save(warnings.Add);
        s.Save(warnings.Add);   // a later save leaves the kept file alone

        Assert.Equal(unreadable, File.Exists(aside));
        if (unreadable) Assert.Equal(text, File.ReadAllText(aside));
        warnings.Clear();
        Assert.Equal(0.4f, DesktopSettings.Load(path, warnings.Add).MusicVolume);
        Assert.Empty(warnings);
    }
}
