using System.Globalization;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Race;
using Swerve.Game.State;
using Swerve.Game.Track;

namespace Swerve.Game.Records;

/// <summary>
/// The records of a race and the ghost of the map's best run. It watches the race controller and
/// the car: from the first fixed step of the race it keeps the car's placement every step; in the
/// frame the lose menu or the final menu appears it writes the new record (so it is saved with
/// the rest of that frame) and shows the race's figure against the record, with "NEW RECORD" when
/// a record was beaten (on the lose menu, only one its line shows); a win without a continue that beats the map's ghost becomes the new ghost.
/// The ghost of the map, if there is one and ghosts are on, is a see-through copy of the car it
/// was driven with, placed from its recorded steps (never replayed from input, so the random
/// parts of the track cannot make it drift), one step per fixed step of this race.
/// </summary>
/// <remarks>
/// It sits on the scene's first object, so in every fixed step it runs before the car: the
/// placement it reads is the one the previous step left, the same the window drew.
/// </remarks>
public sealed class RaceRecords : Component
{
    /// <summary>A run longer than this (in fixed steps: 20 minutes) leaves no ghost.</summary>
    const int MaxSteps = 60_000;

    public MapMenuHandler? race;
    public TextLabel? finalRecord;
    public SceneObject? finalNewRecord;
    public TextLabel? loseRecord;
    public SceneObject? loseNewRecord;
    /// <summary>The run's place in the map's table of best runs (or the car's), on the final and lose menus.</summary>
    public TextLabel? finalPlace;
    public TextLabel? losePlace;

    RecordBook? _book;
    CarEngine? _car;
    Transform? _carPlace;
    string _map = "", _carName = "";
    // _ghostLooked: the map's ghost was looked up (at the start with ghosts on, or when the player
    // switched them on during the race).
    bool _videoMap, _started, _settled, _lossShown, _ghostLooked;
    int _steps;
    GhostRun.Recorder _recording = null!;
    GhostRun? _ghostRun;
    GhostCar? _ghost;
    // The figures of the map's ghost as the race found it, read when the race is set up, and the
    // book's version then: the win compares with them unless the book has written since.
    (int Coins, int ShieldCrashes)? _ghostFigures;
    int _bookVersion;
    RecordLines _lines = null!;
    // The record line on show and the language it was made in: a language chosen while the final
    // or lose menu is up makes it again.
    (MapRecord Old, RecordUpdate Update, RaceResult Race)? _shown;
    int _shownLanguage;
    Localization? _l10n;

    /// <summary>Fixed steps since the race started.</summary>
    public int Steps => _steps;
    /// <summary>The ghost raced against, if any.</summary>
    public GhostCar? Ghost => _ghost;
    /// <summary>The rival ghost of the map (passed by share code) raced against, if any, and its run.</summary>
    public GhostCar? Rival => _rival;
    public GhostRun? RivalRun => _rivalRun;
    /// <summary>The rival's colour: pale, so it never reads as one's own best.</summary>
    public static readonly Color RivalTint = new(0.9f, 0.92f, 1f, 1f);
    GhostCar? _rival;
    GhostRun? _rivalRun;
    /// <summary>What the race changed in its record, once decided.</summary>
    public RecordUpdate? Decided { get; private set; }
    /// <summary>The race's places in the map's and the car's tables of best runs (0: not kept), once settled.</summary>
    public (int Map, int Car) Places { get; private set; }
    // The run this race entered in the tables at its last settlement (a later one replaces it),
    // and its row in the runs table with the places it crashed at.
    TopRun? _entered;
    string? _runKey;
    readonly List<int> _crashes = new();

