using Swerve.Engine.Core;

namespace Swerve.Desktop;

/// <summary>
/// The colours of the things a player must tell apart on the road (coins, stars, the shield, the
/// slow-motion trail and each obstacle kind), for normal colour vision and for the three common
/// kinds of colour-blindness. The game's data holds the normal colours; a palette swaps each of
/// them, as it reaches the renderer, for one that keeps its kind bright against the road when seen
/// with that kind of colour-blindness. The kinds also differ by shape, so colour is never the only
/// cue. Every other colour is drawn as the data has it.
/// </summary>
public sealed class ColourPalette
{
    public const string Normal = "normal", Protanopia = "protanopia", Deuteranopia = "deuteranopia", Tritanopia = "tritanopia";
    public static readonly string[] Names = { Normal, Protanopia, Deuteranopia, Tritanopia };

    /// <summary>A kind of thing on the road and its colour in the game's data.</summary>
    public readonly record struct Kind(string Name, Color Data);

    public static readonly Kind[] Kinds =
    {
        new("coin", new(1f, 0.82f, 0.1f, 1f)),
        new("star", new(1f, 0.88f, 0.2f, 1f)),
        new("star", new(1f, 0.75f, 0.1f, 1f)),
        new("shield", new(0.3f, 0.85f, 1f, 0.35f)),
        new("slow motion", new(0.5f, 0.7f, 1f, 0.35f)),
        new("block", new(0.9f, 0.35f, 0.2f, 1f)),
        new("blinker", new(1f, 0.9f, 0.2f, 1f)),
        new("ghost", new(0.6f, 0.95f, 1f, 1f)),
        new("pulse", new(0.85f, 0.2f, 0.85f, 1f)),
        new("riser", new(0.55f, 0.55f, 0.6f, 1f)),
        new("slider", new(0.25f, 0.75f, 0.95f, 1f)),
        new("slider back", new(0.2f, 0.9f, 0.7f, 1f)),
        new("spinner", new(0.95f, 0.2f, 0.5f, 1f)),
        new("swing", new(0.95f, 0.55f, 0.1f, 1f)),
        new("wiper", new(0.95f, 0.4f, 0.4f, 1f)),
        // Blocks take one of their colour range's colours when they are placed.
        new("block", new(0.95f, 0.3f, 0.2f, 1f)),
        new("block", new(0.2f, 0.6f, 0.95f, 1f)),
        new("block", new(0.95f, 0.75f, 0.15f, 1f)),
        new("block", new(0.6f, 0.3f, 0.85f, 1f)),
        // The map board: a locked map's stars (won, not yet won) and the buttons' four looks.
        new("board star won", new(1f, 0.85f, 0.2f, 1f)),
        new("board star", new(0.28f, 0.3f, 0.36f, 1f)),
        new("finished map", new(0.35f, 0.78f, 0.45f, 1f)),
        new("current map", new(1f, 0.8f, 0.22f, 1f)),
        new("locked map", new(0.5f, 0.52f, 0.58f, 1f)),
        new("video map", new(0.62f, 0.4f, 0.95f, 1f)),
    };

    /// <summary>Kinds drawn with a dark outline in every palette, so that the kinds that share a
    /// shape (blinker and ghost, the two sliders, block and pulse, the spinning bars) also differ
    /// by more than colour.</summary>
    public static readonly string[] Outlined = { "ghost", "slider back", "pulse", "swing" };

    static readonly HashSet<Color> s_outlined = Kinds.Where(k => Outlined.Contains(k.Name)).Select(k => k.Data).ToHashSet();

    static readonly HashSet<Color> s_kinds = Kinds.Select(k => k.Data).ToHashSet();

    /// <summary>The data's colour is one of <see cref="Kinds"/>: a thing the player must tell apart
    /// on the road, which the renderer keeps bright in every map's light.</summary>
    public static bool IsKind(Color data) => s_kinds.Contains(data);

    /// <summary>The data's colour belongs to a kind drawn with an outline.</summary>
    public static bool HasOutline(Color data) => s_outlined.Contains(data);

