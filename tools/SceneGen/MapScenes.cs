/*
 * Turns a MapPlan into the JSON text of a playable map scene, and lists the scenes in a separate
 * manifest. Scene builds one array of objects, taking the player, settings, obstacle rows and
 * pick-ups from the helpers here and the records and race canvas from RaceUi and RecordsPanel.
 * Objects refer to each other by path strings such as "PlayerSet/Player", so renaming one means
 * changing the paths that point to it, here and in RaceUi. Nothing is written to disk here; both
 * public methods return text.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Swerve.MapPlans;
using Swerve.Testing;
using static Swerve.SceneGen.W;

namespace Swerve.SceneGen;

/// <summary>Writes a map scene from its plan: light, player rig, camera, map settings and music,
/// ground, bounds, obstacle rows, the pickup group (coin lines and three stars), the end gate and
/// the race canvas.</summary>
public static class MapScenes
{
    /// <summary>
    /// Shared by obstacle rows, coin lines and stars, so they appear and go by the same distances.
    /// The end gate has its own start distance of 200 and no removal. 150 lies inside the camera's
    /// fog range of 90 to 240.
    /// </summary>
    const float AppearAhead = 150f, RemoveBehind = 20f;

    public static string Scene(MapPlan plan)
    {
        var map = plan.Map;
        // Records has to stay first, because its fixed step must read the car's placement before
        // the car moves. Ground and bounds both cover 150 more than the map's length, and the
        // bounds round up to whole 50-unit pieces: a length of 1010 gives 1160 / 50 = 23.2, so 24
        // repeats.
        var objects = new JsonArray
        {
            RaceUi.Records(),
            Obj("Sun", new[] { C("DirectionalLight", ("Intensity", 1.0f), ("Ambient", 0.5f)) }, more: Rotation(50f, -30f, 0f)),
            PlayerSet(map),
            Obj("CameraRig", new[] { C("FollowTarget", ("target", "PlayerSet/Player")) }, new[]
            {
                Obj("Main Camera", new[] { C("Camera", ("FieldOfView", 60), ("FarClip", 250), ("FogStart", 90), ("FogEnd", 240)) },
                    more: new[] { Tag("MainCamera"), Position(0f, -7.5f, -12.5f), Rotation(17f, 0f, 0f) }),
            }),
            LocalMapSet(map),
            // The stretch behind the start, so the road and the grass fill the view before the race and as it starts.
            new JsonObject { ["name"] = "RunUp", ["template"] = "GroundTileA", ["position"] = V(0, 0, -50) },
            new JsonObject { ["name"] = "RunUpBoundL", ["template"] = "TrackBound", ["position"] = V(-4.6f, 0, -25) },
            new JsonObject { ["name"] = "RunUpBoundR", ["template"] = "TrackBound", ["position"] = V(4.6f, 0, -25) },
            Obj("Ground", new[] { C("GroundManager", ("Ground", Names("GroundTileA", "GroundTileB", "GroundTileC")), ("MapLength", map.Length + 150), ("InstanceDistance", 50)) }),
            Obj("Bounds", new[] { C("ObjectManager", ("Object", Names("TrackBound")), ("RepeatNumber", (int)Math.Ceiling((map.Length + 150) / 50f)),
                ("RepeatDistance", 50), ("BasicTranslateX", 4.6f), ("BasicTranslateZ", 25), ("TwoSideX", true), ("Symmetrical", true)) }),
            Obj("Obstacles", null, plan.Rows.SelectMany(RowGroups)),
            PickUps(plan),
            Obj("End", new[] { C("ObjectManager", ("Object", Names("FinishGate")), ("StartPoint", map.Length), ("RepeatNumber", 1),
                ("RepeatDistance", 1), ("PlayerDistanceStart", 200)) }),
            RecordsPanel.RivalTagCanvas(),
            RaceUi.Canvas(map),
        };
        // The first race of an install: a free stretch until the player has steered once.
        if (map.Number == 1)
            objects.Add(Obj("TutorialStretch", new[] { C("TutorialStretch", ("Rows", "Obstacles"), ("Hint", RaceUi.Root + "/SteerHint"), ("Car", "PlayerSet/Player"), ("Block", "ObstacleBlock")) }));
        return SceneJson.Write(new JsonObject { ["format"] = 1, ["name"] = map.Name, ["objects"] = objects });
    }

    static JsonObject PlayerSet(MapDescription map)
    {
        var o = new JsonObject { ["name"] = "PlayerSet", ["template"] = "PlayerSet" };
        // Overrides two fields inside the template. The path starts below the template's root, so
        // it is "Player" here and "PlayerSet/Player" elsewhere in the scene.
        o["set"] = new JsonArray(new JsonObject
        {
            ["path"] = "Player", ["component"] = "CarEngine",
            ["fields"] = new JsonObject { ["ForwardSpeed"] = map.ForwardSpeed, ["SliderTouchCtrl"] = false },
        });
        return o;
    }

    static JsonObject LocalMapSet(MapDescription map)
    {
        var s = map.Settings;
        var fields = new List<(string, JsonNode?)>();
        // A zero setting is left out of the scene altogether, so the output doesn't tell a zero
        // from a setting that was never given. lastMap follows the same pattern and is written
        // only when true.
        void Add(string name, float v) { if (v != 0) fields.Add((name, JsonValue.Create(v))); }
        Add("videoOfferDistancePercent", s.VideoOfferPercent);
        Add("coinOfferDistancePercent", s.CoinOfferPercent);
        Add("coinForContinue", s.CoinForContinue);
        Add("maxContinueVideo", s.MaxContinueVideo);
        Add("maxContinueCoin", s.MaxContinueCoin);
        Add("finalRewardNormal", s.FinalRewardNormal);
        Add("finalRankReward", s.FinalRankReward);
        if (map.LastMap) fields.Add(("lastMap", true));
        return Obj("LocalMapSet", new[]
        {
            C("LocalMapSettings", fields.ToArray()),
            C("AudioSource", ("Clip", map.Tune), ("Loop", true), ("PlayOnAwake", true), ("Volume", 0.55f)),
        });
    }

    /// <summary>
    /// Rounds to a whole number for object names only; StartPoint keeps the exact z. The invariant
    /// culture keeps the text the same on every machine, which matters because the committed output
    /// is compared with a fresh generation.
    /// </summary>
    static string Num(float z) => z.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// SelectMany passes the zero-based row index, and each part of the row becomes its own
    /// ObjectManager object.
    /// </summary>
    static IEnumerable<JsonObject> RowGroups(Row row, int index)
    {
        int part = 0;
        foreach (var p in row.Parts)
        {
            // RepeatDistance is 0, unlike the 3 of a coin line, because a part's copies belong to
            // one row; StepX is what sets them apart, sideways.
            var fields = new List<(string, JsonNode?)>
            {
                ("Object", Names(p.Kind.Template)), ("StartPoint", row.Z), ("RepeatNumber", p.Count), ("RepeatDistance", 0),
                ("BasicTranslateX", p.X),
            };
            if (p.StepX != 0) fields.Add(("RepeatTranslateX", p.StepX));
            fields.Add(("PlayerDistanceStart", AppearAhead));
            fields.Add(("destroy", true));
            fields.Add(("PlayerDistanceDestroy", RemoveBehind));
            // Cuts the first eight characters off the template name, so "ObstacleBlock" in the
            // first row at z 60 gives "Row 01a Block z60". A template name shorter than eight
            // characters throws. The letter restarts at a for each row.
            yield return Obj($"Row {index + 1:00}{(char)('a' + part++)} {p.Kind.Template[8..]} z{Num(row.Z)}",
                new[] { C("ObjectManager", fields.Select(f => (f.Item1, f.Item2)).ToArray()) });
        }
    }

    static JsonObject PickUps(MapPlan plan)
    {
        var kids = new List<JsonObject>();
        int n = 0;
        foreach (var (z, x, count) in plan.CoinLines)
            kids.Add(Obj($"Coins {++n:00} z{Num(z)}", new[] { C("ObjectManager", ("Object", Names("Coin")), ("StartPoint", z), ("RepeatNumber", count),
                ("RepeatDistance", 3), ("BasicTranslateX", x), ("PlayerDistanceStart", AppearAhead), ("destroy", true), ("PlayerDistanceDestroy", RemoveBehind)) }));
        // Restarts the count so stars are numbered from 1; otherwise, after 12 coin lines, the
        // first would be "Star 13".
        n = 0;
        foreach (var (z, x) in plan.Stars)
            kids.Add(Obj($"Star {++n} z{Num(z)}", new[] { C("ObjectManager", ("Object", Names("Star")), ("StartPoint", z), ("RepeatNumber", 1),
                ("RepeatDistance", 1), ("BasicTranslateX", x), ("PlayerDistanceStart", AppearAhead), ("destroy", true), ("PlayerDistanceDestroy", RemoveBehind)) }));
        return Obj("PickUps", null, kids, more: Tag("PickUpGroup"));
    }

    /// <summary>
    /// These come ahead of the maps in the manifest, so the first map sits at index 2, and adding a
    /// scene here shifts every map along.
    /// </summary>
    static readonly string[] MenuScenes = ["Startup", "MainMenu"];

    /// <summary>The build list: start-up, menu, then the maps in board order.</summary>
    public static string Manifest() =>
        SceneJson.Write(new JsonObject { ["format"] = 1, ["scenes"] = Names(MenuScenes.Concat(Maps.All.Select(s => s.Name)).ToArray()) });
}
