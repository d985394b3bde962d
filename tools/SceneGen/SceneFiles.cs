using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.SceneGen;

/// <summary>One generated file: its path inside its folder, its text, and a line about it.</summary>
public sealed record GeneratedFile(string Path, string Text, string Summary);

/// <summary>Every file the generator makes, in memory, so that the tool writes them and a test
/// compares them with the committed ones.</summary>
public static class SceneFiles
{
    /// <summary>The scenes and templates of the assets folder, by their path inside it.</summary>
    public static IEnumerable<GeneratedFile> Assets(string assetsDir)
    {
        TextKeys.Load(assetsDir);
        foreach (var map in Maps.All)
        {
            var plan = Maps.Plan(map);
            yield return new($"scenes/{map.Name}.json", MapScenes.Scene(plan),
                $"{map.Length} long, {plan.Rows.Count} rows, {plan.Rows.Sum(r => r.Parts.Sum(p => p.Count))} obstacles, {plan.CoinLines.Sum(c => c.Count)} coins, 3 stars");
            var (scenery, about) = Scenery.Of(map);
            yield return new($"scenery/{map.Name}.json", scenery, about);
        }
        yield return new("scenes/Daily.json", DailyScene.Scene(), "the daily challenge (its track built when it starts)");
        yield return new("scenes/manifest.json", MapScenes.Manifest(), "the build list");
        yield return new("scenes/MainMenu.json", MainMenu.Scene(assetsDir), "the main menu");
        foreach (var (name, text) in MainMenu.Templates())
            yield return new($"templates/{name}.json", text, "a template of the main menu");
    }

    /// <summary>The window tests' input scripts, recorded by playing the scenes in <paramref name="assetsDir"/>.</summary>
    public static IEnumerable<GeneratedFile> Scripts(string assetsDir)
    {
        yield return new("map01-win.txt", ScriptRecorder.Win(assetsDir), "Map-01 won on the keys");
        yield return new("map01-crash.txt", ScriptRecorder.Crash(assetsDir), "Map-01 driven into the obstacles");
        yield return new("keys-only.txt", ControllerScripts.Record(assetsDir, ControllerScripts.Device.Keys), "a fresh install to Map-02 on the keys only");
        yield return new("pad-only.txt", ControllerScripts.Record(assetsDir, ControllerScripts.Device.Pad), "a fresh install to Map-02 on a gamepad only");
    }
}
