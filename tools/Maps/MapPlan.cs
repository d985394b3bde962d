namespace Swerve.MapPlans;

/// <summary>An obstacle kind: its template, how far its collider can reach sideways and along the
/// track from where it is placed over its whole animation, and whether it makes walls (placed in
/// rows with a gap) or stands alone beside a lane.</summary>
public sealed record ObstacleKind(string Template, float HalfX, float HalfZ, bool Wall, float WallStep)
{
    public static readonly ObstacleKind Block = new("ObstacleBlock", 0.8f, 0.6f, true, 2.5f);
    public static readonly ObstacleKind Riser = new("ObstacleRiser", 0.45f, 0.45f, true, 1.5f);
    public static readonly ObstacleKind Blinker = new("ObstacleBlinker", 1.1f, 0.3f, true, 2.9f);
    public static readonly ObstacleKind Ghost = new("ObstacleGhost", 1.1f, 0.3f, true, 2.9f);
    /// <summary>A 3.6 bar turning about y: a disc of radius 1.81.</summary>
    public static readonly ObstacleKind Spinner = new("ObstacleSpinner", 1.82f, 1.82f, false, 0);
    /// <summary>A 3.2 bar swinging ±50° about y.</summary>
    public static readonly ObstacleKind Swing = new("ObstacleSwing", 1.62f, 1.3f, false, 0);
    /// <summary>A 3.0 bar tilting ±35° about z.</summary>
    public static readonly ObstacleKind Wiper = new("ObstacleWiper", 1.52f, 0.25f, false, 0);
    /// <summary>A unit box growing to 3.5 wide and back.</summary>
    public static readonly ObstacleKind Pulse = new("ObstaclePulse", 1.78f, 0.55f, false, 0);
    /// <summary>A 1.4 box sliding ±2.4 sideways.</summary>
    public static readonly ObstacleKind Slider = new("ObstacleSlider", 3.12f, 0.55f, false, 0);
    public static readonly ObstacleKind SliderBack = new("ObstacleSliderBack", 3.12f, 0.55f, false, 0);

    public static readonly ObstacleKind[] All = { Block, Riser, Blinker, Ghost, Spinner, Swing, Wiper, Pulse, Slider, SliderBack };
}

/// <summary>One copy's row of obstacles placed by one ObjectManager: <c>Count</c> copies at
/// x = <c>X</c> + i·<c>StepX</c>, all at the row's z.</summary>
public sealed record Placement(ObstacleKind Kind, float X, float StepX, int Count);

/// <summary>A row of obstacles across the track at <c>Z</c> and the lane the planned path takes through it.</summary>
public sealed record Row(float Z, float HalfZ, IReadOnlyList<Placement> Parts, float LaneX)
{
    /// <summary>Every x the obstacles of this row can cover at some time, as intervals.</summary>
    public IEnumerable<(float Min, float Max)> Blocked()
    {
        foreach (var p in Parts)
            for (int i = 0; i < p.Count; i++)
            {
                float x = p.X + p.StepX * i;
                yield return (x - p.Kind.HalfX, x + p.Kind.HalfX);
            }
    }

    /// <summary>The x intervals where the car's centre is clear of the row with <paramref name="carHalf"/> of half-width.</summary>
    public List<(float Min, float Max)> Free(float carHalf, float roadHalf)
    {
        var free = new List<(float, float)> { (-roadHalf, roadHalf) };
        foreach (var (a, b) in Blocked())
        {
            float lo = a - carHalf, hi = b + carHalf;
            var next = new List<(float, float)>();
            foreach (var (f0, f1) in free)
            {
                if (hi <= f0 || lo >= f1) { next.Add((f0, f1)); continue; }
                if (lo > f0) next.Add((f0, lo));
                if (hi < f1) next.Add((hi, f1));
            }
            free = next;
        }
        return free;
    }
}

/// <summary>The race settings of a map (LocalMapSettings); zero keeps the component's default.</summary>
public sealed record MapSettings(int CoinForContinue = 0, int MaxContinueVideo = 0, int MaxContinueCoin = 0,
    int FinalRewardNormal = 0, int FinalRankReward = 0, float VideoOfferPercent = 0, float CoinOfferPercent = 0);

/// <summary>A map as designed: its length, the car's push, the spacing of the obstacle rows, how much
/// room the lanes leave (<c>Room</c> on either side of the car, <c>Spare</c> more across the gap),
/// the seconds every row leaves to react beyond the sideways move it asks (<c>React</c>, its
/// smallest slack), the kinds met in turn, and its race settings.</summary>
public sealed record MapDescription(int Number, float Length, float ForwardSpeed, float Spacing, float Room, float Spare, float React,
    ObstacleKind[] Kinds, MapSettings Settings, int Seed)
{
    public string Name => $"Map-{Number:00}";
    public string Tune => $"Music{Number:00}";
    public bool LastMap => Number == Maps.Count;
}

/// <summary>A map laid out: rows of obstacles with the lane through each, coin lines and three stars.</summary>
public sealed record MapPlan(MapDescription Map, IReadOnlyList<Row> Rows, IReadOnlyList<(float Z, float X, int Count)> CoinLines, IReadOnlyList<(float Z, float X)> Stars);

