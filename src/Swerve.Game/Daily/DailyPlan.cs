using System.Globalization;

namespace Swerve.Game.Daily;

/// <summary>An obstacle piece of the maps: its template, how far it reaches sideways and along the track, whether it makes walls.</summary>
public sealed record DailyKind(string Template, float HalfX, float HalfZ, bool Wall, float WallStep)
{
    public bool Sweeps => Template is "ObstacleSlider" or "ObstacleSliderBack";

    /// <summary>The maps' obstacle pieces, with the reach of each over its whole animation.</summary>
    public static readonly DailyKind[] All =
    {
        new("ObstacleBlock", 0.8f, 0.6f, true, 2.5f),
        new("ObstacleRiser", 0.45f, 0.45f, true, 1.5f),
        new("ObstacleBlinker", 1.1f, 0.3f, true, 2.9f),
        new("ObstacleGhost", 1.1f, 0.3f, true, 2.9f),
        new("ObstacleSpinner", 1.82f, 1.82f, false, 0),
        new("ObstacleSwing", 1.62f, 1.3f, false, 0),
        new("ObstacleWiper", 1.52f, 0.25f, false, 0),
        new("ObstaclePulse", 1.78f, 0.55f, false, 0),
        new("ObstacleSlider", 3.12f, 0.55f, false, 0),
        new("ObstacleSliderBack", 3.12f, 0.55f, false, 0),
    };

    public static DailyKind Block => All[0];
}

/// <summary>One piece of a daily track: a template placed <see cref="Count"/> times at x = <see cref="X"/> + i·<see cref="StepX"/>, at <see cref="Z"/>.</summary>
public readonly record struct DailyPiece(string Kind, float Z, float X, float StepX, int Count);

/// <summary>A row of obstacles across the track and the lane the planned way through it takes.</summary>
public sealed record DailyRow(float Z, float HalfZ, IReadOnlyList<DailyPiece> Pieces, float LaneX);

