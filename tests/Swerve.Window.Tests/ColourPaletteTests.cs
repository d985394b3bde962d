using System.Text.Json;
using Swerve.Desktop;
using Swerve.Game;
using Xunit;
using EColor = Swerve.Engine.Core.Color;

namespace Swerve.Window.Tests;

/// <summary>The palettes swap colours by the game data's own values: each kind's colour and the
/// road's must still be what the templates hold, or a palette silently stops reaching them.</summary>
public sealed class ColourPaletteTests
{
    static HashSet<EColor> TemplateColours()
    {
        var set = new HashSet<EColor>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "Color" && p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 4)
                    {
                        var v = p.Value.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                        set.Add(new EColor(v[0], v[1], v[2], v[3]));
                    }
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array) foreach (var x in e.EnumerateArray()) Walk(x);
        }
        foreach (var f in Directory.GetFiles(Path.Combine(GameSetup.FindAssetsDir(), "templates"), "*.json"))
            Walk(JsonDocument.Parse(File.ReadAllText(f)).RootElement);
        return set;
    }

    [Fact]
    public void Every_kind_and_the_road_are_drawn_in_a_colour_the_templates_hold()
    {
        var colours = TemplateColours();
        var missing = ColourPalette.Kinds.Where(k => !colours.Contains(k.Data)).Select(k => $"{k.Name} {k.Data}").ToList();
        if (!colours.Contains(ColourPalette.Road)) missing.Add($"road {ColourPalette.Road}");
        Assert.True(missing.Count == 0, "no template has these colours any more:\n" + string.Join("\n", missing));
    }
}