    protected override void Start()
    {
        _book = World.GetService<RecordBook>();
        _l10n = World.GetService<Localization>();
        race ??= World.FindComponents<MapMenuHandler>().FirstOrDefault();
        _car = Find("Player")?.GetComponent<CarEngine>();
        if (_book == null || race == null || _car == null) { Enabled = false; return; }
        _carPlace = _car.CarPosition ?? _car.CarObject?.Transform;
        // Room for the whole run at the slowest car's speed (0.4 m a step), so a race never grows it.
        // (The race length is read from "End" here: the race controller may not have started yet.)
        float length = Find("End")?.GetComponent<ObjectManager>()?.StartPoint ?? 0f;
        _recording = new GhostRun.Recorder(Math.Clamp((int)(length / 0.4f) + 2048, 4096, MaxSteps + 1));
        _map = Daily.DailyChallenge.RecordKey(World);   // a daily race keeps its day's records
        _carName = CarName(World, _car);
        _videoMap = World.Store.GetInt(StoreKeys.VideoTestMap) != 0;
        finalNewRecord?.SetActive(false);
        loseNewRecord?.SetActive(false);
        if (finalRecord != null) finalRecord.Text = "";
        if (loseRecord != null) loseRecord.Text = "";
        if (finalPlace != null) finalPlace.Text = "";
        if (losePlace != null) losePlace.Text = "";
        if (!_videoMap && _book.Ghosts) ShowGhost();
        _ghostFigures = Figures(_ghostRun ?? _book.Ghost(_map));
        _bookVersion = _book.Version;
        _lines = World.GetService<RecordLines>() ?? new RecordLines();
        World.SetService(_lines);
    }

    static (int, int)? Figures(GhostRun? run) => run == null ? null : (run.Coins, run.ShieldCrashes);

    /// <summary>The car a race is driven with: the selected car, or the first of the car's list.</summary>
    public static string CarName(World world, CarEngine car)
    {
        string selected = world.Store.GetString(StoreKeys.SelectedCar);
        return selected.Length > 0 || car.Car.Length == 0 ? selected : car.Car[0]?.Name ?? "";
    }

    void ShowGhost()
    {
        _ghostLooked = true;
        ShowRival();
        _ghostRun = _book!.Ghost(_map);
        if (_ghostRun == null || _car == null) return;
        var model = _car.Car.FirstOrDefault(t => t != null && t.Name == _ghostRun.Car);
        if (model == null) { _ghostRun = null; return; }
        _ghost = GhostCar.Create(World, model);
        var (p, q) = _ghostRun.At(0);
        _ghost.Place(p, q);
    }

    void ShowRival()
    {
        _rivalRun = _book!.Rival(_map);
        if (_rivalRun == null || _car == null) return;
        // A rival driven with a car this game lacks is shown as the first car.
        var model = _car.Car.FirstOrDefault(t => t != null && t.Name == _rivalRun.Car) ?? _car.Car.FirstOrDefault(t => t != null);
        if (model == null) { _rivalRun = null; return; }
        _rival = GhostCar.Create(World, model, "Rival", RivalTint);
        var (p, q) = _rivalRun.At(_steps);
        _rival.Place(p, q);
    }

    /// <summary>The race is on once it runs with none of the panels before the start shown.</summary>
    bool RaceRunning() =>
        !Shown(race!.startMenu) && !Shown(race.testVideoStartMenu) && !Shown(race.itemsMenu) && !Shown(race.ControllerSelectionPanel);

    static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    protected override void FixedUpdate()
    {
        if (!_started)
        {
            if (!RaceRunning()) return;
            _started = true;
        }
        if (!_settled && _carPlace != null && _recording.Steps < MaxSteps) _recording.Add(_carPlace.Position, _carPlace.Rotation);
        _steps++;
        if (_ghost != null && _ghostRun != null)
        {
            var (p, q) = _ghostRun.At(_steps);   // where the run was at the end of this step
            _ghost.Place(p, q);
        }
        if (_rival != null && _rivalRun != null)
        {
            var (p, q) = _rivalRun.At(_steps);
            _rival.Place(p, q);
        }
    }

