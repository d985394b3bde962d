/*
 * Checks that InputScript.Parse refuses a bad line with its line number, and that a good script
 * played through Sample gives InputState the right phases and edges on each frame. Parsing needs
 * no input state; playback needs BeginFrame before each Sample, with frame numbers that count up
 * from 1.
 */
using System.Numerics;
using Swerve.Engine.Input;
using Xunit;

namespace Swerve.Engine.Tests;

public class InputScriptTests
{
    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait", 1, "expected 'wait FRAMES'")]
    [InlineData("wait 0", 1, "not a number of frames")]
    [InlineData("# ok\n\ndown 10 x", 3, "'x' is not a number (y)")]
    [InlineData("down 1 2 12", 1, "finger number")]
    [InlineData("key Q down", 1, "unknown key 'Q'")]
    // One key name of the game's own: no comma lists, numbers or the enum's end marker.
    [InlineData("key A,D down", 1, "unknown key 'A,D'")]
    [InlineData("key A,D,Space,Left,Right,Up,Down,Escape,Backspace,Enter,F1,F11,F12 down", 1, "unknown key 'A,D,Space")]
    [InlineData("key 1 down", 1, "unknown key '1'")]
    [InlineData("key Count down", 1, "unknown key 'Count'")]
    [InlineData("pad A,B down", 1, "unknown gamepad button 'A,B'")]
    [InlineData("key A", 1, "expected 'key NAME down|up'")]
    [InlineData("wait 99999999999", 1, "'99999999999' is not a number of frames")]
    [InlineData("wait 1e3", 1, "'1e3' is not a number of frames")]
    [InlineData("down 1e999 2", 1, "'1e999' is not a number (x)")]
    [InlineData("down NaN 2", 1, "'NaN' is not a number (x)")]
    [InlineData("key D sideways", 1, "expected 'down' or 'up'")]
    [InlineData("down 1 2\nup", 2, "same frame")]
    [InlineData("back now", 1, "expected 'back'")]
    public void Bad_lines_are_reported_with_their_line_number(string text, int line, string message)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "t.txt"));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"t.txt:{line}: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Playback_reports_phases_keys_and_back_on_the_scripted_frames()
    {
        // The first wait lets frames 1 and 2 pass, so the press and the key land on frame 3. The
        // move comes on frame 4, nothing on frame 5, and the release, key up and back on frame 6.
        // The lower-case 'd' and upper-case 'UP' must be accepted as well.
        var script = InputScript.Parse("""
            # press, drag and release the mouse; steer right; go back
            wait 2
            down 100 200
            key D down
            wait 1
            move 150 200
            wait 1
            wait 1
            up
            key d UP
            back
            """);
        var input = new InputState();
        var seen = new List<string>();
        for (long frame = 1; frame <= 6; frame++)
        {
            input.BeginFrame();
            script.Sample(input, frame);
            // A finger that has just gone up still counts as a touch for that frame, which is how
            // frame 6 can read "Ended@150".
            var t = input.TouchCount > 0 ? $"{input.GetTouch(0).Phase}@{input.GetTouch(0).Position.X}" : "-";
            seen.Add($"{t} D{(input.GetKey(Key.D) ? 1 : 0)}{(input.GetKeyDown(Key.D) ? "v" : "")}{(input.GetKeyUp(Key.D) ? "^" : "")}{(input.BackReleased ? " back" : "")}");
        }
        Assert.Equal(new[] { "- D0", "- D0", "Began@100 D1v", "Moved@150 D1", "Stationary@150 D1", "Ended@150 D0^ back" }, seen);
        Assert.True(script.Finished);
        Assert.Equal(new Vector2(150, 200), input.PointerPosition);
        Assert.Equal(6, script.LastFrame);
    }
}