    /// <summary>Each palette's colour for <see cref="Kinds"/> (same order); alpha stays the data's.</summary>
    static readonly Dictionary<string, (float R, float G, float B)[]> Tables = new()
    {
        [Protanopia] = new (float, float, float)[]
        {
            (1f, 0.95f, 0.35f), (1f, 0.95f, 0.45f), (1f, 0.85f, 0.3f), (0.45f, 0.8f, 1f), (0.6f, 0.75f, 1f),
            (0.95f, 0.75f, 0.2f), (1f, 0.95f, 0.5f), (0.75f, 0.95f, 1f), (0.75f, 0.6f, 1f), (0.8f, 0.8f, 0.85f),
            (0.4f, 0.75f, 1f), (0.75f, 0.85f, 0.9f), (1f, 0.8f, 0.6f), (0.9f, 0.8f, 0.3f), (0.95f, 0.85f, 0.7f),
            (0.95f, 0.75f, 0.2f), (0.45f, 0.75f, 1f), (1f, 0.9f, 0.4f), (0.75f, 0.65f, 1f),
            // board: star won, star, finished, current, locked, video
            (1f, 1f, 0.75f), (0.03f, 0.03f, 0.04f), (0.35f, 0.78f, 0.45f), (1f, 0.8f, 0.22f), (0.48f, 0.5f, 0.56f), (0.62f, 0.4f, 0.95f),
        },
        [Deuteranopia] = new (float, float, float)[]
        {
            (1f, 0.93f, 0.35f), (1f, 0.95f, 0.45f), (1f, 0.8f, 0.3f), (0.45f, 0.8f, 1f), (0.6f, 0.75f, 1f),
            (1f, 0.6f, 0.35f), (1f, 0.95f, 0.5f), (0.75f, 0.95f, 1f), (0.8f, 0.6f, 1f), (0.8f, 0.8f, 0.85f),
            (0.4f, 0.75f, 1f), (0.75f, 0.85f, 0.9f), (1f, 0.65f, 0.75f), (0.95f, 0.75f, 0.3f), (1f, 0.75f, 0.65f),
            (1f, 0.65f, 0.35f), (0.45f, 0.75f, 1f), (1f, 0.9f, 0.4f), (0.8f, 0.65f, 1f),
            // board: star won, star, finished, current, locked, video
            (1f, 1f, 0.75f), (0.03f, 0.03f, 0.04f), (0.35f, 0.78f, 0.45f), (1f, 0.8f, 0.22f), (0.48f, 0.5f, 0.56f), (0.62f, 0.4f, 0.95f),
        },
        [Tritanopia] = new (float, float, float)[]
        {
            (1f, 0.92f, 0.9f), (1f, 0.9f, 0.9f), (1f, 0.7f, 0.7f), (0.4f, 0.9f, 0.9f), (0.6f, 0.9f, 0.95f),
            (1f, 0.45f, 0.4f), (1f, 0.85f, 0.85f), (0.7f, 1f, 1f), (1f, 0.5f, 0.7f), (0.8f, 0.8f, 0.85f),
            (0.4f, 0.85f, 0.9f), (0.5f, 0.95f, 0.85f), (1f, 0.5f, 0.6f), (1f, 0.78f, 0.65f), (1f, 0.6f, 0.6f),
            (1f, 0.5f, 0.45f), (0.45f, 0.9f, 0.95f), (1f, 0.85f, 0.85f), (1f, 0.6f, 0.75f),
            // board: star won, star, finished, current, locked, video
            (1f, 1f, 0.75f), (0.03f, 0.03f, 0.04f), (0.35f, 0.78f, 0.45f), (1f, 0.8f, 0.22f), (0.48f, 0.5f, 0.56f), (0.62f, 0.4f, 0.95f),
        },
    };

    /// <summary>The road's colour in the game's data (what the kinds are seen against).</summary>
    public static readonly Color Road = new(0.3f, 0.31f, 0.34f, 1f);
    /// <summary>The road in the colour-blind palettes.</summary>
    public static readonly Color DarkRoad = new(0.16f, 0.165f, 0.18f, 1f);

