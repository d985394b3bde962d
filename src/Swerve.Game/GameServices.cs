using Swerve.Engine.Core;
using Swerve.Engine.Services;
using Swerve.Engine.Text;
using Swerve.Game.Ads;
using Swerve.Game.Feedback;
using Swerve.Game.Records;
using Swerve.Game.Settings;

namespace Swerve.Game;

/// <summary>The outside services a run of the game needs, set up on a new world before its first scene.</summary>
public static class GameServices
{
    public static SimulatedVideoService Install(World world, GameSettings settings)
    {
        world.SetService(settings);
        // Every run shows English until the player's language is known (the window's settings, --language).
        world.SetService(new Localization(world.Assets.Strings));
        var video = new SimulatedVideoService(settings);
        world.SetService<IRewardedVideoService>(video);
        world.SetService(video);
        var driver = world.CreateObject("VideoService");
        driver.AddComponent<VideoServiceDriver>().Service = video;
        world.KeepAcrossLoads(driver);
        NoticeBoard.Install(world);
        // The local clock and the link opener: the window replaces the opener by the browser's.
        world.SetService<IClock>(SystemClock.Instance);
        world.SetService<ILinkOpener>(new LoggedLinkOpener(world.Log));
        world.SetService(new RecordBook(world.Store));
        return video;
    }
}
