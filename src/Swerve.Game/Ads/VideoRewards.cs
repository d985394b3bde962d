using Swerve.Engine.Core;
using Swerve.Game.Menu;
using Swerve.Game.Race;
using Swerve.Game.Rewards;
using Swerve.Game.State;

namespace Swerve.Game.Ads;

/// <summary>Who a rewarded video pays, by placement tag: the owners on the managers' own object
/// ("CV", "3XR", "SO", "CR"), the stored map button ("TM") and the stored car card ("VC", which only
/// the second slot serves). Any other tag pays nothing.</summary>
internal static class VideoRewards
{
    public static void Pay(Component manager, string tag, SceneObject? mapButton, SceneObject? carCard, bool servesCars)
    {
        var owners = manager.Object;
        switch (tag)
        {
            case "CV": owners.GetComponent<MapMenuHandler>()?.ContinueByVideoResult(); break;
            case "3XR": owners.GetComponent<MapMenuHandler>()?.Final3XrewardResult(); break;
            case "SO": owners.GetComponent<SpecialOfferHandler>()?.WatchVideoResult(); break;
            case "CR": owners.GetComponent<ChanceRewardSystem>()?.GetVideoRewardResult(); break;
            case "TM":
                manager.World.Store.SetInt(StoreKeys.VideoTestMap, 1);
                mapButton?.GetComponent<LoadScene>()?.Onfly();
                break;
            case "VC" when servesCars: carCard?.GetComponent<UIcarPrefabManager>()?.SelectUnlocked(); break;
        }
    }
}
