/*
 * Keeps a fixed table of scenery looks and picks one of them by map number. The table is built
 * once, when the static class is initialised, and `Of` hands out the stored record and makes no
 * new one. Numbers count from 1 and wrap past the end, so maps 1 and 11 both get index 0, while
 * map 0 gives index -1 and throws. The records hold arrays that all callers share, so treat them
 * as read-only: a write into one would change that look for every later caller.
 */
namespace Swerve.SceneGen;

/// <summary>The kinds of scenery a theme scatters beside the road.</summary>
public enum Prop { RoundTree, Pine, SnowPine, Palm, Cactus, Rock, Mesa, House, Pole, StreetLight, Tower, Lava, Bush, Cloud, Hill, Peak }

/// <summary>
/// How one map looks: the sky from its top to the horizon (also the fog's colour), the sun, the
/// grass beside the road and the land beyond it, the road's tint, and what stands beside the road
/// (near) and on the horizon (far), each with its weight.
/// </summary>
public sealed record Theme(string Name, Num[] SkyTop, Num[] Horizon, Num[] Sun, float SunHeight, float SunTurn, float Ambient,
    Num[] Grass, Num[] Land, Num[] Road, float FogStart, float FogEnd, (Prop Prop, int Weight)[] Near, (Prop Prop, int Weight)[] Far,
    Num[][] Leaves, Num[][] Stone, Num[] Wall, bool Clouds = true);

/// <summary>The ten looks, one per map in board order.</summary>
public static class Themes
{
    /// <summary>
    /// Builds a colour as four numbers, red, green and blue followed by a fixed 1, so that the rows
    /// below need to give only three. The channels run from 0 to 1 and not to 255: `C(1, 1, 1)` is
    /// white, the snow theme's sun. Nothing here checks or clamps them. Each call makes its own
    /// array, so two themes with equal numbers still do not share a colour.
    /// </summary>
    static Num[] C(double r, double g, double b) => new Num[] { r, g, b, 1 };

