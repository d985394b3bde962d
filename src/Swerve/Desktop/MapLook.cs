using System.Numerics;
using Swerve.Engine.Data;
using EColor = Swerve.Engine.Core.Color;

namespace Swerve.Desktop;

/// <summary>
/// How one map looks, read from its scenery file (assets/scenery/NAME.json, written by the scene
/// generator): the sky from top to horizon, the sun, fog, the grass, the land beyond it, the road's
/// tint, and the scenery beside the road. Scenery is drawn only: it is no object of the game and has
/// no collider. Its parts are grouped by shape and colour, each group sorted along the track, so a
/// frame draws the stretch near the camera as one slice of each group without copying anything.
/// </summary>
public sealed class MapLook
{
    public enum Part { Box, Sphere, Cylinder, Cone, Shadow, Roof }

    public sealed class Group
    {
        public Part Part;
        public Vector3 Colour;
        public bool Glow;
        public Matrix4x4[] Transforms = [];
        public float[] Z = [];
    }

    public string Theme { get; private init; } = "";
    public Vector3 SkyTop { get; private init; }
    public Vector3 Horizon { get; private init; }
    public Vector3 Sun { get; private init; }
    /// <summary>The sun's direction of travel in the game's space (down and along its turn).</summary>
    public Vector3 SunDirection { get; private init; }
    public float Ambient { get; private init; }
    public EColor Grass { get; private init; }
    public Vector3 Land { get; private init; }
    public EColor Road { get; private init; }
    public Vector2 Fog { get; private init; }
    public IReadOnlyList<Group> Groups { get; private init; } = [];
    public int PartCount { get; private init; }

    /// <summary>The look of the scene, or null when it has none (menus, test scenes) or its file cannot be read.</summary>
    public static MapLook? Load(string assetsRoot, string scene, Action<string>? problem = null)
    {
        var path = Path.Combine(assetsRoot, "scenery", scene + ".json");
        if (!File.Exists(path)) return null;
        var json = DataFile.Read(path, "scenery/" + scene + ".json", out var error);
        if (json == null) { problem?.Invoke(error ?? path); return null; }
        try { return Read(json); }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException or NullReferenceException)
        {
            problem?.Invoke($"scenery/{scene}.json: {ex.Message}");
            return null;
        }
    }

    static Vector3 V3(JsonValue? v) => v is { Kind: JsonKind.Array } a && a.Items.Count >= 3
        ? new((float)a.Items[0].Number, (float)a.Items[1].Number, (float)a.Items[2].Number)
        : throw new FormatException("a colour needs three numbers");

    static float F(JsonValue? v) => v is { Kind: JsonKind.Number } n ? (float)n.Number : throw new FormatException("a number is missing");

    static EColor Col(Vector3 v) => new(v.X, v.Y, v.Z, 1f);

    static MapLook Read(JsonValue json)
    {
        float h = F(json["sunHeight"]) * MathF.PI / 180f, t = F(json["sunTurn"]) * MathF.PI / 180f;
        var colours = json["colours"]?.Items ?? throw new FormatException("no colours");
        var items = json["items"]?.Items ?? throw new FormatException("no items");
        var groups = new Dictionary<(int part, int colour), (List<Matrix4x4> m, List<float> z)>();
        foreach (var it in items)
        {
            var n = it.Items;
            if (n.Count < 9) throw new FormatException("a scenery part needs nine numbers");
            int part = (int)n[0].Number, colour = (int)n[1].Number;
            if (part < 0 || part > (int)Part.Roof || colour < 0 || colour >= colours.Count) throw new FormatException("a scenery part's shape or colour is unknown");
            var pos = new Vector3((float)n[2].Number, (float)n[3].Number, (float)n[4].Number);
            var size = new Vector3((float)n[5].Number, (float)n[6].Number, (float)n[7].Number);
            float turn = (float)n[8].Number * MathF.PI / 180f;
            if (!groups.TryGetValue((part, colour), out var g)) groups[(part, colour)] = g = (new(), new());
            g.m.Add(Transform((Part)part, pos, size, turn));
            g.z.Add(pos.Z);
        }
        var list = new List<Group>();
        foreach (var ((part, colour), (m, z)) in groups.OrderBy(g => g.Key.part).ThenBy(g => g.Key.colour))
        {
            var c = colours[colour].Items;
            list.Add(new Group
            {
                Part = (Part)part, Colour = new((float)c[0].Number, (float)c[1].Number, (float)c[2].Number),
                Glow = c.Count > 3 && c[3].Number > 0, Transforms = m.ToArray(), Z = z.ToArray(),
            });
        }
        var fog = json["fog"]?.Items;
        return new MapLook
        {
            Theme = json["theme"]?.String ?? "",
            SkyTop = V3(json["skyTop"]), Horizon = V3(json["horizon"]), Sun = V3(json["sun"]),
            SunDirection = Vector3.Normalize(new Vector3(MathF.Cos(h) * MathF.Sin(t), -MathF.Sin(h), MathF.Cos(h) * MathF.Cos(t))),
            Ambient = F(json["ambient"]),
            Grass = Col(V3(json["grass"])), Land = V3(json["land"]), Road = Col(V3(json["road"])),
            Fog = fog is { Count: >= 2 } ? new((float)fog[0].Number, (float)fog[1].Number) : new(90, 240),
            Groups = list, PartCount = items.Count,
        };
    }

    /// <summary>The grass's top beside the road: scenery stands on it.</summary>
    const float GrassTop = -0.11f;

    static readonly Quaternion Roll45 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);

    /// <summary>A part's model matrix in Raylib's space (x mirrored), for the renderer's meshes:
    /// cylinders, cones and shadows stand on their base, boxes and spheres are centred.</summary>
    static Matrix4x4 Transform(Part part, Vector3 pos, Vector3 size, float turn)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn);   // mirrored: a turn to the right in the game's space
        if (part == Part.Roof) q *= Roll45;
        pos.Y += GrassTop + (part == Part.Shadow ? 0.015f : 0f);
        if (part == Part.Shadow) size = new Vector3(size.X, 1, size.Z);
        return SceneRenderer.Model(SceneRenderer.ToRaylib(pos), q, size);
    }

    /// <summary>The slice of a group between two places along the track.</summary>
    public static (int First, int Count) Slice(Group g, float fromZ, float toZ)
    {
        int a = Lower(g.Z, fromZ), b = Lower(g.Z, toZ);
        return (a, b - a);
    }

    static int Lower(float[] z, float value)
    {
        int lo = 0, hi = z.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (z[mid] < value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
