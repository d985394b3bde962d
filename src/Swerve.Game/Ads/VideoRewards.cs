using Swerve.Engine.Core;
using Swerve.Game.Menu;
using Swerve.Game.Race;
using Swerve.Game.Rewards;
using Swerve.Game.Settings;
using Swerve.Game.State;

namespace Swerve.Game.Ads;

/// <summary>
/// How the game asks for rewarded videos and who they pay. A caller asks through the primary
/// manager (both managers get the tag, the second slot its unit code) or through the second slot
/// only. When a video is approved, the owner of its tag is paid: the owners on the managers' own
/// object (<see cref="VideoTags.ContinueRace"/>, <see cref="VideoTags.FinalReward"/>,
/// <see cref="VideoTags.SpecialOffer"/>, <see cref="VideoTags.ChanceReward"/>), the stored map
/// button (<see cref="VideoTags.TestMap"/>) and the stored car card (<see cref="VideoTags.VideoCar"/>,
/// which only the second slot serves). Any other tag pays nothing.
/// </summary>
public static class VideoRewards
{
    /// <summary>Asks for a video for <paramref name="tag"/> through the managers on <paramref name="managers"/>'s primary manager.</summary>
    public static void Ask(SceneObject? managers, string tag, SceneObject? mapButton = null)
    {
        if (managers == null) return;
        var request = new VideoRequest(tag, UnitCode(managers, tag), mapButton);
        managers.GetComponent<SecondaryAdManager>()?.Take(request);
        managers.GetComponent<VideoAdManager>()?.Request(request);
    }

    /// <summary>Asks for a video for <paramref name="tag"/> through the second network's slot only.</summary>
    public static void AskSecondSlot(SceneObject? managers, string tag, SceneObject? mapButton = null, SceneObject? carCard = null)
    {
        if (managers?.GetComponent<SecondaryAdManager>() is not { } secondary) return;
        secondary.Request(new VideoRequest(tag, UnitCode(managers, tag), mapButton, carCard));
    }

    static string UnitCode(SceneObject managers, string tag) => managers.World.GetService<GameSettings>()?.UnitCode(tag) ?? "";

    /// <summary>Pays the owner of <paramref name="tag"/> (the managers call this on an approved video).</summary>
    internal static void Pay(Component manager, string tag, SceneObject? mapButton, SceneObject? carCard, bool servesCars)
    {
        var owners = manager.Object;
        switch (tag)
        {
            case VideoTags.ContinueRace: owners.GetComponent<MapMenuHandler>()?.ContinueByVideoResult(); break;
            case VideoTags.FinalReward: owners.GetComponent<MapMenuHandler>()?.Final3XrewardResult(); break;
            case VideoTags.SpecialOffer: owners.GetComponent<SpecialOfferHandler>()?.WatchVideoResult(); break;
            case VideoTags.ChanceReward: owners.GetComponent<ChanceRewardSystem>()?.GetVideoRewardResult(); break;
            case VideoTags.TestMap:
                manager.World.Store.SetInt(StoreKeys.VideoTestMap, 1);
                mapButton?.GetComponent<LoadScene>()?.Onfly();
                break;
            case VideoTags.VideoCar when servesCars: carCard?.GetComponent<UIcarPrefabManager>()?.SelectUnlocked(); break;
        }
    }
}