public static class Maps
{
    /// <summary>The road between the bounds' inner faces (±4.3) for the car's centre, less its half-width.</summary>
    public const float RoadHalf = 3.2f;
    /// <summary>Half-width of the car's collider when leaning into a turn, with its rig swung out.</summary>
    public const float CarHalf = 1.05f;
    /// <summary>Sideways speed a planned lane change may count on (the car reaches about 11 at full lock).</summary>
    public const float LaneChangeSpeed = 6.5f;
    /// <summary>The car's sideways speed with a steering button held (and how far a press moves it
    /// for each second it lasts, once it has settled): what a row's slack is counted against.</summary>
    public const float FullLockSpeed = 11.1f;
    public const float FirstRow = 90f;
    /// <summary>How many maps there are: the board, the build list and the last map follow <see cref="All"/>.</summary>
    public static int Count => All.Length;

    static readonly ObstacleKind B = ObstacleKind.Block, R = ObstacleKind.Riser, Bl = ObstacleKind.Blinker, G = ObstacleKind.Ghost,
        Sp = ObstacleKind.Spinner, Sw = ObstacleKind.Swing, W = ObstacleKind.Wiper, P = ObstacleKind.Pulse,
        Sl = ObstacleKind.Slider, Sb = ObstacleKind.SliderBack;

    /// <summary>The ten maps, from a gentle first race that teaches steering to a hard last one.</summary>
    public static readonly MapDescription[] All =
    {
        new(1, 600, 60, 75, 0.55f, 1.6f, 0.8f, new[] { B, B, R }, new MapSettings(), 101),
        new(2, 800, 60, 68, 0.3f, 0.6f, 1.6f, new[] { B, R, Sp }, new(200, 0, 0, 120, 110), 102),
        new(3, 1000, 61, 65, 0.25f, 0.45f, 1.5f, new[] { B, Sw, R, Sp }, new(220, 0, 0, 140, 120), 103),
        new(4, 1150, 62, 62, 0.235f, 0.4f, 1.4f, new[] { B, Sl, P, Sw }, new(240, 0, 0, 160, 130), 104),
        new(5, 1300, 63, 59, 0.225f, 0.38f, 1.3f, new[] { Bl, Sp, Sb, B, P }, new(260, 0, 0, 180, 140), 105),
        new(6, 1450, 64, 56, 0.22f, 0.36f, 1.2f, new[] { G, Sw, W, R, Sl }, new(280, 0, 0, 200, 150), 106),
        new(7, 1600, 65, 53, 0.215f, 0.34f, 1.1f, new[] { W, P, Bl, Sp, Sb, B }, new(300, 0, 0, 220, 160), 107),
        new(8, 1750, 66, 50, 0.21f, 0.31f, 1.02f, new[] { G, Sl, Sw, P, R, W }, new(320, 0, 2, 240, 170), 108),
        new(9, 1900, 67, 47, 0.22f, 0.32f, 0.95f, new[] { Bl, Sp, Sb, G, W, P, Sw, B }, new(340, 0, 2, 260, 180), 109),
        new(10, 2100, 68, 44, 0.21f, 0.32f, 0.8f, new[] { G, Sl, Sp, W, Bl, Sw, P, Sb, R }, new(360, 3, 2, 300, 200), 110),
    };

    public static MapPlan Plan(MapDescription map)
    {
        var random = new Random(map.Seed);
        float speed = SteadySpeed(map.ForwardSpeed);
        var rows = new List<Row>();
        var coins = new List<(float, float, int)>();
        float lane = 0f;
        int i = 0;
        for (float z = FirstRow; z < map.Length - 40f; i++)
        {
            var kind = map.Kinds[i % map.Kinds.Length];
            float halfZ = RowHalfZ(kind, map);
            // How far sideways the car can get from the previous row's lane before it meets this one,
            // leaving the map's time to react.
            float clear = rows.Count == 0 ? z - 10f : (z - halfZ - 2.3f) - (rows[^1].Z + rows[^1].HalfZ + 1.9f);
            float reach = Math.Max(0f, Math.Min(clear / speed * LaneChangeSpeed, (clear / speed - map.React) * FullLockSpeed));
            float target = rows.Count == 0 ? 0f : Pick(random, lane, reach, kind);
            // A lane the kind puts out of reach (beside a slider's sweep) moves the row further on.
            float move = Math.Abs(target - lane);
            float need = Math.Max(move * speed / LaneChangeSpeed, (map.React + move / FullLockSpeed) * speed);
            if (rows.Count > 0 && clear < need) z += need - clear;
            if (z >= map.Length - 40f) break;
            var row = Build(kind, z, target, map);
            rows.Add(row);
            // A coin line before two rows of three (every row of the first map), in the lane.
            if (i % 3 != 2 || map.Number == 1) coins.Add((z - 15f, target, 5));
            lane = target;
            // Rows a little irregular, so the rhythm is not a metronome.
            z += map.Spacing * (0.85f + 0.3f * (float)random.NextDouble());
        }
        var stars = new List<(float, float)>();
        foreach (float f in new[] { 0.25f, 0.55f, 0.85f })
        {
            var r = rows[Math.Clamp((int)(rows.Count * f), 0, rows.Count - 1)];
            stars.Add((r.Z, r.LaneX));
        }
        return new MapPlan(map, rows, coins, stars);
    }

