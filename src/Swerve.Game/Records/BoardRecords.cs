using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Text;
using Swerve.Engine.UI;

namespace Swerve.Game.Records;

/// <summary>One map button's record on the board: the mark under the button and its label.</summary>
[DataRecord]
public sealed class BoardRecord
{
    /// <summary>The map button (named after its map scene).</summary>
    public SceneObject? Map;
    /// <summary>Shown under a finished map's button while it has a record; the label is pinned to it.</summary>
    public SceneObject? Mark;
    public TextLabel? Label;
}

/// <summary>
/// The records on the map board: when the menu starts, every finished map's button shows the
/// map's best coins over all cars, with a tick for a clean win; other buttons show nothing. A
/// language chosen on the board rewrites them.
/// </summary>
public sealed class BoardRecords : Component
{
    public List<BoardRecord> Maps = new();
    int _language;

    protected override void Start()
    {
        _language = World.GetService<Localization>()?.Version ?? 0;
        Show();
    }

    protected override void Update()
    {
        int language = World.GetService<Localization>()?.Version ?? 0;
        if (language == _language) return;
        _language = language;
        Show();
    }

    void Show()
    {
        var book = World.GetService<RecordBook>();
        foreach (var m in Maps)
        {
            if (m.Map == null) continue;
            var best = book?.Best(m.Map.Name) ?? MapRecord.None;
            bool show = World.Store.GetInt(m.Map.Name) == 1 && best.Wins > 0;
            m.Mark?.SetActive(show);
            if (m.Label != null) m.Label.Text = show ? Text(best) : "";
        }
    }

    /// <summary>"best 42", and "✓ clean" below it for a clean win.</summary>
    string Text(MapRecord best) =>
        RaceRecords.Say(World, "records.boardBest", "best {0}", best.Coins.ToString(CultureInfo.InvariantCulture))
        + (best.CleanWin ? "\n" + RaceRecords.Say(World, "records.boardClean", "✓ clean") : "");
}

/// <summary>The selected car's totals over every map, in the car panel (rewritten when they change).</summary>
public sealed class CarRecordsLabel : Component
{
    public TextLabel? Label;
    string _car = "\0";
    int _version = -1, _language = -1;

    protected override void Update()
    {
        if (Label == null || World.GetService<RecordBook>() is not { } book) return;
        string car = World.Store.GetString(State.StoreKeys.SelectedCar);
        int language = World.GetService<Localization>()?.Version ?? 0;
        if (car == _car && book.Version == _version && language == _language) return;
        (_car, _version, _language) = (car, book.Version, language);
        var t = book.Totals(car);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        Label.Text = t.Wins == 0 ? RaceRecords.Say(World, "records.carNone", "Selected car — no wins yet")
            : RaceRecords.Say(World, "records.carTotals", "Selected car — wins {0}, maps {1}, clean {2}, coins {3}", N(t.Wins), N(t.Maps), N(t.CleanWins), N(t.Coins));
    }
}
