using Swerve.Desktop;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Engine.Text;
using Swerve.Game;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The desktop settings panel names its rows, its actions and the words of its values by their
/// keys in the string tables, as every other text of the game: each key is in the English table
/// with the English the panel keeps beside it, every language has a text for it, and the panel
/// shows that text.
/// </summary>
public sealed class SettingsTextTests
{
    static readonly StringTables Tables = StringTables.Load(GameSetup.FindAssetsDir(), new List<string>());

    /// <summary>The whole panel as the host builds it (its own rows and the access rows), speaking
    /// <paramref name="language"/>; no window is needed as long as no row's value asks the window.</summary>
    static async Task<SettingsOverlay> Panel(string language)
    {
        var prepared = await GameFont.Prepare(GameFont.FontFile("DejaVuSans.ttf"));
        Assert.NotNull(prepared);
        var settings = new DesktopSettings();
        var panel = new SettingsOverlay(settings, GameFont.Measuring(prepared!), new KeyPresses(), () => { }, () => { })
        {
            Say = (key, _) => Tables.Get(language, key),
        };
        var world = new HeadlessHost(GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank()), new MemoryStore(), 1).World;
        panel.InsertBeforeKeys(AccessRows.For(panel, settings, world, () => { }));
        return panel;
    }

    [Fact]
    public async Task Every_row_action_and_worded_value_has_its_key_in_every_language()
    {
        var panel = await Panel(StringTables.English);
        var texts = new List<(string Where, PanelText Text)>();
        texts.AddRange(panel.Rows.Select(r => ("row", r.Name)));
        texts.AddRange(KeyBindings.Actions.Select(a => ($"action {a}", KeyBindings.ActionName(a))));
        texts.AddRange(new[] { SettingsOverlay.Title, SettingsOverlay.On, SettingsOverlay.Off, SettingsOverlay.None, SettingsOverlay.Fps(60),
            SettingsOverlay.PressKey, SettingsOverlay.PressButton }.Select(t => ("value", t)));
        texts.AddRange(ColourPalette.Names.Select(n => ($"palette {n}", AccessRows.PaletteName(n))));
        // A key's own name ("F5", "Tab") has no key; every pad button's name has one.
        texts.AddRange(Enum.GetValues<Raylib_cs.KeyboardKey>().Where(KeyBindings.CanBind).Select(SettingsOverlay.KeyLabel).Where(t => t.Key != null).Select(t => ("key", t)));
        texts.AddRange(Enum.GetValues<Swerve.Engine.Input.PadButton>().Where(b => b != Swerve.Engine.Input.PadButton.Count).Select(b => ("pad", SettingsOverlay.PadLabel(b))));

        var bad = new List<string>();
        foreach (var (where, text) in texts)
        {
            if (text.Key is not { } key) { bad.Add($"{where} \"{text.English}\": no key"); continue; }
            if (!Tables.Has(key)) { bad.Add($"{where} \"{text.English}\": '{key}' is not in the English table"); continue; }
            if (Tables.Get(StringTables.English, key) != text.Template) bad.Add($"{where}: '{key}' is \"{Tables.Get(StringTables.English, key)}\" in English, the panel says \"{text.Template}\"");
            foreach (var language in Tables.Languages.Select(l => l.Code))
                if (Tables.In(language, key) == null) bad.Add($"{where}: '{key}' has no text in '{language}'");
        }
        Assert.True(bad.Count == 0, "settings texts not keyed in the string tables:\n" + string.Join("\n", bad));
        // Every action has its binding row, named as the action.
        Assert.Equal(KeyBindings.Actions.Select(KeyBindings.ActionName), panel.Rows.Where(r => r.Binding != null).Select(r => r.Name));
        Assert.True(panel.Rows.Count >= 18, $"only {panel.Rows.Count} rows");
    }

    /// <summary>A row's name and value as the panel shows them in a language (the full-screen row
    /// asks the window for its value, so it is not among them).</summary>
    [Theory]
    [InlineData("de", "settings.pauseUnfocused", "Pause ohne Fensterfokus", "an")]
    [InlineData("fr", "settings.frameCap", "Limite d’images/s", "60 i/s")]
    [InlineData("fr", "settings.palette", "Palette de couleurs", "Normale")]
    [InlineData("es", "settings.reducedMotion", "Movimiento reducido", "no")]
    [InlineData("pt-BR", "common.slowMotion", "Câmera lenta", "")]
    [InlineData("pseudo", "settings.ghosts", "[Ghöšt öf thé béšt ŕûñ ~~~~~~]", "[öñ]")]
    public async Task A_row_shows_its_name_and_value_in_the_players_language(string language, string key, string name, string value)
    {
        var panel = await Panel(language);
        var row = Assert.Single(panel.Rows, r => r.Key == key);
        Assert.Equal(name, panel.Said(row.Name));
        Assert.Equal(value, row.Value());
    }
}
