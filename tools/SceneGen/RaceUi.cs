using System.Text.Json.Nodes;
using Swerve.MapPlans;
using Swerve.Testing;
using static Swerve.SceneGen.Palette;
using static Swerve.SceneGen.W;

namespace Swerve.SceneGen;

/// <summary>
/// The race's canvas: the heads-up display (coins, distance, stars, rank bar, pause, slow motion,
/// steering buttons, touch hint) and every panel of a race (start, power-ups, steering choice,
/// pause, lose, video-map start and lose, finish, loading, waiting for a video). The canvas
/// object itself carries the race controller and both ad managers.
/// </summary>
static class RaceUi
{
    public const string Root = "Canvas";
    const string Player = "PlayerSet/Player";

    static JsonObject ClickSound() => Call(Root + "/ClickSound", "AudioSource", "Play");
    static JsonObject Race(string method) => Call(Root, "MapMenuHandler", method);

    /// <summary>A rounded button with a label; a press plays the click; <paramref name="gate"/> is a further component.</summary>
    static JsonObject Button(string name, JsonObject rect, Num[] color, string text, JsonObject[] onClick, int font = 40,
        bool active = true, IEnumerable<JsonObject>? extra = null, JsonObject? gate = null)
    {
        var button = Push(name, rect, color, 36, text, font, White, 0, onClick.Append(ClickSound()).ToArray(), extra, active);
        return gate == null ? button : With(button, gate);
    }

    /// <summary>A full-screen panel: a dim backdrop that takes the presses, and a card in the middle.</summary>
    static JsonObject Panel(string name, int cardW, int cardH, string title, IEnumerable<JsonObject> content, bool active = false,
        JsonObject? intro = null)
    {
        var kids = new List<JsonObject> { Label("Title", AtTop(cardW - 40, 90, 28), title, 56, White, bold: true) };
        kids.AddRange(content);
        return Obj(name, new[] { Fill(), Image(RaceDim) },
            new[] { Obj("Card", new[] { Centre(cardW, cardH), Image(RaceCard, 40), intro ?? C("PanelIntro") }, kids) }, active: active);
    }

    /// <summary>A counter: the exact number the game writes (kept, not drawn) under a copy that rolls to it.</summary>
    static JsonObject[] Rolling(string path, JsonObject rect, int size, Num[] color, string align = "Center")
    {
        var exact = Obj("Count", new[] { rect, Text("0", size, Clear, bold: true, align: align) });
        var shown = Obj("Shown", new[] { (JsonObject)rect.DeepClone(), Text("0", size, color, bold: true, align: align), C("RollingNumber", ("Source", path + "/Count"), ("PopTarget", path), ("Pop", 0.14f)) });
        return new[] { exact, shown };
    }

    /// <summary>A buy button's check, bound after the purchase: "not enough coins" when the press found too few.</summary>
    static JsonObject Check(string button) => Call(button, "PriceGate", "Check");

    // ---- the canvas ----

