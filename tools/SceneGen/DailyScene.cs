using System.Text.Json.Nodes;
using Swerve.MapPlans;
using Swerve.Testing;
using static Swerve.SceneGen.W;

namespace Swerve.SceneGen;

/// <summary>
/// The daily challenge's scene ("Daily", outside the build list, so it is no map of the board): a
/// race scene as the maps have, with no obstacles, coins or stars of its own and its ground hidden;
/// its first object's DailyTrack builds the day's track when it starts. It is the last of the maps
/// to the race (its final menu goes back to the main menu).
/// </summary>
public static class DailyScene
{
    /// <summary>The main menu's button to today's challenge, under the records button, with the streak.</summary>
    public static JsonObject Button() =>
        Obj("DailyRaceButton", new[] { Box(346, 318, 116, 92), Image(Palette.MenuOrange, 24), OnClick(Call("Canvas/DailyRaceButton", "DailyButton", "Open")),
            C("DailyButton", ("Streak", "Canvas/DailyRaceButton/Streak")) }, new[]
        {
            Label("Label", Box(0, 6, 116, 50), "Daily race", 22, Palette.White, bold: true),
            Label("Streak", Box(0, 56, 116, 30), "", 20, Palette.White),
        });

    public static string Scene()
    {
        var like = Maps.All[5];   // the race settings of a middle map; the track is the day's own
        var map = like with { Number = Maps.Count, Seed = 0 };
        var scene = JsonNode.Parse(MapScenes.Scene(new MapPlan(map, Array.Empty<Row>(), Array.Empty<(float, float, int)>(), Array.Empty<(float, float)>())))!.AsObject();
        scene["name"] = "Daily";
        var objects = scene["objects"]!.AsArray();
        foreach (var o in objects)
            if (o!["name"]!.GetValue<string>() is "Ground" or "Bounds")
            {
                // Shown by the daily track once they have the day's tiles and length.
                var hidden = o.AsObject();
                var fields = hidden.Select(f => (f.Key, f.Value?.DeepClone())).ToList();
                hidden.Clear();
                foreach (var (k, v) in fields)
                {
                    hidden[k] = v;
                    if (k == "name") hidden["active"] = false;
                }
            }
        objects.Insert(0, Obj("DailyTrack", new[] { C("DailyTrack", ("Title", RaceUi.Root + "/FinalMenu/Card/Map")) }));
        return SceneJson.Write(scene);
    }
}
