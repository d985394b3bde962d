using System.Diagnostics;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>Clicks whose press and release both fall between two frames, as a touchpad tap or a
/// tool sends them, in the real window at its normal frame cap.</summary>
public sealed class ShortClickTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-short-click-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>Opens the menu in a 540 × 960 window on a virtual screen and sends each click as a
    /// press and release at once, well inside one frame of the 60 fps cap, 1.5 s apart; returns
    /// what the game printed.</summary>
    string ClickThrough(string store, string settings, params (int X, int Y)[] clicks) =>
        Play(store, settings, "540x960", string.Join("\n", clicks.Select(c => $"xdotool mousemove --window \"$w\" {c.X} {c.Y} click 1\nsleep 1.5")));

    /// <summary>Opens the menu in a window of <paramref name="size"/> on a virtual screen and runs
    /// <paramref name="moves"/> (xdotool lines; "$w" is the window); returns what the game printed.</summary>
    string Play(string store, string settings, string size, string moves, string environment = "")
    {
        var sh = Path.Combine(_dir, "click.sh");
        File.WriteAllText(sh, $$"""
            {{environment}} dotnet '{{GameProcess.GameDll()}}' --scene MainMenu --window {{size}} --store '{{store}}' --settings '{{settings}}' &
            pid=$!
            for i in $(seq 1 60); do w=$(xdotool search --name '^Swerve$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.5; done
            sleep 4
            {{moves}}
            kill $pid; wait $pid
            """);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-n", GameProcess.FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", "sh", sh }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var screen = new GameProcess.LeftoverScreen(psi);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
    }

    /// <summary>A store past the first race, with no calendar prize due: the menu opens on the board.</summary>
    string MenuStore()
    {
        var store = Path.Combine(_dir, "store.db");
        using var s = SqliteStore.Open(store, _ => { });
        foreach (var (k, v) in new[] { ("Tutorial", 1), ("CurrentMap", 1), ("Map-01", 1), ("Coin", 500), ("Shield", 2), ("SlowMo", 2),
                                       ("ShieldPrice", 100), ("SlowMoPrice", 80), ("Session", 3), ("LastReward", 1), ("CarRed", 1) })
            s.SetInt(k, v);
        s.SetString("SelectedCar", "CarRed");
        s.SetString("LastRewardTime", DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        s.Commit();
        return store;
    }

    [SkippableFact]
    public void Alt_Enter_toggles_full_screen_without_pressing_the_focused_button()
    {
        Needs.Clicks();
        var settings = Path.Combine(_dir, "settings.json");
        var store = MenuStore();
        // The first Down shows the ring on the shield's +. Alt+Enter there only goes full screen;
        // then Enter opens the shop and Enter buys one shield (with the ring on "Buy one").
        string printed = Play(store, settings, "540x960", """
            xdotool windowfocus "$w"
            sleep 0.5
            xdotool key Down
            sleep 0.5
            xdotool key alt+Return
            sleep 2
            xdotool key Return
            sleep 1
            xdotool key Return
            sleep 1
            """);
        using (var after = SqliteStore.Open(store, _ => { }))
            Assert.True(after.GetInt("Shield") == 3, $"{after.GetInt("Shield") - 2} shields bought by Alt+Enter, Enter, Enter (one is right):\n{printed}");
        Assert.Contains("\"FullScreen\": true", File.ReadAllText(settings));
    }

    [SkippableTheory]
    [InlineData("env LC_ALL= LANG=de_AT.UTF-8", "de")]          // an empty LC_ALL does not count
    [InlineData("env -u LC_ALL LC_MESSAGES=pt_PT.UTF-8 LANG=C", "pt-BR")]
    [InlineData("env LC_ALL=C LANG=fr_FR.UTF-8", "en")]          // C is no language the game speaks
    public void The_first_start_plays_in_the_language_the_environment_names(string environment, string expected)
    {
        Needs.Clicks();
        var settings = Path.Combine(_dir, "settings.json");
        // The game writes the settings it found once it has started; on a busy machine that may take a while.
        string printed = Play(Path.Combine(_dir, "store.db"), settings, "540x960",
            $"for i in $(seq 1 40); do [ -f '{settings}' ] && break; sleep 0.5; done; sleep 0.5", environment);
        Assert.True(File.Exists(settings), printed);
        Assert.Contains($"\"Language\": \"{expected}\"", File.ReadAllText(settings));
    }

    [SkippableFact]
    public void Instant_clicks_open_the_shield_shop_and_buy_one()
    {
        Needs.Clicks();
        var store = MenuStore();
        // The shield pill's + at reference (278, 152), then the shop's Buy at (360, 805), in a 540 × 960 window.
        string printed = ClickThrough(store, Path.Combine(_dir, "settings.json"), (208, 114), (270, 604));

        using var after = SqliteStore.Open(store, _ => { });
        Assert.True(after.GetInt("Shield") == 3, $"the shop opened and sold a shield:\n{printed}");
        Assert.Equal(400, after.GetInt("Coin"));
    }

    [SkippableFact]
    public void Instant_clicks_open_the_settings_and_change_a_row()
    {
        Needs.Clicks();
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "Language": "en" }""");
        // The gear at the window's top-right corner, then the panel's Language row, in a 540 × 960 window.
        string printed = ClickThrough(Path.Combine(_dir, "store.db"), settings, (518, 20), (270, 428));

        var saved = File.ReadAllText(settings);
        Assert.True(!saved.Contains("\"Language\": \"en\""), $"the gear opened the panel and the Language row stepped on:\n{saved}\n{printed}");
        Assert.Contains("\"Language\": \"", saved);
    }

    [SkippableFact]
    public void F1_opens_the_settings_with_the_focus_ring_on_their_first_row()
    {
        Needs.Clicks(screenshots: true);
        // Shots a second apart from the press on: on a busy machine the panel may take a while to come.
        string shot = Path.Combine(_dir, "settings");
        string printed = Play(Path.Combine(_dir, "store.db"), Path.Combine(_dir, "settings.json"), "540x960", $"""
            xdotool windowfocus "$w"
            xdotool key F1
            for i in 1 2 3 4 5 6; do sleep 1; import -window "$w" '{shot}'-$i.png; done
            """);
        var shots = Enumerable.Range(1, 6).Select(i => $"{shot}-{i}.png").Where(File.Exists).ToList();
        Assert.True(shots.Count > 0, printed);
        // The panel's first row ("Master") spans window y 174 to 204 at 540 × 960; the ring is yellow
        // and shows there once the panel is up, and never on the rows below.
        var seen = shots.Select(path =>
        {
            var png = Png.Read(path);
            bool Yellow(int x, int y) => png[x, y] is { R: > 220, G: > 180 and < 240, B: < 110 };
            int ring = 0, below = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 40; x < 500; x++)
                    if (Yellow(x, y)) { if (y >= 168 && y <= 210) ring++; else if (y > 220 && y < 850) below++; }
            return (Ring: ring, Below: below);
        }).ToList();
        string said = string.Join("; ", seen.Select(s => $"first row {s.Ring}, below {s.Below}"));
        Assert.True(seen.Any(s => s.Ring > 200) && seen.All(s => s.Below == 0), $"yellow pixels, a shot a second: {said}\n{printed}");
    }

    [SkippableFact]
    public void The_mouse_wheel_brings_the_last_rows_of_the_settings_into_a_short_window()
    {
        Needs.Clicks();
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "Keys": { "SteerLeft": { "Keys": ["J", "Left"], "Pad": "DpadLeft" } } }""");
        // A 900 × 500 window shows the panel's rows down to "Confirm"; scrolled to its end, "Reset
        // keys to defaults" sits at window (450, 421), where the unscrolled panel has a key cell.
        string printed = Play(Path.Combine(_dir, "store.db"), settings, "900x500", """
            xdotool windowfocus "$w"
            xdotool key F1
            sleep 1
            xdotool mousemove --window "$w" 450 300
            sleep 0.5
            xdotool click --repeat 8 --delay 120 5
            sleep 1
            xdotool mousemove --window "$w" 450 421 click 1
            sleep 1.5
            """);

        var saved = File.ReadAllText(settings);
        Assert.True(saved.Contains("\"A\","), $"the wheel scrolled the panel and the reset row put A back for steering left:\n{saved}\n{printed}");
    }
}

/// <summary>Gamepad layouts beside the desktop settings file are handed to the window library.</summary>
public sealed class GamepadMappingTests
{
    [WindowFact]
    public void A_gamecontrollerdb_beside_the_settings_is_read_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("swerve-pads-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "gamecontrollerdb.txt"),
                "# one pad\n030000005e0400008e02000010010000,Test Pad,a:b0,b:b1,x:b2,y:b3,start:b7,back:b6,dpup:h0.1,dpdown:h0.4,dpleft:h0.8,dpright:h0.2,leftx:a0,lefty:a1,platform:Linux,\n");
            var r = GameProcess.Run("--frames", "5", "--store", Path.Combine(dir, "store.db"), "--settings", Path.Combine(dir, "settings.json"));
            Assert.Equal(0, r.ExitCode);
            Assert.Contains("gamepad mappings: 1 read from", r.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