    /// <summary>
    /// The order is data: a row's place decides its map, so inserting or moving one shifts the
    /// looks of the maps after it. Arguments go by position, and neighbours such as `Grass`, `Land`
    /// and `Road` share a type, so a swap compiles unnoticed. In each row `FogStart` is below
    /// `FogEnd`, and the leaf and stone lists have at least one colour, even where few props would
    /// use them. Weights have no fixed total: meadow's near list adds up to 11, canyon's to 8.
    /// `Clouds` stays true unless a row turns it off, as desert does.
    /// </summary>
    public static readonly Theme[] All =
    {
        new("meadow", C(0.33, 0.6, 0.93), C(0.78, 0.88, 0.96), C(1, 0.97, 0.9), 50, -30, 0.42f,
            C(0.38, 0.64, 0.3), C(0.45, 0.68, 0.32), C(0.3, 0.31, 0.34), 90, 240,
            new[] { (Prop.RoundTree, 5), (Prop.Bush, 4), (Prop.House, 1), (Prop.Rock, 1) }, new[] { (Prop.Hill, 1) },
            new[] { C(0.25, 0.55, 0.2), C(0.35, 0.62, 0.22), C(0.2, 0.47, 0.25) }, new[] { C(0.55, 0.55, 0.52), C(0.62, 0.6, 0.55) }, C(0.95, 0.9, 0.8)),
        new("forest", C(0.3, 0.52, 0.78), C(0.7, 0.82, 0.84), C(1, 0.95, 0.85), 42, -50, 0.4f,
            C(0.22, 0.45, 0.22), C(0.16, 0.36, 0.18), C(0.29, 0.29, 0.3), 70, 200,
            new[] { (Prop.Pine, 8), (Prop.RoundTree, 2), (Prop.Rock, 1) }, new[] { (Prop.Hill, 1) },
            new[] { C(0.1, 0.33, 0.16), C(0.14, 0.4, 0.18), C(0.08, 0.28, 0.14) }, new[] { C(0.45, 0.46, 0.44) }, C(0.6, 0.45, 0.3)),
        new("coast", C(0.2, 0.55, 0.95), C(0.82, 0.93, 0.98), C(1, 0.98, 0.92), 60, 20, 0.48f,
            C(0.9, 0.83, 0.62), C(0.16, 0.5, 0.72), C(0.32, 0.33, 0.36), 100, 245,
            new[] { (Prop.Palm, 5), (Prop.House, 2), (Prop.Rock, 1), (Prop.Bush, 1) }, new[] { (Prop.Hill, 1) },
            new[] { C(0.2, 0.6, 0.25), C(0.28, 0.68, 0.3) }, new[] { C(0.75, 0.7, 0.6) }, C(0.98, 0.98, 0.96)),
        new("desert", C(0.42, 0.62, 0.9), C(0.96, 0.88, 0.72), C(1, 0.93, 0.78), 65, -10, 0.5f,
            C(0.88, 0.72, 0.45), C(0.9, 0.76, 0.5), C(0.33, 0.31, 0.3), 90, 240,
            new[] { (Prop.Cactus, 5), (Prop.Rock, 3), (Prop.Pole, 1) }, new[] { (Prop.Mesa, 1) },
            new[] { C(0.3, 0.55, 0.28), C(0.36, 0.6, 0.3) }, new[] { C(0.78, 0.55, 0.35), C(0.7, 0.48, 0.3) }, C(0.85, 0.7, 0.5), Clouds: false),
        new("canyon", C(0.35, 0.55, 0.85), C(0.95, 0.78, 0.6), C(1, 0.88, 0.72), 38, 40, 0.45f,
            C(0.72, 0.4, 0.24), C(0.62, 0.32, 0.2), C(0.34, 0.3, 0.29), 80, 230,
            new[] { (Prop.Mesa, 3), (Prop.Rock, 4), (Prop.Cactus, 1) }, new[] { (Prop.Mesa, 1) },
            new[] { C(0.35, 0.5, 0.25) }, new[] { C(0.7, 0.35, 0.2), C(0.78, 0.44, 0.26), C(0.6, 0.3, 0.2) }, C(0.8, 0.5, 0.35)),
        new("autumn", C(0.4, 0.55, 0.8), C(0.95, 0.85, 0.72), C(1, 0.88, 0.7), 30, -45, 0.42f,
            C(0.55, 0.5, 0.22), C(0.6, 0.44, 0.2), C(0.3, 0.29, 0.3), 80, 230,
            new[] { (Prop.RoundTree, 7), (Prop.House, 1), (Prop.Bush, 2) }, new[] { (Prop.Hill, 1) },
            new[] { C(0.85, 0.4, 0.12), C(0.92, 0.62, 0.15), C(0.7, 0.25, 0.12), C(0.8, 0.7, 0.2) }, new[] { C(0.5, 0.47, 0.44) }, C(0.85, 0.78, 0.65)),
        new("snow", C(0.5, 0.68, 0.9), C(0.9, 0.93, 0.97), C(1, 1, 1), 28, 30, 0.55f,
            C(0.93, 0.95, 0.98), C(0.85, 0.9, 0.96), C(0.32, 0.34, 0.38), 70, 210,
            new[] { (Prop.SnowPine, 7), (Prop.Rock, 1), (Prop.House, 1) }, new[] { (Prop.Peak, 1) },
            new[] { C(0.12, 0.3, 0.22), C(0.15, 0.35, 0.25) }, new[] { C(0.5, 0.52, 0.56) }, C(0.7, 0.35, 0.3)),
        new("dusk", C(0.18, 0.16, 0.42), C(0.98, 0.6, 0.42), C(1, 0.65, 0.45), 12, 10, 0.4f,
            C(0.3, 0.38, 0.28), C(0.24, 0.28, 0.3), C(0.3, 0.29, 0.33), 70, 220,
            new[] { (Prop.RoundTree, 3), (Prop.Pole, 3), (Prop.House, 2), (Prop.Rock, 1) }, new[] { (Prop.Hill, 1) },
            new[] { C(0.2, 0.3, 0.22), C(0.25, 0.32, 0.2) }, new[] { C(0.4, 0.38, 0.42) }, C(0.55, 0.45, 0.5)),
        new("night city", C(0.03, 0.05, 0.14), C(0.2, 0.18, 0.34), C(0.6, 0.68, 0.95), 35, -20, 0.5f,
            C(0.14, 0.15, 0.2), C(0.1, 0.1, 0.14), C(0.3, 0.31, 0.35), 70, 230,
            new[] { (Prop.Tower, 6), (Prop.StreetLight, 3) }, new[] { (Prop.Tower, 1) },
            new[] { C(0.2, 0.3, 0.25) }, new[] { C(0.22, 0.24, 0.32), C(0.3, 0.3, 0.38), C(0.18, 0.2, 0.26) }, C(1, 0.85, 0.45), Clouds: false),
        new("volcano", C(0.22, 0.1, 0.1), C(0.62, 0.32, 0.22), C(1, 0.6, 0.4), 25, 0, 0.45f,
            C(0.2, 0.17, 0.17), C(0.14, 0.11, 0.11), C(0.3, 0.28, 0.29), 60, 200,
            new[] { (Prop.Rock, 5), (Prop.Lava, 3), (Prop.Pole, 1) }, new[] { (Prop.Peak, 1) },
            new[] { C(0.3, 0.25, 0.2) }, new[] { C(0.16, 0.13, 0.13), C(0.24, 0.18, 0.16), C(0.1, 0.09, 0.09) }, C(1, 0.45, 0.1), Clouds: false),
    };

    /// <summary>The theme of a map (by its number, from 1).</summary>
    public static Theme Of(int mapNumber) => All[(mapNumber - 1) % All.Length];
}
