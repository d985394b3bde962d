using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Records;

/// <summary>
/// The records panel of the main menu: one map at a time (the arrows go through the maps), the
/// map's five best runs over every car or with the selected car only (the filter button), each
/// with its coins, how far it got, the car, the day and a tick for a clean win. It shows the
/// map last won when it opens and writes its lines again when the records, the map, the filter or
/// the language change.
/// </summary>
/// <remarks>
/// It sits on an object of its own before the menu's hub, so it sees the back key first: with the
/// panel open, the back key closes it (and brings the board back) instead of asking to leave.
/// </remarks>
public sealed class RecordsPanel : Component
{
    /// <summary>The panel, and the map board it covers.</summary>
    public SceneObject? Panel;
    public SceneObject? Board;
    /// <summary>The maps in board order (their scene names).</summary>
    public List<string> Maps = new();
    /// <summary>The cars' template names and, in the same order, their names as the garage shows them.</summary>
    public List<string> Cars = new();
    public List<string> CarNames = new();
    public TextLabel? MapName;
    public TextLabel? Filter;
    public List<TextLabel> Rows = new();
    /// <summary>Said when the table is empty.</summary>
    public TextLabel? Empty;

    int _map = -1;
    bool _carOnly;
    (int Map, bool CarOnly, int Version, int Language, string Car) _shown = (-1, false, -1, -1, "");

    /// <summary>The map on show (its scene name).</summary>
    public string Map => _map >= 0 && _map < Maps.Count ? Maps[_map] : "";
    public bool CarOnly => _carOnly;

    bool _open;

    protected override void Update()
    {
        bool shown = Panel != null && Panel.ActiveInHierarchy;
        if (!shown) { _open = false; return; }
        if (World.Input.BackReleased)
        {
            World.Input.TakeBack();
            Close();
            return;
        }
        if (!_open && Maps.Count > 0)
        {
            // Opened: the last map won, or the first.
            _open = true;
            _map = Math.Clamp(World.Store.GetInt(StoreKeys.CurrentMap) - 1, 0, Maps.Count - 1);
        }
        Show();
    }

    /// <summary>Back to the board.</summary>
    public void Close()
    {
        Panel?.SetActive(false);
        Board?.SetActive(true);
        _open = false;
    }

    public void NextMap() { if (Maps.Count > 0) { _map = (_map + 1) % Maps.Count; Show(); } }

    public void PreviousMap() { if (Maps.Count > 0) { _map = (_map + Maps.Count - 1) % Maps.Count; Show(); } }

    public void ToggleCars() { _carOnly = !_carOnly; Show(); }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name the garage gives a car (its template name for one it does not know).</summary>
    public string CarTitle(string car)
    {
        int i = Cars.IndexOf(car);
        if (i < 0 || i >= CarNames.Count) return car;
        string english = CarNames[i];
        return Localization.Text(World, "car." + english.Replace(" ", "", StringComparison.Ordinal), english);
    }

    void Show()
    {
        if (World.GetService<RecordBook>() is not { } book || _map < 0 || _map >= Maps.Count) return;
        string car = World.Store.GetString(StoreKeys.SelectedCar);
        if (car.Length == 0 && Cars.Count > 0) car = Cars[0];
        var now = (_map, _carOnly, book.Version, World.GetService<Localization>()?.Version ?? 0, car);
        if (now == _shown) return;
        _shown = now;
        if (MapName != null) MapName.Text = RaceRecords.Say(World, "board.map", "Map {0}", N(_map + 1));
        if (Filter != null)
            Filter.Text = _carOnly ? RaceRecords.Say(World, "records.onlyCar", "Only {0}", CarTitle(car))
                : Localization.Text(World, "records.allCars", "All cars");
        var table = book.Top(Maps[_map], _carOnly ? car : null);
        for (int i = 0; i < Rows.Count; i++)
            if (Rows[i] != null) Rows[i].Text = i < table.Count ? Line(i + 1, table[i]) : "";
        if (Empty != null) Empty.Text = table.Count == 0 ? Localization.Text(World, "records.noRuns", "No runs here yet") : "";
    }

    string Line(int place, TopRun run)
    {
        string reached = run.Won
            ? RaceRecords.Say(World, "records.rowWon", "{0} coins  ·  finished", N(run.Coins))
            : RaceRecords.Say(World, "records.rowLost", "{0} coins  ·  {1} %", N(run.Coins), N(run.Progress));
        string date = run.Date.Length > 0 ? run.Date : "—";
        string clean = run.Clean ? "  ✓" : "";
        return $"{N(place)}.  {reached}  ·  {CarTitle(run.Car)}  ·  {date}{clean}";
    }
}
