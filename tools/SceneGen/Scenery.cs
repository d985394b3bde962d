/*
 * Turns one map description into scenery text: Of picks the theme, then makes three passes (near
 * props, horizon, clouds) that collect coloured shapes in a Writer, which finally sorts and prints
 * them. The passes share one Scatter seeded from the map, and the order of its draws is part of
 * the result: adding, dropping or moving a single draw changes everything placed after it. Place
 * builds a near prop from a few shapes and hands kinds it has no case for to PlaceFar, which
 * builds the large distant ones. Colours are registered as shapes are added, so items hold indices
 * into a palette that is complete only when the text is written.
 */
using System.Globalization;
using System.Text;
using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.SceneGen;

/// <summary>
/// Writes a map's look (scenery/Map-NN.json): its theme's sky, sun, fog, grass, land and road, and
/// the scenery beside the road, scattered from the map's seed. Scenery is only drawn: it has no
/// colliders and is no object of the game, so the race is the same with or without it.
/// <para>File: <c>theme</c>; <c>skyTop</c>, <c>horizon</c>, <c>sun</c>, <c>grass</c>, <c>land</c>,
/// <c>road</c> (r, g, b); <c>sunHeight</c>, <c>sunTurn</c> (degrees); <c>ambient</c>;
/// <c>fog</c> (start, end); <c>colours</c> (r, g, b, glow: 1 is drawn unlit); <c>items</c> sorted
/// by z, each [shape, colour, x, y, z, width, height, depth, turn in degrees] with shape 0 box,
/// 1 sphere, 2 cylinder, 3 cone, 4 shadow, 5 roof (a box rolled 45° about its length); the base of a cylinder, cone or shadow is at y, the
/// centre of a box or sphere.</para>
/// </summary>
public static class Scenery
{
    /// <summary>Where scenery stands: beyond the bounds and the grass verge, out to the far land.</summary>
    const float Inner = 7.5f, Outer = 38f, Step = 7f;

    /// <summary>
    /// Text writes a member as its integer value, so the order here is the file's shape numbering;
    /// a new shape belongs at the end, or existing numbers shift.
    /// </summary>
    enum S { Box, Sphere, Cylinder, Cone, Shadow, Roof }

    /// <summary>
    /// The fourth number only fills out the colour array: Writer.Colour reads the first three and
    /// takes glow as a separate argument.
    /// </summary>
    static readonly Num[][] Roofs = { new Num[] { 0.62, 0.22, 0.18, 1 }, new Num[] { 0.45, 0.2, 0.16, 1 }, new Num[] { 0.3, 0.32, 0.4, 1 } };

    /// <summary>
    /// Collects palette and items for one map. An item's colour index is its position in _colours,
    /// so entries are only appended, never removed or reordered.
    /// </summary>
    sealed class Writer(Theme theme)
    {
        readonly List<(double[] rgb, int glow)> _colours = new();
        /// <summary>
        /// Held in the order added; Text sorts a copy, so this list keeps its order.
        /// </summary>
        public readonly List<(S s, int c, double x, double y, double z, double w, double h, double d, double turn)> Items = new();
        public Theme Theme { get; } = theme;

        /// <summary>
        /// Returns the index of an equal colour with the same glow, or appends a new one. Values
        /// are compared before rounding, so two colours that print alike can still hold two
        /// entries.
        /// </summary>
        public int Colour(Num[] c, int glow = 0)
        {
            var rgb = new[] { c[0].Value, c[1].Value, c[2].Value };
            // SequenceEqual compares the numbers; comparing the arrays themselves would test
            // references and find no match.
            int i = _colours.FindIndex(k => k.glow == glow && k.rgb.SequenceEqual(rgb));
            if (i >= 0) return i;
            _colours.Add((rgb, glow));
            return _colours.Count - 1;
        }

        public int Colour(double r, double g, double b, int glow = 0) => Colour(new Num[] { r, g, b, 1 }, glow);

        public void Add(S s, int c, double x, double y, double z, double w, double h, double d, double turn = 0) => Items.Add((s, c, x, y, z, w, h, d, turn));

        /// <summary>
        /// Takes a radius and stores a diameter: r = 1.5 gives a flat shape 3 wide and 3 deep on
        /// the ground.
        /// </summary>
        public void Shadow(double x, double z, double r) => Add(S.Shadow, Colour(0, 0, 0), x, 0, z, 2 * r, 0, 2 * r);

