using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Platform;
using Swerve.Game.Rewards;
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
    /// <summary>The map's rival ghost (passed by share code), its own best run's code, and what the last copy or paste did.</summary>
    public TextLabel? Rival;
    public TextLabel? Code;
    public TextLabel? Status;

    int _map = -1;
    bool _carOnly;
    (int Map, bool CarOnly, int Version, int Language, string Car) _shown = (-1, false, -1, -1, "");

    /// <summary>The map on show (its scene name).</summary>
    public string Map => _map >= 0 && _map < Maps.Count ? Maps[_map] : "";
    public bool CarOnly => _carOnly;

    bool _open;

    protected override void Update()
    {
        switch (MenuPanels.Frame(World, Panel))
        {
            case PanelFrame.Hidden: _open = false; return;
            case PanelFrame.Back: Close(); return;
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
        MenuPanels.Close(Panel, Board);
        _open = false;
    }

    public void NextMap() { if (Maps.Count > 0) { _map = (_map + 1) % Maps.Count; Show(); } }

    public void PreviousMap() { if (Maps.Count > 0) { _map = (_map + Maps.Count - 1) % Maps.Count; Show(); } }

    public void ToggleCars() { _carOnly = !_carOnly; Show(); }

    // What the last copy or paste said (its key, English text and argument), kept until the map changes.
    (string Key, string English, string Arg)? _said;
    int _saidMap = -1;

    IClipboard Clipboard()
    {
        if (World.GetService<IClipboard>() is { } c) return c;
        var memory = new MemoryClipboard();
        World.SetService<IClipboard>(memory);
        return memory;
    }

    /// <summary>Copies the shown map's ghost code to the clipboard (and says so), or says there is none.</summary>
    public void CopyCode()
    {
        if (World.GetService<RecordBook>() is not { } book || Map.Length == 0) return;
        if (book.ShareCode(Map) is { } code)
        {
            Clipboard().Set(code);
            Say("records.copied", "Code copied to the clipboard");
        }
        else Say("records.noGhost", "Win this map without a continue to have a ghost to share");
    }

    /// <summary>
    /// Reads a code from the clipboard: a good one becomes the rival ghost of its map (and the panel
    /// shows that map); any other is refused with one line, and nothing is kept.
    /// </summary>
    public void PasteCode()
    {
        if (World.GetService<RecordBook>() is not { } book) return;
        // One character more than a code can have, so an overlong text is told as such.
        string? text = Clipboard().Get(GhostShare.MaxLength + 1);
        var (map, run, problem) = book.ImportCode(text, Maps.Contains);
        if (problem == GhostShare.Problem.None)
        {
            _map = Maps.IndexOf(map!);
            Say(Localization.CountKey(World, "records.rivalAdded", run!.Coins), "Rival ghost kept: {0} coins", N(run!.Coins));
            return;
        }
        switch (problem)
        {
            case GhostShare.Problem.Empty: Say("records.pasteEmpty", "The clipboard holds no ghost code"); break;
            case GhostShare.Problem.OtherVersion: Say("records.pasteVersion", "That code is from another version of the game"); break;
            case GhostShare.Problem.NoSuchMap: Say("records.pasteMap", "That code is for a map this game does not have"); break;
            default: Say("records.pasteDamaged", "That ghost code is damaged"); break;
        }
    }

    void Say(string key, string english, string arg = "")
    {
        _said = (key, english, arg);
        _saidMap = _map;
        _shown = (-1, false, -1, -1, "");
        Show();
    }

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
        if (Rival != null)
            Rival.Text = book.Rival(Maps[_map]) is { } rival
                ? RaceRecords.Say(World, Localization.CountKey(World, "records.rivalLine", rival.Coins), "Rival ghost: {0} coins  ·  {1} %  ·  {2}", N(rival.Coins), "100", CarTitle(rival.Car))
                : Localization.Text(World, "records.noRival", "No rival ghost: paste a friend's code");
        if (Code != null)
            Code.Text = book.ShareCode(Maps[_map]) is { } code
                ? code[..Math.Min(28, code.Length)] + "…" + code[^Math.Min(8, code.Length)..] + "  ·  "
                    + RaceRecords.Say(World, "records.codeLength", "{0} characters", N(code.Length))
                : Localization.Text(World, "records.noCode", "No ghost of yours to share here yet");
        if (Status != null)
            Status.Text = _said is { } said && _saidMap == _map ? RaceRecords.Say(World, said.Key, said.English, said.Arg) : "";
    }

    string Line(int place, TopRun run)
    {
        string reached = run.Won
            ? RaceRecords.Say(World, Localization.CountKey(World, "records.rowWon", run.Coins), "{0} coins  ·  finished", N(run.Coins))
            : RaceRecords.Say(World, Localization.CountKey(World, "records.rowLost", run.Coins), "{0} coins  ·  {1} %", N(run.Coins), N(run.Progress));
        string date = run.Date.Length > 0 ? run.Date : "—";
        string clean = run.Clean ? "  ✓" : "";
        return $"{N(place)}.  {reached}  ·  {CarTitle(run.Car)}  ·  {date}{clean}";
    }
}
