using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Menu;
using Swerve.Game.Tests.Race;
using Xunit;

namespace Swerve.Game.Tests;

/// <summary>The whole game from a fresh install: the tutorial race, then every map launched from
/// the menu's board, won, and back to the menu, until the last map leads back to the menu.</summary>
public class WholeGameTests
{
    [Fact]
    public void A_fresh_install_plays_through_all_ten_maps_without_a_dead_end()
    {
        var store = new MemoryStore();
        var run = RaceRun.Startup(store, "Map-01");
        var w = run.World;
        Assert.True(run.Race.ControllerSelectionPanel!.ActiveInHierarchy);
        run.Race.BtnleftRightCtrlOn();

        for (int map = 1; map <= 10; map++)
        {
            string name = $"Map-{map:00}";
            Assert.Equal(name, w.Scenes.ActiveSceneName);
            if (map > 1)
            {
                Assert.True(run.Race.itemsMenu!.ActiveInHierarchy, $"{name} opens on the items menu");
                run.Race.StartRace();
            }
            Assert.True(run.DriveToEnd(), $"{name} is won by a careful driver");
            run.Host.RunFrames(5);
            Assert.True(run.Race.finalMenu!.ActiveInHierarchy);
            Assert.Equal(1, store.GetInt(name));
            Assert.Equal(map, store.GetInt("CurrentMap"));

            if (map == 10)
            {
                run.Race.NextScene();                       // the last map's next map is the menu
                run.Host.Step();
                Assert.Equal("MainMenu", w.Scenes.ActiveSceneName);
                break;
            }
            run.Race.MainMenuScene();
            Assert.True(run.Host.RunUntil(() => w.Scenes.ActiveSceneName == "MainMenu", 60));
            run.Host.RunFrames(3);

            // A daily prize that is due opens the calendar over the board; the player claims it or closes it.
            var later = w.FindIncludingHidden("Later")!;
            if (later.ActiveInHierarchy) { later.GetComponent<Button>()!.Click(); run.Host.Step(); }

            // The board offers the next map, and its button can be pressed.
            string next = $"Map-{map + 1:00}";
            var button = w.FindIncludingHidden(next)!;
            Assert.True(button.GetComponent<PressArea>()!.Pressable, $"{next} can be pressed after winning {name}");
            button.GetComponent<LoadScene>()!.OnColliderPress();
            Assert.True(run.Host.RunUntil(() => w.Scenes.ActiveSceneName == next, 60), $"{next} launches from the board");
            run.Host.Step();
        }
        Assert.True(store.GetInt("Rank") > 1000);
        Assert.True(store.GetInt("Coin") > 500);
    }
}
