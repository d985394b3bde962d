using System.Globalization;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Records;
using Swerve.Game.Rewards;

namespace Swerve.Game.Stats;

/// <summary>
/// The statistics panel of the main menu, drawn from the runs table with the interface's own
/// rectangles: bars of runs with the wins inside them (narrower, in another colour) for each of the
/// last 30 days, the coins of the recent runs as a line of steps, and for each map a strip of twenty
/// cells along the track, brighter where more crashes happened, over a small map of that track (its
/// length as a bar, its obstacle rows marked across it) on the same scale. It is built when it opens; nothing
/// in it moves. Like the records panel it sits on an object before the menu's hub, so the back key
/// closes it.
/// </summary>
public sealed class StatsPanel : Component
{
    public SceneObject? Panel;
    public SceneObject? Board;
    /// <summary>The records panel it is opened from (hidden while it is shown).</summary>
    public SceneObject? From;
    /// <summary>The three chart areas (their rectangles are the charts' frames) and the figures' lines.</summary>
    public SceneObject? DaysArea;
    public SceneObject? CoinsArea;
    public SceneObject? HeatArea;
    public TextLabel? DaysNote;
    public TextLabel? CoinsNote;
    /// <summary>The maps in board order, for the crash strips.</summary>
    public List<string> Maps = new();
    /// <summary>For each of <see cref="Maps"/>, where its obstacle rows stand along the track, in
    /// percent of its length ("15 27 40"): the small map of the track under its crash strip. The
    /// daily race, another track each day, has its track drawn without rows.</summary>
    public List<string> Tracks = new();

    static readonly Color RunsColor = new(0.3f, 0.55f, 0.95f, 1f), WinsColor = new(1f, 0.8f, 0.2f, 1f),
        LineColor = new(0.55f, 0.95f, 0.6f, 1f), Road = new(0.42f, 0.45f, 0.55f, 1f),
        Obstacle = new(0.95f, 0.97f, 1f, 1f), Cold = new(0.16f, 0.18f, 0.27f, 1f), Hot = new(1f, 0.9f, 0.3f, 1f);

    readonly List<SceneObject> _made = new();
    bool _open;
    int _language = -1;

    public StatsSummary? Shown { get; private set; }

    public void Open()
    {
        From?.SetActive(false);
        Board?.SetActive(false);
        Panel?.SetActive(true);
    }

    public void Close()
    {
        MenuPanels.Close(Panel, Board);
        _open = false;
    }

