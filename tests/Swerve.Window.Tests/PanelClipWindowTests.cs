using System.Globalization;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The frames drawn with the clipping under opaque panels (the dimmer drawn around the card, the
/// HUD under it left out, the 3D view kept from under a loading screen) are the frames drawn whole
/// (SWERVE_NO_CLIP=1), pixel for pixel: the pause menu, its card growing in, and the loading screen
/// over a race, in a window the play area fills and in one with bars.
/// </summary>
public sealed class PanelClipWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-clip-window-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A player who has won the first map, with today's calendar prize taken.</summary>
    string PrepareStore(string name)
    {
        var path = Path.Combine(_dir, name + ".db");
        using var s = SqliteStore.Open(path, _ => { });
        foreach (var (k, v) in new[] { ("Tutorial", 1), ("CurrentMap", 1), ("Map-01", 1), ("Coin", 500), ("Shield", 2), ("SlowMo", 2),
                                       ("ShieldPrice", 100), ("SlowMoPrice", 80), ("Session", 3), ("LastReward", 1), ("CarRed", 1) })
            s.SetInt(k, v);
        s.SetString("SelectedCar", "CarRed");
        s.SetString("LastRewardTime", DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        s.Commit();
        return path;
    }

    /// <summary>The pictures of one run at the given frames, clipped or drawn whole.</summary>
    Png[] Pictures(bool whole, int[] frames, string size)
    {
        string tag = (whole ? "whole-" : "clipped-") + size;
        var input = Path.Combine(_dir, tag + ".txt");
        File.WriteAllText(input, Race);
        var args = new List<string> { "--scene", "Map-01", "--seed", "1", "--frames", (frames.Max() + 1).ToString(CultureInfo.InvariantCulture),
            "--window", size, "--input", input, "--store", PrepareStore(tag), "--settings", Path.Combine(_dir, tag + ".json"), "--capture" };
        args.AddRange(frames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}:{Path.Combine(_dir, $"{tag}-{f}.png")}")));
        var env = new Dictionary<string, string> { ["SWERVE_NO_CLIP"] = whole ? "1" : "0" };
        var r = GameProcess.RunWith(env, args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        return frames.Select(f => Png.Read(Path.Combine(_dir, $"{tag}-{f}.png"))).ToArray();
    }

    static int Differing(Png a, Png b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    // Map-01: "Race!" on the power-ups card, a second of driving, the back key (the pause menu, its
    // card growing in), then its "Main menu" (the loading screen over the race). Frames 96 and 100:
    // the card grows in; 130: the menu; 141: the loading screen.
    const string Race = "wait 30\ndown 360 850\nwait 3\nup\nwait 60\nback\nwait 40\ndown 360 867\nwait 3\nup\nwait 30\n";

    public static TheoryData<int[], string> Screens => new()
    {
        { new[] { 96, 100, 130, 141 }, "540x960" },   // the play area fills the window
        { new[] { 100, 141 }, "600x900" },            // bars at the sides
    };

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void Clipped_frames_match_the_frames_drawn_whole(int[] frames, string size)
    {
        var whole = Pictures(true, frames, size);
        var clipped = Pictures(false, frames, size);
        for (int i = 0; i < frames.Length; i++)
        {
            Assert.Equal((whole[i].Width, whole[i].Height), (clipped[i].Width, clipped[i].Height));
            int n = Differing(whole[i], clipped[i]);
            Assert.True(n == 0, $"frame {frames[i]} at {size}: {n} pixels differ from the whole drawing");
        }
    }
}
