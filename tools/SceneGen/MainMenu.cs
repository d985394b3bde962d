/*
 * Builds the data of the main menu as JSON text, without running any game logic itself. Scene
 * assembles the top-level objects: Board and Scenery make the 3D part, Canvas joins the heads-up
 * display from Hud with the panels, and SceneJson.Write turns the finished tree into a string.
 * Small helpers return new JSON objects which their callers nest. Parts refer to each other by
 * slash-separated object paths held in plain strings, so renaming or moving an object means
 * changing each path that mentions it, and the C# compiler will not report a miss. The static
 * tables at the top are read while building, and CarPicture also reads car templates from disk.
 * Templates gives the two extra objects which the scene refers to by name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Swerve.MapPlans;
using Swerve.Testing;
using static Swerve.SceneGen.Palette;
using static Swerve.SceneGen.W;

namespace Swerve.SceneGen;

/// <summary>
/// The main menu scene (the 3D map board with its scenery, the heads-up display, the shops, the
/// special offer, the gifts, the garage, the lucky cards, the daily calendar, the waiting and
/// loading panels) and the two templates it makes (MapStars, ShuffleSound). The values the game
/// plays with here (prices, cooldowns, offers, prizes, rank gates) land in the scene data.
/// </summary>
public static class MainMenu
{
    // ---- game values ----
    static readonly int[] RankLevels = { 0, 150, 400, 800, 1400, 2200, 3200, 4500, 6000, 8000, 10500 };
    /// <summary>The board's buttons: one per map, in the order of <see cref="Maps.All"/>.</summary>
    static int MapCount => Maps.All.Length;
    /// <summary>
    /// MapSpacing is the distance between the centres of neighbouring map buttons. Board uses it
    /// for the buttons and the road, while BoardEndX casts it to int before multiplying, so a
    /// spacing with a fraction would make the camera's limit drift away from the last button.
    /// </summary>
    const double MapSpacing = 7.0, BoardZ = 12.0, BoardY = 3.0;
    /// <summary>How far right the menu camera may scroll: a little past the last map's button.</summary>
    static int BoardEndX => -5 + (int)MapSpacing * (MapCount - 1);
    /// <summary>
    /// The three parts of the wait between lucky card rounds, one hour in all, handed to
    /// ChanceRewardSystem as separate fields by Canvas.
    /// </summary>
    const int ChanceHours = 1, ChanceMinutes = 0, ChanceSeconds = 0;
    /// <summary>
    /// One amount for each lucky card, by card index. ChancePanel loops over nine cards and reads
    /// this table and CardColors with the same index, so both need at least nine entries; a shorter
    /// table throws while the scene is built.
    /// </summary>
    static readonly int[] ChanceAmounts = { 50, 75, 100, 150, 200, 250, 300, 400, 500 };
    /// <summary>
    /// The lists of possible amounts for the special offer. They reach SpecialOfferHandler whole,
    /// and the offer panel itself is built with "0" in each row.
    /// </summary>
    static readonly int[] OfferCoins = { 150, 200, 300, 500 }, OfferShields = { 1, 2, 3 }, OfferSlowMos = { 1, 2, 3 };
    /// <summary>
    /// Written to SpecialOfferHandler as timeToFirstOffer, timeToSecondOffer and timeToAccept, in
    /// that order.
    /// </summary>
    const double OfferFirst = 20.0, OfferNext = 120.0, OfferOpen = 25.0;

    /// <summary>
    /// One day's prize. Unit, Amount, Picture, Color and Caption are all copied into the Prizes
    /// list of DailyCalendar. Caption is the text for the player, while Unit is a separate key, so
    /// rewording a caption leaves the key alone.
    /// </summary>
    sealed record DailyPrize(string Unit, int Amount, string Picture, Num[] Color, string Caption);

    /// <summary>
    /// The position in this table is the day: index 3 is Day4. The two car prizes must agree with
    /// the garage table, where the Jeep has DayNumber 4 and DailyCarNumber 1, and the Formula has
    /// DayNumber 7 and DailyCarNumber 2. Moving a car prize to another day means changing both
    /// tables.
    /// </summary>
    static readonly DailyPrize[] Daily =
    {
        new("Coins", 150, "Coin", CoinGold, "coins"),
        new("Shields", 2, "Circle", ShieldBlue, "shields"),
        new("Slow Motions", 2, "Circle", SlowMoViolet, "slow-mos"),
        new("Coins & Car 1", 250, "Star", MenuRed, "coins + Jeep"),   // red: an orange star vanished into the due day's orange
        new("Coin", 300, "Coin", CoinGold, "coins"),
        new("Shield", 3, "Circle", ShieldBlue, "shields"),
        new("Coins & Car 2", 500, "Star", MenuRed, "coins + Formula"),
    };

    /// <summary>A car card of the garage, in carousel order: its template, how it is had, and that way's values.</summary>
    sealed record CarCard(string Template, string Name, string Kind, params (string, int)[] Extra);

    /// <summary>
    /// The index in this table becomes part of the object path, so the first car is
    /// Canvas/CarPanel/Cards/Car0. Kind must be one of the six words known to CarCardPanel, which
    /// throws on others, and it is also written as a field name set to true. Each Extra pair
    /// becomes a further field on the card's component. Template must name a JSON file in the
    /// templates folder, because CarPicture opens it.
    /// </summary>
    static readonly CarCard[] Cars =
    {
        new("CarRed", "Red Rocket", "Premium"),
        new("CarTaxi", "City Taxi", "Coin", ("Price", 1500), ("UnlockRank", 2)),
        new("CarPolice", "Patrol", "Coin", ("Price", 4000), ("UnlockRank", 5)),
        new("CarBlueRacer", "Blue Racer", "Video"),
        new("CarJeep", "Jeep", "Daily", ("DailyCarNumber", 1), ("DayNumber", 4)),
        new("CarPickup", "Pickup", "Instagram"),
        new("CarVan", "Van", "Comment"),
        new("CarFormula", "Formula", "Daily", ("DailyCarNumber", 2), ("DayNumber", 7)),
    };

    /// <summary>
    /// Background colours of the nine lucky cards, read with the same index as ChanceAmounts.
    /// </summary>
    static readonly Num[][] CardColors =
    {
        new Num[] { 0.95, 0.35, 0.3, 1 }, new Num[] { 0.98, 0.62, 0.2, 1 }, new Num[] { 0.95, 0.8, 0.2, 1 },
        new Num[] { 0.4, 0.78, 0.4, 1 }, new Num[] { 0.25, 0.7, 0.75, 1 }, new Num[] { 0.3, 0.55, 0.95, 1 },
        new Num[] { 0.55, 0.42, 0.9, 1 }, new Num[] { 0.85, 0.4, 0.75, 1 }, new Num[] { 0.6, 0.6, 0.65, 1 },
    };

    static readonly Num[] Caption = { 0.8, 0.85, 0.95, 1 }, Bar = { 0.06, 0.08, 0.14, 0.82 }, BoardInk = { 1, 0.95, 0.8, 1 };

    const string Hub = "MenuHub";

    // ---- this screen's words of the vocabulary ----

    static Num[] N(params Num[] v) => v;

    /// <summary>
    /// Shortens the many component and child lists below. It returns the params array itself, so
    /// the order of the arguments is the order of the list.
    /// </summary>
    static JsonObject[] L(params JsonObject[] items) => items;

    /// <summary>
    /// Makes a button call aimed at the MainMenuHandler component on the hub object. The method
    /// name is a string, so it must match a method of that component exactly.
    /// </summary>
    static JsonObject HubCall(string method, string? arg = null) => Call(Hub, "MainMenuHandler", method, arg);

    /// <summary>The menu's push button: radius 24, a bold caption 8 in from its edges.</summary>
    static JsonObject Btn(string name, JsonObject rect, string caption, Num[] color, JsonObject call, int size = 38, Num[]? textColor = null,
        bool active = true) =>
        Push(name, rect, color, 24, caption, size, textColor ?? White, 8, new[] { call }, active: active);

    static JsonObject Lbl(string name, JsonObject rect, string text, int size, Num[] color, bool bold = false, string align = "Center") =>
        Label(name, rect, text, size, color, bold, align);

    /// <summary>A full-screen dim backdrop with a card in the middle and the card's title at its top.</summary>
    static JsonObject Panel(string name, string title, int cardH, IEnumerable<JsonObject> kids, int cardW = 640)
    {
        // The title goes in before the caller's own children, and all of them are placed in the
        // card's coordinates, not the screen's. With the default width a child at x 40 and 560
        // wide is centred, since 40 + 560 + 40 = 640.
        var content = new List<JsonObject> { Lbl("Title", Box(0, 20, cardW, 70), title, 50, White, true) };
        content.AddRange(kids);
        // The backdrop has a single child, named "Card". Paths such as
        // Canvas/BuyConfirm/Card/Question and the helper WithOnCard both depend on that name and
        // position. The panel starts inactive, so something at run time has to open it.
        return Obj(name, L(Fill(), Image(MenuDim)), L(Obj("Card", L(Centre(cardW, cardH, 0, 0), Image(MenuCard, 32)), content)), active: false);
    }

    /// <summary>
    /// Makes a downward arrow from two boxes: a wide plate, and a square turned 45 degrees whose
    /// lower corner sticks out under it. The square's half diagonal is about 0.39, so the tip
    /// reaches roughly 0.94 below the plate's centre. The arrow starts inactive, and y is measured
    /// from the parent's centre.
    /// </summary>
    static JsonObject Pointer(string name, Num y) =>
        Obj(name, L(Mesh("Box", N(2.8, 0.95, 0.2), BoardInk)),
            L(Obj("Tip", L(Mesh("Box", N(0.55, 0.55, 0.2), BoardInk)), more: new[] { Position(0, -0.55, 0), Rotation(0, 0, 45) })),
            false, Position(0, y, -0.2));

    // ---- the 3D board ----

    static string MapName(int i) => Maps.All[i].Name;

    /// <summary>
    /// Builds the row of map buttons together with the flat labels that follow them. One pass over
    /// the maps fills three lists in step: the button objects, the label objects for the overlay,
    /// and the JSON entries that tie a label to its 3D target by path. The overlay is made only
    /// after the loop, because its components need the complete lists.
    /// </summary>
    static JsonObject Board()
    {
        var buttons = new List<JsonObject>();
        var labels = new JsonArray();
        var records = new JsonArray();
        var labelObjs = new List<JsonObject>();
        for (int i = 0; i < MapCount; i++)
        {
            string name = MapName(i);
            // Buttons run to the right from x = -6.8, which is also the camera's starting x in
            // Scene, so the first map is straight ahead when the menu opens. The third button (i =
            // 2) is at 14 - 6.8 = 7.2.
            double x = MapSpacing * i - 6.8;
            // True from the seventh map on. It decides three things that belong together: the
            // button's authored colour, the extra Beacon child, and the BeaconPlay label that
            // needs that Beacon as its target.
            bool later = i >= 6;   // may be the map to play beyond the board's six current looks
            // The number badge is active from the start, while the video plate and the "Current"
            // arrow begin hidden. The names Badge, Video and Current return in the label targets
            // further down.
            var markers = Obj("Markers", null, L(
                Obj("Badge", L(Mesh("Cylinder", N(2.5, 0.12, 2.5), White)), more: new[] { Rotation(90, 0, 0), Position(0, 0.1, -0.2) }),
                Obj("Video", L(Mesh("Box", N(3.4, 1.7, 0.12), N(0.85, 0.2, 0.35, 1))), null, false, Position(0, 0.1, -0.2)),
                Pointer("Current", 3.45)));
            var kids = new List<JsonObject>
            {
                Obj("Frame", L(Mesh("Box", N(5.5, 5.5, 0.3), N(0.18, 0.2, 0.28, 1))),
                    L(Obj("Post", L(Mesh("Cylinder", N(0.5, 3.2, 0.5), N(0.45, 0.32, 0.2, 1))), more: Position(0, -4.3, 0))), more: Position(0, 0, 0.25)),
                markers,
            };
            // The record of a finished map: a plate above the button (where the current map has its pointer), its label pinned to it (BoardRecords).
            kids.Add(Obj("Record", L(Mesh("Box", N(4.6, 1.5, 0.12), N(0.06, 0.08, 0.14, 1))), null, false, Position(0, 3.6, -0.2)));
            // The Beacon's arrow sits at the same height as the "Current" arrow, 3.45 above the
            // button's centre. AuthoredColor repeats the colour which the button's SpriteRenderer
            // gets when later is true, so the two must be changed together.
            if (later)
                kids.Add(Obj("Beacon",
                    L(C("CurrentLookBeacon", ("Button", $"MapElements/{name}"), ("Press", $"MapElements/{name}"), ("AuthoredColor", V(MapCurrent)))),
                    L(Pointer("Pointer", 3.45))));
            // The press area is 5.2 wide and high, slightly larger than the 5.0 picture, and still
            // leaves 1.8 free between neighbours at a spacing of 7.
            buttons.Add(Obj(name, L(
                    C("SpriteRenderer", ("Size", V(5.0, 5.0)), ("Color", V(later ? MapCurrent : MapLocked))),
                    C("PressArea", ("Size", V(5.2, 5.2, 0.6))),
                    C("LoadScene")),
                kids, more: Position(x, BoardY, BoardZ)));
            string markersPath = $"MapElements/{name}/Markers";
            // Describes each label once, so that the loop below can make both the text object and
            // its link from the same entry. Target is the 3D object to follow, and Kind becomes
            // the start of the label's name.
            var tags = new List<(string Kind, string Target, string Text, int Size, Num[] Color)>
            {
                ("Number", markersPath + "/Badge", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, TextDark),
                ("Play", markersPath + "/Current", "PLAY", 34, TextDark),
                ("VideoTag", markersPath + "/Video", "VIDEO", 34, White),
            };
            // Added only when the Beacon exists; without this test the label's target path would
            // lead to no object on the first six maps.
            if (later) tags.Add(("BeaconPlay", $"MapElements/{name}/Beacon/Pointer", "PLAY", 34, TextDark));
            // The record's text is empty here. Its label is also named in the records entry below,
            // through which BoardRecords gets the path to it.
            tags.Add(("Record", $"MapElements/{name}/Record", "", 26, BoardInk));
            // The Label path has to match the name the loop below composes from kind and number.
            // For the first map both come to "Record1".
            records.Add(new JsonObject { ["Map"] = $"MapElements/{name}", ["Mark"] = $"MapElements/{name}/Record", ["Label"] = $"MapElements/BoardOverlay/Record{i + 1}" });
            foreach (var (kind, target, text, size, color) in tags)
            {
                // Kind plus the map number counted from 1 keeps names unique within the overlay,
                // for example Play3 for the map at index 2.
                string labelName = $"{kind}{i + 1}";
                // Labels start inactive and at the canvas corner, since their place on the screen
                // depends on the camera. BoardLabels receives the list of targets and labels.
                labelObjs.Add(Obj(labelName, L(Rect(N(0, 0), N(0, 0), N(0.5, 0.5), 160, 64, 0, 0), Text(text, size, color, true)), active: false));
                var entry = new JsonObject { ["Target"] = target, ["Label"] = $"MapElements/BoardOverlay/{labelName}", ["WorldOffset"] = V(0, 0, 0) };
                // Whole is written for record labels only; the other entries leave the field out
                // instead of setting it to false.
                if (kind == "Record") entry["Whole"] = true;
                labels.Add(entry);
            }
        }

        // Makes one arrow button at the side of the screen, wired to the camera's MenuCameraMove.
        // The two x values mirror each other on the 720 wide layout: 16 on the left, and 594 + 110
        // = 704 on the right, which is 16 from the edge.
        JsonObject Scroll(string name, int x, string method, string sprite) =>
            Obj(name, L(Box(x, 900, 110, 90), Image(N(0, 0, 0, 0.35), 20), OnClick(Call("Main Camera", "MenuCameraMove", method))),
                L(Obj("Arrow", L(Centre(56, 56), Image(White, sprite: sprite, raycast: false)))));
        // The overlay holds the labels first and the two scroll buttons after them. Its SortOrder
        // is 0, lower than the 10 of the main canvas and the 50 of the loading panel. SideKeys
        // refers to the buttons as ScrollLeft and ScrollRight under this object.
        var overlay = Obj("BoardOverlay", L(C("Canvas", ("SortOrder", 0)), C("BoardLabels", ("Labels", labels)), C("BoardRecords", ("Maps", records))),
            labelObjs.Append(Scroll("ScrollLeft", 16, "ScrollLeftBtn", "ArrowLeft")).Append(Scroll("ScrollRight", 594, "ScrollRightBtn", "ArrowRight")));
        // The road is centred midway between the first and last button and is 10 longer than the
        // spacing times the number of maps. With six maps it is 52 long around x = 10.7, from
        // -15.3 to 36.7, so it passes the outer buttons at -6.8 and 28.2 by 8.5 on both sides. Its
        // z lies 0.5 behind the buttons.
        var road = Obj("Road", L(Mesh("Box", N(MapSpacing * MapCount + 10, 0.7, 0.2), N(0.95, 0.88, 0.65, 1))),
            more: Position(MapSpacing * (MapCount - 1) / 2 - 6.8, BoardY, BoardZ + 0.5));
        // mapBtns lists the button paths in the order of Maps.All, the same order that places and
        // numbers them. StarsPrefab must equal the name Templates gives to the star template. The
        // field names are written as the component expects them, odd spellings included, so do not
        // tidy them here alone.
        return Obj("MapElements", L(
            C("SideKeys", ("Left", "MapElements/BoardOverlay/ScrollLeft"), ("Right", "MapElements/BoardOverlay/ScrollRight"), ("Area", "MapElements")),
            C("MapElementsHandler",
                ("mapBtns", Names(Enumerable.Range(0, MapCount).Select(i => $"MapElements/{MapName(i)}"))),
                ("finishedMap", V(MapFinished)), ("currentMap", V(MapCurrent)), ("LockeddMap", V(MapLocked)), ("VideoMap", V(MapVideo)),
                ("StarsPrefab", "MapStars"))),
            new[] { road }.Concat(buttons).Append(overlay));
    }

    static JsonObject Scenery()
    {
        // A single generator supplies the values for all trees, in the order x, z, height, crown
        // green. Adding, removing or moving a draw therefore changes the look of the trees that
        // come after it.
        var rnd = new Scatter(7);
        var objs = new List<JsonObject>
        {
            Obj("Ground", L(Mesh("Plane", N(140, 1, 120), N(0.45, 0.7, 0.42, 1))), more: Position(30, 0, 50)),
            Obj("Hills", L(Mesh("Sphere", N(60, 18, 20), N(0.38, 0.62, 0.4, 1))), more: Position(10, -2, 70)),
            Obj("Hills2", L(Mesh("Sphere", N(70, 22, 20), N(0.35, 0.58, 0.42, 1))), more: Position(55, -3, 75)),
        };
        for (int k = 0; k < 26; k++)
        {
            // Trees keep to z 20 to 42, behind the board at z 12 and in front of the hills.
            double x = rnd.Uniform(-14, 70), z = rnd.Uniform(20, 42), h = rnd.Uniform(1.6, 3.2);
            var trunk = Mesh("Cylinder", N(0.5, h, 0.5), N(0.45, 0.3, 0.2, 1));
            // The crown is a child of the trunk, so its height counts from the trunk's centre: h /
            // 2 reaches the top and 0.9 more lifts the crown above it. For h = 2 the trunk stands
            // from 0 to 2 and the crown's centre is at 1 + 1.9 = 2.9, its lower part covering the
            // top of the trunk.
            var crown = Obj("Crown", L(Mesh("Sphere", N(2.4, 2.4, 2.4), N(0.2, 0.5 + rnd.Uniform(0, 0.15), 0.25, 1))), more: Position(0, h / 2 + 0.9, 0));
            objs.Add(Obj($"Tree{k}", L(trunk), L(crown), more: Position(x, h / 2, z)));
        }
        return Obj("Scenery", null, objs);
    }

    // ---- heads-up display ----

    static JsonObject Pill(string name, int x, int y, int w, string sprite, Num[] iconColor, string caption, string countName, JsonObject? plus = null)
    {
        // The counter exists twice in the same rectangle: a transparent text with the plain name,
        // and a visible one ending in "Shown" that takes its value from the first through
        // RollingNumber. The Source path starts with Canvas/TopBar, so a pill works only as a
        // direct child of that bar. When there is a plus button, both texts give up another 64 of
        // width to it.
        var kids = new List<JsonObject>
        {
            Obj("Icon", L(Rect(N(0, 0.5), N(0, 0.5), N(0, 0.5), 52, 52, 12, 0), Image(iconColor, sprite: sprite, raycast: false))),
            Lbl("Caption", Rect(N(0, 0), N(1, 0), N(0, 0), -80, 26, 74, 6), caption, 20, Caption, align: "Left"),
            // the hub writes the exact count here (kept, not drawn); the copy over it rolls to it
            Lbl(countName, Rect(N(0, 0), N(1, 1), N(0, 0), -80 - (plus != null ? 64 : 0), -30, 74, 28), "0", 36, N(1, 1, 1, 0), true, "Left"),
            Obj(countName + "Shown", L(Rect(N(0, 0), N(1, 1), N(0, 0), -80 - (plus != null ? 64 : 0), -30, 74, 28), Text("0", 36, White, true, "Left"),
                C("RollingNumber", ("Source", $"Canvas/TopBar/{name}/{countName}"), ("PopTarget", $"Canvas/TopBar/{name}"), ("Pop", 0.12)))),
        };
        // Only pills whose stock can be bought pass a call for the plus button. The coin pill
        // passes none, so its count may use the full width.
        if (plus != null)
            kids.Add(Obj("Plus", L(Rect(N(1, 0.5), N(1, 0.5), N(1, 0.5), 56, 56, -10, 0), Image(MenuGreen, sprite: "Circle"), OnClick(plus)),
                L(Lbl("Label", Fill(), "+", 44, White, true))));
        return Obj(name, L(Box(x, y, w, 84), Image(Shadow, 42)), kids);
    }

    static IEnumerable<JsonObject> Hud()
    {
        // The rank pill is written out by hand instead of through Pill because its number is a
        // single visible text without the rolling copy. RankMenuManager receives the path to it,
        // Canvas/TopBar/RankPill/RankLevel.
        var top = Obj("TopBar", L(Box(0, 0, 720, 204), Image(Bar, raycast: false)), L(
            Pill("CoinPill", 16, 14, 290, "Coin", CoinGold, "COINS", "CoinCount"),
            Obj("RankPill", L(Box(430, 14, 200, 84), Image(Shadow, 42)), L(
                Obj("Icon", L(Rect(N(0, 0.5), N(0, 0.5), N(0, 0.5), 52, 52, 12, 0), Image(MenuGold, sprite: "Star", raycast: false))),
                Lbl("Caption", Rect(N(0, 0), N(1, 0), N(0, 0), -80, 26, 74, 6), "RANK", 20, Caption, align: "Left"),
                Lbl("RankLevel", Rect(N(0, 0), N(1, 1), N(0, 0), -80, -30, 74, 28), "1", 36, White, true, "Left"))),
            Pill("ShieldPill", 16, 110, 300, "Circle", ShieldBlue, "SHIELDS", "ShieldCount", HubCall("OpenPanel", "Canvas/ShopShield")),
            Pill("SlowMoPill", 330, 110, 300, "Circle", SlowMoViolet, "SLOW-MOS", "SlowMoCount", HubCall("OpenPanel", "Canvas/ShopSlowMo"))));
        // This countdown box and the button after it fill the same rectangle. The countdown starts
        // active and the button inactive, and ChanceRewardSystem gets the paths of both so that it
        // can swap them.
        var chanceWait = Obj("ChanceWaiting", L(Box(16, 218, 320, 92), Image(N(0, 0, 0, 0.5), 24)), L(
            Lbl("Caption", Box(0, 8, 320, 30), "Lucky cards in", 24, MenuSoft),
            Lbl("Countdown", Box(0, 38, 320, 48), "--:--", 38, White, true)));
        var chanceOpen = Obj("ChanceOpen", L(Box(16, 218, 320, 92), Image(MenuOrange, 24), OnClick(Call("Canvas", "ChanceRewardSystem", "OnEnableCRS"))), L(
            Lbl("Caption", Box(0, 6, 320, 50), "Lucky cards!", 38, White, true),
            Lbl("Sub", Box(0, 54, 320, 30), "pick a card for free coins", 22, White)), active: false);
        // Hidden at first and handed to SpecialOfferHandler as specialOfferBtn. Its radial Timer
        // picture is passed separately as specialBtnSlider, and the offer panel has a second Timer
        // of its own for the same offer.
        var offerButton = Obj("OfferButton", L(Box(470, 218, 234, 92), Image(VideoPink, 24), OnClick(Call("Canvas", "SpecialOfferHandler", "SpecialOfferBtn"))), L(
            Obj("Timer", L(Rect(N(0, 0.5), N(0, 0.5), N(0, 0.5), 64, 64, 12, 0), Image(N(1, 1, 1, 0.9), sprite: "Circle", raycast: false, fillMethod: "Radial"))),
            Lbl("Caption", Box(80, 8, 150, 44), "OFFER", 34, White, true),
            Lbl("Sub", Box(80, 50, 150, 32), "limited time", 22, White)), active: false);

        JsonObject Big(string name, int x, string caption, string sprite, Num[] iconColor, Num[] color, JsonObject call) =>
            Obj(name, L(Box(x, 14, 160, 176), Image(color, 28), OnClick(call)), L(
                Obj("Icon", L(Box(40, 18, 80, 80), Image(iconColor, sprite: sprite, raycast: false))),
                Lbl("Label", Box(0, 112, 160, 50), caption, 30, White, true)));
        // Four buttons, each 160 wide with gaps of 16, start at x 16, 192, 368 and 544, and the
        // last one ends at 704 on the 720 wide bar. The Cars button carries two calls, first
        // opening the panel through the hub and then CarPanelSet on MenuCarHandler; the others
        // need only one.
        var bottom = Obj("BottomBar", L(Box(0, 1070, 720, 210), Image(Bar, raycast: false)), L(
            Obj("CarsButton", L(Box(16, 14, 160, 176), Image(MenuBlue, 28), OnClick(HubCall("OpenPanel", "Canvas/CarPanel"), Call(Hub, "MenuCarHandler", "CarPanelSet"))), L(
                Obj("Cabin", L(Box(50, 30, 60, 30), Image(N(1, 1, 1, 0.85), 10, raycast: false))),
                Obj("Body", L(Box(24, 55, 112, 34), Image(White, 12, raycast: false))),
                Obj("WheelL", L(Box(38, 76, 28, 28), Image(Dark, sprite: "Circle", raycast: false))),
                Obj("WheelR", L(Box(94, 76, 28, 28), Image(Dark, sprite: "Circle", raycast: false))),
                Lbl("Label", Box(0, 112, 160, 50), "Cars", 30, White, true))),
            Obj("GiftButton", L(Box(192, 14, 160, 176), Image(MenuGreen, 28), OnClick(Call("GiftOffer", "GiftOfferHandler", "GiftPanelBtn"))), L(
                Obj("GiftPicture", L(Box(40, 18, 80, 80), Image(MenuGold, 12, raycast: false)),
                    L(Obj("Ribbon", L(Box(34, 0, 12, 80), Image(MenuRed, raycast: false))), Obj("Ribbon2", L(Box(0, 30, 80, 12), Image(MenuRed, raycast: false))))),
                Lbl("Label", Box(0, 112, 160, 50), "Gifts", 30, White, true))),
            Big("DailyButton", 368, "Daily", "Star", MenuGold, MenuOrange, HubCall("OpenPanel", "Canvas/DailyRewardCanvas")),
            Obj("ExitButton", L(Box(544, 14, 160, 176), Image(N(0.35, 0.38, 0.48, 1), 28), OnClick(HubCall("ExitPanel"))), L(
                Lbl("Icon", Box(40, 18, 80, 80), "✕", 72, White, true),
                Lbl("Label", Box(0, 112, 160, 50), "Exit", 30, White, true)))));
        // The order here becomes the order of the canvas's first children. The records and daily
        // buttons come from other classes but are ordinary siblings in this list.
        return L(top, chanceWait, chanceOpen, RecordsPanel.Button(), DailyScene.Button(), offerButton, bottom);
    }

    // ---- panels ----

    static JsonObject Shop(string name, string title, string what, Num[] iconColor, string countKey, string priceKey, string buy) =>
        Panel(name, title, 620, L(
            Obj("Icon", L(Box(270, 110, 100, 100), Image(iconColor, sprite: "Circle", raycast: false))),
            Lbl("What", Box(40, 225, 560, 80), what, 30, MenuSoft),
            Obj("Have", L(Box(40, 310, 560, 50), Text("", 32, White),
                C("StoreNumberLabel", ("Key", countKey), ("Label", $"Canvas/{name}/Card/Have"), ("Prefix", "You have ")))),
            Obj("Price", L(Box(40, 360, 560, 50), Text("", 32, MenuGold, true),
                C("StoreNumberLabel", ("Key", priceKey), ("Label", $"Canvas/{name}/Card/Price"), ("Prefix", "Price: "), ("Suffix", " coins")))),
            With(Push("Buy", Box(120, 430, 400, 90), MenuGreen, 24, "Buy one", 38, White, 8,
                    new[] { HubCall(buy), Call($"Canvas/{name}/Card/Buy", "PriceGate", "Check") }),
                C("PriceGate", ("PriceKey", priceKey), ("Price", $"Canvas/{name}/Card/Price"), ("Message", "Canvas/NotEnoughCoins"))),
            Btn("Close", Box(220, 535, 200, 66), "Close", MenuGrey, HubCall("SetDefaultPanels"), size: 30)));

    /// <summary>The object with one more component.</summary>
    static JsonObject With(JsonObject o, JsonObject component)
    {
        ((JsonArray)o["components"]!).Add(component);
        // The object passed in is changed and returned, not copied, so the call can be nested
        // inside a larger expression. The object must already have a components array.
        return o;
    }

    /// <summary>The panel's card (its first child) with one more component.</summary>
    static JsonObject WithOnCard(JsonObject panel, JsonObject component)
    {
        // Relies on the shape Panel produces, where the card is the first child. On an object
        // without children the index would throw.
        With((JsonObject)((JsonArray)panel["children"]!)[0]!, component);
        return panel;
    }

    /// <summary>Said when a purchase finds too few coins.</summary>
    static JsonObject NotEnoughCoins() =>
        Obj("NotEnoughCoins", L(Rect(N(0.5, 1), N(0.5, 1), N(0.5, 1), 520, 110, 0, -130), Image(N(0.55, 0.1, 0.12, 1), 40, raycast: false), C("Toast", ("Seconds", 1.6))), L(
            Obj("Coin", L(Rect(N(0, 0.5), N(0, 0.5), N(0, 0.5), 56, 56, 30, 0), Image(CoinGold, sprite: "Coin", raycast: false))),
            Lbl("Text", Rect(N(0, 0), N(1, 1), N(0.5, 0.5), -110, 0, 30, 0), "Not enough coins", 38, White, true)), active: false);

    static JsonObject ExitPanel() =>
        Panel("ExitMenu", "Leave Swerve?", 360, L(
            Lbl("Ask", Box(40, 100, 560, 60), "Your progress is saved.", 32, MenuSoft),
            // "Stay" first (left), so that the focus ring, which starts on a panel's first button,
            // starts on the choice that loses nothing: the back key and Enter never quit at once.
            Btn("Yes", Box(340, 200, 240, 100), "Leave", MenuRed, HubCall("ExitPanelYesBtn")),
            Btn("No", Box(60, 200, 240, 100), "Stay", MenuGreen, HubCall("ExitPanelNoBtn"))));

    /// <summary>The question before a purchase of 500 coins or more; "Cancel" first (left), so the
    /// focus ring starts on the choice that spends nothing.</summary>
    static JsonObject BuyConfirm() =>
        Panel("BuyConfirm", "Buy it?", 380, L(
            Lbl("Question", Box(40, 100, 560, 90), "", 34, MenuSoft),
            Btn("Cancel", Box(60, 220, 240, 100), "Cancel", MenuGrey, Call("Purchases", "PurchaseConfirm", "No")),
            Btn("Buy", Box(340, 220, 240, 100), "Buy", MenuGreen, Call("Purchases", "PurchaseConfirm", "Yes"))));

    static JsonObject OfferPanel()
    {
        // One name gives two levels: "Coins" makes an object CoinsRow with a number label Coins
        // inside it. Canvas passes the paths built this way, such as
        // Canvas/SpecialOfferPanel/Card/CoinsRow/Coins, to SpecialOfferHandler, so the three names
        // used below are part of that link.
        JsonObject Row(string name, int y, string sprite, Num[] color, string caption) =>
            Obj(name + "Row", L(Box(110, y, 420, 80), Image(N(0, 0, 0, 0.3), 20)), L(
                Obj("Icon", L(Rect(N(0, 0.5), N(0, 0.5), N(0, 0.5), 56, 56, 16, 0), Image(color, sprite: sprite, raycast: false))),
                Lbl(name, Box(90, 0, 140, 80), "0", 44, White, true, "Left"),
                Lbl("Caption", Box(230, 0, 180, 80), caption, 30, MenuSoft, align: "Left")));
        // "No thanks" calls SpecialOfferBtn, the same method as the offer button of the heads-up
        // display, so that one method has to serve both opening and closing.
        return Panel("SpecialOfferPanel", "Special offer!", 720, L(
            Lbl("Sub", Box(40, 95, 560, 50), "Watch one video and get all of this:", 28, MenuSoft),
            Row("Coins", 160, "Coin", CoinGold, "coins"),
            Row("Shields", 255, "Circle", ShieldBlue, "shields"),
            Row("SlowMos", 350, "Circle", SlowMoViolet, "slow-mos"),
            Obj("Watch", L(Box(90, 460, 460, 110), Image(VideoPink, 28), OnClick(Call("Canvas", "SpecialOfferHandler", "WatchVideoBtn"))), L(
                Obj("Timer", L(Rect(N(0, 0.5), N(0, 0.5), N(0, 0.5), 70, 70, 20, 0), Image(N(1, 1, 1, 0.9), sprite: "Circle", raycast: false, fillMethod: "Radial"))),
                Lbl("Label", Box(100, 0, 350, 110), "Watch a video", 38, White, true))),
            Btn("Close", Box(220, 600, 200, 70), "No thanks", MenuGrey, Call("Canvas", "SpecialOfferHandler", "SpecialOfferBtn"), size: 28)));
    }

    static JsonObject GiftPanel()
    {
        // Each row has two badges in the same place, NotDone showing +1000 and Done showing the
        // tick, and starts with Done hidden. GiftOfferHandler is given both paths for each of the
        // three rows. The +1000 is only a caption: changing it does not change what is paid out.
        JsonObject Row(string name, int y, string caption, string method) =>
            Obj(name, L(Box(40, y, 560, 120), Image(N(0.22, 0.27, 0.4, 1), 24), OnClick(Call("GiftOffer", "GiftOfferHandler", method))), L(
                Lbl("Label", Box(24, 0, 360, 120), caption, 32, White, true, "Left"),
                Obj("NotDone", L(Box(390, 25, 150, 70), Image(MenuGold, 35, raycast: false)), L(Lbl("Label", Fill(), "+1000", 32, TextDark, true))),
                Obj("Done", L(Box(390, 25, 150, 70), Image(MenuGreen, 35, raycast: false)), L(Lbl("Label", Fill(), "✓ done", 30, White, true)), active: false)));
        // The RowStack numbers restate the layout above them. Rows start at 160 and are 140 apart,
        // so the last one ends at 440 + 120 = 560; a gap of 40 gives the Close button's y of 600,
        // and its height of 70 plus 30 at the bottom makes the card's 700. When a row, the button
        // or the card changes size, adjust these values as well.
        return WithOnCard(Panel("GiftPanel", "Free coins", 700, L(
            Lbl("Sub", Box(40, 95, 560, 50), "1000 coins for each, once", 28, MenuSoft),
            Row("MoreGames", 160, "More games from us", "VelkGameBtn"),
            Row("PicturePage", 300, "Visit our picture page", "InstaBtn"),
            Row("RateGame", 440, "Rate Swerve in the store", "RateBtn"),
            Btn("Close", Box(220, 600, 200, 70), "Close", MenuGrey, Call("GiftOffer", "GiftOfferHandler", "GiftPanelBtn"), size: 30))),
            C("RowStack", ("Rows", Names("Canvas/GiftPanel/Card/MoreGames", "Canvas/GiftPanel/Card/PicturePage", "Canvas/GiftPanel/Card/RateGame")),
                ("After", Names("Canvas/GiftPanel/Card/Close")), ("Top", 160), ("Step", 140), ("Gap", 40), ("Bottom", 30)));
    }

    static JsonObject ChancePanel()
    {
        // Slots and cards are gathered apart because ChanceRewardSystem receives them as two
        // lists, Pos and RewardBtn. The slots are empty boxes that mark places, while the cards
        // carry the picture, the texts and the press.
        var slots = new List<JsonObject>();
        var cards = new List<JsonObject>();
        for (int k = 0; k < 9; k++)
        {
            int r = k / 3, c = k % 3;
            // Turns the card index into a grid of three columns and three rows. For k = 5, r is 1
            // and c is 2, which gives x = 45 + 380 = 425 and y = 110 + 250 = 360.
            int x = 45 + c * 190, y = 110 + r * 250;
            slots.Add(Obj($"Slot{k}", L(Box(x, y, 170, 230))));
            // All nine cards share one method, and the "$self" argument is what sets one card's
            // call apart from another's. The amount is printed with the invariant culture, so the
            // scene text does not depend on the settings of the machine that builds it.
            cards.Add(Obj($"Card{k}", L(Box(x, y, 170, 230), Image(CardColors[k], 22), OnClick(Call("Canvas", "ChanceRewardSystem", "PickCard", "$self"))), L(
                Lbl("Amount", Box(0, 60, 170, 70), ChanceAmounts[k].ToString(System.Globalization.CultureInfo.InvariantCulture), 56, White, true),
                Lbl("Caption", Box(0, 135, 170, 40), "coins", 26, White))));
        }
        var buttons = Obj("Cards", L(Fill()), new[] { Lbl("Hint", Box(0, 20, 660, 80), "Pick a card!", 46, White, true) }.Concat(slots).Concat(cards));
        // The result view fills the same frame as the cards and starts hidden. Both of its numbers
        // are "0" here, and ChanceRewardSystem gets their paths as _normalReward and _videoReward.
        var result = Obj("Result", L(Fill()), L(
            Lbl("Won", Box(0, 120, 660, 60), "You picked", 36, MenuSoft),
            Lbl("Normal", Box(0, 190, 660, 120), "0", 110, MenuGold, true),
            Lbl("Coins", Box(0, 310, 660, 50), "coins", 34, White),
            Btn("Take", Box(130, 420, 400, 100), "Take them", MenuGreen, Call("Canvas", "ChanceRewardSystem", "GetNormalRewardBtn")),
            Obj("Double", L(Box(80, 550, 500, 130), Image(VideoPink, 28), OnClick(Call("Canvas", "ChanceRewardSystem", "GetVideoRewardBtn"))), L(
                Lbl("Label", Box(0, 10, 500, 60), "Watch a video for double", 34, White, true),
                Lbl("Video", Box(0, 66, 500, 56), "0", 48, MenuGold, true)))), active: false);
        return Obj("ChancePanel", L(Fill(), Image(N(0.05, 0.06, 0.1, 0.92))), L(
            Obj("Frame", L(Centre(660, 900, 0, 20)), L(buttons, result))), active: false);
    }

    /// <summary>
    /// The car's side view, drawn from the car's own template (front to the right): every part of
    /// the model as seen from its right side, the far side first, wheels as discs, on a shadow. So
    /// each card shows that car's own body, cabin, wheels, wings and roof parts.
    /// </summary>
    /// <summary>Glass and black trim, lightened so they read on the dark card.</summary>
    static readonly Num[] Glass = { 0.36, 0.46, 0.6, 1 };

    /// <summary>
    /// Weighs green most and blue least, roughly as the eye sees brightness, and ignores alpha. The
    /// colour (0.06, 0.08, 0.14) gives about 0.08 and counts as dark; a middle grey of 0.5 does
    /// not. The array must have at least three values.
    /// </summary>
    static bool IsDark(Num[] c) => 0.3 * c[0].Value + 0.59 * c[1].Value + 0.11 * c[2].Value < 0.2;

    /// <summary>
    /// Draws a car as flat rectangles and discs, using the model's z as the picture's horizontal
    /// axis, y as height and x as depth. It first collects the parts, then finds one scale that
    /// fits them all, then places them from far to near. A missing template file throws, and so
    /// does a template without a single drawable part, because Min has nothing to work on.
    /// </summary>
    static JsonObject CarPicture(string assetsDir, string template)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(assetsDir, "templates", template + ".json")))!;
        // W and H are sizes in the picture, not in the model: W runs along the model's z and H
        // along its y, after any quarter turn of a cylinder.
        var parts = new List<(string Name, double X, double Z, double Y, double W, double H, Num[] Color, bool Disc)>();
        // Reads one number of an optional vector and gives the default when the vector is absent
        // or too short. Templates may therefore leave out position, rotation, offset or size.
        static double At(JsonNode? a, int i, double d) => a is JsonArray arr && arr.Count > i ? arr[i]!.GetValue<double>() : d;
        // Only direct children of the root are drawn; meshes deeper in the template, or on the
        // root itself, do not appear in the picture.
        foreach (var child in (JsonArray?)doc["root"]?["children"] ?? new JsonArray())
        {
            if (child?["components"] is not JsonArray comps) continue;
            // Takes the first MeshRenderer of the child and passes over children without one, so
            // wheels' helpers, sounds or empty nodes do not disturb the scale.
            var mesh = comps.FirstOrDefault(c => (string?)c?["type"] == "MeshRenderer");
            if (mesh == null) continue;
            var pos = child["position"];
            var rot = child["rotation"];
            var size = mesh["Size"];
            var offset = mesh["Offset"];
            string shape = (string?)mesh["Shape"] ?? "Box";
            double sx = At(size, 0, 1), sy = At(size, 1, 1), sz = At(size, 2, 1);
            // The mesh's own offset is added to the child's position as it stands, without turning
            // it by the child's rotation.
            double x = At(pos, 0, 0) + At(offset, 0, 0), y = At(pos, 1, 0) + At(offset, 1, 0), z = At(pos, 2, 0) + At(offset, 2, 0);
            var color = mesh["Color"] is JsonArray c ? c.Select(ReadNumber).ToArray() : N(1, 1, 1, 1);
            // Both tests compare with exactly 90 in either direction. A cylinder turned by another
            // angle falls through to the last case and is drawn as an unturned rectangle.
            bool alongX = Math.Abs(At(rot, 2, 0)) == 90;       // a wheel: its axis across the car
            bool alongZ = Math.Abs(At(rot, 0, 0)) == 90;       // a spare wheel on the back
            // A wheel is seen end on, so both picture sizes are its diameter, sx. With a Size of
            // (0.7, 0.3, 0.7) it becomes a disc of 0.7 by 0.7, and the thickness of 0.3 does not
            // show.
            if (shape == "Cylinder" && alongX) parts.Add(((string)child["name"]!, x, z, y, sx, sz, color, true));
            else if (shape == "Cylinder" && alongZ) parts.Add(((string)child["name"]!, x, z, y, sy, sx, color, false));
            else parts.Add(((string)child["name"]!, x, z, y, sz, sy, color, shape == "Sphere"));
        }
        // All in the units of the 420 by 210 Picture box made at the end. The ground line is 185
        // down from its top, which leaves room for the shadow below, and a car may rise at most
        // 175 above that line.
        const double boxW = 420, ground = 185, maxH = 175;
        double z0 = parts.Min(p => p.Z - p.W / 2), z1 = parts.Max(p => p.Z + p.W / 2);
        double top = parts.Max(p => p.Y + p.H / 2);
        // One scale for both directions keeps the car's proportions; the tighter limit wins. A car
        // 4 long and 1.4 high gets min(95, 125) = 95, so it is 380 wide and 133 high, and left
        // becomes 20. Height is measured from y = 0, not from the lowest part.
        double k = Math.Min(380 / (z1 - z0), maxH / top);
        double left = (boxW - (z1 - z0) * k) / 2;
        // The shadow is the first child, so the car's parts come over it.
        var kids = new List<JsonObject> { Obj("Shadow", L(Box(10, ground - 10, 400, 26), Image(N(0, 0, 0, 0.35), 13, raycast: false))) };
        int n = 0;
        // Parts with a smaller x are further from the viewer and go first, so nearer ones cover
        // them. OrderBy is stable, so parts with an equal x keep the template's order.
        foreach (var p in parts.OrderBy(p => p.X))
        {
            // Very thin parts are widened to at least 3 so that they stay visible. The position
            // below uses the widened size, which keeps the part centred where it was.
            double w = Math.Max(3, p.W * k), h = Math.Max(3, p.H * k);
            // Picture y grows downwards while model y grows upwards, hence the subtraction from
            // the ground line. With left 20, k 95 and w 95, a part centred 2 behind z0 in the z
            // direction gets px = 20 + 190 - 47.5 = 162.5.
            double px = left + (p.Z - z0) * k - w / 2, py = ground - p.Y * k - h / 2;
            // Discs keep their own colour even when dark, so tyres stay black; other dark parts
            // are painted with Glass instead. Rectangles get corners of 22 percent of their
            // shorter side, so a part of 40 by 20 has a radius of 4.4.
            var r = p.Disc ? Image(p.Color, sprite: "Circle", raycast: false)
                : IsDark(p.Color) ? Image(Glass, (Num)Math.Round(Math.Min(w, h) * 0.22, 1), raycast: false) : Image(p.Color, (Num)Math.Round(Math.Min(w, h) * 0.22, 1), raycast: false);
            // The running number in front keeps names different when two parts share a name, and
            // shows the drawing order. Rounding to one decimal keeps long fractions out of the
            // scene data.
            kids.Add(Obj($"{n++:00} {p.Name}", L(Box((Num)Math.Round(px, 1), (Num)Math.Round(py, 1), (Num)Math.Round(w, 1), (Num)Math.Round(h, 1)), r)));
        }
        return Obj("Picture", L(Box(90, 110, 420, 210)), kids);
    }

    /// <summary>A number read from a template, kept whole or real as it was written.</summary>
    static readonly System.Buffers.SearchValues<char> NumberMarks = System.Buffers.SearchValues.Create(".eE");

    /// <summary>
    /// Decides by the raw text, since 1 and 1.0 have the same value but are written differently:
    /// "1" gives an int, "1.0" and "1e3" give a double. The node must come from parsed JSON,
    /// because one created in code need not hold a JsonElement.
    /// </summary>
    static Num ReadNumber(JsonNode? n)
    {
        var e = n!.GetValue<JsonElement>();
        string raw = e.GetRawText();
        return raw.AsSpan().IndexOfAny(NumberMarks) >= 0 ? (Num)e.GetDouble() : (Num)e.GetInt32();
    }

    /// <summary>
    /// Makes one garage card with a button for each way of getting a car, all of them hidden, and a
    /// UIcarPrefabManager that receives their paths. The buttons lie over one another at about the
    /// same place, so the layout expects only one to be shown at a time.
    /// </summary>
    static JsonObject CarCardPanel(string assetsDir, int idx, CarCard car)
    {
        string path = $"Canvas/CarPanel/Cards/Car{idx}";
        // The hint follows from how the car is had. An unknown Kind stops the build here, before
        // it could be written as a field name on the component. A new kind needs a case here and
        // support in UIcarPrefabManager.
        string hint = car.Kind switch
        {
            "Premium" => "Yours from the start",
            "Coin" => "Buy it with coins",
            "Video" => "Unlock it with one video",
            "Daily" => "A prize of the daily calendar",
            "Instagram" => "Visit our picture page: the car and 1000 coins",
            "Comment" => "Rate us in the store: the car and 1000 coins",
            _ => throw new ArgumentException(car.Kind),
        };
        // A function and not a variable, because a JsonNode can have only one parent: each button
        // needs a call object of its own. ButtonBox below is a function for the same reason.
        JsonObject Up() => Call(path, "UIcarPrefabManager", "UnlockBtn");
        JsonObject ButtonBox() => Box(90, 440, 420, 110);
        var kids = L(
            Lbl("Name", Box(0, 20, 600, 70), car.Name, 48, White, true),
            CarPicture(assetsDir, car.Template),
            Lbl("Hint", Box(20, 350, 560, 70), hint, 28, MenuSoft),
            Obj("CoinBtn", L(Box(90, 430, 420, 130), Image(MenuGold, 26),
                    OnClick(Call(path + "/CoinBtn", "BuyButton", "Press"), Call(path + "/CoinBtn", "PriceGate", "Check")),
                    C("BuyButton", ("Confirm", "Purchases"), ("OnBuy", Calls(Up())), ("Card", path), ("NameLabel", path + "/Name")),
                    C("PriceGate", ("Price", path + "/CoinBtn/Price"), ("Message", "Canvas/NotEnoughCoins"), ("Card", path),
                        ("Captions", Names(path + "/CoinBtn/Caption", path + "/CoinBtn/RankCaption", path + "/CoinBtn/Rank")))), L(
                Lbl("Caption", Box(20, 10, 170, 70), "Buy for", 34, TextDark, true, "Left"),
                Obj("CoinIcon", L(Box(190, 22, 46, 46), Image(N(1, 0.9, 0.4, 1), sprite: "Coin", raycast: false))),
                Lbl("Price", Box(246, 10, 160, 70), "0", 40, TextDark, true, "Left"),
                Lbl("RankCaption", Box(20, 80, 270, 40), "from rank", 28, TextDark, align: "Right"),
                Lbl("Rank", Box(300, 80, 100, 40), "0", 30, TextDark, true, "Left")), active: false),
            Btn("VideoBtn", ButtonBox(), "Watch a video", VideoPink, Up(), active: false),
            Obj("DailyBtn", L(Box(90, 430, 420, 130), Image(MenuOrange, 26), OnClick(Up())), L(
                Lbl("Caption", Box(0, 10, 420, 60), "Daily prize", 38, White, true),
                Lbl("DayCaption", Box(0, 70, 250, 46), "on day", 30, White, align: "Right"),
                Lbl("Day", Box(262, 70, 100, 46), "0", 34, White, true, "Left")), active: false),
            Btn("InstagramBtn", ButtonBox(), "Visit the page  +1000", MenuPurple, Up(), size: 34, active: false),
            Btn("CommentBtn", ButtonBox(), "Rate us  +1000", MenuBlue, Up(), size: 34, active: false),
            Btn("SelectBtn", ButtonBox(), "Select", MenuGreen, Call(path, "UIcarPrefabManager", "SelectUnlocked"), active: false),
            Obj("Selected", L(ButtonBox(), Image(N(0, 0, 0, 0.35), 26, raycast: false)), L(Lbl("Label", Fill(), "✓ Selected", 40, N(0.5, 1, 0.6, 1), true)), active: false));
        // The pair (car.Kind, true) writes a field named after the kind, such as "Coin": true for
        // the taxi. All button paths are given whatever the kind is, since every card has the full
        // set of buttons.
        var comp = C("UIcarPrefabManager", ("Car3dPrefab", car.Template), (car.Kind, true),
            ("CoinBtn", path + "/CoinBtn"), ("VideoBtn", path + "/VideoBtn"), ("DailyBtn", path + "/DailyBtn"),
            ("InstagramBtn", path + "/InstagramBtn"), ("CommentBtn", path + "/CommentBtn"), ("SelectCarBtn", path + "/SelectBtn"),
            ("backImage", path + "/Selected"), ("CoinNumberText", path + "/CoinBtn/Price"), ("UnlockRankNumber", path + "/CoinBtn/Rank"),
            ("DayNumberText", path + "/DailyBtn/Day"), ("DailyRewardPanel", "Canvas/DailyRewardCanvas"), ("MainCanvas", "Canvas"),
            ("instaURL", "picturePage"));
        // Adds the values that only some kinds have, by field name. The taxi gets Price 1500 and
        // UnlockRank 2, while the red car gets nothing. A name already present in the component
        // would be overwritten.
        foreach (var (field, value) in car.Extra) comp[field] = value;
        var caption = C("CarCardCaption", ("Caption", path + "/Hint"), ("SelectButton", path + "/SelectBtn"), ("SelectedMark", path + "/Selected"));
        return Obj($"Car{idx}", L(Fill(), comp, caption), kids, active: false);
    }

    /// <summary>
    /// The index from Select gives each card its number, which must agree with the Car paths Scene
    /// hands to MenuCarHandler. All cards start hidden, and the Previous and Next objects serve
    /// both the pointer and the SideKeys component.
    /// </summary>
    static JsonObject CarPanel(string assetsDir) =>
        Obj("CarPanel", L(Fill(), Image(N(0.05, 0.06, 0.1, 0.94)),
            C("SideKeys", ("Left", "Canvas/CarPanel/Previous"), ("Right", "Canvas/CarPanel/Next"), ("Area", "Canvas/CarPanel/Cards"))), L(
            Lbl("Title", Box(0, 230, 720, 70), "Garage", 52, White, true),
            Obj("Cards", L(Box(60, 310, 600, 600), Image(MenuCard, 32, raycast: false)), Cars.Select((car, i) => CarCardPanel(assetsDir, i, car))),
            Obj("Previous", L(Box(0, 560, 60, 120), Image(N(1, 1, 1, 0.15), 16), OnClick(Call(Hub, "MenuCarHandler", "PreviousCarBtn"))),
                L(Obj("Arrow", L(Centre(44, 44), Image(White, sprite: "ArrowLeft", raycast: false))))),
            Obj("Next", L(Box(660, 560, 60, 120), Image(N(1, 1, 1, 0.15), 16), OnClick(Call(Hub, "MenuCarHandler", "NextCarBtn"))),
                L(Obj("Arrow", L(Centre(44, 44), Image(White, sprite: "ArrowRight", raycast: false))))),
            Btn("Back", Box(210, 935, 300, 90), "Back", MenuGrey, HubCall("SetDefaultPanels")),
            Obj("Records", L(Box(20, 1040, 680, 50), Text("", 26, Caption, true), C("CarRecordsLabel", ("Label", "Canvas/CarPanel/Records"))))), active: false);

    static JsonObject DailyPanel()
    {
        var days = new List<JsonObject>();
        for (int k = 0; k < Daily.Length; k++)
        {
            // The first four days fill the top row and the rest the second. The second row is
            // moved right by 76, half of the 152 step, so that three days sit centred under four.
            // Day6 (k = 5) lands at x = 20 + 152 + 76 = 248, y = 400. An eighth day would end at
            // 692, past the 640 wide card, so the layout needs changing before the table grows.
            var (row, col) = k < 4 ? (0, k) : (1, k - 4);
            int x = 20 + col * 152 + (row == 1 ? 76 : 0);
            int y = 170 + row * 230;
            // Texts are empty and the picture is plain white, since the prizes themselves go to
            // DailyCalendar as data. It finds the days through the paths Day1, Day2 and so on,
            // counted from 1.
            days.Add(Obj($"Day{k + 1}", L(Box(x, y, 140, 210), Image(N(0.2, 0.24, 0.35, 1), 20)), L(
                Lbl("Day", Box(0, 8, 140, 36), "", 26, White, true),
                Obj("Picture", L(Box(35, 50, 70, 70), Image(White, raycast: false))),
                Lbl("Amount", Box(0, 122, 140, 44), "", 34, White, true),
                Lbl("Caption", Box(4, 164, 132, 40), "", 20, N(0.9, 0.92, 1, 1)),
                Obj("Tick", L(Fill(), Image(N(0, 0, 0, 0.45), 20, raycast: false)), L(Lbl("Mark", Fill(), "✓", 90, N(0.55, 1, 0.6, 1), true)), active: false))));
        }
        // Fills the whole card with an opaque background, so nothing of the calendar shows through
        // once it is opened. DailyPrizePanel gets the paths to its picture, amount and caption.
        var prize = Obj("PrizePanel", L(Fill(), Image(N(0.05, 0.06, 0.1, 1), 32)), L(
            Lbl("Got", Box(0, 120, 640, 70), "Today's prize", 44, White, true),
            Obj("Picture", L(Box(245, 220, 150, 150), Image(White, raycast: false))),
            Lbl("Amount", Box(0, 390, 640, 90), "", 72, MenuGold, true),
            Lbl("Caption", Box(0, 480, 640, 50), "", 34, White),
            Btn("Ok", Box(200, 580, 240, 90), "Great!", MenuGreen, Call("DailyRewards", "DailyPrizePanel", "ClosePrizeBtn"))), active: false);
        // The prize view comes last so that it lies over the days and the buttons. The names
        // Status, Claim and PrizePanel are used in paths in Scene.
        return Panel("DailyRewardCanvas", "Daily prizes", 760,
            new[] { Lbl("Status", Box(20, 95, 600, 60), "", 30, N(0.9, 0.92, 1, 1)) }.Concat(days).Concat(L(
                Btn("Claim", Box(60, 640, 300, 90), "Claim", MenuGreen, Call("DailyRewards", "DailyCalendar", "ClaimBtn")),
                Btn("Later", Box(380, 640, 200, 90), "Close", MenuGrey, HubCall("SetDefaultPanels"), size: 32),
                prize)));
    }

    static IEnumerable<JsonObject> WaitingPanels()
    {
        // VideoAdManager and SecondaryAdManager are both given this panel and the next one, so a
        // change here shows for either kind of video. Cancel goes to the hub's NoInternetBtn.
        var wait = Obj("LoadingAdWaiting", L(Fill(), Image(N(0.02, 0.03, 0.06, 0.97))), L(
            Obj("Card", L(Centre(560, 330), Image(MenuCard, 32)), L(
                Lbl("Title", Box(0, 40, 560, 70), "Loading a video…", 44, White, true),
                Lbl("Sub", Box(0, 110, 560, 50), "one moment please", 28, MenuSoft),
                Btn("Cancel", Box(160, 200, 240, 90), "Cancel", MenuGrey, HubCall("NoInternetBtn"))))), active: false);
        // Carries its own HidePanel component, and OK calls that directly without going through
        // the hub.
        var noInternet = Obj("NoInternet", L(Fill(), Image(N(0.02, 0.03, 0.06, 0.97)), C("HidePanel")), L(
            Obj("Card", L(Centre(560, 330), Image(MenuCard, 32)), L(
                Lbl("Title", Box(0, 40, 560, 70), "No connection", 44, White, true),
                Btn("Ok", Box(160, 200, 240, 90), "OK", MenuGrey, Call("Canvas/NoInternet", "HidePanel", "Hide"))))), active: false);
        return L(wait, noInternet);
    }

    static JsonArray Ints(IEnumerable<int> v) => Arr(v.Select(i => (JsonNode)JsonValue.Create(i)));

    static JsonObject Canvas(string assetsDir)
    {
        // Later children lie over earlier ones, so the heads-up display comes first, the panels
        // after it, and the waiting panels last, where they can cover an open shop or offer. The
        // purchase question and the "Not enough coins" message follow the panels from which a
        // purchase can start.
        var kids = Hud().Concat(L(
            Shop("ShopShield", "Shield", "A shield takes one crash for you.", ShieldBlue, "Shield", "ShieldPrice", "BuyShield"),
            Shop("ShopSlowMo", "Slow motion", "Slows the race down for a while.", SlowMoViolet, "SlowMo", "SlowMoPrice", "BuySlowMo"),
            OfferPanel(), GiftPanel(), CarPanel(assetsDir), ChancePanel(), DailyPanel(), RecordsPanel.Menu(), StatsPanel.Menu(), ExitPanel(), BuyConfirm(), NotEnoughCoins())).Concat(WaitingPanels());
        // The components on the canvas itself get their objects by path, and the names must match
        // those made by the methods above. ChanceRewardSystem takes nine slots and nine cards, the
        // count used in ChancePanel's loop; change both together.
        return Obj("Canvas", L(
            C("Canvas", ("SortOrder", 10)),
            C("RankMenuManager", ("RankLevel", Ints(RankLevels)), ("currentLevelText", "Canvas/TopBar/RankPill/RankLevel")),
            C("VideoAdManager", ("LoadingADPanel", "Canvas/LoadingAdWaiting"), ("NoInternetPanel", "Canvas/NoInternet")),
            C("SecondaryAdManager", ("loadingAd", "Canvas/LoadingAdWaiting"), ("noInternet", "Canvas/NoInternet")),
            C("ChanceRewardSystem",
                ("Pos", Names(Enumerable.Range(0, 9).Select(k => $"Canvas/ChancePanel/Frame/Cards/Slot{k}"))),
                ("RewardBtn", Names(Enumerable.Range(0, 9).Select(k => $"Canvas/ChancePanel/Frame/Cards/Card{k}"))),
                ("MapElemnts", "MapElements"), ("OpenChanceRSButton", "Canvas/ChanceOpen"), ("ChanceRewardSystemPanel", "Canvas/ChancePanel"),
                ("WaitingTime", "Canvas/ChanceWaiting"), ("ResultPanel", "Canvas/ChancePanel/Frame/Result"), ("BtnsPanel", "Canvas/ChancePanel/Frame/Cards"),
                ("ShuffleSound", "ShuffleSound"), ("_normalReward", "Canvas/ChancePanel/Frame/Result/Normal"),
                ("_videoReward", "Canvas/ChancePanel/Frame/Result/Double/Video"), ("TimerShow", "Canvas/ChanceWaiting/Countdown"),
                ("NumberOfHours", ChanceHours), ("NumberOfMinutes", ChanceMinutes), ("NumberOfSeconds", ChanceSeconds)),
            C("SpecialOfferHandler", ("mapElements", "MapElements"), ("specialOfferBtn", "Canvas/OfferButton"),
                ("specialOfferPanel", "Canvas/SpecialOfferPanel"),
                ("coinNumberText", "Canvas/SpecialOfferPanel/Card/CoinsRow/Coins"),
                ("shieldNumberText", "Canvas/SpecialOfferPanel/Card/ShieldsRow/Shields"),
                ("slowMoNumberText", "Canvas/SpecialOfferPanel/Card/SlowMosRow/SlowMos"),
                ("RandomCoinOffers", Ints(OfferCoins)), ("RandomShieldOffers", Ints(OfferShields)), ("RandomSlowMoOffers", Ints(OfferSlowMos)),
                ("timeToFirstOffer", OfferFirst), ("timeToSecondOffer", OfferNext), ("timeToAccept", OfferOpen),
                ("videoBtnSlider", "Canvas/SpecialOfferPanel/Card/Watch/Timer"), ("specialBtnSlider", "Canvas/OfferButton/Timer"))), kids);
    }

    /// <summary>The main menu scene, its car pictures coloured from the car templates in <paramref name="assetsDir"/>.</summary>
    public static string Scene(string assetsDir)
    {
        // Built from the length of the Cars table, so a new car is in the carousel as soon as it
        // has an entry there.
        var cars = Names(Enumerable.Range(0, Cars.Length).Select(i => $"Canvas/CarPanel/Cards/Car{i}"));
        // The order of this list matters for the back key, as noted at Purchases. MapMusics holds
        // one tune per map in the order of Maps.All, and the Threshold of 500 is the price from
        // which a purchase is asked about.
        var objects = Arr(L(
            Obj("Main Camera", L(
                C("Camera", ("FieldOfView", 60), ("FogStart", 60), ("FogEnd", 160), ("ClearColor", V(0.55, 0.78, 0.95, 1))),
                C("AudioSource", ("Loop", true)),
                C("MenuCameraMove", ("dragSpeed", 0.04), ("xAxisLimit", BoardEndX), ("TimeToFade", 8), ("distance", 7),
                    ("MapMusics", Names(Maps.All.Select(m => m.Tune))))),
                more: new[] { Tag("MainCamera"), Position(-6.8, 3, -8) }),
            Obj("MenuTune", L(C("AudioSource", ("Clip", "MenuMusic"), ("Loop", true), ("PlayOnAwake", true), ("Volume", 0.5)), C("MenuTune", ("Preview", "Main Camera")))),
            Obj("Sun", L(C("DirectionalLight", ("Ambient", 0.5))), more: Rotation(50, 30, 0)),
            Scenery(),
            Board(),
            // Ahead of the hub: the question before a large purchase takes the back key first.
            Obj("Purchases", L(C("PurchaseConfirm", ("Panel", "Canvas/BuyConfirm"), ("Question", "Canvas/BuyConfirm/Card/Question"), ("Threshold", 500)))),
            RecordsPanel.Keeper(Enumerable.Range(0, MapCount).Select(MapName), Cars.Select(c => (c.Template, c.Name))),
            StatsPanel.Keeper(Enumerable.Range(0, MapCount).Select(MapName)),
            Obj(Hub, L(
                C("MainMenuHandler", ("MapElemnts", "MapElements"), ("exitMenu", "Canvas/ExitMenu"),
                    ("shopShieldPanel", "Canvas/ShopShield"), ("shopSlowMoPanel", "Canvas/ShopSlowMo"),
                    ("specialOfferPanel", "Canvas/SpecialOfferPanel"), ("CarPanel", "Canvas/CarPanel"), ("giftPanel", "Canvas/GiftPanel"),
                    ("loadingAd", "Canvas/LoadingAdWaiting"), ("giftBtn", "Canvas/BottomBar/GiftButton"),
                    ("giftImageBtn", "Canvas/BottomBar/GiftButton/GiftPicture"), ("DailyRewardCanvas", "Canvas/DailyRewardCanvas"),
                    ("_coinText", "Canvas/TopBar/CoinPill/CoinCount"), ("_shieldText", "Canvas/TopBar/ShieldPill/ShieldCount"),
                    ("_slowMoText", "Canvas/TopBar/SlowMoPill/SlowMoCount")),
                C("MenuCarHandler", ("UiCar", cars), ("CarUIPanel", "Canvas/CarPanel")))),
            Obj("GiftOffer", L(C("GiftOfferHandler", ("mapElements", "MapElements"), ("giftMainPanel", "Canvas/GiftPanel"),
                ("velkGameNotPressed", "Canvas/GiftPanel/Card/MoreGames/NotDone"), ("velkGamePressed", "Canvas/GiftPanel/Card/MoreGames/Done"),
                ("velkURL", "promotedGame"),
                ("instaNotPressed", "Canvas/GiftPanel/Card/PicturePage/NotDone"), ("instaPressed", "Canvas/GiftPanel/Card/PicturePage/Done"),
                ("instaURL", "picturePage"),
                ("rateNotPressed", "Canvas/GiftPanel/Card/RateGame/NotDone"), ("ratePressed", "Canvas/GiftPanel/Card/RateGame/Done"),
                ("_velkGameBtn", "Canvas/GiftPanel/Card/MoreGames"), ("_instaBtn", "Canvas/GiftPanel/Card/PicturePage"),
                ("_rateBtn", "Canvas/GiftPanel/Card/RateGame")))),
            Obj("DailyRewards", L(
                C("DailyCalendar",
                    ("Prizes", Arr(Daily.Select(d => (JsonNode)new JsonObject
                    {
                        // The fields of a prize under the names DailyCalendar is given; Color
                        // becomes PictureColor. The order of the prizes is the order of the days.
                        ["Unit"] = d.Unit, ["Amount"] = d.Amount, ["Picture"] = d.Picture, ["PictureColor"] = V(d.Color), ["Caption"] = d.Caption,
                    }))),
                    ("Panel", "Canvas/DailyRewardCanvas"), ("Days", Names(Enumerable.Range(0, Daily.Length).Select(k => $"Canvas/DailyRewardCanvas/Card/Day{k + 1}"))),
                    ("ClaimButton", "Canvas/DailyRewardCanvas/Card/Claim"), ("StatusText", "Canvas/DailyRewardCanvas/Card/Status")),
                C("DailyPrizePanel", ("MapElements", "MapElements"), ("PrizePanel", "Canvas/DailyRewardCanvas/Card/PrizePanel"),
                    ("PrizeImage", "Canvas/DailyRewardCanvas/Card/PrizePanel/Picture"), ("PrizeText", "Canvas/DailyRewardCanvas/Card/PrizePanel/Amount"),
                    ("PrizeCaption", "Canvas/DailyRewardCanvas/Card/PrizePanel/Caption")),
                C("IntegrationDailyRewards"))),
            Canvas(assetsDir),
            Obj("LoadingPanel", L(C("Canvas", ("SortOrder", 50)), C("LoadingPanel", ("Panel", "LoadingPanel/Panel"), ("LaodingBar", "LoadingPanel/Panel/Bar"))), L(
                Obj("Panel", L(Fill(), Image(N(0.06, 0.08, 0.14, 1))), L(
                    Lbl("Title", Box(0, 520, 720, 90), "Loading…", 56, White, true),
                    Obj("Bar", L(Box(110, 640, 500, 34), C("Slider", ("MaxValue", 1), ("Value", 0))))), active: false)))));
        // A scene is written with a list of objects, while the templates below have a single root
        // under the same format number.
        return SceneJson.Write(new JsonObject { ["format"] = 1, ["name"] = "MainMenu", ["objects"] = objects });
    }

    /// <summary>The map board's stars and lock (MapStars) and the lucky cards' shuffle sound (ShuffleSound).</summary>
    public static IEnumerable<(string Name, string Text)> Templates()
    {
        // The off colour is used both for the stars' meshes and as OffColor, so a star looks the
        // same before and after the component sets it to off.
        Num[] off = { 0.28, 0.3, 0.36, 1 }, lockColor = { 0.2, 0.22, 0.28, 1 };
        // The star paths here are plain child names, inside the template. The stars are squares
        // turned 45 degrees, at x -1.1, 0 and 1.1 along the lower part of the 5 by 5 map button,
        // and the lock sits near its upper right corner. All of them have a negative z, towards
        // the camera.
        var stars = Obj("MapStars", L(C("MenuMapsStarsManager", ("Star", Names("Star0", "Star1", "Star2")), ("OffColor", V(off)), ("OnColor", V(1, 0.85, 0.2, 1)))),
            Enumerable.Range(0, 3).Select(k => Obj($"Star{k}", L(Mesh("Box", N(0.62, 0.62, 0.2), off)), more: new[] { Position(-1.1 + 1.1 * k, -1.8, -0.3), Rotation(0, 0, 45) }))
                .Append(Obj("Lock", L(Mesh("Box", N(1.0, 0.8, 0.2), lockColor)), L(
                    Obj("Shackle", L(Mesh("Box", N(0.7, 0.5, 0.12), lockColor)), more: Position(0, 0.55, 0)),
                    Obj("Hole", L(Mesh("Box", N(0.4, 0.28, 0.14), N(0.5, 0.52, 0.58, 1))), more: Position(0, 0.62, -0.02))),
                    more: Position(1.85, 1.85, -0.35))));
        // Plays as soon as it is created, and its DestroyerTimer is set to destroy it with a timer
        // of 0.5, so nothing has to clean up after a shuffle.
        var shuffle = Obj("ShuffleSound", L(C("AudioSource", ("Clip", "Shuffle"), ("PlayOnAwake", true), ("Volume", 0.6)),
            C("DestroyerTimer", ("_action", "destroy"), ("timer", 0.5))));
        // The names returned here must equal the StarsPrefab and ShuffleSound values in the scene.
        // As an iterator, the method builds nothing until the caller enumerates it, and builds
        // everything anew on each enumeration.
        yield return ("MapStars", SceneJson.Write(new JsonObject { ["format"] = 1, ["root"] = stars }));
        yield return ("ShuffleSound", SceneJson.Write(new JsonObject { ["format"] = 1, ["root"] = shuffle }));
    }
}
