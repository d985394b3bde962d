using Xunit;

namespace Swerve.Window.Tests;

/// <summary>In an input script, the key F1 and the pad's Select open and close the desktop settings
/// as they do in the window: the panel (with the gear) is drawn, its focus ring on the first row.</summary>
public sealed class ScriptSettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-script-settings").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [WindowTheory]
    [InlineData("key F1")]
    [InlineData("pad Select")]
    public void A_scripted_F1_or_Select_opens_and_closes_the_settings(string press)
    {
        var script = Path.Combine(_dir, "settings.txt");
        File.WriteAllText(script, $"wait 30\n{press} down\nwait 2\n{press} up\nwait 20\n{press} down\nwait 2\n{press} up\nwait 20\n");
        string open = Path.Combine(_dir, "open.png"), closed = Path.Combine(_dir, "closed.png");
        var r = GameProcess.Start(new[] { "--frames", "80", "--input", script, "--capture", "45:" + open, "78:" + closed, "--window", "540x960",
            "--store", Path.Combine(_dir, "store.db"), "--settings", Path.Combine(_dir, "desktop-settings.json"), "--language", "en" }, window: true);
        Assert.True(r.Code == 0, r.Output);

        // The panel's first row ("Master") spans window y 174 to 204 at 540 × 960, with the yellow
        // ring round it; the gear sits in the top-right corner, which a run without the panel leaves
        // as the game drew it.
        static (int Ring, int Corner) Look(string path)
        {
            var png = Png.Read(path);
            int ring = 0, corner = 0;
            for (int y = 168; y <= 210; y++)
                for (int x = 40; x < 500; x++)
                    if (png[x, y] is { R: > 220, G: > 180 and < 240, B: < 110 }) ring++;
            for (int y = 8; y < 34; y++)
                for (int x = 504; x < 532; x++)
                    corner = Math.Max(corner, Math.Min(png[x, y].R, Math.Min(png[x, y].G, png[x, y].B)));
            return (ring, corner);
        }
        var (ringOpen, gearOpen) = Look(open);
        var (ringClosed, gearClosed) = Look(closed);
        Assert.True(ringOpen > 200, $"{press}: the panel with its ring ({ringOpen} yellow pixels)");
        Assert.True(gearOpen > gearClosed + 30, $"{press}: the gear drawn in the corner (grey {gearOpen}, without the panel {gearClosed})");
        Assert.True(ringClosed == 0, $"{press} again closes it ({ringClosed} yellow pixels)");
    }
}
