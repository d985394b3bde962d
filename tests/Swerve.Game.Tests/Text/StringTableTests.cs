/*
 * Checks the string tables behind the game's labels, both the shipped ones and deliberately broken
 * ones. Tests of the shipped tables load them anew through one helper that fails on a load
 * problem, then check the languages, the pseudo language and the match with the system's culture.
 * The scene check reads the scene and template JSON directly, without loading tables. The broken
 * tables are written to a temporary folder, so faults, fallback and switching are tested apart
 * from the shipped assets.
 */
using System.Globalization;
using Swerve.Engine.Text;
using Swerve.Game;
using Xunit;

namespace Swerve.Game.Tests.Text;

public class StringTableTests
{
    static StringTables Real()
    {
        // Load adds faults to this list and still returns tables, so without the assertion below a
        // test could run on a damaged set.
        var problems = new List<string>();
        var tables = StringTables.Load(GameSetup.FindAssetsDir(), problems);
        Assert.Empty(problems);
        return tables;
    }

    [Fact]
    public void Every_language_the_game_ships_has_a_text_for_every_key()
    {
        var tables = Real();
        // Sorting "en" as an empty string puts it first and the rest follow in ordinal order, so
        // the order of loading does not matter.
        Assert.Equal(new[] { "en", "de", "es", "fr", "pt-BR" }, tables.Languages.Select(l => l.Code).OrderBy(c => c == "en" ? "" : c, StringComparer.Ordinal));
        Assert.Empty(tables.Warnings);
        foreach (var lang in tables.Languages)
            foreach (var key in tables.Keys)
            {
                var text = tables.In(lang.Code, key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{lang.Code} has no text for {key}");
                // A value the label fills in stays in every translation.
                Assert.Equal(tables.In("en", key)!.Contains("{0}"), text!.Contains("{0}"));
            }
    }

    [Fact]
    public void Every_label_of_the_shipped_scenes_with_words_names_its_whole_text_by_key()
    {
        var assets = GameSetup.FindAssetsDir();
        var unkeyed = new List<string>();
        // Recurses through property values and array items, so labels nested at any depth are
        // found; strings and numbers end the descent.
        void Walk(System.Text.Json.JsonElement e, string file)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                // Only a text with a letter needs a key: "12:30" passes without one. GetString
                // throws on a number, so a malformed label fails the test too.
                if (e.TryGetProperty("type", out var t) && t.GetString() == "TextLabel"
                    && e.TryGetProperty("Text", out var text) && text.GetString()!.Any(char.IsLetter)
                    && !e.TryGetProperty("Key", out _))
                    unkeyed.Add($"{file}: \"{text.GetString()}\"");
                // What a keyed text fills in is a number (a map, a day); words there would stay English.
                if (e.TryGetProperty("Arg", out var arg) && arg.GetString()!.Any(char.IsLetter))
                    unkeyed.Add($"{file}: \"{arg.GetString()}\" filled into a text");
                foreach (var p in e.EnumerateObject()) Walk(p.Value, file);
            }
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var i in e.EnumerateArray()) Walk(i, file);
        }
        foreach (var dir in new[] { "scenes", "templates" })
            foreach (var path in Directory.GetFiles(Path.Combine(assets, dir), "*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                if (name is "UiTest" or "TestTrack" or "RenderBench" or "CullBench") continue;   // development scenes
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
                Walk(doc.RootElement, $"{dir}/{name}");
            }
        Assert.Empty(unkeyed);
    }

    [Fact]
    public void The_pseudo_language_is_longer_accented_and_keeps_what_the_layout_needs()
    {
        var tables = Real();
        foreach (var key in tables.Keys)
        {
            var en = tables.Get("en", key);
            var pseudo = tables.Get(StringTables.Pseudo, key);
            // The half character allows for rounding: "Start" has 5 letters, 5 * 1.4 - 0.5 = 6.5,
            // so 7 characters are enough.
            Assert.True(pseudo.Length >= en.Length * 1.4 - 0.5, $"{key}: '{pseudo}' is not 40 % longer than '{en}'");
            Assert.Equal(en.Count(c => c == '\n'), pseudo.Count(c => c == '\n'));
            Assert.Equal(en.Contains("{0}"), pseudo.Contains("{0}"));
        }
        Assert.Equal("[Štåŕt]", StringTables.Pseudolocalize("Start"));
        // Undoing the accent on the "a" leaves the blank to be compared as it is: an accent or
        // padding inside "{0}" would fail here.
        Assert.Contains("Map {0}", StringTables.Pseudolocalize("Map {0}").Replace("å", "a"));
    }

    /// <summary>
    /// An exact code wins, another region of the same language takes the table there is (pt-PT gets
    /// pt-BR), and a language without a table gets English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("fr-CA", "fr")]
    [InlineData("es-MX", "es")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void The_first_language_follows_the_system(string system, string expected) =>
        Assert.Equal(expected, Real().FromSystem(CultureInfo.GetCultureInfo(system)));

    [Fact]
    public void A_bad_table_is_reported_with_its_position_and_a_missing_text_falls_back_to_English()
    {
        var dir = Directory.CreateTempSubdirectory("swerve-strings-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "strings"));
            File.WriteAllText(Path.Combine(dir.FullName, "strings", "en.json"),
                "{ \"format\": 1, \"language\": \"en\", \"name\": \"English\",\n  \"strings\": { \"a\": \"Start\", \"b\": \"Map {0}\" } }");
            File.WriteAllText(Path.Combine(dir.FullName, "strings", "de.json"),
                "{ \"format\": 1, \"language\": \"de\", \"name\": \"Deutsch\",\n  \"strings\": { \"a\": \"Los\",\n    \"zz\": \"?\" } }");
            // Three faults in one file show that loading goes on after the first; the language
            // must match the file's name.
            File.WriteAllText(Path.Combine(dir.FullName, "strings", "fr.json"),
                "{ \"format\": 1, \"language\": \"it\", \"name\": \"\", \"strings\": { \"a\": 3 } }");
            var problems = new List<string>();
            var tables = StringTables.Load(dir.FullName, problems);
            var sep = Path.DirectorySeparatorChar;
            // Line and column count from 1 and point at the value: four spaces, "zz", a colon and
            // a space put it in column 11.
            Assert.Contains($"strings{sep}de.json:3:11: 'zz' is not a key of the English table", problems);
            Assert.Contains(problems, p => p.StartsWith($"strings{sep}fr.json:1:28: \"language\" must be \"fr\"", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith($"strings{sep}fr.json:1:42: \"name\"", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith($"strings{sep}fr.json:1:64: the text of 'a' must be a string", StringComparison.Ordinal));
            // A missing text is a warning, not a problem. It has no place of its own, so the
            // position is the opening brace of "strings".
            Assert.Contains($"strings{sep}de.json:2:14: no text for 'b' in 'de'; English is shown", tables.Warnings);

            var l = new Localization(tables);
            // The code is matched without regard to case, and Language then gives the table's own
            // spelling.
            Assert.True(l.SetLanguage("DE"));
            Assert.Equal("de", l.Language);
            Assert.Equal("Los", l.Get("a"));
            // German lacks "b", so the English "Map {0}" is taken and its blank filled.
            Assert.Equal("Map 7", l.Get("b", "7"));
            Assert.Equal("", l.Get("never"));
            // A refused switch returns false and keeps the language already set.
            Assert.False(l.SetLanguage("xx"));
            Assert.Equal("de", l.Language);
        }
        finally { dir.Delete(true); }
    }
}