    public static JsonObject Canvas(MapDescription map)
    {
        string P(string rel) => Root + "/" + rel;
        var controller = C("MapMenuHandler",
            ("startMenu", P("StartMenu")), ("testVideoStartMenu", P("VideoMapStart")), ("testVideoLoseMenu", P("VideoMapLose")),
            ("itemsMenu", P("ItemsMenu")), ("loseMenu", P("LoseMenu")), ("finalMenu", P("FinalMenu")), ("pauseMenu", P("PauseMenu")),
            ("resumeCountdown", P("ResumeCountdown")),
            ("loadingAd", P("LoadingAd")), ("loadingPanel", P("LoadingPanel")), ("ControllerSelectionPanel", P("ControlChoice")),
            ("CarControllerBtns", P("SteerButtons")), ("CarControllerTouchTut", P("TouchHint")),
            ("useShieldBtn", P("ItemsMenu/Card/Shield/Use")), ("buyShieldBtn", P("ItemsMenu/Card/Shield/Buy")),
            ("haveShieldBtn", P("ItemsMenu/Card/Shield/Have")), ("shieldNumber", P("ItemsMenu/Card/Shield/Stock")),
            ("useSlowMoBtn", P("ItemsMenu/Card/SlowMo/Use")), ("buySlowMoBtn", P("ItemsMenu/Card/SlowMo/Buy")),
            ("haveSlowMoBtn", P("ItemsMenu/Card/SlowMo/Have")), ("slowMoNumber", P("ItemsMenu/Card/SlowMo/Stock")),
            ("CoinCounter", P("TopBar/Coins/Count")), ("_runSlowMoBtn", P("SlowMoButton")),
            ("distanceCounter", P("TopBar/Distance/Count")),
            ("videoBtn", P("LoseMenu/Card/Video")), ("coinBtn", P("LoseMenu/Card/Coins")), ("continueCoin", P("LoseMenu/Card/Coins/Price")),
            ("rankLevel", new JsonArray(0, 150, 400, 800, 1400, 2200, 3200, 4500, 6000, 8000, 10500)),
            ("RankSlider", P("Rank/RankSlider")), ("CurrentRankLevel", P("Rank/Current/Number")), ("NextRankLevel", P("Rank/Next/Number")),
            ("RankManager", P("Rank")), ("LevelUpEffect", P("LevelUp")), ("LevelUpNumber", P("LevelUp/Number")),
            ("distanceSlider", P("TopBar/Distance/Bar")),
            ("VideoRewradbtn", P("FinalMenu/Card/Triple")), ("normalRewradNumber", P("FinalMenu/Card/Won/Amount")),
            ("videoRewradNumber", P("FinalMenu/Card/Triple/Amount")),
            ("StarUi", Names(P("TopBar/Stars/Star1"), P("TopBar/Stars/Star2"), P("TopBar/Stars/Star3"))),
            ("StarUiAnimation", Names(P("TopBar/Stars/Glow1"), P("TopBar/Stars/Glow2"), P("TopBar/Stars/Glow3"))),
            ("OffColor", V(StarOff)), ("OnColor", V(StarOn)));
        var video = C("VideoAdManager", ("LoadingADPanel", P("LoadingAd")), ("NoInternetPanel", P("LoadingAd/Card/NoInternet")));
        var second = C("SecondaryAdManager", ("loadingAd", P("LoadingAd")), ("noInternet", P("LoadingAd/Card/NoInternet")));

        var kids = new List<JsonObject>
        {
            Obj("ClickSound", new[] { C("AudioSource", ("Clip", "Click"), ("Volume", 0.7f)) }),
            Obj("CrashFlash", new[] { Fill(), Image(Clear, raycast: false), C("CrashMoment", ("Car", Player), ("CameraView", "CameraRig/Main Camera"),
                ("Model", Player + "/CarBody/CarPosition")) }),
            Obj("VideoMapResult", new[] { C("VideoMapResult", ("Race", Root)) }),
            TouchHint(), SteerHint(), TopBar(), Rank(), LevelUp(), PauseButton(), SlowMoButton(), SteerButtons(),
            StartMenu(map), ItemsMenu(), ControlChoice(), PauseMenu(), ResumeCountdown(), LoseMenu(), VideoMapStart(), VideoMapLose(),
            FinalMenu(map), NotEnoughCoins(), LoadingAd(), LoadingPanel(),
        };
        return Obj(Root, new[] { C("Canvas"), controller, video, second }, kids);
    }

