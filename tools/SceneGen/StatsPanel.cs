using System.Globalization;
using System.Text.Json.Nodes;
using Swerve.MapPlans;
using static Swerve.SceneGen.Palette;
using static Swerve.SceneGen.W;

namespace Swerve.SceneGen;

/// <summary>
/// The statistics panel of the main menu (opened from the records panel): its three chart areas,
/// which the game fills from the runs table when the panel opens, their captions and a close button.
/// </summary>
public static class StatsPanel
{
    const string Path = "Canvas/StatsPanel";
    const string Card = Path + "/Card";
    const int CardW = 680, CardH = 1180;
    static readonly Num[] Frame = { 0, 0, 0, 0.3 };

    static JsonObject Call(string method) => W.Call("Stats", "StatsPanel", method);

    /// <summary>The records panel's button to the statistics.</summary>
    public static JsonObject OpenButton(JsonObject rect) => Push("Statistics", rect, MenuBlue, 24, "Statistics", 32, White, 8, new[] { Call("Open") });

    static JsonObject Area(string name, int y, int h) =>
        Obj(name, new[] { Box(30, y, CardW - 60, h), Image(Frame, 10, raycast: false) });

    public static JsonObject Menu() =>
        Obj("StatsPanel", new[] { Fill(), Image(MenuDim) }, new[]
        {
            Obj("Card", new[] { Centre(CardW, CardH, 0, 0), Image(MenuCard, 32) }, new[]
            {
                Label("Title", Box(0, 16, CardW, 64), "Statistics", 46, White, bold: true),
                Label("DaysTitle", Box(30, 84, CardW - 60, 40), "Runs and wins, last 30 days", 28, White, bold: true, align: "Left"),
                Area("Days", 128, 220),
                Label("DaysNote", Box(30, 352, CardW - 60, 36), "", 22, MenuSoft, align: "Left"),
                Label("CoinsTitle", Box(30, 396, CardW - 60, 40), "Coins per run", 28, White, bold: true, align: "Left"),
                Area("Coins", 440, 170),
                Label("CoinsNote", Box(30, 614, CardW - 60, 36), "", 22, MenuSoft, align: "Left"),
                Label("HeatTitle", Box(30, 656, CardW - 60, 40), "Where the crashes happen (start to finish)", 28, White, bold: true, align: "Left"),
                Area("Heat", 700, 352),
                Push("Close", Box(CardW / 2 - 130, CardH - 108, 260, 84), MenuGrey, 24, "Close", 34, White, 8, new[] { Call("Close") }),
            }),
        }, active: false);

    /// <summary>The panel's component, on an object of its own before the menu's hub (it answers the back key first).</summary>
    public static JsonObject Keeper(IEnumerable<string> maps)
    {
        var names = maps.ToList();
        return Obj("Stats", new[] { C("StatsPanel", ("Panel", Path), ("Board", "MapElements"), ("From", "Canvas/RecordsPanel"),
            ("DaysArea", Card + "/Days"), ("CoinsArea", Card + "/Coins"), ("HeatArea", Card + "/Heat"),
            ("DaysNote", Card + "/DaysNote"), ("CoinsNote", Card + "/CoinsNote"),
            ("Maps", Arr(names.Select(m => (JsonNode)JsonValue.Create(m)!))),
            ("Tracks", Arr(names.Select(m => (JsonNode)JsonValue.Create(Track(m))!)))) });
    }

    /// <summary>Where a map's obstacle rows stand along its track, in percent of its length (as the
    /// race counts progress), for the small map beside its crash strip: "15 27 40 …".</summary>
    public static string Track(string map)
    {
        var description = Maps.All.Single(d => d.Name == map);
        return string.Join(' ', Maps.Plan(description).Rows
            .Select(r => Math.Clamp((int)MathF.Round(r.Z * 100f / description.Length), 0, 100).ToString(CultureInfo.InvariantCulture)));
    }
}