    protected override void LateUpdate()
    {
        // Ghosts switched on during a race that began without them: the ghost comes in where its run is now.
        if (_ghost == null && !_ghostLooked && !_videoMap && _book!.Ghosts)
        {
            ShowGhost();
            if (_ghost != null && _ghostRun != null) { var (p, q) = _ghostRun.At(_steps); _ghost.Place(p, q); }
        }
        if (_ghost != null && _ghost.Object.ActiveSelf != _book!.Ghosts) _ghost.Object.SetActive(_book.Ghosts);
        if (_rival != null && _rival.Object.ActiveSelf != _book!.Ghosts) _rival.Object.SetActive(_book.Ghosts);
        if (_shown is { } shown && (_l10n?.Version ?? 0) != _shownLanguage)
            Show(shown.Old, shown.Update, shown.Race);
        if (_settled || _videoMap) return;
        if (race!.mapFinished) Settle(won: true);
        else if (_car!.Lose)
        {
            if (!_lossShown) Settle(won: false);
            _lossShown = true;
        }
        else _lossShown = false;
    }

    RaceResult Result(bool won)
    {
        float p = race!.maxValue > 0 ? race.playerCurrentDistance / race.maxValue * 100f : 0f;
        return new RaceResult(_car!.CoinsTaken, won, (int)MathF.Floor(p), _car.ShieldCrashes,
            race.videoCounter + race.coinCounter > 0, _videoMap);
    }

    void Settle(bool won)
    {
        var result = Result(won);
        var old = _book!.Get(_map, _carName);
        var update = RecordRules.Apply(old, result);
        Decided = update;
        // The book has written nothing since the race was set up: the map's ghost is the one found then.
        var ghostFigures = _book.Version == _bookVersion ? _ghostFigures : Figures(_book.Ghost(_map));
        var run = TopRun.Of(result, _carName, Today(World));
        Places = _book.AddRun(_map, run, _entered);   // before the record: see AddRun
        _entered = run;
        var runs = new Stats.RunTable(World.Store);
        _runKey ??= runs.NextKey();
        if (!won && _crashes.Count < Stats.RunTable.MaxCrashes) _crashes.Add(run.Progress);
        runs.Write(_runKey, new Stats.RunRow(run.Date, _map, _carName, run.Coins, run.Progress, _crashes.ToArray(),
            race!.videoCounter + race.coinCounter, won, (int)(_steps * 0.02f)));
        if (update.Record != old) _book.Set(_map, _carName, update.Record);
        if (won)
        {
            _settled = true;
            if (_carPlace != null) _recording.Add(_carPlace.Position, _carPlace.Rotation);   // where the last step left the car
            if (RecordRules.MakesGhost(result) && _recording.Steps < MaxSteps
                && RecordRules.BetterGhostThan(ghostFigures, result.Coins, result.ShieldCrashes))
                _book.SetGhost(_map, GhostRun.FromRecording(_carName, result.Coins, result.ShieldCrashes, _recording));
        }
        Show(old, update, result);
    }

    void Show(MapRecord old, RecordUpdate update, RaceResult result)
    {
        _shown = (old, update, result);
        _shownLanguage = _l10n?.Version ?? 0;
        if (result.Won) ShowWin(old, update, result);
        else ShowLoss(old, update, result);
        var place = result.Won ? finalPlace : losePlace;
        if (place != null) place.Text = PlaceText(World, Places);
    }

