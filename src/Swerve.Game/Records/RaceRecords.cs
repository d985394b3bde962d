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
/// it was beaten; a win without a continue that beats the map's ghost becomes the new ghost.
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

    RecordBook? _book;
    CarEngine? _car;
    Transform? _carPlace;
    string _map = "", _carName = "";
    bool _videoMap, _started, _settled, _lossShown;
    int _steps;
    GhostRun.Recorder _recording = null!;
    GhostRun? _ghostRun;
    GhostCar? _ghost;

    /// <summary>Fixed steps since the race started.</summary>
    public int Steps => _steps;
    /// <summary>The ghost raced against, if any.</summary>
    public GhostCar? Ghost => _ghost;
    /// <summary>What the race changed in its record, once decided.</summary>
    public RecordUpdate? Decided { get; private set; }

    protected override void Start()
    {
        _book = World.GetService<RecordBook>();
        race ??= World.FindComponents<MapMenuHandler>().FirstOrDefault();
        _car = Find("Player")?.GetComponent<CarEngine>();
        if (_book == null || race == null || _car == null) { Enabled = false; return; }
        _carPlace = _car.CarPosition ?? _car.CarObject?.Transform;
        // Room for the whole run at the slowest car's speed (0.4 m a step), so a race never grows it.
        // (The race length is read from "End" here: the race controller may not have started yet.)
        float length = Find("End")?.GetComponent<ObjectManager>()?.StartPoint ?? 0f;
        _recording = new GhostRun.Recorder(Math.Clamp((int)(length / 0.4f) + 2048, 4096, MaxSteps + 1));
        _map = World.Scenes.ActiveSceneName;
        _carName = CarName(World, _car);
        _videoMap = World.Store.GetInt(StoreKeys.VideoTestMap) != 0;
        finalNewRecord?.SetActive(false);
        loseNewRecord?.SetActive(false);
        if (finalRecord != null) finalRecord.Text = "";
        if (loseRecord != null) loseRecord.Text = "";
        if (!_videoMap && _book.Ghosts) ShowGhost();
    }

    /// <summary>The car a race is driven with: the selected car, or the first of the car's list.</summary>
    public static string CarName(World world, CarEngine car)
    {
        string selected = world.Store.GetString(StoreKeys.SelectedCar);
        return selected.Length > 0 || car.Car.Length == 0 ? selected : car.Car[0]?.Name ?? "";
    }

    void ShowGhost()
    {
        _ghostRun = _book!.Ghost(_map);
        if (_ghostRun == null || _car == null) return;
        var model = _car.Car.FirstOrDefault(t => t != null && t.Name == _ghostRun.Car);
        if (model == null) { _ghostRun = null; return; }
        _ghost = GhostCar.Create(World, model);
        var (p, q) = _ghostRun.At(0);
        _ghost.Place(p, q);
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
    }

    protected override void LateUpdate()
    {
        if (_ghost != null && _ghost.Object.ActiveSelf != _book!.Ghosts) _ghost.Object.SetActive(_book.Ghosts);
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
        if (update.Record != old) _book.Set(_map, _carName, update.Record);
        if (won)
        {
            _settled = true;
            if (_carPlace != null) _recording.Add(_carPlace.Position, _carPlace.Rotation);   // where the last step left the car
            if (RecordRules.MakesGhost(result) && _recording.Steps < MaxSteps
                && RecordRules.BetterGhost(_book.Ghost(_map), result.Coins, result.ShieldCrashes))
                _book.SetGhost(_map, GhostRun.FromRecording(_carName, result.Coins, result.ShieldCrashes, _recording));
            ShowWin(old, update, result);
        }
        else ShowLoss(old, update, result);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of <paramref name="key"/> in the player's language with "{0}", "{1}", ... filled in.</summary>
    internal static string Say(World world, string key, string english, params string[] args)
    {
        var text = Localization.Text(world, key, english);
        for (int i = 0; i < args.Length; i++) text = text.Replace("{" + N(i) + "}", args[i], StringComparison.Ordinal);
        return text;
    }

    void ShowWin(MapRecord old, RecordUpdate update, RaceResult race)
    {
        string clean = race.ShieldCrashes == 0 && !race.Continued ? "  ·  " + Say(World, "records.clean", "clean win ✓") : "";
        if (finalRecord != null)
            finalRecord.Text = (update.MoreCoins && old.Coins > 0
                ? Say(World, "records.coinsWas", "{0} coins  ·  record was {1}", N(race.Coins), N(old.Coins))
                : Say(World, "records.coins", "{0} coins  ·  record {1}", N(race.Coins), N(update.Record.Coins))) + clean;
        finalNewRecord?.SetActive(update.Beaten);
    }

    void ShowLoss(MapRecord old, RecordUpdate update, RaceResult race)
    {
        string reached = N(race.Progress);
        string text;
        if (old.Wins > 0) text = Say(World, "records.reachedWon", "Reached {0} %  ·  {1} coins  ·  won before", reached, N(race.Coins));
        else if (update.FurtherProgress && old.BestProgress > 0) text = Say(World, "records.reachedWas", "Reached {0} %  ·  best was {1} %", reached, N(old.BestProgress));
        else text = Say(World, "records.reached", "Reached {0} %  ·  best {1} %", reached, N(update.Record.BestProgress));
        if (loseRecord != null) loseRecord.Text = text;
        loseNewRecord?.SetActive(update.Beaten);
    }
}
