using System.Text.Json.Nodes;
using static Swerve.SceneGen.Palette;
using static Swerve.SceneGen.W;

namespace Swerve.SceneGen;

/// <summary>
/// The records panel of the main menu (the five best runs of each map, over every car or with the
/// selected car), the board's button that opens it, and the run's place on the race's final and
/// lose menus.
/// </summary>
public static class RecordsPanel
{
    const string Path = "Canvas/RecordsPanel";
    const string Card = Path + "/Card";
    const int CardW = 660, CardH = 1060;
    static readonly Num[] Row = { 0.2, 0.24, 0.35, 1 };
    /// <summary>The rival ghost's colour, on the panel and (as its tag) in the race: pale, so it never reads as one's own car.</summary>
    public static readonly Num[] RivalInk = { 0.9, 0.92, 1, 1 };

    static JsonObject Panel(string method, string? arg = null) => Call("Records", "RecordsPanel", method, arg);
    static JsonObject Hub(string method, string arg) => Call("MenuHub", "MainMenuHandler", method, arg);

    /// <summary>The board's button that opens the panel: between the lucky cards and the offer.</summary>
    public static JsonObject Button() =>
        Obj("RecordsButton", new[] { Box(346, 218, 116, 92), Image(MenuPurple, 24), OnClick(Hub("OpenPanel", Path)) }, new[]
        {
            Obj("Icon", new[] { Box(38, 6, 40, 40), Image(MenuGold, sprite: "Star", raycast: false) }),
            Label("Label", Box(0, 48, 116, 40), "Records", 24, White, bold: true),
        });

    static JsonObject Arrow(string name, int x, string sprite, string method) =>
        Obj(name, new[] { Box(x, 100, 90, 80), Image(new Num[] { 1, 1, 1, 0.15 }, 18), OnClick(Panel(method)) },
            new[] { Obj("Arrow", new[] { Centre(44, 44), Image(White, sprite: sprite, raycast: false) }) });

    /// <summary>The panel, over the board.</summary>
    public static JsonObject Menu()
    {
        var kids = new List<JsonObject>
        {
            Label("Title", Box(0, 20, CardW, 70), "Records", 50, White, bold: true),
            Arrow("Previous", 24, "ArrowLeft", "PreviousMap"),
            Label("MapName", Box(120, 100, CardW - 240, 80), "", 40, White, bold: true),
            Arrow("Next", CardW - 114, "ArrowRight", "NextMap"),
            Push("Filter", Box(150, 196, CardW - 300, 70), MenuBlue, 22, "All cars", 30, White, 8, new[] { Panel("ToggleCars") }),
            Label("Empty", Box(20, 300, CardW - 40, 60), "", 30, MenuSoft),
        };
        for (int i = 0; i < TopRows; i++)
            kids.Add(Obj($"Row{i + 1}", new[] { Box(20, 286 + 72 * i, CardW - 40, 62), Image(Row, 18, raycast: false) },
                new[] { Label("Text", Fill(12), "", 26, White, align: "Left") }));
        // The ghosts to share: the rival's line, one's own code, copy and paste, and what they did.
        kids.Add(Label("Rival", Box(20, 650, CardW - 40, 50), "", 26, RivalInk, bold: true));
        kids.Add(Obj("Code", new[] { Box(20, 706, CardW - 40, 52), Image(new Num[] { 0, 0, 0, 0.35 }, 14, raycast: false) },
            new[] { Label("Text", Fill(10), "", 22, MenuSoft) }));
        kids.Add(Push("Copy", Box(20, 772, 300, 80), MenuGreen, 22, "Copy my code", 28, White, 8, new[] { Panel("CopyCode") }));
        kids.Add(Push("Paste", Box(CardW - 320, 772, 300, 80), MenuOrange, 22, "Paste a code", 28, White, 8, new[] { Panel("PasteCode") }));
        kids.Add(Label("Status", Box(20, 862, CardW - 40, 60), "", 24, MenuGold, bold: true));
        kids.Add(Push("Close", Box(40, CardH - 110, 260, 84), MenuGrey, 24, "Close", 34, White, 8,
            new[] { Panel("Close") }));
        kids.Add(StatsPanel.OpenButton(Box(CardW - 300, CardH - 110, 260, 84)));
        return Obj("RecordsPanel", new[] { Fill(), Image(MenuDim) },
            new[] { Obj("Card", new[] { Centre(CardW, CardH, 0, 0), Image(MenuCard, 32) }, kids) }, active: false);
    }

    /// <summary>
    /// The panel's component (<paramref name="cars"/>: the garage's templates and names in carousel order), on an object of its own that comes before the menu's hub (so it
    /// answers the back key first while the panel is open).
    /// </summary>
    public static JsonObject Keeper(IEnumerable<string> maps, IEnumerable<(string Template, string Name)> cars)
    {
        var carList = cars.ToList();
        return Obj("Records", new[] { C("RecordsPanel", ("Panel", Path), ("Board", "MapElements"),
            ("Maps", Arr(maps.Select(m => (JsonNode)JsonValue.Create(m)!))),
            ("Cars", Arr(carList.Select(c => (JsonNode)JsonValue.Create(c.Template)!))),
            ("CarNames", Arr(carList.Select(c => (JsonNode)JsonValue.Create(c.Name)!))),
            ("MapName", Card + "/MapName"), ("Filter", Card + "/Filter/Label"), ("Empty", Card + "/Empty"),
            ("Rows", Names(Enumerable.Range(1, TopRows).Select(i => $"{Card}/Row{i}/Text"))),
            ("Rival", Card + "/Rival"), ("Code", Card + "/Code/Text"), ("Status", Card + "/Status")) });
    }

    /// <summary>Rows the panel shows: a table's size.</summary>
    const int TopRows = 5;

    /// <summary>The rival ghost's name tag in a race, on a canvas of its own under the race's (its menus cover it).</summary>
    public static JsonObject RivalTagCanvas() =>
        Obj("RivalTagCanvas", new[] { C("Canvas", ("SortOrder", 0)), C("RivalTag", ("Label", "RivalTagCanvas/Tag"), ("Text", "RivalTagCanvas/Tag/Text")) }, new[]
        {
            Obj("Tag", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0.5, 1 }, 300, 40, 0, 0), Image(new Num[] { 0.05, 0.06, 0.12, 0.7 }, 14, raycast: false) },
                new[] { Label("Text", Fill(4), "", 22, RivalInk, bold: true) }, active: false),
        });

    /// <summary>The run's place in the tables of best runs, on a race's final or lose menu (written by the race's records).</summary>
    public static JsonObject Place(JsonObject rect) => Label("Place", rect, "", 26, new Num[] { 1, 0.85, 0.3, 1 }, bold: true);
}
