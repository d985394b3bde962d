using System.Numerics;
using Swerve.Desktop;
using Swerve.Engine.Host;
using Swerve.Engine.Rendering;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The garage's turning car is read from a prepared copy of the car's template: every car's shapes, as the
/// stand reads them, are the shapes the game builds for that car (same names, shapes, colours,
/// places, sizes and turns in the car's own space), so the garage shows the car that races.
/// </summary>
public sealed class GarageStandTests
{
    [Fact]
    public void The_stand_reads_each_car_as_the_game_builds_it()
    {
        var dir = GameSetup.FindAssetsDir();
        var assets = GameSetup.LoadAssets(dir, new SoundBank());
        var host = new HeadlessHost(assets, new MemoryStore(), 1);
        GameServices.Install(host.World, GameSetup.LoadSettings(dir));
        host.Boot("MainMenu");
        var cars = assets.TemplateNames.Where(n => n.StartsWith("Car", StringComparison.Ordinal)).Order().ToList();
        Assert.True(cars.Count >= 8, $"only {cars.Count} car templates");
        foreach (var name in cars)
        {
            var template = host.World.Template(name);
            var parts = GarageStand.Parts(host.World, template);
            var car = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var built = car.Transform.Children.SelectMany(c => c.Object.Components.OfType<MeshRenderer>()).ToList();
            Assert.True(built.Count == parts.Length, $"{name}: {parts.Length} shapes read, {built.Count} built");
            for (int i = 0; i < parts.Length; i++)
            {
                var (p, m) = (parts[i], built[i]);
                var t = m.Transform;
                var scale = t.LossyScale;
                var center = t.Position + Vector3.Transform(m.Offset * scale, t.Rotation);
                string at = $"{name}/{t.Object.Name}";
                Assert.Equal(t.Object.Name, p.Name);
                Assert.True(m.Shape == p.Shape && m.Color == p.Color, $"{at}: {p.Shape} {p.Color}, built {m.Shape} {m.Color}");
                Assert.True(Vector3.Distance(center, p.Center) < 1e-4f, $"{at}: centre {p.Center}, built {center}");
                Assert.True(Vector3.Distance(m.Size * scale, p.Size) < 1e-4f, $"{at}: size {p.Size}, built {m.Size * scale}");
                Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, p.Rotation)) > 0.99999f, $"{at}: turn {p.Rotation}, built {t.Rotation}");
            }
        }
    }
}
