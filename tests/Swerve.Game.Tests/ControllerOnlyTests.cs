using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Game.Tests;

/// <summary>
/// A fresh install played without a pointer, from the recorded scripts that ship with the window
/// tests: on the keys only, and on a gamepad only. The focus ring does every press: the drag
/// scheme is chosen, the first race won steering with A and D (the stick), the final menu leads to
/// the board, a shield is bought, a car chosen, and "Map-02" launched from the board.
/// </summary>
public class ControllerOnlyTests
{
    static string Script(string name)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(GameSetup.FindAssetsDir()).TrimEnd(Path.DirectorySeparatorChar))!;
        return Path.Combine(root, "tests", "Swerve.Window.Tests", "Scripts", name);
    }

    [Theory]
    [InlineData("keys-only.txt", new[] { "down", "move", "up", "pad", "stick" })]
    [InlineData("pad-only.txt", new[] { "down", "move", "up", "key", "back" })]
    public void A_fresh_install_reaches_the_second_map_without_a_pointer(string name, string[] unused)
    {
        var path = Script(name);
        var script = InputScript.Load(path);
        var lines = File.ReadAllLines(path).Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToList();
        foreach (var command in unused)
            Assert.DoesNotContain(lines, l => l.Split(' ')[0] == command);

        var store = new MemoryStore();
        var host = GameKit.Host(store).Boot();
        var w = host.World;
        w.InputSource = script;
        Assert.True(host.RunUntil(() => w.Scenes.ActiveSceneName == "MainMenu", 5000), "the first race is won and the menu reached");
        Assert.Equal("Touch", store.GetString("Control"));
        Assert.Equal(1, store.GetInt("Map-01"));
        int shields = store.GetInt("Shield");

        Assert.True(host.RunUntil(() => script.Finished, 2000));
        host.RunFrames(30);
        Assert.Equal("Map-02", w.Scenes.ActiveSceneName);
        Assert.Equal(shields + 1, store.GetInt("Shield"));
        Assert.Equal("CarBlueRacer", store.GetString("SelectedCar"));
    }
}