    protected override void Update()
    {
        switch (MenuPanels.Frame(World, Panel))
        {
            case PanelFrame.Hidden: _open = false; return;
            case PanelFrame.Back: Close(); return;
        }
        int language = World.GetService<Localization>()?.Version ?? 0;
        if (_open && language == _language) return;
        _open = true;
        _language = language;
        Build();
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    // "3 runs", "1 run": the form of the language shown for that count.
    string Count(string key, string english, int n) => RaceRecords.Say(World, Localization.CountKey(World, key, n), english, N(n));

    void Build()
    {
        foreach (var o in _made) if (!o.IsDestroyed) Destroy(o);
        _made.Clear();
        // Today as the runs are dated (RaceRecords.Today).
        var today = DateOnly.FromDateTime(Swerve.Game.State.GameDays.Local(World));
        var summary = StatsSummary.Of(new RunTable(World.Store).All(), today, Maps);
        Shown = summary;

        int most = Math.Max(1, summary.Days.Max(d => d.Runs));
        if (DaysArea?.GetComponent<UIRect>() is { } days)
        {
            float w = days.Size.X / summary.Days.Count, h = days.Size.Y;
            for (int i = 0; i < summary.Days.Count; i++)
            {
                var (_, runs, wins) = summary.Days[i];
                float x = (i + 0.5f) * w;
                if (runs > 0) Box(DaysArea, x, h - h * runs / most / 2f, w * 0.8f, h * runs / most, RunsColor);
                if (wins > 0) Box(DaysArea, x, h - h * wins / most / 2f, w * 0.4f, h * wins / most, WinsColor);
            }
        }
        if (DaysNote != null)
            DaysNote.Text = RaceRecords.Say(World, "stats.daysNote", "{0}, {1}  ·  most in a day {2}",
                Count("stats.runs", "{0} runs", summary.TotalRuns), Count("stats.wins", "{0} wins", summary.TotalWins), N(most));

        int best = Math.Max(1, summary.Coins.Count == 0 ? 1 : summary.Coins.Max());
        if (CoinsArea?.GetComponent<UIRect>() is { } coins && summary.Coins.Count > 0)
        {
            float w = coins.Size.X / StatsSummary.CoinRuns, h = coins.Size.Y;
            float Y(int c) => h - h * c / best;
            for (int i = 0; i < summary.Coins.Count; i++)
            {
                float x = (i + 0.5f) * w;
                // The line: a dot at each run, joined to the run before by a step (across, then up or down).
                Box(CoinsArea, x, Y(summary.Coins[i]), 8, 8, LineColor);
                if (i > 0)
                {
                    float a = Y(summary.Coins[i - 1]), b = Y(summary.Coins[i]);
                    Box(CoinsArea, x - w / 2f, a, w, 3, LineColor);
                    Box(CoinsArea, x, (a + b) / 2f, 3, Math.Abs(a - b) + 3, LineColor);
                }
            }
        }
        if (CoinsNote != null)
            CoinsNote.Text = summary.Coins.Count == 0 ? Localization.Text(World, "stats.noRuns", "No runs yet")
                : RaceRecords.Say(World, Localization.CountKey(World, "stats.coinsNote", summary.Coins.Count), "last {0} runs  ·  most coins {1}", N(summary.Coins.Count), N(best));

        if (HeatArea?.GetComponent<UIRect>() is { } heat)
        {
            float rowH = heat.Size.Y / Math.Max(1, summary.Crashes.Count), labelW = 130f;
            float cellW = (heat.Size.X - labelW) / StatsSummary.Bins;
            int hottest = Math.Max(1, summary.Crashes.Max(c => c.Bins.Max()));
            for (int r = 0; r < summary.Crashes.Count; r++)
            {
                var (map, bins) = summary.Crashes[r];
                float y = (r + 0.5f) * rowH;
                string name = map == StatsSummary.Daily ? Localization.Text(World, "daily.button", "Daily race")
                    : RaceRecords.Say(World, "board.map", "Map {0}", N(Maps.IndexOf(map) + 1));
                Label(HeatArea, labelW / 2f, y, labelW, rowH, name);
                // The strip in the upper part of the row, the track's small map under it on the same scale.
                float stripH = (rowH - 6) * 0.62f, stripY = y - (rowH - 6) / 2f + stripH / 2f;
                for (int b = 0; b < bins.Length; b++)
                {
                    float t = bins[b] == 0 ? 0f : 0.25f + 0.75f * bins[b] / hottest;
                    Box(HeatArea, labelW + (b + 0.5f) * cellW, stripY, cellW - 2, stripH, Color.Lerp(Cold, Hot, t));
                }
                float trackY = y + (rowH - 6) / 2f - (rowH - 6) * 0.15f, trackW = heat.Size.X - labelW - 2;
                Mark(HeatArea, "Track", labelW + 1 + trackW / 2f, trackY, trackW, 4, Road);
                foreach (int at in RowsOf(Maps.IndexOf(map)))
                    Mark(HeatArea, "Row", labelW + 1 + trackW * at / 100f, trackY, 3, (rowH - 6) * 0.3f, Obstacle);
            }
        }
    }

    /// <summary>The obstacle rows of the map at <paramref name="index"/> in <see cref="Tracks"/>, in percent (none if unknown).</summary>
    IEnumerable<int> RowsOf(int index)
    {
        if (index < 0 || index >= Tracks.Count) yield break;
        foreach (var part in Tracks[index].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int at) && at <= 100) yield return at;
    }

    void Box(SceneObject parent, float cx, float cy, float w, float h, Color color) => Mark(parent, "Mark", cx, cy, w, h, color);

    void Mark(SceneObject parent, string name, float cx, float cy, float w, float h, Color color)
    {
        var o = UIRect.CreateChild(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(Math.Max(1f, w), Math.Max(1f, h)), new Vector2(cx, cy));
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        _made.Add(o);
    }

    void Label(SceneObject parent, float cx, float cy, float w, float h, string text)
    {
        var o = UIRect.CreateChild("Name", parent, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(cx, cy));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = Math.Min(22f, h * 0.8f);
        label.Color = new Color(0.85f, 0.88f, 0.95f, 1f);
        label.Align = TextAlign.Left;
        _made.Add(o);
    }
}
