using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Records;
using Swerve.Game.State;
using Xunit;

namespace Swerve.Game.Tests.Text;

/// <summary>
/// The language changes at once in the desktop settings, while a panel is up: every label the
/// player sees then speaks the new language, including the texts the game writes itself (a car
/// card's caption, the selected car's totals).
/// </summary>
public class LanguageSwitchTests
{
    /// <summary>Shown labels whose text is an English table entry that the language says otherwise.</summary>
    static List<string> StillEnglish(MenuRun m, string language)
    {
        var tables = m.World.GetService<Localization>()!.Tables;
        var found = new List<string>();
        foreach (var l in m.World.FindComponents<TextLabel>())
        {
            if (!l.Object.ActiveInHierarchy || l.Text.Length == 0) continue;
            var key = tables.KeyOf(l.Text);
            if (key != null && tables.In(language, key) is { } said && said != l.Text)
                found.Add($"{l.Object.Path}: \"{l.Text}\"");
            // Texts the game fills in ("best {0}"): the English words before the first blank.
            foreach (var k in tables.Keys)
            {
                string english = tables.Get(StringTables.English, k);
                int hole = english.IndexOf('{');
                if (hole < 4 || key != null) continue;
                string lead = english[..hole];
                if (l.Text.StartsWith(lead, StringComparison.Ordinal) && tables.In(language, k) is { } t && !t.StartsWith(lead, StringComparison.Ordinal))
                    found.Add($"{l.Object.Path}: \"{l.Text}\" ({k})");
            }
        }
        return found;
    }

    [Theory]
    [InlineData("de", 1, false)]   // a locked car: the card's caption says how to get it
    [InlineData("de", 0, true)]    // the selected car, with a win on its record
    [InlineData("fr", 1, true)]
    [InlineData("de", -1, true)]   // the map board: a finished map's best coins
    public void A_language_chosen_on_the_board_or_in_the_garage_shows_on_every_label(string language, int nexts, bool won)
    {
        var m = new MenuRun(prepare: s => { if (won) s.SetInt("Map-01", 1); }, boot: false);
        if (won) m.World.GetService<RecordBook>()!.Set("Map-01", m.Store.GetString(StoreKeys.SelectedCar), new MapRecord(7, 100, 1, 0, true));
        m.Host.Boot("MainMenu");
        m.Host.Step();
        if (nexts >= 0) { m.World.FindIncludingHidden("CarsButton")!.GetComponent<Button>()!.Click(); m.Host.RunFrames(3); }
        for (int i = 0; i < nexts; i++) { m.Click("Canvas/CarPanel/Next"); m.Host.RunFrames(3); }
        Assert.Empty(StillEnglish(m, "en"));

        Assert.True(m.World.GetService<Localization>()!.SetLanguage(language, m.World));
        m.Host.RunFrames(3);
        Assert.Empty(StillEnglish(m, language));
    }

    [Theory]
    [InlineData("de", "ShieldPill")]   // "You have 2" and "Price: 100 coins" under a German card
    [InlineData("pt-BR", "SlowMoPill")]
    public void A_shop_says_its_count_and_price_in_the_language_chosen_while_it_is_up(string language, string pill)
    {
        var m = new MenuRun(prepare: s => { s.SetInt("Shield", 2); s.SetInt("SlowMo", 3); });
        m.Click($"Canvas/TopBar/{pill}/Plus");
        m.Host.RunFrames(3);
        Assert.Empty(StillEnglish(m, "en"));

        Assert.True(m.World.GetService<Localization>()!.SetLanguage(language, m.World));
        m.Host.RunFrames(3);
        Assert.Empty(StillEnglish(m, language));
    }
}
