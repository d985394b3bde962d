using System.Globalization;
using System.Text.Json;
using Swerve.Desktop;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Each map's look as committed in assets/scenery: it reads, the ten maps do not share one look,
/// and nothing of the scenery low enough to be in the way stands on the road or its bounds; a
/// broken file leaves the map without a look and says why, instead of stopping the game; the slice
/// of scenery drawn near the camera is the parts between two places along the track.
/// </summary>
public sealed class MapLookTests
{
    static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");
    static readonly string[] Maps = Enumerable.Range(1, 10).Select(i => $"Map-{i:00}").ToArray();

    [Fact]
    public void Every_map_has_a_look_of_its_own()
    {
        var looks = Maps.Select(m => (map: m, look: MapLook.Load(Assets, m, p => Assert.Fail(p)))).ToList();
        foreach (var (map, look) in looks)
        {
            Assert.True(look != null, $"{map} has no look");
            Assert.True(look!.PartCount > 200, $"{map}: only {look.PartCount} scenery parts");
            Assert.True(look.Fog.Y > look.Fog.X, $"{map}: fog ends before it starts");
        }
        Assert.Equal(10, looks.Select(l => l.look!.Theme).Distinct().Count());
        Assert.Equal(10, looks.Select(l => (l.look!.Horizon, l.look.Grass)).Distinct().Count());
        Assert.Null(MapLook.Load(Assets, "MainMenu"));
    }

    /// <summary>The road with its bounds reaches 4.9 m either side of the middle.</summary>
    const double RoadEdge = 4.9, InTheWay = 3.0;

    [Fact]
    public void No_scenery_below_three_metres_stands_on_the_road_or_its_bounds()
    {
        var bad = new List<string>();
        foreach (var map in Maps)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "scenery", map + ".json")));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            {
                var n = item.EnumerateArray().Select(e => e.GetDouble()).ToArray();
                int shape = (int)n[0];
                double x = n[2], y = n[3], w = n[5], h = n[6], d = n[7], turn = n[8] * Math.PI / 180;
                if (shape == 4) continue;   // a shadow on the grass
                double bottom = shape is 0 or 1 or 5 ? y - h / 2 : y;
                if (bottom >= InTheWay) continue;
                double reach = shape is 0 or 1 or 5 ? (Math.Abs(w * Math.Cos(turn)) + Math.Abs(d * Math.Sin(turn))) / 2 : w / 2;
                if (shape == 5) reach = Math.Max(reach, w * Math.Sqrt(2) / 2);
                if (Math.Abs(x) - reach < RoadEdge) bad.Add(string.Create(CultureInfo.InvariantCulture, $"{map}: shape {shape} at x {x}, z {n[4]} reaches {Math.Abs(x) - reach:0.00} m from the middle"));
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(20)));
    }

    public static TheoryData<string, string, string> Broken() => new()
    {
        { "bad JSON", "{ \"theme\": ", "JSON syntax error" },
        { "no colours", """{ "theme": "x", "skyTop": [0, 0, 0], "horizon": [0, 0, 0], "sun": [1, 1, 1], "sunHeight": 40, "sunTurn": 0, "ambient": 0.4, "grass": [0, 1, 0], "land": [0, 1, 0], "road": [0.3, 0.3, 0.3], "items": [] }""", "no colours" },
        { "unknown shape", """{ "theme": "x", "skyTop": [0, 0, 0], "horizon": [0, 0, 0], "sun": [1, 1, 1], "sunHeight": 40, "sunTurn": 0, "ambient": 0.4, "grass": [0, 1, 0], "land": [0, 1, 0], "road": [0.3, 0.3, 0.3], "colours": [[1, 1, 1, 0]], "items": [[9, 0, 1, 0, 1, 1, 1, 1, 0]] }""", "shape or colour" },
        { "colour out of range", """{ "theme": "x", "skyTop": [0, 0, 0], "horizon": [0, 0, 0], "sun": [1, 1, 1], "sunHeight": 40, "sunTurn": 0, "ambient": 0.4, "grass": [0, 1, 0], "land": [0, 1, 0], "road": [0.3, 0.3, 0.3], "colours": [[1, 1, 1, 0]], "items": [[0, 3, 1, 0, 1, 1, 1, 1, 0]] }""", "shape or colour" },
        { "short part", """{ "theme": "x", "skyTop": [0, 0, 0], "horizon": [0, 0, 0], "sun": [1, 1, 1], "sunHeight": 40, "sunTurn": 0, "ambient": 0.4, "grass": [0, 1, 0], "land": [0, 1, 0], "road": [0.3, 0.3, 0.3], "colours": [[1, 1, 1, 0]], "items": [[0, 0, 1]] }""", "nine numbers" },
        { "colour of two numbers", """{ "theme": "x", "skyTop": [0, 0], "horizon": [0, 0, 0], "sun": [1, 1, 1], "sunHeight": 40, "sunTurn": 0, "ambient": 0.4, "grass": [0, 1, 0], "land": [0, 1, 0], "road": [0.3, 0.3, 0.3], "colours": [], "items": [] }""", "three numbers" },
        { "missing sun height", """{ "theme": "x", "skyTop": [0, 0, 0], "horizon": [0, 0, 0], "sun": [1, 1, 1], "sunTurn": 0, "ambient": 0.4, "grass": [0, 1, 0], "land": [0, 1, 0], "road": [0.3, 0.3, 0.3], "colours": [], "items": [] }""", "number is missing" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_scenery_file_leaves_the_map_without_a_look_and_says_why(string what, string text, string said)
    {
        var root = Directory.CreateTempSubdirectory("swerve-look-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenery"));
            File.WriteAllText(Path.Combine(root, "scenery", "Map-01.json"), text);
            var problems = new List<string>();
            Assert.Null(MapLook.Load(root, "Map-01", problems.Add));
            Assert.True(problems.Count == 1 && problems[0].Contains(said, StringComparison.Ordinal) && problems[0].Contains("scenery/Map-01.json", StringComparison.Ordinal),
                $"{what}: {string.Join(" | ", problems)}");
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData(-100f, -50f, 0, 0)]   // all before the first part
    [InlineData(-100f, 0f, 0, 0)]     // up to the first part, not including it
    [InlineData(0f, 10f, 0, 3)]       // from the first part, and the two at 5
    [InlineData(5f, 5.5f, 1, 2)]      // equal places
    [InlineData(6f, 1000f, 3, 1)]     // to beyond the last
    [InlineData(100f, 200f, 4, 0)]    // all after the last
    public void The_stretch_near_the_camera_is_the_parts_between_two_places(float from, float to, int first, int count)
    {
        var group = new MapLook.Group { Z = [0f, 5f, 5f, 20f], Transforms = new System.Numerics.Matrix4x4[4] };
        Assert.Equal((first, count), MapLook.Slice(group, from, to));
    }
}