/// <summary>
/// The daily challenge's track, made from its date alone (so every player has the same one that
/// day): a length, the car's push, obstacle rows of the maps' own pieces with a lane through each
/// that the car can reach from the one before, coin lines, three stars and the order of the ground
/// tiles. Its length, push, spacing and room lie in the range of Maps 4 to 7. The generator is
/// the game's own (not the runtime's random numbers), so a date gives the same track on every
/// machine and version of the runtime.
/// </summary>
public sealed record DailyPlan(DateOnly Date, float Length, float ForwardSpeed, float Spacing, float Room, float Slack,
    IReadOnlyList<DailyKind> Kinds, IReadOnlyList<DailyRow> Rows, IReadOnlyList<DailyPiece> Coins, IReadOnlyList<DailyPiece> Stars,
    IReadOnlyList<string> Ground)
{
    /// <summary>The road between the bounds' inner faces for the car's centre, less its half-width.</summary>
    const float CarHalf = 1.05f, LaneChangeSpeed = 6.5f, FirstRow = 90f, Edge = -4.3f;
    public static readonly string[] GroundTiles = { "GroundTileA", "GroundTileB", "GroundTileC" };

    /// <summary>The date as the challenge names it.</summary>
    public string Name => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The key of the day's records, top tables and ghost ("Daily-2027-01-04").</summary>
    public string RecordKey => "Daily-" + Name;

    /// <summary>Reads "YYYY-MM-DD" (a date that exists, from 2000 to 2999); null for anything else.</summary>
    public static DateOnly? ParseDate(string? text) =>
        text != null && text.Length == 10 && DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
        && d.Year is >= 2000 and <= 2999 ? d : null;

    /// <summary>A small generator of its own (SplitMix64), the same on every machine.</summary>
    sealed class Dice(ulong seed)
    {
        ulong _s = seed;
        public double Next()
        {
            ulong z = _s += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }
        public int Below(int n) => Math.Min(n - 1, (int)(Next() * n));
    }

    static float Round(float v, float step) => MathF.Round(v / step) * step;

    public static DailyPlan For(DateOnly date)
    {
        var dice = new Dice((ulong)date.DayNumber * 0x2545F4914F6CDD1DUL + 28);
        // How hard: from Map 4 (0) to Map 7 (1).
        float h = (float)dice.Next();
        float length = Round(1150 + 450 * h, 10);
        float push = Round(62 + 3 * h, 0.5f);
        float spacing = Round(62 - 9 * h, 0.5f);
        float room = MathF.Round((0.235f - 0.02f * h) * 1000f) / 1000f;
        float slack = MathF.Round((0.4f - 0.06f * h) * 100f) / 100f;
        // Four to six of the maps' obstacle pieces, each at most once, in a drawn order.
        var pool = DailyKind.All.ToList();
        int kindCount = 4 + dice.Below(3);
        var kinds = new List<DailyKind>();
        for (int k = 0; k < kindCount; k++) { int i = dice.Below(pool.Count); kinds.Add(pool[i]); pool.RemoveAt(i); }
        bool walled = h >= 0.35f;   // from about Map 5 on, a lone obstacle's other side is walled off

        float speed = push * 0.02f * 0.96f / 0.04f;
        var rows = new List<DailyRow>();
        var coins = new List<DailyPiece>();
        float lane = 0f, prevHalfZ = 0f, prevZ = 0f;
        int n = 0;
        for (float z = FirstRow; z < length - 40f; n++)
        {
            var kind = kinds[n % kinds.Count];
            float clear = rows.Count == 0 ? z - 10f : (z - kind.HalfZ - 2.3f) - (prevZ + prevHalfZ + 1.9f);
            float reach = Math.Max(0f, clear / speed * LaneChangeSpeed);
            float target = rows.Count == 0 ? 0f : Pick(dice, lane, reach, kind);
            var row = Build(kind, z, target, room, slack, walled);
            rows.Add(row);
            if (n % 2 == 0) coins.Add(new DailyPiece("Coin", z - 15f, target, 0, 5));
            lane = target; prevZ = z; prevHalfZ = kind.HalfZ;
            z = MathF.Round((z + spacing * (0.85f + 0.3f * (float)dice.Next())) * 10f) / 10f;
        }
        var stars = new List<DailyPiece>();
        foreach (float f in new[] { 0.25f, 0.55f, 0.85f })
        {
            var r = rows[Math.Clamp((int)(rows.Count * f), 0, rows.Count - 1)];
            stars.Add(new DailyPiece("Star", r.Z, r.LaneX, 0, 1));
        }
        var ground = GroundTiles.OrderBy(_ => dice.Next()).ToList();
        return new DailyPlan(date, length, push, spacing, room, slack, kinds, rows, coins, stars, ground);
    }

    static float Pick(Dice dice, float from, float reach, DailyKind kind)
    {
        float lim = kind.Sweeps ? 2.4f : 2.3f;
        float lo = Math.Max(-lim, from - reach), hi = Math.Min(lim, from + reach);
        if (kind.Sweeps)
        {
            // Beside the slider's whole sweep, on the side nearer the car (the other if that is out of reach).
            float x = (from >= 0 ? 1f : -1f) * 2.4f;
            return Math.Abs(x - from) <= reach ? x : -x;
        }
        float t = lo + (hi - lo) * (float)dice.Next();
        if (Math.Abs(t - from) < 1f && hi - lo > 2f) t = t >= from ? Math.Min(hi, from + 1.5f) : Math.Max(lo, from - 1.5f);
        return MathF.Round(t * 10f) / 10f;
    }

    static DailyRow Build(DailyKind kind, float z, float lane, float room, float slack, bool walled)
    {
        float half = CarHalf + room + slack * 0.5f;
        var parts = new List<DailyPiece>();
        if (kind.Wall)
        {
            float left = lane - half - kind.HalfX, right = lane + half + kind.HalfX;
            int nl = CountTo(left, kind), nr = CountTo(-right, kind);
            if (nl > 0) parts.Add(new DailyPiece(kind.Template, z, left, -kind.WallStep, nl));
            if (nr > 0) parts.Add(new DailyPiece(kind.Template, z, right, kind.WallStep, nr));
        }
        else
        {
            float side = lane >= 0 ? -1f : 1f;
            parts.Add(new DailyPiece(kind.Template, z, lane + side * (half + kind.HalfX), 0, 1));
            if (walled)
            {
                var block = DailyKind.Block;
                float wx = lane - side * (half + block.HalfX);
                int count = CountTo(side > 0 ? wx : -wx, block);
                if (count > 0) parts.Add(new DailyPiece(block.Template, z, wx, -side * block.WallStep, count));
            }
        }
        float halfZ = 0f;
        foreach (var p in parts) halfZ = Math.Max(halfZ, DailyKind.All.First(k => k.Template == p.Kind).HalfZ);
        return new DailyRow(z, halfZ, parts, lane);
    }

    static int CountTo(float start, DailyKind kind)
    {
        int count = 0;
        for (float x = start; x + kind.HalfX > Edge; x -= kind.WallStep) count++;
        return count;
    }

    /// <summary>
    /// The track as JSON: <c>{ date, length, forwardSpeed, pieces: [{ kind, z, x, stepX, count }] }</c>,
    /// the ground tiles first (one each <c>50</c> metres from −50 to the end, in the drawn order),
    /// then the obstacles, coins and stars by z.
    /// </summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("date", Name);
            json.WriteNumber("length", Length);
            json.WriteNumber("forwardSpeed", ForwardSpeed);
            json.WriteStartArray("pieces");
            int tile = 0;
            for (float z = 0; z <= Length + 150; z += 50, tile++)
                Piece(json, new DailyPiece(Ground[tile % Ground.Count], z, 0, 0, 1));
            foreach (var p in Rows.SelectMany(r => r.Pieces).Concat(Coins).Concat(Stars).OrderBy(p => p.Z))
                Piece(json, p);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Piece(System.Text.Json.Utf8JsonWriter json, DailyPiece p)
    {
        json.WriteStartObject();
        json.WriteString("kind", p.Kind);
        json.WriteNumber("z", p.Z);
        json.WriteNumber("x", MathF.Round(p.X * 1000f) / 1000f);
        if (p.StepX != 0) json.WriteNumber("stepX", p.StepX);
        json.WriteNumber("count", p.Count);
        json.WriteEndObject();
    }
}
