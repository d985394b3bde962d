using System.Text.Json.Nodes;
using Swerve.SceneGen;
using Xunit;

namespace Swerve.Game.Tests.Scenes;

/// <summary>How the scene generator writes numbers and text, including forms the committed
/// scenes do not hold yet (a fault there would only show once a layout needs them).</summary>
public class SceneJsonTests
{
    public static TheoryData<double, string> Reals() => new()
    {
        { 3.0, "3.0" },                        // whole reals keep their point
        { 24.7, "24.7" },
        { 7.0 - 6.8, "0.20000000000000018" },   // the board's second map button
        { 0.1 + 0.2, "0.30000000000000004" },  // the shortest text that reads back the same
        { -0.5, "-0.5" },
        { -0.0, "-0.0" },
        { 0.0001, "0.0001" },
        { 1e-05, "1e-05" },                    // an exponent below 1e-4 ...
        { 1.23456e-05, "1.23456e-05" },
        { 1234567890123456.0, "1234567890123456.0" },
        { 1e16, "1e+16" },                     // ... and from 1e16 on
        { 2.5e20, "2.5e+20" },
    };

    [Theory, MemberData(nameof(Reals))]
    public void A_real_is_written_in_its_shortest_form_with_a_point_or_an_exponent(double value, string text)
    {
        Assert.Equal(text, SceneJson.Real(value));
        Assert.Equal(value, double.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Whole_numbers_race_reals_and_text_keep_their_own_forms()
    {
        var doc = new JsonObject
        {
            ["whole"] = new Num[] { 1, -2 }.Select(n => n.ToNode()).Aggregate(new JsonArray(), (a, n) => { a.Add(n); return a; }),
            ["race"] = W.V(1f, 0.72f, 1.23456f),   // rounded to three decimals, whole without a point
            ["menu"] = W.V(1.0, 0.72),
            ["text"] = "a\"b\\c\nd\t✓…\u0001",
            ["empty"] = new JsonArray(),
            ["none"] = new JsonObject(),
        };
        Assert.Equal("""
            {
             "whole": [
              1,
              -2
             ],
             "race": [
              1,
              0.72,
              1.235
             ],
             "menu": [
              1.0,
              0.72
             ],
             "text": "a\"b\\c\nd\t✓…\u0001",
             "empty": [],
             "none": {}
            }

            """.Replace("\r\n", "\n"), SceneJson.Write(doc));
    }

    [Fact]
    public void The_scenery_is_scattered_by_the_same_sequence_on_every_machine()
    {
        // The first reals of the Mersenne Twister seeded with 7 by its array seeding.
        var r = new Scatter(7);
        Assert.Equal(new[] { 0.32383276483316237, 0.15084917392450192, 0.6509344730398537 }, new[] { r.NextDouble(), r.NextDouble(), r.NextDouble() });
        Assert.Equal(-14 + 84 * 0.32383276483316237, new Scatter(7).Uniform(-14, 70));
    }
}