        public string Text()
        {
            var t = Theme;
            var sb = new StringBuilder();
            // Invariant culture keeps the decimal point whatever the machine's language. Trailing
            // zeros go: 2.5 prints as 2.5 and 3.0 as 3.
            string N(double v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
            string Rgb(Num[] c) => $"[{N(c[0].Value)}, {N(c[1].Value)}, {N(c[2].Value)}]";
            sb.Append("{\n \"format\": 1,\n");
            sb.Append(CultureInfo.InvariantCulture, $" \"theme\": \"{t.Name}\",\n");
            sb.Append(CultureInfo.InvariantCulture, $" \"skyTop\": {Rgb(t.SkyTop)},\n \"horizon\": {Rgb(t.Horizon)},\n \"sun\": {Rgb(t.Sun)},\n");
            sb.Append(CultureInfo.InvariantCulture, $" \"sunHeight\": {N(t.SunHeight)},\n \"sunTurn\": {N(t.SunTurn)},\n \"ambient\": {N(t.Ambient)},\n");
            sb.Append(CultureInfo.InvariantCulture, $" \"grass\": {Rgb(t.Grass)},\n \"land\": {Rgb(t.Land)},\n \"road\": {Rgb(t.Road)},\n");
            sb.Append(CultureInfo.InvariantCulture, $" \"fog\": [{N(t.FogStart)}, {N(t.FogEnd)}],\n");
            sb.Append(" \"colours\": [\n");
            for (int i = 0; i < _colours.Count; i++)
            {
                var (rgb, glow) = _colours[i];
                sb.Append(CultureInfo.InvariantCulture, $"  [{N(rgb[0])}, {N(rgb[1])}, {N(rgb[2])}, {glow}]{(i + 1 < _colours.Count ? "," : "")}\n");
            }
            sb.Append(" ],\n \"items\": [\n");
            // The sort uses unrounded positions and is stable, so parts sharing z and x, such as a
            // trunk and its crown, stay in the order they were added.
            var sorted = Items.OrderBy(i => i.z).ThenBy(i => i.x).ToList();
            for (int i = 0; i < sorted.Count; i++)
            {
                var it = sorted[i];
                sb.Append(CultureInfo.InvariantCulture, $"  [{(int)it.s}, {it.c}, {N(it.x)}, {N(it.y)}, {N(it.z)}, {N(it.w)}, {N(it.h)}, {N(it.d)}, {N(it.turn)}]{(i + 1 < sorted.Count ? "," : "")}\n");
            }
            sb.Append(" ]\n}\n");
            return sb.ToString();
        }
    }