    static JsonObject TopBar()
    {
        var stars = new List<JsonObject>();
        // Coins on the left, the distance in the middle, the stars on the right: three columns that
        // never meet, and a free corner on the right for the window's settings gear.
        for (int i = 1; i <= 3; i++)
        {
            int x = 27 + (i - 1) * 54;
            var at = Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { .5f, .5f }, 50, 50, x, 0);
            var glowAt = Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { .5f, .5f }, 60, 60, x, 0);
            stars.Add(Obj($"Glow{i}", new[] { glowAt, Image(new Num[] { 1f, 0.85f, 0.3f, 0.35f }, sprite: "Circle", raycast: false) }, active: false));
            stars.Add(Obj($"Star{i}", new[] { at, Image(StarOff, sprite: "Star", raycast: false) }));
        }
        return Obj("TopBar", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 1, 0 }, new Num[] { .5f, 0 }, 0, 128), Image(new Num[] { 0.04f, 0.06f, 0.11f, 0.62f }, raycast: false) },
            new[]
            {
                Obj("Coins", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0, 0 }, 196, 66, 18, 30), Image(Shadow, 33, raycast: false) },
                    new[]
                    {
                        Obj("Icon", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 50, 50, 8, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
                    }.Concat(Rolling(Root + "/TopBar/Coins", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -76, 0, 32, 0), 38, White, "Left"))),
                Obj("Distance", new[] { AtTop(210, 86, 20) }, new[]
                {
                    Label("Count", AtTop(210, 48, 0), "0", 36, White, bold: true),
                    Obj("Bar", new[] { AtBottom(210, 20, -8), C("Slider", ("MaxValue", 1), ("FillColor", V(0.4f, 0.85f, 1f, 1)), ("BackgroundColor", V(1, 1, 1, 0.2f))) }),
                }),
                Obj("Stars", new[] { Rect(new Num[] { 1, 0 }, new Num[] { 1, 0 }, new Num[] { 1, 0 }, 162, 80, -76, 24) }, stars),
            });
    }

    static JsonObject Rank() =>
        Obj("Rank", new[] { AtTop(540, 62, 140) }, new[]
        {
            Obj("RankSlider", new[] { Centre(400, 22), C("Slider", ("MaxValue", 150), ("FillColor", V(Violet)), ("BackgroundColor", V(0, 0, 0, 0.45f))) }),
            Obj("Current", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 62, 62), Image(Violet, sprite: "Circle", raycast: false) },
                new[] { Label("Number", Fill(), "1", 32, White, bold: true) }),
            Obj("Next", new[] { Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 62, 62), Image(StarOff, sprite: "Circle", raycast: false) },
                new[] { Label("Number", Fill(), "2", 32, White, bold: true) }),
        });

    static JsonObject LevelUp() =>
        Obj("LevelUp", new[] { AtTop(460, 170, 230), Image(new Num[] { 0.45f, 0.3f, 0.95f, 0.92f }, 40, raycast: false),
                C("AudioSource", ("Clip", "LevelUp"), ("PlayOnAwake", true), ("Volume", 0.8f)), C("DestroyerTimer", ("_action", "setOff"), ("timer", 1.6f)) },
            new[]
            {
                Label("Caption", AtTop(440, 60, 16), "LEVEL UP!", 44, RaceGold, bold: true),
                Label("Number", AtTop(440, 80, 74), "2", 70, White, bold: true),
            }, active: false);

    static JsonObject PauseButton() =>
        Obj("PauseButton", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0, 0 }, 84, 84, 20, 216), Image(Shadow, sprite: "Circle"),
                C("Button", ("OnClick", Calls(Race("PauseMenuController"), ClickSound()))) },
            new[]
            {
                Obj("BarL", new[] { Centre(12, 34, -10), Image(White, 3, raycast: false) }),
                Obj("BarR", new[] { Centre(12, 34, 10), Image(White, 3, raycast: false) }),
            });

    static JsonObject SlowMoButton() =>
        Obj("SlowMoButton", new[] { Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 150, 150, -24, -120), Image(RaceBlue, sprite: "Circle"),
                C("Button", ("OnClick", Calls(Race("RunSlowMotion"), ClickSound()))) },
            new[] { Label("Label", Fill(14), "SLOW\nMO", 34, White, bold: true) }, active: false);

    static JsonObject SteerButtons()
    {
        JsonObject Side(string name, string sprite, float ax, string on, string off, float x) =>
            Obj(name, new[] { Rect(new Num[] { ax, 1f }, new Num[] { ax, 1f }, new Num[] { ax, 1f }, 210, 210, x, -40), Image(new Num[] { 1f, 1f, 1f, 0.78f }, sprite: "Circle"),
                    C("Button", ("OnPress", Calls(Call(Player, "CarEngine", on))), ("OnRelease", Calls(Call(Player, "CarEngine", off)))) },
                new[] { Obj("Arrow", new[] { Fill(55), Image(ArrowInk, sprite: sprite, raycast: false) }) });
        return Obj("SteerButtons", new[] { Fill() }, new[]
        {
            Side("Left", "ArrowLeft", 0, "TurnLeftOn", "TurnLeftOff", 30),
            Side("Right", "ArrowRight", 1, "TurnRightOn", "TurnRightOff", -30),
        }, active: false);
    }

    /// <summary>The first race's hint: the road stays clear until the player has steered once.</summary>
    static JsonObject SteerHint() =>
        Obj("SteerHint", new[] { AtTop(600, 140, 296), Image(new Num[] { 0.04f, 0.06f, 0.11f, 0.88f }, 40, raycast: false) }, new[]
        {
            Label("Title", AtTop(560, 60, 16), "Try steering first!", 40, RaceGold, bold: true),
            Label("Text", AtTop(560, 56, 74), "Left and right: the keys A and D, or the arrows", 28, White),
        }, active: false);

    static JsonObject TouchHint() =>
        Obj("TouchHint", new[] { AtBottom(560, 150, -70), Image(new Num[] { 0f, 0f, 0f, 0.4f }, 40, raycast: false), C("DestroyerTimer", ("_action", "setOff"), ("timer", 5f)) },
            new[]
            {
                Obj("ArrowL", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 70, 70, 24, 0), Image(White, sprite: "ArrowLeft", raycast: false) }),
                Obj("ArrowR", new[] { Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 70, 70, -24, 0), Image(White, sprite: "ArrowRight", raycast: false) }),
                Label("Text", Centre(380, 110), "Drag left or right to steer", 36, White, bold: true),
            }, active: false);

    // ---- panels ----

    static JsonObject StartMenu(MapDescription map) =>
        Panel("StartMenu", 600, 620, $"Map {map.Number}", new[]
        {
            Label("Hint", AtTop(520, 80, 120), "Dodge the obstacles, grab coins and stars.", 32, RaceSoft),
            Button("Race", AtTop(480, 120, 230), RaceGreen, "Race!", new[] { Race("StartRace") }, 48),
            Button("PowerUps", AtTop(480, 100, 370), RaceBlue, "Power-ups", new[] { Race("ItemsMenuController") }),
            Button("Menu", AtTop(480, 90, 490), RaceGrey, "Main menu", new[] { Race("MainMenuScene") }, 36),
        });

    static JsonObject ItemRow(string name, float y, string title, string what, Num[] tint, string method, string priceKey)
    {
        var buyExtras = new[]
        {
            Obj("Coin", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 40, 40, 18, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
        };
        string row = Root + "/ItemsMenu/Card/" + name;
        var buy = Button("Buy", Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 200, 96, -20, 0), RaceOrange, "", new[] { Race(method), Check(row + "/Buy") }, 36,
            extra: buyExtras.Append(Obj("Price", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -70, 0, 26, 0),
                Text("0", 38, White, bold: true), C("StoreValueLabel", ("Key", priceKey)) })),
            gate: C("PriceGate", ("PriceKey", priceKey), ("Price", row + "/Buy/Price"), ("Message", Root + "/NotEnoughCoins")));
        return Obj(name, new[] { AtTop(600, 150, y), Image(new Num[] { 1f, 1f, 1f, 0.06f }, 30, raycast: false) }, new[]
        {
            Obj("Icon", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 96, 96, 20, 0), Image(tint, sprite: "Circle", raycast: false) },
                new[] { Label("Letter", Fill(), title[..1], 48, White, bold: true) }),
            Label("Name", Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0, 0 }, 236, 56, 132, 22), title, 38, White, bold: true, align: "Left"),
            Label("What", Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0, 0 }, 236, 44, 132, 80), what, 26, RaceSoft, align: "Left"),
            Obj("Badge", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { .5f, .5f }, 48, 48, 104, -34), Image(new Num[] { 0.05f, 0.06f, 0.1f, 1f }, sprite: "Circle", raycast: false) }),
            Label("Stock", Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { .5f, .5f }, 48, 48, 104, -34), "0", 28, Clear, bold: true),
            Obj("StockShown", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { .5f, .5f }, 48, 48, 104, -34), Text("0", 28, White, bold: true),
                C("RollingNumber", ("Source", row + "/Stock")) }),
            Button("Use", Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 200, 96, -20, 0), RaceGreen, "Use", new[] { Race(method) }),
            buy,
            Obj("Have", new[] { Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 200, 96, -20, 0), Image(RaceGrey, 36, raycast: false) },
                new[] { Label("Label", Fill(), "Ready ✓", 36, White, bold: true) }, active: false),
        });
    }

    static JsonObject ItemsMenu() =>
        Panel("ItemsMenu", 660, 760, "Power-ups", new[]
        {
            Label("Hint", Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0, 0 }, 400, 56, 34, 110), "Take them before the race.", 28, RaceSoft, align: "Left"),
            // The balance, on the card itself: a purchase counts it down right here.
            Obj("Coins", new[] { Rect(new Num[] { 1, 0 }, new Num[] { 1, 0 }, new Num[] { 1, 0 }, 190, 56, -30, 110), Image(new Num[] { 0f, 0f, 0f, 0.35f }, 28, raycast: false) }, new[]
            {
                Obj("Icon", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 40, 40, 10, 0), Image(RaceGold, sprite: "Coin", raycast: false) },
                    active: true),
                Obj("Shown", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -64, 0, 26, 0), Text("0", 32, White, bold: true, align: "Left"),
                    C("RollingNumber", ("Source", Root + "/TopBar/Coins/Count"), ("PopTarget", Root + "/ItemsMenu/Card/Coins"), ("Pop", 0.14f)) }),
            }),
            ItemRow("Shield", 180, "Shield", "Survives one crash", Cyan, "UseOrBuyShieldBtn", "ShieldPrice"),
            ItemRow("SlowMo", 350, "Slow motion", "Half speed for 3 s", Violet, "UseOrBuySlowMoBtn", "SlowMoPrice"),
            Button("Race", AtTop(480, 120, 530), RaceGreen, "Race!", new[] { Race("StartRace") }, 48),
            Button("Back", AtTop(300, 70, 668), RaceGrey, "Back", new[] { Race("ItemsMenuController") }, 32),
        }, active: false);

    static JsonObject ControlChoice()
    {
        JsonObject Choice(string name, float x, string title, string what, string method, JsonObject[] picture) =>
            Obj(name, new[] { AtTop(290, 470, 130, x), Image(new Num[] { 1f, 1f, 1f, 0.07f }, 32), C("Button", ("OnClick", Calls(Race(method), ClickSound()))) },
                new[]
                {
                    Obj("Picture", new[] { AtTop(250, 170, 24) }, picture),
                    Label("Name", AtTop(260, 60, 200), title, 42, White, bold: true),
                    Label("What", AtTop(250, 110, 254), what, 26, RaceSoft),
                    Obj("Pick", new[] { AtBottom(230, 76, -22), Image(RaceGreen, 30, raycast: false) }, new[] { Label("Label", Fill(), "Choose", 34, White, bold: true) }),
                });
        var drag = new[]
        {
            Obj("Pad", new[] { Centre(230, 100), Image(new Num[] { 1f, 1f, 1f, 0.14f }, 50, raycast: false) }),
            Obj("Finger", new[] { Centre(64, 64), Image(RaceGold, sprite: "Circle", raycast: false) }),
            Obj("L", new[] { Centre(56, 56, -80), Image(White, sprite: "ArrowLeft", raycast: false) }),
            Obj("R", new[] { Centre(56, 56, 80), Image(White, sprite: "ArrowRight", raycast: false) }),
        };
        var buttons = new[]
        {
            Obj("L", new[] { Centre(100, 100, -62), Image(new Num[] { 1f, 1f, 1f, 0.85f }, sprite: "Circle", raycast: false) },
                new[] { Obj("Arrow", new[] { Fill(26), Image(ArrowInk, sprite: "ArrowLeft", raycast: false) }) }),
            Obj("R", new[] { Centre(100, 100, 62), Image(new Num[] { 1f, 1f, 1f, 0.85f }, sprite: "Circle", raycast: false) },
                new[] { Obj("Arrow", new[] { Fill(26), Image(ArrowInk, sprite: "ArrowRight", raycast: false) }) }),
        };
        return Panel("ControlChoice", 660, 700, "How do you steer?", new[]
        {
            Choice("Drag", -155, "Drag", "Drag across the screen; the keys A and D steer too", "BtnSliderCtrlOn", drag),
            Choice("Buttons", 155, "Buttons", "Hold an arrow or A/D to slide; about 0.2 s moves a lane", "BtnleftRightCtrlOn", buttons),
            Label("Later", AtBottom(600, 50, -24), "You can change it in the pause menu.", 26, RaceSoft),
        }, active: false);
    }

    static JsonObject PauseMenu() =>
        Panel("PauseMenu", 600, 640, "Paused", new[]
        {
            Button("Resume", AtTop(480, 110, 140), RaceGreen, "Resume", new[] { Race("ResumeRace") }, 44),
            Button("Restart", AtTop(480, 96, 270), RaceBlue, "Restart", new[] { Race("RestartScene") }),
            Button("Controls", AtTop(480, 96, 386), RaceBlue, "Steering", new[] { Race("ControlSelectionPanelOn") }),
            Button("Menu", AtTop(480, 90, 502), RaceGrey, "Main menu", new[] { Race("MainMenuScene") }, 36),
        }, active: false);

    /// <summary>The 3-2-1 after Resume: a big number in a dark disc in the middle of the frozen race.</summary>
    static JsonObject ResumeCountdown() =>
        Obj("ResumeCountdown", new[] { Centre(220, 220, 0, -60), Image(new Num[] { 0.04f, 0.06f, 0.11f, 0.7f }, sprite: "Circle", raycast: false),
            C("ResumeCountdown", ("Race", Root), ("Number", Root + "/ResumeCountdown/Number")) },
            new[] { Label("Number", Fill(), "3", 140, White, bold: true) }, active: false);

    static JsonObject LoseMenu() =>
        With(Panel("LoseMenu", 620, 800, "Crashed!", new[]
        {
            Label("Hint", AtTop(560, 50, 110), "Keep going from where you crashed?", 30, RaceSoft),
            Label("Record", AtTop(580, 44, 170), "", 28, White, bold: true),
            NewRecord(AtTop(260, 46, 222, -145)),
            RecordsPanel.Place(AtTop(290, 46, 222, 145)),
            Obj("Over", new[] { AtTop(540, 140, 280), Image(new Num[] { 0f, 0f, 0f, 0.3f }, 30, raycast: false) }, new[]
            {
                Label("Caption", AtTop(500, 60, 14), "The run is over", 44, White, bold: true),
                Label("Distance", AtTop(500, 56, 76), "", 30, RaceSoft),
            }, active: false),
            Button("Video", AtTop(520, 130, 284), RaceOrange, "", new[] { Race("ContinueByVideo") }, 40, active: false, extra: new[]
            {
                Obj("Play", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 74, 74, 26, 0), Image(White, sprite: "Circle", raycast: false) },
                    new[] { Obj("Arrow", new[] { Fill(18), Image(RaceOrange, sprite: "ArrowRight", raycast: false) }) }),
                Label("Text", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -130, 0, 50, 0), "Continue\nwatch a video", 36, White, bold: true),
            }),
            Button("Coins", AtTop(520, 130, 284), RaceGreen, "", new[] { Race("ContinueByCoin"), Check(Root + "/LoseMenu/Card/Coins") }, 40, active: false,
                gate: C("PriceGate", ("Price", Root + "/LoseMenu/Card/Coins/Price"), ("Message", Root + "/NotEnoughCoins")), extra: new[]
            {
                Label("Text", Rect(new Num[] { 0, 0 }, new Num[] { 0, 1 }, new Num[] { 0, .5f }, 250, 0, 30, 0), "Continue for", 38, White, bold: true, align: "Left"),
                Obj("Coin", new[] { Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 54, 54, -150, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
                Label("Price", Rect(new Num[] { 1, 0 }, new Num[] { 1, 1 }, new Num[] { 1, .5f }, 120, 0, -24, 0), "200", 44, White, bold: true, align: "Left"),
            }),
            Button("Restart", AtTop(480, 100, 450), RaceBlue, "Restart", new[] { Race("RestartScene") }),
            Button("Menu", AtTop(480, 90, 570), RaceGrey, "Main menu", new[] { Race("MainMenuScene") }, 36),
            Label("Note", AtTop(560, 90, 680), "A video continue is offered from 20 % to 70 % of the track, a coin continue after that.", 26, RaceSoft),
        }, active: false, intro: CrashIntro()), C("LoseSummary", ("Race", Root), ("Offers", Names(Root + "/LoseMenu/Card/Video", Root + "/LoseMenu/Card/Coins")),
            ("Ask", Root + "/LoseMenu/Card/Hint"), ("Over", Root + "/LoseMenu/Card/Over"), ("Distance", Root + "/LoseMenu/Card/Over/Distance"),
            ("Lift", Names(Root + "/LoseMenu/Card/Record", Root + "/LoseMenu/Card/NewRecord", Root + "/LoseMenu/Card/Over", Root + "/LoseMenu/Card/Restart",
                Root + "/LoseMenu/Card/Menu", Root + "/LoseMenu/Card/Note")),
            ("LiftBy", 60), ("Card", Root + "/LoseMenu/Card")));

    /// <summary>A lose panel comes up over the crash: the backdrop darkens while the crash plays (its burst
    /// and jolt are over in half a second), then the card slides up.</summary>
    static JsonObject CrashIntro() => C("PanelIntro", ("Seconds", 0.35f), ("Delay", 0.6f), ("From", 1), ("Slide", V(0, 900)), ("FadeBackdrop", true));

    /// <summary>The object with one more component.</summary>
    static JsonObject With(JsonObject o, JsonObject component)
    {
        ((JsonArray)o["components"]!).Add(component);
        return o;
    }

    static JsonObject VideoMapStart() =>
        Panel("VideoMapStart", 600, 600, "Video map", new[]
        {
            Label("Hint", AtTop(520, 110, 120), "One run on a locked map, with a free shield. Win it on the map board to keep it.", 30, RaceSoft),
            Button("Race", AtTop(480, 120, 260), RaceGreen, "Race!", new[] { Race("StartRace") }, 48),
            Button("Menu", AtTop(480, 90, 410), RaceGrey, "Main menu", new[] { Race("MainMenuScene") }, 36),
        }, active: false);

    static JsonObject VideoMapLose() =>
        Panel("VideoMapLose", 620, 600, "Crashed!", new[]
        {
            Label("Hint", AtTop(560, 80, 110), "Watch a video to keep going — once per video map.", 30, RaceSoft),
            Button("Video", AtTop(520, 130, 210), RaceOrange, "Continue — watch a video", new[] { Race("ContinueByVideo") }, 36),
            Button("Menu", AtTop(480, 90, 380), RaceGrey, "Main menu", new[] { Race("MainMenuScene") }, 36),
        }, active: false, intro: CrashIntro());

    static JsonObject FinalMenu(MapDescription map) =>
        With(Panel("FinalMenu", 620, 960, "Finished!", new[]
        {
            Label("Map", AtTop(560, 50, 108), $"Map {map.Number} complete", 32, RaceSoft),
            Obj("Won", new[] { AtTop(420, 100, 172), Image(new Num[] { 0f, 0f, 0f, 0.35f }, 50, raycast: false) }, new[]
            {
                Obj("Coin", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 70, 70, 40, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
                Label("Amount", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -150, 0, 30, 0), "0", 60, Clear, bold: true),
                Label("Total", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -150, 0, 30, 0), "0", 60, Clear, bold: true),
                Obj("Shown", new[] { Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -150, 0, 30, 0), Text("0", 60, White, bold: true),
                    C("RollingNumber", ("Source", Root + "/FinalMenu/Card/Won/Total"), ("Seconds", 0.8f)) }),
            }),
            Label("WonCaption", AtTop(560, 40, 276), "coins won", 28, RaceSoft),
            Label("Record", AtTop(580, 44, 326), "", 28, White, bold: true),
            NewRecord(AtTop(260, 46, 376, -145)),
            RecordsPanel.Place(AtTop(290, 46, 376, 145)),
            // Where the triple reward was offered, once it is paid: what it brought.
            Obj("TriplePaid", new[] { AtTop(540, 130, 436), Image(new Num[] { 1, 0.8f, 0.15f, 0.16f }, 36, raycast: false) }, new[]
            {
                Obj("Coin", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 56, 56, 40, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
                Label("Text", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -130, 0, 40, 0), "Tripled! The video's coins are yours", 32, RaceGold, bold: true),
            }, active: false),
            Button("Triple", AtTop(540, 130, 436), RaceOrange, "", new[] { Race("Final3Xreward") }, 40, active: false, extra: new[]
            {
                Label("Text", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -190, 0, -70, 0), "Triple it!\nwatch a video", 34, White, bold: true),
                Obj("Coin", new[] { Rect(new Num[] { 1, .5f }, new Num[] { 1, .5f }, new Num[] { 1, .5f }, 46, 46, -130, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
                Label("Amount", Rect(new Num[] { 1, 0 }, new Num[] { 1, 1 }, new Num[] { 1, .5f }, 110, 0, -18, 0), "300", 40, White, bold: true, align: "Left"),
            }),
            Button("Next", AtTop(480, 110, 600), RaceGreen, map.LastMap ? "Main menu" : "Next map", new[] { Race("NextScene") }, 44),
            Button("Restart", AtTop(480, 96, 726), RaceBlue, "Race again", new[] { Race("RestartScene") }),
            Button("Menu", AtTop(480, 90, 840), RaceGrey, "Main menu", new[] { Race("MainMenuScene") }, 36),
        }, active: false), C("RewardTotal", ("Triple", Root + "/FinalMenu/Card/Triple"), ("Normal", Root + "/FinalMenu/Card/Won/Amount"),
            ("Video", Root + "/FinalMenu/Card/Triple/Amount"), ("Total", Root + "/FinalMenu/Card/Won/Total"), ("Caption", Root + "/FinalMenu/Card/WonCaption"), ("PaidNote", Root + "/FinalMenu/Card/TriplePaid")));

    static JsonObject NotEnoughCoins() =>
        Obj("NotEnoughCoins", new[] { AtBottom(520, 110, -118), Image(new Num[] { 0.55f, 0.1f, 0.12f, 1f }, 40, raycast: false), C("Toast", ("Seconds", 1.6f)) }, new[]
        {
            Obj("Coin", new[] { Rect(new Num[] { 0, .5f }, new Num[] { 0, .5f }, new Num[] { 0, .5f }, 56, 56, 30, 0), Image(RaceGold, sprite: "Coin", raycast: false) }),
            Label("Text", Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { .5f, .5f }, -110, 0, 30, 0), "Not enough coins", 38, White, bold: true),
        }, active: false);

    /// <summary>The mark of a beaten record, shown by the race's records.</summary>
    static JsonObject NewRecord(JsonObject rect) =>
        Obj("NewRecord", new[] { rect, Image(RaceGold, 23, raycast: false) },
            new[] { Obj("Label", new[] { Fill(), Keyed(Text("NEW RECORD", 30, new Num[] { 0.12f, 0.08f, 0.02f, 1f }, bold: true), "records.newRecord") }) }, active: false);

    static JsonObject Keyed(JsonObject textLabel, string key)
    {
        textLabel["Key"] = key;
        return textLabel;
    }

    /// <summary>
    /// The race's records and the map's ghost. The first object of the scene, so its fixed step
    /// reads the car's placement before the car moves it.
    /// </summary>
    public static JsonObject Records() =>
        Obj("Records", new[]
        {
            C("RaceRecords", ("race", Root), ("finalRecord", Root + "/FinalMenu/Card/Record"), ("finalNewRecord", Root + "/FinalMenu/Card/NewRecord"),
                ("loseRecord", Root + "/LoseMenu/Card/Record"), ("loseNewRecord", Root + "/LoseMenu/Card/NewRecord"),
                ("finalPlace", Root + "/FinalMenu/Card/Place"), ("losePlace", Root + "/LoseMenu/Card/Place")),
        });

    static JsonObject LoadingAd() =>
        // The same card as the main menu's video-waiting panel: one look and one wording for both.
        Obj("LoadingAd", new[] { Fill(), Image(new Num[] { 0.02f, 0.03f, 0.06f, 0.97f }) }, new[]
        {
            Obj("Card", new[] { Centre(560, 330), Image(MenuCard, 32), C("PanelIntro") }, new[]
            {
                Label("Title", AtTop(560, 70, 40), "Loading a video…", 44, White, bold: true),
                Label("Hint", AtTop(560, 50, 110), "one moment please", 28, RaceSoft),
                Label("NoInternet", AtTop(560, 40, 158), "No internet connection?", 26, RaceGold, active: false),
                Button("Close", AtTop(240, 90, 200), RaceGrey, "Cancel", new[] { Race("NoInternetBtn") }, 38),
            }),
        }, active: false);

    static JsonObject LoadingPanel() =>
        Obj("LoadingPanel", new[] { Fill(), Image(new Num[] { 0.05f, 0.07f, 0.12f, 1f }) }, new[]
        {
            Label("Title", Centre(600, 100, 0, -60), "Loading…", 56, White, bold: true),
            Obj("Bar", new[] { Centre(480, 26, 0, 40), C("Slider", ("MaxValue", 1), ("FillColor", V(0.4f, 0.85f, 1f, 1))) }),
        }, active: false);
}
