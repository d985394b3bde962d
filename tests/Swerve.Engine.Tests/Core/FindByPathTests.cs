using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Engine.Tests.Core;

/// <summary>Objects found by a path from an object's name, as the tests, the generator's recorder
/// and the benchmarks look up panels and buttons.</summary>
public class FindByPathTests
{
    /// <summary>Canvas (Menu hidden (Card (Play)), Lose (Card (Retry))), a second root named Card.</summary>
    static World Fixture()
    {
        var w = new World(null!, null!, new GameLog(), new GameRandom(1));
        var canvas = w.CreateObject("Canvas");
        var menu = w.CreateObject("Menu", canvas.Transform);
        w.CreateObject("Play", w.CreateObject("Card", menu.Transform).Transform);
        var lose = w.CreateObject("Lose", canvas.Transform);
        w.CreateObject("Retry", w.CreateObject("Card", lose.Transform).Transform);
        w.CreateObject("Other");
        menu.SetActive(false);
        return w;
    }

    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Canvas/Menu/Card/Play", "Canvas/Menu/Card/Play")]      // under a hidden panel
    [InlineData("Canvas/Lose/Card", "Canvas/Lose/Card")]                // the "Card" of the path, not the first one made
    [InlineData("Canvas/Lose/Card/Retry", "Canvas/Lose/Card/Retry")]
    [InlineData("Card/Play", "Canvas/Menu/Card/Play")]                  // the first object so named starts the path
    [InlineData("Canvas/Lose/Card/Play", null)]
    [InlineData("Canvas/Nothing", null)]
    [InlineData("Nowhere/Card", null)]
    [InlineData("Other/Card", null)]
    public void A_path_walks_from_the_first_object_so_named_through_its_children(string path, string? found)
    {
        Assert.Equal(found, Fixture().FindByPath(path)?.Path);
    }
}
