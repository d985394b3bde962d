using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Physics;
using Swerve.Engine.Storage;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Xunit;

namespace Swerve.Game.Tests.Track;

/// <summary>The real assets load, and the test track drives.</summary>
public class TrackAssetsTests
{
    internal static HeadlessHost Boot(string scene, MemoryStore? store = null, int seed = 7)
    {
        var host = new HeadlessHost(GameKit.Assets, store ?? new MemoryStore(), seed);
        host.World.ThrowOnCallbackError = true;
        return host.Boot(scene);
    }

    [Fact]
    public void The_TestTrack_scene_boots_and_the_car_drives_forward()
    {
        var host = Boot("TestTrack");
        var player = host.World.Find("Player")!;
        var car = player.GetComponent<CarEngine>()!;
        var body = player.GetComponent<Rigidbody>()!;
        car.DontLose = true;   // the car drives straight down the middle and would meet obstacles
        host.RunSeconds(4f);
        Assert.True(player.Transform.Position.Z > 60f, $"z = {player.Transform.Position.Z}");
        Assert.InRange(body.Velocity.Z, 25f, 35f);
        Assert.Equal(0f, player.Transform.Position.X, 3);
        // The selected car (none chosen: the first) sits under the car body.
        Assert.NotNull(host.World.FindIncludingHidden("CarRed"));
        Assert.True(host.World.Physics.ColliderCount > 50);

        // On to the end: every group appears and goes without a failing callback, coins and stars pay.
        var store = (MemoryStore)host.World.Store;
        Assert.True(host.RunUntil(() => player.Transform.Position.Z >= 1010f, maxFrames: 4000));
        Assert.True(store.GetInt("Coin") > 0);
        Assert.True(car.Stars > 0);
        Assert.Null(host.World.FindIncludingHidden("CoinsStraight"));     // passed and removed
    }
}
