using Swerve.MapPlans;
using Swerve.SceneGen;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Scenes;

/// <summary>The committed output of the scene generator: every scene, template and recorded
/// script is what a fresh generation writes, so a file left stale after a change to the generator
/// (or edited by hand) fails here.</summary>
public class GeneratedFilesTests
{
    const string Regenerate = "dotnet run --project tools/SceneGen -- --assets assets --scripts tests/Swerve.Window.Tests/Scripts";

    static readonly string Assets = GameSetup.FindAssetsDir();

    /// <summary>Each generated file by the path it is committed at, generated once for all cases.</summary>
    static readonly Lazy<Dictionary<string, string>> Fresh = new(() =>
        SceneFiles.Assets(Assets).Select(f => (Path.Combine("assets", f.Path), f.Text))
            .Concat(SceneFiles.Scripts(Assets).Select(f => (Path.Combine("tests", "Swerve.Window.Tests", "Scripts", f.Path), f.Text)))
            .ToDictionary(f => f.Item1, f => f.Item2));

    public static TheoryData<string> Files() => new(Fresh.Value.Keys.Order(StringComparer.Ordinal));

    [Theory, MemberData(nameof(Files))]
    public void A_committed_file_is_what_the_generator_writes(string path)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(Assets).TrimEnd(Path.DirectorySeparatorChar))!;
        var committed = Path.Combine(root, path);
        Assert.True(File.Exists(committed), $"{path} is not committed: {Regenerate}");
        Assert.True(File.ReadAllText(committed) == Fresh.Value[path], $"{path} is out of date: {Regenerate}");
    }

    [Fact]
    public void The_generator_writes_the_menu_its_templates_every_map_and_the_scripts()
    {
        var expected = new[] { "assets/scenes/MainMenu.json", "assets/scenes/Daily.json", "assets/scenes/manifest.json", "assets/templates/MapStars.json",
                "assets/templates/ShuffleSound.json", "tests/Swerve.Window.Tests/Scripts/map01-win.txt", "tests/Swerve.Window.Tests/Scripts/map01-crash.txt",
                "tests/Swerve.Window.Tests/Scripts/keys-only.txt", "tests/Swerve.Window.Tests/Scripts/pad-only.txt" }
            .Concat(Maps.All.Select(m => $"assets/scenes/{m.Name}.json"))
            .Concat(Maps.All.Select(m => $"assets/scenery/{m.Name}.json"))
            .Select(p => p.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(expected.Order(StringComparer.Ordinal), Fresh.Value.Keys.Order(StringComparer.Ordinal));
    }
}
