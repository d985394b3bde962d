/*
 * Boots the real main menu headlessly on a prepared store and checks how progress and video-map
 * indices decide each map button's look, and what a press on a button starts. Stored values go in
 * through MenuRun's prepare callback, which runs before the menu scene boots, so the board is
 * built from them. The tests then read the scene by path, press buttons directly or through
 * scripted input, and step the host where a result needs frames. Map indices count from 0, while
 * button and scene names count from 01.
 */
using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.UI;
using Swerve.Game.Menu;
using Xunit;

namespace Swerve.Game.Tests.Menu;

/// <summary>The map board's looks, the video maps and the launch of a map.</summary>
public class BoardTests
{
    /// <summary>
    /// Compared with exact equality below, so a tint changed in the menu has to be changed here
    /// too.
    /// </summary>
    static readonly Color Finished = new(0.35f, 0.78f, 0.45f, 1), Current = new(1, 0.8f, 0.22f, 1), Locked = new(0.5f, 0.52f, 0.58f, 1), VideoLook = new(0.62f, 0.4f, 0.95f, 1);

    /// <summary>
    /// Index 0 gives Map-01 and index 9 gives Map-10; the invariant culture keeps the digits the
    /// same on every machine.
    /// </summary>
    static string Button(int i) => "MapElements/Map-" + (i + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// x, y and z are the zero-based indices drawn as video maps. Left out, they are stored as 0,
    /// which is never above the current map and so marks no button as video.
    /// </summary>
    static MenuRun MenuAt(int current, int x = 0, int y = 0, int z = 0) => new(prepare: s =>
    {
        s.SetInt("CurrentMap", current);
        s.SetInt("_xRVM", x); s.SetInt("_yRVM", y); s.SetInt("_zRVM", z);
    });

    // look per button: F finished, C current, L locked, V video map, A as the scene authored it
    [Theory]
    [InlineData(0, 3, 6, 8, "CLLVLLVLVL")]
    [InlineData(6, 3, 7, 9, "FFFFFFAVLV")]
    [InlineData(10, 3, 6, 8, "FFFFFFFFFF")]
    [InlineData(12, 0, 0, 0, "FFFFFFFFFF")]
    [InlineData(3, 2, 5, 8, "FFFCLVLLVL")]   // a drawn index at or below the current map is no video map
    [InlineData(2, 2, 5, 9, "FFCLLVLLLV")]   // a video index equal to the current map is the current map
    public void Every_button_gets_its_look_press_switch_markers_and_stars(int current, int x, int y, int z, string looks)
    {
        // With 6, 3, 7, 9 the drawn index 3 lies below the current map and looks finished, 7 and 9
        // are video maps, 8 is locked, and 6 takes the authored look.
        var m = MenuAt(current, x, y, z);
        for (int i = 0; i < 10; i++)
        {
            var b = Button(i);
            var tint = m.Get<SpriteRenderer>(b).Color;
            bool pressable = m.Get<PressArea>(b).Enabled;
            bool badge = m.Shown(b + "/Markers/Badge"), video = m.Shown(b + "/Markers/Video"), pointer = m.Shown(b + "/Markers/Current");
            // This asks whether the stars object exists at all, whereas the other markers are
            // asked whether they are shown.
            bool stars = m.Obj(b + "/Markers").Transform.Find("MapStars") != null;
            var what = $"button {i} ({looks[i]})";
            switch (looks[i])
            {
                case 'F': Assert.True(tint == Finished && pressable && badge && !video && !pointer && !stars, what); break;
                case 'C': Assert.True(tint == Current && pressable && badge && !video && pointer && !stars, what); break;
                case 'L': Assert.True(tint == Locked && !pressable && badge && !video && !pointer && stars, what); break;
                case 'V': Assert.True(tint == VideoLook && pressable && !badge && video && !pointer && !stars, what); break;
                case 'A':
                    // authored as the map to play: pressable, current colour, its own "play" pointer shown
                    Assert.True(tint == Current && pressable && badge && !video && !stars, what);
                    // The pointer is read after two frames, so the buttons after this one are
                    // checked two frames later than those before it.
                    m.Host.RunFrames(2);
                    Assert.True(m.Shown(b + "/Beacon/Pointer"), what + ": play pointer");
                    break;
            }
        }
        Assert.Contains("current : " + current, m.World.Log.Lines);
    }

    [Fact]
    public void A_later_map_shows_no_play_pointer_while_locked_or_finished()
    {
        var m = MenuAt(7);
        m.Host.RunFrames(2);
        Assert.False(m.Shown(Button(6) + "/Beacon/Pointer"));   // finished
        Assert.True(m.Shown(Button(7) + "/Beacon/Pointer"));    // current, as authored
        Assert.False(m.Shown(Button(8) + "/Beacon/Pointer"));   // locked
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void The_stars_display_lights_the_stored_count(int stored, int lit)
    {
        // a locked map's stars key is normally 0; a stored count lights that many of its three stars
        var m = new MenuRun(prepare: s => { s.SetInt("CurrentMap", 0); s.SetInt("Map-05Stars", stored); });
        // Index 4 is Map-05, locked because the current map is 0, so its markers hold the stars
        // display. With 5 stored, maxStar keeps the 5 while only the three existing stars light.
        m.Host.RunFrames(2);
        var display = m.Obj(Button(4) + "/Markers/MapStars").GetComponent<MenuMapsStarsManager>()!;
        Assert.Equal(stored, display.maxStar);
        Assert.Equal(lit, display.Star.Count(s => s.GetComponent<MeshRenderer>()!.Color == display.OnColor));
    }

    [Fact]
    public void A_finished_map_launches_in_normal_mode_behind_the_loading_panel()
    {
        // A leftover 3 in VideoTestMap must be back to 0 once the menu has booted, and must still
        // be 0 after the launch, which makes the race a normal one.
        var m = new MenuRun(prepare: s => { s.SetInt("CurrentMap", 1); s.SetInt("Map-01", 1); s.SetInt("VideoTestMap", 3); });
        Assert.Equal(0, m.Store.GetInt("VideoTestMap"));
        m.Get<LoadScene>(Button(0)).OnColliderPress();
        Assert.True(m.Shown("LoadingPanel/Panel"));
        Assert.True(m.Host.RunUntil(() => m.World.Scenes.ActiveSceneName == "Map-01", 60));
        Assert.Equal(0, m.Store.GetInt("VideoTestMap"));
    }

    [Fact]
    public void A_video_map_launches_only_after_an_approved_video()
    {
        // Index 2 is drawn as a video map, so its button, Map-03, is pressable although the
        // current map is 0.
        var m = MenuAt(0, 2, 6, 8);
        var launch = m.Get<LoadScene>(Button(2));

        launch.OnColliderPress();                          // closed early: no reward, no launch
        Assert.True(m.Shown("Canvas/LoadingAdWaiting"));
        m.WatchVideo(toTheEnd: false);
        Assert.False(m.Shown("LoadingPanel/Panel"));
        Assert.Equal(0, m.Store.GetInt("VideoTestMap"));

        // The same button has to accept a second press after the unrewarded video; this time the
        // video runs its full watch time before it closes.
        launch.OnColliderPress();
        m.WatchVideo();
        Assert.Equal(1, m.Store.GetInt("VideoTestMap"));
        Assert.True(m.Shown("LoadingPanel/Panel"));
        Assert.False(m.Shown("Canvas/LoadingAdWaiting"));
        m.Host.RunFrames(10);
        Assert.Equal("Map-03", m.World.Scenes.ActiveSceneName);
        Assert.Equal(1, m.Store.GetInt("VideoTestMap"));      // the race runs as a video-map race
    }

    [Fact]
    public void A_press_through_the_camera_reaches_the_current_button()
    {
        var m = new MenuRun(prepare: s => s.SetInt("CurrentMap", 1));
        // The press goes in as a pointer at a screen position instead of a direct call; 64 frames
        // cover the script's waits of 60 and 2 with a little to spare.
        m.World.InputSource = Swerve.Engine.Input.InputScript.Parse("wait 60\ndown 360 640\nwait 2\nup");
        m.Host.RunFrames(64);
        Assert.True(m.Shown("LoadingPanel/Panel"));
        Assert.Equal("Map-02", m.Get<LoadScene>(Button(1)).MapName);
    }
}
