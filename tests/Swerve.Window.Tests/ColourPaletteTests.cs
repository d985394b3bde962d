/*
 * Gathers into one set the colours that the template and scene JSON files hold under known
 * property names, then looks up in it the colours ColourPalette declares. TemplateColours reads
 * the files from disk for the test, and the misses among kinds and backdrops go into one list, so
 * a single failure names them together. The lookup is a plain set lookup with no tolerance.
 */
using System.Text.Json;
using Swerve.Desktop;
using Swerve.Game;
using Xunit;
using EColor = Swerve.Engine.Core.Color;

namespace Swerve.Window.Tests;

/// <summary>The palettes swap colours by the game data's own values: each kind's colour and the
/// backdrops' (road, menu sky and grass) must still be what the templates and scenes hold, or a palette silently stops reaching them.</summary>
public sealed class ColourPaletteTests
{
    static HashSet<EColor> TemplateColours()
    {
        var set = new HashSet<EColor>();
        void Add(JsonElement c)
        {
            // Null, an object or a three-number array adds nothing; four elements that are not
            // numbers make GetSingle throw.
            if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 4) return;
            var v = c.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            set.Add(new EColor(v[0], v[1], v[2], v[3]));
        }
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // A property with a listed name goes to Add and is not searched deeper.
                    // ColorRange holds several colours, so its elements are added one by one.
                    if (p.Name is "Color" or "OnColor" or "OffColor" or "ClearColor" or "finishedMap" or "currentMap" or "LockeddMap" or "VideoMap") Add(p.Value);
                    else if (p.Name == "ColorRange" && p.Value.ValueKind == JsonValueKind.Array) foreach (var c in p.Value.EnumerateArray()) Add(c);
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array) foreach (var x in e.EnumerateArray()) Walk(x);
        }
        foreach (var f in Directory.GetFiles(Path.Combine(GameSetup.FindAssetsDir(), "templates"), "*.json")
                     .Concat(Directory.GetFiles(Path.Combine(GameSetup.FindAssetsDir(), "scenes"), "*.json")))
            Walk(JsonDocument.Parse(File.ReadAllText(f)).RootElement);
        return set;
    }

    [Fact]
    public void Every_kind_and_the_road_are_drawn_in_a_colour_the_templates_hold()
    {
        var colours = TemplateColours();
        var missing = ColourPalette.Kinds.Where(k => !colours.Contains(k.Data)).Select(k => $"{k.Name} {k.Data}").ToList();
        // Backdrops carry a label here because, unlike kinds, they are bare colours.
        foreach (var (name, c) in ColourPalette.BoardGround.Select(g => ("menu ground", g)).Append(("menu sky", ColourPalette.MenuSky)).Append(("road", ColourPalette.Road)))
            if (!colours.Contains(c)) missing.Add($"{name} {c}");
        Assert.True(missing.Count == 0, "no template has these colours any more:\n" + string.Join("\n", missing));
    }
}
