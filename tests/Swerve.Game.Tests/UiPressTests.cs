/*
 * Plays scripted finger and key input into a headless run of the UiTest scene and checks what the
 * interface made of it. Run boots a fresh host, lets a test change the scene, plays the script and
 * hands the host back; the outcome is then read from the board's click count, the status labels or
 * the colour of the press box. The screenshot test builds its own host instead, since it replaces
 * a service before the boot and records the time scale after each frame.
 */
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Menu;
using Swerve.Game.Sounds;
using Swerve.Game.Testing;
using Xunit;

namespace Swerve.Game.Tests;

/// <summary>Presses in a headless run of the interface test scene, driven by input scripts.</summary>
public class UiPressTests
{
    /// <summary>
    /// The order matters: the script is in place before the boot, while setUp comes after it,
    /// because it looks up objects of the loaded scene, and before the frames, so that its change
    /// holds for the whole script. The waits of the longest script passed in add up to 8, which the
    /// default of 20 frames covers.
    /// </summary>
    static HeadlessHost Run(string script, Action<World>? setUp = null, int frames = 20)
    {
        var host = new HeadlessHost(GameKit.Assets, new MemoryStore(), seed: 1);
        host.World.ThrowOnCallbackError = true;
        host.World.InputSource = InputScript.Parse(script);
        host.Boot("UiTest");
        setUp?.Invoke(host.World);
        host.RunFrames(frames);
        return host;
    }

    static UiTestBoard Board(World w) => w.Find("Board")!.GetComponent<UiTestBoard>()!;
    static Color BoxColor(World w) => w.Find("PressBox")!.GetComponent<MeshRenderer>()!.Color;

    [Theory]
    [InlineData("wait 2\ndown 360 900\nwait 2\nup", 1, "Button clicked 1 time")]          // press and release inside
    [InlineData("wait 2\ndown 360 900\nwait 2\nmove 360 1200\nwait 2\nup", 0, "Not clicked")]   // released outside
    [InlineData("wait 2\ndown 100 900\nwait 2\nup", 0, "Not clicked")]          // beside the button
    [InlineData("wait 2\ndown 360 900\nwait 2\nup\nwait 2\ndown 360 900\nwait 2\nup", 2, "Button clicked 2 times")]
    public void A_button_clicks_when_pressed_and_released_over_it(string script, int clicks, string label)
    {
        var w = Run(script).World;
        Assert.Equal(clicks, Board(w).Clicks);
        Assert.Equal(label, w.Find("ClickStatus")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Hold_buttons_hear_press_and_release_and_a_hidden_or_disabled_button_nothing()
    {
        // The script has no release and only 4 frames run, so the finger is still down when the
        // label and IsPressed are read.
        var host = Run("wait 2\ndown 100 1170\nwait 2", frames: 4);
        var w = host.World;
        var status = w.Find("HoldStatus")!.GetComponent<TextLabel>()!;
        Assert.Equal("Holding left", status.Text);
        Assert.True(w.Find("HoldLeft")!.GetComponent<Button>()!.IsPressed);

        // The new script holds nothing but the release, so the press made by the first one has to
        // carry over for the label to change.
        w.InputSource = InputScript.Parse("up");
        host.RunFrames(2);
        Assert.Equal("Released left", status.Text);

        // The same script gives one click on an untouched button, so a count of 0 here comes from
        // hiding or disabling it.
        var hidden = Run("wait 2\ndown 360 900\nwait 2\nup", world => world.Find("ClickButton")!.SetActive(false)).World;
        Assert.Equal(0, Board(hidden).Clicks);
        var off = Run("wait 2\ndown 360 900\nwait 2\nup", world => world.Find("ClickButton")!.GetComponent<Button>()!.Interactable = false).World;
        Assert.Equal(0, Board(off).Clicks);
    }

    [Fact]
    public void A_press_on_a_3D_press_area_reaches_its_object_unless_the_interface_is_over_it()
    {
        // A press gives the box the board's PressedBoxColor, so each case below compares the two
        // colours within its own world.
        var w = Run("wait 2\ndown 360 600\nwait 2\nup").World;
        Assert.Equal(Board(w).PressedBoxColor, BoxColor(w));

        var missed = Run("wait 2\ndown 360 780\nwait 2\nup").World;   // road below the box
        Assert.NotEqual(Board(missed).PressedBoxColor, BoxColor(missed));

        // The touch is the one that pressed the box in the first case; only the panel over it
        // differs.
        var covered = Run("wait 2\ndown 360 600\nwait 2\nup", world =>
        {
            var panel = world.CreateObject("Panel", world.Find("Canvas")!.Transform);
            panel.AddComponent<Image>();   // fills the canvas and takes presses
        }).World;
        Assert.NotEqual(Board(covered).PressedBoxColor, BoxColor(covered));

        var switchedOff = Run("wait 2\ndown 360 600\nwait 2\nup", world => world.Find("PressBox")!.GetComponent<PressArea>()!.Enabled = false).World;
        Assert.NotEqual(Board(switchedOff).PressedBoxColor, BoxColor(switchedOff));

        // A drag that starts on the object (scrolling the map board, say) does not press it, even
        // when it comes back; a small wobble of the finger still does.
        var dragged = Run("wait 2\ndown 360 600\nwait 2\nmove 460 600\nwait 2\nmove 360 600\nwait 2\nup").World;
        Assert.NotEqual(Board(dragged).PressedBoxColor, BoxColor(dragged));
        // The finger moves 10 across and 6 down, about 11.7 in all, and still presses, while the
        // drag above went 100 away. The limit between wobble and drag must stay between those two.
        var wobble = Run("wait 2\ndown 360 600\nwait 2\nmove 370 606\nwait 2\nup").World;
        Assert.Equal(Board(wobble).PressedBoxColor, BoxColor(wobble));
        var downOnly = Run("wait 2\ndown 360 600\nwait 4").World;     // not before the finger comes up
        Assert.NotEqual(Board(downOnly).PressedBoxColor, BoxColor(downOnly));
    }

    [Fact]
    public void The_screenshot_key_freezes_and_captures_then_lets_the_game_run()
    {
        var host = new HeadlessHost(GameKit.Assets, new MemoryStore(), seed: 1);
        var capture = new LoggingScreenCapture(host.World.Log, "shots");
        // The requested paths are read back from this object at the end, so it has to be the
        // service the shooter finds.
        host.World.SetService<IScreenCapture>(capture);
        host.World.InputSource = InputScript.Parse("wait 2\nkey Space down\nwait 1\nkey Space up\nwait 2\nkey Space down\nwait 1\nkey Space up\nwait 2\nkey Space down\nwait 1\nkey Space up");
        host.Boot("UiTest");
        host.World.CreateObject("Shooter").AddComponent<TakeScreenShot>();
        var scales = new List<float>();
        for (int i = 0; i < 12; i++) { host.Step(); scales.Add(host.World.Time.TimeScale); }
        // Three key presses give only two pictures: the first and third freeze the game and
        // capture, the second just lets it run again. The scales show it, with 0 from the fourth
        // frame, 1 from the seventh and 0 from the tenth, three frames apart like the presses.
        Assert.Equal(new[] { Path.Combine("shots", "0.png"), Path.Combine("shots", "1.png") }, capture.Requests);
        Assert.Equal(new float[] { 1, 1, 1, 0, 0, 0, 1, 1, 1, 0, 0, 0 }, scales);
    }

}
