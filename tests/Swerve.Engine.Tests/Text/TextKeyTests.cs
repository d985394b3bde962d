/*
 * Checks how TextLabel keys are tied to the language tables, both while running and while assets
 * load. WithTables writes an English and a German table into a temporary assets folder, and each
 * test adds its own scene. The first test boots that scene and switches language; the second
 * expects Load itself to refuse it.
 */
using Swerve.Engine.Data;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Xunit;

namespace Swerve.Engine.Tests.Text;

public class TextKeyTests
{
    static TempAssets WithTables()
    {
        var a = new TempAssets();
        Directory.CreateDirectory(Path.Combine(a.Dir, "strings"));
        File.WriteAllText(Path.Combine(a.Dir, "strings", "en.json"),
            """{ "format": 1, "language": "en", "name": "English", "strings": { "go": "Race!", "map": "Map {0}" } }""");
        File.WriteAllText(Path.Combine(a.Dir, "strings", "de.json"),
            """{ "format": 1, "language": "de", "name": "Deutsch", "strings": { "go": "Los!", "map": "Karte {0}" } }""");
        return a;
    }

    [Fact]
    public void A_label_shows_its_key_in_the_chosen_language_and_follows_a_change()
    {
        using var a = WithTables();
        // Arg fills the {0} of the table's text, so "Karte {0}" with "3" gives "Karte 3". Count
        // has no Key and must keep its "12" in both languages.
        a.Manifest("S").Scene("S", """
            [ { "name": "Go", "components": [ { "type": "TextLabel", "Key": "go", "Text": "Race!" } ] },
              { "name": "Map", "active": false, "components": [ { "type": "TextLabel", "Key": "map", "Arg": "3", "Text": "Map 3" } ] },
              { "name": "Count", "components": [ { "type": "TextLabel", "Text": "12" } ] } ]
            """);
        var host = a.Host();
        var l10n = new Localization(host.World.Assets.Strings);
        l10n.SetLanguage("de");
        // The service is registered before Boot, so the labels already come up in German. The
        // later SetLanguage call is given the world as well, so that labels already in it change
        // too.
        host.World.SetService(l10n);
        host.Boot("S");
        string Text(string name) => host.World.FindIncludingHidden(name)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(("Los!", "Karte 3", "12"), (Text("Go"), Text("Map"), Text("Count")));
        l10n.SetLanguage("en", host.World);
        Assert.Equal(("Race!", "Map 3", "12"), (Text("Go"), Text("Map"), Text("Count")));
    }

    [Fact]
    public void A_key_missing_from_English_or_an_English_text_that_differs_is_refused_at_its_place()
    {
        using var a = WithTables();
        a.Manifest("S").Scene("S", """
            [ { "name": "A", "components": [ { "type": "TextLabel", "Key": "nope" } ] },
              { "name": "B", "components": [ { "type": "TextLabel", "Key": "go", "Text": "Go!" } ] } ]
            """);
        // Both mistakes must be in one exception, so checking goes on after the first.
        var e = Assert.Throws<AssetException>(() => a.Load());
        var sep = Path.DirectorySeparatorChar;
        Assert.Contains(Path.Combine(a.Dir, "scenes") + $"{sep}S.json:4:75: object 'A', component TextLabel, field 'Key': no text named 'nope' in the English table (strings/en.json)", e.Problems);
        Assert.Contains(Path.Combine(a.Dir, "scenes") + $"{sep}S.json:5:78: object 'B', component TextLabel, field 'Text': \"Go!\" is not the English text of 'go' (\"Race!\")", e.Problems);
    }
}