    /// <summary>The main menu's grass and hills, what the board's buttons stand against besides the sky.</summary>
    public static readonly Color[] BoardGround = { new(0.45f, 0.7f, 0.42f, 1f), new(0.38f, 0.62f, 0.4f, 1f), new(0.35f, 0.58f, 0.42f, 1f) };

    /// <summary>The main menu's sky (its camera's clear and fog colour) and the dusk that replaces
    /// sky and grass in the colour-blind palettes.</summary>
    public static readonly Color MenuSky = new(0.55f, 0.78f, 0.95f, 1f);
    public static readonly Color DuskSky = new(0.03f, 0.04f, 0.09f, 1f), DuskGround = new(0.03f, 0.06f, 0.035f, 1f);

    /// <summary>The mask's colour of the sky (what the mask clears to).</summary>
    public static readonly Raylib_cs.Color MaskSky = new(0, 0, 255, 255);

    /// <summary>The flat colour a kind mask draws for a colour of the data: the road green, the
    /// menu's ground cyan, kind i red with blue 10·(i + 1) (kinds of one name share the first
    /// one's), anything else black. The sky is <see cref="MaskSky"/>.</summary>
    public static Raylib_cs.Color MaskColour(Color data)
    {
        if (data == Road) return new Raylib_cs.Color(0, 255, 0, 255);
        if (Array.IndexOf(BoardGround, data) >= 0) return new Raylib_cs.Color(0, 255, 255, 255);
        for (int i = 0; i < Kinds.Length; i++)
            if (Kinds[i].Data == data) return new Raylib_cs.Color(255, 0, 10 * (KindIndex(Kinds[i].Name) + 1), 255);
        return new Raylib_cs.Color(0, 0, 0, 255);
    }

    /// <summary>The first index in <see cref="Kinds"/> of a kind's name.</summary>
    public static int KindIndex(string name) => Array.FindIndex(Kinds, k => k.Name == name);

    readonly Dictionary<Color, Color> _map = new();

    public string Name { get; }

    ColourPalette(string name)
    {
        Name = name;
        if (!Tables.TryGetValue(name, out var table)) return;
        for (int i = 0; i < Kinds.Length; i++)
        {
            var d = Kinds[i].Data;
            // See-through kinds (the shield, the trail) are drawn a little more solid.
            _map.TryAdd(d, new Color(table[i].R, table[i].G, table[i].B, d.A < 1f ? MathF.Min(1f, d.A + 0.3f) : d.A));
        }
        // A darker road, so that every kind stands out from it by brightness alone.
        _map.TryAdd(Road, DarkRoad);
        // The board at dusk: a dark sky (see Sky) and grass behind the buttons.
        foreach (var g in BoardGround) _map.TryAdd(g, DuskGround);
    }

    static readonly Dictionary<string, ColourPalette> s_made = new();

    /// <summary>The palette of that name (an unknown name: normal colours).</summary>
    public static ColourPalette Of(string name)
    {
        if (!Names.Contains(name)) name = Normal;
        lock (s_made)
        {
            if (!s_made.TryGetValue(name, out var p)) s_made[name] = p = new ColourPalette(name);
            return p;
        }
    }

    /// <summary>
    /// The sky a camera clears to: behind the map board (<paramref name="board"/>) the colour-blind
    /// palettes put it at dusk with the board's grass; a race keeps its sky, which shares the menu's
    /// colour, since its kinds are seen against the darker road and its fog fades the distance
    /// into that sky (a dark sky left a bright band of fog along the horizon).
    /// </summary>
    public Color Sky(Color clear, bool board) => board && _map.Count > 0 && clear == MenuSky ? DuskSky : Map(clear);

    /// <summary>The colour to draw for a colour of the data.</summary>
    public Color Map(Color data) => _map.Count > 0 && _map.TryGetValue(data, out var c) ? c : data;

    /// <summary>The next palette in <see cref="Names"/> (for the settings row).</summary>
    public static string Step(string name, int d)
    {
        int i = Array.IndexOf(Names, name);
        return Names[((i < 0 ? 0 : i) + d % Names.Length + Names.Length) % Names.Length];
    }
}