    /// <summary>The day a run is driven on, as its table shows it: the clock's date moved by "DebugTime" days.</summary>
    public static string Today(World world)
    {
        return GameDays.Local(world).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    /// <summary>"#2 of this map's top 5", or the car's place when only the car's table kept the run; empty when neither did.</summary>
    internal static string PlaceText(World world, (int Map, int Car) places) =>
        places.Map > 0 ? Say(world, "records.placeMap", "#{0} of this map's top 5", N(places.Map))
        : places.Car > 0 ? Say(world, "records.placeCar", "#{0} of this car's top 5 here", N(places.Car))
        : "";

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static readonly string[] Slots = ["{0}", "{1}", "{2}", "{3}"];

    /// <summary>The text of <paramref name="key"/> in the player's language with "{0}", "{1}", ... filled in.</summary>
    internal static string Say(World world, string key, string english, params string[] args) =>
        Fill(Localization.Text(world, key, english), args);

    static string Fill(string text, params string[] args)
    {
        for (int i = 0; i < args.Length; i++) text = text.Replace(i < Slots.Length ? Slots[i] : "{" + N(i) + "}", args[i], StringComparison.Ordinal);
        return text;
    }

    void ShowWin(MapRecord old, RecordUpdate update, RaceResult race)
    {
        string clean = race.ShieldCrashes == 0 && !race.Continued ? _lines.Clean(Localization.Text(World, "records.clean", "clean win ✓")) : "";
        if (finalRecord != null)
            finalRecord.Text = update.MoreCoins && old.Coins > 0
                ? _lines.Line(Localization.Text(World, Localization.CountKey(World, "records.coinsWas", race.Coins), "{0} coins  ·  record was {1}"), race.Coins, old.Coins, clean)
                : _lines.Line(Localization.Text(World, Localization.CountKey(World, "records.coins", race.Coins), "{0} coins  ·  record {1}"), race.Coins, update.Record.Coins, clean);
        finalNewRecord?.SetActive(update.Beaten);
    }

    void ShowLoss(MapRecord old, RecordUpdate update, RaceResult race)
    {
        string text;
        if (old.Wins > 0) text = _lines.Line(Localization.Text(World, Localization.CountKey(World, "records.reachedWon", race.Coins), "Reached {0} %  ·  {1} coins  ·  won before"), race.Progress, race.Coins, "");
        else if (update.FurtherProgress && old.BestProgress > 0) text = _lines.Line(Localization.Text(World, "records.reachedWas", "Reached {0} %  ·  best was {1} %"), race.Progress, old.BestProgress, "");
        // A first record is shown alone: "best" beside it would only repeat the race's own figure.
        else if (update.FurtherProgress) text = _lines.Line(Localization.Text(World, "records.reachedFirst", "Reached {0} %"), race.Progress, 0, "");
        else text = _lines.Line(Localization.Text(World, "records.reached", "Reached {0} %  ·  best {1} %"), race.Progress, update.Record.BestProgress, "");
        if (loseRecord != null) loseRecord.Text = text;
        // The badge stands for a figure the line shows: the progress, and the coins once the map is won.
        loseNewRecord?.SetActive(update.FurtherProgress || (old.Wins > 0 && update.MoreCoins));
    }

    /// <summary>
    /// The record lines of the final and lose menus as last made (a service of the world, so they
    /// outlive the map's scene): a line is made again only when its text in the player's language,
    /// its two numbers or its ending change, so a race that ends as the last one did makes no new text.
    /// </summary>
    internal sealed class RecordLines
    {
        sealed record Entry(string Template, int A, int B, string End, string Text);

        // One line per text it was made from (the handful of record texts of one language).
        readonly List<Entry> _made = new();
        string? _cleanFrom, _clean;

        public string Line(string template, int a, int b, string end)
        {
            for (int i = 0; i < _made.Count; i++)
            {
                var e = _made[i];
                if (!ReferenceEquals(e.Template, template)) continue;
                if (e.A == a && e.B == b && ReferenceEquals(e.End, end)) return e.Text;
                _made.RemoveAt(i);
                break;
            }
            var made = new Entry(template, a, b, end, Fill(template, N(a), N(b)) + end);
            if (_made.Count >= 16) _made.RemoveAt(0);
            _made.Add(made);
            return made.Text;
        }

        /// <summary>The clean win's ending of the final menu's line ("  ·  " and the text).</summary>
        public string Clean(string text)
        {
            if (!ReferenceEquals(text, _cleanFrom)) { _cleanFrom = text; _clean = "  ·  " + text; }
            return _clean!;
        }
    }
}
