using System.Globalization;
using System.Text.RegularExpressions;
using Swerve.Engine.Data;
using Swerve.Engine.Text;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>The Buttons card of the steering choice says what holding a key does, in every language.</summary>
public partial class SteeringWordsTests
{
    // How far the car has moved sideways on Map-01 after the right key was held this many frames
    // (1/60 s each) and it had a second to settle.
    static float Moved(int frames)
    {
        var run = RaceRun.Map("Map-01");
        run.Race.StartRace();
        run.Seconds(0.3f);
        float x0 = run.Car.CarObject!.Transform.Position.X;
        run.Car.TurnRightOn();
        run.Host.RunFrames(frames);
        run.Car.TurnRightOff();
        run.Seconds(1f);
        Assert.False(run.Car.Lose);
        return run.Car.CarObject!.Transform.Position.X - x0;
    }

    // The middle lane of the painted road runs between the dashes at ±1 and its right neighbour on
    // to the edge line at 3.3 (GroundTile*), so a lane change moves the car 2.15 from centre to centre.
    const float LaneChange = (1f + 3.3f) / 2f;

    [GeneratedRegex(@"0[.,](\d) ?s")]
    private static partial Regex Seconds();

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("fr")]
    [InlineData("pt-BR")]
    public void The_buttons_card_says_how_long_a_hold_takes_to_change_lane(string language)
    {
        // The car moves while the key is held and stays where it is let go: a hold of f frames moves it a
        // little further for each frame; the first hold that reaches the next lane is the card's time.
        int frames = 1;
        while (Moved(frames) < LaneChange) frames++;
        Assert.InRange(frames, 6, 24);
        Assert.True(Moved(frames / 2) < LaneChange * 0.6f, "half that hold stays short of the lane");

        var tables = StringTables.Load(GameSetup.FindAssetsDir(), new List<string>());
        string hint = tables.Get(language, "race.buttonsHint")!;
        var said = Seconds().Match(hint);
        Assert.True(said.Success, $"'{hint}' gives no time for a lane");
        float saidSeconds = int.Parse(said.Groups[1].Value, CultureInfo.InvariantCulture) / 10f;
        Assert.Equal(MathF.Round(frames / 60f, 1), saidSeconds);
    }
}