    /// <summary>Each row's slack: the seconds its clear road ahead leaves beyond the sideways move
    /// from the last row's lane at full lock, at the map's top speed (the first row's move is from
    /// the middle of the road, over the road from the start).</summary>
    public static IEnumerable<(Row Row, float Slack)> Slack(MapPlan plan)
    {
        float speed = SteadySpeed(plan.Map.ForwardSpeed);
        Row? previous = null;
        foreach (var row in plan.Rows)
        {
            float clear = previous == null ? row.Z - 10f : Clear(previous, row);
            float move = Math.Abs(row.LaneX - (previous?.LaneX ?? 0f));
            yield return (row, clear / speed - move / FullLockSpeed);
            previous = row;
        }
    }

    /// <summary>The road between the car's tail leaving <paramref name="from"/> and its nose meeting <paramref name="to"/>.</summary>
    public static float Clear(Row from, Row to) => (to.Z - to.HalfZ - 2.3f) - (from.Z + from.HalfZ + 1.9f);

    /// <summary>The car's top speed for a forward push (force per unit mass against the rig's drag of 2).</summary>
    public static float SteadySpeed(float push) => push * 0.02f * 0.96f / 0.04f;

    /// <summary>The next lane: within reach of the last one, away from the edges, on a side for kinds
    /// that sweep most of the road.</summary>
    static float Pick(Random random, float from, float reach, ObstacleKind kind)
    {
        float lim = kind == ObstacleKind.Slider || kind == ObstacleKind.SliderBack ? 2.4f : 2.3f;
        float lo = Math.Max(-lim, from - reach), hi = Math.Min(lim, from + reach);
        if (kind == ObstacleKind.Slider || kind == ObstacleKind.SliderBack)
        {
            // The lane lies beside the slider's whole sweep: on the side nearer to where the car is
            // (when that is out of reach, the row moves further on).
            return from >= 0 ? 2.4f : -2.4f;
        }
        float t = lo + (hi - lo) * (float)random.NextDouble();
        // Prefer a real change of lane: a lane next to the last one is pushed away from it.
        if (Math.Abs(t - from) < 1f && hi - lo > 2f) t = t >= from ? Math.Min(hi, from + 1.5f) : Math.Max(lo, from - 1.5f);
        // To a tenth, and still within reach.
        float r = MathF.Round(t * 10f) / 10f;
        if (r > hi + 1e-4f) r -= 0.1f;
        if (r < lo - 1e-4f) r += 0.1f;
        return r;
    }

    /// <summary>How far along the track a row of <paramref name="kind"/> reaches: the blocks that wall
    /// off the other side of a lone obstacle on harder maps reach further than some kinds do.</summary>
    static float RowHalfZ(ObstacleKind kind, MapDescription map) =>
        !kind.Wall && map.Number >= 5 ? Math.Max(kind.HalfZ, ObstacleKind.Block.HalfZ) : kind.HalfZ;

    static Row Build(ObstacleKind kind, float z, float lane, MapDescription map)
    {
        float half = CarHalf + map.Room + map.Spare * 0.5f;   // half-width of the gap the lane runs through
        var parts = new List<Placement>();
        if (kind.Wall)
        {
            float left = lane - half - kind.HalfX, right = lane + half + kind.HalfX;
            int nl = CountTo(left, -4.3f, kind), nr = CountTo(-right, -4.3f, kind);
            if (nl > 0) parts.Add(new Placement(kind, left, -kind.WallStep, nl));
            if (nr > 0) parts.Add(new Placement(kind, right, kind.WallStep, nr));
        }
        else
        {
            // One obstacle on the far side of the lane from the road's middle, just clear of the lane.
            float side = lane >= 0 ? -1f : 1f;
            float x = lane + side * (half + kind.HalfX);
            parts.Add(new Placement(kind, x, 0, 1));
            // On harder maps the other side of the lane is walled off with blocks, so there is one way through.
            if (map.Number >= 5)
            {
                float wx = lane - side * (half + ObstacleKind.Block.HalfX);
                int n = CountTo(side > 0 ? wx : -wx, -4.3f, ObstacleKind.Block);
                if (n > 0) parts.Add(new Placement(ObstacleKind.Block, wx, -side * ObstacleKind.Block.WallStep, n));
            }
        }
        return new Row(z, parts.Max(p => p.Kind.HalfZ), parts, lane);
    }

    /// <summary>Copies stepping away from <paramref name="start"/> (towards −x) while their inner face is on the road.</summary>
    static int CountTo(float start, float edge, ObstacleKind kind)
    {
        int n = 0;
        for (float x = start; x + kind.HalfX > edge; x -= kind.WallStep) n++;
        return n;
    }
}