    /// <summary>The map's scenery file and a line about it.</summary>
    public static (string Text, string Summary) Of(MapDescription map)
    {
        var theme = Themes.Of(map.Number);
        var w = new Writer(theme);
        var r = new Scatter((uint)map.Seed);
        double Pick(double a, double b) => r.Uniform(a, b);
        // Weighted pick: scales one draw to the total weight, then subtracts weights until the
        // rest falls below zero. With weights 3 and 1, a draw of 0.8 gives 3.2, then 0.2, then
        // -0.8, so the second is chosen. If all weights are zero the last entry is returned; an
        // empty table throws.
        Prop Choose((Prop Prop, int Weight)[] table)
        {
            double x = r.NextDouble() * table.Sum(t => t.Weight);
            foreach (var (p, weight) in table) { if ((x -= weight) < 0) return p; }
            return table[^1].Prop;
        }

        // Scenery begins before z = 0 and runs past the track's length: a map 500 long gets near
        // props in slots from -60 up to 760.
        double start = -60, end = map.Length + 260;
        // Near the road: a prop every few metres on each side, jittered, nearer ones smaller.
        for (double z = start; z < end; z += Step)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Leaves about one slot in five empty. A skipped slot uses this one draw only.
                if (r.NextDouble() < 0.2) continue;
                double x = side * Pick(Inner, Outer);
                // Half a step either way lets props land anywhere along z without leaving their
                // own slot.
                double zz = z + Pick(-Step / 2, Step / 2);
                Place(w, Choose(theme.Near), x, zz, side, r);
            }
        }
        // The horizon: large hills, peaks or towers far out on both sides.
        for (double z = start; z < end + 80; z += 38)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Starts at 55, beyond the near band's limit of 38. With slots 38 apart and a
                // jitter of 12, neighbours on one side stand 14 to 62 apart along z.
                double x = side * Pick(55, 95);
                PlaceFar(w, Choose(theme.Far), x, z + Pick(-12, 12), r);
            }
        }
        // Runs last, so a theme's choice of clouds does not disturb the draws behind the trees and
        // hills.
        if (theme.Clouds)
        {
            int cloud = w.Colour(0.95, 0.96, 1, 1);   // unlit: bright from below too
            for (double z = start; z < end + 100; z += Pick(25, 45))
            {
                double x = Pick(-70, 70), y = Pick(26, 40);
                // The cast truncates, giving 2, 3 or 4 puffs: a draw of 0.5 gives 1.5, cut to 1,
                // so 3.
                int puffs = 2 + (int)(r.NextDouble() * 3);
                for (int i = 0; i < puffs; i++)
                    w.Add(S.Sphere, cloud, x + i * Pick(2.5, 4), y + Pick(-0.6, 0.6), z + Pick(-1.5, 1.5), Pick(5, 8), Pick(2.5, 3.5), Pick(4, 6));
            }
        }
        return (w.Text(), $"{theme.Name}: {w.Items.Count} scenery parts");
    }

    /// <summary>
    /// Adds one near prop at x, z. side is -1 or 1, the sign of x, so adding side * n moves a part
    /// away from the road and subtracting it moves the part closer. Arguments are evaluated left to
    /// right, so reordering P, Leaf or Stone calls changes the scenery.
    /// </summary>
    static void Place(Writer w, Prop prop, double x, double z, int side, Scatter r)
    {
        var t = w.Theme;
        double P(double a, double b) => r.Uniform(a, b);
        // Each call draws again, so cases whose parts must match keep the result in a variable.
        int Leaf() => w.Colour(t.Leaves[(int)(r.NextDouble() * t.Leaves.Length)]);
        int Stone() => w.Colour(t.Stone[(int)(r.NextDouble() * t.Stone.Length)]);
        int trunk = w.Colour(0.4, 0.27, 0.16);
        switch (prop)
        {
            case Prop.RoundTree:
            {
                // The crown overlaps the trunk: with h = 3 and s = 3 its centre is at 3.9 and its
                // underside near 2.5, below the trunk's top.
                double h = P(2.2, 3.6), s = P(2.2, 3.4);
                w.Add(S.Cylinder, trunk, x, 0, z, 0.4, h, 0.4);
                w.Add(S.Sphere, Leaf(), x, h + s * 0.3, z, s, s * 0.95, s);
                if (r.NextDouble() < 0.5) w.Add(S.Sphere, Leaf(), x + P(-0.6, 0.6), h + s * 0.75, z + P(-0.5, 0.5), s * 0.65, s * 0.6, s * 0.65);
                w.Shadow(x, z, s * 0.6);
                break;
            }
            case Prop.Pine or Prop.SnowPine:
            {
                // The cones overlap so no gap shows: for h = 8 they span 1.44 to 5.84 and 3.6 to
                // 8, and the snow 5.76 to 8.16, just over the tip.
                double h = P(5, 9), s = P(2.2, 3.2);
                int leaf = Leaf();
                w.Add(S.Cylinder, trunk, x, 0, z, 0.35, h * 0.25, 0.35);
                w.Add(S.Cone, leaf, x, h * 0.18, z, s, h * 0.55, s);
                w.Add(S.Cone, leaf, x, h * 0.45, z, s * 0.72, h * 0.55, s * 0.72);
                if (prop == Prop.SnowPine) w.Add(S.Cone, w.Colour(0.95, 0.97, 1), x, h * 0.72, z, s * 0.42, h * 0.3, s * 0.42);
                w.Shadow(x, z, s * 0.55);
                break;
            }
            case Prop.Palm:
            {
                double h = P(4.5, 7), lean = side * P(0.2, 0.6);
                w.Add(S.Cylinder, trunk, x, 0, z, 0.3, h, 0.3);
                int leaf = Leaf();
                for (int i = 0; i < 4; i++)
                {
                    // Four fronds a quarter turn apart, each up to 20 degrees off. The same angle
                    // turns the box and moves its centre 1.1 outward, so its inner end, 1.2 from
                    // the centre, still meets the crown.
                    double a = i * 90 + P(-20, 20);
                    double rad = a * Math.PI / 180;
                    w.Add(S.Box, leaf, x + lean + Math.Sin(rad) * 1.1, h, z + Math.Cos(rad) * 1.1, 0.8, 0.25, 2.4, a);
                }
                w.Add(S.Sphere, leaf, x + lean, h + 0.1, z, 2.4, 0.6, 2.4);
                w.Add(S.Sphere, w.Colour(0.45, 0.3, 0.15), x + lean * 0.5, h - 0.1, z, 0.6, 0.6, 0.6);
                w.Shadow(x, z, 1.4);
                break;
            }
            case Prop.Cactus:
            {
                double h = P(1.8, 3.2);
                int green = Leaf();
                w.Add(S.Cylinder, green, x, 0, z, 0.45, h, 0.45);
                w.Add(S.Sphere, green, x, h, z, 0.45, 0.45, 0.45);
                w.Add(S.Cylinder, green, x + 0.45, h * 0.45, z, 0.3, h * 0.35, 0.3);
                w.Add(S.Cylinder, green, x - 0.45, h * 0.3, z, 0.3, h * 0.3, 0.3);
                w.Shadow(x, z, 0.6);
                break;
            }
            case Prop.Rock:
            {
                double s = P(0.8, 2.4);
                // The centre lies lower than half the height, so the rock is partly sunk: s = 2
                // puts it at 0.4 with a half height of 0.6 to 0.9.
                w.Add(S.Sphere, Stone(), x, s * 0.2, z, s * P(1, 1.6), s * P(0.6, 0.9), s, P(0, 180));
                w.Shadow(x, z, s * 0.7);
                break;
            }
            case Prop.Mesa:
            {
                // Moves a close mesa out to 10, since it is up to 9 wide: at that width its inner
                // edge then stays at about 8.2.
                x = side * Math.Max(Math.Abs(x), 10);
                double s = P(4, 9), h = P(5, 14);
                int c = Stone();
                w.Add(S.Cylinder, c, x + side * s * 0.3, 0, z, s, h, s * P(0.7, 1.3));
                w.Add(S.Cylinder, Stone(), x + side * s * 0.3, h, z, s * 0.85, h * 0.12, s * 0.8);
                break;
            }
            case Prop.House:
            {
                x = side * Math.Max(Math.Abs(x), 10);   // clear of the bounds, turned or not
                double wd = P(3, 4.5), d = P(3.5, 5), h = P(2.2, 3);
                double turn = P(-15, 15);
                w.Add(S.Box, w.Colour(t.Wall), x, h / 2, z, wd, h, d, turn);
                // The rolled box has sides of 0.72 of the house's width, so its diagonal just
                // covers the walls: a width of 4 gives sides of 2.88 and a diagonal of about 4.07.
                var roof = w.Colour(Roofs[(int)(r.NextDouble() * Roofs.Length)]);
                // A gable: a box rolled 45° about the house's long axis, half sunk into the walls.
                w.Add(S.Roof, roof, x, h, z, wd * 0.72, wd * 0.72, d * 1.05, turn);
                w.Add(S.Box, w.Colour(1, 0.85, 0.45, 1), x - side * (wd / 2 + 0.01), h * 0.5, z, 0.05, 0.7, 0.8, turn);
                w.Shadow(x, z, Math.Max(wd, d) * 0.65);
                break;
            }
            case Prop.Pole:
            {
                // Squeezes the near band toward the road: distances of 7.5 to 38 become about 7.6
                // to 18.3.
                w.Add(S.Cylinder, w.Colour(0.35, 0.28, 0.22), x * 0.35 + side * 5, 0, z, 0.22, 6.5, 0.22);
                w.Add(S.Box, w.Colour(0.35, 0.28, 0.22), x * 0.35 + side * 5, 6.1, z, 1.6, 0.14, 0.14);
                break;
            }
            case Prop.StreetLight:
            {
                // Ignores x and stands in a narrow strip of its own, so the arm and lamp reach
                // toward the road.
                double px = side * P(6.2, 7);
                w.Add(S.Cylinder, w.Colour(0.3, 0.32, 0.36), px, 0, z, 0.2, 6, 0.2);
                w.Add(S.Box, w.Colour(0.3, 0.32, 0.36), px - side * 0.8, 6, z, 1.6, 0.12, 0.2);
                w.Add(S.Box, w.Colour(1, 0.9, 0.6, 1), px - side * 1.4, 5.88, z, 0.5, 0.1, 0.3);
                // The pool of light on the ground reuses the flat shadow shape with a glowing
                // colour.
                w.Add(S.Shadow, w.Colour(1, 0.85, 0.5, 1), px - side * 1.4, 0, z, 3.2, 0, 3.2);
                break;
            }
            case Prop.Tower:
            {
                double wd = P(5, 9), d = P(5, 9), h = P(8, 30);
                int c = Stone();
                // Shifts the tower outward so that only a tenth of its width lies on the road side
                // of x.
                double cx = x + side * wd * 0.4;
                w.Add(S.Box, c, cx, h / 2, z, wd, h, d);
                // Lit windows: strips on the face toward the road.
                int lit = w.Colour(1, 0.85, 0.45, 1), cool = w.Colour(0.55, 0.8, 1, 1);
                // Rows stop at least 1 below the roof: h = 10 gives rows at 2, 4.5 and 7. A taller
                // tower uses more draws, so changing its height range shifts all later scenery.
                for (double y = 2; y < h - 1; y += 2.5)
                    if (r.NextDouble() < 0.7)
                        w.Add(S.Box, r.NextDouble() < 0.7 ? lit : cool, cx - side * (wd / 2 + 0.02), y, z + P(-d / 4, d / 4), 0.05, 0.6, d * P(0.3, 0.7));
                break;
            }
            case Prop.Lava:
            {
                int glow = w.Colour(1, 0.42, 0.08, 1);
                // A length of 8 turned 25 degrees swings its near end about 1.7 toward the road;
                // the outward shift of a quarter length, here 2, makes up for it.
                double len = P(3, 8);
                // Just above the grass (no flicker against it), turned little enough to stay off the road.
                w.Add(S.Box, glow, x + side * len * 0.25, 0.01, z, P(0.3, 0.7), 0.2, len, P(-25, 25));
                if (r.NextDouble() < 0.5) w.Add(S.Sphere, Stone(), x + P(1, 2), 0.3, z, P(1, 2), P(0.6, 1), P(1, 2));
                break;
            }
            case Prop.Bush:
            {
                double s = P(0.9, 1.6);
                w.Add(S.Sphere, Leaf(), x, s * 0.35, z, s * 1.3, s, s * 1.2);
                w.Shadow(x, z, s * 0.7);
                break;
            }
            // Lets a theme list a far kind, such as a peak, among its near props; it is then built
            // at full distant size.
            default:
                PlaceFar(w, prop, x, z, r);
                break;
        }
    }

    static void PlaceFar(Writer w, Prop prop, double x, double z, Scatter r)
    {
        var t = w.Theme;
        double P(double a, double b) => r.Uniform(a, b);
        switch (prop)
        {
            case Prop.Peak:
            {
                double s = P(30, 50), h = P(22, 40);
                w.Add(S.Cone, w.Colour(t.Stone[0]), x, -1, z, s, h, s);
                // The cap is slightly wider than the cone where it begins, so it covers it: for s
                // = 40 the cone is 12.8 wide there and the cap 13.2. The theme's name must match
                // exactly for the glowing one.
                var cap = t.Name == "volcano" ? w.Colour(1, 0.45, 0.1, 1) : w.Colour(0.96, 0.97, 1);
                w.Add(S.Cone, cap, x, h * 0.68 - 1, z, s * 0.33, h * 0.33, s * 0.33);
                break;
            }
            case Prop.Mesa:
            {
                double s = P(18, 30), h = P(10, 22);
                w.Add(S.Cylinder, w.Colour(t.Stone[(int)(r.NextDouble() * t.Stone.Length)]), x, -1, z, s, h, s * 0.8);
                break;
            }
            case Prop.Tower:
            {
                double wd = P(8, 14), h = P(20, 55);
                w.Add(S.Box, w.Colour(t.Stone[(int)(r.NextDouble() * t.Stone.Length)]), x, h / 2, z, wd, h, wd);
                // Centred half its own height above h, so it rests on the roof.
                w.Add(S.Box, w.Colour(1, 0.3, 0.3, 1), x, h + 0.5, z, 0.6, 1, 0.6);
                break;
            }
            // Any kind without a case becomes a hill, its centre below the ground: h = 20 puts the
            // centre at -3 and the top at 7.
            default:
            {
                double s = P(40, 70), h = P(12, 24);
                // The blend is drawn per hill, so nearly every hill adds its own palette entry.
                int green = w.Colour(Mix(t.Land, t.Horizon, P(0.15, 0.35)));
                w.Add(S.Sphere, green, x, -h * 0.15, z, s, h, s * P(0.8, 1.2));
                break;
            }
        }
    }

    /// <summary>
    /// Blends each channel from a at k = 0 to b at k = 1, without clamping: 0.2 and 0.8 at 0.25
    /// give 0.35.
    /// </summary>
    static Num[] Mix(Num[] a, Num[] b, double k) =>
        new Num[] { a[0].Value + (b[0].Value - a[0].Value) * k, a[1].Value + (b[1].Value - a[1].Value) * k, a[2].Value + (b[2].Value - a[2].Value) * k, 1 };
}
