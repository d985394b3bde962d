/*
 * Checks the shipped game settings and the errors that a damaged copy gives. The first test reads
 * the settings as loaded. The others edit the text of the shipped settings.json, write it into a
 * new temporary folder and load that folder, so the real file is never changed. A refused file
 * must come back as an AssetException whose Problems name the entry at fault.
 */
using Swerve.Engine.Data;
using Swerve.Game.Settings;
using Xunit;

namespace Swerve.Game.Tests.Settings;

public class GameSettingsTests
{
    [Fact]
    public void The_shipped_settings_are_sound()
    {
        var s = GameKit.Settings();
        Assert.All(GameSettings.Placements, tag => Assert.Matches("^[0-9A-F]{30}$", s.UnitCode(tag)));
        // Six different codes must come out, so a placement added with a code of its own means a
        // new number here.
        Assert.Equal(6, GameSettings.Placements.Select(s.UnitCode).Distinct().Count());
        Assert.All(GameSettings.LinkNames, n => Assert.StartsWith("http", s.Link(n).Scheme));
    }

    /// <summary>
    /// The rows break one rule each: lower-case letters, 29 characters instead of 30, a well-formed
    /// code that another placement already has, and a placement name that isn't known.
    /// </summary>
    [Theory]
    [InlineData("\"CR\": \"3f1a9c07b2e4d5f60718293a4b5c6d\"", "adUnitCodes.CR: a unit code is 30 upper-case hexadecimal characters")]
    [InlineData("\"CR\": \"3F1A9C07B2E4D5F60718293A4B5C6\"", "adUnitCodes.CR: a unit code is 30 upper-case hexadecimal characters")]
    [InlineData("\"CR\": \"A07C3E19B4D2F58607A1B2C3D4E5F6\"", "every placement needs its own code")]
    [InlineData("\"XX\": \"A07C3E19B4D2F58607A1B2C3D4E5F6\"", "unknown placement \"XX\"")]
    public void A_bad_unit_code_is_named_with_its_place(string replacement, string message)
    {
        var text = File.ReadAllText(Path.Combine(GameSetup.FindAssetsDir(), "settings.json"));
        var dir = Directory.CreateTempSubdirectory("swerve-settings").FullName;
        var key = replacement[..replacement.IndexOf(':')];
        // "XX" has no entry to replace, so it is put in front of "CR", which keeps its own code.
        // The other rows swap the value of "CR" itself.
        text = key == "\"XX\"" ? text.Replace("\"CR\":", replacement + ", \"CR\":")
             : System.Text.RegularExpressions.Regex.Replace(text, key + ": \"[0-9A-F]+\"", replacement);
        File.WriteAllText(Path.Combine(dir, "settings.json"), text);
        var ex = Assert.Throws<AssetException>(() => GameSettings.Load(dir));
        Assert.Contains(ex.Problems, p => p.Contains(message) && System.Text.RegularExpressions.Regex.IsMatch(p, @"settings\.json:\d+:\d+: "));
    }

    [Fact]
    public void A_link_that_is_not_http_is_refused()
    {
        var text = File.ReadAllText(Path.Combine(GameSetup.FindAssetsDir(), "settings.json"))
            .Replace("https://example.com/swerve/pictures", "file:///etc/passwd");
        var dir = Directory.CreateTempSubdirectory("swerve-settings").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), text);
        var ex = Assert.Throws<AssetException>(() => GameSettings.Load(dir));
        Assert.Contains(ex.Problems, p => p.Contains("links.picturePage: must be an http or https address"));
    }
}
